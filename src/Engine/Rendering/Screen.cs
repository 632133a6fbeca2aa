namespace Engine;

/// <summary>
/// The window's drawable size in pixels. The desktop host sets it (on start and on every resize); headless
/// runs and tests keep the portrait default 540 x 960 unless they set it. Kept per engine loop.
/// </summary>
public static class Screen
{
    sealed class State { public int Width = 540, Height = 960; public float Dpi = 96f; }

    static State Current => GameLoop.Current.GetService(static () => new State());

    public static int width => Current.Width;
    public static int height => Current.Height;
    public static float dpi => Current.Dpi;

    /// <summary>Called by the host when the window's size changes.</summary>
    public static void SetSize(int width, int height)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "The screen size must be positive.");
        var s = Current;
        s.Width = width; s.Height = height;
    }

    public static void SetDpi(float dpi) { if (dpi > 0f) Current.Dpi = dpi; }
}

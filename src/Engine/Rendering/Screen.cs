namespace Engine;

/// <summary>
/// The window's drawable size in pixels. The desktop host sets it (on start and on every resize); headless
/// runs and tests keep the portrait default 540 x 960 unless they set it. Kept per engine loop.
/// </summary>
public static class Screen
{
    sealed class State { public int Width = 540, Height = 960; public float Dpi = 96f; public ScreenOrientation? Orientation; }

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

    /// <summary>
    /// The screen's orientation. A desktop window does not turn: until something sets it, it is
    /// <see cref="ScreenOrientation.Portrait"/> for a window at least as tall as wide, else
    /// <see cref="ScreenOrientation.LandscapeLeft"/>; a value set is remembered and read back (the window keeps its shape).
    /// </summary>
    public static ScreenOrientation orientation
    {
        get { var s = Current; return s.Orientation ?? (s.Height >= s.Width ? ScreenOrientation.Portrait : ScreenOrientation.LandscapeLeft); }
        set => Current.Orientation = value;
    }
}

public enum ScreenOrientation { Portrait = 1, PortraitUpsideDown = 2, LandscapeLeft = 3, LandscapeRight = 4, AutoRotation = 5 }

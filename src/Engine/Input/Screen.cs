namespace Engine;

/// <summary>The size of the screen (the window's drawable area) in pixels; the host or the test host sets it.</summary>
public static class Screen
{
    static int w = 1080, h = 1920;

    public static int width => w;
    public static int height => h;
    public static float dpi { get; set; } = 96f;

    /// <summary>Bumped on every size change, so layouts know to refresh.</summary>
    public static int Version { get; private set; }

    public static void SetSize(int width, int height)
    {
        width = Math.Max(1, width);
        height = Math.Max(1, height);
        if (width == w && height == h) return;
        w = width; h = height;
        Version++;
    }
}

using Engine;

namespace Engine.Desktop;

/// <summary>What the window host is asked to do.</summary>
public sealed class DesktopOptions
{
    public int Width { get; init; } = 540;
    public int Height { get; init; } = 960;
    public string Title { get; init; } = "Flock";
    /// <summary>Quit after this many frames (null: run until the window closes).</summary>
    public int? Frames { get; init; }
    /// <summary>Capture the last frame to this PNG.</summary>
    public string? ScreenshotPath { get; init; }
    /// <summary>Feed recorded input from this file: one event a line, "frame kind x y".</summary>
    public string? ReplayPath { get; init; }
}

/// <summary>The native window: draws the engine's state, feeds it input and plays its sound.</summary>
public static class DesktopHost
{
    /// <summary>True when a display is reachable; the native window init crashes the process without one.</summary>
    public static bool HasDisplay()
        => !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));

    /// <summary>Runs the loop in a window until it quits; returns the exit code.</summary>
    public static int Run(GameLoop loop, DesktopOptions options)
    {
        if (!HasDisplay())
        {
            Console.Error.WriteLine("No display found (DISPLAY and WAYLAND_DISPLAY are unset): cannot open the game window. Run with --headless, or under a display server (e.g. xvfb-run).");
            return 3;
        }
        // PLACEHOLDER: the window host is being written on its own branch.
        Console.Error.WriteLine("The window host is not available in this build; run with --headless.");
        return 4;
    }
}

namespace Engine;

/// <summary>
/// Runs a loop with no window, input device or sound, at a fixed frame time, so a run repeats exactly. Recorded
/// input is fed as the window host feeds it: the events of frame N are queued just before the N-th frame runs,
/// so a replay plays frame for frame alike in both hosts and a recorded play can serve as a test.
/// </summary>
public static class HeadlessHost
{
    public const float FrameTime = 1f / 30f;

    /// <summary>Steps until the loop quits or <paramref name="frames"/> have run, then quits it; returns its exit code.</summary>
    public static int Run(GameLoop loop, int? frames = null, InputReplay? replay = null)
    {
        ArgumentNullException.ThrowIfNull(loop);
        var source = InputSource.Of(loop);
        int frame = 0;
        while (!loop.QuitRequested && (frames is not { } n || frame < n))
        {
            frame++;
            replay?.Feed(source, frame);
            loop.Step(FrameTime);
        }
        if (!loop.QuitRequested) loop.Quit();
        return loop.QuitCode;
    }
}

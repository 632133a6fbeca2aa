using Engine;

namespace Engine.Testing;

/// <summary>
/// A fresh engine for one test: its own temporary data path, a fixed frame time (1/30 s), a seeded random
/// generator, real time that follows the frames, and a captured log. Load scenes, step frames, raise app
/// events; input and the clock are set through the engine's own seams.
/// </summary>
public sealed class TestHost : IDisposable
{
    public const float FrameTime = 1f / 30f;

    public GameLoop Loop { get; }
    public string DataPath { get; }
    readonly bool ownsDataPath;

    public TestHost(IEnumerable<SceneDefinition>? buildList = null, int seed = 12345, string? dataPath = null)
    {
        ownsDataPath = dataPath is null;
        DataPath = dataPath ?? Path.Combine(Path.GetTempPath(), "flock-test-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(DataPath);
        Log.Echo = Environment.GetEnvironmentVariable("FLOCK_TEST_LOG") == "1";
        Log.Clear();
        Loop = new GameLoop(new GameLoopOptions { Seed = seed, DataPath = DataPath, RealTimeFollowsFrames = true });
        if (buildList is not null) Loop.Scenes.SetBuildList(buildList);
        Input = InputSource.Of(Loop);
        Created?.Invoke(this);
    }

    /// <summary>Raised for every new host, so engine parts (input, UI, audio) can attach their test seams.</summary>
    public static event Action<TestHost>? Created;

    /// <summary>Loads a build-list scene now (single mode), as the program does at start.</summary>
    public void LoadScene(string name, LoadSceneMode mode = LoadSceneMode.Single) => SceneManager.LoadScene(name, mode);

    /// <summary>Runs <paramref name="frames"/> frames of <see cref="FrameTime"/> each.</summary>
    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++) Loop.Step(FrameTime);
    }

    /// <summary>Runs frames for at least <paramref name="seconds"/> of unscaled time.</summary>
    public void StepSeconds(float seconds) => Step((int)MathF.Ceiling(seconds / FrameTime - 1e-4f));

    /// <summary>Steps until <paramref name="condition"/> holds (checked before each frame); false if it never did.</summary>
    public bool StepUntil(Func<bool> condition, int maxFrames = 3000)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            Loop.Step(FrameTime);
        }
        return condition();
    }

    public IReadOnlyList<LogEntry> Logs => Log.Entries;
    public IEnumerable<LogEntry> Errors => Log.Entries.Where(e => e.Level == LogLevel.Error);
    public IEnumerable<LogEntry> Warnings => Log.Entries.Where(e => e.Level == LogLevel.Warning);
    public bool Logged(string text) => Log.Entries.Any(e => e.Message.Contains(text, StringComparison.Ordinal));

    // ---------------- input ----------------

    /// <summary>Where injected events go; they take effect at the start of the next frame.</summary>
    public InputSource Input { get; }

    /// <summary>The screen size in pixels (the engine's portrait default unless set).</summary>
    public (int width, int height) ScreenSize
    {
        get => (Screen.width, Screen.height);
        set => Screen.SetSize(value.width, value.height);
    }

    // Positions are screen pixels, origin bottom left, y up; pointer 0 is the mouse / first finger.
    public void PointerDown(float x, float y, int pointerId = 0, int button = 0) => Input.Enqueue(InputEvent.Down(pointerId, new System.Numerics.Vector2(x, y), button));
    public void PointerMove(float x, float y, int pointerId = 0) => Input.Enqueue(InputEvent.Move(pointerId, new System.Numerics.Vector2(x, y)));
    public void PointerUp(float x, float y, int pointerId = 0, int button = 0) => Input.Enqueue(InputEvent.Up(pointerId, new System.Numerics.Vector2(x, y), button));

    /// <summary>Press and release at one point: down in one frame, up in the next.</summary>
    public void Tap(float x, float y, int pointerId = 0)
    {
        PointerDown(x, y, pointerId); Step();
        PointerUp(x, y, pointerId); Step();
    }

    /// <summary>Press at the start, move in <paramref name="frames"/> even steps (one a frame) to the end, release there.</summary>
    public void Drag(float fromX, float fromY, float toX, float toY, int frames = 10, int pointerId = 0)
    {
        frames = Math.Max(1, frames);
        PointerDown(fromX, fromY, pointerId); Step();
        for (int i = 1; i <= frames; i++)
        {
            var t = i / (float)frames;
            PointerMove(fromX + (toX - fromX) * t, fromY + (toY - fromY) * t, pointerId);
            Step();
        }
        PointerUp(toX, toY, pointerId); Step();
    }

    public void KeyDown(KeyCode key) => Input.Enqueue(InputEvent.KeyDown(key));
    public void KeyUp(KeyCode key) => Input.Enqueue(InputEvent.KeyUp(key));

    /// <summary>Key down in one frame, up in the next.</summary>
    public void PressKey(KeyCode key)
    {
        KeyDown(key); Step();
        KeyUp(key); Step();
    }

    /// <summary>Types characters (as the host's character input does), then runs a frame.</summary>
    public void Type(string text)
    {
        foreach (var c in text) Input.Enqueue(InputEvent.Character(c));
        Step();
    }

    public void Pause(bool paused) => Loop.RaisePause(paused);
    public void Focus(bool focused) => Loop.RaiseFocus(focused);
    public void Quit() => Loop.Quit();

    public void Dispose()
    {
        Loop.Dispose();
        if (ownsDataPath)
        {
            try { Directory.Delete(DataPath, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }
}

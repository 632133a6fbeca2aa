using Engine;

namespace Platform;

/// <summary>What the person did with the share sheet.</summary>
public enum ShareResult { Unknown, Shared, NotShared }

/// <summary>
/// One request to the phone's share sheet, filled in order (title, text, files, link, result handler) and then
/// shown. The result handler runs on the main thread with the result and the chosen target (null when none).
/// </summary>
public sealed class ShareRequest
{
    readonly List<(string name, byte[] png)> files = new();
    Action<ShareResult, string?>? callback;
    bool shown;

    public string Title { get; private set; } = "";
    public string Text { get; private set; } = "";
    public string Url { get; private set; } = "";
    public IReadOnlyList<(string name, byte[] png)> Files => files;

    public ShareRequest SetTitle(string title) { Title = title ?? ""; return this; }
    public ShareRequest SetText(string text) { Text = text ?? ""; return this; }
    public ShareRequest SetUrl(string url) { Url = url ?? ""; return this; }
    public ShareRequest SetCallback(Action<ShareResult, string?>? handler) { callback = handler; return this; }

    /// <summary>Adds a picture; the sheet takes it as a PNG file of that name, so the texture may be released once this returns.</summary>
    public ShareRequest AddFile(Texture texture, string name)
    {
        ArgumentNullException.ThrowIfNull(texture);
        files.Add((name, texture.EncodeToPng()));
        return this;
    }

    /// <summary>Opens the sheet (once).</summary>
    public void Share()
    {
        if (shown) throw new InvalidOperationException("This share request has already been shown.");
        shown = true;
        ShareSheet.Open(this);
    }

    internal void Report(ShareResult result, string? target)
    {
        var handler = callback;
        callback = null;
        if (handler is null) return;
        try { handler(result, target); }
        catch (Exception e) { Log.Exception(e, "Share result handler"); }
    }
}

/// <summary>
/// The desktop's stand-in for the phone's share sheet. A shared picture is written to "Share/Image.png" under the
/// data path (overwritten each time; nothing is written anywhere else) with the text beside it in "Share/Text.txt",
/// and every request is recorded. The sheet itself is a dialog in the window (<see cref="View"/>); headless runs
/// and tests answer with <see cref="AutoResult"/> after <see cref="AutoResultFrames"/> frames instead.
/// </summary>
public static class ShareSheet
{
    public const string Name = "share";
    public const string Folder = "Share";
    public const string TextFile = "Text.txt";
    /// <summary>The target reported when the person shares from the desktop dialog.</summary>
    public const string DesktopTarget = "desktop-file";

    /// <summary>Shows an open request to the person; <c>done</c> reports the answer (any thread is fine: it is handed to the main thread).</summary>
    public interface IView
    {
        void Open(ShareRequest request, string? picturePath, Action<ShareResult, string?> done);
    }

    sealed class State { public IView? View; public ShareResult? AutoResult; public int AutoResultFrames; public string? LastPicture; }

    static State S => GameLoop.Current.GetService(static () => new State());

    public static IView? View { get => S.View; set => S.View = value; }

    /// <summary>When set, every request is answered with this result instead of being shown.</summary>
    public static ShareResult? AutoResult { get => S.AutoResult; set => S.AutoResult = value; }

    public static int AutoResultFrames { get => S.AutoResultFrames; set => S.AutoResultFrames = Math.Max(0, value); }

    /// <summary>The path of the last picture written, or null.</summary>
    public static string? LastPicture => S.LastPicture;

    internal static void Open(ShareRequest request)
    {
        string? picture = null;
        foreach (var (name, png) in request.Files)
        {
            try
            {
                // Only a plain file name is used, and only under the data path: the picture may show personal data.
                var path = DataPaths.Combine(Folder, Path.GetFileName(name));
                Directory.CreateDirectory(Path.GetDirectoryName(path)!);
                AtomicFile.WriteAllBytes(path, png);
                AtomicFile.WriteAllText(DataPaths.Combine(Folder, TextFile), request.Text);
                picture ??= path;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
            {
                Log.Warning($"The shared picture \"{name}\" could not be written: {e.Message}");
            }
        }
        S.LastPicture = picture ?? S.LastPicture;
        SdkRecorder.Record(Name, "Share", ("title", request.Title), ("text", request.Text),
            ("files", string.Join(",", request.Files.Select(f => f.name))), ("url", request.Url));

        var loop = GameLoop.Current;
        void Done(ShareResult result, string? target) => loop.Post(() =>
        {
            SdkRecorder.Record(Name, "Result", ("result", result.ToString()), ("target", target));
            request.Report(result, target);
        });

        if (AutoResult is { } auto)
        {
            var frames = AutoResultFrames;
            var target = auto == ShareResult.Shared ? DesktopTarget : null;
            if (frames == 0) { Done(auto, target); return; }
            var runner = new SceneObject("ShareSheetAnswer").AddComponent<FrameDelay>();
            runner.Run(frames, () => { Done(auto, target); EngineObject.Destroy(runner.gameObject); });
            return;
        }
        if (View is { } view) { view.Open(request, picture, Done); return; }
        Log.Warning("No share sheet can be shown here: the share counts as undetermined.");
        Done(ShareResult.Unknown, null);
    }

    sealed class FrameDelay : Component
    {
        int left;
        Action? then;

        public void Run(int frames, Action action) { left = frames; then = action; }

        protected override void OnFrame()
        {
            if (then is null || --left > 0) return;
            var a = then; then = null;
            a();
        }
    }
}

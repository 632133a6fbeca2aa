namespace Engine;

/// <summary>The kinds of player the code branches on; the desktop kinds are what this program runs as.</summary>
public enum RuntimePlatform { LinuxPlayer, WindowsPlayer, OSXPlayer, Android, IPhonePlayer }

/// <summary>
/// App-level facts and control. The facts can be set (tests, settings) and last for the current loop:
/// <list type="bullet">
/// <item><see cref="isEditor"/>: false; this program is never the engine's editor.</item>
/// <item><see cref="isPlaying"/>: true; tests may set it false to stand for an editor preview.</item>
/// <item><see cref="platform"/>: the "platform" of the engine settings (resource "Settings/Engine": a name of
/// <see cref="RuntimePlatform"/>, e.g. "Android" or "IPhonePlayer"); when that is empty or missing, the
/// desktop player of the machine (<see cref="RuntimePlatform.LinuxPlayer"/> here), which counts as neither
/// Android nor iOS.</item>
/// </list>
/// </summary>
public static class Application
{
    sealed class State
    {
        public bool Editor, Playing = true;
        public RuntimePlatform? Platform;
    }

    static State S => GameLoop.Current.GetService(static () => new State());

    public static void Quit(int exitCode = 0) => GameLoop.Current.Quit(exitCode);

    public static bool isEditor { get => S.Editor; set => S.Editor = value; }
    public static bool isPlaying { get => S.Playing; set => S.Playing = value; }

    public static RuntimePlatform platform
    {
        get => S.Platform ??= FromSettings();
        set => S.Platform = value;
    }

    public static bool isMobilePlatform => platform is RuntimePlatform.Android or RuntimePlatform.IPhonePlayer;

    static RuntimePlatform FromSettings()
    {
        var name = EngineSettings.Current.platform;
        if (string.IsNullOrWhiteSpace(name)) return DesktopPlayer;
        if (Enum.TryParse<RuntimePlatform>(name.Trim(), ignoreCase: true, out var p) && Enum.IsDefined(p)) return p;
        Log.Error($"The engine setting \"platform\" is \"{name}\", which names no platform; the desktop player is used.");
        return DesktopPlayer;
    }

    static RuntimePlatform DesktopPlayer =>
        OperatingSystem.IsWindows() ? RuntimePlatform.WindowsPlayer
        : OperatingSystem.IsMacOS() ? RuntimePlatform.OSXPlayer
        : RuntimePlatform.LinuxPlayer;
}

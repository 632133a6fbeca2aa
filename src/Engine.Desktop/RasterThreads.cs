using System.Runtime.InteropServices;

namespace Engine.Desktop;

/// <summary>
/// Software GL starts one rasteriser thread per processor, and the game's own thread runs its next frame's update
/// while they draw: one thread more than there are processors, so the update and a rasteriser take turns on one.
/// With one rasteriser fewer, a 500-chicken frame measured about 0.3-0.5 ms (4-6%) shorter on 15 processors in most
/// runs (the machine's own noise is larger than that from one run to the next). A count the user set is kept, a
/// machine with fewer than four processors keeps the default, and a hardware driver ignores the setting.
/// </summary>
internal static class RasterThreads
{
    const string Variable = "LP_NUM_THREADS";

    /// <summary>Before the window (and with it GL) is made.</summary>
    public static void LeaveOneToTheGame()
    {
        if (!OperatingSystem.IsLinux() || Environment.ProcessorCount < 4 || Environment.GetEnvironmentVariable(Variable) is not null) return;
        // The GL driver reads the C library's environment, which the runtime's own copy does not reach.
        try { SetEnv(Variable, (Environment.ProcessorCount - 1).ToString(System.Globalization.CultureInfo.InvariantCulture), 0); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { }
    }

    [DllImport("libc", EntryPoint = "setenv")]
    static extern int SetEnv([MarshalAs(UnmanagedType.LPUTF8Str)] string name, [MarshalAs(UnmanagedType.LPUTF8Str)] string value, int overwrite);
}

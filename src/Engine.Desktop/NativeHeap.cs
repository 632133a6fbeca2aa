using System.Runtime.InteropServices;

namespace Engine.Desktop;

/// <summary>
/// Keeps the C heap's freed top in the process while a window draws. Software GL allocates a frame's bins on the C
/// heap and frees them when the frame is shown. When those blocks lie at the heap's top, glibc gives the pages back
/// to the kernel on every such free (past 128 KB), and the next frame faults each of them in again: a bare loop
/// drawing the crowd measured 200-400 thousand page faults in 600 frames and 15-40% longer frames, and whether it
/// happens depends only on where other long-lived blocks happen to lie. With up to <see cref="KeptTop"/> of freed
/// top kept, the same loop faulted 15 thousand times. The peak working set is unchanged (those pages were resident
/// at the frame's peak anyway); what stays is at most the kept top after a burst.
/// </summary>
internal static class NativeHeap
{
    /// <summary>
    /// Freed bytes at the heap's top that are kept rather than trimmed: several times what a crowd frame gave
    /// back (about 1.3 MB at 500 chickens), and small beside the window's working set.
    /// </summary>
    public const int KeptTop = 8 << 20;

    const int TrimThreshold = -1; // glibc's M_TRIM_THRESHOLD

    /// <summary>Raises the trim threshold once; a no-op where the C library has no such setting.</summary>
    public static void KeepFreedTop()
    {
        if (!OperatingSystem.IsLinux()) return;
        try { MallOpt(TrimThreshold, KeptTop); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { }
    }

    [DllImport("libc", EntryPoint = "mallopt")]
    static extern int MallOpt(int param, int value);
}

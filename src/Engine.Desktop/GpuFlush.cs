using System.Runtime.InteropServices;

namespace Engine.Desktop;

/// <summary>
/// Hands software GL what a frame has drawn so far, and bounds what it keeps in memory while doing so.
/// Software GL bins every triangle of a frame until the frame is shown: a crowd packed into view can make that a
/// hundred megabytes, so the painter flushes after <see cref="Triangles"/>. A flush alone does not wait, though:
/// the rasteriser threads take the flushed part while binning goes on into a fresh part, and when binning is the
/// faster of the two the parts pile up (the run's start, with the whole crowd in view, held 30 MB more at 150
/// chickens and 45-80 MB more at 500). So each flush first waits, on a fence, until the part flushed before it is
/// drawn: at most one part is being drawn while the next is binned, and the two still overlap.
/// </summary>
internal static class GpuFlush
{
    /// <summary>Triangles drawn before a flush; an ordinary frame draws fewer and never flushes early.</summary>
    public const int Triangles = 32768;

    const int SyncGpuCommandsComplete = 0x9117, SyncFlushCommandsBit = 0x1;
    const ulong WaitNanoseconds = 1_000_000_000;
    static bool canFlush = true, canFence = true;
    static IntPtr pending;

    /// <summary>Waits for the part flushed last, then flushes what was drawn since and marks it with a fence.</summary>
    public static void Flush()
    {
        if (!canFlush) return;
        if (canFence)
        {
            try
            {
                if (pending != IntPtr.Zero) { ClientWaitSync(pending, SyncFlushCommandsBit, WaitNanoseconds); DeleteSync(pending); }
                pending = FenceSync(SyncGpuCommandsComplete, 0);
            }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { canFence = false; pending = IntPtr.Zero; }
        }
        Hand();
    }

    /// <summary>Hands the frame drawn so far to the rasteriser threads without waiting for them.</summary>
    public static void Hand()
    {
        if (!canFlush) return;
        try { FlushNative(); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { canFlush = false; }
    }

    /// <summary>Drops the last fence of a view: showing the frame draws everything anyway.</summary>
    public static void EndView()
    {
        if (pending == IntPtr.Zero) return;
        DeleteSync(pending);
        pending = IntPtr.Zero;
    }

    [DllImport("libGL.so.1", EntryPoint = "glFlush")]
    static extern void FlushNative();

    [DllImport("libGL.so.1", EntryPoint = "glFenceSync")]
    static extern IntPtr FenceSync(int condition, int flags);

    [DllImport("libGL.so.1", EntryPoint = "glClientWaitSync")]
    static extern int ClientWaitSync(IntPtr sync, int flags, ulong timeout);

    [DllImport("libGL.so.1", EntryPoint = "glDeleteSync")]
    static extern void DeleteSync(IntPtr sync);
}

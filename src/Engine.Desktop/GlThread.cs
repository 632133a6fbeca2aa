using System.Runtime.ExceptionServices;
using System.Runtime.InteropServices;

namespace Engine.Desktop;

/// <summary>
/// The thread that makes every GL call once the window is open. The window's GL context moves to it from the
/// thread that opened the window, and back when it is stopped, so the window closes where it opened.
/// <para>
/// Work is handed over one piece at a time: <see cref="Post"/> waits until the piece before is done, then
/// returns while the new one runs, so a frame is drawn while the game works out the next; <see cref="Run"/> waits
/// for its piece too. A piece that throws hands its exception to the next <see cref="Post"/>, <see cref="Run"/> or
/// <see cref="Wait"/> on the game's thread.
/// </para>
/// Where the context cannot be moved (no GLX context current), nothing moves and every piece runs on the
/// calling thread as it is handed over.
/// </summary>
internal sealed class GlThread : IDisposable
{
    readonly object gate = new();
    readonly Thread? thread;
    readonly IntPtr display, context;
    readonly nuint drawable;
    Action? job;
    bool busy, stopping;
    ExceptionDispatchInfo? failure;

    GlThread(IntPtr display, nuint drawable, IntPtr context)
    {
        this.display = display; this.drawable = drawable; this.context = context;
        if (context == IntPtr.Zero) return;
        // Let go here first: a context is current on one thread at a time.
        if (MakeCurrent(display, 0, IntPtr.Zero) == 0) { this.context = IntPtr.Zero; return; }
        var taken = new ManualResetEventSlim();
        bool ok = false;
        thread = new Thread(() =>
        {
            ok = MakeCurrent(display, drawable, context) != 0;
            taken.Set();
            if (ok) Loop();
        }, 16 * 1024 * 1024) { Name = "GL", IsBackground = true };
        thread.Start();
        taken.Wait();
        if (!ok)
        {
            // It stays on this thread then, and so does the drawing.
            thread.Join();
            thread = null;
            MakeCurrent(display, drawable, context);
        }
    }

    /// <summary>Moves the calling thread's GL context to a GL thread (or keeps it here when it cannot move).</summary>
    public static GlThread Take()
    {
        try { return new GlThread(GetCurrentDisplay(), GetCurrentDrawable(), GetCurrentContext()); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { return new GlThread(IntPtr.Zero, 0, IntPtr.Zero); }
    }

    /// <summary>True when GL runs on a thread of its own.</summary>
    public bool Threaded => thread is not null;

    /// <summary>Hands a piece over once the one before is done, and returns while it runs.</summary>
    public void Post(Action work)
    {
        if (thread is null) { work(); return; }
        Wait();
        lock (gate)
        {
            job = work;
            Monitor.PulseAll(gate);
        }
    }

    /// <summary>Hands a piece over and waits until it is done.</summary>
    public void Run(Action work)
    {
        Post(work);
        Wait();
    }

    /// <summary>Waits until what was handed over is done; rethrows what it threw.</summary>
    public void Wait()
    {
        if (thread is null) return;
        ExceptionDispatchInfo? thrown;
        lock (gate)
        {
            while (job is not null || busy) Monitor.Wait(gate);
            thrown = failure;
            failure = null;
        }
        thrown?.Throw();
    }

    void Loop()
    {
        while (true)
        {
            Action work;
            lock (gate)
            {
                while (job is null && !stopping) Monitor.Wait(gate);
                if (job is null) break;
                work = job;
                job = null;
                busy = true;
            }
            ExceptionDispatchInfo? thrown = null;
            try { work(); }
            catch (Exception e) { thrown = ExceptionDispatchInfo.Capture(e); }
            lock (gate)
            {
                busy = false;
                failure ??= thrown;
                Monitor.PulseAll(gate);
            }
        }
        MakeCurrent(display, 0, IntPtr.Zero);
    }

    /// <summary>Waits for the work handed over, stops the thread and makes the context current here again.</summary>
    public void Dispose()
    {
        if (thread is null) return;
        try { Wait(); }
        finally
        {
            lock (gate) { stopping = true; Monitor.PulseAll(gate); }
            thread.Join();
            MakeCurrent(display, drawable, context);
        }
    }

    [DllImport("libGL.so.1", EntryPoint = "glXGetCurrentDisplay")]
    static extern IntPtr GetCurrentDisplay();

    [DllImport("libGL.so.1", EntryPoint = "glXGetCurrentDrawable")]
    static extern nuint GetCurrentDrawable();

    [DllImport("libGL.so.1", EntryPoint = "glXGetCurrentContext")]
    static extern IntPtr GetCurrentContext();

    [DllImport("libGL.so.1", EntryPoint = "glXMakeCurrent")]
    static extern int MakeCurrent(IntPtr display, nuint drawable, IntPtr context);
}

/// <summary>The X client library's switch for use from several threads.</summary>
internal static class X11
{
    /// <summary>Makes the X client library safe to call from several threads; it must come before the first connection.</summary>
    public static void InitThreads()
    {
        if (!OperatingSystem.IsLinux()) return;
        try { XInitThreads(); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { }
    }

    [DllImport("libX11.so.6")]
    static extern int XInitThreads();
}

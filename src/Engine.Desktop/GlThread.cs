using System.Runtime.ExceptionServices;
using System.Runtime.InteropServices;

namespace Engine.Desktop;

/// <summary>
/// The thread that makes every GL call once the window is open. The window's GL context moves to it from the
/// thread that opened the window, and back when it is stopped, so the window closes where it opened.
/// <para>
/// Work is handed over in order and runs in that order. <see cref="Post"/> returns at once while the piece waits
/// its turn (with at most <see cref="Depth"/> pieces waiting or running), and gives a ticket that <see
/// cref="WaitFor"/> takes; so a frame can be drawn while the game works out the next, and the one after that is
/// already queued when the first is done. <see cref="Run"/> waits for its piece and throws what it threw, as a call
/// made on the spot would. What a posted piece throws is handed, on the game's thread, to the handler given to
/// <see cref="Take"/> at the next hand-over or wait.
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
    readonly Action<Exception> failed;
    /// <summary>Pieces waiting or running at most.</summary>
    public const int Depth = 2;
    readonly Action?[] queue = new Action?[Depth];
    long posted, done;
    bool stopping;
    // What pieces threw, with their tickets, until the game's thread takes them.
    readonly List<(long Ticket, Exception Error)> failures = new();

    GlThread(IntPtr display, nuint drawable, IntPtr context, Action<Exception> failed)
    {
        this.display = display; this.drawable = drawable; this.context = context; this.failed = failed;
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
        }, 8 * 1024 * 1024) { Name = "GL", IsBackground = true };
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

    /// <summary>
    /// Moves the calling thread's GL context to a GL thread (or keeps it here when it cannot move); what posted
    /// work throws goes to <paramref name="failed"/>.
    /// </summary>
    public static GlThread Take(Action<Exception> failed)
    {
        try { return new GlThread(GetCurrentDisplay(), GetCurrentDrawable(), GetCurrentContext(), failed); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { return new GlThread(IntPtr.Zero, 0, IntPtr.Zero, failed); }
    }

    /// <summary>Queues a piece (once there is room) and returns its ticket while it waits or runs.</summary>
    public long Post(Action work)
    {
        if (thread is null)
        {
            try { work(); }
            catch (Exception e) { failed(e); }
            return ++posted;
        }
        lock (gate)
        {
            while (posted - done >= Depth) Monitor.Wait(gate);
            queue[posted % Depth] = work;
            posted++;
            Monitor.PulseAll(gate);
        }
        long ticket = posted;
        Report(ticket - 1, 0);
        return ticket;
    }

    /// <summary>Queues a piece and waits until it is done; throws what it threw.</summary>
    public void Run(Action work)
    {
        if (thread is null) { work(); return; }
        long ticket = Post(work);
        Await(ticket);
        if (Report(ticket, ticket) is { } own) ExceptionDispatchInfo.Throw(own);
    }

    /// <summary>Waits until everything queued is done.</summary>
    public void Wait() => WaitFor(long.MaxValue);

    /// <summary>Waits until the piece with this ticket (and all before it) is done.</summary>
    public void WaitFor(long ticket)
    {
        if (thread is null) return;
        Await(ticket);
        Report(ticket, 0);
    }

    void Await(long ticket)
    {
        lock (gate)
            while (done < Math.Min(ticket, posted)) Monitor.Wait(gate);
    }

    // Hands what the pieces up to a ticket threw to the handler, except what the piece with ticket `own` threw,
    // which it returns.
    Exception? Report(long upTo, long own)
    {
        List<(long Ticket, Exception Error)>? thrown = null;
        lock (gate)
        {
            // No lambdas here: this runs at every hand-over, and nothing may be allocated when nothing failed.
            for (int i = 0; i < failures.Count;)
            {
                if (failures[i].Ticket > upTo) { i++; continue; }
                (thrown ??= new()).Add(failures[i]);
                failures.RemoveAt(i);
            }
        }
        if (thrown is null) return null;
        Exception? mine = null;
        foreach (var (ticket, error) in thrown)
            if (ticket == own) mine = error;
            else failed(error);
        return mine;
    }

    void Loop()
    {
        while (true)
        {
            Action work;
            lock (gate)
            {
                while (posted == done && !stopping) Monitor.Wait(gate);
                if (posted == done) break;
                work = queue[done % Depth]!;
                queue[done % Depth] = null;
            }
            Exception? thrown = null;
            try { work(); }
            catch (Exception e) { thrown = e; }
            lock (gate)
            {
                done++;
                if (thrown is not null) failures.Add((done, thrown));
                Monitor.PulseAll(gate);
            }
        }
        MakeCurrent(display, 0, IntPtr.Zero);
    }

    /// <summary>Waits for the work handed over, stops the thread and makes the context current here again.</summary>
    public void Dispose()
    {
        if (thread is null) return;
        Wait();
        lock (gate) { stopping = true; Monitor.PulseAll(gate); }
        thread.Join();
        MakeCurrent(display, drawable, context);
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

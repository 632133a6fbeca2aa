using Engine.Desktop;
using Raylib_cs;
using Xunit;

namespace Desktop.Tests;

/// <summary>
/// The GL thread runs what it is handed in order; what a queued piece throws goes to the handler on the game's
/// thread, and what a piece run and waited for throws comes back to its caller, as a call made on the spot would.
/// </summary>
public class GlThreadTests
{
    [WindowFact]
    public void Queued_failures_go_to_the_handler_and_a_waited_for_failure_to_its_caller()
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(64, 64, "gl thread");
        try
        {
            var reported = new List<string>();
            var order = new List<int>();
            var gl = GlThread.Take(e => reported.Add(e.Message));
            try
            {
                int caller = Environment.CurrentManagedThreadId, ranOn = caller;
                gl.Post(() => { order.Add(1); ranOn = Environment.CurrentManagedThreadId; throw new InvalidOperationException("queued"); });
                gl.Post(() => order.Add(2));
                gl.Wait();
                Assert.Equal([1, 2], order);
                Assert.NotEqual(caller, ranOn);
                Assert.Equal(["queued"], reported);

                var thrown = Assert.Throws<InvalidOperationException>(() => gl.Run(() => throw new InvalidOperationException("waited for")));
                Assert.Equal("waited for", thrown.Message);
                Assert.Equal(["queued"], reported);
                // GL still answers on its thread afterwards: the window's pixels read back.
                int width = 0;
                gl.Run(() => { var img = Raylib.LoadImageFromScreen(); width = img.Width; Raylib.UnloadImage(img); });
                Assert.Equal(64, width);
            }
            finally { gl.Dispose(); }
        }
        finally { Raylib.CloseWindow(); }
    }
}

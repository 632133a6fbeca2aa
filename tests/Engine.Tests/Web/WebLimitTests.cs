/*
 * Runs web requests against routes that stall, trickle, over-expand, redirect for ever or
 * overstate an image's size, and checks that they end with a specific error in bounded time and
 * memory. The server is started once and shared by the tests of the class, while every test case
 * gets a fresh TestHost. Run sends an operation and steps that host until the operation is done;
 * results are read after that. MaxBodyBytes is static, so the test that lowers it must restore it.
 */
using System.Diagnostics;
using System.IO.Compression;
using Engine;
using Engine.Testing;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Xunit;

namespace Engine.Tests.Web;

/// <summary>Servers that misbehave on purpose, on 127.0.0.1 and a free port.</summary>
public sealed class HostileServer : LoopbackServer
{
    /// <summary>200 MB of zeros, gzip-compressed to a few hundred KB.</summary>
    public byte[] Bomb { get; private set; } = [];
    /// <summary>
    /// A long, and the 200L makes the product long too, so it can be divided by the block length in
    /// the fill loop: 209715200 / 1048576 = 200 rounds.
    /// </summary>
    public const long BombSize = 200L * 1024 * 1024;

    /// <summary>
    /// Bomb has to be filled before the base method starts the server, because /bomb sends whatever
    /// Bomb holds at that moment.
    /// </summary>
    public override Task InitializeAsync()
    {
        using (var packed = new MemoryStream())
        {
            // Disposing the gzip stream before ToArray writes its last block and trailer; read any
            // earlier, the payload would be cut short.
            using (var gz = new GZipStream(packed, CompressionLevel.SmallestSize, leaveOpen: true))
            {
                var zeros = new byte[1024 * 1024];
                // One 1 MB block is written over and over, so the unpacked 200 MB never sits in
                // memory here.
                for (int i = 0; i < BombSize / zeros.Length; i++) gz.Write(zeros);
            }
            Bomb = packed.ToArray();
        }
        return base.InitializeAsync();
    }

    protected override void Map(WebApplication app)
    {
        // Takes the request and never answers.
        app.MapGet("/silent", async (CancellationToken ct) => { await Task.Delay(Timeout.Infinite, ct); return "never"; });
        // Answers at once, then sends one byte every 100 ms for ever: only a time-out of the whole request ends it.
        app.MapGet("/drip", async (HttpContext c) =>
        {
            c.Response.ContentType = "text/plain";
            // Sends the headers before any body, so the client already has its answer while the
            // body trickles in.
            await c.Response.StartAsync(c.RequestAborted);
            while (!c.RequestAborted.IsCancellationRequested)
            {
                await c.Response.Body.WriteAsync("x"u8.ToArray(), c.RequestAborted);
                // Without the flush the bytes could wait in the server's buffer instead of
                // reaching the client one at a time.
                await c.Response.Body.FlushAsync(c.RequestAborted);
                await Task.Delay(100, c.RequestAborted);
            }
        });
        app.MapGet("/bomb", async (HttpContext c) =>
        {
            c.Response.ContentType = "application/octet-stream";
            // Set by hand because the bytes are already compressed. The packed body is far below
            // 16 MB, so the expected size error depends on counting unpacked bytes.
            c.Response.Headers.ContentEncoding = "gzip";
            await c.Response.Body.WriteAsync(Bomb, c.RequestAborted);
        });
        // A new GUID makes each target a different address, so the chain can't be ended by
        // spotting a repeat, just by counting hops.
        app.MapGet("/loop", (HttpContext c) => Results.Redirect("/loop?hop=" + Guid.NewGuid().ToString("N")));
        // A real 1 x 1 PNG whose header claims 8000 x 8000 pixels (256 MB once decoded): nothing may be decoded.
        app.MapGet("/huge-image", () =>
        {
            var png = new Texture(1, 1).EncodeToPng();
            // Bytes 16 to 19 of a PNG hold the width and 20 to 23 the height, highest byte first:
            // 0x1F40 = 31 * 256 + 64 = 8000.
            png[16] = 0; png[17] = 0; png[18] = 0x1F; png[19] = 0x40;
            png[20] = 0; png[21] = 0; png[22] = 0x1F; png[23] = 0x40;
            return Results.Bytes(png, "image/png");
        });
    }
}

public sealed class WebLimitTests : IClassFixture<HostileServer>, IDisposable
{
    readonly HostileServer server;
    readonly Xunit.Abstractions.ITestOutputHelper output;
    readonly TestHost host = new();

    public WebLimitTests(HostileServer server, Xunit.Abstractions.ITestOutputHelper output) { this.server = server; this.output = output; }

    public void Dispose() => host.Dispose();

    (WebOperation op, TimeSpan took, long allocatedMb) Run(WebOperation op, int watchdogSeconds)
    {
        // This counter covers the whole process, server included, and does not drop on collection,
        // so the difference measures everything allocated during the run, not what is still alive.
        var allocated = GC.GetTotalAllocatedBytes(precise: true);
        var clock = Stopwatch.StartNew();
        op.Send();
        while (!op.isDone)
        {
            // Turns a request that never ends into a failed test instead of a hung run.
            Assert.True(clock.Elapsed < TimeSpan.FromSeconds(watchdogSeconds), "the request never finished");
            Thread.Sleep(5);
            host.Step();
        }
        // Integer division drops the fraction, so 63.9 MB is reported as 63.
        return (op, clock.Elapsed, (GC.GetTotalAllocatedBytes(precise: true) - allocated) / (1024 * 1024));
    }

    [Theory]
    [InlineData("/silent", 2, "Request timeout")]
    [InlineData("/drip", 2, "Request timeout")]
    [InlineData("/bomb", 0, "larger than the limit of 16777216 bytes")]
    [InlineData("/loop", 0, "Too many redirects")]
    public void A_hostile_server_ends_the_request_with_its_error_within_the_limits(string path, int timeout, string error)
    {
        // Rows with timeout 0 keep this 30 s default. Run gives up after 20 s, so /bomb and /loop
        // must end by their own limits, not by a time-out.
        Assert.Equal(30, WebOperation.DefaultTimeout);
        var op = WebOperation.Get(server.Base + path);
        if (timeout > 0) op.timeout = timeout;

        var (done, took, allocatedMb) = Run(op, 20);

        output.WriteLine($"{path}: {done.error} after {took.TotalSeconds:0.00} s, {allocatedMb} MB allocated");
        Assert.True(done.networkError, $"{path}: {done.result}");
        Assert.Contains(error, done.error);
        Assert.Null(done.data);
        // For a timeout of 2 this accepts 1.9 to 5 s: it may not end early, and slow machines get
        // some slack.
        if (timeout > 0) Assert.InRange(took.TotalSeconds, timeout - 0.1, timeout + 3);
        // The bomb unpacks to 200 MB; what is kept is bounded by the 16 MB cap (a growing buffer allocates about twice that).
        Assert.True(allocatedMb < 64, $"{path}: {allocatedMb} MB allocated");
    }

    [Fact]
    public void Time_outs_are_clamped_and_a_smaller_body_cap_is_honoured()
    {
        var op = WebOperation.Get(server.Base + "/drip");
        op.timeout = int.MaxValue;
        Assert.Equal(WebOperation.MaxTimeout, op.timeout);
        op.timeout = -5;
        Assert.Equal(0, op.timeout);

        // The cap is shared by all operations, hence the finally; it stays lowered until Run has
        // returned, because the body is received in there.
        var before = WebOperation.MaxBodyBytes;
        WebOperation.MaxBodyBytes = 1000;
        try
        {
            var bomb = WebOperation.Get(server.Base + "/bomb");
            bomb.timeout = int.MaxValue;   // threw before it was clamped
            var (done, _, _) = Run(bomb, 20);
            Assert.Contains("larger than the limit of 1000 bytes", done.error);
        }
        finally { WebOperation.MaxBodyBytes = before; }
    }

    [Fact]
    public void An_image_claiming_too_many_pixels_fails_clearly_before_decoding()
    {
        var (op, _, allocatedMb) = Run(WebOperation.GetTexture(server.Base + "/huge-image"), 20);
        Assert.Equal(WebResult.DataProcessingError, op.result);
        Assert.Equal("The image is 8000 x 8000 pixels, more than the limit of 16777216 pixels.", op.error);
        Assert.Null(op.texture);
        // Decoding 8000 x 8000 pixels at 4 bytes each would take 256,000,000 bytes, so staying
        // under 16 MB shows that no pixel buffer was made.
        Assert.True(allocatedMb < 16, $"{allocatedMb} MB allocated");
        // The same bytes given straight to the texture decoder yield null rather than an
        // exception.
        Assert.Null(Texture.FromImage(op.data!));
    }
}

/*
 * Exercises the normal web client paths against a small local server: plain gets, form and
 * multipart posts, image downloads, HTTP errors and failed connections. The server's post routes
 * echo what they received, so a test can compare the request as seen from the other end. Run sends
 * an operation and hands over to StepUntilReal, which alternates short sleeps with host frames
 * until the operation is done. Fetcher covers the other way of waiting, a routine that yields the
 * operation. The server is shared by the class; the host is new for every test.
 */
using System.Collections;
using System.Net;
using System.Net.Sockets;
using Engine;
using Engine.Testing;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Xunit;

namespace Engine.Tests.Web;

/// <summary>A tiny local server on 127.0.0.1 and a free port, for the duration of one test class.</summary>
public sealed class LocalServer : LoopbackServer
{
    protected override void Map(WebApplication app)
    {
        app.MapGet("/text", () => Results.Text("héllo \"world\"", "text/plain; charset=utf-8"));
        // The cast keeps the low eight bits, so values run 0 to 255 and start again: index 255
        // holds 255 and index 256 holds 0.
        app.MapGet("/bytes", () => Results.Bytes(Enumerable.Range(0, 300_000).Select(i => (byte)i).ToArray(), "application/octet-stream"));
        app.MapGet("/missing", () => Results.Text("no such page", statusCode: 404));
        // The delay is tied to the request's token, so it ends when the client gives up instead of
        // running its full 10 s.
        app.MapGet("/slow", async (CancellationToken ct) => { await Task.Delay(10_000, ct); return "late"; });
        app.MapGet("/image", () =>
        {
            var t = new Texture(2, 2);
            t.SetPixel(1, 1, Color.green);
            return Results.Bytes(t.EncodeToPng(), "image/png");
        });
        app.MapPost("/form", async (HttpRequest r) =>
        {
            // Returns the undecoded body, so the test can check escaping and field order, which a
            // parsed form would hide.
            var raw = await new StreamReader(r.Body).ReadToEndAsync();
            return Results.Text(r.ContentType + "|" + raw);
        });
        app.MapPost("/multipart", async (HttpRequest r) =>
        {
            // Parsed by the server's own form reader, so the answer shows whether the parts were
            // well formed. Fields come back as name=value, files as name:file name:type:length.
            var form = await r.ReadFormAsync();
            var fields = string.Join(",", form.Select(f => f.Key + "=" + f.Value));
            var files = string.Join(",", form.Files.Select(f => $"{f.Name}:{f.FileName}:{f.ContentType}:{f.Length}"));
            return Results.Text(fields + "|" + files);
        });
    }
}

public sealed class WebTests : IClassFixture<LocalServer>, IDisposable
{
    readonly LocalServer server;
    readonly TestHost host = new();

    public WebTests(LocalServer server) => this.server = server;

    public void Dispose() => host.Dispose();

    WebOperation Run(WebOperation op)
    {
        op.Send();
        StepUntilReal(() => op.isDone);
        return op;
    }

    // Headless frames take no real time, so give the background request real time between them.
    void StepUntilReal(Func<bool> done)
    {
        // Measured on the wall clock, since stepping frames does not make real time pass.
        var deadline = DateTime.UtcNow.AddSeconds(20);
        while (!done())
        {
            Assert.True(DateTime.UtcNow < deadline, "the request never finished");
            Thread.Sleep(2);
            host.Step();
        }
    }

    /// <summary>
    /// Records what a routine sees when it resumes. The url must be set before the first frame,
    /// because Fetch reads it there.
    /// </summary>
    sealed class Fetcher : Component
    {
        public string? url;
        public WebOperation? op;
        public int resumedOnThread;
        public bool sawDone;

        protected override void OnFirstFrame() => StartRoutine(Fetch());

        IEnumerator Fetch()
        {
            op = WebOperation.Get(url!).Send();
            yield return op;
            resumedOnThread = Environment.CurrentManagedThreadId;
            // Written last, so whoever sees it true can rely on resumedOnThread being filled in.
            sawDone = op.isDone;
        }
    }

    [Fact]
    public void A_routine_yielding_a_get_resumes_on_the_main_thread_with_the_whole_answer()
    {
        // The builder sets url while the scene is being built, ahead of the first frame that
        // starts the routine.
        host.Loop.Scenes.SetBuildList([new SceneDefinition("Web", _ => new SceneObject("fetch", typeof(Fetcher)).GetComponent<Fetcher>()!.url = server.Base + "/text")]);
        host.LoadScene("Web");
        var f = SceneObject.FindFirst<Fetcher>()!;
        var mainThread = Environment.CurrentManagedThreadId;
        // Waits for sawDone rather than op.isDone, because the thread id is stored after the
        // routine has resumed.
        StepUntilReal(() => f.sawDone);

        Assert.Equal(mainThread, f.resumedOnThread);
        var op = f.op!;
        Assert.Equal(WebResult.Success, op.result);
        Assert.Null(op.error);
        Assert.Equal(200, op.responseCode);
        Assert.Equal("héllo \"world\"", op.text);
        Assert.StartsWith("text/plain", op.GetResponseHeader("content-type"));
        Assert.Equal(1f, op.progress);
    }

    [Fact]
    public void Completion_is_raised_once_on_the_main_thread()
    {
        var threads = new List<int>();
        var op = WebOperation.Get(server.Base + "/bytes");
        // Subscribed before Run sends the request, so the completion can't be missed. A second
        // call would add a second entry and fail the comparison below.
        op.Completed += _ => threads.Add(Environment.CurrentManagedThreadId);
        Run(op);
        Assert.Equal(new[] { host.Loop.MainThreadId }, threads);
        Assert.Equal(300_000, op.data!.Length);
        Assert.Equal(255, op.data[255]);
    }

    [Fact]
    public void A_form_post_sends_fields_in_order_as_a_url_encoded_form()
    {
        // The reward is escaped twice: EscapeUrl turns "x y" into "x+y", and the form then turns
        // the plus into %2B. A plain space, as in name, becomes a plus.
        var form = new WebForm().AddField("idSnapshot", 42).AddField("name", "a b&c=d").AddField("reward", WebOperation.EscapeUrl("x y"));
        var op = Run(WebOperation.Post(server.Base + "/form", form));
        Assert.Equal(WebResult.Success, op.result);
        Assert.Equal("application/x-www-form-urlencoded|idSnapshot=42&name=a+b%26c%3Dd&reward=x%2By", op.text);
    }

    [Fact]
    public void A_multipart_post_sends_fields_and_files()
    {
        var op = Run(WebOperation.Post(server.Base + "/multipart", new[]
        {
            new MultipartSection("device", "ab-cd"),
            new MultipartSection("shot", new byte[] { 1, 2, 3 }, "Image.png", "image/png"),
        }));
        Assert.Equal(WebResult.Success, op.result);
        Assert.Equal("device=ab-cd|shot:Image.png:image/png:3", op.text);
    }

    [Fact]
    public void An_image_download_decodes_into_a_texture()
    {
        var op = Run(WebOperation.GetTexture(server.Base + "/image"));
        Assert.Equal(WebResult.Success, op.result);
        Assert.Equal(2, op.texture!.width);
        Assert.Equal(Color.green, op.texture.GetPixel(1, 1));

        // The request itself succeeds here; the failure comes from decoding, so the result is
        // DataProcessingError and not a network error.
        var notImage = Run(WebOperation.GetTexture(server.Base + "/text"));
        Assert.Equal(WebResult.DataProcessingError, notImage.result);
        Assert.Null(notImage.texture);
        Assert.NotNull(notImage.error);
    }

    [Fact]
    public void An_http_error_sets_the_http_flag_and_keeps_the_body()
    {
        var op = Run(WebOperation.Get(server.Base + "/missing"));
        // A 404 is still a complete answer, so it sets httpError alone and leaves code and body
        // readable.
        Assert.True(op.httpError);
        Assert.False(op.networkError);
        Assert.Equal(404, op.responseCode);
        Assert.Contains("404", op.error);
        Assert.Equal("no such page", op.text);
    }

    [Fact]
    public void Unreachable_hosts_time_outs_and_other_schemes_are_network_errors()
    {
        int closedPort;
        // Port 0 lets the system choose a free port. Once the listener is disposed nothing listens
        // there, so the connection is refused.
        using (var l = new TcpListener(IPAddress.Loopback, 0)) { l.Start(); closedPort = ((IPEndPoint)l.LocalEndpoint).Port; }
        var refused = Run(WebOperation.Get($"http://127.0.0.1:{closedPort}/"));
        Assert.True(refused.networkError);
        // No HTTP answer arrived, so there is no status code to report.
        Assert.Equal(0, refused.responseCode);
        Assert.False(string.IsNullOrEmpty(refused.error));

        var slow = WebOperation.Get(server.Base + "/slow");
        // One second against the route's ten, so the time-out comes first.
        slow.timeout = 1;
        Run(slow);
        Assert.True(slow.networkError);
        Assert.Equal("Request timeout", slow.error);

        // A local file address must fail like an unreachable host and hand over no file content.
        var file = Run(WebOperation.Get("file:///etc/passwd"));
        Assert.True(file.networkError);
        Assert.Null(file.data);
    }
}

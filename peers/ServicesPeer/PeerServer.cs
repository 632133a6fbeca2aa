using System.Collections.Concurrent;
using System.IO.Compression;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Hosting;
using Microsoft.Extensions.Logging;

namespace ServicesPeer;

/// <summary>One request as the peer received it: the form fields keep their order.</summary>
public sealed record PeerRequest(string Method, string Path, string? ContentType, IReadOnlyList<KeyValuePair<string, string>> Form);

/// <summary>
/// The maker's web services, answered from the fixture files beside the peer:
///   POST /api/game/            the games list of the current scenario (Fixtures/games/NAME.json, "{base}" replaced
///                              by this server's address); scenarios "status500" (500), "notjson" (a 200 web page),
///                              "held" (never answers) and "cut" (stops mid-answer) are built in
///   GET  /img/NAME.png         a picture of Fixtures/img; any other name 404; "huge.png" is a picture of
///                              5000 x 5000 pixels and "oversize.png" 9 MB of data, for the download limits
///   POST /api/claim-reward     a promo-code claim: the "reward" field looked up (case kept) in Fixtures/claims.json;
///                              an unknown code 404
///   /test/...                  plain routes for the HTTP helper: echo, status/CODE, delay/MS, hold, cut
///   /_peer/...                 control: PUT scenario/NAME; GET and DELETE requests (what was received, in order)
/// Every request but the control ones is recorded: method, path, content type and form fields in order.
/// </summary>
public sealed class PeerServer : IAsyncDisposable
{
    readonly WebApplication app;
    readonly ConcurrentQueue<PeerRequest> requests = new();
    readonly string fixtures;
    volatile string scenario = "full";

    PeerServer(WebApplication app, string fixtures)
    {
        this.app = app;
        this.fixtures = fixtures;
    }

    /// <summary>The addresses it listens on, such as "http://127.0.0.1:49152".</summary>
    public IReadOnlyList<string> Addresses { get; private set; } = [];

    /// <summary>Completes when the server is asked to stop.</summary>
    public Task Stopping { get; private set; } = Task.CompletedTask;

    /// <summary>The games-list scenario answered from now on.</summary>
    public string Scenario { get => scenario; set => scenario = value; }

    public IReadOnlyList<PeerRequest> Requests => requests.ToArray();

    public void ClearRequests() => requests.Clear();

    /// <summary>Starts a peer on the given addresses (";"-separated; port 0 picks a free one).</summary>
    public static async Task<PeerServer> StartAsync(string urls, string? fixturesFolder = null)
    {
        var builder = WebApplication.CreateSlimBuilder(new WebApplicationOptions { Args = [], ContentRootPath = AppContext.BaseDirectory });
        builder.Logging.ClearProviders();
        builder.WebHost.UseUrls(urls);
        var app = builder.Build();
        var server = new PeerServer(app, fixturesFolder ?? Path.Combine(AppContext.BaseDirectory, "Fixtures"));
        server.Map();
        await app.StartAsync();
        server.Addresses = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.ToArray();
        var lifetime = app.Services.GetRequiredService<IHostApplicationLifetime>();
        server.Stopping = Task.Delay(Timeout.Infinite, lifetime.ApplicationStopping).ContinueWith(_ => { });
        return server;
    }

    public async ValueTask DisposeAsync()
    {
        await app.StopAsync(TimeSpan.FromSeconds(2));
        await app.DisposeAsync();
    }

    void Map()
    {
        app.Use(async (ctx, next) =>
        {
            if (!ctx.Request.Path.StartsWithSegments("/_peer")) requests.Enqueue(await Record(ctx.Request));
            await next();
        });

        app.MapPut("/_peer/scenario/{name}", (string name) => { Scenario = name; return Results.Ok(); });
        app.MapGet("/_peer/requests", () => Results.Json(Requests));
        app.MapDelete("/_peer/requests", () => { ClearRequests(); return Results.Ok(); });

        app.MapPost("/api/game/", (Delegate)GamesList);
        app.MapGet("/img/{name}", (Delegate)Image);
        app.MapPost("/api/claim-reward", (Delegate)Claim);

        app.Map("/test/echo", async (HttpContext ctx) =>
        {
            var r = await Record(ctx.Request);
            return Results.Json(new { method = r.Method, contentType = r.ContentType, form = r.Form.Select(f => new[] { f.Key, f.Value }) });
        });
        app.Map("/test/status/{code:int}", (int code) => Results.Text($"status {code}", "text/plain", statusCode: code));
        app.Map("/test/delay/{ms:int}", async (int ms, HttpContext ctx) =>
        {
            await Task.Delay(ms, ctx.RequestAborted);
            return Results.Text(ms.ToString(), "text/plain");
        });
        app.Map("/test/hold", (Delegate)Hold);
        app.Map("/test/cut", (Delegate)Cut);
    }

    static async Task<PeerRequest> Record(HttpRequest r)
    {
        var form = new List<KeyValuePair<string, string>>();
        if (r.HasFormContentType)
        {
            // Read the fields in the order they were sent (the parsed form collection does not keep it across names).
            r.EnableBuffering();
            if (r.ContentType!.StartsWith("application/x-www-form-urlencoded", StringComparison.OrdinalIgnoreCase))
            {
                using var reader = new StreamReader(r.Body, Encoding.UTF8, leaveOpen: true);
                var body = await reader.ReadToEndAsync();
                r.Body.Position = 0;
                foreach (var pair in body.Split('&', StringSplitOptions.RemoveEmptyEntries))
                {
                    var eq = pair.IndexOf('=');
                    var name = eq < 0 ? pair : pair[..eq];
                    var value = eq < 0 ? "" : pair[(eq + 1)..];
                    form.Add(new(Uri.UnescapeDataString(name.Replace('+', ' ')), Uri.UnescapeDataString(value.Replace('+', ' '))));
                }
            }
            else
            {
                var parsed = await r.ReadFormAsync();
                r.Body.Position = 0;
                foreach (var f in parsed) form.Add(new(f.Key, f.Value.ToString()));
                foreach (var file in parsed.Files) form.Add(new(file.Name, $"file:{file.FileName}:{file.Length}"));
            }
        }
        return new PeerRequest(r.Method, r.Path.Value ?? "", r.ContentType, form);
    }

    async Task<IResult> GamesList(HttpContext ctx)
    {
        switch (Scenario)
        {
            case "status500": return Results.Text("internal error", "text/plain", statusCode: 500);
            case "notjson": return Results.Text("<!DOCTYPE html><html><body><p>Sign in to this network.</p></body></html>", "text/html; charset=utf-8");
            case "held": return await Hold(ctx);
            case "cut": return await Cut(ctx);
        }
        var file = Path.Combine(fixtures, "games", Path.GetFileName(Scenario) + ".json");
        if (!File.Exists(file)) return Results.Text("unknown scenario " + Scenario, "text/plain", statusCode: 404);
        var text = (await File.ReadAllTextAsync(file)).Replace("{base}", $"{ctx.Request.Scheme}://{ctx.Request.Host}");
        return Results.Text(text, "application/json; charset=utf-8");
    }

    IResult Image(string name)
    {
        if (name == "huge.png") return Results.Bytes(Png(5000, 5000), "image/png");
        if (name == "oversize.png") return Results.Bytes(new byte[9 * 1024 * 1024], "image/png");
        var file = Path.Combine(fixtures, "img", Path.GetFileName(name));
        return name.EndsWith(".png", StringComparison.Ordinal) && File.Exists(file)
            ? Results.File(file, "image/png")
            : Results.NotFound();
    }

    async Task<IResult> Claim(HttpContext ctx)
    {
        var form = (await Record(ctx.Request)).Form;
        var code = form.FirstOrDefault(f => f.Key == "reward").Value ?? "";
        var claims = JsonNode.Parse(await File.ReadAllTextAsync(Path.Combine(fixtures, "claims.json")))!.AsObject();
        if (!claims.TryGetPropertyValue(code, out var answer) || answer is null) return Results.Text("unknown code", "text/plain", statusCode: 404);
        var status = answer["status"]?.GetValue<int>() ?? 200;
        var body = answer["text"] is { } t ? t.GetValue<string>() : answer["body"]!.ToJsonString();
        return Results.Text(body, answer["text"] is null ? "application/json; charset=utf-8" : "text/html; charset=utf-8", statusCode: status);
    }

    static async Task<IResult> Hold(HttpContext ctx)
    {
        // Never answers; the wait ends only when the client gives up or the server stops.
        try { await Task.Delay(Timeout.Infinite, ctx.RequestAborted); } catch (OperationCanceledException) { }
        return Results.Empty;
    }

    static async Task<IResult> Cut(HttpContext ctx)
    {
        // Promises a body and breaks the connection after part of it.
        ctx.Response.ContentType = "application/json";
        ctx.Response.ContentLength = 4096;
        await ctx.Response.Body.WriteAsync("{\"games\": [ {\"name\": \"Cut"u8.ToArray());
        await ctx.Response.Body.FlushAsync();
        await Task.Delay(100);
        ctx.Abort();
        return Results.Empty;
    }

    /// <summary>A PNG of one grey colour; the peer makes its oversized picture this way rather than storing it.</summary>
    static byte[] Png(int width, int height)
    {
        using var ms = new MemoryStream();
        ms.Write([0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A]);
        var ihdr = new byte[13];
        WriteBig(ihdr, 0, width); WriteBig(ihdr, 4, height);
        ihdr[8] = 8; ihdr[9] = 0;
        Chunk(ms, "IHDR", ihdr);
        using var raw = new MemoryStream();
        using (var z = new ZLibStream(raw, CompressionLevel.Fastest, leaveOpen: true))
        {
            var row = new byte[width + 1];
            Array.Fill(row, (byte)128, 1, width);
            for (int y = 0; y < height; y++) z.Write(row);
        }
        Chunk(ms, "IDAT", raw.ToArray());
        Chunk(ms, "IEND", []);
        return ms.ToArray();
    }

    static void Chunk(Stream s, string type, byte[] data)
    {
        var len = new byte[4]; WriteBig(len, 0, data.Length); s.Write(len);
        var typed = Encoding.ASCII.GetBytes(type).Concat(data).ToArray();
        s.Write(typed);
        var crc = new byte[4]; WriteBig(crc, 0, (int)Crc32(typed)); s.Write(crc);
    }

    static void WriteBig(byte[] b, int at, int v) { b[at] = (byte)(v >> 24); b[at + 1] = (byte)(v >> 16); b[at + 2] = (byte)(v >> 8); b[at + 3] = (byte)v; }

    static uint Crc32(byte[] data)
    {
        uint c = 0xFFFFFFFF;
        foreach (var b in data)
        {
            c ^= b;
            for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320 ^ (c >> 1) : c >> 1;
        }
        return ~c;
    }
}

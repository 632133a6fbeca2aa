/*
 * Runs an in-memory HTTP peer on ASP.NET Core whose answers come from uploaded state and from two
 * JSON fixture files. StartAsync builds the host, has Map register the routes, and only then
 * starts listening. Each service route goes through Route, which parses the form, records the
 * request, applies the current scenario and then calls one synchronous handler that returns the
 * JSON text. Handlers share the snapshots, the devices and the id counter, and run one at a time
 * under a single lock; the request log and the scenario are used outside it.
 */
using System.Collections.Concurrent;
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

namespace QaPeer;

/// <summary>One request as the peer received it: the form fields keep their order.</summary>
public sealed record QaPeerRequest(string Method, string Path, IReadOnlyList<KeyValuePair<string, string>> Form);

/// <summary>
/// The maker's QA service and reward-claim service, kept in memory:
///   POST /api/survey/public/AddSnapshot  stores a snapshot under a new id, or updates the one "idSnapshot" names
///                                        (the answer then says "Update")
///   POST /api/survey/public/GetSnapshot  a stored snapshot by "idSnapshot", with the uploading device's description
///   POST /api/survey/cheats/AddDevice    registers "uniqueDeviceId"; a second time answers "Duplicate entry"
///   POST /api/survey/public/Redeem       the cheat payload of "key" from QaFixtures/redeem.json, while the device's
///                                        "localRedeemCounter" is below the code's uses
///   POST /api/claimV2/                   the reward bundles of "reward" (URL-escaped by the sender, so unescaped
///                                        once more here) from QaFixtures/claims.json
///   /_peer/...                           control: PUT scenario/NAME ("held": the QA routes never answer;
///                                        "notjson": they answer a web page; "normal"); GET and DELETE requests
/// Every request but the control ones is recorded: method, path and form fields in order.
/// </summary>
public sealed class QaPeerServer : IAsyncDisposable
{
    /// <summary>
    /// Immutable, so an update replaces the whole record. Device holds the uploader's identifier as
    /// sent; GetSnapshot matches it with the registered devices on reading, so a device registered
    /// after the upload is still found.
    /// </summary>
    sealed record StoredSnapshot(int Id, int IdGame, string Name, string Description, string Device, string Version, string CreationTime, string Json);

    readonly WebApplication app;
    readonly string fixtures;
    /// <summary>
    /// Filled by concurrent requests before they take the gate, hence a concurrent queue.
    /// </summary>
    readonly ConcurrentQueue<QaPeerRequest> requests = new();
    /// <summary>
    /// Held by Route for the whole of a handler, so handlers can check and then write the
    /// collections without locking themselves.
    /// </summary>
    readonly object gate = new();
    readonly Dictionary<int, StoredSnapshot> snapshots = new();
    /// <summary>
    /// Order matters: a device's id is its position plus one, so removing or reordering entries
    /// would change ids already given out.
    /// </summary>
    readonly List<(string Id, string Description, string Os)> devices = new();
    int nextSnapshotId = 1;
    /// <summary>
    /// Volatile because requests read it without the gate while a control request or the owner may
    /// be setting it.
    /// </summary>
    volatile string scenario = "normal";

    QaPeerServer(WebApplication app, string fixtures)
    {
        this.app = app;
        this.fixtures = fixtures;
    }

    public IReadOnlyList<string> Addresses { get; private set; } = [];
    public Task Stopping { get; private set; } = Task.CompletedTask;
    public string Scenario { get => scenario; set => scenario = value; }
    /// <summary>
    /// A copy taken at the time of the call; later requests do not appear in it.
    /// </summary>
    public IReadOnlyList<QaPeerRequest> Requests => requests.ToArray();
    public void ClearRequests() => requests.Clear();

    /// <summary>Starts a peer on the given addresses (";"-separated; port 0 picks a free one).</summary>
    public static async Task<QaPeerServer> StartAsync(string urls, string? fixturesFolder = null)
    {
        var builder = WebApplication.CreateSlimBuilder(new WebApplicationOptions { Args = [], ContentRootPath = AppContext.BaseDirectory });
        // Without log providers the host writes no log lines to the console, where the program
        // prints its LISTENING lines.
        builder.Logging.ClearProviders();
        builder.WebHost.UseUrls(urls);
        var app = builder.Build();
        var server = new QaPeerServer(app, fixturesFolder ?? Path.Combine(AppContext.BaseDirectory, "QaFixtures"));
        server.Map();
        await app.StartAsync();
        // Read after the start because port 0 becomes a real port number only once the server has
        // bound.
        server.Addresses = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.ToArray();
        var lifetime = app.Services.GetRequiredService<IHostApplicationLifetime>();
        // The endless delay ends only by cancellation when the host begins to stop. The empty
        // continuation turns that into normal completion, so awaiting Stopping does not throw.
        server.Stopping = Task.Delay(Timeout.Infinite, lifetime.ApplicationStopping).ContinueWith(_ => { });
        return server;
    }

    /// <summary>Starts a peer on a free loopback port inside this process and gives its address; it lives as long as the process.</summary>
    public static string StartInProcess()
    {
        // Blocks until the peer listens. Callers get only the address, so they cannot dispose the
        // server.
        var server = StartAsync("http://127.0.0.1:0").GetAwaiter().GetResult();
        return server.Addresses[0];
    }

    public async ValueTask DisposeAsync()
    {
        // A held request does not finish by itself, so the wait for open requests is limited to
        // two seconds.
        await app.StopAsync(TimeSpan.FromSeconds(2));
        await app.DisposeAsync();
    }

    void Map()
    {
        // Control routes bypass Route, so they go unrecorded and still answer while the scenario
        // is "held". A name that Route's switch does not know behaves like "normal".
        app.MapPut("/_peer/scenario/{name}", (string name) => { Scenario = name; return Results.Ok(); });
        app.MapGet("/_peer/requests", () => Results.Json(Requests));
        app.MapDelete("/_peer/requests", () => { ClearRequests(); return Results.Ok(); });

        Route("/api/survey/public/AddSnapshot", AddSnapshot);
        Route("/api/survey/public/GetSnapshot", GetSnapshot);
        Route("/api/survey/cheats/AddDevice", AddDevice);
        Route("/api/survey/public/Redeem", Redeem);
        Route("/api/claimV2/", Claim);
    }

    void Route(string path, Func<Form, string> answer) => app.MapPost(path, async (HttpContext ctx) =>
    {
        var form = await ReadForm(ctx.Request);
        // Recorded before the scenario is applied, so held and "notjson" requests show up in the
        // log too.
        requests.Enqueue(new QaPeerRequest(ctx.Request.Method, ctx.Request.Path.Value ?? "", form));
        switch (Scenario)
        {
            case "held":
                // Ends when the client disconnects or the server aborts the connection. Changing
                // the scenario later does not release a request already waiting here.
                try { await Task.Delay(Timeout.Infinite, ctx.RequestAborted); } catch (OperationCanceledException) { }
                return Results.Empty;
            case "notjson":
                return Results.Text("<!DOCTYPE html><html><body><p>Sign in to this network.</p></body></html>", "text/html; charset=utf-8");
        }
        string body;
        // The form has already been read, since a lock cannot span an await.
        lock (gate) body = answer(new Form(form));
        return Results.Text(body, "application/json; charset=utf-8");
    });

    sealed class Form(IReadOnlyList<KeyValuePair<string, string>> fields)
    {
        /// <summary>
        /// The first of duplicate names wins. A missing field gives null while an empty one gives
        /// "", because the default pair has a null Key; AddSnapshot relies on that difference.
        /// </summary>
        public string? this[string name] => fields.FirstOrDefault(f => f.Key == name) is { Key: not null } f ? f.Value : null;
        /// <summary>
        /// Null for a missing, empty, non-numeric or overflowing value. Thus "idSnapshot=abc" makes
        /// AddSnapshot insert instead of update.
        /// </summary>
        public int? Int(string name) => int.TryParse(this[name], out var v) ? v : null;
    }

    static async Task<List<KeyValuePair<string, string>>> ReadForm(HttpRequest r)
    {
        var form = new List<KeyValuePair<string, string>>();
        // Any other content type gives an empty form, and the request is still recorded and
        // answered.
        if (r.ContentType is null || !r.ContentType.StartsWith("application/x-www-form-urlencoded", StringComparison.OrdinalIgnoreCase)) return form;
        using var reader = new StreamReader(r.Body, Encoding.UTF8);
        var body = await reader.ReadToEndAsync();
        foreach (var pair in body.Split('&', StringSplitOptions.RemoveEmptyEntries))
        {
            // Splits at the first '=' only: "a=b=c" gives "a" and "b=c", and a bare "a" gets an
            // empty value.
            var eq = pair.IndexOf('=');
            var name = eq < 0 ? pair : pair[..eq];
            var value = eq < 0 ? "" : pair[(eq + 1)..];
            // Plus signs become spaces before unescaping, so an escaped plus survives: "a+b%2Bc"
            // gives "a b+c".
            form.Add(new(Uri.UnescapeDataString(name.Replace('+', ' ')), Uri.UnescapeDataString(value.Replace('+', ' '))));
        }
        return form;
    }

    /// <summary>
    /// Default options keep member names as spelled, so "OS" is sent in capitals.
    /// </summary>
    static string Json(object value) => JsonSerializer.Serialize(value);

    string AddSnapshot(Form f)
    {
        if (f.Int("idSnapshot") is { } id)
        {
            if (!snapshots.TryGetValue(id, out var old))
                return Json(new { success = 0, reply = "Update failed", message = $"No snapshot {id}", id, lastInsertedId = 0 });
            // Absent fields keep their old values, while fields sent empty overwrite them. The
            // game and the device stay as first stored.
            snapshots[id] = old with
            {
                Json = f["json"] ?? old.Json, Name = f["name"] ?? old.Name, Description = f["description"] ?? old.Description,
                Version = f["version"] ?? old.Version, CreationTime = f["creationTime"] ?? old.CreationTime,
            };
            return Json(new { success = 1, reply = "Update done", message = $"Snapshot {id} updated", id, lastInsertedId = id });
        }
        // A refused upload uses up no id.
        if (string.IsNullOrEmpty(f["json"]))
            return Json(new { success = 0, reply = "Error", message = new { idSnapshot = -1 }, id = 0, lastInsertedId = 0 });
        var newId = nextSnapshotId++;
        snapshots[newId] = new StoredSnapshot(newId, f.Int("idGame") ?? 0, f["name"] ?? "", f["description"] ?? "", f["deviceUniqueIdentifier"] ?? "",
                                              f["version"] ?? "", f["creationTime"] ?? "", f["json"]!);
        return Json(new { success = 1, reply = "Inserted", message = new { idSnapshot = newId }, id = newId, lastInsertedId = newId });
    }

    string GetSnapshot(Form f)
    {
        if (f.Int("idSnapshot") is not { } id || !snapshots.TryGetValue(id, out var s))
            return Json(new { success = 0, reply = "Not found", message = new { }, id = 0, lastInsertedId = 0 });
        // An unknown device gives index -1, hence idDevice 0 and the fallback texts; the second
        // registered device has index 1 and idDevice 2.
        var device = devices.FindIndex(d => d.Id == s.Device);
        var description = device >= 0 ? devices[device].Description : "Unregistered device";
        var os = device >= 0 ? devices[device].Os : "Android";
        return Json(new
        {
            success = 1, reply = "Found",
            message = new
            {
                idSnapshot = s.Id, idGame = s.IdGame, name = s.Name, description = s.Description, idDevice = device + 1,
                deviceDescription = description, OS = os, version = s.Version, creationTime = s.CreationTime, json = s.Json,
            },
            id = s.Id, lastInsertedId = 0,
        });
    }

    string AddDevice(Form f)
    {
        var id = f["uniqueDeviceId"] ?? "";
        if (id.Length == 0) return Json(new { success = 0, reply = "Error", message = "uniqueDeviceId is missing", id = 0, lastInsertedId = 0 });
        // A repeated registration leaves the first description and OS unchanged.
        if (devices.Any(d => d.Id == id))
            return Json(new { success = 0, reply = "Error", message = $"Duplicate entry '{id}' for key 'uniqueDeviceId'", id = 0, lastInsertedId = 0 });
        devices.Add((id, f["deviceDescription"] ?? "", f["OS"] ?? ""));
        return Json(new { success = 1, reply = "Device added", message = "", id = devices.Count, lastInsertedId = devices.Count });
    }

    string Redeem(Form f)
    {
        // Read on each request, so an edited fixture applies without a restart; a missing or
        // malformed file throws.
        var table = JsonNode.Parse(File.ReadAllText(Path.Combine(fixtures, "redeem.json")))!.AsObject();
        var key = f["key"] ?? "";
        if (!table.TryGetPropertyValue(key, out var entry) || entry is null)
            return Json(new { success = 0, message = Array.Empty<object>() });
        // The peer keeps no count of its own and compares the counter the client sends. With uses
        // 1, a counter of 0 or none passes and 1 is refused; without "uses" the limit is
        // int.MaxValue.
        var uses = entry["uses"]?.GetValue<int>() ?? int.MaxValue;
        if ((f.Int("localRedeemCounter") ?? 0) >= uses)
            return Json(new { success = 0, message = Array.Empty<object>() });
        // A fixture's "answer" replaces the whole response, but only after the uses check.
        if (entry["answer"] is { } raw) return raw.ToJsonString();
        // The payload is sent as a string inside the JSON, so the client has to parse it a second
        // time.
        var payload = entry["payload"]!.ToJsonString();
        return Json(new { success = 1, message = new[] { new { json = payload } } });
    }

    /// <summary>
    /// For example, the code "A B" is escaped to "A%20B" and then to "A%2520B"; ReadForm restores
    /// "A%20B" and the unescape here gives "A B", the key looked up in the table.
    /// </summary>
    string Claim(Form f)
    {
        var table = JsonNode.Parse(File.ReadAllText(Path.Combine(fixtures, "claims.json")))!.AsObject();
        // The sender escapes the code for a URL before the form encoding escapes it again.
        var code = Uri.UnescapeDataString((f["reward"] ?? "").Replace('+', ' '));
        if (!table.TryGetPropertyValue(code, out var bundles) || bundles is null)
            return Json(new { success = 0, reply = "This code is not valid", message = "Unknown reward", game = f["gameName"] ?? "" });
        // Unlike the payload in Redeem, the bundles go out as nested JSON and not as a string.
        return Json(new { success = 1, reply = "Enjoy your reward", message = "", game = f["gameName"] ?? "", bundles = JsonNode.Parse(bundles.ToJsonString()) });
    }
}

using System.Net.Http.Json;
using System.Text.Json;
using Engine.Testing;

namespace Framework.Tests.Web;

/// <summary>The local web-services peer in its own process, with its control routes.</summary>
public sealed class ServicesPeerProcess() : PeerProcess(typeof(ServicesPeerProcess).Assembly, "ServicesPeerPath")
{
    static readonly HttpClient Control = new();

    public sealed record Received(string Method, string Path, string? ContentType, List<KeyValuePair<string, string>> Form);

    public void SetScenario(string name) => Control.PutAsync($"{Address}/_peer/scenario/{name}", null).Result.EnsureSuccessStatusCode();

    public void ClearRequests() => Control.DeleteAsync($"{Address}/_peer/requests").Result.EnsureSuccessStatusCode();

    public List<Received> Requests() =>
        Control.GetFromJsonAsync<List<Received>>($"{Address}/_peer/requests", new JsonSerializerOptions(JsonSerializerDefaults.Web)).Result!;
}

static class WebSteps
{
    /// <summary>Steps frames on the real clock until the condition holds (answers arrive in real time).</summary>
    public static bool StepUntil(this TestHost host, Func<bool> condition, TimeSpan timeout)
    {
        var sw = System.Diagnostics.Stopwatch.StartNew();
        while (sw.Elapsed < timeout)
        {
            host.Step();
            if (condition()) return true;
            Thread.Sleep(2);
        }
        return condition();
    }

    /// <summary>Steps frames for a stretch of real time.</summary>
    public static void StepFor(this TestHost host, TimeSpan time)
    {
        var sw = System.Diagnostics.Stopwatch.StartNew();
        while (sw.Elapsed < time) { host.Step(); Thread.Sleep(2); }
    }

    /// <summary>A loopback address nothing listens on.</summary>
    public static string ClosedAddress()
    {
        var l = new System.Net.Sockets.TcpListener(System.Net.IPAddress.Loopback, 0);
        l.Start();
        var port = ((System.Net.IPEndPoint)l.LocalEndpoint).Port;
        l.Stop();
        return $"http://127.0.0.1:{port}";
    }
}

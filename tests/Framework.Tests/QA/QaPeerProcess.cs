/*
 * Runs the QA peer through PeerProcess and steers it over HTTP; the calls block until the peer
 * answers, so the next line of a test already sees their effect.
 */
using System.Net.Http.Json;
using System.Text.Json;
using Engine.Testing;

namespace Framework.Tests.QA;

/// <summary>The local QA peer in its own process, with its control routes.</summary>
public sealed class QaPeerProcess() : PeerProcess(typeof(QaPeerProcess).Assembly, "QaPeerPath")
{
    static readonly HttpClient Control = new();

    /// <summary>
    /// Form is a list, not a dictionary, so tests can check the order of the fields.
    /// </summary>
    public sealed record Received(string Method, string Path, List<KeyValuePair<string, string>> Form);

    public void SetScenario(string name) => Control.PutAsync($"{Address}/_peer/scenario/{name}", null).Result.EnsureSuccessStatusCode();

    public void ClearRequests() => Control.DeleteAsync($"{Address}/_peer/requests").Result.EnsureSuccessStatusCode();

    /// <summary>
    /// The web defaults match JSON names to the record without regard to case.
    /// </summary>
    public List<Received> Requests() =>
        Control.GetFromJsonAsync<List<Received>>($"{Address}/_peer/requests", new JsonSerializerOptions(JsonSerializerDefaults.Web)).Result!;

    /// <summary>Posts a form to the peer as another device would.</summary>
    public string Post(string path, params (string, string)[] fields) =>
        Control.PostAsync(Address + path, new FormUrlEncodedContent(fields.Select(f => new KeyValuePair<string, string>(f.Item1, f.Item2)))).Result
               .Content.ReadAsStringAsync().Result;
}

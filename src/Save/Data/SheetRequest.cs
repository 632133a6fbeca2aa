/*
 * Fetches a URL over HTTP while the caller's thread goes on. Get starts Run on the thread pool,
 * where status, body and failure stay in locals until a callback posted to the game loop publishes
 * them and calls Finish. Read the results only after completion: before it, a null error does not
 * mean success.
 */
using System.Net.Http;
using System.Text;
using Engine;

namespace ZephFramework;

/// <summary>
/// One web GET as an asynchronous operation: it runs on HttpClient and finishes on the main thread (handed over
/// through the frame loop's queue), with the body text, the status code and, for a failed request, the error.
/// </summary>
internal sealed class SheetRequest : AsyncOperation
{
    static readonly HttpClient Client = new() { Timeout = TimeSpan.FromSeconds(60) };

    /// <summary>
    /// Volatile because the pool thread writes it while another thread may poll progress.
    /// </summary>
    volatile float downloaded;
    public string Url { get; }
    public string text { get; private set; } = "";
    public long responseCode { get; private set; }
    /// <summary>Set when the request failed: no answer, or a status outside 200-299.</summary>
    public string? error { get; private set; }

    public override float progress { get => isDone ? 1f : downloaded; protected set => downloaded = value; }

    SheetRequest(string url) => Url = url;

    public static SheetRequest Get(string url)
    {
        var request = new SheetRequest(url);
        var loop = GameLoop.Current;
        _ = Task.Run(() => request.Run(loop));
        return request;
    }

    async Task Run(GameLoop loop)
    {
        string body = "";
        long status = 0;
        string? failure = null;
        try
        {
            using var response = await Client.GetAsync(Url, HttpCompletionOption.ResponseHeadersRead).ConfigureAwait(false);
            // Stored before the body is read, so a connection lost midway still reports its
            // status, with an empty text.
            status = (long)response.StatusCode;
            // Read for failing statuses too, which keeps the server's error page available in
            // text.
            body = await ReadBody(response).ConfigureAwait(false);
            if (!response.IsSuccessStatusCode) failure = $"HTTP/1.1 {status} {response.ReasonPhrase}";
        }
        catch (Exception e) when (e is HttpRequestException or TaskCanceledException or IOException or InvalidOperationException)
        {
            failure = e.Message;
        }
        loop.Post(() =>
        {
            text = body;
            responseCode = status;
            error = failure;
            Finish();
        });
    }

    async Task<string> ReadBody(HttpResponseMessage response)
    {
        var total = response.Content.Headers.ContentLength;
        await using var stream = await response.Content.ReadAsStreamAsync().ConfigureAwait(false);
        using var buffer = new MemoryStream();
        var chunk = new byte[16 * 1024];
        int read;
        while ((read = await stream.ReadAsync(chunk).ConfigureAwait(false)) > 0)
        {
            buffer.Write(chunk, 0, read);
            // With 50 of 200 bytes read this gives 0.25; without a declared length it stays 0. The
            // cap leaves 1 to isDone.
            if (total is > 0) downloaded = Math.Min(0.99f, (float)buffer.Length / total.Value);
        }
        var charset = response.Content.Headers.ContentType?.CharSet;
        var encoding = Encoding.UTF8;
        if (!string.IsNullOrEmpty(charset))
        {
            // An unknown charset name keeps UTF-8.
            try { encoding = Encoding.GetEncoding(charset.Trim('"')); } catch (ArgumentException) { }
        }
        // Decoded in one go, since a chunk may end inside a multi-byte character.
        return encoding.GetString(buffer.ToArray());
    }
}

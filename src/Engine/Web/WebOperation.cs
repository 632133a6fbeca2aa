using System.Globalization;
using System.Net;
using System.Net.Http.Headers;
using System.Text;

namespace Engine;

/// <summary>How a web request ended.</summary>
public enum WebResult
{
    InProgress,
    Success,
    /// <summary>No usable answer: refused, unreachable, name not found, TLS failure, timed out, aborted, too many
    /// redirects, or a body past <see cref="WebOperation.MaxBodyBytes"/>.</summary>
    ConnectionError,
    /// <summary>The server answered with a status of 400 or more.</summary>
    ProtocolError,
    /// <summary>An answer came but could not be used (an image download that is no image, or too large an image).</summary>
    DataProcessingError,
}

/// <summary>
/// One web request (GET, form POST, multipart POST, image download) running in the background over one
/// shared HTTP client. Make it with <see cref="Get"/>, <see cref="Post(string, WebForm)"/>,
/// <see cref="Post(string, IEnumerable{MultipartSection})"/> or <see cref="GetTexture"/>, then
/// <see cref="Send"/> it on the main thread and yield it from a routine (or watch <see cref="AsyncOperation.isDone"/>).
/// Its outcome (result, error text, status code, headers, body) appears all at once on the main thread at the
/// start of a frame, together with <see cref="AsyncOperation.isDone"/> and the Completed event. Nothing is added to
/// a request and nothing is retried. Every request is bounded: a time-out (<see cref="DefaultTimeout"/>, 30 s
/// unless set), at most <see cref="MaxRedirects"/> redirects, and a body of at most <see cref="MaxBodyBytes"/>
/// counted after decompression (a small compressed answer can unpack to gigabytes).
/// </summary>
public sealed class WebOperation : AsyncOperation
{
    /// <summary>Redirects followed before a request fails.</summary>
    public const int MaxRedirects = 10;

    /// <summary>The longest time-out a request takes, in seconds (about 24 days: the timer's own limit).</summary>
    public const int MaxTimeout = int.MaxValue / 1000;

    static readonly HttpClient Client = new(new SocketsHttpHandler
    {
        PooledConnectionLifetime = TimeSpan.FromMinutes(5),
        AutomaticDecompression = DecompressionMethods.All,
        MaxAutomaticRedirections = MaxRedirects,
    })
    {
        Timeout = Timeout.InfiniteTimeSpan,
    };

    readonly HttpMethod httpMethod;
    readonly Func<HttpContent>? makeContent;
    readonly bool wantsTexture;
    CancellationTokenSource? cancel;
    volatile bool aborted;
    volatile float download;
    volatile float upload;
    byte[]? body;
    string? charset;
    string? decodedText;

    WebOperation(string url, HttpMethod method, Func<HttpContent>? content, bool texture)
    {
        this.url = url ?? "";
        httpMethod = method;
        makeContent = content;
        wantsTexture = texture;
        timeout = DefaultTimeout;
    }

    public static WebOperation Get(string url) => new(url, HttpMethod.Get, null, false);

    /// <summary>A GET whose answer is decoded as an image into <see cref="texture"/>.</summary>
    public static WebOperation GetTexture(string url) => new(url, HttpMethod.Get, null, true);

    /// <summary>A POST of a plain form ("application/x-www-form-urlencoded", fields in the order added); an empty form is allowed.</summary>
    public static WebOperation Post(string url, WebForm form)
    {
        var fields = (form ?? new WebForm()).Fields.ToArray();
        return new(url, HttpMethod.Post, () => new FormUrlEncodedContent(fields), false);
    }

    /// <summary>A POST of multipart form data, one part per section in order.</summary>
    public static WebOperation Post(string url, IEnumerable<MultipartSection> sections)
    {
        var list = (sections ?? []).ToArray();
        return new(url, HttpMethod.Post, () =>
        {
            var content = new MultipartFormDataContent();
            foreach (var s in list)
            {
                var part = new ByteArrayContent(s.Data);
                if (s.ContentType is { } type) part.Headers.ContentType = MediaTypeHeaderValue.Parse(type);
                if (s.FileName is { } file) content.Add(part, s.Name, file);
                else content.Add(part, s.Name);
            }
            return content;
        }, false);
    }

    /// <summary>Time-out in seconds for requests made from now on (30 unless set); 0: none. Clamped to 0..<see cref="MaxTimeout"/>.</summary>
    public static int DefaultTimeout { get => defaultTimeout; set => defaultTimeout = Math.Clamp(value, 0, MaxTimeout); }
    static int defaultTimeout = 30;

    /// <summary>The largest body a request takes, in bytes after decompression (16 MB unless set); a larger one fails the request.</summary>
    public static long MaxBodyBytes { get => maxBodyBytes; set => maxBodyBytes = Math.Max(0, value); }
    static long maxBodyBytes = 16L * 1024 * 1024;

    public string url { get; }
    public string method => httpMethod.Method;

    /// <summary>Seconds until the request is given up as a connection error; 0: never. Clamped to 0..<see cref="MaxTimeout"/>. Set before <see cref="Send"/>.</summary>
    public int timeout { get => timeoutSeconds; set => timeoutSeconds = Math.Clamp(value, 0, MaxTimeout); }
    int timeoutSeconds;

    public WebResult result { get; private set; } = WebResult.InProgress;
    public bool networkError => result == WebResult.ConnectionError;
    public bool httpError => result == WebResult.ProtocolError;

    /// <summary>Set whenever <see cref="result"/> is not Success; null while running and on success.</summary>
    public string? error { get; private set; }

    /// <summary>The HTTP status of the answer; 0 when none came.</summary>
    public long responseCode { get; private set; }

    public IReadOnlyDictionary<string, string> responseHeaders { get; private set; } = new Dictionary<string, string>();

    public string? GetResponseHeader(string name) => responseHeaders.TryGetValue(name, out var v) ? v : null;

    /// <summary>The answer's body as text (its declared charset, else UTF-8); "" before it is done or without a body.</summary>
    public string text => decodedText ??= body is null ? "" : Decode(body, charset);

    /// <summary>The answer's body; null before it is done or when no answer came.</summary>
    public byte[]? data => body;

    /// <summary>For image downloads: the decoded image, when the answer was one.</summary>
    public Texture? texture { get; private set; }

    /// <summary>0..1 while the body arrives (0 when its length is unknown), 1 when done.</summary>
    public float downloadProgress => isDone ? 1f : download;
    public float uploadProgress => isDone ? 1f : upload;
    public override float progress => downloadProgress;

    bool started;

    /// <summary>Starts the request (once). Call on the main thread: that loop receives the outcome.</summary>
    public WebOperation Send()
    {
        if (started) throw new InvalidOperationException("This request has already been sent.");
        started = true;
        var loop = GameLoop.Current;
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            var refused = new Outcome { Result = WebResult.ConnectionError, Error = $"Cannot send a request to \"{LogText.Url(url)}\": only http and https addresses are supported." };
            loop.Post(() => Apply(refused));
            return this;
        }
        cancel = timeout > 0 ? new CancellationTokenSource(TimeSpan.FromSeconds(timeout)) : new CancellationTokenSource();
        var token = cancel.Token;
        _ = Task.Run(async () =>
        {
            var outcome = await RunAsync(uri, token).ConfigureAwait(false);
            loop.Post(() => Apply(outcome));
        });
        return this;
    }

    /// <summary>Gives the request up; it finishes as a connection error "Request aborted".</summary>
    public void Abort()
    {
        aborted = true;
        try { cancel?.Cancel(); } catch (ObjectDisposedException) { }
    }

    sealed class Outcome
    {
        public WebResult Result;
        public string? Error;
        public long Code;
        public Dictionary<string, string> Headers = new(StringComparer.OrdinalIgnoreCase);
        public byte[]? Body;
        public string? Charset;
        public (int w, int h, byte[] rgba)? Image;
    }

    async Task<Outcome> RunAsync(Uri uri, CancellationToken token)
    {
        var o = new Outcome();
        try
        {
            using var request = new HttpRequestMessage(httpMethod, uri);
            if (makeContent is not null) request.Content = makeContent();
            using var response = await Client.SendAsync(request, HttpCompletionOption.ResponseHeadersRead, token).ConfigureAwait(false);
            upload = 1f;
            o.Code = (long)response.StatusCode;
            foreach (var h in response.Headers) o.Headers[h.Key] = string.Join(", ", h.Value);
            foreach (var h in response.Content.Headers) o.Headers[h.Key] = string.Join(", ", h.Value);
            o.Charset = response.Content.Headers.ContentType?.CharSet;

            // The handler hands back the last redirect when it stops following them.
            if (o.Code is >= 300 and < 400 && response.Headers.Location is { } next)
            {
                o.Result = WebResult.ConnectionError;
                o.Error = $"Too many redirects: the redirect to \"{LogText.Url(new Uri(response.RequestMessage?.RequestUri ?? uri, next.OriginalString).AbsoluteUri)}\" was not followed (more than {MaxRedirects} redirects, or one from https to http).";
                return o;
            }
            var limit = MaxBodyBytes;
            var total = response.Content.Headers.ContentLength;
            if (total > limit) return TooLarge(o, limit);
            await using var stream = await response.Content.ReadAsStreamAsync(token).ConfigureAwait(false);
            using var buffer = new MemoryStream();
            var chunk = new byte[81920];
            int n;
            while ((n = await stream.ReadAsync(chunk, token).ConfigureAwait(false)) > 0)
            {
                if (buffer.Length + n > limit) return TooLarge(o, limit);
                buffer.Write(chunk, 0, n);
                if (total > 0) download = (float)Math.Min(1.0, (double)buffer.Length / total.Value);
            }
            o.Body = buffer.ToArray();

            if (o.Code >= 400)
            {
                o.Result = WebResult.ProtocolError;
                o.Error = $"HTTP/{response.Version} {o.Code} {response.ReasonPhrase}".TrimEnd();
            }
            else if (wantsTexture && Texture.SizeProblem(o.Body) is { } tooBig)
            {
                o.Result = WebResult.DataProcessingError;
                o.Error = tooBig;
            }
            else if (wantsTexture)
            {
                o.Image = Texture.DecodePixels(o.Body);
                o.Result = o.Image is null ? WebResult.DataProcessingError : WebResult.Success;
                if (o.Image is null) o.Error = "The downloaded data is not an image that can be decoded.";
            }
            else o.Result = WebResult.Success;
        }
        catch (OperationCanceledException)
        {
            o.Result = WebResult.ConnectionError;
            o.Error = aborted ? "Request aborted" : "Request timeout";
        }
        catch (Exception e) when (e is HttpRequestException or IOException or InvalidOperationException)
        {
            o.Result = WebResult.ConnectionError;
            o.Error = e.InnerException is { } inner && e is HttpRequestException ? $"{e.Message} ({inner.Message})" : e.Message;
        }
        catch (Exception e)
        {
            o.Result = WebResult.ConnectionError;
            o.Error = e.GetType().Name + ": " + e.Message;
        }
        return o;
    }

    static Outcome TooLarge(Outcome o, long limit)
    {
        o.Result = WebResult.ConnectionError;
        o.Error = $"The answer is larger than the limit of {limit} bytes; the request was given up.";
        o.Body = null;
        return o;
    }

    void Apply(Outcome o)
    {
        result = o.Result;
        error = o.Result == WebResult.Success ? null : o.Error ?? o.Result.ToString();
        responseCode = o.Code;
        responseHeaders = o.Headers;
        body = o.Body;
        charset = o.Charset;
        if (o.Image is { } img) texture = Texture.FromPixels(img.w, img.h, img.rgba, Path.GetFileNameWithoutExtension(new Uri(url).AbsolutePath));
        cancel?.Dispose();
        cancel = null;
        Finish();
    }

    static string Decode(byte[] bytes, string? charset)
    {
        Encoding enc = Encoding.UTF8;
        if (!string.IsNullOrWhiteSpace(charset))
        {
            try { enc = Encoding.GetEncoding(charset.Trim('"')); }
            catch (ArgumentException) { }
        }
        var preamble = enc.GetPreamble();
        var span = bytes.AsSpan();
        if (preamble.Length > 0 && span.StartsWith(preamble)) span = span[preamble.Length..];
        return enc.GetString(span);
    }

    /// <summary>Percent-encodes text for a URL query or form value (a space becomes "+").</summary>
    public static string EscapeUrl(string text) => WebUtility.UrlEncode(text ?? "");

    public static string UnescapeUrl(string text) => WebUtility.UrlDecode(text ?? "");
}

/// <summary>The fields of a plain form, in the order added.</summary>
public sealed class WebForm
{
    readonly List<KeyValuePair<string, string>> fields = new();

    public IReadOnlyList<KeyValuePair<string, string>> Fields => fields;

    public WebForm AddField(string name, string value)
    {
        ArgumentNullException.ThrowIfNull(name);
        fields.Add(new(name, value ?? ""));
        return this;
    }

    /// <summary>Integers are sent as decimal text.</summary>
    public WebForm AddField(string name, int value) => AddField(name, value.ToString(CultureInfo.InvariantCulture));
}

/// <summary>One part of a multipart form: a text field, or data with an optional file name and content type.</summary>
public sealed class MultipartSection
{
    public string Name { get; }
    public byte[] Data { get; }
    public string? FileName { get; }
    public string? ContentType { get; }

    public MultipartSection(string name, string value) : this(name, Encoding.UTF8.GetBytes(value ?? ""), null, null) { }

    public MultipartSection(string name, byte[] data, string? fileName = null, string? contentType = null)
    {
        ArgumentNullException.ThrowIfNull(name);
        Name = name;
        Data = data ?? [];
        FileName = fileName;
        ContentType = contentType;
    }
}

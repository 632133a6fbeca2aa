using System.Text;

namespace Engine;

/// <summary>
/// Forms of outside text fit for the log: links carry user names, passwords and tokens in their credentials and
/// query, and answers can be megabytes long, and logs are shared in support mails and QA uploads.
/// </summary>
public static class LogText
{
    /// <summary>How much of a body the log keeps.</summary>
    public const int MaxBody = 500;

    const string Mask = "***";

    /// <summary>
    /// The link with its scheme, host, port and path; credentials, query values and the fragment masked
    /// ("https://***@host/path?token=***"), and a mail address's own name masked. Text that is no link shows
    /// only its length.
    /// </summary>
    public static string Url(string? url)
    {
        if (url is null) return "(no link)";
        var raw = url.Trim();
        if (!Uri.TryCreate(raw, UriKind.Absolute, out var uri) || uri.IsFile && !raw.StartsWith("file:", StringComparison.OrdinalIgnoreCase))
            return $"(not a link, {url.Length} characters)";
        // Cut by the text itself: the parser of some schemes takes "?" and "#" as part of the path.
        var rest = raw[(uri.Scheme.Length + 1)..];
        string? fragment = null, query = null;
        var hash = rest.IndexOf('#');
        if (hash >= 0) { fragment = rest[(hash + 1)..]; rest = rest[..hash]; }
        var q = rest.IndexOf('?');
        if (q >= 0) { query = rest[(q + 1)..]; rest = rest[..q]; }
        var b = new StringBuilder(uri.Scheme.ToLowerInvariant()).Append(':');
        if (rest.StartsWith("//", StringComparison.Ordinal))
        {
            var slash = rest.IndexOf('/', 2);
            var authority = slash < 0 ? rest[2..] : rest[2..slash];
            var at = authority.LastIndexOf('@');
            b.Append("//").Append(at >= 0 ? Mask + authority[at..] : authority).Append(slash < 0 ? "" : rest[slash..]);
        }
        else if (uri.Scheme.Equals("mailto", StringComparison.OrdinalIgnoreCase))
            b.Append(string.Join(',', rest.Split(',').Select(a => a.LastIndexOf('@') is var at and >= 0 ? Mask + a[at..] : Mask)));
        else b.Append(rest);
        if (!string.IsNullOrEmpty(query)) b.Append('?').Append(MaskQuery(query));
        if (!string.IsNullOrEmpty(fragment)) b.Append('#').Append(Mask);
        return b.ToString();
    }

    static string MaskQuery(string query)
        => string.Join('&', query.Split('&').Select(pair =>
        {
            var eq = pair.IndexOf('=');
            return eq < 0 ? Mask : pair[..eq] + "=" + Mask;
        }));

    /// <summary>The first <see cref="MaxBody"/> characters of a body, saying how long it was when cut.</summary>
    public static string Body(string? text)
    {
        if (string.IsNullOrEmpty(text)) return "";
        if (text.Length <= MaxBody) return text;
        var cut = MaxBody;
        if (char.IsHighSurrogate(text[cut - 1])) cut--;
        return text[..cut] + $"… ({text.Length} characters in all)";
    }
}

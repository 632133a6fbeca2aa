using System.Text;

namespace Engine;

/// <summary>
/// Forms of outside text fit for the log: links carry passwords and tokens in their credentials and query, and
/// answers can be megabytes long, and logs are shared in support mails and QA uploads.
/// </summary>
public static class LogText
{
    /// <summary>How much of a body the log keeps.</summary>
    public const int MaxBody = 500;

    const string Mask = "***";

    /// <summary>
    /// The link as it is, but for its secrets: the user info, and the values of query and fragment parameters
    /// whose names say they are secret ("https://***@host/path?format=csv&amp;token=***"), and a mail address's
    /// own name masked. Text that is no link shows only its length.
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
        if (!string.IsNullOrEmpty(fragment)) b.Append('#').Append(MaskQuery(fragment));
        return b.ToString();
    }

    // Parts of parameter names that mark a secret value; an unknown name is shown, as sheet ids and formats are.
    static readonly string[] SecretNameParts = ["token", "key", "secret", "pass", "pwd", "auth", "sign", "session", "credential", "cookie", "otp", "nonce"];
    static readonly string[] SecretNames = ["sig", "sid", "code", "pw", "jwt", "hash", "hmac"];

    /// <summary>Whether a query parameter's name says its value is a secret (access_token, apiKey, X-Amz-Signature, ...).</summary>
    public static bool IsSecretName(string name)
    {
        var n = Uri.UnescapeDataString(name).ToLowerInvariant();
        return SecretNameParts.Any(n.Contains) || SecretNames.Contains(n);
    }

    static string MaskQuery(string query)
        => string.Join('&', query.Split('&').Select(pair =>
        {
            var eq = pair.IndexOf('=');
            return eq >= 0 && IsSecretName(pair[..eq]) ? pair[..eq] + "=" + Mask : pair;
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

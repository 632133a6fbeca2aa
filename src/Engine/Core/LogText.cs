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
        if (!Uri.TryCreate(url.Trim(), UriKind.Absolute, out var uri))
            return $"(not a link, {url.Length} characters)";
        var b = new StringBuilder();
        b.Append(uri.Scheme).Append(':');
        if (uri.Scheme.Equals("mailto", StringComparison.OrdinalIgnoreCase))
        {
            var address = uri.GetComponents(UriComponents.Path, UriFormat.SafeUnescaped);
            var at = address.LastIndexOf('@');
            b.Append(Mask).Append(at >= 0 ? address[at..] : "");
        }
        else
        {
            if (!string.IsNullOrEmpty(uri.Authority) || url.Contains("//", StringComparison.Ordinal)) b.Append("//");
            if (!string.IsNullOrEmpty(uri.UserInfo)) b.Append(Mask).Append('@');
            b.Append(uri.IsDefaultPort ? uri.Host : uri.Host + ":" + uri.Port);
            b.Append(uri.AbsolutePath);
        }
        if (uri.Query.Length > 1) b.Append('?').Append(MaskQuery(uri.Query[1..]));
        if (uri.Fragment.Length > 1) b.Append('#').Append(Mask);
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

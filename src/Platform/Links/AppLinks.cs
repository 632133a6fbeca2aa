using Engine;

namespace Platform;

/// <summary>
/// The links the app opens for the player: support mail ("mailto:"), the store page ("market:") and web pages
/// ("https:" only). Anything else is refused and logged. Accepted links go to the engine's URL opener, which hands
/// them to the desktop as one argument (never through a shell) and only records them in headless runs.
/// </summary>
public static class AppLinks
{
    static readonly string[] Schemes = ["mailto:", "market:", "https:"];

    public static bool Open(string? url)
    {
        var why = string.IsNullOrEmpty(url) || !Schemes.Any(s => url.StartsWith(s, StringComparison.OrdinalIgnoreCase))
            ? "only mailto:, market: and https: links are opened"
            : UrlOpener.WhyRefused(url);
        if (why is not null)
        {
            // Masked as every logged link is: a refused link can carry a name, a password or a token.
            Log.Warning($"Link refused ({why}): {UrlOpener.Logged(url)}");
            return false;
        }
        return UrlOpener.Open(url);
    }
}

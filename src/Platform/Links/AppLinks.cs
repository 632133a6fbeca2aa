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
        if (string.IsNullOrEmpty(url) || !Schemes.Any(s => url.StartsWith(s, StringComparison.OrdinalIgnoreCase)))
        {
            Log.Warning($"Link refused (only mailto:, market: and https: links are opened): {url}");
            return false;
        }
        return UrlOpener.Open(url);
    }
}

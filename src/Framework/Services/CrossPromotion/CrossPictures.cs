using System.Collections;
using Engine;

/// <summary>Puts a picture of the games list (or of the resources) on a view's image, and opens store links.</summary>
static class CrossPictures
{
    /// <summary>Starts the download of <paramref name="path"/> on the view, or loads the resource sprite there.</summary>
    public static void SetPicture(Component view, Image? image, string path, bool isExternal)
    {
        if (image is null) return;
        if (isExternal)
        {
            if (view.gameObject.activeInHierarchy) view.StartRoutine(Download(image, path));
            return;
        }
        if (Resources.Load<Sprite>(path) is { } sprite) image.sprite = sprite;
    }

    static IEnumerator Download(Image image, string path) => ImageDownload.Run(path, (texture, error) =>
    {
        // A picture that cannot be had leaves the view showing what it showed.
        if (texture is null) { Log.Info($"Picture \"{LogText.Url(path)}\" not shown: {error}"); return; }
        if (!image.IsAlive()) { EngineObject.Destroy(texture); return; }
        image.sprite = ImageDownload.WholeSprite(texture);
        image.enabled = true;
    });

    /// <summary>Opens a store link of the games list: http, https and the Android store's scheme only, never through a shell.</summary>
    public static void OpenStoreLink(string? link)
    {
        if (!Uri.TryCreate(link, UriKind.Absolute, out var uri) || uri.Scheme is not ("http" or "https" or "market"))
        {
            Log.Warning($"Store link refused (only http, https and market links are opened): {LogText.Url(link)}");
            return;
        }
        UrlOpener.Open(link);
    }

    public static void GameEvent(string name, string game) =>
        EngineAnalytics.CustomEvent(name, new Dictionary<string, object?> { ["Game Name"] = game });
}

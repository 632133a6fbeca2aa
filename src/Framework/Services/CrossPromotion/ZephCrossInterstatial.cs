/*
 * Picks a game from the cross-promotion list, fetches its picture and shows the promotion once
 * that picture is ready. A list arriving through CrossPromotionState leads to OnGamesAreReady,
 * which sets the game; the setter calls Refresh, and that starts DownloadImg. TryShowPromo runs as
 * a separate routine and learns of the result only by polling hasBeenLoaded.
 */
using System.Collections;
using System.Globalization;
using Engine;

/// <summary>
/// The full-screen cross-promotion: promotes one featured game of the list with its picture. The last picture
/// that downloaded is kept (PNG, base64) and shown when the next download fails. Something outside starts
/// <see cref="TryShowPromo"/> once the tutorial is done.
/// </summary>
public class ZephCrossInterstatial : Component
{
    public const string WebLinkKey = "WebLink";
    public const string ImageKey = "ImgIntersitial";

    public SceneObject? background;
    public SceneObject? uiGO;
    public bool hasBeenLoaded;
    public bool usingMemory;
    /// <summary>
    /// Read only by the waiting loop of TryShowPromo; setting it does not stop a download.
    /// </summary>
    public bool cancelLoad;
    public string gameName = "";
    public string tutorialFinishedPrefsKey = "";
    public float loadingTimeLogo = 2.1f;

    Image? imageField;
    ZephGame? gameField;
    /// <summary>
    /// True from a successful subscription until the first disable, so a component that failed its
    /// dependency check has nothing to unsubscribe.
    /// </summary>
    bool registered;

    public Image? image
    {
        // Keeps the found image while it is alive and otherwise looks it up on the background
        // again; null when there is no background.
        get => imageField.IsAlive() ? imageField : imageField = background?.GetComponent<Image>();
        set { imageField = value; Refresh(); }
    }

    public ZephGame? game
    {
        get => gameField;
        set { gameField = value; Refresh(); }
    }

    protected override void OnCreated()
    {
        if (!CheckDependencies()) return;
        CrossPromotionState.SuccessGamesEvent += OnGamesAreReady;
        registered = true;
    }

    protected override void OnDisabled()
    {
        if (!registered) return;
        CrossPromotionState.SuccessGamesEvent -= OnGamesAreReady;
        registered = false;
    }

    public bool CheckDependencies()
    {
        // Collected rather than returned early, so both missing settings are logged in one pass.
        var ok = true;
        if (string.IsNullOrEmpty(gameName)) { Log.Error("ZephCrossInterstatial:: Add a Game Name!"); ok = false; }
        if (string.IsNullOrEmpty(tutorialFinishedPrefsKey))
        {
            Log.Error("ZephCrossInterstatial:: There should be a Tutorial key: set tutorialFinishedPrefsKey to the integer preference that says the tutorial is finished (or \"Skip\").");
            ok = false;
        }
        return ok;
    }

    public void OnGamesAreReady(List<ZephGame>? games)
    {
        Log.Info("OnGames Ready");
        // A replay of a missing or outdated cache raises the event with null; the current game
        // then stays.
        if (games is null) return;
        var featured = new List<int>();
        var eligible = new List<int>();
        for (int i = 0; i < games.Count; i++)
        {
            if (games[i] is null) continue;
            // A value of 2 puts a game in both lists, 1 only in the eligible one, 0 in neither.
            // The eligible list counts only when nothing is featured.
            if (games[i].cross_promotion >= 2) featured.Add(i);
            if (games[i].cross_promotion >= 1) eligible.Add(i);
        }
        ZephGame? chosen = null;
        if (featured.Count > 1 || featured.Count == 1 && games[featured[0]].name != gameName) chosen = Draw(featured, games);
        else if (featured.Count == 1) chosen = games[featured[0]];   // the only featured game is this one: it stays
        else if (eligible.Count > 0) chosen = Draw(eligible, games);
        if (chosen is null) return;
        game = chosen;
    }

    // Up to 11 draws for one that is not this game; the 11th is taken whatever it is.
    ZephGame Draw(List<int> indexes, List<ZephGame> games)
    {
        // Needs a non-empty index list, which the callers check. With two entries, one of them
        // this game, and even draws, this game comes out once in 2048 tries (one half to the 11th
        // power).
        ZephGame pick = games[indexes[Rng.Range(0, indexes.Count)]];
        for (int n = 1; n < 11 && pick.name == gameName; n++) pick = games[indexes[Rng.Range(0, indexes.Count)]];
        return pick;
    }

    public void Refresh()
    {
        // While the stored picture is in use, a new game starts no download and leaves the saved
        // link alone.
        if (gameField is null || usingMemory) return;
        if (gameObject.activeInHierarchy) StartRoutine(DownloadImg(gameField.intersitial));
        Prefs.SetString(WebLinkKey, gameField.PlatformLink);
    }

    public IEnumerator DownloadImg(string address)
    {
        // Cleared first so that TryShowPromo waits for this picture and not an earlier one.
        hasBeenLoaded = false;
        Texture? got = null;
        string? error = null;
        yield return ImageDownload.Run(address, (t, e) => { got = t; error = e; });
        // Looked up after the wait, since the image may have been replaced or destroyed during the
        // download.
        var target = image;
        if (got is not null)
        {
            if (target is not null) target.sprite = ImageDownload.WholeSprite(got);
            usingMemory = false;
            hasBeenLoaded = true;
            Prefs.SetString(ImageKey, Convert.ToBase64String(got.EncodeToPng()));
            yield break;
        }
        Log.Info("No internet conection or couldn't download the image");
        // With nothing stored, hasBeenLoaded stays false and TryShowPromo eventually gives up.
        if (!Prefs.HasKey(ImageKey)) yield break;
        var stored = StoredPicture();
        if (stored is null) yield break;
        if (target is not null) target.sprite = ImageDownload.WholeSprite(stored);
        usingMemory = true;
        hasBeenLoaded = true;
    }

    static Texture? StoredPicture()
    {
        byte[] bytes;
        try { bytes = Convert.FromBase64String(Prefs.GetString(ImageKey)); }
        catch (FormatException) { Log.Warning("The stored cross-promotion picture is damaged."); return null; }
        // The check runs before decoding, so bytes it objects to never reach Texture.FromImage.
        if (ImageDownload.Problem(bytes) is not null || Texture.FromImage(bytes, ImageKey) is not { } t)
        {
            Log.Warning("The stored cross-promotion picture is damaged.");
            return null;
        }
        return t;
    }

    public void SetPicture(string path, bool isExternal)
    {
        if (isExternal) { if (gameObject.activeInHierarchy) StartRoutine(DownloadImg(path)); return; }
        if (image is { } img && Resources.Load<Sprite>(path) is { } sprite) img.sprite = sprite;
    }

    public IEnumerator TryShowPromo()
    {
        yield return new WaitSeconds(loadingTimeLogo);
        var count = 0;
        while (true)
        {
            if (hasBeenLoaded)
            {
                uiGO?.SetActive(true);
                ShowCrossPromo(game?.name ?? "");
                yield break;
            }
            // Gives up after 51 waits of 0.2 seconds, about 10.2 seconds, on top of the initial
            // loadingTimeLogo. The loaded flag is tested first, so a picture that is ready is
            // shown even after a cancel.
            if (count > 50 || cancelLoad) yield break;
            yield return new WaitSeconds(0.2f);
            count++;
        }
    }

    public void ClickPromo()
    {
        if (game is null) return;
        // The click is recorded before the link is checked, so a refused link still counts as a
        // click.
        ClickCrossPromo(game.name);
        CrossPictures.OpenStoreLink(game.PlatformLink);
    }

    public void ClickBanner(string name) => ClickCrossPromo(name);

    public static void ClickCrossPromo(string name) => CrossPictures.GameEvent("Cross Promo Click", name);

    public static void ShowCrossPromo(string name) => CrossPictures.GameEvent("Cross Promo Show", name);

    public void OnLevelLoad(Scene scene, LoadSceneMode mode) => cancelLoad = true;
}

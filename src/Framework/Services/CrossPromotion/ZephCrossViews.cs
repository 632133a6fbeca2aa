using Engine;

/// <summary>
/// The strip of three banners: the list's first game (unless it is this game) and two other games drawn at
/// random, all different and none of them this game. With too few games the banners that cannot be filled are
/// hidden; the drawing never waits for a game that is not there.
/// </summary>
public class ZephCrossPromo : Component
{
    public SceneObject?[] banners = new SceneObject?[3];
    public string gameName = "";
    public string[] gameNames = ["", "", ""];

    protected override void OnCreated() => CrossPromotionState.SuccessGamesEvent += HandleGames;

    protected override void OnEnabled()
    {
        if (string.IsNullOrEmpty(gameName)) Log.Error("ZephCrossInterstatial:: Add a Game Name!");
        HandleGames(CrossPromotionState.games);
    }

    protected override void OnDestroyed() => CrossPromotionState.SuccessGamesEvent -= HandleGames;

    public void HandleGames(List<ZephGame>? games)
    {
        if (games is null || games.Count == 0) return;
        var n = games.Count;
        var picks = new int?[3];
        var r = n > 1 ? Rng.Range(1, n) : -1;
        if (games[0] is { } head && head.name != gameName) picks[0] = 0;
        else if (r > 0 && games[r] is not null) picks[0] = r;
        var cantUse = picks[0] == 0 ? 0 : r;
        var (first, second) = GetTwoRandomGames(cantUse, 1, n, games);
        picks[1] = first; picks[2] = second;
        for (int i = 0; i < 3; i++)
        {
            if (picks[i] is { } at && games[at] is { } g) SetGame(i, g);
            else Hide(i);
        }
    }

    void Hide(int index)
    {
        gameNames[index] = "";
        if (index < banners.Length && banners[index] is { } b) b.SetActive(false);
    }

    public void SetGame(int index, ZephGame game)
    {
        if (index < 0 || index >= banners.Length || banners[index] is not { } banner) return;
        banner.SetActive(true);
        Log.Info(LogText.Url(game.crossPromo));
        gameNames[index] = game.name;
        CrossPictures.SetPicture(this, banner.GetComponent<Image>(), game.crossPromo, true);
    }

    /// <summary>
    /// Two indexes from <paramref name="minItt"/> (included) to <paramref name="maxItt"/> (excluded), neither
    /// <paramref name="cantUse"/> nor a game named like this one, and different from each other; each is drawn
    /// from the indexes still possible, and is null when none is left.
    /// </summary>
    public (int?, int?) GetTwoRandomGames(int cantUse, int minItt, int maxItt, List<ZephGame> games)
    {
        var candidates = new List<int>();
        for (int i = Math.Max(0, minItt); i < Math.Min(maxItt, games.Count); i++)
            if (i != cantUse && games[i] is not null && games[i].name != gameName) candidates.Add(i);
        int? first = null, second = null;
        if (candidates.Count > 0)
        {
            first = candidates[Rng.Range(0, candidates.Count)];
            var firstGame = games[first.Value];
            candidates.RemoveAll(i => games[i] == firstGame);
        }
        if (candidates.Count > 0) second = candidates[Rng.Range(0, candidates.Count)];
        return (first, second);
    }

    public void ClickBannerPromo(int index)
    {
        if (index < 0 || index >= gameNames.Length) return;
        CrossPictures.GameEvent("Banner Promo Click", gameNames[index]);
    }
}

/// <summary>The list of game items: item i shows game i; items past the end of the list are hidden.</summary>
public class ZephCrossList : Component
{
    public List<ZephCrossGameItem> items = new();

    protected override void OnCreated() => CrossPromotionState.SuccessGamesEvent += HandleGames;

    protected override void OnEnabled() => HandleGames(CrossPromotionState.games);

    protected override void OnDestroyed() => CrossPromotionState.SuccessGamesEvent -= HandleGames;

    public void HandleGames(List<ZephGame>? games)
    {
        if (games is null) return;
        for (int i = 0; i < items.Count; i++)
        {
            if (!items[i].IsAlive()) continue;
            var has = i < games.Count && games[i] is not null;
            items[i].gameObject.SetActive(has);
            if (has) items[i].game = games[i];
        }
    }
}

/// <summary>One game's view: hands its game to the icon, the name and the install button that are present.</summary>
public class ZephCrossGameItem : Component
{
    public ZephCrossGameIcon? storeIcon;
    public ZephCrossGameName? gameName;
    public ZephCrossInstallButton? installButton;
    ZephGame? gameField;

    public ZephGame? game { get => gameField; set { gameField = value; Refresh(); } }

    protected override void OnCreated() => Refresh();

    public void Refresh()
    {
        if (gameField is null) return;
        if (storeIcon.IsAlive()) storeIcon!.game = gameField;
        if (gameName.IsAlive()) gameName!.game = gameField;
        if (installButton.IsAlive()) installButton!.game = gameField;
    }
}

/// <summary>A game's store icon.</summary>
public class ZephCrossGameIcon : Component
{
    ZephGame? gameField;
    Image? imageField;

    public ZephGame? game { get => gameField; set { gameField = value; Refresh(); } }
    public Image? image { get => imageField.IsAlive() ? imageField : imageField = GetComponent<Image>(); set { imageField = value; Refresh(); } }

    protected override void OnCreated() => Refresh();

    public void Refresh()
    {
        if (gameField is null) return;
        SetPicture(gameField.storeIcon, true);
    }

    public void SetPicture(string path, bool isExternal) => CrossPictures.SetPicture(this, image, path, isExternal);
}

/// <summary>A game's banner picture.</summary>
public class ZephCrossGameBanner : Component
{
    ZephGame? gameField;
    Image? imageField;

    public ZephGame? game { get => gameField; set { gameField = value; Refresh(); } }
    public Image? image { get => imageField.IsAlive() ? imageField : imageField = GetComponent<Image>(); set { imageField = value; Refresh(); } }

    protected override void OnCreated() => Refresh();

    public void Refresh()
    {
        if (gameField is null) return;
        Log.Info("Refresh " + LogText.Url(gameField.socialImage));
        SetPicture(gameField.socialImage, true);
    }

    public void SetPicture(string path, bool isExternal) => CrossPictures.SetPicture(this, image, path, isExternal);
}

/// <summary>A game's name.</summary>
public class ZephCrossGameName : Component
{
    ZephGame? gameField;
    Text? textField;

    public ZephGame? game { get => gameField; set { gameField = value; Refresh(); } }
    public Text? text { get => textField.IsAlive() ? textField : textField = GetComponent<Text>(); set { textField = value; Refresh(); } }

    protected override void OnCreated() => Refresh();

    public void Refresh()
    {
        if (gameField is null || text is not { } t) return;
        t.text = gameField.name;
    }
}

/// <summary>The install button of a game: opens the game's Android store link (on every platform).</summary>
public class ZephCrossInstallButton : Component
{
    ZephGame? gameField;
    Button? buttonField;

    public ZephGame? game { get => gameField; set { gameField = value; Refresh(); } }
    public Button? button { get => buttonField.IsAlive() ? buttonField : buttonField = GetComponent<Button>(); set { buttonField = value; Refresh(); } }

    protected override void OnCreated() => Refresh();

    public void Refresh()
    {
        if (gameField is null || button is not { } b) return;
        b.onClick.RemoveAllListeners();
        b.onClick.AddListener(InstallGame);
    }

    public void InstallGame()
    {
        if (gameField is null) return;
        CrossPictures.OpenStoreLink(gameField.androidLink);
    }
}

/// <summary>A marker for a game's name in rich text; it has no behaviour.</summary>
public class ZephCrossGameRichName : Component
{
}

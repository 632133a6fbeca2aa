using Engine;

/// <summary>One game of the maker's games list, as the service sends it.</summary>
[Serializable]
public class ZephGame
{
    public int pk;
    public int order;
    /// <summary>0: not promoted; 1 or more: may be shown by the interstitial; 2 or more: featured.</summary>
    public int cross_promotion;
    public string name = "";
    public string slug = "";
    public string colorBG = "";
    public string colorFG = "";
    public string logo = "";
    public string storeIcon = "";
    public string socialImage = "";
    public string crossPromo = "";
    public string intersitial = "";
    public string description = "";
    public string androidLink = "";
    public string iOSLink = "";

    public Color ColorBG() => Parse(colorBG);
    public Color ColorFG() => Parse(colorFG);

    static Color Parse(string text) => Color.TryParseHtml(text, out var c) ? c : Color.black;

    /// <summary>The store link of the running platform: the Android link on Android, the iOS link elsewhere.</summary>
    public string PlatformLink => Application.platform == RuntimePlatform.Android ? androidLink : iOSLink;
}

/// <summary>The games-list answer; <see cref="games"/> stays null when the answer has no list.</summary>
[Serializable]
public class ZephGames
{
    public List<ZephGame>? games;
}

/*
 * Builds one scene holding everything the cross-promotion tests look at and keeps references to
 * its parts. The constructor creates the engine host, sets the web address, runs the caller's
 * preparation and only then loads the scene, which runs Build and fills the public fields. Tests
 * then advance time through StepUntil and StepFor and must dispose the object to end the host.
 */
using System.Numerics;
using Engine;
using Engine.Testing;

namespace Framework.Tests.Web;

/// <summary>A scene with the HTTP helper, the cross-promotion actions and every view, pointed at a peer.</summary>
sealed class CrossHost : IDisposable
{
    public const string OwnName = "Sablehound";
    public TestHost Host { get; }
    public ZephCrossActions Actions = null!;
    public ZephCrossInterstatial Interstitial = null!;
    public ZephCrossPromo Strip = null!;
    public ZephCrossList List = null!;
    public readonly List<(ZephCrossGameItem item, Image icon, Text name, Button install)> Items = new();

    /// <summary>
    /// The order matters. beforeLoad runs once the host exists, so it can write Prefs or freeze the
    /// clock, and after the address is set, so it can replace it. Loading comes last because the
    /// components start working then. A null webHost leaves the address alone, and passing the same
    /// dataPath to two hosts in turn lets the second read what the first stored.
    /// </summary>
    public CrossHost(string? webHost, bool downloadOnEnable = true, string? dataPath = null, Action? beforeLoad = null, int items = 4, int seed = 12345)
    {
        Host = new TestHost([new SceneDefinition("Cross", _ => Build(downloadOnEnable, items))], seed: seed, dataPath: dataPath);
        if (webHost is not null) WebServices.WebHost = webHost;
        beforeLoad?.Invoke();
        Host.LoadScene("Cross");
    }

    /// <summary>
    /// Runs as the scene's builder during LoadScene, so the public fields hold null until then.
    /// </summary>
    void Build(bool downloadOnEnable, int items)
    {
        new SceneObject("Http").AddComponent<HttpRequestCore>();
        var canvas = Ui.Canvas("Canvas").transform;

        var screen = Ui.Element(canvas, "Interstitial", Vector2.Zero, new Vector2(1080, 1920));
        var background = Ui.Element(screen.transform, "Background", Vector2.Zero, new Vector2(1080, 1920));
        background.AddComponent<Image>();
        // Hidden at the start, so a test can tell from activeSelf that the show routine opened it.
        screen.SetActive(false);
        var holder = new SceneObject("CrossInterstitial");
        Interstitial = holder.AddComponent<ZephCrossInterstatial>();
        Interstitial.uiGO = screen;
        Interstitial.background = background;
        Interstitial.gameName = OwnName;
        Interstitial.tutorialFinishedPrefsKey = "Skip";

        var actions = new SceneObject("CrossActions");
        Actions = actions.AddComponent<ZephCrossActions>();
        Actions.hInsertitial = Interstitial;
        Actions.downloadOnEnable = downloadOnEnable;

        var strip = Ui.Element(canvas, "Strip", new Vector2(0, 600), new Vector2(1000, 200));
        Strip = strip.AddComponent<ZephCrossPromo>();
        Strip.gameName = OwnName;
        // Centres fall at -330, 0 and 330. With a width of 300 that leaves gaps of 30 and stays
        // inside the strip's 1000.
        for (int i = 0; i < 3; i++)
        {
            var b = Ui.Element(strip.transform, "Banner" + i, new Vector2(-330 + i * 330, 0), new Vector2(300, 150));
            b.AddComponent<Image>();
            Strip.banners[i] = b;
        }

        var list = Ui.Element(canvas, "List", new Vector2(0, -200), new Vector2(1000, 800));
        List = list.AddComponent<ZephCrossList>();
        // Rows are 200 apart and 180 high. The default four sit at 300, 100, -100 and -300, which
        // just fits the list's height of 800; more rows would run past its lower edge.
        for (int i = 0; i < items; i++)
        {
            var row = Ui.Element(list.transform, "Item" + i, new Vector2(0, 300 - i * 200), new Vector2(1000, 180));
            var item = row.AddComponent<ZephCrossGameItem>();
            var icon = Ui.Element(row.transform, "Icon", new Vector2(-400, 0), new Vector2(150, 150));
            var iconImage = icon.AddComponent<Image>();
            item.storeIcon = icon.AddComponent<ZephCrossGameIcon>();
            var name = Ui.Label(row.transform, "Name", "", 40, Vector2.Zero, new Vector2(500, 80));
            item.gameName = name.gameObject.AddComponent<ZephCrossGameName>();
            var install = Ui.Button(row.transform, "Install", "Get", new Vector2(400, 0), new Vector2(200, 100));
            item.installButton = install.gameObject.AddComponent<ZephCrossInstallButton>();
            List.items.Add(item);
            // Keeps the widgets beside the item, so tests can read the icon and name and press the
            // button without searching the scene.
            Items.Add((item, iconImage, name, install));
        }
    }

    /// <summary>
    /// Waits by time span and not by a number of frames, since the answers come from a peer whose
    /// speed does not follow the frame count.
    /// </summary>
    public bool StepUntil(Func<bool> condition, double seconds = 20) => Host.StepUntil(condition, TimeSpan.FromSeconds(seconds));

    public void StepFor(double seconds) => Host.StepFor(TimeSpan.FromSeconds(seconds));

    public void Dispose() => Host.Dispose();
}

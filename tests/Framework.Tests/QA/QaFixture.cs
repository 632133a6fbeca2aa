using Engine;
using Engine.Testing;
using Quorvik.CentrilizedManager;
using Quorvik.TimeManager;
using Quorvik.ZephFramework;
using ZephFramework.Cheats;

namespace Framework.Tests.QA;

/// <summary>
/// A run of the program for the QA tests: build scene 0 holds the hub with the cheats manager and the game clock.
/// Runs that share a data folder are one device started again and again.
/// </summary>
public sealed class QaRun : IDisposable
{
    public const string SceneName = "QaHub";
    /// <summary>An integer save variable ("System"/"Level").</summary>
    public static readonly Guid Level = Guid.Parse("5d3e6f42-55fe-49cd-adf5-d9aa6887a8af");
    public static readonly DateTime T0 = new DateTime(2024, 3, 5, 14, 7, 9, DateTimeKind.Local).AddTicks(1234567);

    public TestHost Host { get; }
    public CheatsManager Manager => Zeph.CheatsManager!;
    public string DataPath { get; }

    /// <summary>A run on <paramref name="dataPath"/> (a new folder when null), with the device clock at <paramref name="now"/>.</summary>
    public QaRun(string? dataPath = null, DateTime? now = null, int period = 0, Action? beforeStart = null, bool web = false)
    {
        DataPath = dataPath ?? Path.Combine(Path.GetTempPath(), "flock-qa-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(DataPath);
        Host = new TestHost([new SceneDefinition(SceneName, _ => Build(period, web))], dataPath: DataPath);
        DeviceClock.Freeze(now ?? T0);
        beforeStart?.Invoke();
        Host.LoadScene(SceneName);
        Host.Step(2);
    }

    /// <summary>The code-entry screen, in runs made with the web parts.</summary>
    public static HttpPasswordRequest? Redeem;

    static void Build(int period, bool web)
    {
        var hubObj = new SceneObject("Zeph");
        var hub = hubObj.AddComponent<Zeph>();
        var cheats = new SceneObject("Cheats");
        cheats.transform.SetParent(hubObj.transform);
        hub.cheatsManager = cheats.AddComponent<CheatsManager>();
        hub.cheatsManager.timeToSnapshotDefault = period;
        var menu = new SceneObject("Menu");
        hub.cheatsManager.MenuToShow = menu;
        hub.cheatsManager.templateToShow = Templates.Create("QaButton", root =>
        {
            var b = new SceneObject("Button");
            b.transform.SetParent(root.transform);
            b.AddComponent<Button>();
        });
        var time = new SceneObject("Time");
        time.transform.SetParent(hubObj.transform);
        hub.timeManager = time.AddComponent<NTimeManager>();
        Redeem = null;
        if (!web) return;
        new SceneObject("Http").AddComponent<HttpRequestCore>();
        var entry = new SceneObject("CodeEntry");
        entry.SetActive(false); // wired before it is created, as scene data is
        var field = new SceneObject("Field").AddComponent<InputField>();
        var accept = new SceneObject("Accept").AddComponent<Button>();
        Redeem = entry.AddComponent<HttpPasswordRequest>();
        Redeem.inputField = field;
        Redeem.acceptButton = accept;
        entry.SetActive(true);
    }

    /// <summary>Stores the redeem counts with the QA access code, as a device that redeemed it has them.</summary>
    public static void GrantAccess() => Prefs.SetString(CheatsManager.CheatUsesKey, "{\"" + QaSettings.AccessKey + "\":1}");

    public static int LevelValue => SaveManager.GetPersistentVariable(Level, -1);
    public static void SetLevel(int v) => SaveManager.SetPersistentVariable(Level, v);

    public string SnapDir => Path.Combine(DataPath, "SnapShots");

    /// <summary>Ends this run as the program ends (the quit event), leaving its data folder for the next run.</summary>
    public void End()
    {
        if (!Host.Loop.QuitRequested) Host.Quit();
        Host.Step();
        Host.Dispose();
    }

    public void Dispose()
    {
        Host.Dispose();
    }

    public static void DeleteFolder(string path)
    {
        try { Directory.Delete(path, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}

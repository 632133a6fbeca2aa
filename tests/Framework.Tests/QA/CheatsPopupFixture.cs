/*
 * Builds a running showcase scene around a known set of save definitions, so that tests can drive
 * the cheats popup by tapping it. The constructor creates the host, installs the definitions and
 * preferences, and only then loads the scene, because what is set before the load is what the
 * scene starts with. Open pushes the popup and finds its controller, on which Section and Choose
 * depend. Disposing the fixture disposes the host.
 */
using Engine;
using Engine.Testing;
using Quorvik.CentrilizedManager;
using Quorvik;
using Quorvik.ZephFramework;
using ZephFramework.Cheats;
using static Quorvik.ZephFramework.PersistentTypeData;

namespace Framework.Tests.QA;

/// <summary>
/// The showcase with the cheats popup open on a save store of known definitions: a first collection that the
/// editor never lists, then "Economy" (numbers and a text), "Flags" (booleans) and "Dates".
/// </summary>
sealed class CheatsPopupFixture : IDisposable
{
    /// <summary>
    /// Fixed ids let a test name a variable without searching for it. The "Level" variable of the
    /// "System" collection has its own literal id in Definitions and is not among these.
    /// </summary>
    public static readonly Guid Coins = G(1), Ratio = G(2), Rate = G(3), Nick = G(4), Music = G(5), Tutorial = G(6), Started = G(7), BestRun = G(8), Gems = G(9), Barn = G(10);

    public TestHost Host { get; }
    public ShowcaseScene.Parts Shell = null!;
    /// <summary>
    /// Popup and Controller stay null until Open has run, so a test that passes open: false must
    /// call Open before using Section, Choose or Close.
    /// </summary>
    public ModalWithClosePopup Popup = null!;
    public CheatsController Controller = null!;

    public CheatsPopupFixture(SaveController? definitions = null, bool open = true, bool snapshots = false, Action? before = null)
    {
        Host = new TestHost(ShellFixture.BuildList());
        SaveManager.scritableSaveController = definitions ?? Definitions();
        // The snapshot store is on for a tester who has redeemed the QA code.
        if (snapshots) Prefs.SetString(CheatsManager.CheatUsesKey, Json.Serialize(new Dictionary<string, int> { [QaSettings.AccessKey] = 1 }));
        // Runs once the host exists but before the scene loads, so preferences written here are
        // already in place when the scene's managers start.
        before?.Invoke();
        Host.LoadScene(ShowcaseScene.Name);
        Host.Step(2);
        Shell = ShowcaseScene.Last!;
        if (open) Open();
    }

    public void Open()
    {
        var popups = Shell.Popups;
        Popup = popups.GetPopup<ModalWithClosePopup>("CheatsPopup")!;
        Popup.SetonClose(popups.PopNavigationItem);
        popups.PushNavigationItem(Popup);
        // Gives the opening 0.6 seconds of host time before the controller is looked up and any
        // test taps the popup.
        Host.StepSeconds(0.6f);
        Controller = Popup.GetComponentInChildren<CheatsController>(true)!;
    }

    public void Close()
    {
        Host.TapOn(Popup._closeButton!);
        Host.StepSeconds(0.6f);
    }

    public CheatsManager Manager => Shell.Hub.cheatsManager!;

    /// <summary>
    /// Single makes this throw when the popup has no section of the type, or more than one, instead
    /// of returning a doubtful match.
    /// </summary>
    public T Section<T>() where T : CheatsUISection => Controller.sections.OfType<T>().Single();

    /// <summary>Chooses a section in the dropdown as a person does: open the list, tap the item.</summary>
    public void Choose<T>() where T : CheatsUISection
    {
        var index = Controller.sections.IndexOf(Section<T>());
        var dropdown = Controller.sectionsDropdown!;
        Host.TapOn(dropdown);
        Host.Step();
        // The colon ends the number: for index 1 the prefix is "Item 1:", which does not match an
        // item named "Item 10:". The items are searched for after a frame has passed since the tap
        // on the dropdown.
        var items = SceneObject.FindAll<Image>().Where(i => i.gameObject.name.StartsWith("Item " + index + ":", StringComparison.Ordinal)).ToList();
        Host.TapOn(items.Single());
        Host.Step();
    }

    /// <summary>The rows now shown under a list's content (rows being removed no longer count).</summary>
    public static List<T> Rows<T>(Transform content) where T : Component
    {
        var rows = new List<T>();
        for (int i = 0; i < content.childCount; i++)
        {
            var c = content.GetChild(i).gameObject;
            // Inactive children, destroyed ones and children without a T on their own object are
            // skipped; the rest keep their order in the hierarchy.
            if (c.activeSelf && !c.IsDestroyed && c.GetComponent<T>() is { } t) rows.Add(t);
        }
        return rows;
    }

    /// <summary>
    /// Pads the number to twelve decimal digits in the last group, so G(10) ends in 000000000010
    /// and differs from G(1).
    /// </summary>
    static Guid G(int n) => Guid.Parse($"7a000000-0000-4000-8000-{n:000000000000}");

    /// <summary>
    /// The default is passed as text whatever the type is, for example "0.5" for a float or "True"
    /// for a boolean.
    /// </summary>
    public static VariableBase Def(Guid id, string collection, string name, TypeData type, string def, string description = "") => new()
    {
        idVariable = id.ToString("D"),
        nameCollection = collection,
        nameVariable = name,
        idType = type,
        defaultValue = def,
        description = description,
        owner = VarOwner.SaveManagerGUI,
    };

    public static SaveController Definitions(params VariableBase[] extra)
    {
        var c = DataAsset.Create<SaveController>("CollectionsNew");
        c.Variables.AddRange([
            Def(Guid.Parse("5d3e6f42-55fe-49cd-adf5-d9aa6887a8af"), "System", "Level", TypeData.Int, "0", "The player's level"),
            Def(Coins, "Economy", "Coins", TypeData.Int, "100", "Coins in the purse"),
            Def(Ratio, "Economy", "Ratio", TypeData.Float, "0.5", "Share of eggs that hatch"),
            Def(Rate, "Economy", "Rate", TypeData.Double, "1.25", "Coins per second"),
            Def(Nick, "Economy", "Nick", TypeData.String, "Hen", "The farm's name"),
            Def(Gems, "Economy", "Gems", TypeData.Int, "0", "Gems in the purse"),
            Def(Music, "Flags", "Music", TypeData.Bool, "True", "Music is on"),
            Def(Tutorial, "Flags", "TutorialDone", TypeData.Bool, "False", "The tutorial is finished"),
            Def(Barn, "Flags", "Barn", TypeData.Null, "{\"hens\":0}", "The barn, as a record"),
            Def(Started, "Dates", "Started", TypeData.DateTime, "2021-03-07 09:05:30.2500000", "First launch"),
            Def(BestRun, "Dates", "Record", TypeData.DateTime, "2020-01-01 00:00:00.0000000", "Best run"),
        ]);
        // Extras come after the built-in variables, and before the collections are derived from
        // the names. An extra in "Economy" joins that collection, while one with a new name adds a
        // collection after "Dates".
        c.Variables.AddRange(extra);
        foreach (var name in c.Variables.Select(v => v.nameCollection).Distinct())
            c.Collections.Collections.Add(new Collection { nameCollection = name });
        return c;
    }

    public void Dispose() => Host.Dispose();
}

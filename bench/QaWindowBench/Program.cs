/*
 * Opens the showcase scene in a window, drives its cheats popup by a script of timed steps, and
 * either saves a screenshot or prints frame times. The top-level statements pick Shots or
 * FrameBench; both go through Driven.Run, which owns the temporary data folder and the game loop
 * and returns the host's exit code. Each passes a callback that puts a Script on a driver object.
 * The steps, many of them through Ui2, look things up in the running scene, so their frame numbers
 * must leave the popup and its rows time to appear.
 */
using System.Diagnostics;
using System.Globalization;
using Engine;
using Engine.Desktop;
using Lexary;
using Quorvik;
using Quorvik.CentrilizedManager;
using Quorvik.ZephFramework;
using ZephFramework.Cheats;
using TypeData = Quorvik.ZephFramework.PersistentTypeData.TypeData;

// The cheats popup in the window, over the showcase.
//   Frame times of the save-variable editor on a store of 2,000 variables (20 collections of 100): the popup is
//   opened, a collection listed, the filter typed letter by letter and the list dragged up and down; frames are
//   uncapped and timed on the game's thread, after a warm-up. Run under a display:
//     xvfb-run -a -s "-screen 0 1280x1024x24" dotnet run -c Release --project bench/QaWindowBench
//   Screenshots of each section (real data: the program's save definitions and written values):
//     xvfb-run -a -s "-screen 0 1280x1024x24" dotnet run -c Release --project bench/QaWindowBench -- shot NAME FILE [LANGUAGE]
//   NAME: vars, economy, dates, filter, picker, cheats, cheat, snapshots, snapshot-edit, warning.
AppStart.InstallCulture();
if (!DesktopHost.HasDisplay()) { Console.Error.WriteLine("The QA window benchmark needs a display (xvfb-run -a ...)."); return 3; }
// A shot without a file name falls through to the frame benchmark.
if (args.Length >= 3 && args[0] == "shot") return Shots.Run(args[1], Path.GetFullPath(args[2]), args.Length > 3 ? args[3] : "en");
return FrameBench.Run(baseline: args.Contains("--baseline"));

/// <summary>A scene that is the showcase plus a driver that plays a script of steps, one a frame or after a pause.</summary>
static class Driven
{
    /// <summary>
    /// addDriver is called as the scene is built, after the showcase, with a new object to put
    /// components on. A null definitions keeps the save definitions already in place.
    /// </summary>
    public static int Run(Action<SceneObject> addDriver, int frames, string? screenshot, Func<SaveController>? definitions = null)
    {
        var dir = Path.Combine(Path.GetTempPath(), "flock-qabench-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            // Declared inside the try, so the loop is disposed before the finally block deletes
            // its data folder.
            using var loop = new GameLoop(new GameLoopOptions { Seed = 1, DataPath = dir });
            loop.Scenes.SetBuildList([new SceneDefinition("QaShowcase", scene =>
            {
                if (definitions is not null) SaveManager.scritableSaveController = definitions();
                // The snapshot store is on for a tester who has redeemed the QA code.
                Prefs.SetString(CheatsManager.CheatUsesKey, Json.Serialize(new Dictionary<string, int> { [QaSettings.AccessKey] = 1 }));
                ShowcaseScene.Build(scene);
                addDriver(new SceneObject("QaDriver"));
            })]);
            SceneManager.LoadScene("QaShowcase");
            return DesktopHost.Run(loop, new DesktopOptions { Frames = frames, ScreenshotPath = screenshot });
        }
        finally
        {
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }
}

/// <summary>Plays its steps in order: each runs once its frame has come.</summary>
sealed class Script : Component
{
    public readonly List<(int frame, Action act)> steps = new();
    int frame, next;

    public Script At(int f, Action a) { steps.Add((f, a)); return this; }

    protected override void OnFrame()
    {
        // Steps run by their frame, those of one frame in the order they were added.
        if (frame == 0)
        {
            // OrderBy is stable and List.Sort is not, which is what keeps steps of one frame in
            // order. The sort happens once, so a step added later waits behind those already
            // listed.
            var ordered = steps.OrderBy(x => x.frame).ToList();
            steps.Clear();
            steps.AddRange(ordered);
        }
        frame++;
        while (next < steps.Count && steps[next].frame <= frame)
        {
            // A failing step is logged by its place in the sorted list, from 0, and the script
            // goes on; next moves either way, so the step is not retried.
            try { steps[next].act(); }
            catch (Exception e) { Console.Error.WriteLine("Step " + next + ": " + e); }
            next++;
        }
    }
}

static class Ui2
{
    public static ModalWithClosePopup OpenPopup()
    {
        var nav = Zeph.PopUp!;
        var p = nav.GetPopup<ModalWithClosePopup>("CheatsPopup")!;
        // Closing the popup has to take it off the navigator again, so the close action is set
        // before the push.
        p.SetonClose(nav.PopNavigationItem);
        nav.PushNavigationItem(p);
        return p;
    }

    public static CheatsController Controller => SceneObject.FindFirst<CheatsController>()!;

    /// <summary>
    /// Selects by writing the section's index to the dropdown, whose options must therefore stand
    /// in the order of sections. Single throws when the section is missing or doubled, which Script
    /// logs.
    /// </summary>
    public static void Choose<T>() where T : CheatsUISection
    {
        var c = Controller;
        c.sectionsDropdown!.value = c.sections.IndexOf(c.sections.OfType<T>().Single());
    }

    public static T Section<T>() where T : CheatsUISection => Controller.sections.OfType<T>().Single();

    public static void OpenCollection(string name)
    {
        var s = Section<GodModeVarsCheatsUISection>();
        // The collection is passed by index, and the name must match exactly: an unknown one gives
        // -1.
        s.OnOpenCollection(s.Collections.FindIndex(c => c.nameCollection == name));
    }
}

static class Shots
{
    /// <summary>
    /// The popup opens at frame 3, the section is chosen at 30 and rows are used from 32 on;
    /// running to frame 60 leaves time for the last change to show. A name with no case below shows
    /// the popup as it opened.
    /// </summary>
    public static int Run(string name, string file, string language)
    {
        return Driven.Run(o =>
        {
            var s = o.AddComponent<Script>();
            s.At(3, () =>
            {
                Localization.Instance?.SelectLanguage(language);
                WriteValues();
                Ui2.OpenPopup();
            });
            // Shares the snapshots steps: the edit is queued for frame 36, after the row is
            // clicked at 33, and name is changed so that the switch takes that case.
            if (name == "snapshot-edit")
            {
                name = "snapshots";
                s.At(36, () => SceneObject.FindAll<SnapshotUIElement>()[1].OnEdit());
            }
            switch (name)
            {
                case "vars": s.At(30, Ui2.Choose<GodModeVarsCheatsUISection>); break;
                case "economy":
                    s.At(30, Ui2.Choose<GodModeVarsCheatsUISection>);
                    s.At(32, () => Ui2.OpenCollection("User"));
                    s.At(34, () =>
                    {
                        // The rows are there to find only after the collection was opened at frame
                        // 32.
                        var rows = SceneObject.FindAll<VariableUIElement>();
                        var name = rows.First(r => r.varType == TypeData.String);
                        name.GetComponentsInChildren<InputField>()[0].text = "Marta the farmer";
                        rows.First(r => r.varType == TypeData.Int).OnClickOption();
                    });
                    break;
                case "dates":
                    s.At(30, Ui2.Choose<GodModeVarsCheatsUISection>);
                    s.At(32, () => Ui2.OpenCollection("User"));
                    s.At(34, () => SceneObject.FindAll<VariableUIElement>().First(r => r.varType == TypeData.DateTime).OnClickOption());
                    break;
                case "filter":
                    s.At(30, Ui2.Choose<GodModeVarsCheatsUISection>);
                    s.At(32, () => Ui2.Section<GodModeVarsCheatsUISection>().filterText!.text = "i");
                    break;
                case "picker":
                    s.At(30, Ui2.Choose<GodModeVarsCheatsUISection>);
                    s.At(32, () => Ui2.OpenCollection("User"));
                    s.At(34, () => SceneObject.FindAll<VariableUIElement>().First(r => r.varType == TypeData.DateTime).onClickDate());
                    break;
                case "cheats": s.At(30, Ui2.Choose<GodModeMethodsCheatsUISection>); break;
                case "cheat":
                    s.At(30, Ui2.Choose<GodModeMethodsCheatsUISection>);
                    s.At(32, () => Ui2.Section<GodModeMethodsCheatsUISection>().OnOpenClass(1));
                    s.At(34, () => SceneObject.FindAll<MethodUIElement>().Last().OnClickOption());
                    break;
                case "snapshots":
                    // Frame 2 comes before WriteValues at frame 3. The first snapshot is taken
                    // with Days at its earlier value and the next three with 42; WriteValues then
                    // writes 41, so the live value differs from those three.
                    s.steps.Insert(0, (2, () =>
                    {
                        var m = Zeph.CheatsManager!;
                        m.MakeSnapshot(CheatsManager.SnapShotDB.TypeSH.time);
                        SaveManager.GetPersistentVariableBase("User", "Days")!.Value = "42";
                        m.MakeSnapshot(CheatsManager.SnapShotDB.TypeSH.demand);
                        var up = m.MakeSnapshot(CheatsManager.SnapShotDB.TypeSH.time)!;
                        up.idServer = 12; up.important = true; up.description = "Before the barn upgrade";
                        m.MakeSnapshot(CheatsManager.SnapShotDB.TypeSH.trigger)!.name = "Present";
                        CheatsManager.SaveDB();
                    }));
                    s.At(30, Ui2.Choose<SnapshotCheatsUISection>);
                    s.At(33, () => SceneObject.FindAll<SnapshotUIElement>()[1].OnClickOption());
                    break;
                case "warning":
                    s.At(30, () =>
                    {
                        // The warning may be inactive until it is shown, so the search includes
                        // inactive objects.
                        var w = SceneObject.FindFirst<WarningLogic>(includeInactive: true)!;
                        w.SetTexts("The snapshot 12 already exist with the name Snapshot-0-3", "Ok", "");
                        w.ShowWarning();
                    });
                    break;
            }
        }, 60, file);
    }

    // What a tester finds on a device that has played a while.
    static void WriteValues()
    {
        void Set(string collection, string variable, string value)
        {
            // A variable that the save definitions lack is skipped without an error.
            if (SaveManager.GetPersistentVariableBase(collection, variable) is { } v) v.Value = value;
        }
        Set("System", "Level", "12");
        Set("User", "Name", "Marta");
        Set("User", "Date", "2021-03-07 09:05:30.2500000");
        Set("User", "Days", "41");
        Set("Tutorial", "FinishedTuto", "True");
        Set("Quests", "TotalQuestsFinished", "7");
    }
}

static class FrameBench
{
    const int Collections = 20, PerCollection = 100, Warm = 120;

    /// <summary>With <paramref name="baseline"/> the popup stays closed: the showcase alone, as the figure to compare with.</summary>
    public static int Run(bool baseline)
    {
        var times = new List<double>();
        var sw = new Stopwatch();
        int frames = 0;
        var letters = "Var1";
        int code = Driven.Run(o =>
        {
            var s = o.AddComponent<Script>();
            s.At(2, () => { Time.targetFrameRate = 0; if (!baseline) Ui2.OpenPopup(); });
            // The baseline skips the popup steps but still needs the clock, and runs with the same
            // definitions.
            if (baseline) goto clock;
            s.At(20, Ui2.Choose<GodModeVarsCheatsUISection>);
            s.At(30, () => Ui2.OpenCollection("Farm03"));
            s.At(60, () => Ui2.Section<GodModeVarsCheatsUISection>().OnReturnButtonClick());
            for (int i = 0; i < letters.Length; i++)
            {
                // The step runs after the loop has ended, when i is 4 and letters[..5] would
                // throw, so it needs its own copy. The texts are V, Va, Var and Var1, at frames 80
                // to 110, before timing starts.
                int k = i;
                s.At(80 + i * 10, () => Ui2.Section<GodModeVarsCheatsUISection>().filterText!.text = letters[..(k + 1)]);
            }
            clock:
            o.AddComponent<FrameClock>().onFrame = () =>
            {
                frames++;
                // This is the time since the previous frame's Restart. The first 120 are dropped,
                // so 720 frames give 600 times. Restart comes before the scrolling below, whose
                // cost then counts in the next time.
                if (frames > Warm) times.Add(sw.Elapsed.TotalMilliseconds);
                sw.Restart();
                // The list follows a finger: dragged a little each frame, back and forth.
                if (frames > 130 && SceneObject.FindFirst<GodModeVarsCheatsUISection>() is { variablesContent: { } content } section)
                {
                    var scroll = content.parent!.gameObject.GetComponent<ScrollRect>()!;
                    // Swings between 0 and 1, the two ends of the list, once in about 126 frames
                    // (2 pi / 0.05), so the timed frames see nearly five swings.
                    scroll.verticalNormalizedPosition = 0.5f + 0.5f * MathF.Sin(frames * 0.05f);
                }
            };
        }, Warm + 600, null, Definitions);
        // A failed run may have left no times, and the figures below need at least one.
        if (code != 0) return code;
        times.Sort();
        // With 600 sorted times p99 is index 594, which leaves five after it.
        double p99 = times[(int)(times.Count * 0.99)], mean = times.Average(), max = times[^1];
        Console.WriteLine((baseline ? "Showcase alone (popup closed)" : "Save-variable editor") + $", {Collections * PerCollection} variables, 540x960, uncapped, {times.Count} frames after {Warm}: " +
                          $"mean {mean:F2} ms, p99 {p99:F2} ms, max {max:F2} ms");
        Console.WriteLine($"CPU: {Cpu()}, {Environment.ProcessorCount} cores, load {Load()}");
        return 0;
    }

    /// <summary>
    /// Builds Farm00 to Farm19 with 100 variables each, plus an empty System collection. The script
    /// opens Farm03 by name, so the two-digit form matters.
    /// </summary>
    static SaveController Definitions()
    {
        var c = DataAsset.Create<SaveController>("CollectionsNew");
        c.Collections.Collections.Add(new Collection { nameCollection = "System" });
        for (int k = 0; k < Collections; k++)
        {
            var col = "Farm" + k.ToString("00", CultureInfo.InvariantCulture);
            c.Collections.Collections.Add(new Collection { nameCollection = col });
            for (int i = 0; i < PerCollection; i++)
            {
                // Cycles through the type values 0 to 5, so each collection mixes them: 0 to 3
                // come 17 times, 4 and 5 come 16 times.
                var type = (TypeData)(i % 6);
                c.Variables.Add(new VariableBase
                {
                    idVariable = Guid.NewGuid().ToString("D"), nameCollection = col, nameVariable = "Var" + i, idType = type,
                    owner = VarOwner.SaveManagerGUI, description = "Variable " + i + " of " + col,
                    defaultValue = type switch { TypeData.Bool => "False", TypeData.DateTime => "2021-03-07 09:05:30.2500000", TypeData.String => "text", _ => "0" },
                });
            }
        }
        return c;
    }

    static string Cpu()
    {
        // The limit of 2 keeps later colons in the name; with no such line the null carries
        // through to the question mark.
        try { return File.ReadLines("/proc/cpuinfo").FirstOrDefault(l => l.StartsWith("model name"))?.Split(':', 2)[1].Trim() ?? "?"; }
        catch (IOException) { return "?"; }
    }

    static string Load()
    {
        try { return string.Join(" ", File.ReadAllText("/proc/loadavg").Split(' ').Take(3)); }
        catch (IOException) { return "?"; }
    }
}

sealed class FrameClock : Component
{
    public Action? onFrame;
    protected override void OnFrame() => onFrame?.Invoke();
}

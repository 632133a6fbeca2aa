using Engine;
using Engine.Testing;
using Microsoft.Extensions.Time.Testing;
using Quorvik;
using Quorvik.ZephFramework;
using static Quorvik.ZephFramework.PersistentTypeData;

namespace Save.Tests.Store;

/// <summary>
/// A fresh engine run with the store not yet started: its own data path (or a given one, for "the next launch
/// on the same device"), definitions made in code, and optional assets in place of the resource loader.
/// The timed save runs on a fake clock (<see cref="Time"/>) unless <c>realTime</c> is asked for.
/// </summary>
sealed class StoreFixture : IDisposable
{
    public TestHost Host { get; }
    public FakeTimeProvider Time { get; } = new(new DateTimeOffset(2026, 3, 1, 10, 0, 0, TimeSpan.Zero));

    public StoreFixture(SharedDataPath? data = null, SaveController? definitions = null, OldSave? oldMapping = null, IEnumerable<SceneDefinition>? scenes = null, bool realTime = false)
    {
        SaveController.TimeProvider = realTime ? TimeProvider.System : Time;
        Host = new TestHost(scenes ?? [new SceneDefinition("Start", _ => { })], dataPath: data?.Path);
        // A shared data path after its first run is the same device launched again; otherwise nothing is stored yet.
        if (data is null || data.Launches++ == 0) Prefs.DeleteAll();
        SaveManager.scritableSaveController = definitions ?? Definitions.Make();
        SaveManager.AssetSource = (path, type) => path == "SaveManager/Collections" ? oldMapping : null;
    }

    public string Document => Prefs.GetString("CollectionN");

    /// <summary>Moves the fake clock on; timers that come due fire on this thread.</summary>
    public void Advance(double milliseconds) => Time.Advance(TimeSpan.FromMilliseconds(milliseconds));

    public void Dispose()
    {
        SaveManager.AssetSource = null;
        Host.Dispose();
        SaveController.TimeProvider = TimeProvider.System;
    }

    /// <summary>Waits (bounded) on the real clock for a condition that a worker thread brings about.</summary>
    public static bool WaitFor(Func<bool> condition, int timeoutMs)
    {
        var sw = System.Diagnostics.Stopwatch.StartNew();
        while (sw.ElapsedMilliseconds < timeoutMs)
        {
            if (condition()) return true;
            Thread.Sleep(10);
        }
        return condition();
    }
}

/// <summary>A data path shared by several runs, removed at the end.</summary>
sealed class SharedDataPath : IDisposable
{
    public string Path { get; } = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "flock-save-" + Guid.NewGuid().ToString("N"));
    public int Launches;
    public SharedDataPath() => Directory.CreateDirectory(Path);
    public void Dispose()
    {
        try { Directory.Delete(Path, true); } catch (IOException) { }
    }
}

/// <summary>The test definitions: the framework's own variables plus a few of every type.</summary>
static class Definitions
{
    public const string TotalQuests = "a3ab1c68-1a0a-4dc3-bf80-6b4d3bc77013";
    public const string Tracked = "55b5d14c-a040-4688-b69f-983cd55e35a8";
    public const string Level = "5d3e6f42-55fe-49cd-adf5-d9aa6887a8af";
    public const string TutIntro = "0b7f3f0e-6a55-4c31-9d7e-1f1f7f9c0a01";
    public const string TutEnd = "0b7f3f0e-6a55-4c31-9d7e-1f1f7f9c0a02";
    public const string Name = "c3ef3f30-2d12-47bb-824d-eb53d1d46b3a";
    public const string Date = "2b193a9e-4e8b-48db-afc0-2e3c5e04a768";
    public const string Days = "3d69df4e-4e87-4b92-b3c0-9a9848945ee3";
    public const string Coins = "9c1d2e3f-0000-4000-8000-000000000001";
    public const string Ratio = "9c1d2e3f-0000-4000-8000-000000000002";
    public const string Rate = "9c1d2e3f-0000-4000-8000-000000000003";
    /// <summary>Written upper-case in the asset: reachable by GUID, never by text.</summary>
    public const string TutorCoinsText = "9C1D2E3F-0000-4000-8000-0000000000AA";

    public static readonly Guid CoinsId = Guid.Parse(Coins);

    public static VariableBase Def(string id, string collection, string name, TypeData type, string def, VarOwner owner = VarOwner.SaveManagerCode) => new()
    {
        idVariable = id,
        nameCollection = collection,
        nameVariable = name,
        idType = type,
        defaultValue = def,
        owner = owner,
    };

    public static SaveController Make(params VariableBase[] extra)
    {
        var c = DataAsset.Create<SaveController>("CollectionsNew");
        c.Variables.AddRange([
            Def(TotalQuests, "Quests", "TotalQuestsFinished", TypeData.Int, "0"),
            Def(Tracked, "Quests", "TrackedQuests", TypeData.Null, ""),
            Def(Level, "System", "Level", TypeData.Int, "0", VarOwner.System),
            Def(TutIntro, "Tutorial", "Triggered_1", TypeData.Bool, "False", VarOwner.Tutorial),
            Def(TutEnd, "Tutorial", "Finished_1", TypeData.Bool, "False", VarOwner.Tutorial),
            Def(Name, "User", "Name", TypeData.String, "", VarOwner.SaveManagerGUI),
            Def(Date, "User", "Date", TypeData.DateTime, "0001-01-01 00:00:00.0000000", VarOwner.SaveManagerGUI),
            Def(Days, "User", "Days", TypeData.Int, "0", VarOwner.SaveManagerGUI),
            Def(Coins, "Economy", "Coins", TypeData.Int, "100"),
            Def(Ratio, "Economy", "Ratio", TypeData.Float, "1.5"),
            Def(Rate, "Economy", "Rate", TypeData.Double, "0.25"),
            Def(TutorCoinsText, "Economy", "TutorCoins", TypeData.Int, "0"),
        ]);
        c.Variables.AddRange(extra);
        foreach (var name in new[] { "Quests", "System", "Tutorial", "User", "Economy", "Empty" })
            c.Collections.Collections.Add(new Collection { nameCollection = name });
        return c;
    }
}

/// <summary>A record value of the kind record variables hold.</summary>
public class TrackedRecord
{
    public int count;
    public string label = "";
}

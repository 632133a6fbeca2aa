using System.Diagnostics;
using System.Text.Json;
using Engine;
using Engine.Testing;
using Platform;
using Quorvik;
using Trelvo.Runtime;
using Xunit;

namespace App.Tests;

/// <summary>
/// The whole program's scenes and assemblies with the framework's database mirror running: a document edited to
/// name a key of any subsystem never changes what that subsystem keeps there, whether it was written yet or not.
/// </summary>
public sealed class CloudMirrorProgramKeysTests
{
    public static TheoryData<string> Keys => new()
    {
        CutUIManager.MaxComboKey,        // the cutting scene's best combo
        CutUIManager.HighscoreKey,
        "HighestScore",                  // the lane runner's record
        "CURRENCY",                      // the crowd run's coins
        "Tutorial_Intro",                // a scene of the build
        "CollectionN",                   // the save store's document
        "GDPR_NonConsent",               // the framework's consent switch
    };

    [Theory]
    [MemberData(nameof(Keys))]
    public void A_record_is_intact_after_edits_that_name_it_before_and_after_it_is_written(string key)
    {
        using var host = new TestHost(BuildList.Scenes);
        host.LoadScene(Quorvik.CentrilizedManager.ShowcaseScene.Name);
        Assert.True(StepUntil(host, () => CloudServicesManager.DatabaseInitialized), "the database never started");
        host.Step(3);

        var hadRecord = Prefs.HasKey(key);
        Edit(host, key, "probe1");
        Assert.Equal(hadRecord, Prefs.HasKey(key));
        Assert.Equal(1, Refusals(host, key));

        var record = key == "CollectionN" ? null : (int?)2;
        if (record is { } r) Prefs.SetInt(key, r);
        var kept = Prefs.Store.StoredText(key);
        Edit(host, key, "probe2");

        Assert.Equal(kept, Prefs.Store.StoredText(key));
        if (record is not null) Assert.Equal(2, Prefs.GetInt(key));
        Assert.Equal(2, Refusals(host, key));
    }

    static void Edit(TestHost host, string key, string probe)
    {
        var cloud = new Dictionary<string, string> { [key] = "0", [probe] = "1" };
        var doc = new Dictionary<string, object> { ["Users"] = new Dictionary<string, object> { [DeviceInfo.UniqueId] = new Dictionary<string, object> { ["Cloud"] = cloud } } };
        File.WriteAllText(CloudDatabase.DocumentPath, JsonSerializer.Serialize(doc));
        Assert.True(StepUntil(host, () => Prefs.GetString(probe) == "1"), "the edit was never mirrored");
    }

    static int Refusals(TestHost host, string key) =>
        host.Warnings.Count(w => w.Message == "The database key \"" + key + "\" names a setting of the program; it is not mirrored.");

    static bool StepUntil(TestHost host, Func<bool> condition)
    {
        var sw = Stopwatch.StartNew();
        while (sw.Elapsed < TimeSpan.FromSeconds(15))
        {
            host.Step();
            if (condition()) return true;
            Thread.Sleep(2);
        }
        return condition();
    }
}

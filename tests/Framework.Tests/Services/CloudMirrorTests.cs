using System.Diagnostics;
using System.Text;
using Engine;
using Platform;
using Quorvik;
using Xunit;

namespace Framework.Tests.Services;

/// <summary>
/// The database mirror as a tester (or anyone who can write the device's node) drives it: by editing the local
/// document while the program runs.
/// </summary>
public sealed class CloudMirrorTests : IDisposable
{
    readonly AnalyticsHost a = new();

    public CloudMirrorTests()
    {
        a.Ready();
        a.Host.Step(3);
    }

    public void Dispose() => a.Dispose();

    static string Document(string cloudMembers) =>
        "{ \"Users\": { \"" + DeviceInfo.UniqueId + "\": { \"Cloud\": { " + cloudMembers + " } } } }";

    static string Member(string key, string value) => System.Text.Json.JsonSerializer.Serialize(key) + ": " + System.Text.Json.JsonSerializer.Serialize(value);

    /// <summary>Writes the document with a probe key beside the members and steps until the probe arrives.</summary>
    void Edit(string members, string probe)
    {
        File.WriteAllText(CloudDatabase.DocumentPath, Document(members + (members.Length > 0 ? ", " : "") + Member(probe, "1")));
        // The probe comes last, so the whole edit has been mirrored once it is there.
        Assert.True(a.StepUntil(() => Prefs.GetString(probe) == "1"), "the edit was never mirrored");
    }

    int RefusalsOf(string key) => a.Host.Warnings.Count(w => w.Message == "The database key \"" + key + "\" names a setting of the program; it is not mirrored.");

    static int Properties(string key) => SdkRecorder.Calls(CloudSdk.Name).Count(c => c.Call == "SetUserProperty" && (string?)c["name"] == key);

    public static TheoryData<string, bool> ProgramKeys => new()
    {
        { "Lexary.SelectedLanguage", true },     // the framework's language choice
        { "RateManager_AppUsageCount", true },   // the rating prompt's counters
        { "NOTIFLOCK", true },
        { "Level", true },                       // a variable of the save definitions
        { "Tutorial", true },                    // a collection of the save definitions
        { "Hub", true },                         // a scene of the build
        { "RandomBlock_7", true },               // the save store's random blocks
        { "SavedDateKey_0", true },              // the named dates
        { "shop_Item_3", true },
        { "Rooster", false },                    // a game key known only once written (an asset's name)
    };

    [Theory]
    [MemberData(nameof(ProgramKeys))]
    public void A_record_the_program_keeps_survives_an_edit_naming_it_before_and_after_it_is_written(string key, bool declared)
    {
        // Named before the program has written anything under it.
        Edit(Member(key, "0"), "probe1");
        if (declared)
        {
            Assert.False(Prefs.HasKey(key));
            Assert.Equal(1, RefusalsOf(key));
        }
        else Assert.Equal("0", Prefs.GetString(key));

        Prefs.SetInt(key, 2);
        var before = RefusalsOf(key);
        Edit(Member(key, "0"), "probe2");
        Edit(Member(key, "5"), "probe3");

        Assert.Equal(2, Prefs.GetInt(key));
        Assert.Equal(before + 2, RefusalsOf(key));   // one warning an edit
        Assert.Equal(declared ? 0 : 1, Properties(key));
    }

    [Fact]
    public void A_key_the_mirror_wrote_is_updated_and_one_it_never_wrote_is_left_alone()
    {
        Prefs.SetString("colour", "the player's own");
        Edit(Member("favourite", "corn") + ", " + Member("colour", "red"), "probe1");
        Edit(Member("favourite", "wheat"), "probe2");

        Assert.Equal("wheat", Prefs.GetString("favourite"));
        Assert.Equal(2, Properties("favourite"));
        Assert.Equal("the player's own", Prefs.GetString("colour"));
        Assert.Equal(1, RefusalsOf("colour"));
    }

    [Fact]
    public void Keys_listed_by_an_older_mirror_can_still_be_updated()
    {
        using var host = new AnalyticsHost(() =>
        {
            Prefs.SetString("favourite", "corn");
            Prefs.SetString(CloudServicesManager.MirroredKeysKey, "[\"favourite\"]");
        });
        host.Ready();
        host.Host.Step(3);
        File.WriteAllText(CloudDatabase.DocumentPath, Document(Member("favourite", "wheat")));
        Assert.True(host.StepUntil(() => Prefs.GetString("favourite") == "wheat"));
        Assert.False(Prefs.HasKey(CloudServicesManager.MirroredKeysKey));
    }

    public static TheoryData<string, string> Oversized => new()
    {
        { "document", "over the limit of " + CloudDatabase.MaxDocumentBytes + "; it is not read." },
        { "value", "is 65537 characters, over the limit of 65536; nothing is mirrored." },
    };

    [Theory]
    [MemberData(nameof(Oversized))]
    public void Oversized_documents_and_values_are_refused_whole_with_one_warning(string what, string warning)
    {
        Edit(Member("kept", "before"), "probe0");
        var calls = SdkRecorder.Count;
        var warnings = a.Host.Warnings.Count();
        string text = what switch
        {
            "document" => Document(Member("kept", "after") + ", " + Member("filler", new string('x', (int)CloudDatabase.MaxDocumentBytes))),
            _ => Document(Member("kept", "after") + ", " + Member("big", new string('x', CloudServicesManager.MaxValueChars + 1))),
        };
        File.WriteAllText(CloudDatabase.DocumentPath, text);
        // The watcher may report one write several times; a second write of the same size and time changes nothing.
        a.StepUntil(() => false, 1500);

        var said = a.Host.Warnings.Skip(warnings).Select(w => w.Message).ToList();
        Assert.Equal("before", Prefs.GetString("kept"));
        Assert.Single(said, w => w.EndsWith(warning, StringComparison.Ordinal));
        Assert.False(Prefs.HasKey("big") || Prefs.HasKey("filler"));
        Assert.Equal(calls, SdkRecorder.Count);
    }

    [Fact]
    public void A_refused_key_is_logged_on_one_line_and_cut_short()
    {
        Edit(Member("Lexary.\r\n[Error] forged line", "1") + ", " + Member("Lexary." + new string('k', 5000), "1"), "probe");
        Assert.Equal(1, RefusalsOf("Lexary.\\u000d\\u000a[Error] forged line"));
        Assert.DoesNotContain(a.Host.Logs, e => e.Message.Contains('\n') && e.Message.Contains("forged"));
        Assert.Contains(a.Host.Warnings, w => w.Message.Contains("… (5007 characters)") && w.Message.Length < 200);
    }

    [Fact]
    public void A_document_of_100k_keys_is_mirrored_whole_without_a_frame_waiting_more_than_a_few_milliseconds()
    {
        const int Keys = 100_000;
        const string Digits = "0123456789abcdefghijklmnopqrstuvwxyzABCDEFGHIJKLMNOPQRSTUVWXYZ";
        string KeyOf(int i) => "k" + Digits[i % 62] + Digits[i / 62 % 62] + Digits[i / 3844];
        var b = new StringBuilder(Document("").Length + Keys * 10);
        for (int i = 0; i < Keys; i++) b.Append(i == 0 ? "" : ",").Append('"').Append(KeyOf(i)).Append("\":\"\"");
        var doc = Document(b.ToString()).Replace(" ", "");
        Assert.True(doc.Length <= CloudDatabase.MaxDocumentBytes, doc.Length + " characters");
        File.WriteAllText(CloudDatabase.DocumentPath, doc);

        var longest = TimeSpan.Zero;
        var all = Stopwatch.StartNew();
        int frames = 0, slow = 0, firstFrame = 0; double firstAt = -1;
        while (Prefs.GetString(KeyOf(Keys - 1), "?") != "" && all.Elapsed < TimeSpan.FromSeconds(120))
        {
            var frame = Stopwatch.StartNew();
            a.Host.Step();
            frames++;
            if (frame.Elapsed > longest) longest = frame.Elapsed;
            if (frame.Elapsed > TimeSpan.FromMilliseconds(10)) slow++;
            if (firstAt < 0 && Prefs.HasKey(KeyOf(0))) { firstAt = all.Elapsed.TotalSeconds; firstFrame = frames; }
        }
        all.Stop();

        Assert.Equal(Keys, Enumerable.Range(0, Keys).Count(i => Prefs.GetString(KeyOf(i), "?") == ""));
        // A frame writes for 2 ms at most; the rest of a long frame is the machine (other processes, a collection of
        // the young objects), which on a loaded machine can pass 100 ms now and then. One stall of reading or writing
        // the whole document lasts seconds, so the bounds leave the machine room and still catch it.
        Assert.True(longest < TimeSpan.FromMilliseconds(1000), $"the longest frame took {longest.TotalMilliseconds:F1} ms");
        Assert.True(slow <= frames / 50, $"{slow} of {frames} frames took over 10 ms");
        Console.WriteLine($"100k keys: {all.Elapsed.TotalSeconds:F1} s over {frames} frames, {slow} over 10 ms, longest {longest.TotalMilliseconds:F1} ms; first key at {firstAt:F2} s frame {firstFrame}");
    }
}

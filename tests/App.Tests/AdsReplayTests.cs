using Microsoft.Data.Sqlite;
using Xunit;

namespace App.Tests;

/// <summary>The program itself, fed recorded taps: the showcase's ads page pays a rewarded video watched to its end.</summary>
public class AdsReplayTests
{
    // Portrait window pixels, origin at the bottom left: the header's gem button (beside the quests one), "Watch a video", then "Collect".
    const string Replay = """
        20 down 83 880
        21 up 83 880
        80 down 270 495
        81 up 270 495
        260 down 270 350
        261 up 270 350
        """;

    [Fact]
    public void A_replayed_tap_watches_a_rewarded_video_to_its_end_and_the_gems_are_saved()
    {
        var data = ProgramRunner.TempDir("ads");
        var file = Path.Combine(Path.GetTempPath(), "flock-ads-" + Guid.NewGuid().ToString("N") + ".replay");
        try
        {
            File.WriteAllText(file, Replay);
            var (code, stdout, stderr) = ProgramRunner.Run(data, false, "--headless", "--scene", "Showcase", "--frames", "300", "--replay", file);
            Assert.True(code == 0, stdout + stderr);

            var calls = File.ReadAllLines(Path.Combine(data, "sdk-calls.jsonl"));
            Assert.Contains(calls, l => l.Contains("\"ShowRewardedVideo\"") && l.Contains("ShowcaseGems"));
            Assert.Contains(calls, l => l.Contains("\"AdPlacement_Video\"") && l.Contains("\"Completed\""));
            Assert.Contains("{\"value\":\"10\",\"IdVariable\":\"c01a5e00-7e1d-4b0a-8f3c-2d9e00000002\"}", SavedDocument(data));
        }
        finally
        {
            ProgramRunner.Delete(data);
            ProgramRunner.Delete(file);
        }
    }

    static string SavedDocument(string data)
    {
        using var c = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = Path.Combine(data, "prefs.db"), Pooling = false, Mode = SqliteOpenMode.ReadOnly }.ToString());
        c.Open();
        using var cmd = c.CreateCommand();
        cmd.CommandText = "SELECT value FROM prefs WHERE key = 'CollectionN';";
        return cmd.ExecuteScalar() as string ?? "";
    }
}

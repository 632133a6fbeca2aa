/*
 * Runs the child in its "redeem" mode, kills it as soon as it prints "REDEEMED" and reads the save
 * document straight from the database. The child completes one quest with a progress of 5 and then
 * sleeps in a loop, so only the kill ends it. StoredRecord opens the database after the process
 * has exited and picks one variable's text by its GUID.
 */
using System.Diagnostics;
using System.Reflection;
using System.Text.Json;
using Microsoft.Data.Sqlite;
using Xunit;

namespace Durability.Tests;

/// <summary>
/// A quest is completed and redeemed, and the program is killed (SIGKILL) the moment it says so, well inside
/// the save store's 3 s wait: the stored record must already hold the redeemed quest and its progress.
/// </summary>
public class QuestRedeemTests
{
    [Fact]
    public async Task A_kill_right_after_a_redeem_keeps_the_redeemed_quest()
    {
        var dll = typeof(ChildRun).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>().Single(a => a.Key == "DurabilityChildPath").Value!;
        var dataDir = Path.Combine(Path.GetTempPath(), "flock-redeem-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dataDir);
        var start = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(dll);
        start.ArgumentList.Add(dataDir);
        start.ArgumentList.Add("redeem");
        using var child = Process.Start(start)!;
        child.ErrorDataReceived += (_, _) => { };
        child.BeginErrorReadLine();
        try
        {
            // ReadLine blocks, so it runs on a pool thread and the 60 s limit can still apply. The
            // result is false if the output ends without the word.
            var said = await Task.Run(() =>
            {
                while (child.StandardOutput.ReadLine() is { } line)
                    if (line == "REDEEMED") return true;
                return false;
            }).WaitAsync(TimeSpan.FromSeconds(60));
            Assert.True(said, "the child ended before it redeemed");
            // Nothing may be put before the kill that takes time: a timed save could then run and
            // hide a redeem that didn't save by itself.
            child.Kill();
            await child.WaitForExitAsync();

            var record = StoredRecord(Path.Combine(dataDir, "prefs.db"), "55b5d14c-a040-4688-b69f-983cd55e35a8");
            // Compared as exact text, so a change in field names or field order fails here too.
            Assert.Equal(
                "{\"activeQuests\":[{\"questId\":{\"id\":1},\"progressOnStart\":0,\"isRedeemed\":true}]," +
                "\"allQuests\":[{\"questId\":{\"id\":1},\"allTimeProgress\":5}]}",
                record);
            // The count of finished quests, 1 after this one, must have been saved along with the
            // quest record.
            Assert.Equal("1", StoredRecord(Path.Combine(dataDir, "prefs.db"), "a3ab1c68-1a0a-4dc3-bf80-6b4d3bc77013"));
        }
        finally
        {
            // After a failed wait the child is still running, and it has to go before its folder
            // does.
            if (!child.HasExited) child.Kill();
            try { Directory.Delete(dataDir, true); } catch (IOException) { }
        }
    }

    /// <summary>The value text of one variable in the stored save document, or null.</summary>
    static string? StoredRecord(string db, string guid)
    {
        using var c = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = db, Pooling = false }.ToString());
        c.Open();
        using var read = c.CreateCommand();
        read.CommandText = "SELECT value FROM prefs WHERE key = 'CollectionN';";
        // Null stands for a missing document as well as, below, a GUID that isn't in it; either
        // one fails the caller's comparison.
        if (read.ExecuteScalar() is not string text) return null;
        using var json = JsonDocument.Parse(text);
        foreach (var e in json.RootElement.EnumerateArray())
            if (e.GetProperty("IdVariable").GetString() == guid) return e.GetProperty("value").GetString();
        return null;
    }
}

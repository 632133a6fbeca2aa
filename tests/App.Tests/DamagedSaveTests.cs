/*
 * Writes a save whose `CollectionN` document holds two values that cannot be read as their types
 * and one that can, then starts the real program on that folder as a separate process. The exit
 * code, the log and the reopened store are checked in turn, so the program must survive, report
 * and preserve.
 */
using Engine;
using Xunit;

namespace App.Tests;

public class DamagedSaveTests
{
    const string FinishedTutorial = "91e28a3b-9a88-47c6-8d8c-975327751534", Level = "5d3e6f42-55fe-49cd-adf5-d9aa6887a8af", Days = "3d69df4e-4e87-4b92-b3c0-9a9848945ee3";

    [Fact]
    public void The_program_starts_on_a_save_with_damaged_values_keeps_them_aside_and_names_only_the_variables()
    {
        var data = ProgramRunner.TempDir("damaged");
        Directory.CreateDirectory(data);
        try
        {
            var document = "[{\"value\":\"maybe\",\"IdVariable\":\"" + FinishedTutorial + "\"},{\"value\":\"a lot\",\"IdVariable\":\"" + Level + "\"}," +
                "{\"value\":\"4\",\"IdVariable\":\"" + Days + "\"}]";
            // The block ends before the program starts, so this store is disposed by the time the
            // other process opens the folder.
            using (var store = new PrefsStore(data))
            {
                store.SetString("CollectionN", document);
                store.Save();
            }
            var (code, stdout, stderr) = ProgramRunner.Run(data, false, "--scene", "ShellSplash", "--headless", "--frames", "90");
            Assert.True(code == 0, stderr);
            // Joined so that the checks hold whichever stream a message goes to.
            var log = stdout + stderr;
            Assert.Contains("The stored value of Tutorial:FinishedTuto (" + FinishedTutorial + ") does not read as Bool; it reads its default", log);
            Assert.Contains("The stored value of System:Level (" + Level + ") does not read as Int; it reads its default", log);
            Assert.DoesNotContain("maybe", log);
            Assert.DoesNotContain("a lot", log);
            using var after = new PrefsStore(data);
            var kept = Assert.Single(after.Keys, k => k.StartsWith("CollectionN_Unreadable_", StringComparison.Ordinal));
            // The copy set aside is the whole document, the readable "4" included.
            Assert.Equal(document, after.GetString(kept));
            Assert.Contains("{\"value\":\"4\",\"IdVariable\":\"" + Days + "\"}", after.GetString("CollectionN"));
        }
        finally { ProgramRunner.Delete(data); }
    }
}

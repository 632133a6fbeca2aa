using System.Diagnostics;
using Engine;
using Engine.Testing;
using Quorvik.ZephFramework;
using Xunit;

namespace App.Tests;

/// <summary>
/// The program is killed the moment its coop shop says "bought": the purchase (coins taken, item owned, the position
/// sold) must be in its data folder, although the store's timed save would only have written it seconds later.
/// </summary>
public class StoreKillTests
{
    const string Coins = "c01a5e00-7e1d-4b0a-8f3c-2d9e00000001";

    [Fact]
    public void A_purchase_survives_a_kill_right_after_the_screen_says_bought()
    {
        var dir = ProgramRunner.TempDir("store-kill");
        var replay = ProgramRunner.TempDir("store-kill-replay") + ".txt";
        // In screen pixels of the 540x960 window: "More", the shop's button, "+100 coins", then the first item's buy button.
        File.WriteAllLines(replay, ["10 down 70 917", "11 up 70 917", "20 down 460 827", "21 up 460 827",
            "30 down 150 80", "31 up 150 80", "40 down 447 607", "41 up 447 607"]);
        try
        {
            var info = ProgramRunner.Info(dir, false, ["--headless", "--scene", "Showcase", "--replay", replay]);
            using var p = Process.Start(info)!;
            p.StandardOutput.ReadToEndAsync();
            string? said = null;
            var watch = Stopwatch.StartNew();
            while (watch.Elapsed < TimeSpan.FromSeconds(60) && p.StandardError.ReadLine() is { } line)
                if (line.Contains("Coop shop: bought ", StringComparison.Ordinal)) { said = line; break; }
            p.Kill(entireProcessTree: true);
            p.WaitForExit(10_000);
            Assert.NotNull(said);
            var cost = int.Parse(said![(said.LastIndexOf(' ') + 1)..]);

            using var host = new TestHost(dataPath: dir);
            Assert.Equal(100 - cost, SaveManager.GetPersistentVariable(Guid.Parse(Coins), 0));
            var owned = Enumerable.Range(1, 6).Sum(i => SaveManager.GetPersistentVariable(Guid.Parse($"e1c0a001-51a7-4c2e-9d10-6a1f{i:D8}"), 0));
            Assert.Equal(1, owned);
            Assert.Contains("\"tierUnlocked\":true", Prefs.GetString("1_Item_0", ""));
        }
        finally
        {
            ProgramRunner.Delete(dir);
            ProgramRunner.Delete(replay);
        }
    }
}

using System.Diagnostics;
using Engine;
using Quorvik.ZephFramework;

namespace DurabilityChild;

/// <summary>
/// Writes like a player's session, as fast as a test can check it: a save-store variable every 200 ms (three
/// Int variables in turn, each a rising count) and preference values in a loop between them (four keys in turn,
/// a rising count). Each write is acknowledged on standard output once its call has returned:
/// "S seq timestamp" for the store (timestamp: <see cref="Stopwatch.GetTimestamp"/>, the machine's monotonic
/// clock, shared with the parent), "P n" for the preferences (every value up to n is written).
/// Arguments: data folder, then "kill" (write until killed) or "quit MS" (quit normally after MS milliseconds,
/// right after a store write, and print "QUIT").
/// </summary>
public static class Program
{
    public static readonly string[] Variables = ["Quests:TotalQuestsFinished", "System:Level", "User:Days"];
    public const string PrefKey = "durability.pref.";
    public const int PrefKeys = 4;

    public static int Main(string[] args)
    {
        var dataDir = args[0];
        if (args.Length > 1 && args[1] == "redeem") return QuestRedeem.Run(dataDir);
        var quitAfter = args.Length > 2 && args[1] == "quit" ? int.Parse(args[2]) : -1;
        var loop = new GameLoop(new GameLoopOptions { DataPath = dataDir });
        Resources.Root = Path.Combine(AppContext.BaseDirectory, "Resources");
        SaveManager.Initialize();
        var ids = Variables.Select(v => SaveManager.GetPersistentVariableBase(v)!.IdVariable).ToArray();
        var output = Console.Out;
        output.WriteLine("READY");

        var clock = Stopwatch.StartNew();
        long nextStoreWrite = 0, lastAnnounced = 0, lastWritten = 0;
        int seq = 0;
        for (long p = 1; ; p++)
        {
            if (clock.ElapsedMilliseconds >= nextStoreWrite)
            {
                seq++;
                SaveManager.SetPersistentVariable(ids[seq % ids.Length], seq);
                output.WriteLine($"S {seq} {Stopwatch.GetTimestamp()}");
                nextStoreWrite += 200;
                if (quitAfter >= 0 && clock.ElapsedMilliseconds >= quitAfter) break;
            }
            Prefs.SetInt(PrefKey + (p % PrefKeys), (int)p);
            lastWritten = p;
            if (p - lastAnnounced >= 5)
            {
                output.WriteLine($"P {p}");
                lastAnnounced = p;
            }
            Thread.Sleep(1);
        }
        output.WriteLine($"P {lastWritten}");
        // A normal quit, as the program makes one: the quit calls, then the end of the run.
        loop.Quit();
        loop.Dispose();
        output.WriteLine("QUIT");
        return 0;
    }
}

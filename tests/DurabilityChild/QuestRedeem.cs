using Engine;
using Quorvik.Quests;

namespace DurabilityChild;

/// <summary>
/// Completes a quest and redeems it, as a player claiming a reward does, then says "REDEEMED" and keeps running
/// until it is killed. Everything before the redeem is still waiting for the store's timed save when it speaks.
/// </summary>
public static class QuestRedeem
{
    public static int Run(string dataDir)
    {
        var loop = new GameLoop(new GameLoopOptions { DataPath = dataDir });
        Resources.Root = Path.Combine(AppContext.BaseDirectory, "Resources");
        QuestManager? manager = null;
        loop.Scenes.SetBuildList([new SceneDefinition("Quests", _ => manager = new SceneObject("Quests").AddComponent<QuestManager>())]);
        SceneManager.LoadScene("Quests");
        loop.Step(1f / 30f);
        manager!.StartCustomActiveQuests([Quest.LayEggs]);
        manager.UpdateQuestProgress(Quest.LayEggs, 5);
        manager.FinishActiveQuest(Quest.LayEggs, removeFromActiveQuests: false);
        Console.Out.WriteLine("REDEEMED");
        Console.Out.Flush();
        while (true) Thread.Sleep(50);
    }
}

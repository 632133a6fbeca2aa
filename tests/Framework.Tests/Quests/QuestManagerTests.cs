/*
 * Plays quests through a manager in a live test scene and checks what it announces, what it keeps
 * active and what it saves. QuestScene loads the scene, lets the manager come up, then records its
 * static completion and progress events as text in Said. The tests drive the manager with
 * progress, overrides and redemptions, then compare Said, the active entries or the saved JSON
 * with exact expectations. The events are static, so a scene has to be disposed before the next
 * one is made, or the old handlers would go on listening.
 */
using Engine;
using Engine.Testing;
using Quorvik.Quests;
using Quorvik.ZephFramework;
using Xunit;

namespace Framework.Tests.Quests;

/// <summary>
/// A scene with one quest manager over the program's quest definitions (Data/Quests: five repeatable quests,
/// a milestone and a tutorial quest), and the announcements it makes, in order.
/// </summary>
sealed class QuestScene : IDisposable
{
    public readonly TestHost Host;
    public readonly QuestManager Manager;
    /// <summary>
    /// One line per announcement in the order raised; tests clear it between phases so that each
    /// assertion covers only the calls since.
    /// </summary>
    public readonly List<string> Said = new();

    public QuestScene(string? dataPath = null, int seed = 12345)
    {
        // Filled in by the scene definition's callback, which runs only once the scene is loaded,
        // so it can't be read before LoadScene.
        QuestManager? made = null;
        Host = new TestHost([new SceneDefinition("Quests", _ => made = new SceneObject("Quests").AddComponent<QuestManager>())], seed, dataPath);
        Host.LoadScene("Quests");
        Host.Step();
        Manager = made!;
        // Subscribing after the load and first step keeps anything announced during start-up out
        // of Said.
        QuestManager.OnQuestComplete += Complete;
        QuestManager.OnQuestProgressed += Progressed;
    }

    void Complete(Quest q) => Said.Add("complete " + q.Name);
    void Progressed(Quest q) => Said.Add("progressed " + q.Name);

    /// <summary>
    /// The raw JSON saved under the quest record's key. It suits only a moment when the record
    /// exists, since a missing variable or value is not handled.
    /// </summary>
    public static string Stored => SaveManager.GetPersistentVariableBase(Guid.Parse("55b5d14c-a040-4688-b69f-983cd55e35a8"))!.Value!;

    public void Dispose()
    {
        // Handlers come off before the host goes down, so nothing raised during teardown reaches
        // Said.
        QuestManager.OnQuestComplete -= Complete;
        QuestManager.OnQuestProgressed -= Progressed;
        Host.Dispose();
    }
}

public class QuestManagerTests
{
    // LayEggs has a goal of 5.
    static readonly Quest Eggs = Quest.LayEggs;

    [Fact]
    public void Progress_is_counted_from_activation_and_a_complete_quest_is_announced_on_every_update_until_redeemed()
    {
        using var s = new QuestScene();
        var m = s.Manager;
        m.UpdateQuestProgress(Eggs, 2); // before activation: counted all time only, and not announced
        Assert.Empty(s.Said);

        m.StartCustomActiveQuests([Eggs]);
        // Activation takes the all-time total as the baseline, and progress towards the goal is
        // the total minus it.
        Assert.Equal(2, m.GetActiveQuest(Eggs)!.progressOnStart);
        // The total is now 6, and 6 - 2 = 4 falls short of the goal of 5, so only progress is
        // announced.
        m.UpdateQuestProgress(Eggs, 4);
        Assert.Equal(["progressed LayEggs"], s.Said);
        Assert.False(m.IsActiveQuestComplete(Eggs));

        s.Said.Clear();
        m.UpdateQuestProgress(Eggs, 1); // 5 since activation
        m.UpdateQuestProgress(Eggs, 1); // still complete, not redeemed: counted and announced again
        // Within one update the completion comes before the progress.
        Assert.Equal(["complete LayEggs", "progressed LayEggs", "complete LayEggs", "progressed LayEggs"], s.Said);
        // The counter rises with each completion announcement, so a single quest left unredeemed
        // has counted twice.
        Assert.Equal(2, QuestManager.TotalQuestsFinished);
        Assert.True(m.IsActiveQuestComplete(Eggs));
        Assert.False(m.AreActiveQuestsRedeemed());

        s.Said.Clear();
        // Redeemed but still active: later updates and status checks are silent and leave the
        // finished counter alone.
        m.FinishActiveQuest(Eggs, removeFromActiveQuests: false);
        m.UpdateQuestProgress(Eggs, 3);
        m.CheckActiveQuestsStatus();
        Assert.Empty(s.Said);
        Assert.Equal(2, QuestManager.TotalQuestsFinished);
        Assert.True(m.AreActiveQuestsRedeemed());
        // Progress after redemption still adds to the total: 2 + 4 + 1 + 1 + 3 = 11.
        Assert.Equal(11, m.GetTrackedQuest(Eggs).allTimeProgress);
    }

    [Fact]
    public void A_listener_that_redeems_on_completion_hears_no_progress_after_it()
    {
        using var s = new QuestScene();
        var m = s.Manager;
        m.StartCustomActiveQuests([Eggs]);
        // Removes the quest from the active set while the update that completed it is still
        // running. The scene's own handler was subscribed earlier, so "complete" is already in
        // Said by then.
        void Redeem(Quest q) => m.FinishActiveQuest(q, true);
        QuestManager.OnQuestComplete += Redeem;
        try { m.UpdateQuestProgress(Eggs, 5); }
        finally { QuestManager.OnQuestComplete -= Redeem; }
        Assert.Equal(["complete LayEggs"], s.Said);
        Assert.Empty(m.GetActiveQuests());
        // With nothing active there is nothing left to redeem, so an empty set counts as redeemed.
        Assert.True(m.AreActiveQuestsRedeemed());
    }

    [Fact]
    public void An_override_announces_progress_on_any_quest_and_completion_on_an_active_one()
    {
        using var s = new QuestScene();
        var m = s.Manager;
        // An override replaces the total instead of adding to it, and announces progress even for
        // an inactive quest, where UpdateQuestProgress stays silent. The 7 becomes the baseline
        // when WinRaces starts on the next line.
        m.OverrideQuestProgress(Quest.WinRaces, 7); // not active
        m.StartCustomActiveQuests([Eggs, Quest.WinRaces]);
        m.OverrideQuestProgress(Eggs, 5);
        m.OverrideQuestProgress(Quest.WinRaces, 9); // 2 of 3 since activation
        // An override that completes a quest announces the completion alone, without the progress
        // line that an update adds.
        Assert.Equal(["progressed WinRaces", "complete LayEggs", "progressed WinRaces"], s.Said);
        Assert.Equal(1, QuestManager.TotalQuestsFinished);

        s.Said.Clear();
        m.OverrideQuestProgress(Quest.WinRaces, 10);
        // Both quests are complete and unredeemed here (WinRaces has 10 - 7 = 3 of 3), yet one
        // check announces only LayEggs, which was activated first.
        m.CheckActiveQuestsStatus(); // the first complete one, in activation order
        Assert.Equal(["complete WinRaces", "complete LayEggs"], s.Said);
    }

    [Fact]
    public void Progress_and_the_active_set_are_saved_as_one_record_and_read_back_after_a_restart()
    {
        // A fresh folder per run, shared by both scenes below, so the second finds only what the
        // first one saved.
        var data = Path.Combine(Path.GetTempPath(), "flock-quests-" + Guid.NewGuid().ToString("N"));
        try
        {
            using (var s = new QuestScene(data))
            {
                s.Manager.StartCustomActiveQuests([Eggs]);
                s.Manager.UpdateQuestProgress(Eggs, 5);
                s.Manager.UpdateQuestProgress(Quest.HatchChick, 1);
                s.Host.Quit();
            }
            using (var s = new QuestScene(data))
            {
                // Quests are stored by id alone, and HatchChick is tracked although it was never
                // active.
                Assert.Equal(
                    "{\"activeQuests\":[{\"questId\":{\"id\":1},\"progressOnStart\":0,\"isRedeemed\":false}]," +
                    "\"allQuests\":[{\"questId\":{\"id\":1},\"allTimeProgress\":5},{\"questId\":{\"id\":5},\"allTimeProgress\":1}]}",
                    QuestScene.Stored);
                // The count is already 1 before this scene has made an update of its own.
                Assert.Equal(1, QuestManager.TotalQuestsFinished);
                var active = s.Manager.GetActiveQuest(Eggs)!;
                Assert.True(active.questId == Eggs);
                Assert.Equal("LayEggs", active.questId!.Name); // the name comes back from the declared member
                Assert.True(s.Manager.IsActiveQuestComplete(Eggs));
                s.Manager.UpdateQuestProgress(Eggs, 1);
                Assert.Equal(["complete LayEggs", "progressed LayEggs"], s.Said);
            }
        }
        finally
        {
            // A missing or locked folder raises an IOException; swallowing it keeps cleanup from
            // replacing the test's own result.
            try { Directory.Delete(data, true); } catch (IOException) { }
        }
    }

    [Fact]
    public void A_never_tracked_quest_reads_zero_without_being_saved_until_it_is_started()
    {
        using var s = new QuestScene();
        var m = s.Manager;
        Assert.True(m.AreActiveQuestsRedeemed()); // none active; this first use writes the empty record
        Assert.Equal("{\"activeQuests\":[],\"allQuests\":[]}", QuestScene.Stored);
        // Reading an untracked quest yields a zero entry that isn't added to the record; starting
        // it below is what adds one.
        Assert.Equal(0, m.GetTrackedQuest(Quest.FeedChicks).allTimeProgress);
        Assert.Equal("{\"activeQuests\":[],\"allQuests\":[]}", QuestScene.Stored);
        m.StartCustomActiveQuests([Quest.FeedChicks]);
        Assert.Contains("\"allQuests\":[{\"questId\":{\"id\":4},\"allTimeProgress\":0}]", QuestScene.Stored);
    }

    [Fact]
    public void New_active_quests_keep_the_preserved_entry_and_draw_different_repeatable_quests_for_the_rest()
    {
        using var s = new QuestScene();
        var m = s.Manager;
        m.UpdateQuestProgress(Eggs, 3);
        m.StartCustomActiveQuests([Eggs]);
        // The total reaches 8 against a baseline of 3, exactly the 5 needed.
        m.UpdateQuestProgress(Eggs, 5);
        m.FinishActiveQuest(Eggs, false);

        // Three asked for and one preserved leaves two to draw.
        m.StartNewActiveQuests(3, [Eggs]);
        var active = m.GetActiveQuests();
        Assert.Equal(3, active.Count);
        Assert.True(active[0].questId == Eggs);
        // Starting the quest afresh would have moved the baseline to 8 and cleared the redeemed
        // flag.
        Assert.Equal((3, true), (active[0].progressOnStart, active[0].isRedeemed)); // untouched
        var drawn = active.Skip(1).Select(a => QuestDatabase.GetQuestById(a.questId!)!).ToList();
        Assert.All(drawn, d => Assert.True(d.type == QuestType.Repeatable));
        Assert.NotEqual(drawn[0].questId!.ID, drawn[1].questId!.ID);
        Assert.All(active.Skip(1), a => Assert.False(a.isRedeemed));

        m.StartNewActiveQuests(1, [Quest.GrowFlock, Eggs]); // more preserved than asked: nothing drawn
        // The result follows the order of the preserved list. GrowFlock (id 6) wasn't active
        // before, so it is started as a new, unredeemed entry.
        Assert.Equal([6, 1], m.GetActiveQuests().Select(a => a.questId!.ID));
        Assert.False(m.GetActiveQuest(Quest.GrowFlock)!.isRedeemed);
    }

    [Fact]
    public void The_random_draw_follows_the_seed_takes_only_repeatable_quests_and_stops_when_they_run_out()
    {
        // Each call makes its own scene, so the random sequence begins again from the seed and two
        // calls can be compared.
        List<int> Draw(int seed, int amount)
        {
            using var s = new QuestScene(seed: seed);
            return QuestDatabase.GetRandomQuests(amount).Select(q => q.questId!.ID).ToList();
        }
        Assert.Equal(Draw(7, 3), Draw(7, 3));
        var all = Draw(7, 50);
        // Sorted because the draw order is random. Asking for 50 gives the five repeatable ids
        // once each, so a draw never repeats a quest.
        Assert.Equal([1, 2, 3, 4, 5], all.Order());
        Assert.Empty(Draw(7, 0));
        // A negative amount draws nothing, just like zero.
        Assert.Empty(Draw(7, -2));
    }

    [Fact]
    public void An_active_quest_without_a_definition_is_never_complete()
    {
        using var s = new QuestScene();
        // Id 99 has no definition and therefore no goal to reach, but as an active quest it still
        // has its progress announced.
        var unknown = new Quest(99, "Unknown");
        s.Manager.StartCustomActiveQuests([unknown]);
        s.Manager.UpdateQuestProgress(unknown, 1000);
        Assert.False(s.Manager.IsActiveQuestComplete(unknown));
        Assert.Equal(["progressed Unknown"], s.Said);
        Assert.Equal(0, QuestManager.TotalQuestsFinished);
    }

    [Fact]
    public void Quests_compare_by_class_and_id_whatever_object_holds_them()
    {
        // A separate object read from JSON, so comparing references would fail here.
        var copy = RecordJson.FromJson<Quest>("{\"id\":1}");
        Assert.True(copy == Quest.LayEggs);
        Assert.False(copy != Quest.LayEggs);
        // The cast picks the base class comparison, where a shared id is not enough when the
        // classes differ.
        Assert.False((Ostra_Framework.Enumeration)QuestType.Milestone == Quest.LayEggs); // both id 1
        Assert.False(copy == null);
        Assert.Equal("{\"id\":1}", RecordJson.ToJson(Quest.LayEggs));
    }

    [Fact]
    public void Progress_stops_at_the_top_of_the_range_instead_of_turning_negative()
    {
        var data = new TrackedQuestsData();
        data.SetProgress(Eggs, int.MaxValue - 1);
        // Plain int addition would wrap round to int.MinValue + 3; the total stops at int.MaxValue
        // instead.
        data.IncreaseProgress(Eggs, 5);
        Assert.Equal(int.MaxValue, data.GetQuest(Eggs).allTimeProgress);
    }
}

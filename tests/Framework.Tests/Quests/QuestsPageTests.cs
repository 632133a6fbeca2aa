/*
 * Plays the showcase's quests page as a user would and checks what it shows against the quest data
 * behind it. Open starts a host, loads the showcase, taps the quests tab and hands back the page's
 * parts; the tests then tap rows, buttons and arrows or drag the item carousel. Results are read
 * from the status text, row labels, active quests and saved coins. The page and the status line
 * are reached through static Last references, so they are fetched only after the scene has loaded.
 */
using Engine;
using Engine.Testing;
using Quorvik.CentrilizedManager;
using Quorvik.Inventory;
using Quorvik.Quests;
using Xunit;

namespace Framework.Tests.Quests;

/// <summary>The showcase's quests page, played with taps and swipes.</summary>
public class QuestsPageTests
{
    /// <summary>
    /// Leaves the quests page open and passes ownership of the host to the caller, which must
    /// dispose it. Passing the same dataPath twice lets a second session read what the first one
    /// saved.
    /// </summary>
    static TestHost Open(out QuestsShowcase.Parts page, string? dataPath = null)
    {
        var host = dataPath is null ? new TestHost(ShellFixture.BuildList()) : new TestHost(ShellFixture.BuildList(), dataPath: dataPath);
        host.LoadScene(ShowcaseScene.Name);
        host.Step(2);
        page = QuestsShowcase.Last!;
        host.TapOn(page.Tab);
        host.Step();
        return host;
    }

    static string Status => ShowcaseScene.Last!.Actions.status!.text;

    /// <summary>
    /// Reads the saved amount rather than a label, so a claim counts only once it has reached the
    /// save.
    /// </summary>
    static int Coins => InventoriesRecord.GetItemFromInventoryTypeAndId(eInventoryType.Currency, 0)!.GetUnitsFromSaveManager();

    [Fact]
    public void The_tab_opens_three_random_repeatable_quests_and_the_shell_page_gives_way()
    {
        using var host = Open(out var page);
        Assert.True(page.Page.gameObject.activeSelf);
        Assert.False(ShowcaseScene.Last!.Page.gameObject.activeSelf);
        var active = page.Quests.GetActiveQuests();
        Assert.Equal(3, active.Count);
        Assert.All(active, a => Assert.True(QuestDatabase.GetQuestById(a.questId!)!.type == QuestType.Repeatable));
        Assert.Equal(3, active.Select(a => a.questId!.ID).Distinct().Count());
        // Rows show progress since activation, so new quests start at 0 whatever their goal.
        Assert.All(page.Board.rows, r => Assert.Equal("0 / " + QuestDatabase.GetQuestById(r.quest!)!.goal, r.progress!.text));
        // The same tab works as a toggle: a second tap brings the shell page back.
        host.TapOn(page.Tab);
        Assert.True(ShowcaseScene.Last!.Page.gameObject.activeSelf);
        Assert.False(page.Page.gameObject.activeSelf);
    }

    [Fact]
    public void Playing_a_quest_to_its_goal_announces_it_until_it_is_claimed_and_the_claim_pays_its_reward()
    {
        using var host = Open(out var page);
        var row = page.Board.rows[0];
        var quest = row.quest!;
        var definition = QuestDatabase.GetQuestById(quest)!;
        // Counting from 1 stops one tap short of the goal: a goal of 5 gets four taps and shows "4
        // / 5".
        for (int i = 1; i < definition.goal; i++) host.TapOn(row.button!);
        host.Step();
        Assert.Contains((definition.goal - 1) + " / " + definition.goal, Status);
        Assert.Equal("+1", row.buttonLabel!.text);

        // The tap that reaches the goal turns the same button from adding progress into claiming.
        host.TapOn(row.button!);
        host.Step();
        Assert.StartsWith("Quest complete: ", Status);
        Assert.Equal("Claim", row.buttonLabel.text);
        Assert.True(row.glow!.gameObject.activeSelf);
        Assert.Equal(1, QuestManager.TotalQuestsFinished);

        // Reopening the page tells the unclaimed reward again.
        host.TapOn(page.Tab);
        // Blanked so that the message checked next can only come from reopening the page, not from
        // the completion above.
        ShowcaseScene.Last!.Actions.status!.text = "";
        host.TapOn(page.Tab);
        host.Step();
        Assert.StartsWith("Quest complete: ", Status);

        // The quest is drawn at random and may pay something other than coins; the balance is
        // compared only when it pays soft currency.
        int before = definition.reward == QuestReward.SoftCurrency ? Coins : 0;
        host.TapOn(row.button!);
        host.Step();
        Assert.Equal("Reward claimed: +" + definition.rewardAmount, Status);
        Assert.Equal("Claimed", row.buttonLabel.text);
        Assert.False(row.button!.interactable);
        // A claimed quest stays in the active set, marked redeemed, which is why its row remains
        // and reads "Claimed".
        Assert.True(page.Quests.GetActiveQuest(quest)!.isRedeemed);
        if (definition.reward == QuestReward.SoftCurrency) Assert.Equal(before + definition.rewardAmount, Coins);
    }

    [Fact]
    public void New_quests_come_only_once_every_reward_is_claimed()
    {
        using var host = Open(out var page);
        // ToList takes the ids now; a lazy query would read the active quests again after the tap
        // and compare them with themselves.
        var first = page.Quests.GetActiveQuests().Select(a => a.questId!.ID).ToList();
        host.TapOn(page.NewQuests);
        Assert.Equal(first, page.Quests.GetActiveQuests().Select(a => a.questId!.ID));
        foreach (var row in page.Board.rows)
        {
            var goal = QuestDatabase.GetQuestById(row.quest!)!.goal;
            // Runs goal + 1 times: with a goal of 5, five taps make progress and the sixth claims.
            for (int i = 0; i <= goal; i++) host.TapOn(row.button!); // the last tap claims
        }
        host.Step();
        Assert.True(page.Quests.AreActiveQuestsRedeemed());
        Assert.True(page.NewQuests.interactable);
        host.TapOn(page.NewQuests);
        host.Step();
        Assert.Equal(3, page.Quests.GetActiveQuests().Count);
        Assert.All(page.Quests.GetActiveQuests(), a => Assert.False(a.isRedeemed));
        Assert.Equal("Three new quests are waiting!", Status);
    }

    [Fact]
    public void Progress_shown_on_the_page_comes_back_after_a_restart()
    {
        var data = Path.Combine(Path.GetTempPath(), "flock-questpage-" + Guid.NewGuid().ToString("N"));
        try
        {
            // Declared outside both sessions so the second can check that the same quest returns
            // in the same row.
            int id;
            using (var host = Open(out var page, data))
            {
                id = page.Board.rows[1].quest!.ID;
                host.TapOn(page.Board.rows[1].button!);
                host.Step();
                host.Quit();
            }
            using (var host = Open(out var page, data))
            {
                var row = page.Board.rows[1];
                Assert.Equal(id, row.quest!.ID);
                // The 1 can only come from the first session, as nothing is tapped in this one.
                Assert.StartsWith("1 / ", row.progress!.text);
            }
        }
        finally
        {
            try { Directory.Delete(data, true); } catch (IOException) { }
        }
    }

    [Fact]
    public void The_item_carousel_swipes_through_its_two_pages_and_wraps_with_the_marker_following()
    {
        using var host = Open(out var page);
        var view = page.ShelfViewport.WorldRect();
        // Names on the page in the middle of the viewport, with an empty string for an empty slot.
        // Single throws unless exactly one page lies within 1 unit of the centre, so this also
        // checks that the movement has settled.
        string[] Centre() => page.ShelfPages
            .Single(p => MathF.Abs(p.transform.position.X - view.center.X) < 1f)
            .slots.Select(s => s.item?.objectName ?? "").ToArray();
        // The marker moves by changing parent, so its position is the index of the circle holding
        // it, or -1 if none does.
        int Marker() => Array.IndexOf(page.Circles, page.Marker.parent);

        Assert.Equal(["Straw hat", "Golden egg", "Top hat"], Centre());
        Assert.Equal(0, Marker());
        Assert.True(page.Marker.gameObject.activeSelf);

        void Swipe(float dx)
        {
            host.Drag(view.center.X, view.center.Y, view.center.X + dx, view.center.Y, frames: 8);
            // Gives the released page time to slide into place before Centre measures it.
            host.StepSeconds(0.4f);
        }
        // Dragging left moves on to the next page, and dragging right goes back.
        Swipe(-120);
        Assert.Equal((1, 1), (page.Shelf.mainPage, Marker()));
        Assert.Equal(["Crown", "Corn bag", "Party hat"], Centre());
        Swipe(-120); // past the last page comes the first
        Assert.Equal((0, 0), (page.Shelf.mainPage, Marker()));
        Assert.Equal(["Straw hat", "Golden egg", "Top hat"], Centre());
        Swipe(120); // and before the first, the last
        Assert.Equal((1, 1), (page.Shelf.mainPage, Marker()));
        Assert.Equal(["Crown", "Corn bag", "Party hat"], Centre());

        // The arrow wraps as a swipe does, here from page 1 back to page 0.
        host.TapOn(page.Shelf.rightArrow!);
        host.Step();
        Assert.Equal((0, 0), (page.Shelf.mainPage, Marker()));
        Assert.Equal(["Straw hat", "Golden egg", "Top hat"], Centre());
        Assert.Empty(host.Errors);
    }
}

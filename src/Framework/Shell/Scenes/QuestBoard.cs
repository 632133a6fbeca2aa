/*
 * Shows the active quests as rows, lets the player advance or claim them, and pays the rewards. A
 * press goes from QuestRow.Act to QuestBoard.Act, which changes the QuestManager's state; the
 * manager's static events come back to the board, which writes the status line and marks itself
 * dirty. The next OnFrame then calls Refresh once, and each row redraws itself from the quest
 * record, with QuestIcons painting its picture. A change of language triggers the same redraw. The
 * rows keep no progress of their own, so the record stays the single source of what is shown.
 */
using System.Globalization;
using System.Numerics;
using Engine;
using Lexary;
using Quorvik.Inventory;
using Quorvik.Quests;

namespace Quorvik.CentrilizedManager;

/// <summary>
/// The showcase's quest list: the active quests with their progress since activation, a button on each that does
/// the quest's task once (+1) or, once the quest is complete, claims its reward, and a button for a new set of
/// random quests once every reward is claimed. Completions and progress are told on the status line.
/// </summary>
public sealed class QuestBoard : Component
{
    public const int ActiveCount = 3;

    public QuestManager? manager;
    public List<QuestRow> rows = new();
    public Text? finished, coins, gems, status;
    public Button? newQuests;
    public Image? newQuestsFace, newQuestsShadow;

    bool dirty = true;
    /// <summary>
    /// No language is expected at -1, so the first comparison in OnFrame counts as a change.
    /// </summary>
    int shownLanguage = -1;

    protected override void OnEnabled()
    {
        // Subscribed before the status check at the end of this method, so that completions raised
        // by that check reach this board. The events are static and would keep calling a closed
        // board, which is why OnDisabled removes both handlers.
        QuestManager.OnQuestComplete += Completed;
        QuestManager.OnQuestProgressed += Progressed;
        if (manager is null) return;
        // A set is started only when the list is empty. Claimed quests stay in the list, so
        // reopening the board neither replaces a half-done set nor a fully claimed one.
        if (manager.GetActiveQuests().Count == 0) manager.StartNewActiveQuests(ActiveCount, null);
        dirty = true;
        // A reward left unclaimed is told again each time the list opens.
        manager.CheckActiveQuestsStatus();
    }

    protected override void OnDisabled()
    {
        QuestManager.OnQuestComplete -= Completed;
        QuestManager.OnQuestProgressed -= Progressed;
    }

    /// <summary>The row's button: the quest's task once, or the reward when the quest is complete.</summary>
    public void Act(int row)
    {
        // Rows without a quest are ignored along with bad indexes, since a row's quest is null
        // until Show gives it one.
        if (manager is null || row < 0 || row >= rows.Count || rows[row].quest is not { } quest) return;
        var active = manager.GetActiveQuest(quest);
        // Stops a second press on a claimed quest from paying its reward again.
        if (active is null || active.isRedeemed) return;
        if (manager.IsActiveQuestComplete(quest)) Claim(quest);
        else manager.UpdateQuestProgress(quest, 1);
        dirty = true;
    }

    void Claim(Quest quest)
    {
        var definition = QuestDatabase.GetQuestById(quest);
        // Paid before the redeem, which stores both at once.
        if (definition is not null && Wallet(definition.reward) is { } wallet) wallet.AddPersistent(definition.rewardAmount);
        // The claimed quest stays among the active ones, so its row remains visible in the done
        // state and the set can be tested for being fully redeemed.
        manager!.FinishActiveQuest(quest, removeFromActiveQuests: false);
        Say(Localization.Get("QUEST_CLAIMED_SAY", [RewardText(definition)]));
    }

    public void NewQuests()
    {
        // Repeats the condition that Refresh uses to enable the button, so a call from elsewhere
        // cannot drop unclaimed rewards either.
        if (manager is null || !manager.AreActiveQuestsRedeemed()) return;
        manager.StartNewActiveQuests(ActiveCount, null);
        Say(Localization.Get("QUESTS_NEW_SAY"));
        dirty = true;
    }

    void Completed(Quest quest)
    {
        Say(Localization.Get("QUEST_COMPLETE_SAY", [Title(QuestDatabase.GetQuestById(quest))]));
        // Rows learn their quest in Show, so a completion told before the first refresh finds no
        // row to pulse.
        foreach (var row in rows) if (row.quest == quest) row.Celebrate();
        dirty = true;
    }

    void Progressed(Quest quest)
    {
        dirty = true;
        // The completion just told stays on the line.
        if (manager is null || manager.IsActiveQuestComplete(quest) || manager.GetActiveQuest(quest) is not { } active) return;
        var definition = QuestDatabase.GetQuestById(quest);
        // Progress is counted over the quest's whole life, so the value at activation is taken
        // off: 12 in all with 7 at the start reads as 5.
        var done = manager.GetTrackedQuest(quest).allTimeProgress - active.progressOnStart;
        Say(Localization.Get("QUEST_PROGRESS_SAY", [Title(definition), Number(done), Number(definition?.goal ?? 0)]));
    }

    void Say(string text)
    {
        if (status is null) return;
        status.text = text;
        ApplyFont(status);
    }

    protected override void OnFrame()
    {
        var language = Localization.Instance?.SelectedLanguage ?? 0;
        if (!dirty && language == shownLanguage) return;
        // Cleared before Refresh, so a change raised during the redraw is kept for the next frame.
        // Several changes within one frame cost a single redraw.
        dirty = false;
        shownLanguage = language;
        Refresh();
    }

    void Refresh()
    {
        if (manager is null) return;
        var record = manager.TrackedQuests;
        for (int i = 0; i < rows.Count; i++)
        {
            // Rows past the end of the active list get null, which makes them hide themselves.
            var active = i < record.activeQuests.Count ? record.activeQuests[i] : null;
            rows[i].Show(active, record);
        }
        if (finished is not null) Show(finished, Localization.Get("QUESTS_FINISHED", [Number(QuestManager.TotalQuestsFinished)]));
        if (coins is not null) coins.text = Number(Wallet(QuestReward.SoftCurrency)?.GetUnitsFromSaveManager() ?? 0);
        if (gems is not null) gems.text = Number(Wallet(QuestReward.HardCurrency)?.GetUnitsFromSaveManager() ?? 0);
        var open = manager.AreActiveQuestsRedeemed();
        if (newQuests is not null) newQuests.interactable = open;
        if (newQuestsFace is not null)
        {
            // Waiting for claims, the button turns grey.
            var c = open ? ShellLooks.Plum : ShellLooks.Darker(ShellLooks.Stone, 0.08f);
            var size = newQuestsFace.rectTransform.sizeDelta;
            newQuestsFace.sprite = ShellLooks.Rounded(size, size.Y * 0.32f, ShellLooks.Lighter(c, 0.22f), c, ShellLooks.Darker(c, 0.15f), 3f);
            if (newQuestsShadow is not null) newQuestsShadow.sprite = ShellLooks.Rounded(size, size.Y * 0.32f, ShellLooks.Darker(c, 0.35f), ShellLooks.Darker(c, 0.45f));
        }
    }

    /// <summary>Where a reward of this kind is paid: coins, gems, or nowhere.</summary>
    internal static InventoryItemBase? Wallet(QuestReward reward) => reward switch
    {
        QuestReward.SoftCurrency => InventoriesRecord.GetItemFromInventoryTypeAndId(eInventoryType.Currency, 0),
        QuestReward.HardCurrency => InventoriesRecord.GetItemFromInventoryTypeAndId(eInventoryType.Currency, 1),
        _ => null,
    };

    internal static string Title(QuestData? definition) =>
        definition is null ? "" : Localization.Get(definition.title, [Number(definition.goal)]);

    static string RewardText(QuestData? definition) => definition is null ? "" : "+" + Number(definition.rewardAmount);

    internal static string Number(int n) => n.ToString(CultureInfo.InvariantCulture);

    internal static void Show(Text label, string text)
    {
        // The font is set together with the text, because a change of language may bring another
        // font.
        label.text = text;
        ApplyFont(label);
    }

    /// <summary>Shows a one-line text at <paramref name="size"/>, or smaller when a language's words are longer than the box.</summary>
    internal static void ShowFitted(Text label, string text, float size, float width, float smallest = 22f)
    {
        Show(label, text);
        // Goes back to full size before shrinking, otherwise a label once reduced for a long text
        // would stay small for later short ones. From 36 to the default floor of 22 there are at
        // most seven steps of 2; at the floor the text may still be too wide.
        label.fontSize = size;
        while (label.fontSize > smallest && label.preferredWidth > width) label.fontSize -= 2f;
    }

    /// <summary>
    /// Shows a text that may take several lines at <paramref name="size"/>, or smaller when its longest word is
    /// wider than the box, so no word is broken in two.
    /// </summary>
    internal static void ShowWrapped(Text label, string text, float size, float width, float smallest = 22f)
    {
        ApplyFont(label);
        label.fontSize = size;
        // Each word is put in the label alone to be measured. The size is not reset between words,
        // so it ends small enough for the widest one, unless the floor stops it first. A text
        // without words keeps the full size.
        var words = text.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        foreach (var word in words)
        {
            label.text = word;
            while (label.fontSize > smallest && label.preferredWidth > width) label.fontSize -= 2f;
        }
        label.text = text;
    }

    internal static void ApplyFont(Text label)
    {
        // Without a font for the current language the label keeps the one it has.
        if (Localization.Instance?.CurrentRichFont?.Font is { } f) label.font = f;
    }
}

/// <summary>One row of the quest list: the quest's picture, title, progress bar, reward and button.</summary>
public sealed class QuestRow : Component
{
    public QuestBoard? board;
    public int index;
    public Quest? quest;
    public Image? icon, fill, rewardIcon, buttonFace, glow;
    public Text? title, progress, reward, buttonLabel;
    public Button? button;
    public List<Image> glyphs = new();
    public Sprite? coinSprite, gemSprite, starSprite;

    /// <summary>
    /// Lies before any running time, so a new row starts with the calm pulse.
    /// </summary>
    float celebrateUntil = -1f;

    public void Act() => board?.Act(index);

    /// <summary>
    /// Uses unscaled time, as OnFrame does, so the pulse runs on even when game time is slowed or
    /// stopped.
    /// </summary>
    public void Celebrate() => celebrateUntil = Time.unscaledTime + 1.2f;

    public void Show(ActiveQuest? active, TrackedQuestsData record)
    {
        quest = active?.questId;
        var definition = quest is null ? null : QuestDatabase.GetQuestById(quest);
        // Hidden before the early return, so an unused row never shows the quest it held before.
        gameObject.SetActive(active is not null);
        if (active is null) return;

        int goal = Math.Max(0, definition?.goal ?? 0);
        // Widened to long before subtracting so extreme values cannot wrap, and held at zero if
        // the lifetime count is below the starting one.
        long done = Math.Max(0L, (long)record.GetQuest(active.questId!).allTimeProgress - active.progressOnStart);
        bool complete = record.IsQuestComplete(active);
        if (title is not null) QuestBoard.ShowFitted(title, QuestBoard.Title(definition), 36f, 460f);
        // Progress beyond the goal is capped in the text: 7 of 5 shows as 5 of 5. The cap also
        // makes the cast back to int lossless.
        if (progress is not null) QuestBoard.Show(progress, Localization.Get("QUEST_PROGRESS", [QuestBoard.Number((int)Math.Min(done, goal)), QuestBoard.Number(goal)]));
        // A goal of zero, which a missing definition also gives, fills the bar and avoids dividing
        // by zero.
        if (fill is not null) fill.fillAmount = goal == 0 ? 1f : Math.Clamp(done / (float)goal, 0f, 1f);
        if (fill is not null) fill.color = complete ? Color.white : new Color(1f, 1f, 1f, 0.95f);
        if (reward is not null) reward.text = "+" + QuestBoard.Number(definition?.rewardAmount ?? 0);
        if (rewardIcon is not null)
            rewardIcon.sprite = definition?.reward switch { QuestReward.SoftCurrency => coinSprite, QuestReward.HardCurrency => gemSprite, _ => starSprite };
        QuestIcons.Paint(icon, glyphs, quest!.ID);

        // Redeemed is tested first because a claimed quest can still count as complete and would
        // otherwise offer its reward again.
        var (key, color) = active.isRedeemed ? ("QUEST_DONE", ShellLooks.Stone) : complete ? ("QUEST_CLAIM", ShellLooks.Leaf) : ("QUEST_PLAY", ShellLooks.Sky);
        if (buttonLabel is not null)
        {
            QuestBoard.ShowFitted(buttonLabel, Localization.Get(key), 40f, 140f);
            buttonLabel.color = active.isRedeemed ? ShellLooks.Muted : Color.white;
        }
        if (buttonFace is not null)
        {
            var size = buttonFace.rectTransform.sizeDelta;
            buttonFace.sprite = ShellLooks.Rounded(size, size.Y * 0.32f, ShellLooks.Lighter(color, 0.22f), color, ShellLooks.Darker(color, 0.15f), 3f);
        }
        if (button is not null) button.interactable = !active.isRedeemed;
        if (glow is not null) glow.gameObject.SetActive(complete && !active.isRedeemed);
    }

    protected override void OnFrame()
    {
        // Show decides whether the glow is active; this method only animates its opacity.
        if (glow is null || !glow.gameObject.activeSelf) return;
        // A complete quest breathes until it is claimed; a fresh completion pulses harder for a moment.
        float t = Time.unscaledTime;
        // The fresh pulse swings between 0.10 and 1.00 about twice a second, the calm one between
        // 0.20 and 0.70 about once in two seconds.
        float strength = t < celebrateUntil ? 0.55f + 0.45f * MathF.Sin(t * 14f) : 0.45f + 0.25f * MathF.Sin(t * 3f);
        glow.color = new Color(1f, 1f, 1f, Math.Clamp(strength, 0f, 1f));
    }
}

/// <summary>The quests' pictures, drawn from shapes on a coloured disc.</summary>
public static class QuestIcons
{
    /// <summary>
    /// Keyed by quest ID, with positions measured from the disc's centre and shapes listed from
    /// back to front. A picture may use only as many shapes as the row has glyph images; the
    /// largest here use three.
    /// </summary>
    static readonly Dictionary<int, (Color disc, (Vector2 at, Vector2 size, float radius, Color color)[] shapes)> Looks = new()
    {
        [1] = (ShellLooks.Sun, [(new(0, -2), new(46, 60), 23, Color.white)]), // an egg
        [2] = (ShellLooks.Sky, [(new(0, 4), new(24, 58), 12, Color.white), (new(0, -30), new(5, 22), 2, Color.white)]), // a feather
        [3] = (ShellLooks.Berry, [(new(-12, 0), new(6, 62), 3, Color.white), (new(8, 14), new(34, 26), 5, Color.white)]), // a flag
        [4] = (ShellLooks.Leaf, [(new(-16, -6), new(18, 18), 9, ShellLooks.Sun), (new(10, -12), new(18, 18), 9, ShellLooks.Sun), (new(0, 12), new(18, 18), 9, ShellLooks.Sun)]), // grains
        [5] = (ShellLooks.Plum, [(new(0, -2), new(50, 50), 25, ShellLooks.Sun), (new(20, -2), new(16, 10), 4, new Color(1f, 0.55f, 0.2f)), (new(6, 8), new(8, 8), 4, ShellLooks.Ink)]), // a chick
    };

    public static void Paint(Image? disc, List<Image> glyphs, int questId)
    {
        if (disc is null) return;
        // An ID without an entry gets a plain grey disc and no shapes.
        var (color, shapes) = Looks.TryGetValue(questId, out var look) ? look : (ShellLooks.Stone, []);
        var d = disc.rectTransform.sizeDelta.X;
        disc.sprite = ShellLooks.Circle(d, ShellLooks.Lighter(color, 0.25f), color, ShellLooks.Darker(color, 0.15f), 3f);
        // Runs over the images rather than the shapes, so leftovers from an earlier picture are
        // switched off and shapes beyond the available images are skipped.
        for (int i = 0; i < glyphs.Count; i++)
        {
            var g = glyphs[i];
            g.gameObject.SetActive(i < shapes.Length);
            if (i >= shapes.Length) continue;
            var (at, size, radius, c) = shapes[i];
            g.rectTransform.anchoredPosition = at;
            g.rectTransform.sizeDelta = size;
            g.sprite = ShellLooks.Rounded(size, radius, ShellLooks.Lighter(c, 0.1f), c);
        }
    }
}

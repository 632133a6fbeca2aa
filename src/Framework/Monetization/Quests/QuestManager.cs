using Engine;
using Quorvik.ZephFramework;

namespace Quorvik.Quests;

/// <summary>
/// The game's quest service. Progress is counted on every quest, all time; the active quests measure theirs from
/// the moment they became active. While an active quest is complete and not redeemed, every progress update
/// announces it again (<see cref="OnQuestComplete"/>, then <see cref="OnQuestProgressed"/>) and counts one more
/// finished quest; redeeming it with <see cref="FinishActiveQuest"/> ends that. The service pays no rewards: the
/// game listens to the two events and pays what the definition names.
/// Every operation reads the saved record, changes it and writes it back whole; a redeem is also stored at once,
/// so it survives the program being killed right after it. Main thread only.
/// </summary>
public class QuestManager : Component
{
    public const string Collection = "Quests";
    public const string TotalQuestsFinishedName = "TotalQuestsFinished";
    public const string TrackedQuestsName = "TrackedQuests";

    public static event Action<Quest>? OnQuestComplete;
    public static event Action<Quest>? OnQuestProgressed;

    static PersistentVariable<int>? totalQuestsFinished;
    PersistentVariable<TrackedQuestsData?>? trackedQuests;

    /// <summary>How many times an active quest was found complete on an update (see the class summary).</summary>
    public static int TotalQuestsFinished
    {
        get
        {
            totalQuestsFinished ??= new PersistentVariable<int>("a3ab1c68-1a0a-4dc3-bf80-6b4d3bc77013", Collection, TotalQuestsFinishedName, 0);
            return totalQuestsFinished.Value;
        }
        set => SaveManager.SetPersistentVariable(Collection, TotalQuestsFinishedName, value);
    }

    /// <summary>The saved record as last written; the first use of an empty save writes an empty record.</summary>
    public TrackedQuestsData TrackedQuests
    {
        get
        {
            trackedQuests ??= new PersistentVariable<TrackedQuestsData?>("55b5d14c-a040-4688-b69f-983cd55e35a8", Collection, TrackedQuestsName, null);
            if (trackedQuests.Value is { } saved) return saved.Normalized();
            var empty = new TrackedQuestsData();
            trackedQuests.Value = empty;
            return empty;
        }
    }

    static void Write(TrackedQuestsData record) => SaveManager.SetPersistentVariable(Collection, TrackedQuestsName, record);

    public void UpdateQuestProgress(Quest questToUpdate, int progressToAdd)
    {
        var record = TrackedQuests;
        record.IncreaseProgress(questToUpdate, progressToAdd);
        Write(record);
        if (record.IsQuestComplete(questToUpdate)) AnnounceComplete(questToUpdate);
        // Read again: a listener of the completion may have redeemed the quest meanwhile.
        if (TrackedQuests.GetActiveQuest(questToUpdate) is { isRedeemed: false }) OnQuestProgressed?.Invoke(questToUpdate);
    }

    public void OverrideQuestProgress(Quest questToUpdate, int progressToSet)
    {
        var record = TrackedQuests;
        record.SetProgress(questToUpdate, progressToSet);
        Write(record);
        if (record.IsQuestComplete(questToUpdate)) AnnounceComplete(questToUpdate);
        else OnQuestProgressed?.Invoke(questToUpdate);
    }

    static void AnnounceComplete(Quest quest)
    {
        TotalQuestsFinished += 1;
        OnQuestComplete?.Invoke(quest);
    }

    /// <summary>Announces the first active quest that is complete and not redeemed; writes nothing.</summary>
    public void CheckActiveQuestsStatus()
    {
        var record = TrackedQuests;
        foreach (var active in record.activeQuests)
        {
            if (active is null || active.isRedeemed || !record.IsQuestComplete(active)) continue;
            if (active.questId is { } quest) OnQuestComplete?.Invoke(quest);
            return;
        }
    }

    public ActiveQuest? GetActiveQuest(Quest questId) => TrackedQuests.GetActiveQuest(questId);

    public List<ActiveQuest> GetActiveQuests() => TrackedQuests.activeQuests;

    public bool IsActiveQuestComplete(Quest questId) => TrackedQuests.IsQuestComplete(questId);

    /// <summary>True when every active quest is redeemed, and when none is active.</summary>
    public bool AreActiveQuestsRedeemed() => TrackedQuests.activeQuests.All(a => a is null || a.isRedeemed);

    /// <summary>The quest's all-time entry; for a quest never tracked, a new entry at 0 that is not saved.</summary>
    public TrackedQuest GetTrackedQuest(Quest questToCheck) => TrackedQuests.GetQuest(questToCheck);

    /// <summary>Makes exactly these quests the active set, each counting from its progress now.</summary>
    public void StartCustomActiveQuests(List<Quest> questsToStart)
    {
        var record = TrackedQuests;
        var started = new List<ActiveQuest>();
        foreach (var quest in questsToStart ?? new List<Quest>())
            started.Add(StartAt(record, quest));
        record.activeQuests = started;
        Write(record);
    }

    /// <summary>
    /// Makes a new active set of <paramref name="amount"/> quests: the preserved ones first (an active one keeps its
    /// entry as it is), then repeatable quests drawn at random for the rest.
    /// </summary>
    public void StartNewActiveQuests(int amount, List<Quest>? questsToPreserve)
    {
        var record = TrackedQuests;
        var kept = new List<ActiveQuest>();
        if (questsToPreserve is not null)
            foreach (var quest in questsToPreserve)
                kept.Add(record.GetActiveQuest(quest) ?? StartAt(record, quest));
        record.activeQuests = kept;
        foreach (var drawn in QuestDatabase.GetRandomQuests(amount - kept.Count))
            if (drawn.questId is { } quest) kept.Add(StartAt(record, quest));
        Write(record);
    }

    static ActiveQuest StartAt(TrackedQuestsData record, Quest quest)
        => new() { questId = quest, progressOnStart = record.GetQuest(quest).allTimeProgress, isRedeemed = false };

    /// <summary>
    /// Redeems an active quest, and takes it out of the active set when asked; a quest that is not active changes
    /// nothing. The redeem is stored at once.
    /// </summary>
    public void FinishActiveQuest(Quest questToFinish, bool removeFromActiveQuests)
    {
        var record = TrackedQuests;
        if (record.GetActiveQuest(questToFinish) is not { } active) return;
        active.isRedeemed = true;
        if (removeFromActiveQuests) record.activeQuests.Remove(active);
        Write(record);
        // A redeem is where the game pays the reward: it must not wait for the timed save.
        SaveManager.Serialize();
    }
}

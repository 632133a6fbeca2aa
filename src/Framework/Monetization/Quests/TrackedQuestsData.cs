namespace Quorvik.Quests;

/// <summary>The progress ever counted on one quest.</summary>
[Serializable]
public class TrackedQuest
{
    public Quest? questId;
    public int allTimeProgress;
}

/// <summary>A quest of the active set: its progress counts from the all-time progress it had when it became active.</summary>
[Serializable]
public class ActiveQuest
{
    public Quest? questId;
    public int progressOnStart;
    public bool isRedeemed;
}

/// <summary>
/// The saved quest record: the active set, in activation order, and every quest's all-time progress, in order of
/// first use. Saved whole as one record of the save store.
/// </summary>
[Serializable]
public class TrackedQuestsData
{
    public List<ActiveQuest> activeQuests = new();
    public List<TrackedQuest> allQuests = new();

    public void IncreaseProgress(Quest questToUpdate, int progressToAdd)
    {
        var entry = GetQuest(questToUpdate);
        entry.allTimeProgress = Saturate((long)entry.allTimeProgress + progressToAdd);
    }

    public void SetProgress(Quest questToUpdate, int progressToSet) => GetQuest(questToUpdate).allTimeProgress = progressToSet;

    /// <summary>The quest's all-time entry; a quest without one gets a new entry at 0, appended to <see cref="allQuests"/>.</summary>
    public TrackedQuest GetQuest(Quest questToCheck)
    {
        foreach (var q in allQuests)
            if (q is not null && q.questId == questToCheck) return q;
        var added = new TrackedQuest { questId = questToCheck, allTimeProgress = 0 };
        allQuests.Add(added);
        return added;
    }

    /// <summary>The quest's first active entry, or null.</summary>
    public ActiveQuest? GetActiveQuest(Quest questToCheck)
    {
        foreach (var q in activeQuests)
            if (q is not null && q.questId == questToCheck) return q;
        return null;
    }

    /// <summary>
    /// Whether the progress made since the entry became active reaches its definition's goal, redeemed or not.
    /// A quest without a definition has no goal to reach and is never complete.
    /// </summary>
    public bool IsQuestComplete(ActiveQuest quest)
    {
        if (quest?.questId is not { } id || QuestDatabase.GetQuestById(id) is not { } definition) return false;
        return (long)GetQuest(id).allTimeProgress - quest.progressOnStart >= definition.goal;
    }

    /// <summary>The quest is active, complete and not yet redeemed.</summary>
    public bool IsQuestComplete(Quest questId)
        => GetActiveQuest(questId) is { isRedeemed: false } active && IsQuestComplete(active);

    // A saved record may come back with lists missing (written by hand or by an older build).
    internal TrackedQuestsData Normalized()
    {
        activeQuests ??= new();
        allQuests ??= new();
        return this;
    }

    // Progress stops at the ends of the 32-bit range instead of wrapping round to the other end.
    static int Saturate(long value) => (int)Math.Clamp(value, int.MinValue, int.MaxValue);
}

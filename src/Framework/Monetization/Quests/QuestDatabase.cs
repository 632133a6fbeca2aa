using Engine;

namespace Quorvik.Quests;

/// <summary>The quest definitions: every <see cref="QuestData"/> under "Data/Quests", loaded once per run.</summary>
public static class QuestDatabase
{
    public const string QuestsPath = "Data/Quests";

    sealed class Loaded
    {
        public readonly List<QuestData> Quests = Resources.LoadAll<QuestData>(QuestsPath).ToList();
    }

    /// <summary>Every definition, in the order the resource loader gives them (ordinal path order).</summary>
    public static List<QuestData> AllQuests => GameLoop.Current.GetService(static () => new Loaded()).Quests;

    /// <summary>The first definition of the quest, or null.</summary>
    public static QuestData? GetQuestById(Quest questId)
    {
        foreach (var q in AllQuests)
            if (q.questId == questId) return q;
        return null;
    }

    /// <summary>
    /// <paramref name="amount"/> different repeatable definitions drawn at random, in the order drawn. The draw
    /// stops when no repeatable definition is left, so the list may be shorter than asked.
    /// </summary>
    public static List<QuestData> GetRandomQuests(int amount)
    {
        var result = new List<QuestData>();
        if (amount <= 0) return result;
        var pool = AllQuests.Where(q => q.type == QuestType.Repeatable).ToList();
        for (int i = 0; i < amount && pool.Count > 0; i++)
        {
            int at = Rng.Range(0, pool.Count);
            result.Add(pool[at]);
            pool.RemoveAt(at);
        }
        return result;
    }
}

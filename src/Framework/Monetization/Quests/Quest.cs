using Ostra_Framework;

namespace Quorvik.Quests;

/// <summary>
/// A quest's identity. The game declares its quests as public static members of this class (a partial class, so
/// the declarations can live beside the game's own code):
/// <code>
/// public partial class Quest
/// {
///     public static readonly Quest LayEggs = new(1, "LayEggs");
/// }
/// </code>
/// Saved data keeps only the id, so a quest read back from the save is a new object equal to the member.
/// </summary>
[Serializable]
public partial class Quest : Enumeration
{
    public Quest(int id, string name) : base(id, name) { }

    public override Type Type => typeof(Quest);
}

/// <summary>What kind of quest a definition is; only repeatable quests are drawn at random.</summary>
[Serializable]
public sealed class QuestType : Enumeration
{
    public static readonly QuestType Repeatable = new(0, "Repeatable");
    public static readonly QuestType Milestone = new(1, "Milestone");
    public static readonly QuestType Tutorial = new(2, "Tutorial");

    QuestType(int id, string name) : base(id, name) { }

    public override Type Type => typeof(QuestType);
}

/// <summary>The kind of reward a quest's definition names; paying it is the game's business.</summary>
public enum QuestReward
{
    SoftCurrency = 0,
    HardCurrency = 1,
    Other = 2,
}

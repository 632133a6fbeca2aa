using Engine;

namespace Quorvik.Quests;

/// <summary>
/// One quest's definition, a data asset under "Data/Quests". The texts and the reward are data for the game:
/// the quest service reads only the id, the type and the goal.
/// </summary>
public class QuestData : DataAsset
{
    public Quest? questId;
    public QuestType? type;
    public string title = "";
    public string description = "";
    /// <summary>Progress needed from the moment the quest became active.</summary>
    public int goal;
    public QuestReward reward;
    public int rewardAmount;
    public int experienceGained;
}

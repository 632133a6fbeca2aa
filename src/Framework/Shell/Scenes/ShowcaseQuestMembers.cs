/*
 * Adds seven shared static instances to the partial class Quest, each built from its own number, 1
 * to 7, and a string equal to its field's name.
 */
namespace Quorvik.Quests;

// The showcase's quests; their definitions are the assets under "Data/Quests".
public partial class Quest
{
    public static readonly Quest LayEggs = new(1, "LayEggs");
    public static readonly Quest CollectFeathers = new(2, "CollectFeathers");
    public static readonly Quest WinRaces = new(3, "WinRaces");
    public static readonly Quest FeedChicks = new(4, "FeedChicks");
    public static readonly Quest HatchChick = new(5, "HatchChick");
    public static readonly Quest GrowFlock = new(6, "GrowFlock");
    public static readonly Quest FirstSteps = new(7, "FirstSteps");
}

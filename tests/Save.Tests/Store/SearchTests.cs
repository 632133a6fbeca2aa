/*
 * Checks the lookups over the test definitions: the text search, the map of keys to GUIDs, and the
 * queries on a single collection. Nothing is written; each test makes a StoreFixture and the first
 * query starts the store. Expected lists follow the order of Definitions.Make, because the
 * assertions compare order as well as content.
 */
using Quorvik.ZephFramework;
using Xunit;
using static Save.Tests.Store.Definitions;

namespace Save.Tests.Store;

public class SearchTests
{
    static readonly string[] All =
    [
        "Quests:TotalQuestsFinished", "Quests:TrackedQuests", "System:Level", "Tutorial:Triggered_1", "Tutorial:Finished_1",
        "User:Name", "User:Date", "User:Days", "Economy:Coins", "Economy:Ratio", "Economy:Rate", "Economy:TutorCoins",
    ];

    /// <summary>
    /// Without a colon the text is tried on the collection and on the variable name: "tut" finds
    /// the whole Tutorial collection and Economy:TutorCoins. With one colon each side is matched
    /// separately, ignoring case, and an empty right side accepts every name. The flag asks for a
    /// match at the start, so "quests:quests" finds nothing with it but finds TotalQuestsFinished
    /// without it. An empty left side or a second colon matches nothing.
    /// </summary>
    [Theory]
    [InlineData("", true, null, "*")]
    [InlineData("tut", true, null, "Tutorial:Triggered_1|Tutorial:Finished_1|Economy:TutorCoins")]
    [InlineData("TUT", false, null, "Tutorial:Triggered_1|Tutorial:Finished_1|Economy:TutorCoins")]
    [InlineData("Quests:", true, null, "Quests:TotalQuestsFinished|Quests:TrackedQuests")]
    [InlineData("quests:total", true, null, "Quests:TotalQuestsFinished")]
    [InlineData("quests:quests", true, null, "")]
    [InlineData("quests:quests", false, null, "Quests:TotalQuestsFinished|Quests:TrackedQuests")]
    [InlineData("a:b:c", false, null, "")]
    [InlineData(":coins", false, null, "")]
    [InlineData("coins", false, null, "Economy:Coins|Economy:TutorCoins")]
    [InlineData("ra", true, null, "Economy:Ratio|Economy:Rate")]
    [InlineData("", true, typeof(int), "Quests:TotalQuestsFinished|System:Level|User:Days|Economy:Coins|Economy:TutorCoins")]
    [InlineData("economy", true, typeof(float), "Economy:Ratio")]
    [InlineData("Economy:", true, typeof(bool), "")]
    [InlineData("a", false, typeof(string), "Quests:TrackedQuests|User:Name")]  // a record's run-time type is text
    public void The_name_search(string key, bool atStart, Type? type, string expected)
    {
        using var f = new StoreFixture();
        // Dropping empty entries turns an expected "" into an empty list instead of a list with
        // one empty string.
        var want = expected == "*" ? All : expected.Split('|', StringSplitOptions.RemoveEmptyEntries);
        var got = SaveManager.GetPersistentVariableMatchWith(key, atStart, type);
        Assert.Equal(want, got);
    }

    [Fact]
    public void All_keys_map_pair_texts_to_lower_case_guids()
    {
        using var f = new StoreFixture();
        var all = SaveManager.GetAllVariablesKeys(null);
        Assert.Equal(All, all.Keys);
        // The definition spells this GUID in upper case, so the map must format the parsed value
        // and not pass on the asset's text.
        Assert.Equal("9c1d2e3f-0000-4000-8000-0000000000aa", all["Economy:TutorCoins"]);
        Assert.Equal(["System:Level", "User:Days"], SaveManager.GetAllVariablesKeys(typeof(int)).Keys.Where(k => k is "System:Level" or "User:Days"));
        // The five are TotalQuestsFinished, Level, Days, Coins and TutorCoins.
        Assert.Equal(5, SaveManager.GetAllVariablesKeys(typeof(int)).Count);
    }

    [Fact]
    public void Collections_look_up_by_name_and_tell_whether_they_are_editable()
    {
        using var f = new StoreFixture();
        var collections = SaveManager.SaveScritableFile.Collections;
        // User's variables are owned by SaveManagerGUI and those of Quests by SaveManagerCode. A
        // collection without variables counts as editable.
        Assert.True(collections.GetCollection("User")!.IsEditable());
        Assert.False(collections.GetCollection("Quests")!.IsEditable());
        Assert.True(collections.GetCollection("Empty")!.IsEditable());
        Assert.Equal(-1, collections.GetCollectionListID("Nowhere"));
        Assert.Equal(-1, collections.GetCollectionListID(null));
        // Lookup by collection name is case-sensitive, unlike the text search.
        Assert.Null(collections.GetCollection("user"));
        Assert.True(SaveManager.ExistCollection("Economy"));

        var economy = collections.GetCollection("Economy")!;
        Assert.Equal(Guid.Empty, economy.GetVariableID(""));
        Assert.Equal(CoinsId, economy.GetVariableID("Coins"));
        Assert.Null(economy.GetVariable(""));
        // Level is defined, but in System; a collection finds only its own variables.
        Assert.Null(economy.GetVariable(Guid.Parse(Level)));
        Assert.Equal("Coins", economy.GetVariable(CoinsId)!.nameVariable);
        Assert.True(economy.ContainVariable("Ratio"));
        Assert.False(economy.ContainVariable("Level"));
        Assert.Equal(["Coins", "Ratio", "Rate", "TutorCoins"], economy.GetVariables().Select(v => v.nameVariable));
        Assert.Equal(Guid.Empty, SaveManager.SaveScritableFile.GetVariableID("Nowhere", "Coins"));
    }
}

using Engine;
using Quorvik.ZephFramework;
using Xunit;
using static Save.Tests.Store.Definitions;

namespace Save.Tests.Store;

/// <summary>The document reader takes entries as it checks the text: what it accepts and what it refuses.</summary>
public class DocumentReadingTests
{
    static readonly SceneDefinition[] Scenes = [new("First", _ => { }), new("Second", _ => { })];

    [Theory]
    // Other member orders, letter cases, escaped names and extra members, nested or not, read the same.
    [InlineData("[{\"IdVariable\":\"" + Coins + "\",\"value\":\"7\"}]")]
    [InlineData("[{\"VALUE\":\"7\",\"idvariable\":\"" + Coins + "\"}]")]
    [InlineData("[{\"\\u0076alue\":\"7\",\"Id\\u0056ariable\":\"" + Coins + "\"}]")]
    [InlineData("[{\"extra\":{\"value\":\"1\",\"IdVariable\":\"" + Level + "\"},\"value\":\"7\",\"more\":[1,[2]],\"IdVariable\":\"" + Coins + "\"}]")]
    [InlineData(" \r\n[ {\"value\" : \"7\" , \"IdVariable\" : \"" + Coins + "\" } ]\n ")]
    public void Sound_documents_of_other_writers_restore(string text)
    {
        using var f = new StoreFixture(scenes: Scenes);
        Assert.Null(SaveManager.CheckBackup(text));
        SaveManager.RestoreBackup(text);
        Assert.Equal(7, SaveManager.GetPersistentVariable(CoinsId, 0));
        Assert.Equal(0, SaveManager.GetPersistentVariable("System", "Level", 0));
        Assert.True(f.Host.Loop.QuitRequested);
    }

    [Theory]
    [InlineData("[]x")]
    [InlineData("[] []")]
    [InlineData("[{\"value\":\"7\",\"IdVariable\":\"" + Coins + "\"}")]
    [InlineData("[{\"value\":\"7\",\"IdVariable\":\"" + Coins + "\"},]")]
    [InlineData("{\"a\":[}")]
    [InlineData("[{\"value\":\"7\",\"IdVariable\":\"" + Coins + "\"},{\"value\":\"1\",\"IdVariable\":\"" + Level + "\",\"x\":[}]")]
    // Half a surrogate pair, escaped and as it is: not a text a value can hold.
    [InlineData("[{\"value\":\"\\ud800\",\"IdVariable\":\"" + Coins + "\"}]")]
    [InlineData(null)]
    public void Damaged_texts_are_refused_before_anything_changes(string? text)
    {
        // Made here: a lone surrogate in a test case's data does not reach the test as it is.
        text ??= "[{\"value\":\"7\",\"IdVariable\":\"" + Coins + "\",\"note\":\"" + '\ud800' + "\"}]";
        using var f = new StoreFixture(scenes: Scenes);
        f.Host.LoadScene("Second");
        SaveManager.SetPersistentVariable(CoinsId, 1);
        SaveManager.Serialize();
        var saved = f.Document;

        Assert.NotNull(SaveManager.CheckBackup(text));
        SaveManager.RestoreBackup(text);

        Assert.Contains(f.Host.Errors, e => e.Message.StartsWith("The backup was not restored"));
        Assert.Equal(saved, f.Document);
        Assert.Equal(1, SaveManager.GetPersistentVariable(CoinsId, 0));
        Assert.False(f.Host.Loop.QuitRequested);
    }

    [Fact]
    public void A_checked_document_restores_as_checked_and_a_second_restore_of_it_is_not_changed_by_the_first()
    {
        using var f = new StoreFixture(scenes: Scenes);
        var text = "[{\"value\":\"250\",\"IdVariable\":\"" + Coins + "\"}]";
        Assert.Null(SaveManager.CheckBackup(text, out var backup));

        SaveManager.RestoreBackup(backup!);
        Assert.Equal(text, f.Document);
        Assert.Equal(250, SaveManager.GetPersistentVariable(CoinsId, 0));
        Assert.False(SaveController.dirty);

        // The entries the first restore took are the store's own now: a write changes them, not the document.
        SaveManager.SetPersistentVariable(CoinsId, 3);
        SaveManager.RestoreBackup(backup!);
        Assert.Equal(text, f.Document);
        Assert.Equal(250, SaveManager.GetPersistentVariable(CoinsId, 0));
    }

    [Theory]
    [InlineData("[1]")]
    [InlineData("[{\"value\":\"abc\",\"IdVariable\":\"" + Coins + "\"}]")]
    public void A_refused_document_comes_back_unread(string text)
    {
        using var f = new StoreFixture();
        Assert.NotNull(SaveManager.CheckBackup(text, out var backup));
        Assert.Null(backup);
    }
}

using Engine;
using Quorvik.ZephFramework;
using Xunit;
using ZephFramework.Cheats;
using static Framework.Tests.QA.CheatsPopupFixture;

namespace Framework.Tests.QA;

public class VariableEditorTests
{
    static GodModeVarsCheatsUISection Vars(CheatsPopupFixture f)
    {
        f.Choose<GodModeVarsCheatsUISection>();
        return f.Section<GodModeVarsCheatsUISection>();
    }

    static List<VariableUIElement> VarRows(GodModeVarsCheatsUISection s) => Rows<VariableUIElement>(s.variablesContent!);

    static List<string> Buttons(GodModeVarsCheatsUISection s)
        => Rows<Button>(s.variablesContent!).Select(b => b.transform.GetChild(0).gameObject.GetComponent<Text>()!.text).ToList();

    static VariableUIElement Open(CheatsPopupFixture f, GodModeVarsCheatsUISection s, string collection, string variable)
    {
        var button = Rows<Button>(s.variablesContent!).Single(b => b.transform.GetChild(0).gameObject.GetComponent<Text>()!.text == collection);
        f.Host.TapOn(button);
        f.Host.Step();
        return VarRows(s).Single(r => r.title!.text.StartsWith(variable, StringComparison.Ordinal));
    }

    static InputField Field(VariableUIElement row, int group, int child) => row.NoBool!.transform.GetChild(group).GetChild(child).gameObject.GetComponent<InputField>()!;

    static void TypeInto(CheatsPopupFixture f, InputField field, string text)
    {
        f.Host.TapOn(field);
        f.Host.Step();
        while (field.text.Length > 0) { f.Host.PressKey(KeyCode.Backspace); f.Host.Step(); }
        f.Host.Type(text);
        f.Host.Step();
    }

    [Fact]
    public void The_collection_list_leaves_out_the_first_collection_and_a_collection_opens_its_rows_in_order()
    {
        using var f = new CheatsPopupFixture();
        var s = Vars(f);
        Assert.Equal(["Economy", "Flags", "Dates"], Buttons(s));
        Assert.False(s.returnFromCollection!.interactable);
        Assert.Equal("< Return", s.returnFromCollection.GetComponentInChildren<Text>()!.text);

        var coins = Open(f, s, "Economy", "Coins");
        Assert.Equal(["Coins (100)", "Ratio (0.5)", "Rate (1.25)", "Nick (Hen)", "Gems (0)"], VarRows(s).Select(r => r.title!.text));
        Assert.Equal("< Return from \"Economy\"", s.returnFromCollection.GetComponentInChildren<Text>()!.text);
        Assert.True(s.returnFromCollection.interactable);
        Assert.Equal(ContentType.IntegerNumber, Field(coins, 0, 0).contentType);
        Assert.Equal("100", Field(coins, 0, 0).text);
        Assert.False(s.FootButtons!.activeSelf);

        f.Host.TapOn(s.returnFromCollection);
        f.Host.Step();
        Assert.Equal(["Economy", "Flags", "Dates"], Buttons(s));
        Assert.Equal(-1, s.OnCollection);
    }
}

/*
 * Drives the cheat runner section of the cheats popup with simulated taps, typing and frame steps,
 * and checks what it lists and which cheats it runs. A test builds a CheatsPopupFixture, gets the
 * section through Runner, then usually opens a class by its row and unfolds a cheat by its header
 * before it touches the editors. The helpers step the host after input, so that the section has
 * handled it before the next read. RunnerCheats_ is the target cheat; its static Calls list
 * outlives a fixture, so the tests that read it clear it first.
 */
using Engine;
using Xunit;
using ZephFramework.Cheats;
using ZephFramework.Cheats.Tests;
using static Framework.Tests.QA.CheatsPopupFixture;

namespace Framework.Tests.QA;

/// <summary>A cheat taking a number, a switch, a text and a date, for the runner's tests.</summary>
[CheatClass("6F1D2C34-0000-4A5B-9C8D-0000000000C0", "Runner test cheats")]
public class RunnerCheats_ : CheatDefinition
{
    /// <summary>
    /// Gets one entry per run, with the arguments boxed in declaration order. It is static because
    /// Grant is static and has no instance to write to.
    /// </summary>
    public static readonly List<object?[]> Calls = new();

    [CheatMethod("6F1D2C34-0000-4A5B-9C8D-0000000000C1", "Takes four kinds")]
    public static void Grant(int coins, bool golden, string note, DateTime when) => Calls.Add([coins, golden, note, when]);
}

public class CheatRunnerTests
{
    static GodModeMethodsCheatsUISection Runner(CheatsPopupFixture f)
    {
        f.Choose<GodModeMethodsCheatsUISection>();
        return f.Section<GodModeMethodsCheatsUISection>();
    }

    /// <summary>
    /// At class level each row is a Button whose first child carries the class name. The same
    /// container holds the cheat rows once a class is open, so what this and Cheats return depends
    /// on the level on show.
    /// </summary>
    static List<string> Classes(GodModeMethodsCheatsUISection s)
        => Rows<Button>(s.methodsContent!).Select(b => b.transform.GetChild(0).gameObject.GetComponent<Text>()!.text).ToList();

    static List<MethodUIElement> Cheats(GodModeMethodsCheatsUISection s) => Rows<MethodUIElement>(s.methodsContent!);

    /// <summary>
    /// Single throws when no row or more than one has the name, so a missing or doubled class fails
    /// here and not at some later assert.
    /// </summary>
    static void OpenClass(CheatsPopupFixture f, GodModeMethodsCheatsUISection s, string name)
    {
        f.Host.TapOn(Rows<Button>(s.methodsContent!).Single(b => b.transform.GetChild(0).gameObject.GetComponent<Text>()!.text == name));
        f.Host.Step();
    }

    static void TapHeader(CheatsPopupFixture f, Component row)
    {
        var r = ((RectTransform)row.transform).WorldRect();
        // The tap lands 8 units under the row's top edge instead of at its centre, because the
        // centre of an unfolded row could fall on its panel.
        f.Host.Tap(r.center.X, r.yMax - 8);
        f.Host.Step(2); // the panel's height follows a frame later
    }

    /// <summary>
    /// The index follows the cheat's parameter order: for Grant, 0 is coins, 1 golden, 2 note and 3
    /// when. A bool is edited through boolParameter, the other kinds through noBoolParameter.
    /// </summary>
    static ParameterUIElement Editor(MethodUIElement row, int i) => row.Parameters[i].GetComponent<ParameterUIElement>()!;

    static void TypeInto(CheatsPopupFixture f, InputField field, string text)
    {
        f.Host.TapOn(field);
        f.Host.Step();
        Assert.True(field.isFocused);
        // The old text is removed one key press and one frame at a time; a default of "0" costs
        // one press and an empty field none. Without this, typing "130" would add to the "0"
        // already there.
        for (int n = field.text.Length; n > 0; n--) { f.Host.PressKey(KeyCode.Backspace); f.Host.Step(); }
        f.Host.Type(text);
        f.Host.Step();
    }

    [Fact]
    public void Classes_show_once_in_discovery_order_and_a_class_lists_its_cheats_with_typed_editors()
    {
        using var f = new CheatsPopupFixture();
        var s = Runner(f);
        var classes = Classes(s);
        // Distinct keeps first occurrences in order, so equality with the list itself proves that
        // no name repeats.
        Assert.Equal(classes.Distinct(), classes);
        // Only the first two places are fixed. Cheat classes of the test assembly are discovered
        // as well, so RunnerCheats_ is only required to be somewhere in the list.
        Assert.Equal([nameof(ZephframeworkCheats), nameof(TestCheatsDefinition)], classes.Take(2));
        Assert.Contains(nameof(RunnerCheats_), classes);

        OpenClass(f, s, nameof(TestCheatsDefinition));
        Assert.Equal("< Return from \"TestCheatsDefinition\"", s.returnFromClass!.GetComponentInChildren<Text>()!.text);
        Assert.True(s.returnFromClass.interactable);
        var rows = Cheats(s);
        Assert.Equal(["DoSomethingA", "DoSomethingB", "DoSomethingWithParametersA"], rows.Select(r => r.title!.text));
        var withParameters = rows[2];
        var container = withParameters.MethodsContainer!;
        Assert.Equal(3, container.childCount);
        // The container holds one child per parameter and then the apply row, so two parameters
        // make three children with the apply row at index 2.
        Assert.Equal("ApplyRow", container.GetChild(2).gameObject.name);
        Assert.Equal(("0", "int", ContentType.IntegerNumber), (Editor(withParameters, 0).noBoolParameter!.text, ((Text)Editor(withParameters, 0).noBoolParameter!.placeholder!).text, Editor(withParameters, 0).noBoolParameter!.contentType));
        Assert.Equal(("", "string"), (Editor(withParameters, 1).noBoolParameter!.text, ((Text)Editor(withParameters, 1).noBoolParameter!.placeholder!).text));

        f.Host.TapOn(s.returnFromClass);
        f.Host.Step();
        // -1 means that no class is open, which also puts the button's plain caption back.
        Assert.Equal(-1, s.OnClass);
        Assert.Equal("< Return", s.returnFromClass.GetComponentInChildren<Text>()!.text);
    }

    [Fact]
    public void Apply_runs_the_cheat_with_the_typed_values_and_resets_the_editors()
    {
        RunnerCheats_.Calls.Clear();
        using var f = new CheatsPopupFixture();
        var s = Runner(f);
        OpenClass(f, s, nameof(RunnerCheats_));
        var row = Cheats(s).Single();
        TapHeader(f, row);
        Assert.True(row.ExtraPanel!.activeSelf);
        Assert.Equal(["Int32", "Boolean", "String", "DateTime"], row.Parameters.Select(p => p.GetComponent<ParameterUIElement>()!.type));
        // The editor of a bool keeps its text field but hides it, so the value must be set through
        // the toggle.
        Assert.False(Editor(row, 1).noBoolParameter!.gameObject.activeSelf);

        TypeInto(f, Editor(row, 0).noBoolParameter!, "130");
        f.Host.TapOn(Editor(row, 1).boolParameter!);
        f.Host.Step();
        TypeInto(f, Editor(row, 2).noBoolParameter!, "for the coop");
        TypeInto(f, Editor(row, 3).noBoolParameter!, "2024-03-05 14:07:09");
        f.Host.TapOn(row.Apply!);
        f.Host.Step();

        var call = Assert.Single(RunnerCheats_.Calls);
        Assert.Equal([130, true, "for the coop", new DateTime(2024, 3, 5, 14, 7, 9)], call);
        // A successful run puts the editors back to their defaults: "130" returns to "0", the
        // switch goes off and the note is emptied.
        Assert.Equal("0", Editor(row, 0).noBoolParameter!.text);
        Assert.False(Editor(row, 1).boolParameter!.isOn);
        Assert.Equal("", Editor(row, 2).noBoolParameter!.text);
    }

    [Theory]
    [InlineData(0, "-")]               // a lone sign
    [InlineData(0, "")]
    [InlineData(3, "next tuesday")]    // not a date
    public void A_value_that_does_not_read_as_its_type_stops_the_run_and_keeps_the_texts(int editor, string text)
    {
        RunnerCheats_.Calls.Clear();
        using var f = new CheatsPopupFixture();
        var s = Runner(f);
        OpenClass(f, s, nameof(RunnerCheats_));
        var row = Cheats(s).Single();
        TapHeader(f, row);
        // A valid text goes in ahead of the bad value. Its survival shows that a refused run
        // resets no editor, unlike a successful one.
        TypeInto(f, Editor(row, 2).noBoolParameter!, "kept");
        // With an empty text this only deletes the default "0", so that case checks that an empty
        // number is refused and not read as 0.
        TypeInto(f, Editor(row, editor).noBoolParameter!, text);
        f.Host.TapOn(row.Apply!);
        f.Host.Step();
        Assert.Empty(RunnerCheats_.Calls);
        Assert.Equal("kept", Editor(row, 2).noBoolParameter!.text);
        Assert.Equal(text, Editor(row, editor).noBoolParameter!.text);
        Assert.Contains(f.Host.Errors, e => e.Message.StartsWith("The cheat RunnerCheats_.Grant was not run", StringComparison.Ordinal));
    }

    [Fact]
    public void One_panel_is_open_at_a_time_and_opening_one_resets_its_editors()
    {
        using var f = new CheatsPopupFixture();
        var s = Runner(f);
        OpenClass(f, s, nameof(TestCheatsDefinition));
        // Both rows are fetched once and used across the later taps, which works because unfolding
        // a panel does not rebuild the rows.
        var (a, withParameters) = (Cheats(s)[0], Cheats(s)[2]);
        TapHeader(f, withParameters);
        TypeInto(f, Editor(withParameters, 0).noBoolParameter!, "9");
        TapHeader(f, a);
        Assert.True(a.ExtraPanel!.activeSelf);
        Assert.False(withParameters.ExtraPanel!.activeSelf);
        TapHeader(f, withParameters);
        Assert.False(a.ExtraPanel.activeSelf);
        // The "9" typed earlier is lost by folding and unfolding again, so a half-filled editor
        // cannot leak into a later run.
        Assert.Equal("0", Editor(withParameters, 0).noBoolParameter!.text);

        // A cheat without parameters runs at a press of Apply.
        TapHeader(f, a);
        f.Host.TapOn(a.Apply!);
        f.Host.Step();
        Assert.Contains(f.Host.Errors, e => e.Message == "AAA");
    }

    [Fact]
    public void The_filter_narrows_the_rows_to_matching_cheats_and_clearing_it_brings_the_view_back()
    {
        using var f = new CheatsPopupFixture();
        var s = Runner(f);
        f.Host.TapOn(s.filterText!);
        // No class is open here and the text is in lower case, so the filter has to search the
        // cheats of all classes and ignore case.
        f.Host.Type("dosomething");
        f.Host.Step();
        Assert.Equal(["DoSomethingA", "DoSomethingB", "DoSomethingWithParametersA"], Cheats(s).Select(r => r.title!.text));
        Assert.True(s.filterClear!.gameObject.activeSelf);
        f.Host.TapOn(s.filterClear);
        f.Host.Step();
        Assert.Empty(Cheats(s));
        Assert.Contains(nameof(TestCheatsDefinition), Classes(s));
        Assert.False(s.filterClear.gameObject.activeSelf);
    }
}

/*
 * Drives the variable editor of the cheats popup the way a user would. Vars brings up the section,
 * Open taps a collection in its list and returns one row, and TypeInto replaces the text of a
 * field. An edit is first held in static lists of GodModeVarsCheatsUISection, read here through
 * PendingText, and reaches SaveManager only when Save is tapped and the text suits the variable's
 * type. Because those lists are static, pending edits survive closing the popup. Host.Step after
 * an action gives the page a frame to react before the next check.
 */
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

    /// <summary>
    /// Child 0 of a collection button is its label; child 1 is the mark shown while the collection
    /// has pending edits.
    /// </summary>
    static List<string> Buttons(GodModeVarsCheatsUISection s)
        => Rows<Button>(s.variablesContent!).Select(b => b.transform.GetChild(0).gameObject.GetComponent<Text>()!.text).ToList();

    /// <summary>
    /// Works only from the collection list, so call Back first when a collection is open. The
    /// collection name must match exactly, but the variable is matched as a prefix because titles
    /// carry the value, as in "Coins (100)". The prefix must fit one row only: "Ra" would match
    /// Ratio and Rate, and Single would throw.
    /// </summary>
    static VariableUIElement Open(CheatsPopupFixture f, GodModeVarsCheatsUISection s, string collection, string variable)
    {
        var button = Rows<Button>(s.variablesContent!).Single(b => b.transform.GetChild(0).gameObject.GetComponent<Text>()!.text == collection);
        f.Host.TapOn(button);
        f.Host.Step();
        return VarRows(s).Single(r => r.title!.text.StartsWith(variable, StringComparison.Ordinal));
    }

    /// <summary>
    /// Group 0, child 0 is the field that holds the editable value, for number, text and JSON rows
    /// alike.
    /// </summary>
    static InputField Field(VariableUIElement row, int group, int child) => row.NoBool!.transform.GetChild(group).GetChild(child).gameObject.GetComponent<InputField>()!;

    static void TypeInto(CheatsPopupFixture f, InputField field, string text)
    {
        f.Host.TapOn(field);
        f.Host.Step();
        // Fails here with the field's name if the tap missed, for example because the row is
        // scrolled out of view, instead of typing into nothing.
        Assert.True(field.isFocused, field.name + " took no focus");
        // The length is read once, before the first press shortens the text. Old text is removed
        // key by key, so the row also sees each shorter text on the way.
        for (int n = field.text.Length; n > 0; n--) { f.Host.PressKey(KeyCode.Backspace); f.Host.Step(); }
        f.Host.Type(text);
        f.Host.Step();
    }

    [Fact]
    public void The_collection_list_leaves_out_the_first_collection_and_a_collection_opens_its_rows_in_order()
    {
        using var f = new CheatsPopupFixture();
        var s = Vars(f);
        Assert.Equal(["Economy", "Flags", "Dates"], Buttons(s));
        // There is nothing to return from while the list itself is showing.
        Assert.False(s.returnFromCollection!.interactable);
        Assert.Equal("< Return", s.returnFromCollection.GetComponentInChildren<Text>()!.text);

        var coins = Open(f, s, "Economy", "Coins");
        Assert.Equal(["Coins (100)", "Ratio (0.5)", "Rate (1.25)", "Nick (Hen)", "Gems (0)"], VarRows(s).Select(r => r.title!.text));
        Assert.Equal("< Return from \"Economy\"", s.returnFromCollection.GetComponentInChildren<Text>()!.text);
        Assert.True(s.returnFromCollection.interactable);
        Assert.Equal(ContentType.IntegerNumber, Field(coins, 0, 0).contentType);
        Assert.Equal("100", Field(coins, 0, 0).text);
        // Save and Cancel stay hidden until some edit is pending.
        Assert.False(s.FootButtons!.activeSelf);

        f.Host.TapOn(s.returnFromCollection);
        f.Host.Step();
        Assert.Equal(["Economy", "Flags", "Dates"], Buttons(s));
        // -1 means that no collection is open.
        Assert.Equal(-1, s.OnCollection);
    }

    /// <summary>Taps a row where it shows only its title (the row's own button).</summary>
    static void TapHeader(CheatsPopupFixture f, Component row)
    {
        // Y grows upwards, so yMax - 8 is just below the row's top edge, on the title. The centre
        // of an opened row would lie further down, away from it.
        var r = ((RectTransform)row.transform).WorldRect();
        f.Host.Tap(r.center.X, r.yMax - 8);
        f.Host.Step();
    }

    static void Back(CheatsPopupFixture f, GodModeVarsCheatsUISection s)
    {
        f.Host.TapOn(s.returnFromCollection!);
        f.Host.Step();
    }

    static Toggle BoolValue(VariableUIElement row) => row.Bool!.transform.GetChild(0).GetChild(0).gameObject.GetComponent<Toggle>()!;
    /// <summary>
    /// Children 0 and 1 are the buttons for the date and the time of day; 2 and 3 are the fields
    /// for seconds and milliseconds.
    /// </summary>
    static InputField DatePart(VariableUIElement row, int child) => row.Date!.transform.GetChild(0).GetChild(child).gameObject.GetComponent<InputField>()!;

    [Fact]
    public void An_edit_of_each_type_is_pending_until_Save_and_then_reads_back_as_its_type()
    {
        using var f = new CheatsPopupFixture();
        var s = Vars(f);
        var coins = Open(f, s, "Economy", "Coins");
        TypeInto(f, Field(coins, 0, 0), "250");
        // Rows keep the definition order, so indexes 1, 2 and 3 are Ratio, Rate and Nick.
        TypeInto(f, Field(VarRows(s)[1], 0, 0), "0.75");
        TypeInto(f, Field(VarRows(s)[2], 0, 0), "2.5");
        TypeInto(f, Field(VarRows(s)[3], 0, 0), "Coop <b>");
        // The edit ticks the row by itself; unticking it is how a user drops the edit.
        Assert.True(coins.selected!.isOn);
        Assert.True(s.FootButtons!.activeSelf);
        Back(f, s);
        Assert.True(Rows<Button>(s.variablesContent!)[0].transform.GetChild(1).gameObject.activeSelf); // Economy is marked as edited

        var music = Open(f, s, "Flags", "Music");
        Assert.True(BoolValue(music).isOn);
        f.Host.TapOn(BoolValue(music));
        f.Host.Step();
        Back(f, s);
        var started = Open(f, s, "Dates", "Started");
        // Parts are shown without leading zeros, so March 7th at 09:05 reads "2021-3-7" and "9:5".
        Assert.Equal(["2021-3-7", "9:5"], new[] { 0, 1 }.Select(i => started.Date!.transform.GetChild(0).GetChild(i).GetChild(0).gameObject.GetComponentInChildren<Text>()!.text));
        Assert.Equal(("30", "250"), (DatePart(started, 2).text, DatePart(started, 3).text));
        TypeInto(f, DatePart(started, 2), "31");
        // Only the seconds were typed; the other parts are carried over from the saved date.
        Assert.Equal("2021-3-7 9:5:31.250", GodModeVarsCheatsUISection.PendingText(Started));
        Back(f, s);

        Assert.Equal(100, SaveManager.GetPersistentVariableBase(Coins)!.GetValue<int>()); // nothing written yet
        // Tapped at the collection list, Save writes the pending edits of all three collections at
        // once.
        f.Host.TapOn(s.save!);
        f.Host.Step();
        Assert.Empty(GodModeVarsCheatsUISection.variablesToSaveID);
        Assert.False(s.FootButtons.activeSelf);
        Assert.Equal(250, SaveManager.GetPersistentVariableBase(Coins)!.GetValue<int>());
        Assert.Equal(0.75f, SaveManager.GetPersistentVariableBase(Ratio)!.GetValue<float>());
        Assert.Equal(2.5, SaveManager.GetPersistentVariableBase(Rate)!.GetValue<double>());
        Assert.Equal("Coop <b>", SaveManager.GetPersistentVariableBase(Nick)!.GetValue<string>());
        Assert.False(SaveManager.GetPersistentVariableBase(Music)!.GetValue<bool>());
        Assert.Equal(new DateTime(2021, 3, 7, 9, 5, 31, 250), SaveManager.GetPersistentVariableBase(Started)!.GetValue<DateTime>());
        Assert.Empty(f.Host.Errors);
    }

    [Fact]
    public void A_date_with_five_milliseconds_keeps_them_through_an_edit_of_its_seconds()
    {
        using var f = new CheatsPopupFixture(open: false);
        // Set while the popup is still closed, so the row is built from this value.
        SaveManager.GetPersistentVariableBase(BestRun)!.Value = "2022-05-06 07:08:09.0050000";
        f.Open();
        var s = Vars(f);
        var record = Open(f, s, "Dates", "Record");
        Assert.Equal("5", DatePart(record, 3).text);
        TypeInto(f, DatePart(record, 2), "10");
        // The field shows "5", but the pending text must pad it to ".005"; written as ".5" it
        // would read back as 500 milliseconds.
        Assert.Equal("2022-5-6 7:8:10.005", GodModeVarsCheatsUISection.PendingText(BestRun));
        f.Host.TapOn(s.save!);
        f.Host.Step();
        Assert.Equal(new DateTime(2022, 5, 6, 7, 8, 10, 5), SaveManager.GetPersistentVariableBase(BestRun)!.GetValue<DateTime>());
    }

    [Theory]
    [InlineData("Coins", "-")]     // a lone sign passes the integer field but is no number
    [InlineData("Coins", "")]      // an emptied number field
    [InlineData("Rate", ".")]
    [InlineData("Rate", "-.")]
    public void A_text_that_is_no_value_of_its_type_is_flagged_kept_pending_and_not_written(string variable, string text)
    {
        using var f = new CheatsPopupFixture();
        var s = Vars(f);
        var row = Open(f, s, "Economy", variable);
        // A valid edit to Ratio goes along with the bad one, to show that a refusal does not hold
        // back its neighbours.
        TypeInto(f, Field(VarRows(s)[1], 0, 0), "0.25");
        TypeInto(f, Field(row, 0, 0), text.Length == 0 ? "1" : text);
        // In the empty case a "1" was typed above and is deleted here, so the field is emptied by
        // a key press.
        if (text.Length == 0) { f.Host.PressKey(KeyCode.Backspace); f.Host.Step(); }
        Assert.Equal(text, GodModeVarsCheatsUISection.PendingText(row.idVariable));
        Assert.True(row.invalidMark!.activeSelf);
        var before = SaveManager.GetPersistentVariableBase(row.idVariable)!.Value;

        f.Host.TapOn(s.save!);
        f.Host.Step();
        Assert.Equal(before, SaveManager.GetPersistentVariableBase(row.idVariable)!.Value);
        Assert.Equal(0.25f, SaveManager.GetPersistentVariableBase(Ratio)!.GetValue<float>()); // the sound edit beside it is written
        // Save clears what it wrote and keeps the refused edit, so the user can correct it.
        Assert.Equal([row.idVariable], GodModeVarsCheatsUISection.variablesToSaveID);
        // With everything accepted, Save returns to the list and this would be -1.
        Assert.True(s.OnCollection > 0); // still in the collection, the refused row shown flagged
        // Looked up again by id, so the check is on the row now shown and not on one held from
        // before Save.
        var shown = VarRows(s).Single(r => r.idVariable == row.idVariable);
        Assert.True(shown.invalidMark!.activeSelf && shown.selected!.isOn);
        Assert.StartsWith("Cheat Result: Not saved", f.Controller.resultText!.text);
    }

    [Theory]
    [InlineData("{\"hens\":3}", true)]
    [InlineData("hens: 3", false)]
    public void A_record_is_edited_as_its_JSON_text_and_written_only_when_it_is_a_JSON_object(string text, bool written)
    {
        using var f = new CheatsPopupFixture();
        var s = Vars(f);
        var barn = Open(f, s, "Flags", "Barn");
        // Nothing is saved for Barn yet, so the title shows its default as JSON.
        Assert.Equal("Barn ({\"hens\":0})", barn.title!.text);
        TypeInto(f, Field(barn, 0, 0), text);
        f.Host.TapOn(s.save!);
        f.Host.Step();
        // A refused text leaves the save file without an entry, hence null; the default is not
        // written in its place.
        Assert.Equal(written ? text : null, SaveManager.SaveScritableFile.GetVariableValue(Barn));
        Assert.Equal(written, GodModeVarsCheatsUISection.PendingText(Barn) is null);
    }

    [Fact]
    public void Cancel_in_a_collection_then_Save_writes_nothing_of_it_and_keeps_the_other_collections_edits()
    {
        using var f = new CheatsPopupFixture();
        var s = Vars(f);
        TypeInto(f, Field(Open(f, s, "Economy", "Coins"), 0, 0), "5");
        // "0.5" is also Ratio's default. Typing it still counts as an edit, which the check on the
        // saved value below relies on.
        TypeInto(f, Field(VarRows(s)[1], 0, 0), "0.5");
        Back(f, s);
        f.Host.TapOn(BoolValue(Open(f, s, "Flags", "TutorialDone")));
        f.Host.Step();
        Back(f, s);

        // Save inside Economy writes its two edits only and returns to the list, Flags still pending.
        Open(f, s, "Economy", "Coins");
        f.Host.TapOn(s.save!);
        f.Host.Step();
        Assert.Equal(5, SaveManager.GetPersistentVariableBase(Coins)!.GetValue<int>());
        Assert.Equal("0.5", SaveManager.SaveScritableFile.GetVariableValue(Ratio)); // written, though equal to the default
        // Save inside a collection is limited to that collection, so the Flags edit is the only
        // one left.
        Assert.Equal([Tutorial], GodModeVarsCheatsUISection.variablesToSaveID);
        Assert.Equal(-1, s.OnCollection);
        Assert.True(s.FootButtons!.activeSelf);

        // Cancel in Flags drops its edit and shows the list but stays "in" Flags; a second edit elsewhere, then Save.
        TypeInto(f, Field(Open(f, s, "Economy", "Nick"), 0, 0), "Barn");
        Back(f, s);
        // Found by name in Collections, because the button list leaves out the first collection
        // and its positions do not match these indexes.
        var flags = s.Collections.FindIndex(c => c.nameCollection == "Flags");
        Open(f, s, "Flags", "Music");
        f.Host.TapOn(s.cancel!);
        f.Host.Step();
        Assert.Equal(flags, s.OnCollection);
        Assert.Equal(["Economy", "Flags", "Dates"], Buttons(s));
        Assert.True(s.FootButtons.activeSelf); // Economy's edit is still pending
        // OnCollection still points at Flags, so this Save covers Flags alone. Its edits were
        // cancelled, so nothing is written, and Nick's edit in Economy stays pending.
        f.Host.TapOn(s.save!);
        f.Host.Step();
        Assert.Empty(f.Host.Errors);
        Assert.False(SaveManager.GetPersistentVariableBase(Tutorial)!.GetValue<bool>());
        Assert.Equal("Hen", SaveManager.GetPersistentVariableBase(Nick)!.GetValue<string>());
        Assert.Equal([Nick], GodModeVarsCheatsUISection.variablesToSaveID);
    }

    [Fact]
    public void Unticking_drops_the_edit_and_its_collection_once_empty_and_edits_outlive_the_popup()
    {
        using var f = new CheatsPopupFixture();
        var s = Vars(f);
        var coins = Open(f, s, "Economy", "Coins");
        TypeInto(f, Field(coins, 0, 0), "1");
        TypeInto(f, Field(VarRows(s)[1], 0, 0), "2");
        f.Host.TapOn(coins.selected!);
        f.Host.Step();
        Assert.Equal("100", Field(coins, 0, 0).text); // the saved value is back in the field
        // With no edit left there is nothing to untick, so the toggle is off and disabled.
        Assert.False(coins.selected.isOn || coins.selected.interactable);
        // The Ratio edit still keeps Economy in the list; dropping that one too must remove the
        // collection, or it would stay marked as edited.
        Assert.Equal(["Economy"], GodModeVarsCheatsUISection.collectionID);
        f.Host.TapOn(VarRows(s)[1].selected!);
        f.Host.Step();
        Assert.Empty(GodModeVarsCheatsUISection.collectionID);
        // The values are held apart from the ids and have to be emptied along with them.
        Assert.Empty(GodModeVarsCheatsUISection.variablesToSaveValue);

        TypeInto(f, Field(VarRows(s)[3], 0, 0), "Coop");
        f.Close();
        f.Open();
        // The section is fetched again because the popup has been closed and reopened since.
        s = Vars(f);
        var nick = Open(f, s, "Economy", "Nick");
        Assert.True(nick.selected!.isOn);
        Assert.Equal("Coop", Field(nick, 0, 0).text);
        Assert.True(s.FootButtons!.activeSelf);
    }

    [Fact]
    public void The_filter_searches_names_everywhere_at_the_list_and_within_the_open_collection()
    {
        // Twenty matching variables, so that it is the FilterRows limit that decides how many rows
        // appear.
        var many = Enumerable.Range(0, 20).Select(i => Def(Guid.NewGuid(), "Farm", "Hen" + i, Quorvik.ZephFramework.PersistentTypeData.TypeData.Int, "0")).ToArray();
        using var f = new CheatsPopupFixture(Definitions(many));
        var s = Vars(f);
        f.Host.TapOn(s.filterText!);
        // Lower-case "hen" finds the "Hen" names, so this filter ignores case, and at the list it
        // searches across collections, with titles that start with the collection's name.
        f.Host.Type("hen");
        f.Host.Step();
        var rows = VarRows(s);
        Assert.Equal(GodModeVarsCheatsUISection.FilterRows, rows.Count);
        Assert.All(rows, r => Assert.StartsWith("Farm:Hen", r.title!.text));
        Assert.True(s.filterClear!.gameObject.activeSelf);
        f.Host.TapOn(s.filterClear);
        f.Host.Step();
        Assert.Equal(["Economy", "Flags", "Dates", "Farm"], Buttons(s));

        Open(f, s, "Economy", "Coins");
        f.Host.TapOn(s.filterText!);
        f.Host.Type("a");
        f.Host.Step();
        // Inside Economy only Ratio and Rate have an "a" in their names; Farm is not searched, and
        // titles lose the collection prefix.
        Assert.Equal(["Ratio (0.5)", "Rate (1.25)"], VarRows(s).Select(r => r.title!.text));
    }

    [Fact]
    public void Copy_and_paste_go_through_the_clipboard_and_a_pasted_text_that_is_no_date_changes_nothing()
    {
        using var f = new CheatsPopupFixture();
        var s = Vars(f);
        var coins = Open(f, s, "Economy", "Coins");
        // The first tap on the title opens the row's panel and the second closes it.
        TapHeader(f, coins);
        Assert.True(coins.Panel!.activeSelf);
        TapHeader(f, coins);
        Assert.False(coins.Panel.activeSelf);
        coins.OnClickCopyNoBooleanDefault();
        Assert.Equal("100", DeviceInfo.Clipboard);
        DeviceInfo.Clipboard = "64";
        coins.OnClickPasteNoBooleanValue();
        // Pasting behaves like typing: the value is pending, not saved.
        Assert.Equal("64", GodModeVarsCheatsUISection.PendingText(Coins));
        Back(f, s);

        var started = Open(f, s, "Dates", "Started");
        started.OnClickCopyDateValue();
        Assert.Equal("2021-3-7 9:5:30.250", DeviceInfo.Clipboard);
        DeviceInfo.Clipboard = "not a date";
        started.OnClickPasteDateValue();
        // A pasted text that is no date is dropped altogether, unlike a bad number typed into a
        // field, which stays pending and flagged.
        Assert.Null(GodModeVarsCheatsUISection.PendingText(Started));
        DeviceInfo.Clipboard = "2024-02-29 23:59:58.0070000";
        started.OnClickPasteDateValue();
        // The padded form with seven decimals is accepted and rewritten in the editor's own form:
        // no leading zeros, three digits of milliseconds.
        Assert.Equal("2024-2-29 23:59:58.007", GodModeVarsCheatsUISection.PendingText(Started));
    }

    [Fact]
    public void The_date_picker_opens_on_the_rows_date_and_a_pick_becomes_the_pending_date()
    {
        using var f = new CheatsPopupFixture();
        var s = Vars(f);
        var started = Open(f, s, "Dates", "Started");
        f.Host.TapOn(started.Date!.transform.GetChild(0).GetChild(0).gameObject.GetComponent<Button>()!);
        f.Host.Step();
        var picker = Platform.NativePickers.Open!;
        // The parts are year, month and day, in that order, and the up and down buttons share
        // these indexes.
        Assert.Equal([2021, 3, 7], picker.parts);
        f.Host.TapOn(picker.up[0]);
        f.Host.TapOn(picker.down[2]);
        f.Host.Step();
        f.Host.TapOn(picker.accept);
        f.Host.Step();
        Assert.Null(Platform.NativePickers.Open);
        // One step up on the year and one down on the day turn 2021-3-7 into 2022-3-6; the time of
        // day is left as it was.
        Assert.Equal("2022-3-6 9:5:30.250", GodModeVarsCheatsUISection.PendingText(Started));

        // A closed picker changes nothing.
        f.Host.TapOn(started.Date.transform.GetChild(0).GetChild(1).gameObject.GetComponent<Button>()!);
        f.Host.Step();
        // Cancelling the picker opened from the time button must leave the earlier pick pending as
        // it stands.
        f.Host.TapOn(Platform.NativePickers.Open!.cancel);
        f.Host.Step();
        Assert.Equal("2022-3-6 9:5:30.250", GodModeVarsCheatsUISection.PendingText(Started));
    }

    [Fact]
    public void The_list_follows_a_drag_so_a_row_below_the_fold_can_be_edited()
    {
        using var f = new CheatsPopupFixture();
        var s = Vars(f);
        Open(f, s, "Economy", "Coins");
        var gems = VarRows(s)[4];
        var view = ((RectTransform)s.variablesContent!.parent!).WorldRect();
        // Makes sure the row really starts out of view; otherwise the drag would prove nothing.
        Assert.True(((RectTransform)Field(gems, 0, 0).transform).WorldRect().center.Y < view.yMin); // below the list's bottom edge
        // Drags upwards, from 40 above the list's bottom edge to 40 below its top, spread over 12
        // frames so that it is a drag and not a tap.
        f.Host.Drag(view.center.X, view.yMin + 40, view.center.X, view.yMax - 40, frames: 12);
        f.Host.Step();
        // TypeInto taps the field where it now lies and checks that it has focus, so a list that
        // did not scroll fails here.
        TypeInto(f, Field(gems, 0, 0), "12");
        Assert.Equal("12", GodModeVarsCheatsUISection.PendingText(Gems));
    }
}

/*
 * Drives the snapshot page of the cheats popup through taps and typing, and checks its rows,
 * filters, selection buttons and message box. Page takes the snapshots through the manager before
 * the popup opens, so they are there when the page first fills. Shown and Names read the rows back
 * from the content object, and are called again after an action that changes the list. The
 * selection lives partly in static members, LastPressed and selectedSnapshots, which the tests
 * compare with the buttons on show.
 */
using Engine;
using Quorvik.ZephFramework;
using Xunit;
using ZephFramework.Cheats;
using static Framework.Tests.QA.CheatsPopupFixture;
using TypeSH = ZephFramework.Cheats.CheatsManager.SnapShotDB.TypeSH;

namespace Framework.Tests.QA;

public class SnapshotSectionTests
{
    /// <summary>The popup open on the snapshot page, over the snapshots <paramref name="make"/> took first.</summary>
    static (CheatsPopupFixture f, SnapshotCheatsUISection s) Page(Action<CheatsManager>? make = null)
    {
        // The popup stays closed until make has run. The caller owns the returned fixture and must
        // dispose it.
        var f = new CheatsPopupFixture(open: false, snapshots: true);
        make?.Invoke(f.Manager);
        f.Open();
        return (f, f.Section<SnapshotCheatsUISection>());
    }

    static List<SnapshotUIElement> Shown(SnapshotCheatsUISection s) => Rows<SnapshotUIElement>(s.snapshotsContent!);
    static List<string> Names(SnapshotCheatsUISection s) => Shown(s).Select(r => r.title!.text).ToList();

    /// <summary>
    /// Takes four snapshots, of which three count towards the total: the third is turned into an
    /// important online one with server id 12. The last is renamed "Present", so its name does not
    /// match the others.
    /// </summary>
    static void Three(CheatsManager m)
    {
        m.MakeSnapshot(TypeSH.time);
        m.MakeSnapshot(TypeSH.demand);
        var online = m.MakeSnapshot(TypeSH.time)!;
        online.type = TypeSH.online; online.important = true; online.idServer = 12;
        m.MakeSnapshot(TypeSH.trigger)!.name = "Present";
    }

    [Fact]
    public void Rows_show_kind_letters_colours_and_server_ids_and_filters_and_sort_narrow_and_order_them()
    {
        var (f, s) = Page(Three);
        using var _ = f;
        Assert.Equal(["Snapshot-0-0", "Snapshot-0-1", "Snapshot-0-2", "Present"], Names(s));
        var rows = Shown(s);
        Assert.Equal(["T", "D", "O", "E"], rows.Select(r => r.type!.text));
        Assert.Equal(new Color(0, 1, 1, 1), rows[0].type!.color);
        Assert.Equal(new Color(1, 0, 0, 1), rows[3].type!.color);
        Assert.True(rows[2].InServer!.gameObject.activeSelf);
        Assert.False(rows[0].InServer!.gameObject.activeSelf);
        // Four rows but a total of 3, because the important one is not counted.
        Assert.Equal("Snapshots: 3", s.totalSnapshots!.text);

        f.Host.TapOn(s.eventToggle!);
        Assert.DoesNotContain("Present", Names(s));
        // sortType is a set of bits with 31 meaning all five are on; the event switch owns the bit
        // worth 2, leaving 29.
        Assert.Equal(31 - 2, s.sortType);
        // A switch told "off" twice takes its bit away once.
        s.OnToggleEChange(false);
        // Subtracting the 2 blindly a second time would give 27.
        Assert.Equal(31 - 2, s.sortType);
        f.Host.TapOn(s.eventToggle);
        Assert.Equal(31, s.sortType);

        f.Host.TapOn(s.important!);
        Assert.Equal(["Snapshot-0-2"], Names(s));
        f.Host.TapOn(s.important);

        f.Host.TapOn(s.filter!);
        f.Host.Type("Snap");
        f.Host.Step();
        Assert.Equal(3, Names(s).Count);
        // Four presses empty the field of "Snap". The lower-case word then finds nothing, so this
        // filter is case-sensitive.
        f.Host.PressKey(KeyCode.Backspace); f.Host.PressKey(KeyCode.Backspace); f.Host.PressKey(KeyCode.Backspace); f.Host.PressKey(KeyCode.Backspace);
        f.Host.Type("snap");
        f.Host.Step();
        Assert.Empty(Names(s));
        // Clears the filter so that the sort check sees all four rows again.
        s.filter!.text = "";

        // A Y scale of -1 goes with oldest first; the tap flips it to 1 and puts the newest on
        // top.
        Assert.Equal(-1, s.sort!.transform.localScale.Y);
        f.Host.TapOn(s.sort);
        Assert.Equal(["Present", "Snapshot-0-2", "Snapshot-0-1", "Snapshot-0-0"], Names(s));
        Assert.Equal(1, s.sort.transform.localScale.Y);
    }

    [Fact]
    public void Selecting_one_two_and_three_rows_shows_the_buttons_each_count_allows()
    {
        var (f, s) = Page(Three);
        using var _ = f;
        var rows = Shown(s);
        Assert.True(s.UploadButtons!.activeSelf);
        Assert.False(s.ElementButtons!.activeSelf);

        f.Host.TapOn(rows[2].selected!); // the uploaded one: no upload
        Assert.True(s.ElementButtons.activeSelf && !s.UploadButtons.activeSelf);
        // The tuple is compare, restore, upload. A single row allows all three, except that one
        // with a server id cannot be uploaded again.
        Assert.Equal((true, true, false), (s.compare!.gameObject.activeSelf, s.restore!.gameObject.activeSelf, s.upload!.gameObject.activeSelf));
        Assert.Same(rows[2], SnapshotUIElement.LastPressed);
        f.Host.TapOn(rows[2].selected!);
        f.Host.TapOn(rows[0].selected!);
        Assert.True(s.upload.gameObject.activeSelf);

        f.Host.TapOn(rows[1].selected!);
        // Two rows can only be compared with each other. LastPressed becomes null because restore
        // and upload need one definite row.
        Assert.Equal((true, false, false), (s.compare.gameObject.activeSelf, s.restore.gameObject.activeSelf, s.upload.gameObject.activeSelf));
        Assert.Null(SnapshotUIElement.LastPressed);
        f.Host.TapOn(rows[3].selected!);
        // Comparison takes two snapshots at most, so a third selection hides the button.
        Assert.False(s.compare.gameObject.activeSelf);

        // Back to one: A stays, the row restore and upload act on.
        f.Host.TapOn(rows[3].selected!);
        f.Host.TapOn(rows[1].selected!);
        // Row 1 was tapped last, but that tap deselected it; LastPressed must name the row still
        // selected, or restore would act on the wrong snapshot.
        Assert.Same(rows[0], SnapshotUIElement.LastPressed);
        Assert.True(s.restore.gameObject.activeSelf && s.upload.gameObject.activeSelf);
        f.Host.TapOn(rows[0].selected!);
        Assert.True(s.UploadButtons.activeSelf && !s.ElementButtons.activeSelf);
    }

    [Fact]
    public void Delete_removes_the_selected_snapshots_and_a_second_visit_binds_each_button_once()
    {
        var (f, s) = Page(Three);
        using var _ = f;
        // Leaving the page and coming back runs its setup a second time. If that bound the button
        // twice, one press would give 6 snapshots instead of 4 + 1 = 5.
        f.Choose<GodModeVarsCheatsUISection>();
        f.Choose<SnapshotCheatsUISection>();
        f.Host.TapOn(s.snapshotNow!);
        Assert.Equal(5, f.Manager.GetAllSnapShots().Count); // one press, one snapshot
        var rows = Shown(s);
        f.Host.TapOn(rows[0].selected!);
        f.Host.TapOn(rows[1].selected!);
        f.Host.TapOn(s.delete!);
        f.Host.Step();
        // The new snapshot is numbered 4, since the renamed "Present" used up number 3.
        Assert.Equal(["Snapshot-0-2", "Present", "Snapshot-0-4"], Names(s));
        Assert.Empty(SnapshotCheatsUISection.selectedSnapshots);
        Assert.Equal("Snapshots: 2", s.totalSnapshots!.text);
        Assert.True(s.UploadButtons!.activeSelf);
    }

    [Fact]
    public void Comparing_a_snapshot_with_the_present_puts_the_differences_by_collection_on_the_clipboard()
    {
        var (f, s) = Page(m =>
        {
            // Set before the snapshot is taken, so 150 is what the snapshot holds for Coins.
            SaveManager.GetPersistentVariableBase(Coins)!.Value = "150";
            m.MakeSnapshot(TypeSH.demand);
        });
        using var _ = f;
        SaveManager.GetPersistentVariableBase(Coins)!.Value = "175";  // changed since
        SaveManager.GetPersistentVariableBase(Music)!.Value = "False"; // absent from the snapshot, not the default
        SaveManager.GetPersistentVariableBase(Nick)!.Value = "Hen";    // absent, but the default
        f.Host.TapOn(Shown(s)[0].selected!);
        f.Host.TapOn(s.compare!);
        // val1 is the snapshot's value, or the default where the snapshot has none, as with Music;
        // val2 is the present value. Nick equals its default and is not listed.
        Assert.Equal(
            "[{\"collection\":\"Economy\",\"variables\":[{\"idVar\":\"" + Coins + "\",\"name\":\"Coins\",\"val1\":\"150\",\"val2\":\"175\",\"overValue\":null,\"included\":true}],\"GroupIncluded\":true}," +
            "{\"collection\":\"Flags\",\"variables\":[{\"idVar\":\"" + Music + "\",\"name\":\"Music\",\"val1\":\"True\",\"val2\":\"False\",\"overValue\":null,\"included\":true}],\"GroupIncluded\":true}]",
            DeviceInfo.Clipboard);
    }

    [Fact]
    public void Downloading_an_id_that_exists_says_so_and_sends_nothing_and_a_failed_exchange_closes_with_its_message()
    {
        var (f, s) = Page(Three);
        using var _ = f;
        f.Host.TapOn(s.idToDownload!);
        f.Host.Type("12");
        f.Host.Step();
        f.Host.TapOn(s.download!);
        // 12 is the server id given to the online snapshot in Three, so the local lookup finds it
        // and the message names it.
        Assert.Equal("The snapshot 12 already exist with the name Snapshot-0-2", s.Warning!.message!.text);
        Assert.True(s.Warning.yes!.gameObject.activeSelf);
        f.Host.Step();
        f.Host.TapOn(s.Warning.yes);
        Assert.False(s.Warning.IsShown);

        f.Host.TapOn(s.idToDownload);
        // One press leaves "1", and the "3" makes it 13, an id that no local record has.
        f.Host.PressKey(KeyCode.Backspace);
        f.Host.Type("3");
        f.Host.Step();
        f.Host.TapOn(s.download);
        Assert.Equal("Failed to download snapshot", s.Warning.message.text);
        // A listener left behind after the failure would also answer the next download.
        Assert.Equal(0, CheatsManager.OnDownloadSetSuccess.RuntimeListenerCount + CheatsManager.OnDownloadSetFail.RuntimeListenerCount);
    }

    [Fact]
    public void An_upload_answer_gives_the_record_its_server_id_and_mark_and_says_so()
    {
        var (f, s) = Page(Three);
        using var _ = f;
        var first = f.Manager.GetAllSnapShots()[0];
        f.Host.TapOn(Shown(s)[0].selected!);
        f.Host.TapOn(s.upload!);
        // Without an HTTP helper the manager answers at once: a failure, in its own box.
        Assert.Equal("Failed to upload snapshot", s.Warning!.message!.text);
        Assert.Equal(0, CheatsManager.OnUploadSetSuccess.RuntimeListenerCount);

        // The success handler is called directly, as no server answers here. It sets the id, marks
        // the record important, saves the database and updates the row.
        s.OnUploadSuccess(77, first);
        Assert.Equal((77, true), (first.idServer, first.important));
        Assert.Equal("The snapshot was uploaded successfully\nSnapshot server ID: 77", s.Warning.message.text);
        Assert.Contains("\"idServer\":77", File.ReadAllText(Path.Combine(f.Host.DataPath, "SHDB.txt")));
        Assert.Equal("#77", Shown(s)[0].idInServer!.text);
    }

    [Theory]
    [InlineData("45", 45)]
    [InlineData("-", 0)]   // a lone sign passes the field but is no number
    [InlineData("", 0)]
    public void The_period_field_stores_whole_numbers_only(string text, int stored)
    {
        var (f, s) = Page();
        using var _ = f;
        // Assigning the text is enough to store the period; nothing has to end the edit first.
        s.autoSnapshotTime!.text = text;
        Assert.Equal(stored, f.Manager.TimeToSnapshot);
    }
}

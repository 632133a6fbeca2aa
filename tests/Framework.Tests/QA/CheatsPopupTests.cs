/*
 * Drives the cheats popup through taps and checks what a tester would see: its sections, the QA
 * switch, the message box, and the way in and out through the showcase button. Each test builds
 * its own CheatsPopupFixture, and those that need preferences or menu objects in place first start
 * it closed. Taps go through the host, so a covered or hidden button behaves as it would for a
 * person.
 */
using Engine;
using Xunit;
using ZephFramework.Cheats;
using static Framework.Tests.QA.CheatsPopupFixture;

namespace Framework.Tests.QA;

public class CheatsPopupTests
{
    [Fact]
    public void The_popup_lists_its_sections_opens_the_first_and_a_choice_in_the_dropdown_swaps_them()
    {
        using var f = new CheatsPopupFixture();
        var c = f.Controller;
        // The labels are compared in order, and the first one belongs to the section that must be
        // active on opening.
        Assert.Equal(["Snapshots", "Save variables", "Cheat methods"], c.sectionsDropdown!.options.Select(o => o.text));
        Assert.True(f.Section<SnapshotCheatsUISection>().gameObject.activeSelf);
        Assert.Equal("Cheat Result: ", c.resultText!.text);
        f.Choose<GodModeVarsCheatsUISection>();
        Assert.False(f.Section<SnapshotCheatsUISection>().gameObject.activeSelf);
        Assert.True(f.Section<GodModeVarsCheatsUISection>().gameObject.activeSelf);
        Assert.Same(f.Section<GodModeVarsCheatsUISection>(), c.lastOpenedSection);

        // The open section chosen again changes nothing (its result stays).
        c.OnSectionResultChanged("done");
        // The text "done" acts as a marker: if choosing the open section opened it afresh and
        // reset the result, the label would be back to "Cheat Result: ".
        f.Choose<GodModeVarsCheatsUISection>();
        Assert.Equal("Cheat Result: done", c.resultText.text);
    }

    [Fact]
    public void The_QA_switch_stores_this_devices_id_and_places_the_menu_button_or_takes_both_away()
    {
        using var f = new CheatsPopupFixture(open: false);
        Prefs.SetString(CheatsController.QaMenuKey, "another-device");
        var manager = f.Manager;
        // The parent and the template are assigned before the popup opens, so that the later taps
        // on the switch have something to create the button from and somewhere to put it.
        manager.MenuToShow = new SceneObject("Menu");
        manager.templateToShow = Templates.Create("QaButton", root => new SceneObject("Face").transform.SetParent(root.transform, false));
        f.Open();
        var toggle = f.Controller.ShowOnMenu!;
        Assert.True(toggle.isOn); // shown on for any stored id, without running its handler
        // The switch is already on, yet no button exists, which shows that setting its initial
        // state did not run the handler.
        Assert.False(manager.menu.IsAlive());

        // The switch starts on, so the first tap turns it off and removes the stored id. The
        // second stores this device's id and creates the button, and the third removes the button
        // again.
        f.Host.TapOn(toggle);
        Assert.False(Prefs.HasKey(CheatsController.QaMenuKey));
        f.Host.TapOn(toggle);
        Assert.Equal(DeviceInfo.UniqueId, Prefs.GetString(CheatsController.QaMenuKey));
        Assert.True(manager.menu.IsAlive());
        f.Host.TapOn(toggle);
        f.Host.Step();
        Assert.False(manager.menu.IsAlive());
    }

    [Fact]
    public void The_message_box_covers_the_section_until_closed_and_a_box_without_buttons_closes_only_from_code()
    {
        using var f = new CheatsPopupFixture(snapshots: true);
        var s = f.Section<SnapshotCheatsUISection>();
        var w = s.Warning!;
        // Empty button labels hide both buttons, so this box can only be ended by CloseWarning.
        w.SetTexts("Downloading...", "", "");
        w.ShowWarning();
        f.Host.Step();
        Assert.False(w.yes!.gameObject.activeSelf || w.no!.gameObject.activeSelf);
        f.Host.TapOn(s.snapshotNow!);
        Assert.Empty(f.Manager.GetAllSnapShots()); // the press met the box, not the button
        w.CloseWarning();
        f.Host.TapOn(s.snapshotNow);
        Assert.Single(f.Manager.GetAllSnapShots());

        w.SetTexts("Twice", "OK", "");
        w.ShowWarning();
        w.ShowWarning();
        // Showing the box twice adds the listener twice. One tap must still close the box and
        // leave no listeners, or an old handler would run again with the next message.
        Assert.Equal(2, w.yes.onClick.RuntimeListenerCount);
        f.Host.Step();
        f.Host.TapOn(w.yes);
        Assert.False(w.IsShown);
        Assert.Equal(0, w.yes.onClick.RuntimeListenerCount);
    }

    [Fact]
    public void The_showcase_QA_button_opens_the_popup_and_its_cross_closes_it()
    {
        // The id has to be stored before the scene loads, because the test expects the manager to
        // have created its button without the popup ever being opened.
        using var f = new CheatsPopupFixture(open: false, before: () => Prefs.SetString(CheatsController.QaMenuKey, DeviceInfo.UniqueId));
        var qa = f.Manager.menu!.GetComponentInChildren<Button>()!;
        f.Host.TapOn(qa);
        f.Host.StepSeconds(0.6f);
        // The popup is looked up in the scene, since the fixture's own Popup is only set by Open,
        // which this test does not call.
        var popup = SceneObject.FindFirst<Quorvik.CentrilizedManager.ModalWithClosePopup>()!;
        Assert.NotNull(popup.GetComponentInChildren<CheatsController>());
        f.Host.TapOn(popup._closeButton!);
        f.Host.StepSeconds(0.6f);
        Assert.False(popup.IsAlive());
    }
}

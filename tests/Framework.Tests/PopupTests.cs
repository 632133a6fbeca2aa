/*
 * Checks the popup stack in a showcase scene: how popups are found, opened, covered, closed and
 * reported. A test asks the controller for a popup, which is either a disposable copy of a stored
 * one or the cached instance itself, pushes it to open it and pops it to close it. Animations take
 * time, so tests step the host before they look at the result or pop again. Other tests drive the
 * same stack through the back key, button taps and the consent prompts. Event handlers and the
 * device clock are static, so tests that touch them restore them in a finally block.
 */
using Engine;
using Engine.Testing;
using Quorvik.CentrilizedManager;
using Xunit;

namespace Framework.Tests;

public class PopupTests
{
    /// <summary>
    /// Tests wait this long between a push and a pop, because a pop that arrives while the popup is
    /// still opening is dropped.
    /// </summary>
    const float Settle = 0.6f; // longer than an open or a close animation

    [Fact]
    public void Popups_come_by_type_and_by_name_from_the_stored_popups_as_disposable_copies()
    {
        using var host = ShellFixture.Showcase(out var parts);
        var popups = parts.Popups;
        var alert = popups.GetPopup<AlertPopup>()!;
        Assert.Equal("AlertPopup(Clone)", alert.name);
        Assert.Equal(MemoryPopupType.Disposable, alert.memoryType);
        Assert.Same(popups, alert.controller);
        // The copy is active and parented to the controller as soon as it is handed out, before
        // any push.
        Assert.True(alert.gameObject.activeSelf);
        Assert.Same(popups.transform, alert.transform.parent);

        // The lookup uses the stored name, while the copy carries the "(Clone)" suffix, and later
        // queries must include that suffix.
        var exit = popups.GetPopup<ConfirmationPopup>("AppExitPopup")!;
        Assert.Equal("AppExitPopup(Clone)", exit.name);
        popups.PushNavigationItem(exit);
        host.StepSeconds(Settle);
        // Copies never match by their own name.
        Assert.False(popups.IsPopupEnabled("AppExitPopup"));
        Assert.True(popups.IsPopupEnabled("AppExitPopup(Clone)"));

        Assert.Null(popups.GetPopup<ConfirmationPopup>("NoSuchPopup"));
        Assert.Contains(host.Errors, e => e.Message == "There's no popup called NoSuchPopup on resources");
        Assert.Null(popups.GetPopup<StrayPopup>()); // by kind: nothing stored for it, and no message
        // Only the failed lookup by name logged an error; the failed lookup by type returned null
        // silently.
        Assert.Single(host.Errors);
    }

    [Fact]
    public void A_cached_popup_is_handed_out_only_for_its_exact_type_and_comes_back_to_the_cache_when_popped()
    {
        using var host = ShellFixture.Showcase(out var parts);
        var popups = parts.Popups;
        Assert.Equal(MemoryPopupType.Cached, parts.Curtain.memoryType);
        // A reference leaves the popup in the cache, unlike GetPopup further down, which takes it
        // out.
        Assert.Same(parts.Curtain, popups.GetPopupReference<CurtainObject>("Curtain"));
        Assert.Contains(parts.Curtain, popups._cachedPopups);
        // The name matches, but the type asked for is not the popup's exact type, so nothing is
        // returned.
        Assert.Null(popups.GetPopupReference<NavigationItem>("Curtain"));

        // A placed popup of a derived kind is not what a request for its base kind gets.
        var placed = EngineObject.Instantiate(Templates.Get("Popups/ModalWithClosePopup")!, popups.transform);
        placed.name = "PlacedModal";
        var placedModal = placed.GetComponent<ModalWithClosePopup>()!;
        // Puts the placed popup in the cache by hand and runs Init again, so that the request for
        // its base kind has a wrong candidate to refuse.
        popups._cachedPopups.Add(placedModal);
        popups.Init();
        var modal = popups.GetPopup<ModalPopup>()!;
        Assert.NotSame(placedModal, modal);
        Assert.Equal("ModalPopup(Clone)", modal.name);

        var curtain = popups.GetPopup<CurtainObject>("Curtain")!;
        Assert.Same(parts.Curtain, curtain);
        // While it is in use the curtain is out of the cache; popping it puts the same object
        // back.
        Assert.DoesNotContain(curtain, popups._cachedPopups);
        popups.PushNavigationItem(curtain);
        Assert.True(popups.IsPopupEnabled("Curtain"));
        host.Step();
        popups.PopNavigationItem();
        Assert.Contains(curtain, popups._cachedPopups);
        Assert.False(curtain.gameObject.activeSelf); // no animator: closed at once, kept for reuse
        Assert.False(curtain.IsDestroyed);
    }

    [Fact]
    public void Push_covers_pop_reopens_and_callbacks_run_once_each_at_the_real_open_and_close()
    {
        using var host = ShellFixture.Showcase(out var parts);
        var popups = parts.Popups;
        int allClosed = 0, anyOpened = 0;
        // Both events use one delegate type. The handlers are kept in variables so that the
        // finally block can remove exactly these from the static events.
        PopupNavigationController.AllPopupsClosedDelegate onClosed = () => allClosed++, onOpened = () => anyOpened++;
        PopupNavigationController.OnAllPopupsClosed += onClosed;
        PopupNavigationController.OnAnyPopupOpened += onOpened;
        try
        {
            var a = popups.GetPopup<AlertPopup>()!;
            int aOpened = 0, aClosed = 0;
            a.SetOpenCloseCallbacks(() => aOpened++, () => aClosed++);
            popups.PushNavigationItem(a);
            Assert.True(a.animating);
            // If this pop were queued instead of dropped, the popup would close during the wait
            // and the checks after it would fail.
            popups.PopNavigationItem(); // dropped: it is still opening
            Assert.True(popups.IsAnyPopupOpen());
            host.StepSeconds(Settle);
            Assert.False(a.animating);
            Assert.Equal(1, aOpened);
            Assert.Equal(1f, a.CanvasGroup!.alpha);

            var b = popups.GetPopup<ModalPopup>()!;
            int bClosed = 0;
            // The open callback may be null when only the close matters.
            b.SetOpenCloseCallbacks(null, () => bClosed++);
            popups.PushNavigationItem(b);
            host.StepSeconds(Settle);
            // The covered popup is marked as saved and made inactive, and it loses the mark when
            // the popup above it closes and it is shown again.
            Assert.True(a.itemSaved);
            Assert.False(a.gameObject.activeSelf); // a covered created popup is put away, not destroyed
            Assert.False(a.IsDestroyed);
            Assert.Equal(0, aClosed); // covering is not closing: the callback waits for the real close
            // One for each of the two pushes; the dropped pop did not count.
            Assert.Equal(2, anyOpened);

            popups.PopNavigationItem();
            host.StepSeconds(Settle);
            Assert.True(b.IsDestroyed);
            Assert.Equal(1, bClosed);
            Assert.True(a.gameObject.activeSelf);
            Assert.False(a.itemSaved);
            Assert.Equal(1f, a.CanvasGroup!.alpha);
            Assert.Equal(1, aOpened); // re-opening does not run the one-shot open callback again
            // The first popup is open again underneath, so closing the second is not the moment
            // when all are closed.
            Assert.Equal(0, allClosed);

            popups.PopNavigationItem();
            host.StepSeconds(Settle);
            Assert.Equal(1, aClosed);
            Assert.True(a.IsDestroyed);
            Assert.Equal(1, allClosed);
            Assert.False(popups.IsAnyPopupOpen());
        }
        finally
        {
            PopupNavigationController.OnAllPopupsClosed -= onClosed;
            PopupNavigationController.OnAnyPopupOpened -= onOpened;
        }
    }

    [Fact]
    public void Close_all_clears_the_stack_destroys_created_popups_and_always_reports_all_closed()
    {
        using var host = ShellFixture.Showcase(out var parts);
        var popups = parts.Popups;
        int allClosed = 0;
        PopupNavigationController.AllPopupsClosedDelegate onClosed = () => allClosed++;
        PopupNavigationController.OnAllPopupsClosed += onClosed;
        try
        {
            // Nothing is open yet, and the event is still raised.
            popups.CloseAll();
            Assert.Equal(1, allClosed);

            var a = popups.GetPopup<AlertPopup>()!;
            popups.PushNavigationItem(a);
            host.StepSeconds(Settle);
            var curtain = popups.GetPopup<CurtainObject>("Curtain")!;
            popups.PushNavigationItem(curtain);
            host.Step();
            // Closes a created popup with a cached one above it: the first is destroyed, the
            // second returns to the cache. The event is raised once for the call and not once for
            // each popup, so the count goes from 1 to 2.
            popups.CloseAll();
            host.Step();
            Assert.False(popups.IsAnyPopupOpen());
            Assert.True(a.IsDestroyed);
            Assert.Contains(curtain, popups._cachedPopups);
            Assert.Equal(2, allClosed);
            popups.CloseAllWithoutTriggeringAllClosedEvent();
            Assert.Equal(2, allClosed);
        }
        finally { PopupNavigationController.OnAllPopupsClosed -= onClosed; }
    }

    [Fact]
    public void The_back_key_offers_to_quit_pops_the_top_and_waits_while_a_menu_dialog_is_shown()
    {
        using var host = ShellFixture.Showcase(out var parts);
        var popups = parts.Popups;
        // With nothing open, the back key brings up the exit prompt; the next press pops that
        // prompt and does not quit.
        host.PressKey(KeyCode.Escape);
        Assert.True(popups.IsPopupEnabled("AppExitPopup(Clone)"));
        // The prompt must finish opening first, or the second press would try to pop a popup that
        // is still animating.
        host.StepSeconds(Settle);
        host.PressKey(KeyCode.Escape);
        host.StepSeconds(Settle);
        Assert.False(popups.IsAnyPopupOpen());
        Assert.False(host.Loop.QuitRequested);

        // Tapping "Quit" on the prompt closes the app.
        host.PressKey(KeyCode.Escape);
        host.StepSeconds(Settle);
        // The popup is returned only when it is on top of the stack, so this also proves that the
        // prompt is the topmost one.
        var exit = (ConfirmationPopup)popups.GetPopupIfIsOnTop("AppExitPopup(Clone)")!;
        host.TapOn(exit._acceptButton!);
        Assert.True(host.Loop.QuitRequested);
    }

    [Fact]
    public void The_back_key_does_nothing_while_a_menu_dialog_is_active_and_hides_objects_it_is_told_to()
    {
        using var host = ShellFixture.Showcase(out var parts);
        // A bare object with no component: being active under this name is enough to hold the back
        // key off.
        var menu = new SceneObject("MenuDialog");
        var panel = new SceneObject("SettingsPanel");
        new SceneObject("BackKey").AddComponent<HideShowGO>().goToHideOnEscape = panel;
        host.PressKey(KeyCode.Escape);
        Assert.False(parts.Popups.IsAnyPopupOpen());
        Assert.False(panel.activeSelf); // the hider acts on the same press

        // Once the dialog is inactive, the same key press opens a popup again.
        menu.SetActive(false);
        host.PressKey(KeyCode.Escape);
        Assert.True(parts.Popups.IsAnyPopupOpen());
    }

    [Fact]
    public void Showcase_buttons_open_popups_whose_buttons_answer_taps()
    {
        using var host = ShellFixture.Showcase(out var parts);
        host.TapOn(parts.Buttons["Confirm"]);
        host.StepSeconds(Settle);
        var confirm = (ConfirmationPopup)parts.Popups.GetPopupIfIsOnTop("ConfirmationPopup(Clone)")!;
        Assert.Equal("Are you sure?", confirm.title!.text);
        host.TapOn(confirm._cancelButton!);
        host.StepSeconds(Settle);
        // The status text shows that the cancel button ran the showcase's own handler as well as
        // closing the popup.
        Assert.Equal("Cancelled", parts.Actions.status!.text);
        Assert.False(parts.Popups.IsAnyPopupOpen());

        // Buttons under a popup take no taps; a closing popup takes no more.
        host.TapOn(parts.Buttons["Modal"]);
        host.StepSeconds(Settle);
        host.TapOn(parts.Buttons["Alert"]);
        Assert.True(parts.Popups.IsPopupEnabled("ModalPopup(Clone)"));
        Assert.Empty(host.Errors);
    }

    [Fact]
    public void Modal_popups_play_their_open_and_close_sounds_and_skip_them_without_a_hub()
    {
        using var host = ShellFixture.Showcase(out var parts);
        var sounds = parts.Mixer;
        var modal = parts.Popups.GetPopup<ModalPopup>()!;
        // The open sound starts when the copy is handed out, before the push, because the copy is
        // already active.
        Assert.Contains(sounds._activePool.Values, v => v.Source!.clip?.name == "MENU_OPEN");
        parts.Popups.PushNavigationItem(modal);
        host.StepSeconds(Settle);
        // The mixer's last given ID serves as a counter: one higher after the close means exactly
        // one sound was started, and that ID then finds the voice that played it.
        var before = sounds._idGiver;
        parts.Popups.PopNavigationItem();
        // Steps until the popup is destroyed, at most 60 steps, so the close animation has run to
        // its end.
        Assert.True(host.StepUntil(() => modal.IsDestroyed, 60));
        Assert.Equal(before + 1, sounds._idGiver);
        Assert.Equal("MENU_CLOSE", sounds._pool.First(v => v.ID == sounds._idGiver).Source!.clip!.name);

        var silent = parts.Popups.GetPopup<ModalPopup>()!;
        silent.openSFX = "";
        silent.gameObject.SetActive(false);
        // Read again after hiding the popup, so that only what happens on showing it is measured.
        before = sounds._idGiver;
        silent.gameObject.SetActive(true);
        Assert.Equal(before, sounds._idGiver);

        // A scene without a hub: the popup comes and goes without a sound and without an error.
        SceneManager.LoadScene("Empty0");
        host.Step(2);
        // Created straight from the template and destroyed directly, so no controller takes part
        // in its opening or closing.
        var loose = EngineObject.Instantiate(Templates.Get("Popups/ModalPopup")!);
        host.Step();
        EngineObject.Destroy(loose);
        host.Step();
        Assert.Empty(host.Errors);
    }

    /// <summary>
    /// Each case starts from a stored total of 10 seconds: 125 makes 135 and 59 makes 69, while a
    /// clock set back by 30 seconds adds 0 and leaves 10.
    /// </summary>
    [Theory]
    [InlineData(125, 125)]
    [InlineData(59, 59)]
    [InlineData(-30, 0)]
    public void Time_spent_looking_adds_whole_seconds_and_never_less_than_nothing(int secondsOpen, int added)
    {
        using var host = ShellFixture.Showcase(out var parts);
        // With the clock frozen, only Advance moves it, so stepping through the open animation
        // adds nothing to the time measured.
        DeviceClock.Freeze(new DateTime(2026, 3, 1, 12, 0, 0, DateTimeKind.Local));
        try
        {
            // The total is stored under a key that ends in the popup's type name.
            Prefs.SetInt("Total_Time_Spent_Looking_AlertPopup", 10);
            var a = parts.Popups.GetPopup<AlertPopup>()!;
            parts.Popups.PushNavigationItem(a);
            host.StepSeconds(Settle);
            DeviceClock.Advance(TimeSpan.FromSeconds(secondsOpen));
            parts.Popups.PopNavigationItem();
            // The time is already added when the pop returns, without waiting for the close
            // animation.
            Assert.Equal(added, a.timeSpent);
            Assert.Equal(10 + added, Prefs.GetInt("Total_Time_Spent_Looking_AlertPopup"));
            Assert.Equal(10 + added, a.GetTotalTimeOpened());
        }
        finally { DeviceClock.Reset(); }
    }

    [Fact]
    public void Tracking_prompt_answers_are_stored_and_reported()
    {
        using var host = ShellFixture.Showcase(out var parts);
        var popups = parts.Popups;
        // This call opens the prompt itself; no push is needed.
        popups.GetIOS14Popup();
        host.StepSeconds(Settle);
        var prompt = (ConfirmationPopup)popups.GetPopupIfIsOnTop("IOS14PopUp(Clone)")!;
        host.TapOn(prompt._acceptButton!);
        Assert.Equal(1, Prefs.GetInt("HasiOS14PopupSent"));
        Assert.Contains(EngineAnalytics.Events, e => e.Name == "iOS14_PopUp_0_AUTHORIZED");
        // The first prompt has to finish closing before the second is requested.
        host.StepSeconds(Settle);

        popups.GetIOS14Popup();
        host.StepSeconds(Settle);
        prompt = (ConfirmationPopup)popups.GetPopupIfIsOnTop("IOS14PopUp(Clone)")!;
        host.TapOn(prompt._cancelButton!);
        // The event names must match exactly: this one has an en dash before the 0 and "Denied" in
        // mixed case, where the accepted one has an underscore and capitals.
        Assert.Contains(EngineAnalytics.Events, e => e.Name == "iOS14_PopUp\u20130_Denied");
        Assert.True(Prefs.HasKey("AppTrackingAskAgain"));

        popups.GetGDPRPopup();
        host.StepSeconds(Settle);
        Assert.True(popups.IsPopupEnabled("GDPR_OptOut(Clone)"));
        popups.GetCCPAPopup(); // closes everything first
        host.StepSeconds(Settle);
        Assert.True(popups.IsPopupEnabled("CCPA_OptOut(Clone)"));
        // The earlier prompt was removed from the stack and not merely covered, so one entry is
        // left.
        Assert.Single(popups._navigationStack);
    }

    [Fact]
    public void A_notification_shows_its_accept_button_after_the_wait_and_a_timed_one_tells_its_handler()
    {
        using var host = ShellFixture.Showcase(out var parts);
        var n = parts.Popups.GetPopup<NotificationPopup>()!;
        // The popup is configured but never pushed; its wait runs anyway, because the copy is
        // already active. The button is hidden at first and has appeared after 1.1 seconds, just
        // past the 1-second wait.
        n.Configure(new NotificationData("Hi", null, 1f, null, StoryAlertOpenMode.waitToCloseByUserInput));
        Assert.False(n.iconRenderer!.gameObject.activeSelf);
        Assert.False(n._acceptButton!.gameObject.activeSelf);
        host.StepSeconds(1.1f);
        Assert.True(n._acceptButton.gameObject.activeSelf);
        Assert.Equal("Hi", n.message!.text);

        var handler = new Finish();
        var timed = parts.Popups.GetPopup<NotificationPopup>()!;
        // In this mode the end of the 0.5-second wait calls the handler, once, with no tap.
        timed.Configure(new NotificationData("Bye", null, 0.5f, handler, StoryAlertOpenMode.waitToAutoClose));
        host.StepSeconds(0.6f);
        Assert.Equal(1, handler.Count);

        var plain = parts.Popups.GetPopup<NotificationPopup>()!;
        // Given the same handler, this mode only shows the accept button after its wait, so the
        // count stays at 1.
        plain.Configure(new NotificationData("Stay", null, 0.1f, handler, StoryAlertOpenMode.wait));
        host.StepSeconds(0.3f);
        Assert.True(plain._acceptButton!.gameObject.activeSelf);
        Assert.Equal(1, handler.Count);
    }

    /// <summary>
    /// A popup type with no stored popup behind it, used to make a lookup by type fail.
    /// </summary>
    public class StrayPopup : NavigationItem
    {
    }

    /// <summary>
    /// Counts its calls, so a test can tell one call from none or several.
    /// </summary>
    sealed class Finish : IPopupHandler
    {
        public int Count;
        public void OnPopupFinish() => Count++;
    }
}

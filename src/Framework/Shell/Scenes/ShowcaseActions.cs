/*
 * Handles the button presses of the showcase's first page; ShowcaseScene creates the component and
 * binds its methods to the buttons. Popup handlers share a path: fetch a popup by type, or by type
 * and name, give it callbacks, then push it, and the accept or cancel callback later pops it. A
 * missing controller or popup ends such a handler early with nothing shown. The sound handlers
 * remember ids between presses, so a second press can stop or replace what the first one started.
 */
using System.Collections;
using Engine;

namespace Quorvik.CentrilizedManager;

/// <summary>What the showcase's buttons do: each gets a popup from the hub, sets its texts and callbacks, and pushes it; or plays sound.</summary>
public class ShowcaseActions : Component
{
    public Zeph? hub;
    public CurtainObject? curtain;
    public Text? status;

    /// <summary>
    /// Zero means no sound is held: ToggleCluck and SwitchAdaptive branch on it, and stopping sets
    /// the id back to zero.
    /// </summary>
    ulong cluckId, adaptiveId;
    bool adaptiveLayered;

    PopupNavigationController? Popups => Zeph.PopUp;
    ToolAudioManager? Audio => Zeph.AudioManager;

    void Say(string text)
    {
        if (status is not null) status.text = ShowcaseWords.Say(text);
    }

    // ---------------- popups ----------------

    public void OpenAlert()
    {
        if (Popups?.GetPopup<AlertPopup>() is not { } p) return;
        p.SetOnAccept(() => { Say("Alert: OK"); Popups!.PopNavigationItem(); });
        // Callbacks are set before the push, so the popup already has them when it opens.
        p.SetOpenCloseCallbacks(() => Say("Alert opened"), null);
        Popups.PushNavigationItem(p);
    }

    public void OpenConfirmation()
    {
        if (Popups?.GetPopup<ConfirmationPopup>() is not { } p) return;
        p.SetOnAccept(() => { Say("Confirmed"); Popups!.PopNavigationItem(); });
        p.SetOnCancel(() => { Say("Cancelled"); Popups!.PopNavigationItem(); });
        Popups.PushNavigationItem(p);
    }

    public void OpenModal()
    {
        if (Popups?.GetPopup<ModalPopup>() is not { } p) return;
        p.SetOnAccept(Popups.PopNavigationItem);
        p.SetOpenCloseCallbacks(() => Say("Modal opened"), () => Say("Modal closed"));
        Popups.PushNavigationItem(p);
    }

    public void OpenModalWithClose()
    {
        if (Popups?.GetPopup<ModalWithClosePopup>() is not { } p) return;
        p.SetOnAccept(() => { Say("Gift collected"); Popups!.PopNavigationItem(); });
        p.SetonClose(Popups.PopNavigationItem);
        Popups.PushNavigationItem(p);
    }

    public void OpenLanguage()
    {
        if (Popups?.GetPopup<ModalPopup>("LanguageModalPopup") is not { } p) return;
        p.SetOnAccept(Popups.PopNavigationItem);
        Popups.PushNavigationItem(p);
        Say("Choose a language");
    }

    public void OpenNotification()
    {
        if (Popups?.GetPopup<NotificationPopup>() is not { } p) return;
        p.SetOnAccept(Popups.PopNavigationItem);
        // The 1.5 passed here is the delay quoted in the status text below, so change the two
        // together.
        p.Configure(new NotificationData("A golden chicken joined your flock.", p.iconRenderer?.sprite, 1.5f, null, StoryAlertOpenMode.waitToCloseByUserInput));
        Popups.PushNavigationItem(p);
        Say("The OK button shows after 1.5 s");
    }

    public void RunCurtain()
    {
        // PopCurtainLater pops without naming an item, so the curtain is not started on top of an
        // open popup.
        if (Popups is null || curtain is null || Popups.IsAnyPopupOpen()) return;
        Popups.PushNavigationItem(curtain);
        curtain.EnterExitOnTime(1.2f);
        StartRoutine(PopCurtainLater());
        Say("Curtain down, then up");
    }

    IEnumerator PopCurtainLater()
    {
        // The wait is 0.55 s longer than the 1.2 s given to EnterExitOnTime, and the curtain's
        // Exit clip lasts 0.45 s; a shorter wait could pop the curtain while it still moves.
        yield return new WaitSeconds(1.75f);
        Popups?.PopNavigationItem();
    }

    public void OpenGdpr() { Popups?.GetGDPRPopup(); Say("Privacy question opened"); }
    public void OpenCcpa() { Popups?.GetCCPAPopup(); Say("Privacy question opened"); }
    public void OpenTracking() { Popups?.GetIOS14Popup(); Say("Tracking question opened"); }

    public void OpenExit()
    {
        if (Popups?.GetPopup<ConfirmationPopup>("AppExitPopup") is not { } p) return;
        p.SetOnAccept(() => Application.Quit());
        p.SetOnCancel(Popups.PopNavigationItem);
        Popups.PushNavigationItem(p);
        Say("Quit or stay?");
    }

    /// <summary>An alert with a modal pushed over it: closing the modal brings the alert back.</summary>
    public void StackTwo()
    {
        OpenAlert();
        StartRoutine(PushModalLater());
    }

    IEnumerator PushModalLater()
    {
        yield return new WaitSeconds(0.6f);
        OpenModal();
        Say("Two popups: closing the top one shows the first");
    }

    // ---------------- sound ----------------

    public void PlayChirp() => Audio?.PlaySoundFromCollection(ACollectionType.Miaus);

    public void ToggleCluck()
    {
        if (Audio is null) return;
        // A nonzero id means the loop was started: it is stopped and forgotten, so the next press
        // starts a new one.
        if (cluckId != 0)
        {
            Audio.StopLoopedSound(cluckId, 0f);
            cluckId = 0;
            Say("Cluck loop stopped");
            return;
        }
        cluckId = Audio.PlayLoopedSoundFromCollection(ACollectionType.Miaus, "Cluck_Loop");
        Say("Cluck loop, id " + cluckId);
    }

    public void PlayTheme() => Say("Theme, id " + (Audio?.PlayMusic("Theme") ?? 0));
    public void PlayTheme2() => Say("Theme 2, id " + (Audio?.PlayMusic("Theme2") ?? 0));

    /// <summary>Switches between the plain and the layered variation at the same place in the piece.</summary>
    public void SwitchAdaptive()
    {
        if (Audio is null) return;
        // The time is read from the old id before that id is overwritten. First press: id 0, so
        // Adaptive01 starts at 0 s. Second press at 4.2 s: Adaptive02 starts at 4.2 s and the old
        // id is passed along. Third press: back to Adaptive01.
        var at = adaptiveId == 0 ? 0f : Audio.GetCurrentTimeForAdaptiveAudio(adaptiveId);
        adaptiveLayered = adaptiveId != 0 && !adaptiveLayered;
        adaptiveId = Audio.PlayAdaptiveSound(adaptiveLayered ? "Adaptive02" : "Adaptive01", at, true, adaptiveId);
        Say((adaptiveLayered ? "Layered" : "Plain") + $" variation at {at:0.00} s");
    }

    public void StopAllMusic()
    {
        Audio?.StopMusic();
        if (adaptiveId != 0) Audio?.StopAdaptiveSound(adaptiveId, 0f);
        // Clearing the id and the flag makes the next SwitchAdaptive begin again with the plain
        // variation at 0 s.
        adaptiveId = 0;
        adaptiveLayered = false;
        Say("Music stopped");
    }
}

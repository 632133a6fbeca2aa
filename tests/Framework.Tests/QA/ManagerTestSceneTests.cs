/*
 * Loads the manager test screen and presses its buttons in one long run, checking after each press
 * that the right manager reacted and that no new error was logged. Run holds the host and the
 * scene parts and does the tapping, waiting and closing; the local Check wraps one press with its
 * assertion and records the name. The steps share one scene, so their order matters: pages,
 * counters and the selected language carry over from one to the next. The QA peer must be
 * configured before the scene loads, and the last assertion compares the recorded names with the
 * buttons on the screen.
 */
using Engine;
using Engine.Testing;
using Platform;
using Quorvik.AudioManagement;
using Quorvik.CentrilizedManager;
using Quorvik.Particles;
using Quorvik.TimeManager;
using Quorvik.Monetization;
using Xunit;
using ZephFramework.Cheats;

namespace Framework.Tests.QA;

/// <summary>The manager test screen pressed the way a tester would: every button once, each reaching its manager.</summary>
public class ManagerTestSceneTests(QaPeerProcess peer) : IClassFixture<QaPeerProcess>
{
    sealed class Run
    {
        public TestHost Host = null!;
        public ManagerTestScene.Parts Parts = null!;
        public PopupNavigationController Popups => Parts.Shell.Popups;
        public AudioManager Mixer => Parts.Shell.Mixer;
        /// <summary>
        /// Peek throws on an empty stack, so having no open popup is reported as null.
        /// </summary>
        public NavigationItem? Top => Popups._navigationStack.Count > 0 ? Popups._navigationStack.Peek() : null;

        /// <summary>
        /// Brings the button's page up, taps the button and lets the result settle. The four steps
        /// give a popup time to start animating; without them the wait could end before anything
        /// had begun. That wait is capped at 120 and its result is not asserted, so each check has
        /// to verify the outcome itself.
        /// </summary>
        public void Press(string name)
        {
            var button = Parts.Buttons[name];
            ShowPageOf(button.transform);
            Host.Step();
            Assert.True(button.gameObject.activeInHierarchy, name + " is not on screen");
            Host.TapOn(button);
            Host.Step(4);
            Host.StepUntil(() => !AnyAnimating(), 120);
        }

        void ShowPageOf(Transform t)
        {
            if (!Parts.Screen.activeSelf) Parts.Pages.ShowTests();
            // Walks from the button up to the root and shows a page that contains it when that
            // page is inactive. Ancestors that are not pages give index -1 and are passed over.
            for (var p = t; p is not null; p = p.parent)
            {
                int i = Array.IndexOf(Parts.Pages.pages, p.gameObject);
                if (i >= 0 && !p.gameObject.activeSelf) Parts.Pages.Show(i);
            }
        }

        public void CloseAll()
        {
            Popups.CloseAll();
            // Unlike the wait in Press, this one is asserted: a popup that does not leave the
            // stack fails here instead of covering the next button.
            Assert.True(Host.StepUntil(() => Top is null && !AnyAnimating(), 120));
        }

        bool AnyAnimating() => SceneObject.FindAll<NavigationItem>().Any(n => n.animating);

        public void TapPopupButton(Button? b)
        {
            Assert.NotNull(b);
            // A popup may have just been pushed by the previous tap, so the tap waits until there
            // is a top item and it has stopped moving.
            Host.StepUntil(() => Top is { animating: false }, 120);
            Host.TapOn(b!);
            Host.Step(4);
            Host.StepUntil(() => !AnyAnimating(), 120);
        }
    }

    /// <summary>
    /// A ConfirmationPopup also gets its title here, by matching one of these two types, as the
    /// "Country" check relies on. Other popups, and null, give null.
    /// </summary>
    static string? Title(NavigationItem? popup) => popup switch
    {
        AlertPopup a => a.title?.text,
        ModalPopup m => m.title?.text,
        _ => null,
    };

    // The peer answers in real time, whatever the frames say.
    static bool StepUntilAnswered(TestHost host, Func<bool> done)
    {
        // The limit is 20 seconds of real time, not a number of frames. The short sleep leaves the
        // peer time to answer between frames, and the condition is read once more at the end, so
        // an answer in the last pass still counts.
        var until = DateTime.UtcNow.AddSeconds(20);
        while (!done() && DateTime.UtcNow < until)
        {
            host.Step();
            Thread.Sleep(5);
        }
        return done();
    }

    [Fact]
    public void Every_button_reaches_its_manager_with_no_error_it_did_not_ask_for()
    {
        using var host = new TestHost(ShellFixture.BuildList());
        // The scenario and both service addresses are set before the scene loads, so nothing in it
        // can start with other hosts.
        peer.SetScenario("normal");
        QaSettings.QaServiceHost = peer.Address;
        QaSettings.RewardClaimHost = peer.Address;
        host.LoadScene(ManagerTestScene.Name);
        host.Step(3);
        var run = new Run { Host = host, Parts = ManagerTestScene.Last! };
        var parts = run.Parts;
        var t = parts.Tests;
        var pressed = new HashSet<string>();
        Assert.Empty(host.Errors);
        // The first frame: the typed save variables written (the name's change is heard once), the music line.
        Assert.Equal(TestSaveManager.SampleName, TestSaveManager.Name.Value);
        Assert.Single(host.Logs, l => l.Message == "Remaking File");
        Assert.True(host.Logged("(ManagersTest)Play Music"));
        try
        {
            // Presses a button, runs its assertion, and compares the error count from before the
            // press, so errors logged during the assertion count too. The name is recorded only
            // after all of that passes. Popups are closed last, which means a check can inspect
            // run.Top but the next one starts with an empty stack.
            void Check(string name, Action check)
            {
                int errors = host.Errors.Count();
                run.Press(name);
                check();
                Assert.True(host.Errors.Count() == errors, name + " logged an error: " + string.Join(" | ", host.Errors.Skip(errors).Select(e => e.Message)));
                pressed.Add(name);
                run.CloseAll();
            }

            // ---- popups ----
            Check("SimpleAlert", () =>
            {
                Assert.StartsWith("LanguageModalPopup", run.Top?.gameObject.name);
                Assert.True(host.Logged("On Alert Opened"));
            });
            Check("AlertByName", () => Assert.StartsWith("ModalPopup", run.Top?.gameObject.name));
            Check("GeneralPopup", () => Assert.IsType<ModalWithClosePopup>(run.Top));
            Check("ConfirmAlert", () =>
            {
                var confirm = Assert.IsType<ConfirmationPopup>(run.Top);
                Assert.Equal(("Anuncio", "¿Quieres ver un anuncio?", "Yes", "No"), (confirm.title!.text, confirm.message!.text, confirm.acceptTitle!.text, confirm.cancelTitle!.text));
                // Yes opens the modal dialog; its button opens the last confirmation, whose buttons close everything.
                run.TapPopupButton(confirm._acceptButton);
                var modal = Assert.IsType<ModalPopup>(run.Top);
                Assert.Equal("Modal Dialog", modal.title!.text);
                Assert.EndsWith("dolore magna aliqua. ", modal.message!.text);
                Assert.True(host.Logged("Modal on Open"));
                run.TapPopupButton(modal._acceptButton);
                var last = Assert.IsType<ConfirmationPopup>(run.Top);
                Assert.Equal(("From Resources", "Item dinamicaly instantiated from resources", "OK", "Buuu"), (last.title!.text, last.message!.text, last.acceptTitle!.text, last.cancelTitle!.text));
                // Cancelling the last confirmation must empty the whole stack by itself, so this
                // is awaited here, before Check calls CloseAll and would hide a popup left behind.
                run.TapPopupButton(last._cancelButton);
                Assert.True(host.StepUntil(() => run.Top is null, 120));
            });
            Check("Country", () =>
            {
                Assert.Equal("Pais", Title(run.Top));
                run.TapPopupButton(((ConfirmationPopup)run.Top!)._cancelButton);
                Assert.True(host.Logged("Confirmation Cancel"));
            });
            Check("RateMe", () => Assert.StartsWith("RateUsPopup", run.Top?.gameObject.name));

            // ---- sound ----
            var ids = run.Mixer._idGiver;
            // The counter was read just before the press, so exactly one new id must have been
            // handed out.
            Check("Meow", () => Assert.Equal(ids + 1, run.Mixer._idGiver));
            Check("Music", () => Assert.Contains(run.Mixer._musicSources, v => v.Playing && v.Source?.clip?.name == "Theme"));
            // The stop need not take effect in the same frame, so the sources are given up to 120
            // steps to fall silent.
            Check("StopAll", () => Assert.True(host.StepUntil(() => !run.Mixer._musicSources.Any(v => v.Playing), 120)));
            Check("AdaptiveOne", () => Assert.NotEqual(0ul, t.adaptiveAudio01));
            var first = t.adaptiveAudio01;
            // The id of the first track was kept above because both halves matter: the second
            // track must be playing, and the first must stop within the wait.
            Check("AdaptiveTwo", () =>
            {
                Assert.NotEqual(0ul, t.adaptiveAudio02);
                Assert.Contains(run.Mixer._adaptiveMusicSources, v => v.ID == t.adaptiveAudio02 && v.Playing && v.Source?.clip?.name == "Adaptive02");
                Assert.True(host.StepUntil(() => !run.Mixer._adaptiveMusicSources.Any(v => v.ID == first && v.Playing), 120));
            });

            // ---- device and services ----
            Check("Notification", () => Assert.Contains(LocalNotifications.Pending, n => n.Text == "Custom Notification 01" && n.Title == "Zephframework"));
            Check("Particles", () => Assert.True(SceneObject.FindAll<CurvedAnimation>().Count(c => c.gameObject.activeInHierarchy) >= 1));
            Check("Item", () =>
            {
                Assert.True(host.Logged("Last value 0"));
                Assert.True(host.Logged("New Value 1"));
            });
            // The baseline is taken right before the press. Login has to record an SDK call only
            // if analytics is initialised; otherwise the count must stay as it was.
            int sdkCalls = SdkRecorder.Count;
            Check("Login", () =>
            {
                if (CloudServicesManager.AnalyticsInitialized) Assert.True(SdkRecorder.Count > sdkCalls);
                else Assert.Equal(sdkCalls, SdkRecorder.Count);
            });
            // Read again because Login may have raised the count; the cloud event must add nothing
            // to it.
            sdkCalls = SdkRecorder.Count;
            Check("CloudEvent", () => Assert.Equal(sdkCalls, SdkRecorder.Count));

            // ---- QA tools ----
            run.Press("ToolsTab");
            host.TapOn(parts.TouchSwitch);
            host.Step(2);
            Assert.True(parts.Touch.gameObject.activeSelf);
            host.TapOn(parts.TouchSwitch);
            host.Step(2);
            Assert.False(parts.Touch.gameObject.activeSelf);

            // A code with rewards reaches the redeem callback, one without them the error callback.
            parts.Redeem.inputField!.text = "GoldenEgg";
            Check("Redeem", () =>
            {
                Assert.True(StepUntilAnswered(host, () => host.Logged("Message : ")), "no answer to the code");
                // Keeps the log lines containing " : ", leaves out those starting with "Cur", and
                // compares the last three in order, so earlier lines of the same form do not
                // matter.
                Assert.Equal(["Success : Golden egg", "Quantity : 3", "Message : A golden egg for you"],
                    host.Logs.Where(l => l.Message.Contains(" : ") && !l.Message.StartsWith("Cur")).Select(l => l.Message).TakeLast(3));
            });
            parts.Redeem.inputField!.text = "nothing";
            // The button is already recorded from the first code, so it is tapped directly. That
            // also leaves this press out of the error comparison in Check.
            host.TapOn(parts.Buttons["Redeem"]);
            Assert.True(StepUntilAnswered(host, () => host.Logged("Password Error")));

            Check("QaMenu", () => Assert.StartsWith("CheatsPopup", run.Top?.gameObject.name));

            // The indices used from here on are 0 for the managers page, 1 for the tools page, 2
            // for the clock and 3 for the languages.
            Check("Clock", () => Assert.True(parts.Pages.pages[2].activeSelf));
            parts.Clock.OverwritenHours!.text = "2";
            // The "2" typed into the hours field must become an offset of exactly two hours.
            Check("MoveClock", () => Assert.Equal(TimeSpan.FromHours(2), NTimeManager.OverwrittenTime));
            // The offset is taken back at once so that the checks below run on unshifted time. The
            // finally block does the same if an assertion fails in between.
            NTimeManager.OverwriteCurrentTime(TimeSpan.Zero);
            Check("Timer", () => Assert.True(Prefs.HasKey("TIME_MANAGER_TEST")));
            Check("DayBlocks", () => Assert.Equal(Zeph.TimeManager!.DayLenght.ToString(), parts.ClockDemo.feedback!.text));
            Check("CurrentBlock", () => Assert.True(host.Logged("Curernt Block : ")));
            // The expected text is computed from the loaded configuration for block 9, and for
            // block 22 in the next check, so changing the periods there does not break the test.
            Check("MorningPeriod", () => Assert.Equal(NTimeManager.Config!.GetPeriobByBlockIndex(9).ToString(), parts.ClockDemo.feedback!.text));
            Check("NightPeriod", () => Assert.Equal(NTimeManager.Config!.GetPeriobByBlockIndex(22).ToString(), parts.ClockDemo.feedback!.text));
            // The empty assertion still tests something: the button must be on screen, and
            // pressing it must log no error.
            Check("DayLayout", () => { });
            Check("ClockBack", () => Assert.True(parts.Pages.pages[1].activeSelf));

            Check("Languages", () => Assert.True(parts.Pages.pages[3].activeSelf));
            var core = Lexary.Localization.Instance!;
            (string button, string code)[] languages =
            [
                ("Russian", "ru"), ("Japanese", "ja"), ("Spanish", "es"), ("ChineseSim", "zh-Hans"), ("ChineseTrad", "zh-Hant"),
                ("German", "de"), ("French", "fr"), ("Malay", "ms"), ("Portuguese", "pt"), ("Korean", "ko"), ("English", "en"),
            ];
            // Compares indices looked up from the language code, so the order of languages in the
            // localization data is free. English comes last in the list, which leaves it selected
            // for the remaining steps.
            foreach (var (button, code) in languages)
                Check(button, () => Assert.Equal(core.GetLanguageIndex(code), core.SelectedLanguage));
            Check("StyleOutline", () => Assert.Equal(1, parts.Languages.Text!.MaterialId));
            Check("StyleShadow", () => Assert.Equal(2, parts.Languages.Text!.MaterialId));
            // Plain is checked after the two styles because its material id, 0, then proves a
            // change back from 2.
            Check("StylePlain", () => Assert.Equal(0, parts.Languages.Text!.MaterialId));
            Check("LanguagesBack", () => Assert.True(parts.Pages.pages[1].activeSelf));

            Check("Showcase", () => Assert.False(parts.Screen.activeSelf));
            // The previous press hid the test screen, so the way back is tapped directly; the
            // button lies outside the screen it restores.
            host.TapOn(parts.BackToTests);
            host.Step(2);
            Assert.True(parts.Screen.activeSelf);
            Check("ManagersTab", () => Assert.True(parts.Pages.pages[0].activeSelf));
            Check("ToolsTab", () => Assert.True(parts.Pages.pages[1].activeSelf));

            // ---- ads and share: the managers that provide them answer here ----
            // ---- share: each mode ends on the share sheet with a picture ----
            ShareSheet.AutoResult = ShareResult.NotShared;
            foreach (var name in new[] { "Screenshot", "PortionShot", "SecondCamera" })
            {
                // The count is taken anew for each mode, so each must add exactly one share, for
                // example going from 1 to 2 on the second. The picture can take some frames, hence
                // the wait.
                int shares = SdkRecorder.Calls(ShareSheet.Name).Count(c => c.Call == "Share");
                Check(name, () => Assert.True(host.StepUntil(() => SdkRecorder.Calls(ShareSheet.Name).Count(c => c.Call == "Share") == shares + 1, 120), name + " shared nothing: " + string.Join(" | ", host.Logs.TakeLast(8).Select(l => l.Message))));
            }
            // Checked after all three modes, one of which uses a second camera: the main camera
            // must be found and enabled when they are done.
            Assert.True(Camera.main?.enabled);

            // ---- ads: the simulated SDKs draw their overlays; each is closed as a player would ----
            var overlay = AdsShowcase.Last!.Overlay;
            run.Press("ManagersTab");
            // Availability arrives some frames after the start, so the test waits for the button
            // to become interactable before reading its title.
            Assert.True(host.StepUntil(() => parts.Buttons["Video"].interactable, 300), "no video became available");
            Assert.Equal("Reward Avaible : True", t.videoAdTitle!.text);
            foreach (var name in new[] { "Video", "QuickVideo" })
            {
                // Both buttons need an available ad, and the first press uses one, so availability
                // is awaited again on each pass.
                Assert.True(host.StepUntil(() => Zeph.Ads!.IsAdAvaible(), 400));
                int before = host.Logs.Count(l => l.Message == "Video Reward: False");
                Check(name, () =>
                {
                    var video = overlay.rewarded!;
                    Assert.True(host.StepUntil(() => video.gameObject.activeInHierarchy, 100), name + ": no video: " + string.Join(" | ", host.Logs.TakeLast(6).Select(l => l.Message)));
                    // Leaving early takes two taps, close and then the confirmation. It must log
                    // the unrewarded result exactly once, which is why the count is compared with
                    // the one taken before the press.
                    host.TapOn(video.close!);
                    host.TapOn(video.closeAnyway!);
                    host.Step(4);
                    Assert.Equal(before + 1, host.Logs.Count(l => l.Message == "Video Reward: False"));
                });
            }
            foreach (var name in new[] { "Interstitial", "QuickInterstitial" })
            {
                // Counted before the press so that an interstitial loaded earlier cannot satisfy
                // the wait inside the check.
                int loaded = host.Logs.Count(l => l.Message == "Interstitial Loaded!");
                Check(name, () =>
                {
                    Assert.True(host.StepUntil(() => host.Logs.Count(l => l.Message == "Interstitial Loaded!") > loaded, 200));
                    var ad = overlay.interstitial!;
                    // Loading is required but showing is not: if the overlay does not appear
                    // within this wait, the closing steps are skipped. If it does appear, its
                    // close button must become active before it can be tapped.
                    if (host.StepUntil(() => ad.gameObject.activeInHierarchy, 30))
                    {
                        Assert.True(host.StepUntil(() => ad.close!.gameObject.activeSelf, 300));
                        host.TapOn(ad.close!);
                        host.Step(2);
                        Assert.True(host.Logged("Interstitial Closed!"));
                    }
                });
            }
            Check("Offerwall", () =>
            {
                var wall = overlay.offerwall!;
                Assert.True(host.StepUntil(() => wall.gameObject.activeInHierarchy, 100));
                host.TapOn(wall.close!);
                host.Step(2);
                Assert.False(wall.gameObject.activeInHierarchy);
            });

            // The survey wall's events reach the screen while it shows, and only then.
            var survey = ((ToolAdsManager)parts.Shell.Hub.adsManager!)._surveyManager!;
            Assert.False(parts.Buttons["SurveyWall"].interactable);
            Assert.False(t.hotSurveyTag!.activeSelf);
            // The two events are separate: the first enables the button and the second shows the
            // tag. Both states are asserted to be off beforehand, so the change must come from
            // these calls.
            survey.RaiseSurveyAvailable(true);
            survey.RaiseHotSurveyAvailable(true);
            Assert.True(parts.Buttons["SurveyWall"].interactable);
            Assert.True(t.hotSurveyTag.activeSelf);
            Check("SurveyWall", () => { });
            survey.RaiseSurveyReward(5);
            Assert.True(host.Logged("Survey rewarded: 5"));
            // With the showcase in front, the screen must ignore both events: the button keeps its
            // enabled state and no reward is logged. The amount 6 differs from the earlier 5, so
            // the old log line cannot be mistaken for a new one.
            parts.Pages.ShowShowcase();
            survey.RaiseSurveyAvailable(false);
            survey.RaiseSurveyReward(6);
            Assert.True(parts.Buttons["SurveyWall"].interactable);
            Assert.False(host.Logged("Survey rewarded: 6"));
            parts.Pages.ShowTests();
            // Once the screen is back, the same event must get through again, which shows that
            // hiding it stopped the events only for that time.
            survey.RaiseSurveyAvailable(false);
            Assert.False(parts.Buttons["SurveyWall"].interactable);

            // A button added to the screen fails the test here until it gets a Check of its own,
            // since names pressed only through Press or TapOn are not recorded.
            Assert.Empty(parts.Buttons.Keys.Except(pressed));
        }
        finally { NTimeManager.OverwriteCurrentTime(TimeSpan.Zero); }
    }
}

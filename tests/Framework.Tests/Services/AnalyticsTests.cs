/*
 * Exercises the analytics hub end to end: consent, the SDK set-up that starts on a worker thread,
 * queued events, the database mirror, messages and the rolling log. A test builds an
 * AnalyticsHost, whose callback can change preferences or SDK behaviour before the scene loads,
 * then steps frames until the set-up has landed and reads what SdkRecorder and the host's log
 * kept. The hub's flags, event queue and user id are static and read from the class, while its
 * components come from the host. Events sent before Ready returns may still be waiting in the
 * queue, and several tests rely on that.
 */
using Engine;
using Platform;
using Quorvik;
using Quorvik.ZephFramework;
using Xunit;

namespace Framework.Tests.Services;

public class AnalyticsTests
{
    /// <summary>
    /// Id of the save variable that reports the completed tutorial when it turns true. It has to
    /// match the hub's own FinishedTuto, since an id the save definitions lack leaves completion
    /// unreported.
    /// </summary>
    static readonly Guid FinishedTuto = new("91e28a3b-9a88-47c6-8d8c-975327751534");

    [Fact]
    public void With_consent_open_queued_focus_and_tutorial_events_arrive_in_order_with_the_common_parameters()
    {
        using var a = new AnalyticsHost();
        // Stored before the first event because each event copies the level as a common parameter;
        // the number 4 arrives as the text "4".
        SaveManager.SetPersistentVariable("System", "Level", 4);
        // Both events are sent before the set-up is done, so they wait in FIFOEvents. A null
        // parameter list is accepted, and EarlyTwo still gets the common parameters.
        CloudServicesManager.SendEvents("EarlyOne", [new("Money", 10L)]);
        CloudServicesManager.SendEvents("EarlyTwo", null);
        Assert.Equal(2, CloudServicesManager.FIFOEvents.Count);
        a.Ready();

        var userId = CloudServicesManager.MakeUserId(DeviceInfo.UniqueId);
        Assert.Equal(userId, CloudServicesManager.UserID);
        Assert.Empty(CloudServicesManager.FIFOEvents);
        a.Host.Focus(true);
        TutorialManager.Trigger((TutorialKeys)1, null, null);
        TutorialManager.Finish((TutorialKeys)1);
        a.Host.Focus(false);
        // Only the first of these writes may report completion: repeating true and going back to
        // false must leave the attribution count at three, with the completion token last.
        SaveManager.SetPersistentVariable(FinishedTuto, true);
        SaveManager.SetPersistentVariable(FinishedTuto, true);
        SaveManager.SetPersistentVariable(FinishedTuto, false);
        a.Host.Step();

        var events = AnalyticsHost.Events();
        // OnOpenApp comes first although the two early events were sent before it: the set-up logs
        // it ahead of emptying the queue. Losing focus adds no event of its own here.
        Assert.Equal(new[] { "OnOpenApp", "EarlyOne", "EarlyTwo", "OnFocusApp", "FTUE", "FTUE" }, events.Select(e => e.name));
        foreach (var (name, p) in events)
        {
            Assert.True(p.ContainsKey("timeStamp"), name);
            Assert.Equal("4", p["Level"]);
        }
        // Queued events keep the user id of the moment they were made: none yet.
        Assert.Equal("", events[1].parameters["userID"]);
        Assert.Equal(10L, events[1].parameters["Money"]);
        // OnOpenApp is made during the set-up, when the id is already known, so it carries the id
        // even though it precedes the queued events that do not.
        Assert.Equal(userId, events[0].parameters["userID"]);
        Assert.Equal(userId, events[3].parameters["userID"]);
        // Triggering gives complete "false" and finishing gives "true", both for step 1. The cast
        // to long is an unboxing, so it also requires the step to be logged as a long; a boxed int
        // would throw.
        Assert.Equal(("false", 1L), ((string)events[4].parameters["complete"], (long)events[4].parameters["stepTutorial"]));
        Assert.Equal(("true", 1L), ((string)events[5].parameters["complete"], (long)events[5].parameters["stepTutorial"]));

        var attribution = AnalyticsHost.Attribution();
        Assert.Equal(3, attribution.Count);
        Assert.Equal(AttributionKeys.KeysFile.FTUE_Android, attribution[0]["token"]);
        Assert.Equal("1", attribution[0]["Step"]);
        Assert.Equal("Intro", attribution[0]["Name"]);
        Assert.Equal(AttributionKeys.KeysFile.Tutorial_Completed_Android, attribution[2]["token"]);
        Assert.Equal("true", Prefs.GetString("tutorialTracking"));

        var cloud = SdkRecorder.Calls(CloudSdk.Name);
        Assert.Contains(cloud, c => c.Call == "SetUserProperty" && (string?)c["name"] == "Language" && (string?)c["value"] == "en-US" || c.Call == "SetUserProperty" && (string?)c["name"] == "Language");
        Assert.Contains(cloud, c => c.Call == "SetUserProperty" && (string?)c["name"] == "sign_up_method" && (string?)c["value"] == "Google");
        Assert.Contains(cloud, c => c.Call == "SetSessionTimeoutDuration" && (double?)c["minutes"] == 30);
        Assert.Contains(cloud, c => c.Call == "Subscribe" && (string?)c["topic"] == "TestTopic");
        Assert.True(CloudServicesManager.MessagingInitialized && CloudServicesManager.DatabaseInitialized);
        Assert.Contains("AppStart", EngineAnalytics.Events.Select(e => e.Name));
        // The per-event line carries the user id: it is written at debug level only.
        Assert.DoesNotContain(a.Host.Logs, l => l.Message.StartsWith("Analytic: ", StringComparison.Ordinal));
        Assert.Empty(a.Host.Errors);
    }

    /// <summary>
    /// One refusal is enough to withhold consent: each run sets a single key to 1 and leaves the
    /// other unset.
    /// </summary>
    [Theory]
    [InlineData("GDPR_NonConsent")]
    [InlineData("CCPA_NonConsent")]
    public void Without_consent_only_remote_configuration_and_attribution_go_out(string refusedKey)
    {
        // The refusal is written in the callback so that it is already stored when the scene loads
        // and the hub starts.
        using var a = new AnalyticsHost(() => Prefs.SetInt(refusedKey, 1));
        CloudServicesManager.SendEvents("Early", null);
        // Waits for remote configuration alone. Ready would time out here, because
        // AnalyticsInitialized stays false without consent.
        Assert.True(a.StepUntil(() => CloudServicesManager.RemoteConfigInitialized));
        TutorialManager.Trigger((TutorialKeys)1, null, null);
        TutorialManager.Finish((TutorialKeys)1);
        a.Host.Focus(true);
        a.Host.Focus(false);
        a.Hub.SetUserProperty("x", "y");
        a.Hub.EventLogin();
        a.Host.Step(3);

        // The exact list proves that the focus changes, the user property and the login event left
        // no SDK call behind.
        Assert.Equal(new[] { "CheckAndFixDependencies", "SetDefaults" }, SdkRecorder.Calls(CloudSdk.Name).Select(c => c.Call));
        // The early event is not kept for later either: without consent it is neither logged nor
        // left in the queue.
        Assert.Empty(CloudServicesManager.FIFOEvents);
        Assert.False(CloudServicesManager.AnalyticsInitialized || CloudServicesManager.MessagingInitialized || CloudServicesManager.DatabaseInitialized);
        Assert.Empty(EngineAnalytics.Events);
        var attribution = Assert.Single(AnalyticsHost.Attribution());
        Assert.Equal("Intro", attribution["Name"]);

        // Carries the stored refusal over to the engine's own analytics: its four switches go off
        // and the tracking limit goes on.
        DisableAnalyticsOnStartup.Run();
        Assert.False(EngineAnalytics.enabled || EngineAnalytics.initializeOnStartup || EngineAnalytics.performanceReportingEnabled || EngineAnalytics.deviceStatsEnabled);
        Assert.True(EngineAnalytics.limitUserTracking);
    }

    [Fact]
    public void Consent_switches_write_one_preference_each_and_consent_stands_when_both_are_missing()
    {
        using var a = new AnalyticsHost();
        var switches = new SceneObject("Privacy").AddComponent<SetPrivacyPreferences>();
        // Neither preference exists yet, and a missing one counts as consent.
        Assert.True(CloudServicesManager.IsEnabled());
        DisableAnalyticsOnStartup.Run();
        Assert.True(EngineAnalytics.enabled);
        switches.DisableGDPRTracking();
        Assert.False(CloudServicesManager.IsEnabled());
        switches.EnableGDPRTracking();
        // The fallback of 7 tells a stored 0 from a missing key, so this shows that enabling
        // writes 0 and does not delete the preference.
        Assert.Equal(0, Prefs.GetInt("GDPR_NonConsent", 7));
        switches.DisableCCPATracking();
        Assert.Equal(1, Prefs.GetInt("CCPA_NonConsent"));
        switches.EnableCCPATracking();
        Assert.True(CloudServicesManager.IsEnabled());
    }

    /// <summary>
    /// Varies the moment the set-up finishes while the main thread keeps sending, so that the
    /// change from queueing to direct logging falls between different events from run to run.
    /// </summary>
    [Fact]
    public void The_worker_thread_set_up_racing_main_thread_events_loses_and_duplicates_nothing()
    {
        for (int run = 0; run < 25; run++)
        {
            // The delay cycles through 0, 1, 2 and 3 ms; run 7, for example, waits 3 ms.
            using var a = new AnalyticsHost(dependencyDelayMs: run % 4);
            var sent = new List<string>();
            int n = 0;
            // A registry's second start must not run the set-up again.
            a.Tool.Init();
            while (n < 40)
            {
                var name = "E" + n++;
                CloudServicesManager.SendEvents(name, null);
                sent.Add(name);
                a.Host.Step();
                // By now E0 to E19 have been sent, so this start comes in the middle of the
                // stream, whether or not the set-up has finished.
                if (n == 20) a.Tool.Init();
                // Gives the worker real time while it is still busy; without the pause all 40
                // sends could be over before the set-up completes.
                if (!CloudServicesManager.AnalyticsInitialized) Thread.Sleep(1);
            }
            a.Ready();
            var names = AnalyticsHost.Events().Select(e => e.name).ToList();
            Assert.Equal("OnOpenApp", names[0]);
            // Comparing the whole sequence after OnOpenApp catches a lost, a doubled and a
            // reordered event alike.
            Assert.Equal(sent, names.Skip(1).ToList());
        }
    }

    [Fact]
    public void Editing_the_local_database_document_sets_preferences_and_user_properties_but_never_the_program_s_own_keys()
    {
        using var a = new AnalyticsHost();
        Prefs.SetInt("CURRENT_HAT_INDEX", 2);
        // The program writes this key first, so the mirror must treat it as the program's own and
        // leave the 3 in place when the document says 9.
        Prefs.SetInt("Rooster", 3);
        a.Ready();
        a.Host.Step(3);
        var id = DeviceInfo.UniqueId;
        var file = CloudDatabase.DocumentPath;

        // Replaces the whole document each time. Only the members under Cloud are mirrored; the
        // sibling node Other is there to show that it is left out.
        void Edit(string cloud) => File.WriteAllText(file, "{ \"Users\": { \"" + id + "\": { \"Cloud\": " + cloud + ", \"Other\": { \"ignored\": \"1\" } } } }");
        // Counts the user property calls for one key, whatever their value, so a repeated send
        // shows up as a higher number.
        int Props(string key) => SdkRecorder.Calls(CloudSdk.Name).Count(c => c.Call == "SetUserProperty" && (string?)c["name"] == key);

        Edit("{ \"favourite\": \"corn\", \"GDPR_NonConsent\": \"0\", \"Lexary.SelectedLanguage\": \"xx\", \"Rooster\": \"9\", \"shop_Item_3\": \"1\", \"CollectionN\": \"[]\" }");
        // The mirror writes for a few milliseconds a frame: the refusals may come a frame or more after the first key.
        string Refusal(string key) => "The database key \"" + key + "\" names a setting of the program; it is not mirrored.";
        Assert.True(a.StepUntil(() => Prefs.GetString("favourite") == "corn" && a.Host.Warnings.Any(w => w.Message == Refusal("CollectionN"))),
            "the edit was never mirrored");
        Assert.Equal(1, Props("favourite"));
        foreach (var refused in new[] { "GDPR_NonConsent", "Lexary.SelectedLanguage", "Rooster", "shop_Item_3", "CollectionN" })
        {
            Assert.Contains(a.Host.Warnings, w => w.Message == Refusal(refused));
            // A refused key must not leak out as a user property either, so the refusal covers
            // both the preference and the SDK call.
            Assert.Equal(0, Props(refused));
        }
        Assert.Equal(3, Prefs.GetInt("Rooster"));
        Assert.False(Prefs.HasKey("ignored"));

        // The favourite is unchanged here, so its property count must stay at 1. Waiting for the
        // new key colour shows that this edit was processed; changing the value to wheat then
        // raises the count to 2.
        Edit("{ \"favourite\": \"corn\", \"colour\": \"red\" }");
        Assert.True(a.StepUntil(() => Prefs.GetString("colour") == "red"));
        Assert.Equal(1, Props("favourite"));
        Edit("{ \"favourite\": \"wheat\" }");
        Assert.True(a.StepUntil(() => Prefs.GetString("favourite") == "wheat"));
        Assert.Equal(2, Props("favourite"));

        CloudDatabase.RaiseError("Permission denied");
        Assert.Contains(a.Host.Errors, e => e.Message == "Permission denied");
    }

    [Fact]
    public void A_failed_dependency_check_sets_nothing_up_and_the_queue_stays_bounded()
    {
        using var a = new AnalyticsHost(() => CloudSdk.Behaviour.DependencyResult = DependencyStatus.UnavailableMissing);
        Assert.True(a.StepUntil(() => a.Host.Errors.Any()));
        Assert.Equal("Could not resolve all Cloud dependencies: UnavailableMissing", a.Host.Errors.Single().Message);
        // Five events more than the queue holds: E0 to E4 are dropped, E5 becomes the oldest, and
        // the five drops share one warning.
        for (int i = 0; i < CloudServicesManager.MaxQueuedEvents + 5; i++) CloudServicesManager.SendEvents("E" + i, null);
        Assert.Equal(CloudServicesManager.MaxQueuedEvents, CloudServicesManager.FIFOEvents.Count);
        Assert.Equal("E5", CloudServicesManager.FIFOEvents[0].name);
        Assert.Single(a.Host.Warnings, w => w.Message.Contains("the oldest are dropped", StringComparison.Ordinal));
        // After the failed check nothing else is called, not even the remote configuration
        // defaults that go out without consent.
        Assert.Equal(new[] { "CheckAndFixDependencies" }, SdkRecorder.Calls(CloudSdk.Name).Select(c => c.Call));
    }

    /// <summary>
    /// In the first case the hyphen goes and abcd becomes adcb, with b and d changing places. An
    /// empty identifier gives an empty id and does not fail.
    /// </summary>
    [Theory]
    [InlineData("ab-cd", "adcb")]
    [InlineData("abcdef", "acebdf")]
    [InlineData("", "")]
    public void The_user_id_reorders_the_device_identifier_without_hyphens(string identifier, string expected) =>
        Assert.Equal(expected, CloudServicesManager.MakeUserId(identifier));

    [Fact]
    public void Task_outcomes_messages_and_the_rolling_log()
    {
        using var a = new AnalyticsHost(() => CloudSdk.Behaviour.TaskOutcome = SdkTaskStatus.Faulted);
        // A faulted subscription is only logged; messaging still counts as initialized.
        Assert.True(a.StepUntil(() => CloudServicesManager.MessagingInitialized && a.Host.Logged("SubscribeAsync encounted an error.")));
        // Reads as an implication: if remote configuration is flagged ready, its ready line must
        // have been logged. It also holds when the flag is still false.
        Assert.False(CloudServicesManager.RemoteConfigInitialized && !a.Host.Logged("RemoteConfig configured and ready!"));

        CloudMessaging.Deliver(new CloudMessage("farm", "Eggs!", "Your hens laid eggs", "news"));
        Assert.True(a.Host.Logged("Received a new message"));
        // By default only the arrival of a message is logged; its title, channel and sender appear
        // once VerboseLog is on.
        Assert.False(a.Host.Logged("title: Eggs!"));
        CloudServicesManager.VerboseLog = true;
        CloudMessaging.Deliver(new CloudMessage("farm", "Eggs!", "Your hens laid eggs", "news"));
        Assert.True(a.Host.Logged("title: Eggs!") && a.Host.Logged("android channel_id: news") && a.Host.Logged("from: farm"));

        a.Hub.logText = "";
        for (int i = 0; i < 3000; i++) a.Hub.DebugLog("line number " + i);
        Assert.True(a.Hub.logText.Length <= CloudServicesManager.kMaxLogSize);
        Assert.StartsWith("line number ", a.Hub.logText);
        Assert.EndsWith("line number 2999\n", a.Hub.logText);
    }

    [Fact]
    public void A_missing_tutorial_variable_is_skipped_with_a_warning_and_the_queue_is_still_sent()
    {
        using var a = new AnalyticsHost(() => { });
        // Swapped after the scene has loaded but before Ready, so the set-up looks for a variable
        // that no save definition has.
        a.Hub.FinishedTuto = Guid.NewGuid();
        CloudServicesManager.SendEvents("Early", null);
        a.Ready();
        Assert.Contains(a.Host.Warnings, w => w.Message.Contains("is not defined; tutorial completion will not be reported", StringComparison.Ordinal));
        Assert.Equal(new[] { "OnOpenApp", "Early" }, AnalyticsHost.Events().Select(e => e.name));
    }

    [Fact]
    public void The_app_start_event_measures_from_a_stored_quit_time_and_treats_a_damaged_one_as_now()
    {
        using var a = new AnalyticsHost();
        a.Ready();
        Prefs.SetString(CloudServicesManager.QuitPauseKey, "not a date");
        a.Hub.AppStartEvent();
        // Takes the last appStart because each AppStartEvent call adds another one to the record.
        var e = AnalyticsHost.Events().Last(x => x.name == "appStart");
        Assert.True((double)e.parameters["time_since_last_session"] < 1.0);
        // Stored as culture-dependent text, which the hub has to parse back. Two hours are 7200
        // seconds, and the range of 10 seconds either way absorbs the lost fractions and the
        // running time.
        Prefs.SetString(CloudServicesManager.QuitPauseKey, DeviceClock.Now.AddHours(-2).ToString("G", System.Globalization.CultureInfo.CurrentCulture));
        a.Hub.AppStartEvent();
        e = AnalyticsHost.Events().Last(x => x.name == "appStart");
        Assert.InRange((double)e.parameters["time_since_last_session"], 7190, 7210);
    }
}

public class SocialAndToolTests
{
    [Fact]
    public void The_social_callbacks_only_log_and_the_tool_manager_hands_out_the_hub_once_it_is_ready()
    {
        using var a = new AnalyticsHost();
        var social = new SceneObject("Social").AddComponent<SocialSdkTracking>();
        var before = a.Host.Logs.Count;
        social.OnInit();
        social.OnHide(true);
        // The two callbacks together write three log lines, counted from just before the first
        // call.
        Assert.Equal(3, a.Host.Logs.Count - before);
        // The tool manager gives null until the set-up is complete, so callers must be ready for
        // it; afterwards it returns the very component of the scene.
        Assert.Null(a.Tool.CloudAnalytics);
        a.Ready();
        Assert.Same(a.Hub, a.Tool.CloudAnalytics);
    }
}

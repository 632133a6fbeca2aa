/*
 * Plays ad sessions through the facade in a test host and checks what comes out at both ends: the
 * callbacks the game gets, and the analytics, attribution and currency that are recorded. A test
 * builds an AdsHost, makes a request, raises SDK events through the static Script and Raise
 * helpers or lets the simulated SDKs run, steps frames, then reads the recorders. The recorders,
 * preferences and SDK state are static, so a test reads them while its own host lives and disposes
 * it at the end. Availability has to be set before a request, and results that come a frame late
 * need a step before they are read.
 */
using Engine;
using Platform;
using Quorvik.CentrilizedManager;
using Xunit;

namespace Framework.Tests.Monetization;

/// <summary>
/// Scripted rewarded videos: the SDK does nothing by itself here, so each event and its frame is
/// the test's choice.
/// </summary>
public class RewardedVideoTests
{
    /// <summary>
    /// The placement name here differs from the "Chest" the tests ask for. A reward carrying this
    /// default name reaches the game under the requested name, with its type and amount kept.
    /// </summary>
    static readonly MediationPlacement SdkDefault = new("DefaultRewardedVideo", "Gems", 10);

    // What the SDK does after the show, frame by frame (offset from the request's frame).
    static readonly Dictionary<string, (int frame, Action fire)[]> Stories = new()
    {
        ["watched"] =
        [
            (1, MediationSdk.Script.RewardedVideoAdOpened), (1, MediationSdk.Script.RewardedVideoAdStarted),
            (4, MediationSdk.Script.RewardedVideoAdEnded), (5, () => MediationSdk.Script.RewardedVideoAdRewarded(SdkDefault)),
            (5, MediationSdk.Script.RewardedVideoAdClosed),
        ],
        ["closed early"] = [(1, MediationSdk.Script.RewardedVideoAdOpened), (2, MediationSdk.Script.RewardedVideoAdClosed)],
        ["ended without reward"] = [(3, MediationSdk.Script.RewardedVideoAdEnded), (4, MediationSdk.Script.RewardedVideoAdClosed)],
        ["closed, rewarded in the same frame"] = [(3, MediationSdk.Script.RewardedVideoAdClosed), (3, () => MediationSdk.Script.RewardedVideoAdRewarded(SdkDefault))],
        ["closed, rewarded a frame later"] = [(3, MediationSdk.Script.RewardedVideoAdClosed), (4, () => MediationSdk.Script.RewardedVideoAdRewarded(SdkDefault))],
        ["show failed"] = [(1, () => MediationSdk.Script.RewardedVideoAdShowFailed(new MediationError(508, "Show failed")))],
    };

    /// <summary>
    /// The close waits for a reward within its own frame only. In the same frame the result is one
    /// True and one Completed record. A frame later the game has already been told False, so the
    /// reward adds a Completed record after the Cancelled one but no second callback.
    /// </summary>
    [Theory]
    [InlineData("watched", true, "Completed")]
    [InlineData("closed early", false, "Cancelled")]
    [InlineData("ended without reward", false, "Cancelled")]
    [InlineData("closed, rewarded in the same frame", true, "Completed")]
    [InlineData("closed, rewarded a frame later", false, "Cancelled,Completed")]
    [InlineData("show failed", false, "Error")]
    public void A_rewarded_request_calls_back_once_and_every_outcome_is_recorded(string story, bool completed, string statuses)
    {
        using var f = new AdsHost();
        // Without this the request would end at once with an empty reward and no show. With raise
        // off, readiness changes but no availability event is sent.
        MediationSdk.Script.SetRewardedAvailable(true, raise: false);
        var results = new List<(PlacementReward reward, bool completed)>();
        f.Ads.ShowVideoAd((r, c) => results.Add((r, c)), "Chest");
        Assert.True(f.Loader.activeSelf);
        // Read after the request, with no step between, so the offsets in Stories count from the
        // request's own frame.
        var start = Time.frameCount;
        foreach (var (frame, fire) in Stories[story]) MediationSdk.Script.At(start + frame, fire);
        // The latest scripted event is at offset 5, so eight frames also cover a close that is
        // settled a frame after it arrives.
        f.Host.Step(8);

        // Single fails on a second callback as well as on none, which is what guards the late
        // reward.
        var (reward, done) = Assert.Single(results);
        Assert.Equal(completed, done);
        Assert.False(f.Loader.activeSelf);
        if (completed)
        {
            Assert.Equal(("Chest", "Gems", 10.0), (reward.PlacementName, reward.Type, reward.Amount));
            // The reward amount is what is sent as revenue: 10 gems give "10", in exactly one
            // event.
            Assert.Equal("10", Assert.Single(AdsHost.Events("AdRevenue"))["Micros"].ToString());
        }
        var events = AdsHost.Events("AdPlacement_Video");
        Assert.Equal(statuses.Split(','), events.Select(e => (string)e["Status"]));
        // The expected ids are worked out from the recorded statuses, so "Cancelled,Completed"
        // must come with "0,1", and an Error with "-1".
        Assert.Equal(events.Select(e => (string)e["Status"] switch { "Completed" => "1", "Cancelled" => "0", _ => "-1" }), events.Select(e => (string)e["StatusID"]));
        // The error field is filled even on success: "0" stands for no error, and a failed show
        // carries the SDK's own description.
        Assert.Equal(story == "show failed" ? "Show failed" : "0", events[0]["Error"]);
        // Each analytics record has its attribution twin, so the late reward gives two of both.
        Assert.Equal(events.Count, AdsHost.Attribution(AttributionKeys.KeysFile.Rewarded_AD_Android).Count);
        // AdWatched follows the Completed records, not the callback's flag: the late reward counts
        // one although the game was told False.
        Assert.Equal(statuses.Split(',').Count(s => s == "Completed"), EngineAnalytics.Events.Count(e => e.Name == "AdWatched"));
    }

    [Fact]
    public void With_no_video_available_the_callback_runs_before_the_request_returns_with_an_empty_reward()
    {
        // No video is made available and no frame is stepped below, so the callback can only have
        // run inside ShowVideoAd.
        using var f = new AdsHost();
        PlacementReward? reward = null;
        bool? completed = null;
        f.Ads.ShowVideoAd((r, c) => { reward = r; completed = c; }, "Chest");

        // The nullable flag matters: Assert.False also fails on null, so this proves the callback
        // ran.
        Assert.False(completed);
        // The reward is an object with empty fields, not null, so a game callback can read it
        // without a check.
        Assert.Equal(("", "", 0.0), (reward!.PlacementName, reward.Type, reward.Amount));
        var e = Assert.Single(AdsHost.Events("AdPlacement_Video"));
        Assert.Equal(("", "0", "Cancelled", "0"), ((string)e["PlacementName"], (string)e["Error"], (string)e["Status"], (string)e["StatusID"]));
        Assert.DoesNotContain(EngineAnalytics.Events, x => x.Name == "AdWatched");
        // The request ends before it reaches the SDK, yet it is still recorded as Cancelled above.
        Assert.DoesNotContain(SdkRecorder.Calls(MediationSdk.Name), c => c.Call == "ShowRewardedVideo");
    }

    [Fact]
    public void A_placement_the_sdk_names_itself_is_reported_as_the_sdk_gave_it_and_AdWatched_follows_the_callback()
    {
        using var f = new AdsHost();
        MediationSdk.Script.SetRewardedAvailable(true, raise: false);
        // Starts at -1 so that a callback that never ran cannot pass for a count of zero.
        var watchedBeforeCallback = -1;
        f.Ads.ShowVideoAd((r, c) => watchedBeforeCallback = EngineAnalytics.Events.Count(e => e.Name == "AdWatched"), "Chest");
        // Raised directly, with no close and no step after it: the reward alone completes the
        // request, within this call.
        MediationSdk.Script.RewardedVideoAdRewarded(new MediationPlacement("ChestBonus", "Coins", 3));

        // The count was taken inside the callback, so zero there and one event afterwards fixes
        // the order: the game first, then AdWatched.
        Assert.Equal(0, watchedBeforeCallback);
        var watched = Assert.Single(EngineAnalytics.Events, e => e.Name == "AdWatched");
        // A name other than the SDK's default is kept, so "ChestBonus" is reported although the
        // game asked for "Chest".
        Assert.Equal("ChestBonus", watched.Parameters.Single(p => p.Key == "placement").Value);
        var revenue = Assert.Single(SdkRecorder.Calls(AttributionSdk.Name), c => c.Call == "TrackAdRevenue");
        Assert.Equal(("3", "Coins"), ((string)revenue["revenue"]!, (string)revenue["currency"]!));
    }

    [Fact]
    public void A_new_request_made_inside_the_result_callback_gets_its_own_result()
    {
        using var f = new AdsHost();
        MediationSdk.Script.SetRewardedAvailable(true, raise: false);
        var results = new List<string>();
        // The second request starts while the first is still delivering its result. If the first
        // request's state were cleared after its callback instead of before, the new callback
        // would be wiped and "second" would never appear.
        f.Ads.ShowVideoAd((r, c) =>
        {
            results.Add("first " + c);
            f.Ads.ShowVideoAd((r2, c2) => results.Add("second " + c2), "Again");
        }, "Chest");
        MediationSdk.Script.RewardedVideoAdRewarded(SdkDefault);
        // This close comes when the first request has already been answered, so it must not give
        // the first callback another result.
        MediationSdk.Script.RewardedVideoAdClosed();
        f.Host.Step(2);
        MediationSdk.Script.RewardedVideoAdClosed();
        f.Host.Step(2);

        Assert.Equal(["first True", "second False"], results);
        // The nested request was really passed on to the SDK, not answered on the spot as
        // unavailable.
        Assert.Equal(2, SdkRecorder.Calls(MediationSdk.Name).Count(c => c.Call == "ShowRewardedVideo"));
        Assert.False(f.Loader.activeSelf);
    }

    [Fact]
    public void After_a_reward_the_poll_reports_a_ready_video_again()
    {
        using var f = new AdsHost();
        var seen = new List<bool>();
        f.Ads.onVideoAdAvaible += seen.Add;
        // No event is raised for the change, so the report below has to come from the poll, a
        // little over a second later.
        MediationSdk.Script.SetRewardedAvailable(true, raise: false);
        f.Host.StepSeconds(1.1f);
        Assert.Equal([true], seen);

        f.Ads.ShowVideoAd((_, _) => { }, "Chest");
        MediationSdk.Script.RewardedVideoAdRewarded(SdkDefault);
        f.Host.StepSeconds(5.1f);
        // Two entries in all: the reward makes the poll report readiness afresh, while the other
        // polls in these five seconds repeat nothing and report no false.
        Assert.Equal([true, true], seen);
        Assert.True(f.Host.Logged("AdAvailableTrue"));
    }
}

/// <summary>The simulated SDKs playing on their own, as in the window, with their overlay in the scene.</summary>
public class SimulatedSdkTests
{
    [Theory]
    [InlineData(RewardOrder.RewardThenClose, "True", "Completed")]
    [InlineData(RewardOrder.CloseThenRewardSameFrame, "True", "Completed")]
    [InlineData(RewardOrder.CloseThenRewardNextFrame, "False", "Cancelled,Completed")]
    public void A_video_played_to_its_end_reports_by_the_order_its_reward_and_close_come_in(RewardOrder order, string calls, string statuses)
    {
        // The order is set before the scene loads, so it is in place when the SDK starts.
        using var f = new AdsHost(scripted: false, overlay: true, beforeLoad: () => MediationSdk.Behaviour.RewardOrder = order);
        Assert.True(f.Host.StepUntil(() => f.Ads.IsAdAvaible(), 200));
        var results = new List<bool>();
        f.Ads.ShowVideoAd((_, c) => results.Add(c), "Chest");
        // The pattern does not match while Showing is null, so this waits through the opening as
        // well as the playing.
        Assert.True(f.Host.StepUntil(() => MediationSdk.Showing is { Ended: true }, 400));
        f.Host.Step();
        Assert.True(f.Overlay!.rewarded!.endCard!.activeSelf);
        // Reward and close come after this tap, not at the video's end. Three frames are enough
        // for the order that puts the reward one frame behind the close.
        f.Host.TapOn(f.Overlay.rewarded.collect!);
        f.Host.Step(3);

        Assert.Equal(calls.Split(','), results.Select(r => r.ToString()));
        Assert.Equal(statuses.Split(','), AdsHost.Events("AdPlacement_Video").Select(e => (string)e["Status"]));
        // The shown video is used up, and the next one takes some frames to load, so the answer
        // goes from false back to true.
        Assert.False(f.Ads.IsAdAvaible());
        Assert.True(f.Host.StepUntil(() => f.Ads.IsAdAvaible(), 200));
    }

    [Fact]
    public void Without_fill_or_an_overlay_every_request_still_ends_and_says_why()
    {
        using var f = new AdsHost(scripted: false, beforeLoad: () => MediationSdk.Behaviour.InterstitialFill = false);
        var closed = new List<bool>();
        // The loaded callback adds true and the close callback adds its own argument, so a list of
        // just false shows that loading never succeeded and the request was closed once.
        f.Ads.LoadInterstitial(() => closed.Add(true), null, closed.Add);
        f.Host.StepSeconds(1.5f);
        Assert.Equal([false], closed);
        Assert.Equal("No fill", AdsHost.Events("AdPlacement_Interstitial").Single()["Error"]);

        // Nothing in this scene draws ads: the SDK refuses the show rather than leave the request hanging.
        Assert.True(f.Host.StepUntil(() => f.Ads.IsAdAvaible(), 200));
        bool? completed = null;
        f.Ads.ShowVideoAd((_, c) => completed = c, "Chest");
        f.Host.Step(2);
        Assert.False(completed);
        Assert.Equal(MediationSdk.NoOverlay.Description, AdsHost.Events("AdPlacement_Video").Single()["Error"]);
        Assert.False(f.Loader.activeSelf);
    }

    [Fact]
    public void An_offer_video_is_paid_with_the_balance_asked_for_when_the_offerwall_is_dismissed()
    {
        using var f = new AdsHost(scripted: false, overlay: true);
        // Credits arrive with a pay function, and the listener picks the currency by calling it.
        f.Ads.onOfferwallCreditAvaible += (pay, amount) => pay(AdsHost.Gems, amount);
        f.Ads.ShowOfferwall();
        Assert.True(f.Host.StepUntil(() => f.Overlay!.offerwall!.gameObject.activeSelf, 30));
        var visit = OfferwallSdk.Showing!;
        visit.WatchOfferVideo();
        Assert.True(f.Host.StepUntil(() => !visit.VideoPlaying, 200));
        Assert.True(f.Offerwall.videoCompleted);
        // Finishing the video pays nothing yet. It only sets the flag that makes the dismissal ask
        // for the balance.
        Assert.Equal(0, AdsHost.Gems.GetValue<int>());
        // The dismissal sends the balance request, and its answer is what pays the listener, hence
        // the frames stepped after it.
        visit.Dismiss();
        f.Host.Step(3);

        // The player starts from nothing, so the amount paid and the balance saved in the
        // preferences are the same number.
        Assert.Equal(OfferwallSdk.Behaviour.VideoCredits, AdsHost.Gems.GetValue<int>());
        Assert.Equal(OfferwallSdk.Behaviour.VideoCredits, Prefs.GetInt(OfferwallManager.BalancePreference));
        Assert.False(f.Overlay!.offerwall!.gameObject.activeSelf);
    }
}

public class FacadeWithoutWrappersTests
{
    /// <summary>
    /// The scene holds the facade alone, with none of the SDK wrappers AdsHost brings, so every
    /// request has nobody to pass it to. Callbacks stay uncalled here, unlike a request that finds
    /// no video, which is answered with False.
    /// </summary>
    [Fact]
    public void A_facade_with_no_wrappers_answers_false_keeps_the_callback_uncalled_and_warns()
    {
        using var host = new Engine.Testing.TestHost([new SceneDefinition("Bare", _ => new SceneObject("Ads").AddComponent<ToolAdsManager>())]);
        host.LoadScene("Bare");
        host.Step();
        var ads = SceneObject.FindFirst<ToolAdsManager>()!;
        ads.Init();
        var called = false;
        ads.ShowVideoAd((_, _) => called = true, "Chest");
        ads.LoadInterstitial(() => called = true, null, _ => called = true);
        ads.ShowOfferwall();
        // With no currency given the payment ends in a warning, and no attribution event is sent
        // for it.
        ads.Paid(null!, 5);
        host.Step(3);

        Assert.False(called);
        Assert.False(ads.IsAdAvaible());
        Assert.False(ads.IsInterstitialAvaible());
        Assert.Contains(host.Warnings, w => w.Message.Contains("no ads manager", StringComparison.Ordinal));
        Assert.Contains(host.Warnings, w => w.Message.Contains("into no currency", StringComparison.Ordinal));
        Assert.DoesNotContain(SdkRecorder.Calls(AttributionSdk.Name), c => c.Call == "TrackEvent");
        // Set last because it turns both availability answers to true even without wrappers, which
        // would upset the checks above.
        Application.isEditor = true;
        Assert.True(ads.IsAdAvaible() && ads.IsInterstitialAvaible());
    }
}

public class AdsManagerTests
{
    /// <summary>
    /// Android has a key of its own; the Linux row shows that a platform which is neither phone
    /// gets the iPhone key.
    /// </summary>
    [Theory]
    [InlineData(RuntimePlatform.Android, "3c8d0e7b")]
    [InlineData(RuntimePlatform.IPhonePlayer, "b07e4c1d")]
    [InlineData(RuntimePlatform.LinuxPlayer, "b07e4c1d")]
    public void The_sdk_starts_with_the_platform_key_for_rewarded_videos_then_interstitials(RuntimePlatform platform, string key)
    {
        // The platform must be chosen before the load, since the SDK is started during it and
        // reads its key then.
        using var f = new AdsHost(beforeLoad: () => Application.platform = platform);
        var init = Assert.Single(SdkRecorder.Calls(MediationSdk.Name), c => c.Call == "Init");
        Assert.Equal((key, "RewardedVideo,Interstitial"), ((string)init["appKey"]!, (string)init["units"]!));
        var calls = SdkRecorder.Calls(MediationSdk.Name).Select(c => c.Call).ToList();
        // Order matters here: the callback mode and the metadata are set before Init. Calls after
        // the fourth are left unchecked.
        Assert.Equal(["SetClientSideCallbacks", "SetMetaData", "Init", "ValidateIntegration"], calls.Take(4));
        f.Host.StepSeconds(1.1f);
        Assert.Contains("GetOfferwallCredits", SdkRecorder.Calls(MediationSdk.Name).Select(c => c.Call));
    }

    [Fact]
    public void The_orientation_is_left_alone_while_a_video_plays_and_put_back_after_it()
    {
        using var f = new AdsHost();
        MediationSdk.Script.SetRewardedAvailable(true, raise: false);
        f.Ads.ShowVideoAd((_, _) => { }, "Chest");
        // Stands in for a video turning the screen. Three frames pass so that a manager still
        // forcing portrait during the show would be caught.
        Screen.orientation = ScreenOrientation.LandscapeLeft;
        f.Host.Step(3);
        Assert.Equal(ScreenOrientation.LandscapeLeft, Screen.orientation);
        MediationSdk.Script.RewardedVideoAdClosed();
        f.Host.Step(3);
        Assert.Equal(ScreenOrientation.Portrait, Screen.orientation);
    }

    /// <summary>
    /// Text that is no number and a missing entry both end as zero credits, not completed, with a
    /// warning naming the entry.
    /// </summary>
    [Theory]
    [InlineData("25", 25, true)]
    [InlineData("many", 0, false)]
    [InlineData(null, 0, false)]
    public void Mediation_offerwall_credits_are_read_from_the_credits_entry(string? credits, int amount, bool completed)
    {
        using var f = new AdsHost();
        var seen = new List<(int, bool)>();
        f.Wrapper.onOfferwallCreditAvaible += (a, c, _) => seen.Add((a, c));
        // The total is a decoy: 90 must not turn up in any row, even when the entry for credits is
        // missing.
        var entry = new Dictionary<string, object> { ["totalCredits"] = "90" };
        if (credits is not null) entry["credits"] = credits;
        MediationSdk.Script.OfferwallAdCredited(entry);

        Assert.Equal([(amount, completed)], seen);
        Assert.Equal(!completed, f.Host.Warnings.Any(w => w.Message.Contains("\"credits\"", StringComparison.Ordinal)));
    }

    [Fact]
    public void An_unavailable_mediation_offerwall_and_its_close_report_no_credit()
    {
        using var f = new AdsHost();
        var seen = new List<(int, bool)>();
        f.Wrapper.onOfferwallCreditAvaible += (a, c, _) => seen.Add((a, c));
        f.Wrapper.ShowOfferwall();
        // The refusal is reported inside the call, with no frame stepped.
        Assert.Equal([(0, false)], seen);
        MediationSdk.Script.OfferwallClosed();
        // The close is reported a frame late: still one entry right after the event, two after the
        // step.
        Assert.Single(seen);
        f.Host.Step();
        Assert.Equal([(0, false), (0, false)], seen);
    }
}

public class InterstitialTests
{
    [Fact]
    public void An_interstitial_calls_loaded_shown_clicked_and_closed_once_each()
    {
        using var f = new AdsHost();
        var calls = new List<string>();
        f.Ads.LoadInterstitial(() => calls.Add("loaded"), () => calls.Add("shown"), c => calls.Add("closed " + c));
        f.Ads.SetInterstitialClickAction(() => calls.Add("clicked"));
        MediationSdk.Script.InterstitialAdReady();
        // The interstitial already has its close callback from the load, and that one is kept:
        // "closed True" arrives through it, and the callback passed here is not run.
        f.Ads.ShowInterstitial(_ => calls.Add("never"));
        MediationSdk.Script.InterstitialAdShowSucceeded();
        MediationSdk.Script.InterstitialAdOpened();
        MediationSdk.Script.InterstitialAdClicked();
        // The SDK may repeat an event. The second click and the second close below must add
        // nothing to the list.
        MediationSdk.Script.InterstitialAdClicked();
        MediationSdk.Script.InterstitialAdClosed();
        MediationSdk.Script.InterstitialAdClosed();

        Assert.Equal(["loaded", "shown", "clicked", "closed True"], calls);
        var events = AdsHost.Events("AdPlacement_Interstitial");
        // One interstitial leaves two records, both Completed with the same fields.
        Assert.Equal(2, events.Count);
        Assert.All(events, e => Assert.Equal(("Intersititial", "0", "Completed", "1"), ((string)e["PlacementName"], (string)e["Error"], (string)e["Status"], (string)e["StatusID"])));
        var attribution = AdsHost.Attribution(AttributionKeys.KeysFile.Interstitial_Android)[0];
        // Compares the keys in order, with the event token ahead of the parameters.
        Assert.Equal(["token", "Error", "Status", "StatusID"], attribution.Args.Select(a => a.Key));
    }

    [Fact]
    public void A_load_failure_closes_with_false_and_a_close_callback_may_load_the_next_one()
    {
        using var f = new AdsHost();
        var calls = new List<string>();
        // The close callback loads again while the failure is still being reported, so the first
        // request must be cleared before its callback runs, or the second would be lost.
        f.Ads.LoadInterstitial(null, null, c =>
        {
            calls.Add("first " + c);
            f.Ads.LoadInterstitial(null, null, c2 => calls.Add("second " + c2));
        });
        MediationSdk.Script.InterstitialAdLoadFailed(new MediationError(509, "No fill"));
        // Ends the second request. A close counts as True even though no ready or shown event came
        // before it.
        MediationSdk.Script.InterstitialAdClosed();

        Assert.Equal(["first False", "second True"], calls);
        var failed = AdsHost.Events("AdPlacement_Interstitial")[0];
        Assert.Equal(("No fill", "Error", "-1"), ((string)failed["Error"], (string)failed["Status"], (string)failed["StatusID"]));
    }
}

public class OfferwallTests
{
    [Fact]
    public void Offerwall_credits_are_paid_into_the_currency_a_listener_chooses()
    {
        using var f = new AdsHost();
        f.Ads.Init(); // the registry's second start must not subscribe twice
        f.Ads.onOfferwallCreditAvaible += (pay, amount) => pay(AdsHost.Gems, amount);
        OfferwallSdk.Raise.EarnedCurrency("Gems", 50);
        // A credit of zero is dropped: it adds no event, and the sum stays 50 + 7 = 57. A double
        // subscription would show here as 114.
        OfferwallSdk.Raise.EarnedCurrency("Gems", 0);
        OfferwallSdk.Raise.EarnedCurrency("Gems", 7);

        Assert.Equal(57, AdsHost.Gems.GetValue<int>());
        Assert.Equal(["50", "7"], AdsHost.Events("Ad_Offerwall").Select(e => e["RewardAmount"].ToString()));
        var paid = AdsHost.Attribution(AttributionKeys.KeysFile.Offerwall_AD_Android);
        Assert.Equal([("Offerwall", "50"), ("Offerwall", "7")], paid.Select(c => ((string)c["Placement"]!, (string)c["RewardAmount"]!)));
    }

    [Fact]
    public void Credits_earned_while_nothing_listens_wait_for_the_first_listener_one_call_each()
    {
        using var f = new AdsHost();
        OfferwallSdk.Raise.EarnedCurrency("Gems", 20);
        OfferwallSdk.Raise.EarnedCurrency("Gems", 30);
        // Each credit kept back gives its own warning, so two credits give two.
        Assert.Equal(2, f.Host.Warnings.Count(w => w.Message.Contains("kept for the first listener", StringComparison.Ordinal)));

        var first = new List<int>();
        var second = new List<int>();
        // Subscribing is itself what delivers the waiting credits, in the order earned and not
        // summed: 20, then 30. The queue is then empty, so the second listener gets nothing.
        f.Ads.onOfferwallCreditAvaible += (pay, amount) => { first.Add(amount); pay(AdsHost.Gems, amount); };
        f.Ads.onOfferwallCreditAvaible += (_, amount) => second.Add(amount);
        Assert.Equal([20, 30], first);
        Assert.Empty(second);
        Assert.Equal(50, AdsHost.Gems.GetValue<int>());
        Assert.Empty(f.Ads.UndeliveredCredits);
    }

    [Fact]
    public void The_offerwall_placement_is_made_once_shown_when_it_has_content_and_the_balance_is_kept()
    {
        using var f = new AdsHost(scripted: false);
        // The simulated SDK connects by itself over a few frames, and the offerwall is asked for
        // only after that.
        f.Host.Step(3);
        Assert.True(OfferwallSdk.IsConnected);
        f.Ads.ShowOfferwall();
        // The number in the log tells the two paths apart: 2 for the show that has to make the
        // placement, 1 for the show that finds it made.
        Assert.True(f.Host.Logged("OPEN OFFERWALL 2"));
        // Nothing draws the panel in this scene, so the content is not shown and the next show reuses the placement.
        f.Host.Step(2);
        f.Ads.ShowOfferwall();
        Assert.True(f.Host.Logged("OPEN OFFERWALL 1"));
        f.Host.Step(2);
        Assert.Single(SdkRecorder.Calls(OfferwallSdk.Name), c => c.Call == "CreatePlacement");
        Assert.Equal(2, SdkRecorder.Calls(OfferwallSdk.Name).Count(c => c.Call == "ShowContent"));

        OfferwallSdk.Raise.CurrencyBalanceResponse("Gems", 120);
        Assert.Equal(120, Prefs.GetInt(OfferwallManager.BalancePreference));
        // The latest answer replaces the saved balance even when it is lower; the saved value is
        // neither a sum nor a maximum.
        OfferwallSdk.Raise.CurrencyBalanceResponse("Gems", 80);
        Assert.Equal(80, Prefs.GetInt(OfferwallManager.BalancePreference));
    }

    [Fact]
    public void A_dismissal_asks_for_the_balance_only_after_a_completed_offer_video()
    {
        using var f = new AdsHost();
        var placement = OfferwallSdk.CreatePlacement(OfferwallManager.PlacementName)!;
        int Requests() => SdkRecorder.Calls(OfferwallSdk.Name).Count(c => c.Call == "RequestCurrency");
        // Counted from here because requests may already have been made while the host started.
        var before = Requests();
        OfferwallSdk.Raise.OfferVideoStarted(placement);
        // A video that stops with an error does not count as completed, so the dismissal after it
        // asks for nothing.
        OfferwallSdk.Raise.OfferVideoError(placement, "stopped");
        OfferwallSdk.Raise.PlacementContentDismissed(placement);
        Assert.Equal(before, Requests());
        OfferwallSdk.Raise.OfferVideoStarted(placement);
        OfferwallSdk.Raise.OfferVideoCompleted(placement);
        OfferwallSdk.Raise.PlacementContentDismissed(placement);
        Assert.Equal(before + 1, Requests());
    }

    [Fact]
    public void Purchase_and_reward_requests_are_offered_to_the_game_and_always_answered()
    {
        using var f = new AdsHost();
        var placement = OfferwallSdk.CreatePlacement(OfferwallManager.PlacementName)!;
        // No listener is attached yet. The request must still be completed, and a warning names
        // the item and the count.
        var unhandled = OfferwallSdk.Raise.NewActionRequest("reward");
        OfferwallSdk.Raise.RewardRequest(placement, unhandled, "golden_hat", 2);
        Assert.True(unhandled.IsCompleted);
        Assert.Contains(f.Host.Warnings, w => w.Message.Contains("golden_hat x2 is not handled", StringComparison.Ordinal));

        var granted = new List<string>();
        f.Offerwall.onPurchaseRequest += (item, n) => granted.Add(item + " " + n);
        var purchase = OfferwallSdk.Raise.NewActionRequest("purchase");
        OfferwallSdk.Raise.PurchaseRequest(placement, purchase, "gem_pack_small");
        // The purchase was raised without a count, and the listener is given 1.
        Assert.Equal(["gem_pack_small 1"], granted);
        Assert.True(purchase.IsCompleted);
    }

    [Fact]
    public void The_survey_wall_is_an_empty_shell_and_the_stubs_answer_as_built()
    {
        using var f = new AdsHost();
        var opened = false;
        // The callback is accepted but does not run, not even after the wall is shown and two
        // frames have passed.
        f.Ads.LoadSurvey(() => opened = true, null);
        f.Survey.ShowSurveyWall();
        f.Host.Step(2);
        Assert.False(opened);
        Assert.Equal("USA", StoreContryDetection.GetISOStoreCountry());
        new SceneObject("Daily").AddComponent<ToolDailyRewardsManager>().Init();
        Assert.True(f.Host.Logged("Init From Daily Reward Manager"));
    }
}

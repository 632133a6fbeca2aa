/*
 * Plays the ads page with simulated taps and checks the gems paid, the result shown, the recorded
 * SDK and analytics calls, and which page is visible. Each test loads the showcase and takes the
 * page's controls from AdsShowcase.Last, with the drawn ads in page.Overlay. Ads need frames to
 * load and to play, so the tests wait with a bounded StepUntil until a control is ready before
 * they tap it.
 */
using Engine;
using Platform;
using Quorvik.Monetization;
using Xunit;

namespace Framework.Tests.Monetization;

/// <summary>The showcase's ads page played as a player would, with the simulated SDKs drawing their overlays.</summary>
public class AdsShowcaseTests
{
    /// <summary>
    /// Reads the saved variable afresh on each use, so a check sees the current balance and not the
    /// label's text.
    /// </summary>
    static int Gems => AdsDemo.Gems!.GetValue<int>();

    [Fact]
    public void A_video_watched_to_the_end_pays_its_gems_and_one_closed_early_pays_nothing()
    {
        using var host = ShellFixture.Showcase(out _);
        var page = AdsShowcase.Last!;
        host.TapOn(page.Tab);
        Assert.True(page.Page.activeSelf);
        Assert.False(page.Video.interactable);
        // The button is disabled until a video is ready, and a tap before that would not start
        // one.
        Assert.True(host.StepUntil(() => page.Video.interactable, 200));

        host.TapOn(page.Video);
        host.Step(2);
        var video = page.Overlay.rewarded!;
        Assert.True(video.gameObject.activeInHierarchy);
        // Closing early asks first; keeping on watching lets the video run to its end.
        host.TapOn(video.close!);
        Assert.True(video.confirm!.activeSelf);
        host.TapOn(video.keepWatching!);
        Assert.True(host.StepUntil(() => video.endCard!.activeSelf, 400));
        host.TapOn(video.collect!);
        host.Step(2);
        Assert.False(video.gameObject.activeInHierarchy);
        Assert.Equal(10, Gems);
        // The gems are already paid at this point, but the label is given a second to reach the
        // new balance.
        host.StepSeconds(1f);
        Assert.Equal("10", page.Demo.balance!.text);
        Assert.Contains(AdsHost.Events("AdPlacement_Video"), e => (string)e["Status"] == "Completed" && (string)e["PlacementName"] == AdsDemo.VideoPlacement);

        // The first video is used up, so the button has to become ready again before the second
        // can start.
        Assert.True(host.StepUntil(() => page.Video.interactable, 400));
        host.TapOn(page.Video);
        host.Step(30);
        host.TapOn(video.close!);
        host.TapOn(video.closeAnyway!);
        host.Step(2);
        // The 10 gems are those of the first video; closing the second one early added none.
        Assert.Equal(10, Gems);
        // Comparing the key instead of the text keeps the check independent of the language.
        Assert.Equal("ADS_RESULT_CANCELLED", page.Demo.result!.key);
    }

    [Fact]
    public void The_interstitial_can_be_skipped_only_after_its_wait_and_the_offerwall_pays_completed_offers()
    {
        using var host = ShellFixture.Showcase(out _);
        var page = AdsShowcase.Last!;
        host.TapOn(page.Tab);
        host.TapOn(page.Interstitial);
        var ad = page.Overlay.interstitial!;
        Assert.True(host.StepUntil(() => ad.gameObject.activeInHierarchy, 100));
        Assert.False(ad.close!.gameObject.activeSelf);
        host.TapOn(ad.play!);
        Assert.Contains(SdkRecorder.Calls(MediationSdk.Name), c => c.Call == "AdClicked");
        // A tap on the ad itself is recorded as a click but does not close it; the close button
        // still has to appear after its wait.
        Assert.True(host.StepUntil(() => ad.close.gameObject.activeSelf, 200));
        host.TapOn(ad.close);
        host.Step();
        Assert.False(ad.gameObject.activeInHierarchy);
        Assert.Equal("ADS_RESULT_AD_CLOSED", page.Demo.result!.key);

        host.TapOn(page.Offerwall);
        var wall = page.Overlay.offerwall!;
        Assert.True(host.StepUntil(() => wall.gameObject.activeInHierarchy, 100));
        host.TapOn(wall.offers["Level"]);
        host.TapOn(wall.offers["Hat"]);
        host.TapOn(wall.close!);
        host.Step(2);
        Assert.False(wall.gameObject.activeInHierarchy);
        // Two offers are tapped, but the balance holds OfferCredits once and there is a single
        // reward event, of 50. The SDK's record also holds a completed action request.
        Assert.Equal(OfferwallSdk.Behaviour.OfferCredits, Gems);
        Assert.Equal("50", Assert.Single(AdsHost.Events("Ad_Offerwall"))["RewardAmount"].ToString());
        Assert.Contains(SdkRecorder.Calls(OfferwallSdk.Name), c => c.Call == "ActionRequestCompleted");
        Assert.Empty(host.Errors);
    }

    [Fact]
    public void The_ads_page_takes_turns_with_the_other_pages()
    {
        using var host = ShellFixture.Showcase(out var shell);
        var page = AdsShowcase.Last!;
        var more = Quorvik.CentrilizedManager.ShowcaseMore.Last!;
        var language = Lexary.LanguageShowcase.Last!;
        host.TapOn(page.Tab);
        host.Step();
        Assert.True(page.Page.activeSelf);
        Assert.False(shell.Page.gameObject.activeSelf);

        host.TapOn(more.Tab);
        host.Step();
        Assert.True(more.Page.activeSelf);
        Assert.False(page.Page.activeSelf);
        host.TapOn(page.Tab);
        host.Step();
        Assert.True(page.Page.activeSelf);
        Assert.False(more.Page.activeSelf);
        host.TapOn(language.Tab);
        host.Step();
        Assert.True(language.Page.gameObject.activeSelf);
        Assert.False(page.Page.activeSelf);
        // A tap on the tab of the page that is already open closes it and brings the main page
        // back, while a tap on another tab switches straight to that page.
        host.TapOn(language.Tab);
        Assert.True(shell.Page.gameObject.activeSelf);
    }
}

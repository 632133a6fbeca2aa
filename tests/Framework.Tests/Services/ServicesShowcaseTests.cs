/*
 * Taps through the services page of the showcase as a user would and checks each tap against the
 * state behind it: the consent preference, the tutorial state, the recorded SDK calls and which
 * page is visible. The steps build on one another in a single host, so their order matters.
 */
using Engine;
using Lexary;
using Platform;
using Quorvik;
using Xunit;

namespace Framework.Tests.Services;

public class ServicesShowcaseTests
{
    [Fact]
    public void The_services_page_flips_consent_runs_the_tutorial_block_and_lists_the_recorded_calls()
    {
        using var host = ShellFixture.Showcase(out var shell);
        var page = ServicesShowcase.Last!;
        host.TapOn(page.Tab);
        host.Step();
        Assert.True(page.Page.gameObject.activeSelf);
        Assert.False(shell.Page.gameObject.activeSelf);
        Assert.Equal("On", page.Gdpr.label!.text);

        host.TapOn(page.Gdpr.GetComponent<Button>()!);
        host.Step();
        Assert.Equal(1, Prefs.GetInt(Consent.GDPRKey));
        Assert.Equal("Off", page.Gdpr.label.text);
        Assert.False(CloudServicesManager.IsEnabled());
        // A second tap stores 0 again, so consent is back before the analytics set-up is awaited
        // below.
        host.TapOn(page.Gdpr.GetComponent<Button>()!);
        Assert.Equal(0, Prefs.GetInt(Consent.GDPRKey));

        host.TapOn(page.TriggerTutorial);
        Assert.True(page.Hint.activeSelf);
        Assert.True(TutorialManager.Triggered((TutorialKeys)1));
        host.TapOn(page.TutorialOk);
        Assert.False(page.Hint.activeSelf);
        Assert.True(TutorialManager.Finished((TutorialKeys)1));
        host.TapOn(page.ResetTutorial);
        host.Step();
        host.TapOn(page.TriggerTutorial);
        // The block had finished, so the hint can only return because the reset cleared its state.
        Assert.True(page.Hint.activeSelf);

        var sw = System.Diagnostics.Stopwatch.StartNew();
        // The set-up needs real time as well as frames. The loop gives up after 10 seconds without
        // failing by itself.
        while (!CloudServicesManager.AnalyticsInitialized && sw.ElapsedMilliseconds < 10000) { host.Step(); Thread.Sleep(2); }
        host.Focus(false);
        host.Step(2);
        Assert.Contains(page.Events.lines, l => l.text.Contains("event FTUE", StringComparison.Ordinal) || l.text.Contains("TrackEvent", StringComparison.Ordinal));
        Assert.Contains(SdkRecorder.Calls(AttributionSdk.Name), c => (string?)c["Name"] == "Intro");

        // The shell's "More" page and this one take each other's place.
        var more = Quorvik.CentrilizedManager.ShowcaseMore.Last!;
        host.TapOn(more.Tab);
        host.Step();
        Assert.True(more.Page.activeSelf);
        Assert.False(page.Page.gameObject.activeSelf);
        host.TapOn(page.Tab);
        host.Step();
        Assert.True(page.Page.gameObject.activeSelf);
        Assert.False(more.Page.activeSelf);

        // Tapping the tab of the page already shown closes it and brings back the shell's own
        // page.
        host.TapOn(page.Tab);
        Assert.True(shell.Page.gameObject.activeSelf);
        Assert.False(page.Page.gameObject.activeSelf);
        Assert.Equal("More", shell.Canvas.Find("Header/MoreTab/Face/Label")!.gameObject.GetComponent<Text>()!.text);
    }
}

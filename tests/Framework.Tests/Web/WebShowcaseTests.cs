/*
 * Operates the showcase's web page as a user would, tapping its buttons and checking what the
 * page, the promotion and the share sheet then show. Showcase() builds the shell, points the
 * service settings at the shared local peer and reaches the page through the services page, so a
 * test begins with the page open. Answers from the peer come in real time and are awaited with
 * StepUntil. Fixed steps serve where only frames or game time matter.
 */
using Engine;
using Engine.Testing;
using Lexary;
using Platform;
using Xunit;

namespace Framework.Tests.Web;

public class WebShowcaseTests : IClassFixture<ServicesPeerProcess>
{
    static readonly TimeSpan Wait = TimeSpan.FromSeconds(20);
    readonly ServicesPeerProcess peer;

    /// <summary>
    /// The scenario lives in the peer process, which the tests of this class share, so it is set
    /// for each test and none depends on what ran before.
    /// </summary>
    public WebShowcaseTests(ServicesPeerProcess peer)
    {
        this.peer = peer;
        peer.SetScenario("full");
    }

    /// <summary>
    /// The addresses are set before the page is opened, so that requests made from it reach the
    /// peer. A step follows each tap to let the page change take effect before the next control is
    /// tapped. The caller owns the returned host and disposes it.
    /// </summary>
    TestHost Showcase()
    {
        var host = ShellFixture.Showcase(out _);
        WebServices.WebHost = peer.Address;
        WebServices.RewardHost = "http://127.0.0.1";
        WebServices.RewardPort = new Uri(peer.Address).Port;
        var services = ServicesShowcase.Last!;
        host.TapOn(services.Tab);
        host.Step();
        host.TapOn(WebShowcase.Last!.Open);
        host.Step();
        return host;
    }

    [Fact]
    public void The_page_shows_the_games_claims_a_code_and_gives_way_to_the_other_pages()
    {
        using var host = Showcase();
        var web = WebShowcase.Last!;
        Assert.True(web.Page.activeSelf);
        Assert.False(ServicesShowcase.Last!.Page.gameObject.activeSelf);
        // The list and the strip fill separately, so the wait ends only when every list item is
        // showing and every strip name has text.
        Assert.True(host.StepUntil(() => web.List.items.All(i => i.gameObject.activeSelf) && web.Strip.gameNames.All(n => n.Length > 0), Wait));
        Assert.Equal("Coop Dash", web.List.items[1].gameName!.text!.text);
        // The strip advertises other games; the one this app claims rewards for must not be among
        // them.
        Assert.DoesNotContain(WebServices.RewardGame, web.Strip.gameNames);

        web.Promo.inputField!.text = "GOLDEN-EGG";
        host.TapOn(web.Redeem);
        Assert.True(host.StepUntil(() => web.Promo.inputField.text == "Enjoy 100 coins!", Wait));
        web.Promo.inputField.text = "OTHER-GAME";
        host.TapOn(web.Redeem);
        Assert.True(host.StepUntil(() => web.Promo.inputField.text == "Wrong game!", Wait));

        // The header's services button brings its page back in place of this one; so does the page's own button.
        host.TapOn(ServicesShowcase.Last!.Tab);
        host.Step(2);
        Assert.False(web.Page.activeSelf);
        Assert.True(ServicesShowcase.Last!.Page.gameObject.activeSelf);
        host.TapOn(web.Open);
        host.Step();
        host.TapOn(web.Back);
        host.Step();
        Assert.False(web.Page.activeSelf);
        Assert.True(ServicesShowcase.Last!.Page.gameObject.activeSelf);
    }

    /// <summary>
    /// After 1.5 s the promotion must still be closed and after 2.5 s open, so the logo time has to
    /// end between the two. It is loaded first, because the tap would otherwise race the download.
    /// </summary>
    [Fact]
    public void The_promotion_opens_after_its_logo_time_and_its_button_opens_the_store_page()
    {
        using var host = Showcase();
        var web = WebShowcase.Last!;
        Assert.True(host.StepUntil(() => web.Interstitial.hasBeenLoaded, Wait));
        host.TapOn(web.ShowPromo);
        host.StepSeconds(1.5f);
        Assert.False(web.Interstitial.uiGO!.activeInHierarchy);
        host.StepSeconds(1.0f);
        Assert.True(web.Interstitial.uiGO.activeInHierarchy);
        host.TapOn(web.PlayNow);
        // Assert.Single also makes sure that one tap opens the store page only once.
        Assert.Equal(web.Interstitial.game!.iOSLink, Assert.Single(UrlOpener.Opened));
        host.TapOn(web.ClosePromo);
        host.Step();
        Assert.False(web.Interstitial.uiGO.activeInHierarchy);
    }

    [Fact]
    public void The_share_button_opens_the_sheet_with_the_picture_and_reports_what_was_chosen()
    {
        using var host = Showcase();
        var web = WebShowcase.Last!;
        // Hiding works on the group two levels above the promo field, so that object is watched
        // and not the field.
        var promoGroup = web.Promo.transform.parent!.parent!.gameObject;
        host.TapOn(web.ShareScreen);
        // No step lies between the tap and this check, so the dressing has to happen within the
        // tap itself.
        Assert.False(promoGroup.activeSelf);   // dressed for the picture
        Assert.True(host.StepUntil(() => ShareSheetDialog.Open is not null, Wait));
        Assert.True(promoGroup.activeSelf);    // put back before the sheet opens
        var sheet = ShareSheetDialog.Open!;
        Assert.EndsWith(ZephFramework.KeysFile.DefaultShareText, sheet.Message.text);
        Assert.NotNull(sheet.Picture.sprite);
        // The picture is as wide as the screen, which marks it as the full capture, unlike the
        // card-sized one further down.
        Assert.Equal(Screen.width, sheet.Picture.sprite!.texture.width);
        Assert.True(File.Exists(Path.Combine(host.DataPath, "Share", "Image.png")));

        host.TapOn(sheet.ShareButton);
        host.Step(2);
        Assert.Null(ShareSheetDialog.Open);
        var result = SdkRecorder.Calls(ShareSheet.Name).Single(c => c.Call == "Result");
        Assert.Equal(("Shared", "desktop-file"), ((string?)result["result"], (string?)result["target"]));

        // A tap beside the card leaves the share undetermined.
        host.TapOn(web.ShareGames);
        Assert.True(host.StepUntil(() => ShareSheetDialog.Open is not null, Wait));
        // The games card only: 1020 x 330 units of the 1080 x 1920 reference on the 540 x 960 screen.
        var picture = ShareSheetDialog.Open!.Picture.sprite!.texture;
        Assert.Equal((510, 165), (picture.width, picture.height));
        host.Tap(20, 20);
        host.Step(2);
        // By now the recorder holds two results, so the newest is taken, where Single was still
        // right after the first share.
        Assert.Equal("Unknown", SdkRecorder.Calls(ShareSheet.Name).Last(c => c.Call == "Result")["result"]);
    }
}

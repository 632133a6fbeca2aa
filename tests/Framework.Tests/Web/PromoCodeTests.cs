/*
 * Drives the promo-code field end to end: a test types a code, the claim goes over real HTTP to a
 * local peer process, and frames are stepped until the answer replaces the text. The constructor
 * points the service settings at the peer and then loads a scene with the request component, the
 * interstitial that supplies the game name, the cross-promotion component and two input fields.
 * The peer outlives a single test, so its request log is emptied before each one. WebServicesTests
 * needs no peer and checks how addresses are derived from the host settings.
 */
using System.Numerics;
using Engine;
using Engine.Testing;
using Xunit;

namespace Framework.Tests.Web;

public class PromoCodeTests : IClassFixture<ServicesPeerProcess>, IDisposable
{
    /// <summary>
    /// StepUntil returns as soon as its condition holds, so only a failing test spends the full 20
    /// seconds.
    /// </summary>
    static readonly TimeSpan Wait = TimeSpan.FromSeconds(20);
    readonly ServicesPeerProcess peer;
    readonly TestHost host;
    ZephNetInputField field = null!, second = null!;
    ZephCrossActions cross = null!;

    /// <summary>
    /// xUnit builds a new instance for each test case but hands all of them the same peer. Without
    /// the clearing here, Requests().Single() and Assert.Empty(peer.Requests()) would also count
    /// the claims of earlier tests.
    /// </summary>
    public PromoCodeTests(ServicesPeerProcess peer)
    {
        this.peer = peer;
        peer.ClearRequests();
        host = new TestHost([new SceneDefinition("Promo", _ => Build())]);
        var port = new Uri(peer.Address).Port;
        // The claim address is put together from a host and a separate port, while WebHost carries
        // the port within it, so the peer's address is split for the first and passed whole for
        // the second.
        WebServices.RewardHost = "http://127.0.0.1";
        WebServices.RewardPort = port;
        WebServices.WebHost = peer.Address;
        DeviceInfo.UniqueId = "ab-cd";
        host.LoadScene("Promo");
    }

    void Build()
    {
        new SceneObject("Http").AddComponent<HttpRequestCore>();
        var interstitial = new SceneObject("Interstitial").AddComponent<ZephCrossInterstatial>();
        // This name is what the claim sends as gameName, reached through cross.hInsertitial below;
        // the test that sets that link to null relies on there being no other source.
        interstitial.gameName = "Sablehound";
        interstitial.tutorialFinishedPrefsKey = "Skip";
        cross = new SceneObject("Cross").AddComponent<ZephCrossActions>();
        // The tests count the peer's requests, so the component must not fetch anything by itself.
        cross.downloadOnEnable = false;
        cross.hInsertitial = interstitial;
        new SceneObject("Net").AddComponent<ZephNetActions>();
        var canvas = Ui.Canvas("Canvas").transform;
        field = Field(canvas, "Code", new Vector2(0, 200));
        second = Field(canvas, "Other", new Vector2(0, -200));
    }

    static ZephNetInputField Field(Transform canvas, string name, Vector2 at)
    {
        var o = Ui.Element(canvas, name, at, new Vector2(800, 120));
        var input = o.AddComponent<InputField>();
        input.textComponent = Ui.Label(o.transform, "Text", "", 40, Vector2.Zero, new Vector2(780, 100));
        var f = o.AddComponent<ZephNetInputField>();
        // The secret is stored in mixed case, and the secret-word test types it as moongate and
        // MOONgate, so the match has to ignore case.
        f.secretKeys.Add(new SecretPassword { secret = "MoonGate", roomID = 3 });
        return f;
    }

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Returns the first text that differs from the typed code, which is how an answer is
    /// recognised. It therefore suits only codes whose reply differs from the code itself; a secret
    /// word, which stays in the field, would run into the timeout.
    /// </summary>
    string Claim(string code)
    {
        field.inputField!.text = code;
        field.CallPromoCode();
        Assert.True(host.StepUntil(() => field.inputField.text != code, Wait), "no answer shown for " + code);
        return field.inputField.text;
    }

    /// <summary>
    /// GOLDEN-EGG and golden-egg get different replies, so the case of a code must survive the
    /// trip. A wrong game has its own text, while the last three rows end as u.u and must also
    /// leave a logged error.
    /// </summary>
    [Theory]
    [InlineData("GOLDEN-EGG", "Enjoy 100 coins!")]
    [InlineData("golden-egg", "Five gems for you!")]
    [InlineData("OTHER-GAME", "Wrong game!")]
    [InlineData("NO-GAME", "Wrong game!")]
    [InlineData("ZoRKbeLT", "The old code still works")]
    [InlineData("NOT-JSON", "u.u")]
    [InlineData("BROKEN", "u.u")]
    [InlineData("NO-SUCH-CODE", "u.u")]
    public void A_claim_shows_the_reply_of_this_game_and_u_u_for_every_failure(string code, string shown)
    {
        Assert.Equal(shown, Claim(code));
        Assert.Equal(shown, second.inputField!.text);   // every live field shows every outcome
        if (shown == "u.u") Assert.Contains(host.Logs, l => l.Message.StartsWith("WWW Error: "));
    }

    /// <summary>
    /// Form is a list of pairs, so the comparison covers order as well as content, and the
    /// mixed-case code would reveal any change of case. Single() also proves that one claim makes
    /// one request although two fields are live.
    /// </summary>
    [Fact]
    public void The_claim_posts_the_device_id_the_code_as_typed_and_the_game_name_in_that_order()
    {
        Claim("Golden-Egg");
        var got = peer.Requests().Single();
        Assert.Equal("/api/claim-reward", got.Path);
        Assert.StartsWith("application/x-www-form-urlencoded", got.ContentType);
        Assert.Equal([new("uuid", "ab-cd"), new("reward", "Golden-Egg"), new("gameName", "Sablehound")], got.Form);
    }

    [Fact]
    public void The_logged_answer_masks_the_token_and_an_echoed_device_id()
    {
        Claim("ECHO-ID");
        // Single() requires exactly one success line per claim. The checks go both ways: the
        // token's value must be gone, yet the reply must still be readable in the log.
        var line = host.Logs.Single(l => l.Message.StartsWith("WWW Succes: ")).Message;
        Assert.DoesNotContain("t-0005", line);
        Assert.DoesNotContain("echoed", line);
        Assert.Contains("\"reply\":\"Hello again\"", line);
        Assert.Contains("\"token\":\"***\"", line);
    }

    /// <summary>
    /// A secret word stays in the field and becomes part of the event name exactly as typed. A
    /// cheat code is replaced by the taunt, and its spelling travels in the event's Code parameter
    /// instead.
    /// </summary>
    [Theory]
    [InlineData("moongate", "Secret:_moongate", "moongate")]
    [InlineData("MOONgate", "Secret:_MOONgate", "MOONgate")]
    [InlineData("OpenZorbAd", "Cheater", "Cheater cheater!")]
    [InlineData("TrotMEOWzap", "Cheater", "Cheater cheater!")]
    public void Secret_words_and_cheat_codes_stay_on_the_device(string typed, string eventName, string shown)
    {
        field.inputField!.text = typed;
        field.CallPromoCode();
        // Nothing signals that a request was not sent, so the test gives one 300 ms of real time
        // to arrive before checking that the peer saw none.
        host.StepFor(TimeSpan.FromMilliseconds(300));
        Assert.Equal(shown, field.inputField.text);
        var e = Assert.Single(EngineAnalytics.Events);
        Assert.Equal(eventName, e.Name);
        if (eventName == "Cheater") Assert.Equal(new KeyValuePair<string, object?>("Code", typed), Assert.Single(e.Parameters));
        Assert.Empty(peer.Requests());
    }

    /// <summary>
    /// Unlike secret words, cheat codes match only in their exact case: openzorbad is claimed like
    /// any unknown code. Form[1] is the reward pair.
    /// </summary>
    [Fact]
    public void A_cheat_code_in_another_case_is_no_cheat_and_goes_to_the_service()
    {
        Assert.Equal("u.u", Claim("openzorbad"));
        Assert.Equal("openzorbad", peer.Requests().Single().Form[1].Value);
        Assert.Empty(EngineAnalytics.Events);
    }

    [Fact]
    public void Nothing_is_sent_for_an_empty_field_or_without_a_game_name()
    {
        field.inputField!.text = "";
        field.CallPromoCode();
        // From here the field has text but no game name can be found. The code must stay in the
        // field, so this case ends without u.u and is told only through the log.
        cross.hInsertitial = null;
        field.inputField.text = "GOLDEN-EGG";
        field.CallPromoCode();
        host.StepFor(TimeSpan.FromMilliseconds(300));
        Assert.Empty(peer.Requests());
        Assert.Equal("GOLDEN-EGG", field.inputField.text);
        Assert.True(host.Logged("CrossInstertitial was not Assigned."));
    }

    [Fact]
    public void An_unreachable_service_shows_u_u_and_shakes_the_field_for_half_a_second()
    {
        // The port changes after the scene was loaded, so the claim has to read the setting when
        // it is sent.
        WebServices.RewardPort = new Uri(WebSteps.ClosedAddress()).Port;
        var rt = (RectTransform)field.transform;
        var rest = rt.anchoredPosition;
        Assert.Equal("u.u", Claim("GOLDEN-EGG"));
        // Claim returns in the frame that showed u.u; one more step lets the shake move the field
        // off its rest position. The 0.55 s after that cover the half second with a small margin,
        // and the field must be back exactly where it was.
        host.Step();
        Assert.NotEqual(rest, rt.anchoredPosition);
        host.StepSeconds(0.55f);
        Assert.Equal(rest, rt.anchoredPosition);
    }

    [Fact]
    public void A_field_that_is_enabled_again_is_cleared()
    {
        Claim("GOLDEN-EGG");
        field.enabled = false;
        field.enabled = true;
        Assert.Equal("", field.inputField!.text);
    }

    /// <summary>
    /// Blanks are dropped at the ends and inside, the tab included, and digits stay.
    /// </summary>
    [Fact]
    public void The_slug_key_is_lower_case_without_blanks()
    {
        Assert.Equal("goldenegg2", NetState.SlugKey(" Golden Egg\t2 "));
    }
}

public class WebServicesTests
{
    [Theory]
    [InlineData("https://services.flock.example", true)]
    [InlineData("http://127.0.0.1:3979", true)]
    [InlineData("http://localhost:5000", true)]
    [InlineData("http://[::1]:5000", true)]
    [InlineData("http://services.flock.example", false)]
    [InlineData("http://10.0.0.2", false)]
    [InlineData("ftp://127.0.0.1", false)]
    [InlineData("file:///etc/hosts", false)]
    [InlineData("services.flock.example", false)]
    public void Hosts_are_used_over_https_and_plain_http_only_on_loopback(string host, bool used)
    {
        using var t = new TestHost();
        WebServices.WebHost = host;
        Assert.Equal(used, WebServices.IsAllowed(host));
        Assert.Equal(used ? host.TrimEnd('/') + "/api/game/" : "", WebServices.GamesListUrl);
        if (!used) Assert.Contains(t.Errors, e => e.Message.Contains("is not used"));
    }

    /// <summary>
    /// The port is not set here, so 3979 has to come from the setting's own value. The cheat codes
    /// are compared in order and by exact case.
    /// </summary>
    [Fact]
    public void The_claim_goes_to_the_reward_host_on_its_port_and_the_cheat_codes_are_settings()
    {
        using var t = new TestHost();
        WebServices.RewardHost = "https://rewards.flock.example";
        Assert.Equal("https://rewards.flock.example:3979/api/claim-reward", WebServices.ClaimUrl);
        Assert.Equal(["TrotMEOWzap", "FetchBrassyOffers", "FetchHallTrade", "FetchSupremeOffers", "FetchExtraPlaysLots", "OpenZorbAd"], WebServices.CheatCodes);
        Assert.Equal("Sablehound", WebServices.RewardGame);
    }
}

/*
 * Runs the cross-promotion feature against a peer web server: fetching the game list, storing it,
 * and showing it in the interstitial, the strip and the list. A test picks one of the peer's named
 * scenarios, starts a CrossHost pointed at it, steps until a visible sign of progress, then checks
 * views, Prefs, logs and the requests the peer recorded. The peer is shared by the whole class, so
 * its scenario and its recorded requests carry over unless they are reset. Tests of stored data
 * run two hosts in turn on one data folder.
 */
using Engine;
using Engine.Testing;
using Xunit;

namespace Framework.Tests.Web;

public class CrossPromotionTests : IClassFixture<ServicesPeerProcess>
{
    readonly ServicesPeerProcess peer;

    /// <summary>
    /// The fixture outlives each test, while xUnit runs this constructor before every one, so
    /// requests and scenario left by the previous test are cleared here.
    /// </summary>
    public CrossPromotionTests(ServicesPeerProcess peer)
    {
        this.peer = peer;
        peer.ClearRequests();
        peer.SetScenario("full");
    }

    /// <summary>
    /// The scenario has to be chosen before the host is built, because loading the scene can
    /// already start the request.
    /// </summary>
    CrossHost Start(string scenario, Action? beforeLoad = null, string? dataPath = null, int seed = 12345)
    {
        peer.SetScenario(scenario);
        return new CrossHost(peer.Address, beforeLoad: beforeLoad, dataPath: dataPath, seed: seed);
    }

    /// <summary>
    /// True on success and on failure alike, so a wait on it ends in either case and the test then
    /// checks which one happened. With a data folder that already holds a list it is true at once.
    /// </summary>
    static bool ListArrived(CrossHost c) => Prefs.HasKey(CrossPromotionState.JsonKey) || c.Host.Logged("WWW Error");

    [Fact]
    public void The_list_is_asked_for_with_an_empty_form_stored_with_its_time_and_shown_by_every_view()
    {
        using var c = Start("full");
        // Waits for the last row's icon as well, since pictures arrive separately from the list.
        Assert.True(c.StepUntil(() => c.Interstitial.hasBeenLoaded && c.Items[3].icon.sprite is not null));

        // Picture downloads are recorded by the same peer, so the list request is picked out by
        // its path.
        var request = peer.Requests().First(r => r.Path == "/api/game/");
        Assert.Equal("POST", request.Method);
        Assert.StartsWith("application/x-www-form-urlencoded", request.ContentType);
        Assert.Empty(request.Form);
        Assert.Contains("\"Moonlit Farm\"", Prefs.GetString(CrossPromotionState.JsonKey));
        Assert.Matches(@"^\d{4}-\d\d-\d\d \d\d:\d\d$", Prefs.GetString(CrossPromotionState.LastUpdatedKey));

        // The interstitial promotes a featured game that is not this one, and keeps its picture and link.
        Assert.Contains(c.Interstitial.game!.name, new[] { "Egg Tower", "Moonlit Farm" });
        // The promotional picture is 540 wide and the icons are 256, so the widths show that each
        // view received its own kind of picture.
        Assert.Equal(540, c.Interstitial.image!.sprite!.texture.width);
        Assert.True(Prefs.HasKey(ZephCrossInterstatial.ImageKey));
        Assert.Equal(c.Interstitial.game.iOSLink, Prefs.GetString(ZephCrossInterstatial.WebLinkKey));

        // The strip: three different games, none of them this one (the list's first game is this one).
        Assert.Equal(3, c.Strip.gameNames.Distinct().Count());
        Assert.DoesNotContain(CrossHost.OwnName, c.Strip.gameNames);
        Assert.True(c.StepUntil(() => c.Strip.banners.All(b => b!.GetComponent<Image>()!.sprite is not null)));

        // The list: item i shows game i.
        Assert.Equal(["Sablehound", "Coop Dash", "Egg Tower", "Barn Builder"], c.Items.Select(i => i.name.text));
        Assert.Equal(256, c.Items[1].icon.sprite!.texture.width);
    }

    /// <summary>
    /// With a featured game that is not this one, the choice is fixed. With none featured, any of
    /// the three other games will do, so the result is checked against a set.
    /// </summary>
    [Theory]
    [InlineData("second-featured", new[] { "Egg Tower" })]
    [InlineData("none-featured", new[] { "Coop Dash", "Egg Tower", "Feather Race" })]
    public void The_interstitial_promotes_a_featured_game_else_an_eligible_one(string scenario, string[] expected)
    {
        // The choice depends on the random seed; several seeds make it less likely that a wrong
        // pick goes unnoticed.
        for (int seed = 1; seed <= 4; seed++)
        {
            using var c = Start(scenario, seed: seed);
            Assert.True(c.StepUntil(() => c.Interstitial.game is not null));
            Assert.Contains(c.Interstitial.game!.name, expected);
        }
    }

    [Fact]
    public void A_list_whose_first_game_is_this_one_fills_the_strip_with_three_other_games()
    {
        // Collects banner 0 over twelve seeds. Two different names are enough to show that the
        // draw is not fixed.
        var seen = new HashSet<string>();
        for (int seed = 1; seed <= 12; seed++)
        {
            using var c = Start("own-first-four", seed: seed);
            // The names start as empty strings, so this waits until all three banners have been
            // given a game.
            Assert.True(c.StepUntil(() => c.Strip.gameNames.All(n => n.Length > 0)));
            Assert.Equal(3, c.Strip.gameNames.Distinct().Count());
            Assert.DoesNotContain(CrossHost.OwnName, c.Strip.gameNames);
            seen.Add(c.Strip.gameNames[0]);
        }
        Assert.True(seen.Count >= 2, "banner 0 is drawn at random among games 1 to 3");
    }

    [Theory]
    [InlineData("few")]
    [InlineData("empty")]
    public void Too_few_games_neither_hang_nor_index_past_the_list(string scenario)
    {
        using var c = Start(scenario);
        Assert.True(c.StepUntil(() => ListArrived(c)));
        // The list has arrived, but the views may still be reacting; the extra time lets a late
        // exception or a late change show up.
        c.StepFor(0.3);
        // Other logged errors are tolerated; what must not appear is an exception, such as one
        // from an index past a short list.
        Assert.DoesNotContain(c.Host.Errors, e => e.Message.Contains("Exception"));
        if (scenario == "few")
        {
            // Two games, the first of them this one: one banner can be filled, and two items of the list.
            Assert.Equal("Coop Dash", c.Strip.gameNames[0]);
            Assert.False(c.Strip.banners[1]!.activeSelf);
            Assert.False(c.Strip.banners[2]!.activeSelf);
            Assert.Equal([true, true, false, false], c.Items.Select(i => i.item.gameObject.activeSelf));
            Assert.Equal("Sablehound", c.Interstitial.game!.name);   // the only featured game is this one: it stays
        }
        else
        {
            Assert.Null(c.Interstitial.game);
            Assert.All(c.Items, i => Assert.False(i.item.gameObject.activeSelf));
            Assert.All(c.Strip.gameNames, n => Assert.Equal("", n));
        }
    }

    /// <summary>
    /// One row fails at the HTTP level and the other while the body is parsed. Both end in the same
    /// log prefix, and the text after it tells them apart.
    /// </summary>
    [Theory]
    [InlineData("status500", "500")]
    [InlineData("notjson", "could not be read")]
    public void A_failed_or_unreadable_answer_is_logged_and_nothing_is_stored(string scenario, string error)
    {
        using var c = Start(scenario);
        Assert.True(c.StepUntil(() => c.Host.Logged("WWW Error")));
        Assert.Contains(c.Host.Logs, l => l.Message.StartsWith("WWW Error: ") && l.Message.Contains(error));
        // Neither key may exist: a stored body or time from a failed answer could pass for a valid
        // list at the next start.
        Assert.False(Prefs.HasKey(CrossPromotionState.JsonKey));
        Assert.False(Prefs.HasKey(CrossPromotionState.LastUpdatedKey));
        Assert.Null(c.Interstitial.game);
    }

    [Fact]
    public void A_stopped_server_gives_the_error_path()
    {
        // Points at an address where nothing listens, so the connection itself fails and the
        // shared peer is not involved.
        using var c = new CrossHost(WebSteps.ClosedAddress());
        Assert.True(c.StepUntil(() => c.Host.Logged("WWW Error")));
        Assert.False(Prefs.HasKey(CrossPromotionState.JsonKey));
    }

    [Fact]
    public void An_answer_without_a_list_is_stored_with_its_time_and_raises_nothing()
    {
        using var c = Start("no-games");
        var raised = 0;
        CrossPromotionState.SuccessGamesEvent += _ => raised++;
        Assert.True(c.StepUntil(() => ListArrived(c)));
        c.StepFor(0.3);
        // The body is stored exactly as received, down to its final line break, even though no
        // list could be read from it.
        Assert.Equal("{}\n", Prefs.GetString(CrossPromotionState.JsonKey));
        Assert.True(Prefs.HasKey(CrossPromotionState.LastUpdatedKey));
        Assert.Equal(0, raised);
        Assert.Null(CrossPromotionState.games);
    }

    [Fact]
    public void A_held_request_shows_nothing_and_stores_nothing()
    {
        using var c = Start("held");
        c.StepFor(1.5);
        // The prefix is shorter than the one used for errors, so any log line of the request's
        // outcome would be caught.
        Assert.False(c.Host.Logged("WWW "));
        Assert.False(Prefs.HasKey(CrossPromotionState.JsonKey));
        Assert.Null(c.Interstitial.game);
    }

    /// <summary>
    /// The first host stores its list at 10:00. At 09:59 the next day it is 23 hours and 59 minutes
    /// old and still used; at 10:01 it is two minutes older, past the day, and the peer is asked
    /// again.
    /// </summary>
    [Theory]
    [InlineData("2026-01-02 09:59", false)]
    [InlineData("2026-01-02 10:01", true)]
    public void A_stored_list_is_used_for_one_day(string now, bool asks)
    {
        // A folder with a random name keeps this run apart from others. Both hosts are disposed
        // before the folder is deleted, and a failed deletion is ignored so that it cannot hide
        // the test's own result.
        var path = Path.Combine(Path.GetTempPath(), "flock-cross-" + Guid.NewGuid().ToString("N"));
        try
        {
            // The clock is frozen before loading, because the stored time is taken from it. The
            // block disposes this host before the second one opens the same folder.
            using (var first = Start("second-featured", dataPath: path, beforeLoad: () => DeviceClock.Freeze(new DateTime(2026, 1, 1, 10, 0, 0))))
                Assert.True(first.StepUntil(() => ListArrived(first)));
            Assert.Single(peer.Requests(), r => r.Path == "/api/game/");
            // Without this the first host's request would still be on record and would count as
            // one from the second.
            peer.ClearRequests();

            var at = DateTime.ParseExact(now, "yyyy-MM-dd HH:mm", System.Globalization.CultureInfo.InvariantCulture);
            using var second = Start("full", dataPath: path, beforeLoad: () => DeviceClock.Freeze(at));
            Assert.True(second.StepUntil(() => second.Interstitial.game is not null));
            Assert.Equal(asks, peer.Requests().Any(r => r.Path == "/api/game/"));
            // The cached list starts with "Coop Dash", the new one with "Sablehound".
            Assert.Equal(asks ? "Sablehound" : "Coop Dash", second.Items[0].name.text);
        }
        finally { try { Directory.Delete(path, true); } catch (IOException) { } }
    }

    /// <summary>
    /// The stored list is empty, so the interstitial can get a game only if the unreadable time led
    /// to a new download. The warning has to quote the bad text.
    /// </summary>
    [Fact]
    public void A_damaged_stored_time_counts_as_unknown()
    {
        using var c = Start("full", beforeLoad: () =>
        {
            Prefs.SetString(CrossPromotionState.JsonKey, "{\"games\": []}");
            Prefs.SetString(CrossPromotionState.LastUpdatedKey, "yesterday-ish");
        });
        Assert.True(c.StepUntil(() => c.Interstitial.game is not null));
        Assert.Single(peer.Requests(), r => r.Path == "/api/game/");
        Assert.Contains(c.Host.Warnings, w => w.Message.Contains("yesterday-ish"));
    }

    [Fact]
    public void Without_download_and_without_a_stored_list_the_views_hear_none_after_a_fifth_of_a_second()
    {
        var heard = new List<(int frame, bool none)>();
        // Subscribed before the scene loads, so a call that came too early would be recorded as
        // well. A null list is how the views are told that there is none.
        using var c = new CrossHost(peer.Address, downloadOnEnable: false, beforeLoad: () => CrossPromotionState.SuccessGamesEvent += g => heard.Add((Time.frameCount, g is null)));
        // The two steps close in on 0.2 seconds from both sides: nothing at 0.15, exactly one call
        // by 0.25.
        c.Host.StepSeconds(0.15f);
        Assert.Empty(heard);
        c.Host.StepSeconds(0.1f);
        Assert.Equal([true], heard.Select(h => h.none));
        Assert.Empty(peer.Requests());
    }

    [Fact]
    public void A_failed_picture_falls_back_to_the_stored_one_even_with_the_peer_stopped()
    {
        var path = Path.Combine(Path.GetTempPath(), "flock-cross-" + Guid.NewGuid().ToString("N"));
        try
        {
            // A peer of its own, stopped once the list and the picture are stored.
            using (var own = new ServicesPeerProcess())
            {
                own.SetScenario("second-featured");
                // Declared after the peer inside the same block, so the host is disposed first and
                // the peer stops last.
                using var first = new CrossHost(own.Address, dataPath: path);
                Assert.True(first.StepUntil(() => first.Interstitial.hasBeenLoaded));
                Assert.False(first.Interstitial.usingMemory);
            }
            // The null address leaves the choice to beforeLoad, which points at a closed address.
            // The list then comes from the store and the picture download has to fail.
            using var second = new CrossHost(null, dataPath: path, beforeLoad: () => WebServices.WebHost = WebSteps.ClosedAddress());
            Assert.True(second.StepUntil(() => second.Interstitial.hasBeenLoaded));
            Assert.True(second.Interstitial.usingMemory);
            Assert.Equal(540, second.Interstitial.image!.sprite!.texture.width);
            Assert.True(second.Host.Logged("No internet conection or couldn't download the image"));
            Assert.Equal("Egg Tower", second.Interstitial.game!.name);

            // Once the stored copy is in use, a new game no longer downloads nor rewrites the link.
            var link = Prefs.GetString(ZephCrossInterstatial.WebLinkKey);
            // Assigning game is what normally starts the download and stores the link, so an
            // unchanged link shows that the assignment skipped that work.
            second.Interstitial.game = new ZephGame { name = "Other", iOSLink = "https://apps.flock.example/other" };
            Assert.Equal(link, Prefs.GetString(ZephCrossInterstatial.WebLinkKey));
        }
        finally { try { Directory.Delete(path, true); } catch (IOException) { } }
    }

    [Fact]
    public void A_404_picture_without_a_stored_one_shows_nothing_and_the_promo_never_opens()
    {
        using var c = Start("bad-image");
        Assert.True(c.StepUntil(() => c.Host.Logged("No internet conection")));
        Assert.False(c.Interstitial.hasBeenLoaded);
        c.Interstitial.StartRoutine(c.Interstitial.TryShowPromo());
        // The routine opens a loaded promotion a little after 2 seconds, as the next test shows,
        // so 13 leaves it ample time to open wrongly.
        c.Host.StepSeconds(13f);
        Assert.False(c.Interstitial.uiGO!.activeSelf);
    }

    [Fact]
    public void The_show_routine_opens_the_screen_once_loaded_and_clicks_open_the_store_link()
    {
        using var c = Start("second-featured");
        Assert.True(c.StepUntil(() => c.Interstitial.hasBeenLoaded));
        c.Interstitial.StartRoutine(c.Interstitial.TryShowPromo());
        // Together with the 0.2 seconds below this brackets the opening: still closed at 2.0, open
        // by 2.2.
        c.Host.StepSeconds(2.0f);
        Assert.False(c.Interstitial.uiGO!.activeSelf);
        c.Host.StepSeconds(0.2f);
        Assert.True(c.Interstitial.uiGO.activeSelf);

        c.Interstitial.ClickPromo();
        // Row 1 holds Egg Tower in this scenario, the same game as the interstitial, so the two
        // clicks differ only in the kind of link they open: a web address from the promotion, a
        // market link from the row.
        c.Items[1].install.onClick.Invoke();
        Assert.Equal(["https://apps.flock.example/app/eggtower", "market://details?id=com.flock.eggtower"], UrlOpener.Opened);
        // Single fails if an event carries more or fewer than one parameter, so this checks the
        // shape of the events too.
        var events = EngineAnalytics.Events.Select(e => (e.Name, e.Parameters.Single().Value)).ToList();
        Assert.Contains(("Cross Promo Show", (object?)"Egg Tower"), events);
        Assert.Contains(("Cross Promo Click", (object?)"Egg Tower"), events);

        // The platform is changed after loading, so the link must be chosen at the moment of the
        // click.
        Application.platform = RuntimePlatform.Android;
        c.Interstitial.ClickPromo();
        Assert.Equal("market://details?id=com.flock.eggtower", UrlOpener.Opened[^1]);
    }

    [Fact]
    public void Server_links_and_pictures_outside_the_safe_forms_are_refused()
    {
        using var c = Start("unsafe");
        Assert.True(c.StepUntil(() => c.Interstitial.game is not null));
        c.StepFor(1.0);
        // The interstitial's game is drawn at random. This settles on Coop Dash if it was drawn
        // and otherwise on the first game of the list, so that the checks below do not depend on
        // the seed.
        c.Interstitial.game = c.Interstitial.game!.name == "Coop Dash" ? c.Interstitial.game : CrossPromotionState.games![0];
        c.StepFor(0.5);
        Assert.False(c.Interstitial.hasBeenLoaded);     // a file: picture is not read
        c.Interstitial.ClickPromo();
        c.Items[0].install.onClick.Invoke();
        // Opened holds what was passed on for opening, so it must still be empty after both
        // clicks.
        Assert.Empty(UrlOpener.Opened);
        Assert.Contains(c.Host.Warnings, w => w.Message.StartsWith("Store link refused"));

        // The 5000 x 5000 picture and the 9 MB one are refused before decoding.
        c.Interstitial.game = CrossPromotionState.games![1];
        c.StepFor(1.5);
        Assert.False(c.Interstitial.hasBeenLoaded);
        Assert.Null(c.Items[1].icon.sprite);
        // The limit is 8 x 1024 x 1024 bytes, which a 9 MB picture exceeds.
        Assert.True(c.Host.Logged("more than the limit of 8388608"));
    }

    /// <summary>
    /// Each row stops at a different check: pixel size, where 5000 is over 4096, then byte length,
    /// HTTP status and the scheme of the address.
    /// </summary>
    [Theory]
    [InlineData("/img/huge.png", "5000 x 5000 pixels, more than the limit of 4096 x 4096")]
    [InlineData("/img/oversize.png", "more than the limit of 8388608")]
    [InlineData("/img/missing.png", "404")]
    [InlineData("file:///etc/hostname", "Only http and https")]
    public void A_picture_download_refuses_what_it_must_not_decode(string address, string error)
    {
        using var c = Start("full");
        // Paths are completed with the peer's address; the file address is passed on unchanged.
        var url = address.StartsWith('/') ? peer.Address + address : address;
        (Texture? texture, string? error)? got = null;
        // got stays null until the callback runs, so the wait can tell "not called yet" from a
        // call that brought no texture. The routine is started on Actions because it needs a
        // component to run on.
        c.Actions.StartRoutine(ImageDownload.Run(url, (t, e) => got = (t, e)));
        Assert.True(c.StepUntil(() => got is not null));
        Assert.Null(got!.Value.texture);
        Assert.Contains(error, got.Value.error);
    }
}

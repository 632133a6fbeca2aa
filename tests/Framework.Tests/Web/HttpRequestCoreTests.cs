/*
 * Exercises the HTTP helper component against a peer server that echoes, delays, cuts off or holds
 * requests. The constructor loads a scene with a single helper, and each test sends through it,
 * steps the host until the callback has run and then reads the operation's flags and text or the
 * requests the peer recorded. Callbacks need the host to be stepped, so a wait must step and not
 * just sleep. The peer is shared by the class, while the host is new for every test.
 */
using Engine;
using Engine.Testing;
using Xunit;

namespace Framework.Tests.Web;

public class HttpRequestCoreTests : IClassFixture<ServicesPeerProcess>, IDisposable
{
    /// <summary>
    /// An upper limit, not a delay: the waits end as soon as their condition holds.
    /// </summary>
    static readonly TimeSpan Wait = TimeSpan.FromSeconds(20);
    readonly ServicesPeerProcess peer;
    readonly TestHost host;
    HttpRequestCore helper = null!;

    public HttpRequestCoreTests(ServicesPeerProcess peer)
    {
        this.peer = peer;
        // Several tests expect exactly one recorded request, so those of the previous test have to
        // go first.
        peer.ClearRequests();
        host = new TestHost([new SceneDefinition("Web", _ => helper = new SceneObject("Http").AddComponent<HttpRequestCore>())]);
        host.LoadScene("Web");
    }

    public void Dispose() => host.Dispose();

    [Fact]
    public void Instance_is_found_in_the_scene_and_looked_up_again_once_destroyed()
    {
        Assert.Same(helper, HttpRequestCore.Instance);
        var second = new SceneObject("Http2").AddComponent<HttpRequestCore>();
        EngineObject.Destroy(helper.gameObject);
        // The step lets the destruction take effect before Instance is read again.
        host.Step();
        Assert.Same(second, HttpRequestCore.Instance);
        EngineObject.Destroy(second.gameObject);
        host.Step();
        Assert.Null(HttpRequestCore.Instance);
    }

    [Fact]
    public void A_call_without_a_callback_sends_nothing()
    {
        // These three cover GET, the plain form and the multipart form, each with no callback.
        helper.HTTPGET(peer.Address + "/test/echo", null);
        helper.HTTPPOST(peer.Address + "/test/echo", new WebForm().AddField("a", "1"), null);
        helper.HTTPPOST(peer.Address + "/test/echo", [new MultipartSection("a", "1")], null);
        // A request that is sent goes first: once it is seen, the others would have been too.
        var done = false;
        helper.HTTPGET(peer.Address + "/test/status/204", _ => done = true);
        Assert.True(host.StepUntil(() => done, Wait));
        // Comparing the whole list of paths proves that none of the three calls above reached the
        // peer.
        Assert.Equal(["/test/status/204"], peer.Requests().Select(r => r.Path));
    }

    [Fact]
    public void Success_network_error_and_http_error_each_call_back_once_with_their_flags()
    {
        var calls = new List<(string what, WebOperation request)>();
        helper.HTTPGET(peer.Address + "/test/echo", r => calls.Add(("ok", r)));
        helper.HTTPGET(WebSteps.ClosedAddress() + "/api/game/", r => calls.Add(("refused", r)));
        helper.HTTPGET(peer.Address + "/test/status/500", r => calls.Add(("500", r)));
        Assert.True(host.StepUntil(() => calls.Count == 3, Wait));
        // Keeps stepping after the third callback, so that a second call for the same request
        // would push the count past 3.
        host.StepFor(TimeSpan.FromMilliseconds(200));
        Assert.Equal(3, calls.Count);

        var ok = calls.Single(c => c.what == "ok").request;
        Assert.True(ok.isDone);
        Assert.False(ok.networkError || ok.httpError);
        Assert.Null(ok.error);
        Assert.Contains("\"GET\"", ok.text);

        // The two flags exclude each other: a refused connection has no HTTP status, so only
        // networkError is set.
        var refused = calls.Single(c => c.what == "refused").request;
        Assert.True(refused.networkError);
        Assert.False(refused.httpError);
        Assert.False(string.IsNullOrEmpty(refused.error));

        var failed = calls.Single(c => c.what == "500").request;
        Assert.True(failed.httpError);
        Assert.False(failed.networkError);
        Assert.Contains("500", failed.error);
        // An HTTP error still carries the body the server sent, as text and as bytes.
        Assert.Equal("status 500", failed.text);
        Assert.Equal("status 500"u8.ToArray(), failed.data);
    }

    [Fact]
    public void Requests_run_side_by_side_and_call_back_in_the_order_they_finish()
    {
        var order = new List<string>();
        // The slow request is sent first. Run one after the other they would answer "800", "50",
        // so the reverse order shows that they overlap.
        helper.HTTPGET(peer.Address + "/test/delay/800", r => order.Add(r.text));
        helper.HTTPGET(peer.Address + "/test/delay/50", r => order.Add(r.text));
        Assert.True(host.StepUntil(() => order.Count == 2, Wait));
        Assert.Equal(["50", "800"], order);
    }

    [Fact]
    public void Twenty_requests_at_once_each_call_back_exactly_once()
    {
        var counts = new int[20];
        for (int i = 0; i < 20; i++)
        {
            // The callback runs after the loop and would otherwise see the shared i at its final
            // 20, which is past the end of counts.
            var n = i;
            helper.HTTPPOST(peer.Address + "/test/echo", new WebForm().AddField("n", n), r =>
            {
                // The echoed field ties each answer to its own request, so answers swapped between
                // requests would fail here.
                Assert.Contains($"[\"n\",\"{n}\"]", r.text);
                counts[n]++;
            });
        }
        Assert.True(host.StepUntil(() => counts.All(c => c > 0), Wait));
        host.StepFor(TimeSpan.FromMilliseconds(200));
        Assert.All(counts, c => Assert.Equal(1, c));
    }

    [Fact]
    public void A_plain_form_is_sent_url_encoded_with_its_fields_in_order_and_integers_as_decimal_text()
    {
        WebOperation? answer = null;
        // The values cover what encoding could spoil: a space and an ampersand, a negative
        // integer, and an empty field that must still be sent.
        var form = new WebForm().AddField("uuid", "ab-cd").AddField("reward", "Golden Egg&co").AddField("count", -42).AddField("empty", "");
        helper.HTTPPOST(peer.Address + "/test/echo", form, r => answer = r);
        Assert.True(host.StepUntil(() => answer is not null, Wait));

        var got = peer.Requests().Single();
        Assert.Equal("POST", got.Method);
        Assert.StartsWith("application/x-www-form-urlencoded", got.ContentType);
        Assert.Equal([new("uuid", "ab-cd"), new("reward", "Golden Egg&co"), new("count", "-42"), new("empty", "")], got.Form);
    }

    [Fact]
    public void Multipart_sections_are_sent_as_form_data_and_routines_may_be_started_directly()
    {
        WebOperation? answer = null;
        List<MultipartSection> sections = [new("device", "ab-cd"), new("shot", [1, 2, 3], "shot.png", "image/png")];
        // Starts the routine by hand instead of through HTTPPOST; the callback must work the same
        // way.
        helper.StartRoutine(helper.POST_CALL(peer.Address + "/test/echo", sections, r => answer = r));
        Assert.True(host.StepUntil(() => answer is not null, Wait));

        var got = peer.Requests().Single();
        Assert.StartsWith("multipart/form-data", got.ContentType);
        // The peer records a file section as its name and length, here the 3 bytes given above.
        Assert.Equal([new("device", "ab-cd"), new("shot", "file:shot.png:3")], got.Form);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void No_callback_once_the_helper_is_destroyed_or_deactivated(bool destroy)
    {
        var called = false;
        helper.HTTPGET(peer.Address + "/test/delay/300", _ => called = true);
        // Gives the request a frame to start before its owner is destroyed or switched off.
        host.Step();
        if (destroy) EngineObject.Destroy(helper.gameObject);
        else helper.gameObject.SetActive(false);
        // Three times the peer's delay of 300, so the answer has had time to come in when called
        // is checked.
        host.StepFor(TimeSpan.FromMilliseconds(900));
        Assert.False(called);
        // The request did reach the peer, so the silence comes from the dropped callback and not
        // from a request that was never sent.
        Assert.Single(peer.Requests());
    }

    [Fact]
    public void A_peer_that_stops_mid_answer_gives_the_network_error_path()
    {
        WebOperation? answer = null;
        helper.HTTPGET(peer.Address + "/test/cut", r => answer = r);
        Assert.True(host.StepUntil(() => answer is not null, Wait));
        // An answer that breaks off counts as a network error, even though the connection had been
        // made.
        Assert.True(answer!.networkError);
        Assert.False(string.IsNullOrEmpty(answer.error));
    }

    [Fact]
    public void A_held_request_calls_back_only_when_the_engine_gives_it_up()
    {
        // The timeout is static and shared with other tests, so the old value is kept and put back
        // in the finally block even when an assertion fails.
        var previous = WebOperation.DefaultTimeout;
        WebOperation.DefaultTimeout = 1;
        try
        {
            WebOperation? answer = null;
            helper.HTTPGET(peer.Address + "/test/hold", r => answer = r);
            // Well before the timeout there must be no callback; the wait that follows then ends
            // through the timeout, because the peer does not answer.
            host.StepFor(TimeSpan.FromMilliseconds(400));
            Assert.Null(answer);
            Assert.True(host.StepUntil(() => answer is not null, Wait));
            Assert.True(answer!.networkError);
        }
        finally { WebOperation.DefaultTimeout = previous; }
    }
}

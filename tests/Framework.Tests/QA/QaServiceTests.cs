/*
 * Runs the snapshot upload, update and download, the device registration and the code redeem from
 * a QaRun against a local peer process. The constructor resets the peer, starts a run whose
 * service hosts point at it, and turns the manager's events into strings in a list. A test starts
 * an exchange, steps the host until an event, log line or callback arrives, then compares the
 * requests the peer recorded with what the run stored. The peer is shared between the tests and
 * the manager's events are static, so the first is reset before a test and the second are
 * unsubscribed after it.
 */
using Engine;
using Framework.Tests.Web;
using Quorvik.ZephFramework;
using Xunit;
using ZephFramework.Cheats;
using static ZephFramework.Cheats.CheatsManager.SnapShotDB;

namespace Framework.Tests.QA;

/// <summary>The QA service's exchanges and the redeem, against the local peer.</summary>
public class QaServiceTests : IClassFixture<QaPeerProcess>, IDisposable
{
    /// <summary>
    /// An upper limit only: StepUntil ends as soon as its condition holds.
    /// </summary>
    static readonly TimeSpan Wait = TimeSpan.FromSeconds(20);
    /// <summary>
    /// A save with one variable, QaRun.Level set to 12, in the form a download accepts: an array of
    /// entries with a GUID each.
    /// </summary>
    const string Doc = "[{\"value\":\"12\",\"IdVariable\":\"5d3e6f42-55fe-49cd-adf5-d9aa6887a8af\"}]";
    readonly QaPeerProcess peer;
    readonly QaRun run;
    readonly List<string> events = new();
    readonly List<Action> unsubscribe = new();

    public QaServiceTests(QaPeerProcess peer)
    {
        this.peer = peer;
        peer.SetScenario("normal");
        peer.ClearRequests();
        // The callback runs after QaRun has made its host and before the scene loads. The access
        // count needs that host's preferences, and must be there with the addresses when the
        // cheats manager starts.
        run = new QaRun(web: true, beforeStart: () =>
        {
            QaRun.GrantAccess();
            QaSettings.QaServiceHost = peer.Address;
            QaSettings.RewardClaimHost = peer.Address;
        });
        Listen(CheatsManager.OnUploadSetFail, "upload failed");
        Listen(CheatsManager.OnUpdateSetSuccess, "updated");
        Listen(CheatsManager.OnUpdateSetFail, "update failed");
        Listen(CheatsManager.OnDownloadSetSuccess, "downloaded");
        Listen(CheatsManager.OnDownloadSetFail, "download failed");
        // This event carries the server id, so it cannot go through Listen; the id is kept in the
        // text for the test to read back.
        void Uploaded(int id) => events.Add("uploaded " + id);
        CheatsManager.OnUploadSetSuccess.AddListener(Uploaded);
        unsubscribe.Add(() => CheatsManager.OnUploadSetSuccess.RemoveListener(Uploaded));
    }

    /// <summary>
    /// H is captured by the stored action, so the delegate removed in Dispose is the one added
    /// here.
    /// </summary>
    void Listen(UiEvent e, string name)
    {
        void H() => events.Add(name);
        e.AddListener(H);
        unsubscribe.Add(() => e.RemoveListener(H));
    }

    /// <summary>
    /// The run is disposed before its folder is deleted, since it may still hold files there until
    /// then.
    /// </summary>
    public void Dispose()
    {
        foreach (var u in unsubscribe) u();
        run.Dispose();
        QaRun.DeleteFolder(run.DataPath);
    }

    /// <summary>
    /// Returns the latest event, at once if the list already holds one. A test must therefore clear
    /// the list before it starts another exchange, or it reads the old result.
    /// </summary>
    string AwaitEvent()
    {
        Assert.True(run.Host.StepUntil(() => events.Count > 0, Wait), "no event was raised");
        return events[^1];
    }

    /// <summary>
    /// Field names in the order sent. Single fails on no request or on two to the same path, so a
    /// test that posts to a path again clears the peer's requests first.
    /// </summary>
    List<string> FieldNames(string path) => peer.Requests().Single(r => r.Path == path).Form.Select(f => f.Key).ToList();

    [Fact]
    public void A_new_snapshot_is_uploaded_with_its_fields_in_order_then_updated_under_its_server_id()
    {
        var s = run.Manager.MakeSnapshot(TypeSH.demand)!;
        s.name = "Coop full";
        run.Manager.UploadSnapshot(s, null);
        var uploaded = AwaitEvent();
        Assert.StartsWith("uploaded ", uploaded);
        Assert.Equal(["json", "name", "description", "deviceUniqueIdentifier", "version", "idGame", "creationTime"], FieldNames(CheatsManager.AddSnapshotPath));
        var form = peer.Requests()[0].Form.ToDictionary(f => f.Key, f => f.Value);
        Assert.Equal((s.GetJSON(), "Coop full", DeviceInfo.UniqueId, s.Timestamp.ToString(AppStart.Culture)),
                     (form["json"], form["name"], form["deviceUniqueIdentifier"], form["creationTime"]));

        // Cuts the prefix off the event text, so "uploaded 7" gives 7. A server id on the snapshot
        // is what makes the next UploadSnapshot an update.
        s.idServer = int.Parse(uploaded["uploaded ".Length..]);
        peer.ClearRequests();
        events.Clear();
        run.Manager.UploadSnapshot(s, Doc);
        Assert.Equal("updated", AwaitEvent());
        // An update goes to the same path as an upload and differs by its leading idSnapshot
        // field.
        Assert.Equal("idSnapshot", FieldNames(CheatsManager.AddSnapshotPath)[0]);

        events.Clear();
        // The peer holds no snapshot with this id, so the update is refused.
        s.idServer = 99999;
        run.Manager.UploadSnapshot(s, Doc);
        Assert.Equal("update failed", AwaitEvent());
    }

    [Fact]
    public void A_downloaded_snapshot_is_stored_as_an_important_online_record_and_a_second_copy_gets_its_own_file()
    {
        // Registers the sending device first: the description and OS given here come back as the
        // author and os of the downloaded record.
        peer.Post(CheatsManager.AddDevicePath, ("uniqueDeviceId", "tester-7"), ("deviceDescription", "Tester's phone"), ("OS", "Android"), ("idUser", "1"));
        var answer = peer.Post(CheatsManager.AddSnapshotPath, ("json", Doc), ("name", "Shared"), ("description", "from QA"),
                               ("deviceUniqueIdentifier", "tester-7"), ("version", "0.9"), ("idGame", "3"), ("creationTime", "2024-03-05 14:07:09.1234567"));
        var id = System.Text.Json.JsonDocument.Parse(answer).RootElement.GetProperty("message").GetProperty("idSnapshot").GetInt32();

        run.Manager.DownloadSnapshot(id.ToString());
        Assert.Equal("downloaded", AwaitEvent());
        Assert.Equal(["idSnapshot", "deviceUniqueIdentifier"], FieldNames(CheatsManager.GetSnapshotPath));
        var s = run.Manager.GetAllSnapShots().Single(x => x.type == TypeSH.online);
        // The file name comes from the creation time, with T for the space and dashes for the
        // colons; the time in the record is the sender's, not that of the download.
        Assert.Equal(("Snapshot_2024-03-05T14-07-09.1234567", "Tester's phone", "Shared", "from QA", true, "0.9", "Android", id),
                     (s.file, s.author, s.name, s.description, s.important, s.version, s.os, s.idServer));
        Assert.Equal(Doc, s.GetJSON());

        events.Clear();
        run.Manager.DownloadSnapshot(id.ToString());
        Assert.Equal("downloaded", AwaitEvent());
        Assert.Equal(["Snapshot_2024-03-05T14-07-09.1234567", "Snapshot_2024-03-05T14-07-09.1234567_2"],
                     run.Manager.GetAllSnapShots().Where(x => x.type == TypeSH.online).Select(x => x.file));
        // The second download must not have written over the first record's file.
        Assert.Equal(Doc, s.GetJSON());
    }

    /// <summary>
    /// The first four rows have a creation time that is no date, which matters because the file
    /// name is built from it. The last two have a save that does not read: an object in place of an
    /// array, and a variable id that is no GUID.
    /// </summary>
    [Theory]
    [InlineData("../../outside", Doc)]
    [InlineData("2024-03-05 14:07:09.1234567/../../x", Doc)]
    [InlineData("", Doc)]
    [InlineData("next tuesday", Doc)]
    [InlineData("2024-03-05 14:07:09.1234567", "{\"not\":\"a save\"}")]
    [InlineData("2024-03-05 14:07:09.1234567", "[{\"value\":\"x\",\"IdVariable\":\"not-a-guid\"}]")]
    public void A_download_whose_time_or_save_does_not_read_is_refused_with_the_fail_event(string creationTime, string json)
    {
        var answer = peer.Post(CheatsManager.AddSnapshotPath, ("json", json), ("name", "Odd"), ("creationTime", creationTime));
        var id = System.Text.Json.JsonDocument.Parse(answer).RootElement.GetProperty("message").GetProperty("idSnapshot").GetInt32();
        run.Manager.DownloadSnapshot(id.ToString());
        Assert.Equal("download failed", AwaitEvent());
        Assert.Empty(run.Manager.GetAllSnapShots());
        // From the SnapShots folder, "../../outside" would land beside the data folder, so the
        // parent of the data folder is searched.
        Assert.Empty(Directory.GetFiles(Path.GetDirectoryName(run.DataPath)!, "outside*"));
        Assert.Empty(Directory.GetFiles(run.SnapDir));
    }

    /// <summary>
    /// 99999999999 is all digits but exceeds the largest int, 2147483647.
    /// </summary>
    [Theory]
    [InlineData("12a")]
    [InlineData("")]
    [InlineData("-3")]
    [InlineData("99999999999")]
    public void An_id_text_that_is_no_positive_integer_sends_nothing_and_raises_nothing(string text)
    {
        run.Manager.DownloadSnapshot(text);
        // There is no event to wait for, so the host runs for a while to let a wrongly sent
        // request reach the peer.
        run.Host.StepFor(TimeSpan.FromMilliseconds(200));
        Assert.Empty(events);
        Assert.Empty(peer.Requests());
    }

    [Fact]
    public void An_unknown_id_and_an_answer_that_is_no_json_raise_the_fail_events()
    {
        run.Manager.DownloadSnapshot("424242");
        Assert.Equal("download failed", AwaitEvent());
        peer.SetScenario("notjson");
        events.Clear();
        run.Manager.UploadSnapshot(run.Manager.MakeSnapshot(TypeSH.demand), null);
        Assert.Equal("upload failed", AwaitEvent());
    }

    [Fact]
    public void Without_an_http_helper_or_an_answer_the_exchanges_still_end_in_the_fail_event()
    {
        var s = run.Manager.MakeSnapshot(TypeSH.demand)!;
        var timeout = WebOperation.DefaultTimeout;
        try
        {
            peer.SetScenario("held");
            // The held scenario gives no answer, so only the timeout can end the upload. The value
            // is static and is put back for the other tests.
            WebOperation.DefaultTimeout = 1;
            run.Manager.UploadSnapshot(s, null);
            Assert.Equal("upload failed", AwaitEvent());
        }
        finally { WebOperation.DefaultTimeout = timeout; }

        EngineObject.Destroy(HttpRequestCore.Instance!.gameObject);
        // Destroy takes effect with the frame, so the helper is gone only after this step.
        run.Host.Step();
        events.Clear();
        run.Manager.DownloadSnapshot("1");
        s.idServer = 5;
        run.Manager.UploadSnapshot(s, null);
        // No frame is stepped after the calls: without a helper the fail events are raised inside
        // them. The server id 5 turns the second call into an update.
        Assert.Equal(["download failed", "update failed"], events);
    }

    [Fact]
    public void Registering_twice_keeps_the_device_registered_and_the_redeem_then_sends_its_identifier_first()
    {
        CheatsManager.SubscribeMe();
        Assert.True(run.Host.StepUntil(() => run.Host.Logged("Subscribed"), Wait));
        Assert.Equal(1, Prefs.GetInt(CheatsManager.RegisteredKey));
        Assert.Equal(["uniqueDeviceId", "deviceDescription", "OS", "idUser"], FieldNames(CheatsManager.AddDevicePath));
        // Makes the device forget its registration while the peer still knows it. The answer
        // "Already subscribed" must set the key again, just as a first registration does.
        Prefs.DeleteKey(CheatsManager.RegisteredKey);
        CheatsManager.SubscribeMe();
        Assert.True(run.Host.StepUntil(() => run.Host.Logged("Already subscribed"), Wait));
        Assert.Equal(1, Prefs.GetInt(CheatsManager.RegisteredKey));

        peer.ClearRequests();
        QaRun.Redeem!.inputField!.text = "nosuchcode";
        QaRun.Redeem.OnButtonClick();
        Assert.True(run.Host.StepUntil(() => peer.Requests().Any(r => r.Path == HttpPasswordRequest.RedeemPath), Wait));
        // The identifier is sent only by a registered device; the redeem test below, which does
        // not register, has the other three fields.
        Assert.Equal(["deviceUniqueIdentifier", "key", "idGame", "localRedeemCounter"], FieldNames(HttpPasswordRequest.RedeemPath));
    }

    /// <summary>
    /// One click sends both a redeem and a reward claim, so this waits for two result lines,
    /// counted from the log's length before the click. Returning after the first could leave the
    /// other request unfinished.
    /// </summary>
    void Redeem(string typed)
    {
        peer.ClearRequests();
        var logs = run.Host.Logs.Count;
        QaRun.Redeem!.inputField!.text = typed;
        QaRun.Redeem.acceptButton!.onClick.Invoke();
        Assert.True(run.Host.StepUntil(() => run.Host.Logs.Skip(logs).Count(l => l.Message is "Success" or "Error" || l.Message.StartsWith("The redeem")) >= 2, Wait));
    }

    [Fact]
    public void A_redeem_applies_both_operations_before_the_call_and_counts_the_lower_cased_code_once()
    {
        QaRun.SetLevel(5);
        Redeem("LevelUp");
        var redeem = peer.Requests().Single(r => r.Path == HttpPasswordRequest.RedeemPath).Form;
        // The counter sent is the number of earlier uses, 0 here and 1 in the second redeem,
        // because the use is counted only after the payload is applied.
        Assert.Equal([new("key", "levelup"), new("idGame", "0"), new("localRedeemCounter", "0")], redeem);
        Assert.Equal(30, QaRun.LevelValue);
        Assert.True(run.Host.Logged("AAA with parameters int: 7, string: levelup"));
        Assert.Equal(1, CheatsManager.GetCheatUses("levelup"));
        Assert.Equal(new KeyValuePair<string, string>("reward", "levelup"), peer.Requests().Single(r => r.Path == HttpPasswordRequest.ClaimPath).Form[1]);

        // The service counts the device's redeems: the second is refused, so nothing changes.
        Redeem("levelup");
        Assert.Equal("1", peer.Requests().Single(r => r.Path == HttpPasswordRequest.RedeemPath).Form[2].Value);
        Assert.Equal(30, QaRun.LevelValue);
        Assert.Equal(1, CheatsManager.GetCheatUses("levelup"));
    }

    /// <summary>
    /// The level stays 5 even for the payload with one good operation, so the whole payload has to
    /// be checked before a part of it is applied.
    /// </summary>
    [Theory]
    [InlineData("halfbad")]        // a good operation beside one whose id is no GUID
    [InlineData("badoperand")]     // an operand that is no number
    [InlineData("textoperation")]  // an operation given by name, which the record reader would take as an assignment
    [InlineData("undeclared")]     // a call naming a method, not a cheat GUID
    [InlineData("hostiletype")]    // an argument typed by a general type name
    [InlineData("emptyanswer")]    // success without a payload
    [InlineData("brokenpayload")]
    [InlineData("unknowncode")]
    public void A_payload_with_any_bad_part_grants_nothing_and_is_not_counted(string code)
    {
        QaRun.SetLevel(5);
        Redeem(code);
        Assert.Equal(5, QaRun.LevelValue);
        Assert.Equal(0, CheatsManager.GetCheatUses(code));
        // The cheat call logs "AAA", so its absence shows that the call did not run.
        Assert.False(run.Host.Logged("AAA"));
        Assert.DoesNotContain(run.Host.Errors, e => e.Message.Contains("exception", StringComparison.OrdinalIgnoreCase));
    }

    [Fact]
    public void Redeeming_the_access_code_on_a_new_device_turns_the_snapshot_store_on()
    {
        // A second run on a new folder, without GrantAccess, so its snapshot store is still off.
        // QaRun.Redeem is static and now refers to this run's screen.
        using var fresh = new QaRun(web: true, period: 60, beforeStart: () => QaSettings.QaServiceHost = peer.Address);
        Assert.Null(CheatsManager.SHDB);
        QaRun.Redeem!.inputField!.text = QaSettings.AccessWord;
        QaRun.Redeem.OnButtonClick();
        Assert.True(fresh.Host.StepUntil(() => CheatsManager.SHDB is not null, Wait));
        // Turning the store on takes a first snapshot without waiting for the period of 60.
        Assert.Single(fresh.Manager.GetAllSnapShots());
        Assert.Equal(1, CheatsManager.GetCheatUses("ñtigrobloom"));
        QaRun.DeleteFolder(fresh.DataPath);
    }

    [Theory]
    [InlineData("Hay Bale", true, 2)]
    [InlineData("goldenegg", true, 1)]
    [InlineData("nothing", false, 0)]
    [InlineData("nosuchcode", false, 0)]
    public void The_reward_claim_reports_its_bundles(string typed, bool success, int bundles)
    {
        RewardResponse? got = null;
        bool? ok = null;
        // These callbacks belong to this run's own component, not to a static event, so they need
        // no removal.
        QaRun.Redeem!.OnSuccessCheat += r => { got = r; ok = true; };
        QaRun.Redeem.OnFailCheat += r => { got = r; ok = false; };
        QaRun.Redeem.inputField!.text = typed;
        QaRun.Redeem.OnButtonClick();
        Assert.True(run.Host.StepUntil(() => ok is not null, Wait));
        Assert.Equal(success, ok);
        Assert.Equal(bundles, got!.bundles.Count);
        var claim = peer.Requests().Single(r => r.Path == HttpPasswordRequest.ClaimPath).Form;
        Assert.Equal(["uuid", "reward", "gameName"], claim.Select(f => f.Key));
        // The peer records the text still escaped: the code is lower-cased and URL-escaped before
        // it goes into the form.
        Assert.Equal((WebOperation.EscapeUrl(typed.ToLowerInvariant()), "Tibba"), (claim[1].Value, claim[2].Value));
    }
}

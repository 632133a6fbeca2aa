/*
 * Runs GoogleDownload.DownloadSheet against a local peer process, which the class fixture shares
 * between the tests. The constructor points the static ExportHost at that peer before each test,
 * since xunit builds a new instance for each. Download starts the routine on the scene's clock,
 * steps until the callback has come and returns a Result. The tests then check its text and the
 * errors logged by the host.
 */
using Save.Tests.Clock;
using Xunit;
using ZephFramework;

namespace Save.Tests.Data;

public class SheetDownloadTests : IClassFixture<SheetPeerProcess>
{
    readonly SheetPeerProcess peer;

    public SheetDownloadTests(SheetPeerProcess peer)
    {
        this.peer = peer;
        GoogleDownload.ExportHost = peer.Address;
    }

    sealed class Result
    {
        /// <summary>
        /// Counted because a null Text alone cannot tell a failed download from a callback that has
        /// not come yet.
        /// </summary>
        public int Calls;
        public string? Text;
        public void Done(string? text) { Calls++; Text = text; }
    }

    static Result Download(ClockScene scene, string docsId, string sheetId, Func<float, bool>? progressbar = null, string? range = null)
    {
        var result = new Result();
        scene.Clock.StartRoutine(GoogleDownload.DownloadSheet(docsId, sheetId, result.Done, progressbar, range));
        // The reply comes from another process, so the wait is bounded in real time and not in a
        // number of steps.
        Assert.True(scene.StepRealTimeUntil(() => result.Calls > 0, TimeSpan.FromSeconds(20)), "the download never finished");
        // A few more steps give a second, unwanted callback the chance to show before the count is
        // checked.
        scene.Host.Step(3);
        Assert.Equal(1, result.Calls);
        return result;
    }

    [Fact]
    public void A_shared_sheet_arrives_as_csv_text_with_its_progress_reported()
    {
        using var scene = new ClockScene();
        var progress = new List<float>();
        // Returning false lets the download go on; true would cancel it.
        var result = Download(scene, "demo", "0", p => { progress.Add(p); return false; });

        var rows = CsvReader.Parse(result.Text!);
        Assert.Equal(5, rows.Count);
        Assert.Equal(new[] { "HELLO", "Hello, friend", "Hola, amigo" }, rows[1]);
        Assert.Equal(new[] { "QUOTE", "She said \"cluck\"", "Dijo \"cloc\"" }, rows[2]);
        // The line break sits inside a quoted cell, so it stays in the text and adds no row to the
        // five.
        Assert.Equal("Line one\nLine two", rows[3][1]);
        Assert.Equal(new[] { "LAST", "Bye", "Adiós" }, rows[4]);
        Assert.Equal(0f, progress[0]);
        Assert.Equal(1f, progress[^1]);
        Assert.Empty(scene.Host.Errors);
    }

    [Fact]
    public void The_sheet_id_format_and_range_reach_the_service()
    {
        using var scene = new ClockScene();
        // The "echo" document answers with the parameters it received, so the text shows what was
        // sent. Without a range it reports "(none)".
        Assert.Equal("format,gid,range\ncsv,7,A1:B2", Download(scene, "echo", "7", range: "A1:B2").Text);
        Assert.Equal("format,gid,range\ncsv,7,(none)", Download(scene, "echo", "7").Text);
    }

    [Theory]
    [InlineData("echo", "x/../../../ok?&evil=1#", "A1:B2&gid=9")]
    [InlineData("echo", "0", "A1#B2")]
    public void Ids_and_ranges_reach_the_service_whole(string docsId, string sheetId, string range)
    {
        using var scene = new ClockScene();
        // Sent raw, "&" would start another parameter and "#" would cut the address short. Getting
        // the values back whole shows that they were escaped.
        Assert.Equal($"format,gid,range\ncsv,{sheetId},{range}", Download(scene, docsId, sheetId, range: range).Text);
    }

    [Fact]
    public void A_document_id_cannot_step_to_another_document()
    {
        using var scene = new ClockScene();
        // Following the ".." would have returned the rows of "demo", so null shows that the id
        // stayed a single path segment.
        Assert.Null(Download(scene, "echo/../demo", "0").Text);
    }

    [Fact]
    public void A_sheet_that_is_not_shared_is_logged_with_its_address_and_page_and_gives_nothing()
    {
        using var scene = new ClockScene();
        var result = Download(scene, "private", "0");
        Assert.Null(result.Text);
        var error = Assert.Single(scene.Host.Errors);
        // The address as sent (only parameters named as secrets would be masked), and no more of the page than a line.
        Assert.StartsWith($"Google sheet could not be downloaded.\nURL:{peer.Address}/spreadsheets/d/private/export?format=csv&gid=0\n<!DOCTYPE html>", error.Message);
        Assert.True(error.Message.Length < 700, $"{error.Message.Length} characters logged");
    }

    [Theory]
    [InlineData("broken", "500")]
    [InlineData("missing", "404")]
    [InlineData("demo-unknown-gid", "404")]
    public void A_failing_status_is_reported_as_a_failure(string docsId, string status)
    {
        using var scene = new ClockScene();
        var result = Download(scene, docsId, "0");
        Assert.Null(result.Text);
        var error = Assert.Single(scene.Host.Errors);
        Assert.StartsWith("Google sheet could not be downloaded.\nURL:", error.Message);
        Assert.Contains(status, error.Message);
    }

    [Fact]
    public void An_unreachable_service_is_reported_as_a_failure()
    {
        using var scene = new ClockScene();
        // Replaces the address set by the constructor, which sets the peer's again for the next
        // test.
        GoogleDownload.ExportHost = "http://127.0.0.1:1";
        var result = Download(scene, "demo", "0");
        Assert.Null(result.Text);
        Assert.Single(scene.Host.Errors);
    }

    [Fact]
    public void Cancelling_gives_nothing_and_cancelling_at_once_sends_no_request()
    {
        using var scene = new ClockScene();
        var first = new Result();
        var routine = GoogleDownload.DownloadSheet("demo", "0", first.Done, _ => true);
        // Stepped by hand: cancelling at the first progress report ends the routine on its first
        // MoveNext, before it has yielded anything to wait for.
        Assert.False(routine.MoveNext());
        Assert.Equal(1, first.Calls);
        Assert.Null(first.Text);

        // Cancelling only at full progress still gives null, and a cancelled download is not
        // logged as an error.
        var atTheEnd = Download(scene, "demo", "0", p => p >= 1f);
        Assert.Null(atTheEnd.Text);
        Assert.Empty(scene.Host.Errors);
    }
}

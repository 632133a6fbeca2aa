/*
 * Runs the spreadsheet download and import code against a peer process on the local machine. Start
 * builds an engine host, points the export address at the peer and loads a scene that holds one
 * Runner component. Run then starts the tested coroutine on that Runner and steps the engine until
 * the callback arrives. Start must come before Run, because Run looks for the Runner in the loaded
 * scene. The peer is shared by the tests of the class, while each test creates and disposes its
 * own host.
 */
using System.Collections;
using Engine;
using Engine.Testing;
using Lexary;
using Xunit;

namespace Framework.Tests.Localization;

/// <summary>The local spreadsheet-export peer, run in its own process on 127.0.0.1 with a port the system picks.</summary>
public sealed class SheetPeer() : PeerProcess(typeof(SheetPeer).Assembly, "SheetPeerPath");

public class DownloadTests : IClassFixture<SheetPeer>
{
    readonly SheetPeer peer;

    public DownloadTests(SheetPeer peer) => this.peer = peer;

    /// <summary>
    /// Adds no behaviour: a coroutine needs a component in the scene to run on.
    /// </summary>
    sealed class Runner : Component { }

    /// <summary>
    /// Counts the calls as well as keeping the text, because a failed download also calls back,
    /// with null. Text alone could not tell that from no answer, or from a second one.
    /// </summary>
    sealed class Result
    {
        public int Calls;
        public string? Text;
        public void Done(string? text) { Calls++; Text = text; }
    }

    /// <summary>
    /// The caller owns the returned host and must dispose it. The step after the load comes before
    /// Run searches the scene for its Runner.
    /// </summary>
    LocalizationHost Start()
    {
        var host = new LocalizationHost(scenes: [new SceneDefinition("Downloads", _ => new SceneObject("Runner", typeof(Runner)))]);
        ZephFramework.GoogleDownload.ExportHost = peer.Address;
        host.Host.LoadScene("Downloads");
        host.Host.Step();
        return host;
    }

    static Result Run(LocalizationHost host, Func<Action<string?>, IEnumerator> routine)
    {
        var result = new Result();
        SceneObject.FindFirst<Runner>()!.StartRoutine(routine(result.Done));
        var sw = System.Diagnostics.Stopwatch.StartNew();
        // The peer answers in real time, not in engine frames, so the bound is wall-clock time and
        // the short sleep leaves the peer room to work. If nothing arrives in 20 seconds the loop
        // ends with Calls at 0 and the check below fails.
        while (result.Calls == 0 && sw.Elapsed < TimeSpan.FromSeconds(20)) { host.Host.Step(); Thread.Sleep(2); }
        // Extra frames give a wrong second callback the chance to show up before the count is
        // checked.
        host.Host.Step(3);
        Assert.Equal(1, result.Calls);
        return result;
    }

    /// <summary>
    /// The order of the gids is the order of the tabs, which decides whose language order the
    /// merged text follows.
    /// </summary>
    static LocalizationDocument Document(GoogleDriveDownloadFormat format, params string[] gids) => new()
    {
        docsId = "lexary",
        format = format,
        sheets = gids.Select(g => new LocalizationDocument.sheet { gid = g, name = "tab " + g, enabled = true }).ToArray(),
    };

    [Theory]
    [InlineData(GoogleDriveDownloadFormat.CSV)]
    [InlineData(GoogleDriveDownloadFormat.TSV)]
    public void Tabs_merge_in_one_format_in_the_first_tab_s_language_order_with_a_missing_column_kept_in_place(GoogleDriveDownloadFormat format)
    {
        using var host = Start();
        var merged = Run(host, done => LocalizationImporter.Download(Document(format, "0", "1"), done, null)).Text;
        Assert.NotNull(merged);

        // The table is static, so it is emptied first: the rows checked below can then come only
        // from the merged text.
        LocalizationImporter.languageStrings.Clear();
        LocalizationImporter.Import(merged!, format);
        // English, Spanish, Hebrew as the first tab lists them; the second tab has no Spanish, so its cell is empty.
        Assert.Equal(new[] { "Hello", "Hola", "שלום" }, LocalizationImporter.GetLanguages("HELLO", null));
        Assert.Equal(new[] { "Bye, friend", "", "להתראות" }, LocalizationImporter.GetLanguages("BYE", null));
        // The first tab's "END" row ends that tab only.
        Assert.False(LocalizationImporter.languageStrings.ContainsKey("HIDDEN"));
        Assert.Equal(new[] { "English", "Spanish", "Hebrew" }, LocalizationImporter.listLanguages);
        // Quote marks have a meaning only in CSV; the TSV import keeps them as plain text, so
        // these cells are checked for one format.
        if (format == GoogleDriveDownloadFormat.CSV)
        {
            Assert.Equal("Say \"hi\"", LocalizationImporter.GetLanguages("QUOTE", null)[0]);
            Assert.Equal("Line one\nLine two", LocalizationImporter.GetLanguages("NOTE", null)[0]);
            Assert.Equal("She said \"cluck\"", LocalizationImporter.GetLanguages("CLUCK", null)[0]);
        }
        Assert.Empty(host.Host.Errors);
    }

    [Fact]
    public void A_tab_that_fails_makes_the_whole_download_a_failure()
    {
        using var host = Start();
        // Tab 9 stands between two tabs that download well in other tests, so the null text shows
        // that a partial merge is not handed over.
        var result = Run(host, done => LocalizationImporter.Download(Document(GoogleDriveDownloadFormat.CSV, "0", "9", "1"), done, null));
        Assert.Null(result.Text);
        var error = Assert.Single(host.Host.Errors);
        Assert.StartsWith($"Google sheet could not be downloaded.\nURL:{peer.Address}/spreadsheets/d/lexary/export?format=csv&gid=9", error.Message);
    }

    [Theory]
    [InlineData(GoogleDriveDownloadFormat.TSV, "A1:C9", "format,gid,range\ntsv,3,A1:C9")]
    [InlineData(GoogleDriveDownloadFormat.CSV, null, "format,gid,range\ncsv,3,(none)")]
    [InlineData(GoogleDriveDownloadFormat.CSV, "", "format,gid,range\ncsv,3,(none)")]
    public void One_tab_asks_for_its_format_and_range(GoogleDriveDownloadFormat format, string? range, string expected)
    {
        using var host = Start();
        Assert.Equal(expected, Run(host, done => GoogleDownload.DownloadSheet("echo", "3", done, format, null, range)).Text);
    }

    [Fact]
    public void Cancelling_at_the_start_sends_nothing_and_a_web_page_is_a_failure()
    {
        using var host = Start();
        // The progress callback cancels by returning true. Null comes back without an error here,
        // while the web page below gives null and an error.
        Assert.Null(Run(host, done => GoogleDownload.DownloadSheet("lexary", "0", done, GoogleDriveDownloadFormat.CSV, _ => true, null)).Text);
        Assert.Empty(host.Host.Errors);
        Assert.Null(Run(host, done => GoogleDownload.DownloadSheet("private", "0", done, GoogleDriveDownloadFormat.CSV, null, null)).Text);
        // Errors add up over the whole test. The list was empty after the first download, so this
        // one belongs to the second.
        Assert.Single(host.Host.Errors);
    }

    [Fact]
    public void The_progress_bar_follows_the_download_and_never_cancels()
    {
        using var host = Start();
        var bar = Ui.Element(Ui.Canvas().transform, "Bar", System.Numerics.Vector2.Zero, new System.Numerics.Vector2(300, 20));
        var button = bar.AddComponent<DownloadLexarySheetButton>();
        button.progressbar = (RectTransform)bar.transform;
        // The bar can be assigned only after AddComponent, so the component is switched off and on
        // to take its start width with the bar in place.
        button.enabled = false;
        button.enabled = true;
        Assert.Equal(300f, button.startWidth);
        Assert.NotNull(Run(host, done => GoogleDownload.DownloadSheet("lexary", "1", done, GoogleDriveDownloadFormat.CSV, button.UpdateProgressbar, null)).Text);
        Assert.Equal(300f, ((RectTransform)bar.transform).sizeDelta.X);
        // False means "do not cancel". Half of the start width of 300 is 150.
        Assert.False(button.UpdateProgressbar(0.5f));
        Assert.Equal(150f, ((RectTransform)bar.transform).sizeDelta.X);
    }

    [Fact]
    public void Documents_marked_for_start_up_get_a_download_prepared_that_imports_their_text()
    {
        using var host = Start();
        var settings = host.Core;
        settings.customDocument = [Document(GoogleDriveDownloadFormat.CSV, "0", "1")];
        Assert.Empty(LocalizationImporter.ImportFromGoogle(settings));
        settings.customDocument[0].downloadOnStart = true;
        var prepared = Assert.Single(LocalizationImporter.ImportFromGoogle(settings));
        var runner = SceneObject.FindFirst<Runner>()!;
        // The prepared routine takes no callback, so Run cannot wait for it; IsRunning tells when
        // it has ended, within the same time bound.
        var routine = runner.StartRoutine(prepared);
        var sw = System.Diagnostics.Stopwatch.StartNew();
        while (routine.IsRunning && sw.Elapsed < TimeSpan.FromSeconds(20)) { host.Host.Step(); Thread.Sleep(2); }
        Assert.Equal("Bye, friend", LocalizationImporter.GetLanguages("BYE", null)[0]);
        Assert.Equal("Welcome to Chicken Flock!", Lexary.Localization.Get("WELCOME"));
    }
}

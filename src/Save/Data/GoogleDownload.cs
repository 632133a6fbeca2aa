using System.Collections;
using Engine;

namespace ZephFramework;

/// <summary>Downloads one sheet of an online spreadsheet as CSV text, as a routine the caller runs on a component.</summary>
/// <example><c>StartRoutine(GoogleDownload.DownloadSheet(docId, "0", csv => { if (csv != null) rows = CsvReader.Parse(csv); }));</c></example>
public static class GoogleDownload
{
    public const string ExportPath = "/spreadsheets/d/{0}/export?format={2}&gid={1}";
    const string FailureMessage = "Google sheet could not be downloaded.\nURL:";

    /// <summary>Scheme and host of the spreadsheet export service (setting "SheetExportHost").</summary>
    public static string ExportHost { get; set; } = BuildSettings.Get("SheetExport", "SheetExportHost");

    /// <summary>
    /// Calls <paramref name="done"/> exactly once: with the CSV text, or with nothing when the download was
    /// cancelled (<paramref name="progressbar"/> returned true), failed, or answered with a page instead of CSV
    /// (what the service sends for a sheet that is not shared).
    /// </summary>
    public static IEnumerator DownloadSheet(string docsId, string sheetId, Action<string?> done, Func<float, bool>? progressbar = null, string? range = null) =>
        Export(docsId, sheetId, "csv", done, progressbar, range);

    /// <summary>
    /// The same download in an export format of the service ("csv", "tsv"). The localization sheets download
    /// through it too, so both callers share one request, one progress and cancel rule and one failure rule.
    /// </summary>
    public static IEnumerator Export(string docsId, string sheetId, string format, Action<string?> done, Func<float, bool>? progressbar, string? range)
    {
        if (progressbar is not null && progressbar(0f))
        {
            done(null);
            yield break;
        }

        // The ids and the range are the caller's texts: escaped, a "/", "?", "&" or "#" in one stays inside it.
        var url = ExportHost.TrimEnd('/') + string.Format(ExportPath, Uri.EscapeDataString(docsId), Uri.EscapeDataString(sheetId), format);
        if (range is not null) url += "&range=" + Uri.EscapeDataString(range);

        var request = WebOperation.Get(url).Send();
        while (!request.isDone)
        {
            if (progressbar is not null && progressbar(request.progress))
            {
                done(null);
                yield break;
            }
            yield return null;
        }

        if (progressbar is not null && progressbar(1f))
        {
            done(null);
            yield break;
        }

        // A failed request (no answer, or a failing status) is a failure, not an empty or error-page sheet.
        if (request.result != WebResult.Success)
        {
            Log.Error(FailureMessage + LogText.Url(url) + "\n" + request.error + "\n" + LogText.Body(request.text));
            done(null);
            yield break;
        }

        var text = request.text;
        if (text.StartsWith("<!", StringComparison.Ordinal))
        {
            Log.Error(FailureMessage + LogText.Url(url) + "\n" + LogText.Body(text));
            done(null);
            yield break;
        }
        done(text);
    }
}

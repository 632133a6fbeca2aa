using System.Collections;
using System.Text;
using Engine;

namespace Lexary;

// The download of a whole document: its tabs one after the other, merged into one sheet text whose language
// columns follow the first tab's header.
public static partial class LocalizationImporter
{
    /// <summary>
    /// Downloads every tab in order and hands the merged sheet text to <paramref name="done"/>; when a tab could not
    /// be downloaded (or the download was cancelled) it hands null, so a partial sheet is never taken for the whole.
    /// </summary>
    public static IEnumerator Download(LocalizationDocument document, Action<string?> done, Func<float, bool>? progressbar)
    {
        var s = S;
        s.listLanguagesChecked = false;
        s.listLanguages.Clear();
        s.newCSV = "";
        s.downloadFormat = document.format;
        s.downloadFailed = false;
        foreach (var tab in document.sheets)
        {
            if (tab is null) continue;
            yield return GoogleDownload.DownloadSheet(document.docsId, tab.gid, CheckDocument, document.format, progressbar, null);
        }
        done(s.downloadFailed ? null : s.newCSV);
        yield return null;
    }

    /// <summary>
    /// Merges one downloaded tab into <see cref="newCSV"/>. The first tab sets the language titles; a later tab's
    /// rows are rebuilt in that order, without its header, with an empty cell where it lacks a title (the text then
    /// falls back rather than landing in another language's column). Each tab ends at its own "END" row, so one tab's
    /// terminator never hides the tabs after it. A tab that failed (null) adds nothing.
    /// </summary>
    public static void CheckDocument(string? text)
    {
        var s = S;
        if (text is null)
        {
            s.downloadFailed = true;
            return;
        }
        var format = s.downloadFormat;
        s.indexLanguages.Clear();
        var rows = Read(text, format);
        var end = rows.FindIndex(r => r.Count >= 2 && r[0] == EndMarker);
        if (end >= 0) rows = rows.GetRange(0, end);
        if (rows.Count == 0) return;

        var lines = new List<string>();
        if (!s.listLanguagesChecked)
        {
            s.listLanguagesChecked = true;
            foreach (var title in rows[0].Skip(1))
            {
                s.listLanguages.Add(title);
                Log.Info(title);
            }
            lines.AddRange(rows.Select(r => Join(r, format)));
        }
        else
        {
            var header = rows[0];
            foreach (var title in s.listLanguages)
            {
                var at = header.IndexOf(title, 1);
                s.indexLanguages.Add(at);
                if (at >= 0) Log.Info(at + " " + title);
            }
            Log.Info(s.indexLanguages.Count(i => i >= 0).ToString(System.Globalization.CultureInfo.InvariantCulture));
            foreach (var row in rows.Skip(1))
            {
                var cells = new List<string>(s.indexLanguages.Count + 1) { row[0] };
                foreach (var at in s.indexLanguages) cells.Add(at >= 0 && at < row.Count ? row[at] : "");
                lines.Add(Join(cells, format));
            }
        }
        var merged = string.Join("\n", lines);
        s.newCSV = s.newCSV.Length == 0 ? merged : s.newCSV + "\n" + merged;
    }

    /// <summary>One row in the document's own format, so the merged text is read back with the same reader.</summary>
    static string Join(List<string> cells, GoogleDriveDownloadFormat format)
    {
        if (format == GoogleDriveDownloadFormat.TSV) return string.Join("\t", cells);
        var sb = new StringBuilder();
        for (int i = 0; i < cells.Count; i++)
        {
            if (i > 0) sb.Append(',');
            var cell = cells[i];
            if (cell.AsSpan().IndexOfAny("\",\r\n") >= 0) sb.Append('"').Append(cell.Replace("\"", "\"\"")).Append('"');
            else sb.Append(cell);
        }
        return sb.ToString();
    }

    /// <summary>
    /// Prepares the download of every document marked to download on start; a runner that advances the routines
    /// imports the merged texts after the stored sheets. Start-up neither prepares nor runs them: the stored sheets serve.
    /// </summary>
    public static List<IEnumerator> ImportFromGoogle(Localization settings)
    {
        var prepared = new List<IEnumerator>();
        foreach (var document in settings.customDocument)
        {
            if (document is null || !document.downloadOnStart) continue;
            var format = document.format;
            prepared.Add(Download(document, text => { if (text is not null) Import(text, format); }, null));
        }
        return prepared;
    }
}

/// <summary>A button with a progress bar for a sheet download; its bar's width follows the progress.</summary>
public sealed class DownloadLexarySheetButton : Component
{
    public Button? button;
    public RectTransform? progressbar;
    public float startWidth;

    protected override void OnEnabled()
    {
        if (progressbar is not null) startWidth = progressbar.sizeDelta.X;
        button?.onClick.AddListener(OnClick);
    }

    protected override void OnDisabled() => button?.onClick.RemoveListener(OnClick);

    public void OnClick() { }

    /// <summary>Fits the progress callback of a download; never cancels.</summary>
    public bool UpdateProgressbar(float progress)
    {
        if (progressbar is not null) progressbar.sizeDelta = new System.Numerics.Vector2(startWidth * progress, progressbar.sizeDelta.Y);
        return false;
    }
}

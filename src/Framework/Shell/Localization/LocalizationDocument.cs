using Engine;

namespace Lexary;

/// <summary>An online spreadsheet document the settings asset can download: its id, its tabs in download order, its format.</summary>
[Serializable]
public class LocalizationDocument
{
    /// <summary>One tab of the document: its title, and its id in the export address.</summary>
    [Serializable]
#pragma warning disable CS8981 // the settings files and their readers know the tab record by this name
    public class sheet
#pragma warning restore CS8981
    {
        public string name = "";
        public string gid = "";
        public bool enabled;

        public string Name => name;
        public string Gid => gid;
        public bool Enabled => enabled;
    }

    public string docsId = "";
    public sheet[] sheets = [];
    public GoogleDriveDownloadFormat format = GoogleDriveDownloadFormat.CSV;
    [NonSerialized] public TextFile? textAsset;
    [NonSerialized] public TextFile? paramsAsset;
    public bool downloadOnStart;
    public string textAssetPath = "";
    public string paramsAssetPath = "";

    public string DocsId => docsId;
    public sheet[] SheetId => sheets;
    public GoogleDriveDownloadFormat Format => format;
    public TextFile? TextAsset => textAsset ??= TextAssets.Load(textAssetPath);
    public TextFile? ParamsAsset => paramsAsset ??= TextAssets.Load(paramsAssetPath);
    public bool DownloadOnStart => downloadOnStart;

    public int amountEnabledSheets() => sheets.Count(s => s is not null && s.enabled);
}

/// <summary>Downloads one tab of a spreadsheet document through the export service, as a routine.</summary>
/// <example><c>StartRoutine(GoogleDownload.DownloadSheet(id, "0", text => { }, GoogleDriveDownloadFormat.TSV, null, null));</c></example>
public static class GoogleDownload
{
    /// <summary>
    /// Calls <paramref name="done"/> once: with the tab's text, or with null when the progress callback cancelled
    /// (it returned true), the request failed, or the service answered with a web page instead of the export.
    /// </summary>
    public static System.Collections.IEnumerator DownloadSheet(string docsId, string sheetId, Action<string?> done, GoogleDriveDownloadFormat format, Func<float, bool>? progressbar, string? range) =>
        ZephFramework.GoogleDownload.Export(docsId, sheetId, format.ToString().ToLowerInvariant(), done, progressbar, string.IsNullOrEmpty(range) ? null : range);
}

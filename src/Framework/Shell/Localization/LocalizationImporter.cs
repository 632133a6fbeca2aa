using System.Collections;
using System.Text;
using Engine;

namespace Lexary;

/// <summary>
/// Reads the localization sheets named by the settings asset into two tables: the texts table (a key's cells, one
/// per language column) and the commands table. Rows before a marker row ("STRING ID", "Lexary" or "BEGIN") are
/// ignored; an "END" row ends a file; a repeated key is replaced by the later row. The first use of any operation
/// imports every input file. It also merges the tabs of a downloaded sheet into one sheet text. Main thread only.
/// </summary>
public static partial class LocalizationImporter
{
    static readonly string[] Markers = ["STRING ID", "Lexary", "BEGIN"];
    const string EndMarker = "END";

    sealed class State
    {
        public readonly Dictionary<string, List<string>> languageStrings = new(StringComparer.Ordinal);
        public readonly Dictionary<string, List<string>> commands = new(StringComparer.Ordinal);
        public readonly List<string> listLanguages = new();
        public readonly List<int> indexLanguages = new();
        public bool listLanguagesChecked;
        public string newCSV = "";
        public GoogleDriveDownloadFormat downloadFormat;
        public bool downloadFailed;
        public List<LocalizationAsset> InputFiles = new();
        public bool initialized;
        // Sheets found missing: every lookup imports again while the table is empty, and one error a sheet is enough.
        public readonly HashSet<string> missingReported = new(StringComparer.Ordinal);
    }

    /// <summary>The state of this run; its first use imports the settings asset's sheets.</summary>
    static State S
    {
        get
        {
            var s = GameLoop.Current.GetService(static () => new State());
            if (!s.initialized)
            {
                s.initialized = true;
                Initialize();
            }
            return s;
        }
    }

    /// <summary>The one shared list answered for a key that has no row; callers never change it.</summary>
    public static readonly List<string> EmptyList = new();

    public static Dictionary<string, List<string>> languageStrings => S.languageStrings;
    public static Dictionary<string, List<string>> commands => S.commands;
    public static List<string> listLanguages => S.listLanguages;
    public static List<int> indexLanguages => S.indexLanguages;
    public static bool listLanguagesChecked { get => S.listLanguagesChecked; set => S.listLanguagesChecked = value; }
    public static string newCSV { get => S.newCSV; set => S.newCSV = value; }
    public static List<LocalizationAsset> InputFiles => S.InputFiles;

    // ---------------- import ----------------

    public static void Initialize()
    {
        var s = GameLoop.Current.GetService(static () => new State());
        s.initialized = true;
        // The settings asset itself, not the started core: starting the core reads the imported language codes.
        var settings = Localization.Settings;
        if (settings is null)
        {
            Log.Error("Could not find a Localization Settings file in Resources.");
            return;
        }
        s.languageStrings.Clear();
        s.commands.Clear();
        // The downloads marked for start-up are only prepared by ImportFromGoogle, for a runner to advance; the
        // stored sheets serve at start-up, so nothing is prepared here.
        ImportFromFiles(settings);
    }

    public static void ImportFromFiles(Localization settings)
    {
        var s = S;
        s.InputFiles = new List<LocalizationAsset>(settings.inputFiles);
        ImportInputFiles();
    }

    public static void ImportInputFiles()
    {
        var files = S.InputFiles;
        for (int i = 0; i < files.Count; i++)
        {
            var entry = files[i];
            if (entry is null)
            {
                Log.Error("Input File at index [" + i + "] is null");
                continue;
            }
            if (entry.TextAsset is not { } text)
            {
                if (S.missingReported.Add(i + ":" + entry.textAssetPath))
                    Log.Error("Input File Text Asset at index [" + i + "] is null" +
                        (string.IsNullOrEmpty(entry.textAssetPath) ? "" : ": the sheet \"" + entry.textAssetPath + "\" is missing or could not be read"));
                continue;
            }
            ImportTextFile(text.text, entry.Format);
            if (entry.ParamsAsset is { } commandsText) ImportCommandFile(commandsText.text, entry.Format);
        }
    }

    public static void ImportTextFile(string text, GoogleDriveDownloadFormat format)
    {
        var table = S.languageStrings;
        bool marker = false;
        foreach (var row in Read(text, format))
        {
            if (!IsStorable(row)) continue;
            var key = row[0];
            if (!marker)
            {
                if (Markers.Contains(key)) marker = true;
                continue;
            }
            if (key == EndMarker) break;
            if (table.ContainsKey(key)) Log.Info("The key '" + key + "' already exist, but is now overwritten");
            table[key] = row.GetRange(1, row.Count - 1);
        }
    }

    /// <summary>The same as <see cref="ImportTextFile"/>; used for downloaded text.</summary>
    public static void Import(string text, GoogleDriveDownloadFormat format) => ImportTextFile(text, format);

    public static void ImportCommandFile(string text, GoogleDriveDownloadFormat format)
    {
        var table = S.commands;
        foreach (var row in Read(text, format))
        {
            if (!IsStorable(row)) continue;
            var key = row[0];
            if (key == EndMarker) break;
            if (table.ContainsKey(key)) Log.Info("The command '" + key + "' already exist, but is now overwritten");
            table[key] = row.GetRange(1, row.Count - 1);
        }
    }

    static List<List<string>> Read(string text, GoogleDriveDownloadFormat format)
    {
        text = (text ?? "").Replace("\r\n", "\n");
        return format == GoogleDriveDownloadFormat.CSV ? CsvReader.Parse(text) : TsvReader.Parse(text);
    }

    static bool IsStorable(List<string> row) => row.Count >= 2 && row[0].Length > 0 && !IsLineBreak(row[0]);

    public static bool IsLineBreak(string text) =>
        text == "\r" || text == "\n" || (text.Length == 2 && text == Environment.NewLine);

    // ---------------- lookups ----------------

    /// <summary>Imports the current input files when the texts table is empty (without clearing anything).</summary>
    static Dictionary<string, List<string>> Texts()
    {
        var s = S;
        if (s.languageStrings.Count == 0) ImportInputFiles();
        return s.languageStrings;
    }

    /// <summary>The key's cells (the stored row itself), or only the listed columns in that order.</summary>
    public static List<string> GetLanguages(string key, List<int>? supportedLanguages)
    {
        var texts = Texts();
        if (string.IsNullOrEmpty(key) || !texts.TryGetValue(key, out var row)) return EmptyList;
        if (supportedLanguages is null || supportedLanguages.Count == 0) return row;
        // A column beyond the row reads as an empty cell, which the core answers with the fallback column.
        return supportedLanguages.Select(c => c >= 0 && c < row.Count ? row[c] : "").ToList();
    }

    public static List<string>? GetCommands(string key)
    {
        Texts();
        if (string.IsNullOrEmpty(key)) return null;
        return S.commands.TryGetValue(key, out var row) ? row : null;
    }

    public static List<string> GetKeys() => Texts().Keys.ToList();

    public static string GetAllText(int language)
    {
        var sb = new StringBuilder();
        foreach (var row in Texts().Values)
            if (language >= 0 && language < row.Count) sb.Append(row[language]);
        return sb.ToString();
    }

    public static Dictionary<string, string> GetAllKeys(int language) =>
        Texts().ToDictionary(p => p.Key, p => language >= 0 && language < p.Value.Count ? p.Value[language] : "", StringComparer.Ordinal);

    public static Dictionary<string, List<string>> GetLanguagesStartsWith(string text)
    {
        var lower = (text ?? "").ToLowerInvariant();
        return Texts().Where(p => p.Key.ToLowerInvariant().StartsWith(lower, StringComparison.Ordinal)).ToDictionary(p => p.Key, p => p.Value, StringComparer.Ordinal);
    }

    public static Dictionary<string, List<string>> GetLanguagesContains(string text)
    {
        var lower = (text ?? "").ToLowerInvariant();
        return Texts().Where(p => p.Key.ToLowerInvariant().Contains(lower, StringComparison.Ordinal)).ToDictionary(p => p.Key, p => p.Value, StringComparer.Ordinal);
    }

    public static int languagesLenght()
    {
        var texts = S.languageStrings;
        return texts.Count == 0 ? 0 : texts.Values.First().Count;
    }

    /// <summary>Imports the sheets again and lets every registered text localize itself.</summary>
    public static void Refresh()
    {
        Initialize();
        if (Localization.Started is { } settings) settings.InvokeOnLocalize();
    }
}

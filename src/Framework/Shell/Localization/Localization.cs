using System.Text.RegularExpressions;
using Engine;

namespace Lexary;

/// <summary>
/// Texts by key in the selected language. The settings asset "Localization" is loaded from the resources on first
/// use and then serves the whole run: it imports the sheet (one row per key, one column per language, so a language
/// is a column index), maps ISO codes to columns, picks the language (the stored choice, else the device's, else the
/// fallback column) and loads that language's fonts. Selecting another language stores its code and raises
/// <see cref="Localize"/>, on which every registered text localizes itself again. Main thread only.
/// </summary>
/// <example><c>label.text = Localization.Get("WELCOME", new List&lt;string&gt;());</c></example>
public partial class Localization : DataAsset
{
    public LocalizationDocument[] customDocument = [];
    public List<LocalizationAsset> inputFiles = new();
    [NonSerialized] public RichFontAsset? CurrentRichFont;
    [NonSerialized] public Font? CurrentFont;
    [NonSerialized] public FontMaterialPack? CurrentFontMaterial;
    public List<int> supportedLanguages = new();
    public int selectedLanguage;
    public int fallbackLanguage;
    public bool localizeName;
    public List<string> ResOSVars;
    public List<string> ResOSTitleVars;
    public List<int> ResOSvarsUse;

    /// <summary>Raised when the selected language changes and on a re-import of the sheet.</summary>
    [NonSerialized] public UiEvent Localize = new();

    public const string preferenceKey = "Lexary.SelectedLanguage";
    public const string OldLanguageKey = "currentLanguage";
    public const string OlderLanguageKey = "SAVED_LANGUAGE";
    public const string ResourceName = "Localization";
    public const string MissingKeyFormat = "[{0}]";
    public static readonly char[] separatingChars = [' ', '\u200B'];
    public const string SubstituteVariableRegexString =
        "(?:{%([^{}%\\s]+)})|(?:{\\$([a-f0-9]{8}(?:-[a-f0-9]{4}){3}-[a-f0-9]{12})}|(?:{\\$(([^{:}\\$\\s]+):([^{:}\\$\\s]+)))})|(?:{\\$(?!\\d)([^{:}\\$\\s]+)})|(?:{\\$(\\d+)})";

    static readonly Regex FontPathPattern = new("Resources\\/(.*)\\.", RegexOptions.CultureInvariant);
    static readonly Regex FontFolderPattern = new("Resources\\/(.*\\/).*\\.asset", RegexOptions.CultureInvariant);

    public Localization()
    {
        ResOSVars = ["{%LANGUAGE_CODE}", "{%GAME_TITLE}", "{%GAME_TITLE}"];
        ResOSTitleVars = ["iso_language_code", "CFBundleDisplayName", "app_name"];
        ResOSvarsUse = [3, 2, 1];
    }

    // The class-wide state lives with the running loop: one loop per program run, a fresh one per test.
    sealed class State
    {
        public readonly Dictionary<string, int> languagesCodes = new(StringComparer.Ordinal);
        public Localization? instance;
        public bool successMatch;
    }

    static State S => GameLoop.Current.GetService(static () => new State());

    public static Dictionary<string, int> languagesCodes => S.languagesCodes;
    public static bool successMatch { get => S.successMatch; set => S.successMatch = value; }

    // ---------------- the instance ----------------

    public static Localization? Instance
    {
        get
        {
            if (HasInstance) return S.instance;
            Log.Error("Could not load Localization Settings from Resources");
            return null;
        }
    }

    /// <summary>Loads and starts the core on first use; true once the settings asset is loaded.</summary>
    public static bool HasInstance
    {
        get
        {
            var s = S;
            return s.instance is not null || Start(s);
        }
    }

    static bool Start(State s)
    {
        var asset = Resources.Load<Localization>(ResourceName);
        if (asset is null) return false;
        // Set first: the importer's first use, below, asks for the instance.
        s.instance = asset;
        {
            var codes = LocalizationImporter.GetLanguages("LANGUAGE_CODE", null);
            for (int i = 0; i < codes.Count; i++)
                foreach (var code in codes[i].Split(','))
                    s.languagesCodes[code] = i;

            if (Prefs.HasKey(OldLanguageKey))
            {
                Prefs.SetString(preferenceKey, ConvertOldLanguage(Prefs.GetString(OldLanguageKey)));
                Prefs.DeleteKey(OldLanguageKey);
                Prefs.DeleteKey(OlderLanguageKey);
            }

            int chosen;
            if (Prefs.HasKey(preferenceKey) && s.languagesCodes.TryGetValue(Prefs.GetString(preferenceKey), out var stored)) chosen = stored;
            else if (s.languagesCodes.TryGetValue(LanguageDetect.GetISODetected(), out var detected)) chosen = detected;
            else chosen = asset.fallbackLanguage;
            asset.SelectedLanguage = chosen;
            asset.SetFontAndMaterial();
            return true;
        }
    }

    /// <summary>The settings asset as loaded from the resources, without starting the core.</summary>
    internal static Localization? Settings => S.instance ?? Resources.Load<Localization>(ResourceName);

    /// <summary>The started core, or null before its first use (nothing is loaded or logged).</summary>
    internal static Localization? Started => S.instance;

    // ---------------- languages ----------------

    public int SelectedLanguage
    {
        get => selectedLanguage;
        set
        {
            if (supportedLanguages.Count > 0 && !supportedLanguages.Contains(value))
            {
                Log.Warning(value.ToString(System.Globalization.CultureInfo.InvariantCulture) + " is not a supported language.");
                return;
            }
            if (value == selectedLanguage) return;
            selectedLanguage = value;
            SetFontAndMaterial();
            var code = Get("LANGUAGE_CODE", value, null).Split(',')[0];
            if (!code.Contains("LANGUAGE_CODE", StringComparison.Ordinal))
            {
                Prefs.SetString(preferenceKey, code);
                Prefs.Save();
            }
            else Log.Error("LANGUAGE_CODE is missing from localization sheet (WARNING)");
            InvokeOnLocalize();
        }
    }

    public void SelectLanguage(int selected)
    {
        if (supportedLanguages.Count > 0 && !supportedLanguages.Contains(selected)) selected = fallbackLanguage;
        SelectedLanguage = selected;
    }

    /// <summary>Selects the column of a declared code; a code no column declares changes nothing.</summary>
    public void SelectLanguage(string code)
    {
        if (code is not null && languagesCodes.TryGetValue(code, out var column)) SelectedLanguage = column;
        else Log.Warning("The language code \"" + code + "\" is not in the localization sheet.");
    }

    public int GetLanguageIndex(string code) => code is not null && languagesCodes.TryGetValue(code, out var i) ? i : fallbackLanguage;

    public int SetStringAsSystemLanguage(string code) => GetLanguageIndex(code);

    public int SelectedLanguageIndex => supportedLanguages.Count > 0 ? supportedLanguages.IndexOf(selectedLanguage) : selectedLanguage;

    public List<int> SupportedLanguages => supportedLanguages;

    public bool IsLanguageSupported(int language) => supportedLanguages.Count == 0 || supportedLanguages.Contains(language);

    public int FallbackLanguage { get => fallbackLanguage; set => fallbackLanguage = value; }

    public LanguageDirection SelectedLanguageDirection => GetLanguageDirection(selectedLanguage);

    public LanguageDirection GetLanguageDirection(int language) =>
        Get("LANGUAGE_DIRECTION", language, null) == "rtl" ? LanguageDirection.RightToLeft : LanguageDirection.LeftToRight;

    public List<string> EnglishLanguageNames => LanguageNames("MENU_LANGUAGE_THIS_EN");
    public List<string> LocalizedLanguageNames => LanguageNames("MENU_LANGUAGE_THIS");
    public string EnglishLanguageName => Get("LANGUAGE_EN", selectedLanguage, null);
    public string LocalizedLanguageName => Get("MENU_LANGUAGE_THIS", selectedLanguage, null);

    List<string> LanguageNames(string key)
    {
        var columns = supportedLanguages.Count > 0 ? supportedLanguages : Enumerable.Range(0, LocalizationImporter.GetLanguages(key, null).Count).ToList();
        return columns.Select(c => Get(key, c, null)).ToList();
    }

    // ---------------- texts ----------------

    public static string Get(string key, List<string>? variables = null) =>
        Instance is { } l ? Get(key, l.selectedLanguage, variables) : string.Format(MissingKeyFormat, key);

    public static string Get(string key, int language, List<string>? variables)
    {
        var cells = LocalizationImporter.GetLanguages(key, null);
        if (cells.Count == 0 || language < 0 || language >= cells.Count) return string.Format(MissingKeyFormat, key);
        var text = cells[language];
        if (text.Length == 0 || LocalizationImporter.IsLineBreak(text))
        {
            var fallback = S.instance?.fallbackLanguage ?? 0;
            var fallbackCell = fallback >= 0 && fallback < cells.Count ? cells[fallback] : string.Format(MissingKeyFormat, key);
            Log.Warning("Could not find key " + key + " for current language " + language + ". Falling back to " + fallback + " with " + fallbackCell);
            text = fallbackCell;
        }
        return SubstituteVariables(text, language, variables);
    }

    public static string Get(string key, string code, List<string>? variables)
    {
        if (Instance is not { } l) return string.Format(MissingKeyFormat, key);
        return Get(key, l.GetLanguageIndex(code), variables);
    }

    /// <summary>The key's text with its composite format items ("{0}", "{1}", …) replaced by the arguments.</summary>
    public static string GetFormat(string key, IList<object>? arguments)
    {
        if (string.IsNullOrEmpty(key) || arguments is null || arguments.Count == 0) return Get(key);
        var text = Get(key);
        try { return string.Format(System.Globalization.CultureInfo.CurrentCulture, text, arguments.ToArray()); }
        catch (FormatException)
        {
            // Braces that are no format items (sheet text, or an item beyond the arguments) leave the text as it is.
            Log.Warning("The text of " + key + " has braces that are not format items: " + text);
            return text;
        }
    }

    public static bool KeyExist(string key)
    {
        var cells = LocalizationImporter.GetLanguages(key, null);
        var selected = S.instance?.selectedLanguage ?? 0;
        return cells.Count > 0 && selected >= 0 && selected < cells.Count;
    }

    public static List<string> GetKeys() => LocalizationImporter.GetKeys();

    public static string GetAllText(int language) => LocalizationImporter.GetAllText(language);

    // ---------------- re-localization ----------------

    public void AddOnLocalizeEvent(ILocalize localize)
    {
        Localize.RemoveListener(localize.OnLocalize);
        Localize.AddListener(localize.OnLocalize);
        localize.OnLocalize();
    }

    public void RemoveOnLocalizeEvent(ILocalize localize) => Localize.RemoveListener(localize.OnLocalize);

    public void InvokeOnLocalize() => Localize.Invoke();

    // ---------------- fonts ----------------

    /// <summary>Loads the selected language's engine font, rich-text font and material pack from its sheet cells.</summary>
    public void SetFontAndMaterial()
    {
        CurrentFont = null;
        var ttf = Get("FONT_TTF", selectedLanguage, null);
        if (ttf.Length > 0 && FontPathPattern.Match(ttf) is { Success: true } m) CurrentFont = LocalizationFonts.LoadFont(m.Groups[1].Value);

        CurrentRichFont = null;
        CurrentFontMaterial = null;
        var rich = Get("FONT_RICH", selectedLanguage, null);
        if (rich.Length > 0)
        {
            if (FontPathPattern.Match(rich) is { Success: true } r) CurrentRichFont = LocalizationFonts.LoadRichFont(r.Groups[1].Value);
            var folder = FontFolderPattern.Match(rich) is { Success: true } f ? f.Groups[1].Value : "";
            CurrentFontMaterial = LocalizationFonts.LoadMaterialPack(folder + "MaterialPack");
        }
    }

    public static string ConvertOldLanguage(string? name) => name switch
    {
        "English" => "en",
        "French" => "fr",
        "Thai" => "th",
        "Simplified_Chinese" => "zh-Hans",
        "Portuguese" => "pt",
        "German" => "de",
        "Vietnamese" => "vi",
        "Japanese" => "ja",
        "Korean" => "ko",
        "Traditional_Chinese" => "zh-Hant",
        "Russian" => "ru",
        "Malay" => "ms",
        "Spanish" => "es",
        _ => "en",
    };

    // ---------------- sources ----------------

    public LocalizationDocument[] CustomDocument => customDocument;
    public List<LocalizationAsset> InputFiles => inputFiles;

    public bool InputFilesContains(LocalizationDocument document) =>
        inputFiles.Any(f => f is not null && ReferenceEquals(f.TextAsset, document.TextAsset) && ReferenceEquals(f.ParamsAsset, document.ParamsAsset) && f.Format == document.Format);
}

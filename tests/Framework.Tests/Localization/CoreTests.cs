/*
 * Checks the localization core without labels: how the starting language is chosen, what a
 * selection stores and raises, how keys are looked up and formatted, and which fonts a sheet can
 * load. Tests that need a sheet make a LocalizationHost, put stored values into Prefs before the
 * first use of host.Core, and then read Core or the static lookups. Some replace the sheet through
 * Import with a small one of their own. Languages are mostly handled as column numbers, while
 * Prefs holds a language code.
 */
using Engine;
using Lexary;
using Xunit;
using L = Lexary.Localization;

namespace Framework.Tests.Localization;

public class CoreTests
{
    /// <summary>
    /// Zero-based language columns of the sheet, not counting the key column. Tests also use bare
    /// numbers such as 3 or 13, so reordering or adding a language means checking those as well.
    /// </summary>
    const int English = 0, Spanish = 1, Portuguese = 4, Japanese = 6, Simplified = 7, Traditional = 8, Hebrew = 11, Arabic = 12;

    /// <summary>
    /// The rows show the precedence. An old name beats a stored code: "pt" with "Japanese" gives
    /// Japanese. An unknown old name becomes "en" and ends the search, so "Klingon" gives English
    /// even on a pt-BR device. An unknown stored code such as "xx" passes on to the device locale,
    /// and an unsupported locale to the fallback. A null last value means no new code from the
    /// device: the earlier stored code stays, or the converted old name is expected.
    /// </summary>
    [Theory]
    // stored choice, old stored name, device locale -> column, and the code then stored
    [InlineData(null, null, "en-US", English, null)]
    [InlineData("ja", null, "en-US", Japanese, "ja")]
    [InlineData(null, null, "zh-TW", Traditional, "zh-Hant")]
    [InlineData(null, null, "zh-CN", Simplified, "zh-Hans")]
    [InlineData(null, null, "he-IL", Hebrew, "he")]
    [InlineData("xx", null, "es-MX", Spanish, "es")]
    [InlineData("xx", null, "sv-SE", English, null)]
    [InlineData(null, "Traditional_Chinese", "en-US", Traditional, "zh-Hant")]
    [InlineData(null, "Klingon", "pt-BR", English, null)]
    [InlineData("pt", "Japanese", "en-US", Japanese, "ja")]
    public void The_language_comes_from_the_stored_choice_the_old_choice_the_device_or_the_fallback(string? stored, string? old, string device, int column, string? storedAfter)
    {
        using var host = new LocalizationHost(device);
        if (stored is not null) Prefs.SetString(L.preferenceKey, stored);
        // Both old keys are set, yet the name alone decides: none of the rows with an old name
        // expects column 3. Both keys must be gone afterwards, so the conversion happens once.
        if (old is not null) { Prefs.SetString(L.OldLanguageKey, old); Prefs.SetInt(L.OlderLanguageKey, 3); }

        Assert.Equal(column, host.Core.SelectedLanguage);
        Assert.False(Prefs.HasKey(L.OldLanguageKey));
        Assert.False(Prefs.HasKey(L.OlderLanguageKey));
        // Choosing the asset's own starting column stores nothing; any other choice stores its first code.
        Assert.Equal(storedAfter ?? stored ?? (old is null ? null : L.ConvertOldLanguage(old)), Prefs.HasKey(L.preferenceKey) ? Prefs.GetString(L.preferenceKey) : null);
        Assert.NotNull(host.Core.CurrentRichFont);
    }

    [Fact]
    public void Selecting_stores_the_first_code_raises_once_and_the_same_language_again_does_nothing()
    {
        using var host = new LocalizationHost();
        var core = host.Core;
        int raised = 0;
        core.Localize.AddListener(() => raised++);

        // "zh-CN" is accepted as another code for the Simplified column, but the column's first
        // code, "zh-Hans", is what gets stored.
        core.SelectLanguage("zh-CN");
        Assert.Equal(Simplified, core.SelectedLanguage);
        Assert.Equal("zh-Hans", Prefs.GetString(L.preferenceKey));
        Assert.Equal(1, raised);

        // The key is removed so that a second store by the repeated selection would be seen.
        Prefs.DeleteKey(L.preferenceKey);
        core.SelectLanguage(Simplified);
        Assert.Equal(1, raised);
        Assert.False(Prefs.HasKey(L.preferenceKey));
    }

    [Fact]
    public void A_supported_list_limits_the_choice_and_the_menu()
    {
        using var host = new LocalizationHost();
        var core = host.Core;
        core.supportedLanguages = [Spanish, Portuguese];
        core.FallbackLanguage = Spanish;

        // Column 3 is outside the supported list, so the fallback is selected in its place.
        core.SelectLanguage(3);
        Assert.Equal(Spanish, core.SelectedLanguage);

        core.SelectedLanguage = 3;
        Assert.Equal(Spanish, core.SelectedLanguage);
        Assert.Contains("3 is not a supported language.", host.Warnings);

        core.SelectLanguage(Portuguese);
        // The index is a position in supportedLanguages, not a column: Portuguese is column 4 but
        // index 1. The name lists follow the same order.
        Assert.Equal(1, core.SelectedLanguageIndex);
        Assert.Equal(new[] { "Spanish", "Portuguese" }, core.EnglishLanguageNames);
        Assert.Equal(new[] { "Español", "Português" }, core.LocalizedLanguageNames);
        Assert.False(core.IsLanguageSupported(English));
    }

    [Fact]
    public void Lookups_fall_back_for_an_empty_cell_and_show_the_key_for_a_missing_one()
    {
        using var host = new LocalizationHost();
        host.Core.SelectLanguage("fr");

        Assert.Equal("This line is only in English", L.Get("FALLBACK_DEMO"));
        Assert.Contains(host.Warnings, w => w.StartsWith("Could not find key FALLBACK_DEMO for current language 2. Falling back to 0 with This line is only in English", StringComparison.Ordinal));
        Assert.Equal("[NOT_A_KEY]", L.Get("NOT_A_KEY"));
        Assert.Equal("[]", L.Get(""));
        // Columns run from 0 to 12, so 13 and -1 are just outside. They give the bracketed key,
        // with no fallback to English although YES exists.
        Assert.Equal("[YES]", L.Get("YES", 13, null));
        Assert.Equal("[YES]", L.Get("YES", -1, null));
        Assert.Equal("Oui", L.Get("YES"));
        Assert.Equal("Sí", L.Get("YES", "es", null));
        // An unknown code reads the fallback column, not the selected one: French is selected, but
        // the answer is "Yes".
        Assert.Equal("Yes", L.Get("YES", "tlh", null));
        Assert.True(L.KeyExist("YES"));
        Assert.False(L.KeyExist("NOT_A_KEY"));
        Assert.Equal("French", host.Core.EnglishLanguageName);
        Assert.Equal("Français", host.Core.LocalizedLanguageName);
    }

    [Fact]
    public void Format_items_take_the_arguments_and_no_arguments_is_a_plain_lookup()
    {
        using var host = new LocalizationHost();
        // Core is read only for its effect, so that it is set up before the static lookups run.
        _ = host.Core;
        Assert.Equal("Score: 5", L.GetFormat("SCORE", new List<object> { 5 }));
        Assert.Equal("Score: {0}", L.GetFormat("SCORE", new List<object>()));
        Assert.Equal(L.Get("SCORE"), L.GetFormat("SCORE", null));
        // {oops} is not a valid format item and would make string.Format throw. The lookup must
        // return the text unformatted, leaving {0} unfilled too.
        host.Import("STRING ID,en\nBRACES,{oops} {0}");
        Assert.Equal("{oops} {0}", L.GetFormat("BRACES", new List<object> { 1 }));
    }

    [Fact]
    public void Only_lower_case_rtl_reads_right_to_left()
    {
        using var host = new LocalizationHost();
        host.Import("STRING ID,a,b,c\nLANGUAGE_DIRECTION,RTL,rtl,ltr");
        Assert.Equal(LanguageDirection.LeftToRight, host.Core.GetLanguageDirection(0));
        Assert.Equal(LanguageDirection.RightToLeft, host.Core.GetLanguageDirection(1));
        Assert.Equal(LanguageDirection.LeftToRight, host.Core.GetLanguageDirection(2));
        Assert.Equal(LanguageDirection.LeftToRight, host.Core.GetLanguageDirection(40));
    }

    [Fact]
    public void A_missing_code_row_still_selects_but_stores_nothing()
    {
        using var host = new LocalizationHost();
        var core = host.Core;
        // The row is removed after Core has started, so only the later selection meets the gap.
        // That selection goes by column because codes cannot be matched without the row.
        LocalizationImporter.languageStrings.Remove("LANGUAGE_CODE");
        Prefs.DeleteKey(L.preferenceKey);
        core.SelectLanguage(Japanese);
        Assert.Equal(Japanese, core.SelectedLanguage);
        Assert.False(Prefs.HasKey(L.preferenceKey));
        Assert.Contains(host.Host.Errors, e => e.Message == "LANGUAGE_CODE is missing from localization sheet (WARNING)");
    }

    /// <summary>
    /// The three flags are the font, the rich font and the style pack. A path needs the
    /// Assets/Resources/ prefix, and one with ".." or a doubled slash loads nothing. An asset of
    /// another kind is refused per use: in the last row the rich cell names a MaterialPack, so a
    /// pack is found but no rich font.
    /// </summary>
    [Theory]
    // Font cells from a sheet that can be downloaded: they resolve inside the resources, and only to assets of the right kind.
    [InlineData("Assets/Resources/Fonts/NotoSansHebrew-Regular.ttf", "Assets/Resources/Fonts/Hebrew/NotoSansHebrew SDF.asset", true, true, true)]
    [InlineData("Fonts/NotoSans-Regular.ttf", "Fonts/Latin/NotoSans SDF.asset", false, false, false)]
    [InlineData("Assets/Resources/../../../../etc/passwd.ttf", "Assets/Resources/../../../../etc/Fonts/x.asset", false, false, false)]
    [InlineData("Assets/Resources//etc/passwd.ttf", "Assets/Resources//etc/x.asset", false, false, false)]
    [InlineData("Assets/Resources/Localization/Sheet.csv", "Assets/Resources/Localization.asset", false, false, false)]
    [InlineData("Assets/Resources/Localization.ttf", "Assets/Resources/Fonts/Latin/MaterialPack.asset", false, false, true)]
    public void Font_cells_load_only_fonts_and_packs_inside_the_resources(string ttf, string rich, bool font, bool richFont, bool pack)
    {
        using var host = new LocalizationHost();
        // Two columns hold the same cells so that selecting column 1 is a real change; selecting
        // the current column again would do nothing.
        host.Import($"STRING ID,x,y\nFONT_TTF,{ttf},{ttf}\nFONT_RICH,{rich},{rich}");
        host.Core.SelectLanguage(1);
        Assert.Equal(font, host.Core.CurrentFont is not null);
        Assert.Equal(richFont, host.Core.CurrentRichFont is not null);
        Assert.Equal(pack, host.Core.CurrentFontMaterial is not null);
    }

    [Fact]
    public void Each_script_gets_its_own_font_and_style_pack()
    {
        using var host = new LocalizationHost();
        var core = host.Core;
        core.SelectLanguage("he");
        Assert.Equal("NotoSansHebrew-Regular", core.CurrentRichFont!.Font!.Faces[0].Name);
        Assert.Equal("NotoSansHebrew-Regular", core.CurrentFont!.Faces[0].Name);
        // The order matters, because labels pick a style by its position in this list.
        Assert.Equal(new[] { "Hebrew Face", "Hebrew Outline", "Hebrew Shadow" }, core.CurrentFontMaterial!.materials.Select(m => m.name));
        core.SelectLanguage("ko");
        Assert.Equal("NotoSansCJKsc-Subset", core.CurrentRichFont!.Font!.Faces[0].Name);
        Assert.Equal("CJK Face", core.CurrentFontMaterial!.GetMaterial(3)!.name);
        core.SelectLanguage("ar");
        Assert.Equal("NotoSansArabicUI-Regular", core.CurrentRichFont!.Font!.Faces[0].Name);
    }

    /// <summary>
    /// Unknown names and null give "en" and do not throw. No host is made, so the conversion must
    /// work without a loaded sheet.
    /// </summary>
    [Theory]
    [InlineData("Traditional_Chinese", "zh-Hant")]
    [InlineData("Simplified_Chinese", "zh-Hans")]
    [InlineData("Malay", "ms")]
    [InlineData("Elvish", "en")]
    [InlineData(null, "en")]
    public void Old_language_names_convert_to_codes(string? name, string code) => Assert.Equal(code, L.ConvertOldLanguage(name));

    [Fact]
    public void The_device_language_and_the_app_resource_language()
    {
        using var host = new LocalizationHost("zh-HK");
        // The first call returns the locale as the device gives it; the second maps it to an app
        // code, with Hong Kong going to Traditional Chinese.
        Assert.Equal("zh-HK", LanguageDetect.GetISODevice());
        Assert.Equal("zh-Hant", LanguageDetect.GetISODetected());
        DeviceInfo.SystemLanguage = "";
        Assert.Equal("en", LanguageDetect.GetISODevice());
        Assert.True(host.Host.Logged("locale null"));
    }
}

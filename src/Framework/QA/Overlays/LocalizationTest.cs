using Engine;
using Lexary;

/// <summary>
/// The language demo: buttons switch among eleven languages and step through the style variants of one
/// localized rich text, to check texts, fonts and styles per language.
/// </summary>
public class LocalizationTest : Component
{
    public LocalizeZephRichTextUI? Text;

    /// <summary>Shows the style of that index from the language's pack (the first one past the pack's end) at once.</summary>
    public void ChangeMaterialIndex(int index)
    {
        if (Text is null) return;
        Text.MaterialId = index;
        Text.OnLocalize();
    }

    public void ChangeToRussian() => Select("ru");
    public void ChangeToJapanese() => Select("ja");
    public void ChangeToSpanish() => Select("es");
    public void ChangeToEnglish() => Select("en");
    public void ChangeToChineseSim() => Select("zh-Hans");
    public void ChangeToChineseTrad() => Select("zh-Hant");
    public void ChangeToGerman() => Select("de");
    public void ChangeToFrench() => Select("fr");
    public void ChangeToMalay() => Select("ms");
    public void ChangeToPortuguese() => Select("pt");
    public void ChangeToKorean() => Select("ko");

    public void GetCurrentLanguage() => _ = Localization.Instance;

    static void Select(string code) => Localization.Instance?.SelectLanguage(code);
}

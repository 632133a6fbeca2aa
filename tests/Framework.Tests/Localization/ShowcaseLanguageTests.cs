/*
 * Drives the showcase app to check that a language change reaches texts, alignments, fonts and
 * popups without a reload. Showcase sets the device language, then loads the scene and hands out
 * its parts from ShowcaseScene.Last, so the language must be set before the load. One test changes
 * the language on the language page and the other in the language popup.
 */
using Engine;
using Lexary;
using Quorvik.CentrilizedManager;
using Xunit;

namespace Framework.Tests.Localization;

public class ShowcaseLanguageTests
{
    static string Shown(Component c) => c.gameObject.GetComponentInChildren<Text>()!.text;

    /// <summary>The showcase on a device whose language is set before the core starts.</summary>
    static Engine.Testing.TestHost Showcase(string deviceLanguage, out ShowcaseScene.Parts shell)
    {
        var host = new Engine.Testing.TestHost(ShellFixture.BuildList());
        DeviceInfo.SystemLanguage = deviceLanguage;
        host.LoadScene(ShowcaseScene.Name);
        host.Step(2);
        shell = ShowcaseScene.Last!;
        return host;
    }

    [Fact]
    public void The_language_page_switches_languages_live_from_its_dropdown()
    {
        using var host = Showcase("en-US", out var shell);
        var page = LanguageShowcase.Last!;
        Assert.Equal("Flock app shell", shell.Canvas.Find("Header/Title")!.gameObject.GetComponent<Text>()!.text);
        Assert.Equal("Alert", Shown(shell.Buttons["Alert"]));
        Assert.False(page.Page.gameObject.activeSelf);

        host.TapOn(page.Tab);
        host.Step();
        Assert.True(page.Page.gameObject.activeSelf);
        Assert.False(shell.Page.gameObject.activeSelf);
        Assert.Equal("English", page.Dropdown.captionText!.text);

        // Open the list and choose Hebrew as a finger would.
        host.TapOn(page.Dropdown);
        Assert.True(page.Dropdown.IsExpanded);
        host.TapOn(SceneObject.Find("Item 11: Hebrew")!.GetComponent<Image>()!);
        Assert.Equal(11, Lexary.Localization.Instance!.SelectedLanguage);
        Assert.Equal("Hebrew", page.Dropdown.captionText.text);
        Assert.Equal("ביצים שהוטלו", page.Left.text!.text);
        // Hebrew runs from right to left: Left now aligns right, as Right does, while Kept and
        // Centre hold their own alignment.
        Assert.Equal(TextAnchor.MiddleRight, page.Left.text.alignment);
        Assert.Equal(TextAnchor.MiddleRight, page.Right.text!.alignment);
        Assert.Equal(TextAnchor.MiddleLeft, page.Kept.text!.alignment);
        Assert.Equal(TextAnchor.MiddleCenter, page.Centre.text!.alignment);
        Assert.Equal("NotoSansHebrew-Regular", page.Styled.text!.font!.Faces[0].Name);
        Assert.Equal("Hebrew Outline", page.Styled.text.fontMaterial);
        Assert.Equal("המסגרת של Flock", shell.Canvas.Find("Header/Title")!.gameObject.GetComponent<Text>()!.text);

        // The style and the language together choose the material, so a new style stays within the
        // Hebrew set.
        host.TapOn(page.Buttons["StyleShadow"]);
        Assert.Equal("Hebrew Shadow", page.Styled.text.fontMaterial);

        // A second tap on the open tab leads back to the main page. That page was hidden during
        // the switch, so its button shows that inactive texts follow the language too.
        host.TapOn(page.Tab);
        Assert.True(shell.Page.gameObject.activeSelf);
        Assert.Equal("התראה", Shown(shell.Buttons["Alert"]));
        Assert.Empty(host.Errors);
    }

    [Fact]
    public void The_stock_popups_show_the_selected_language_and_the_language_popup_chooses_it()
    {
        using var host = Showcase("ja-JP", out var shell);
        host.TapOn(shell.Buttons["GDPR"]);
        // Popups need some frames to open and close, so the test steps before it looks for their
        // parts.
        host.Step(10);
        var gdpr = shell.Popups.GetComponentInChildren<ConfirmationPopup>()!;
        Assert.Equal("プライバシー", gdpr._title!.text);
        Assert.Equal("同意する", gdpr._acceptTitle!.text);
        Assert.Equal("NotoSansCJKsc-Subset", gdpr._title.font!.Faces[0].Name);
        host.TapOn(gdpr._acceptButton!);
        host.Step(15);

        host.TapOn(shell.Buttons["Language"]);
        host.Step(10);
        var dropdown = SceneObject.FindFirst<LanguageDropdown>()!.dropdown!;
        Assert.Equal("Japanese", dropdown.captionText!.text);
        // The dropdown index is the language's column, 8 for Traditional Chinese. The preference
        // stores the code "zh-Hant" and not that number.
        dropdown.value = 8;
        Assert.Equal("Chinese (Traditional)", dropdown.captionText.text);
        Assert.Equal("zh-Hant", Prefs.GetString(Lexary.Localization.preferenceKey));
        // The button lies on the page behind the popup and has changed while the popup is still
        // open.
        Assert.Equal("對話框", Shown(shell.Buttons["Modal"]));
    }
}

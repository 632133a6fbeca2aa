/*
 * Plays a scene of localized labels, a world-space sign and a language dropdown, and checks how
 * they react when the selected language changes. Build creates the components and keeps them in
 * the static labels field; Play loads that scene through a LocalizationHost and steps two frames.
 * Tests then change the language through host.Core or the dropdown and read the labels back. The
 * labels field is replaced when the scene is built, so read it only after loading. The last three
 * tests do without these labels and check a string record, a title image and a glyph search.
 */
using System.Numerics;
using Engine;
using Lexary;
using Xunit;
using L = Lexary.Localization;

namespace Framework.Tests.Localization;

public class ComponentTests
{
    sealed class Labels
    {
        public LocalizedText Left = null!, Right = null!, Kept = null!, Missing = null!;
        public LocalizedRichTextUI Centre = null!, RichLeft = null!;
        public LocalizeZephRichTextUI Styled = null!;
        public LocalizedMeshText Mesh = null!;
        public LanguageDropdown Languages = null!;
        public Dropdown Dropdown = null!;
    }

    /// <summary>
    /// Static because Build runs as a scene callback and has no other way to hand its components to
    /// the test. It keeps the previous test's components until the next scene load.
    /// </summary>
    static Labels labels = new();

    /// <summary>
    /// T is the localizing component and TText the kind of text it writes to. The component is
    /// added first and gets its text and key afterwards, so neither is set while AddComponent runs.
    /// The cast with "as" gives null, not an exception, if the label is not a TText, and the
    /// component would then be left without a text.
    /// </summary>
    static T Label<T, TText>(Transform canvas, string name, string key, TextAnchor alignment) where T : LocalizedTextComponent<TText>, new() where TText : class
    {
        var text = Ui.Label(canvas, name, "", 40, Vector2.Zero, new Vector2(600, 80), alignment);
        var c = text.gameObject.AddComponent<T>();
        c.text = text as TText;
        c.key = key;
        return c;
    }

    static void Build(Scene scene)
    {
        Ui.EventSystem();
        var canvas = Ui.Canvas().transform;
        labels = new Labels
        {
            Left = Label<LocalizedText, Text>(canvas, "Left", "LEFT_LABEL", TextAnchor.MiddleLeft),
            Right = Label<LocalizedText, Text>(canvas, "Right", "RIGHT_LABEL", TextAnchor.UpperRight),
            Kept = Label<LocalizedText, Text>(canvas, "Kept", "LEFT_LABEL", TextAnchor.LowerLeft),
            Centre = Label<LocalizedRichTextUI, RichTextLabel>(canvas, "Centre", "CENTER_LABEL", TextAnchor.MiddleCenter),
            RichLeft = Label<LocalizedRichTextUI, RichTextLabel>(canvas, "RichLeft", "WELCOME", TextAnchor.UpperLeft),
            Styled = Label<LocalizeZephRichTextUI, RichTextLabel>(canvas, "Styled", "SCORE", TextAnchor.MiddleCenter),
        };
        // Kept has the same key as Left, so the flag is what makes it hold LowerLeft while other
        // labels are mirrored.
        labels.Kept.maintainTextAlignment = true;
        // The id picks a style within the current language's pack: 1 gives "Latin Outline" in
        // English and "Hebrew Outline" after the switch, without being set again.
        labels.Styled.MaterialId = 1;
        // This object has no text component on purpose. Its key is a real one, so the missing text
        // is the only thing to warn about.
        labels.Missing = new SceneObject("NoText").AddComponent<LocalizedText>();
        labels.Missing.key = "YES";
        var mesh = new SceneObject("Sign");
        var world = mesh.AddComponent<WorldText>();
        world.anchor = TextAnchor.MiddleLeft;
        labels.Mesh = mesh.AddComponent<LocalizedMeshText>();
        labels.Mesh.text = world;
        labels.Mesh.key = "GAME_TITLE";
        var dd = Ui.Element(canvas, "Languages", Vector2.Zero, new Vector2(400, 80), null, typeof(Image), typeof(Dropdown));
        labels.Dropdown = dd.GetComponent<Dropdown>()!;
        labels.Languages = dd.AddComponent<LanguageDropdown>();
        labels.Languages.dropdown = labels.Dropdown;
    }

    static LocalizationHost Play()
    {
        var host = new LocalizationHost(scenes: [new SceneDefinition("Labels", Build)]);
        host.Host.LoadScene("Labels");
        host.Host.Step(2);
        return host;
    }

    static RichTextLabel Rich(LocalizedTextComponent<RichTextLabel> c) => c.text!;

    [Fact]
    public void Switching_to_a_right_to_left_language_changes_texts_fonts_and_mirrors_left_and_right()
    {
        using var host = Play();
        var core = host.Core;
        Assert.Equal("Eggs laid", labels.Left.text!.text);
        Assert.Equal(TextAnchor.MiddleLeft, labels.Left.text.alignment);
        // A right alignment in a left-to-right language becomes the left one at once.
        Assert.Equal(TextAnchor.UpperLeft, labels.Right.text!.alignment);
        Assert.Equal("Welcome to Chicken Flock!", Rich(labels.RichLeft).text);
        Assert.Equal("Chicken Flock", labels.Mesh.text!.text);
        Assert.Equal("Latin Outline", Rich(labels.Styled).fontMaterial);

        core.SelectLanguage("he");
        Assert.Equal("ביצים שהוטלו", labels.Left.text.text);
        // Only the side follows the reading direction; the row stays. Right shows this in full:
        // built as UpperRight, it becomes UpperLeft in English and UpperRight again in Hebrew.
        // Centred labels have no side to swap.
        Assert.Equal(TextAnchor.MiddleRight, labels.Left.text.alignment);
        Assert.Equal(TextAnchor.UpperRight, labels.Right.text.alignment);
        Assert.Equal(TextAlignmentOptions.TopRight, Rich(labels.RichLeft).textAlignment);
        Assert.Equal(TextAnchor.MiddleCenter, Rich(labels.Centre).alignment);
        Assert.Equal(TextAnchor.LowerLeft, labels.Kept.text!.alignment);
        Assert.Equal(TextAnchor.MiddleRight, labels.Mesh.text.anchor);
        Assert.Equal("ברוכים הבאים ללהקת תרנגולות!", Rich(labels.RichLeft).text);
        Assert.Equal("NotoSansHebrew-Regular", Rich(labels.Styled).font!.Faces[0].Name);
        Assert.Equal("Hebrew Outline", Rich(labels.Styled).fontMaterial);

        // Going back to a left-to-right language must undo the mirroring, so a label cannot simply
        // flip once and stay there.
        core.SelectLanguage("ja");
        Assert.Equal(TextAnchor.MiddleLeft, labels.Left.text.alignment);
        Assert.Equal(TextAnchor.MiddleLeft, labels.Mesh.text.anchor);
        Assert.Equal("チキン大行進", labels.Mesh.text.text);
        Assert.Equal("NotoSansCJKsc-Subset", Rich(labels.Styled).font!.Faces[0].Name);
        Assert.Equal(TextAnchor.LowerLeft, labels.Kept.text.alignment);
    }

    [Fact]
    public void Arguments_localize_at_once_and_clearing_them_waits_for_the_next_change()
    {
        using var host = Play();
        labels.Styled.AddParameter(5);
        Assert.Equal("Score: 5", Rich(labels.Styled).text);
        // Clearing empties the arguments but does not redraw, so the old "Score: 5" stays. The
        // next language change finds no arguments and does a plain lookup, which is why {0} then
        // shows as it stands.
        labels.Styled.ClearParameters();
        Assert.Equal("Score: 5", Rich(labels.Styled).text);
        host.Core.SelectLanguage("de");
        Assert.Equal("Punkte: {0}", Rich(labels.Styled).text);

        labels.Left.Key = "";
        Assert.Equal("[]", labels.Left.text!.text);
        labels.Left.Key = "YES";
        Assert.Equal("Ja", labels.Left.text.text);
    }

    [Fact]
    public void A_disabled_label_keeps_its_text_until_it_is_enabled_again()
    {
        using var host = Play();
        labels.Left.enabled = false;
        host.Core.SelectLanguage("ru");
        Assert.Equal("Eggs laid", labels.Left.text!.text);
        // Enabling localizes with the language selected at that moment, so the change missed while
        // disabled is caught up here.
        labels.Left.enabled = true;
        Assert.Equal("Снесено яиц", labels.Left.text.text);
    }

    [Fact]
    public void A_label_without_its_text_warns_on_every_localization()
    {
        using var host = Play();
        // The count is taken as a baseline because start-up may localize the label more than once;
        // the language change must then add exactly one.
        var before = host.Warnings.Count(w => w == "Missing Text Component on NoText");
        Assert.True(before >= 1);
        host.Core.SelectLanguage("fr");
        Assert.Equal(before + 1, host.Warnings.Count(w => w == "Missing Text Component on NoText"));
    }

    [Fact]
    public void The_dropdown_lists_the_languages_shows_the_selected_one_and_selects_the_chosen_one()
    {
        using var host = Play();
        Assert.Equal(13, labels.Dropdown.options.Count);
        Assert.Equal("English", labels.Dropdown.options[0].text);
        Assert.Equal("Hebrew", labels.Dropdown.options[11].text);

        host.Core.SelectLanguage("ko");
        Assert.Equal(9, labels.Dropdown.value);

        // Setting the value acts like a user's choice: option 12 selects column 12, stores its
        // code and mirrors the labels, with no call to SelectLanguage by the test.
        labels.Dropdown.value = 12;
        Assert.Equal(12, host.Core.SelectedLanguage);
        Assert.Equal("ar", Prefs.GetString(L.preferenceKey));
        Assert.Equal(TextAnchor.MiddleRight, labels.Left.text!.alignment);
    }

    [Fact]
    public void A_dropdown_over_a_supported_list_maps_options_to_columns()
    {
        using var host = new LocalizationHost(scenes: [new SceneDefinition("Labels", Build)]);
        // Play is not used here because the list must be in place before the dropdown fills its
        // options on scene load. Columns 2 and 5 become options 0 and 1, so selected column 5
        // shows as value 1, and choosing value 0 selects column 2. The fallback is moved too,
        // since column 0 is no longer in the list.
        host.Core.supportedLanguages = [2, 5];
        host.Core.FallbackLanguage = 2;
        host.Core.SelectLanguage(5);
        host.Host.LoadScene("Labels");
        host.Host.Step(2);
        Assert.Equal(new[] { "French", "Russian" }, labels.Dropdown.options.Select(o => o.text));
        Assert.Equal(1, labels.Dropdown.value);
        labels.Dropdown.value = 0;
        Assert.Equal(2, host.Core.SelectedLanguage);
    }

    [Fact]
    public void A_localized_string_record_reads_in_the_selected_language()
    {
        using var host = new LocalizationHost();
        host.Core.SelectLanguage("pt");
        var s = new LocalizedString { Key = "SCORE" };
        s.AddParameter(42);
        Assert.Equal("Pontos: 42", s.Text);
        string asText = s;
        Assert.Equal("Pontos: 42", asText);
        Assert.Equal("Pontos: 42", s.ToString());
    }

    [Fact]
    public void A_title_image_shows_its_first_sprite_after_a_second_or_hides()
    {
        var host = new LocalizationHost(scenes: [new SceneDefinition("Title", _ =>
        {
            var canvas = Ui.Canvas().transform;
            var with = Ui.Image(canvas, "With", Color.white, Vector2.Zero, new Vector2(10, 10));
            var t = with.gameObject.AddComponent<LocalizedTittle>();
            t.picture = with;
            t.Tittles = [Sprite.Create(new Texture(2, 2), new Rect(0, 0, 2, 2), new Vector2(0.5f, 0.5f))];
            var without = Ui.Image(canvas, "Without", Color.white, Vector2.Zero, new Vector2(10, 10));
            without.gameObject.AddComponent<LocalizedTittle>().picture = without;
        })]);
        using (host)
        {
            host.Host.LoadScene("Title");
            // Ten frames must stay short of the one-second delay, so neither image has changed
            // yet. The further 1.1 seconds pass it: the image with a sprite shows it, and the one
            // without is disabled.
            host.Host.Step(10);
            var with = SceneObject.Find("With")!.GetComponent<Image>()!;
            var without = SceneObject.Find("Without")!.GetComponent<Image>()!;
            Assert.Null(with.sprite);
            Assert.True(without.enabled);
            host.Host.StepSeconds(1.1f);
            Assert.NotNull(with.sprite);
            Assert.False(without.enabled);
        }
    }

    [Fact]
    public void The_font_check_lists_characters_the_language_font_lacks()
    {
        using var host = new LocalizationHost();
        var hebrew = Resources.Load<RichFontAsset>("Fonts/Hebrew/NotoSansHebrew SDF")!;
        // A missing character is reported once, in the order first met: 日 occurs twice in the text
        // but once in the result, and the Hebrew letters are left out because the font has them.
        Assert.Equal(new[] { '日', '本' }, CheckTextFont.FindMissingChars("שלום日本日", hebrew));
        var cjk = Resources.Load<RichFontAsset>("Fonts/CJK/NotoSansCJK SDF")!;
        Assert.Empty(CheckTextFont.FindMissingChars("日本語한국어简体", cjk));
    }
}

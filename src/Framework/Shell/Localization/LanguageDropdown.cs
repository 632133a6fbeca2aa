using System.Collections;
using Engine;

namespace Lexary;

/// <summary>A dropdown of the supported languages (their English names); choosing one selects it.</summary>
public sealed class LanguageDropdown : Component, ILocalize
{
    public Dropdown? dropdown;

    protected override void OnFirstFrame()
    {
        CreateDropdown();
        dropdown?.onValueChanged.AddListener(OnChoice);
        Localization.Instance?.AddOnLocalizeEvent(this);
    }

    protected override void OnDestroyed() => Localization.Started?.RemoveOnLocalizeEvent(this);

    public void CreateDropdown()
    {
        if (dropdown is null || Localization.Instance is not { } core) return;
        dropdown.ClearOptions();
        dropdown.AddOptions(core.EnglishLanguageNames);
        // Through -1 first, so the shown choice is refreshed even when the index is unchanged.
        dropdown.SetValueWithoutNotify(-1);
        dropdown.SetValueWithoutNotify(core.SelectedLanguageIndex);
        dropdown.RefreshShownValue();
    }

    public void OnLocalize()
    {
        if (dropdown is null || Localization.Started is not { } core) return;
        dropdown.onValueChanged.RemoveListener(OnChoice);
        dropdown.value = core.SelectedLanguageIndex;
        dropdown.onValueChanged.AddListener(OnChoice);
    }

    void OnChoice(int option)
    {
        if (Localization.Instance is not { } core) return;
        var supported = core.SupportedLanguages;
        core.SelectLanguage(supported.Count > 0 ? (option >= 0 && option < supported.Count ? supported[option] : core.FallbackLanguage) : option);
    }
}

/// <summary>Kept for scenes that carry it: the core itself stores the chosen language.</summary>
public sealed class SaveLanguagePreference : Component, ILocalize
{
    public string preferenceKey = Localization.preferenceKey;

    protected override void OnFirstFrame() { }

    public void OnLocalize() { }
}

/// <summary>An image that shows the game's title sprite a second after it appears; without a sprite the image is hidden.</summary>
public sealed class LocalizedTittle : Component
{
    public Image? picture;
    public Sprite[] Tittles = [];

    protected override void OnFirstFrame() => StartRoutine(ShowLater());

    IEnumerator ShowLater()
    {
        yield return new WaitSeconds(1f);
        DrawTittle();
    }

    public void DrawTittle()
    {
        if (picture is null) return;
        if (Tittles.Length > 0 && Tittles[0].IsAlive()) picture.sprite = Tittles[0];
        else picture.enabled = false;
    }
}

/// <summary>Development aid: lists the characters that the language fonts lack.</summary>
public sealed class CheckTextFont : Component
{
    public RichFontAsset? fontCN, fontJP, fontKO, fontORG, fontRU, fontTH, fontVT;
    public Font? tempFont;
    public List<char> missingCharsCN = new(), missingCharsJP = new(), missingCharsKO = new(), missingCharsORG = new(),
        missingCharsRU = new(), missingCharsTH = new(), missingCharsVT = new();

    protected override void OnFirstFrame()
    {
        var lists = new[] { missingCharsCN, missingCharsJP, missingCharsKO, missingCharsORG, missingCharsRU, missingCharsTH, missingCharsVT };
        var titles = new[] { "China: ", "Japan: ", "Korean: ", "Original: ", "Russian: ", "Thai: ", "Vietnamese: " };
        foreach (var l in lists) l.Clear();
        for (int i = 0; i < lists.Length; i++) Log.Info(titles[i] + string.Concat(lists[i]));
    }

    /// <summary>The characters of the text, each once in order of first appearance, that the font's own faces lack.</summary>
    public static List<char> FindMissingChars(string chars, RichFontAsset font)
    {
        var missing = new List<char>();
        foreach (var c in chars)
            if (!missing.Contains(c) && !font.HasCharacter(c)) missing.Add(c);
        return missing;
    }
}

/// <summary>A localized text kept in data: a key and arguments, read as the selected language's text.</summary>
[Serializable]
public class LocalizedString
{
    public string key = "";
    public List<object> parameters = new();

    public string Key { get => key; set => key = value; }
    public List<object> Parameters => parameters;
    public string Text => parameters.Count == 0 ? Localization.Get(key) : Localization.GetFormat(key, parameters);

    public void ClearParameters() => parameters.Clear();
    public void AddParameter(object value) => parameters.Add(value);
    public void AddParameter(int value) => parameters.Add(value);
    public void AddParameter(float value) => parameters.Add(value);
    public void AddParameter(string value) => parameters.Add(value);

    public static implicit operator string(LocalizedString s) => s.Text;
    public override string ToString() => Text;
}

/// <summary>Marks a text field as a localization key (for a key picker); no effect at run time.</summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property)]
public sealed class LocalizedStringAttribute : Attribute { }

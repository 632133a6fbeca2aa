using Engine;

namespace Lexary;

/// <summary>
/// A text on screen that shows a sheet key in the selected language. While enabled it is registered with the core
/// and sets its text on every language change; in a right-to-left language a left alignment becomes the right one
/// of the same row (and back in a left-to-right language), unless <see cref="maintainTextAlignment"/> is set.
/// </summary>
public abstract class LocalizedTextComponent<T> : Component, ILocalize where T : class
{
    public T? text;
    public bool maintainTextAlignment;
    public string key = "";
    public List<object> parameters = new();

    public bool MaintainTextAlignment { get => maintainTextAlignment; set => maintainTextAlignment = value; }

    public string Key
    {
        get => key;
        set
        {
            key = value ?? "";
            OnLocalize();
        }
    }

    public List<object> Parameters => parameters;

    protected override void OnEnabled() => Localization.Instance?.AddOnLocalizeEvent(this);
    protected override void OnDisabled() => Localization.Started?.RemoveOnLocalizeEvent(this);
    protected override void OnDestroyed() => Localization.Started?.RemoveOnLocalizeEvent(this);

    public virtual void OnLocalize()
    {
        var value = parameters.Count == 0 ? Localization.Get(key) : Localization.GetFormat(key, parameters);
        // The alignment is this component's to mirror; the label's own right-to-left mirroring would undo it.
        if (text is Engine.Text label) label.mirrorRtlAlignment = false;
        SetText(text, value);
        var direction = Localization.Started?.SelectedLanguageDirection ?? LanguageDirection.LeftToRight;
        if (text is not null && !maintainTextAlignment) UpdateAlignment(text, direction);
    }

    public abstract void SetText(T? text, string value);
    public abstract void UpdateAlignment(T text, LanguageDirection direction);

    /// <summary>Empties the arguments; the text stays as it is until the next localization.</summary>
    public void ClearParameters() => parameters.Clear();

    public void AddParameter(object value) { parameters.Add(value); OnLocalize(); }
    public void AddParameter(int value) => AddParameter((object)value);
    public void AddParameter(float value) => AddParameter((object)value);
    public void AddParameter(string value) => AddParameter((object)value);
}

/// <summary>The left/right pairs of the engine's nine text anchors and of the rich-text alignment codes.</summary>
public static class AlignmentMirror
{
    public static bool IsLeft(TextAnchor a) => a is TextAnchor.UpperLeft or TextAnchor.MiddleLeft or TextAnchor.LowerLeft;
    public static bool IsRight(TextAnchor a) => a is TextAnchor.UpperRight or TextAnchor.MiddleRight or TextAnchor.LowerRight;
    public static TextAnchor Mirror(TextAnchor a) => IsLeft(a) ? a + 2 : IsRight(a) ? a - 2 : a;

    public static bool IsLeft(TextAlignmentOptions a) => a is TextAlignmentOptions.TopLeft or TextAlignmentOptions.Left or TextAlignmentOptions.BottomLeft;
    public static bool IsRight(TextAlignmentOptions a) => a is TextAlignmentOptions.TopRight or TextAlignmentOptions.Right or TextAlignmentOptions.BottomRight;
    public static TextAlignmentOptions Mirror(TextAlignmentOptions a) => IsLeft(a) ? a + 3 : IsRight(a) ? a - 3 : a;

    public static bool IsOpposite(bool left, bool right, LanguageDirection direction) =>
        (left && direction == LanguageDirection.RightToLeft) || (right && direction == LanguageDirection.LeftToRight);
}

/// <summary>An engine UI label.</summary>
public class LocalizedText : LocalizedTextComponent<Text>
{
    public override void SetText(Text? text, string value)
    {
        if (text is null)
        {
            Log.Warning("Missing Text Component on " + gameObject.name);
            return;
        }
        text.text = value;
    }

    public override void UpdateAlignment(Text text, LanguageDirection direction)
    {
        if (IsOppositeDirection(text.alignment, direction)) text.alignment = AlignmentMirror.Mirror(text.alignment);
    }

    public static bool IsAlignmentLeft(TextAnchor alignment) => AlignmentMirror.IsLeft(alignment);
    public static bool IsAlignmentRight(TextAnchor alignment) => AlignmentMirror.IsRight(alignment);
    public static bool IsOppositeDirection(TextAnchor alignment, LanguageDirection direction) =>
        AlignmentMirror.IsOpposite(IsAlignmentLeft(alignment), IsAlignmentRight(alignment), direction);
}

/// <summary>The rich-text members: their alignment codes mirror the same way.</summary>
public abstract class LocalizedRichTextBase : LocalizedTextComponent<RichTextLabel>
{
    public override void SetText(RichTextLabel? text, string value)
    {
        if (text is not null) text.text = value;
    }

    public override void UpdateAlignment(RichTextLabel text, LanguageDirection direction)
    {
        var a = text.textAlignment;
        if (IsOppositeDirection(a, direction)) text.textAlignment = AlignmentMirror.Mirror(a);
    }

    public static bool IsAlignmentLeft(TextAlignmentOptions alignment) => AlignmentMirror.IsLeft(alignment);
    public static bool IsAlignmentRight(TextAlignmentOptions alignment) => AlignmentMirror.IsRight(alignment);
    public static bool IsOppositeDirection(TextAlignmentOptions alignment, LanguageDirection direction) =>
        AlignmentMirror.IsOpposite(IsAlignmentLeft(alignment), IsAlignmentRight(alignment), direction);
}

/// <summary>A rich-text label placed in the 3D scene (on a world-space canvas).</summary>
public class LocalizedRichText : LocalizedRichTextBase { }

/// <summary>A rich-text label on a UI canvas.</summary>
public class LocalizedRichTextUI : LocalizedRichTextBase { }

/// <summary>The maker's rich-text members: besides the text they take the language's rich-text font and a style variant of its pack.</summary>
public abstract class LocalizeZephRichTextBase : LocalizedRichTextBase
{
    public int MaterialId;

    public override void SetText(RichTextLabel? text, string value)
    {
        if (text is null) return;
        LocalizeZephTextFont.ApplyFont(text, MaterialId);
        text.text = value;
    }
}

/// <summary>A rich-text label in the 3D scene with the language's font and style.</summary>
public class LocalizeZephRichText : LocalizeZephRichTextBase { }

/// <summary>The same as <see cref="LocalizeZephRichText"/>, as its own component type.</summary>
public class LocalizeZephMeshText : LocalizeZephRichTextBase { }

/// <summary>A rich-text label on a UI canvas with the language's font and style.</summary>
public class LocalizeZephRichTextUI : LocalizeZephRichTextBase { }

/// <summary>Puts the language's rich-text font and style on a label when enabled, and leaves its text alone.</summary>
public sealed class LocalizeZephTextFont : Component
{
    public RichTextLabel? text;
    public int MaterialId;

    protected override void OnEnabled()
    {
        if (text is not null) ApplyFont(text, MaterialId);
    }

    /// <summary>
    /// The selected language's rich-text font and the pack's variant <paramref name="materialId"/>; a language
    /// without a rich font keeps the label's font, one without a pack draws the plain face.
    /// </summary>
    internal static void ApplyFont(RichTextLabel label, int materialId)
    {
        label.ForceMeshUpdate();
        var core = Localization.Instance;
        if (core?.CurrentRichFont?.Font is { } font) label.font = font;
        FontMaterialPack.Apply(label, core?.CurrentFontMaterial?.GetMaterial(materialId));
    }
}

/// <summary>The engine's 3D text in the world: its text follows the language, and left and right swap with the direction.</summary>
public sealed class LocalizedMeshText : Component, ILocalize
{
    public WorldText? text;
    public string key = "";

    public string Key => key;

    protected override void OnFirstFrame() => Localization.Instance?.AddOnLocalizeEvent(this);
    protected override void OnDestroyed() => Localization.Started?.RemoveOnLocalizeEvent(this);

    public void OnLocalize()
    {
        if (text is null) return;
        text.text = Localization.Get(key);
        var direction = Localization.Started?.GetLanguageDirection(Localization.Started.SelectedLanguage) ?? LanguageDirection.LeftToRight;
        if (IsOppositeDirection(text.anchor, direction)) text.anchor = AlignmentMirror.Mirror(text.anchor);
    }

    public static bool IsAlignmentLeft(TextAnchor alignment) => AlignmentMirror.IsLeft(alignment);
    public static bool IsAlignmentRight(TextAnchor alignment) => AlignmentMirror.IsRight(alignment);
    public static bool IsOppositeDirection(TextAnchor alignment, LanguageDirection direction) =>
        AlignmentMirror.IsOpposite(IsAlignmentLeft(alignment), IsAlignmentRight(alignment), direction);
}

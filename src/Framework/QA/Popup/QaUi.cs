using System.Numerics;
using Engine;
using Quorvik.CentrilizedManager;

namespace ZephFramework.Cheats;

/// <summary>
/// The building blocks of the QA screens, in the shell's looks: text fields with a caret, check boxes, switches,
/// small buttons and scroll lists. Panels that rows stretch over use nine-slice pictures, so any width keeps
/// round corners.
/// </summary>
internal static class QaUi
{
    public static readonly Color Field = new(1f, 1f, 1f);
    public static readonly Color FieldEdge = new(0.74f, 0.77f, 0.83f);
    public static readonly Color Focus = ShellLooks.Sky;

    public static RectTransform Rect(Transform parent, string name, Vector2 position, Vector2 size, Vector2? anchor = null)
        => (RectTransform)Ui.Element(parent, name, position, size, anchor).transform;

    public static Image Sliced(Transform parent, string name, Sprite sprite, Color color, Vector2 position, Vector2 size)
    {
        var img = Ui.Image(parent, name, color, position, size);
        img.sprite = sprite; img.type = ImageType.Sliced;
        return img;
    }

    public static Text Label(Transform parent, string name, string text, float size, Vector2 position, Vector2 box, Color color, bool bold = false, TextAnchor alignment = TextAnchor.MiddleLeft, bool rich = true)
    {
        var t = ShellLooks.Label(parent, name, text, size, position, box, color, bold, alignment);
        t.richText = rich;
        // Names, numbers and dates read left to right in every language; only the sheet's texts follow the language.
        if (!rich) t.mirrorRtlAlignment = false;
        return t;
    }

    /// <summary>A one-line text field; typed text is shown as typed (no markup).</summary>
    public static InputField Input(Transform parent, string name, Vector2 position, Vector2 size, ContentType type, string placeholder, float fontSize = 36f)
    {
        var o = Ui.Element(parent, name, position, size);
        var back = o.AddComponent<Image>();
        back.sprite = ShapeSprites.Card; back.type = ImageType.Sliced; back.color = FieldEdge;
        var face = Sliced(o.transform, "Face", ShapeSprites.Panel, Field, Vector2.Zero, size - new Vector2(6, 6));
        face.raycastTarget = false;
        var field = o.AddComponent<InputField>();
        field.contentType = type;
        field.targetGraphic = face;
        // The field writes its whole text to a label that is never drawn; the one drawn shows as much as fits.
        var source = Label(o.transform, "Text", "", fontSize, new Vector2(0, 0), size - new Vector2(36, 8), ShellLooks.Ink, rich: false);
        source.horizontalOverflow = HorizontalWrapMode.Overflow;
        source.enabled = false;
        field.textComponent = source;
        var text = Label(o.transform, "Shown", "", fontSize, new Vector2(0, 0), size - new Vector2(36, 8), ShellLooks.Ink, rich: false);
        text.horizontalOverflow = HorizontalWrapMode.Overflow;
        var hint = Label(o.transform, "Placeholder", placeholder, fontSize, Vector2.Zero, size - new Vector2(36, 8), ShellLooks.Muted, rich: false);
        hint.fontStyle = FontStyle.Italic;
        field.placeholder = hint;
        var caret = Ui.Image(o.transform, "Caret", ShellLooks.Ink, Vector2.Zero, new Vector2(4, fontSize * 1.1f));
        caret.raycastTarget = false;
        caret.enabled = false;
        var look = o.AddComponent<FieldLook>();
        look.edge = back; look.caret = caret; look.text = text; look.source = source;
        return field;
    }

    /// <summary>A square check box; the check shows while on.</summary>
    public static Toggle Check(Transform parent, string name, Vector2 position, float size, Color? on = null)
    {
        var o = Ui.Element(parent, name, position, new Vector2(size, size));
        var box = o.AddComponent<Image>();
        box.sprite = ShapeSprites.Card; box.type = ImageType.Sliced; box.color = FieldEdge;
        var fill = Sliced(o.transform, "Fill", ShapeSprites.Panel, on ?? ShellLooks.Leaf, Vector2.Zero, new Vector2(size - 8, size - 8));
        fill.raycastTarget = false;
        var mark = Ui.Image(fill.transform, "Mark", Color.white, Vector2.Zero, new Vector2(size * 0.8f, size * 0.8f));
        mark.sprite = ShapeSprites.Check; mark.raycastTarget = false;
        var t = o.AddComponent<Toggle>();
        t.graphic = fill;
        t.targetGraphic = box;
        o.AddComponent<CheckLook>().mark = mark;
        return t;
    }

    /// <summary>An on/off switch: a pill whose knob sits right and turns green while on.</summary>
    public static Toggle Switch(Transform parent, string name, Vector2 position, Vector2? size = null)
    {
        var s = size ?? new Vector2(150, 80);
        var o = Ui.Element(parent, name, position, s);
        var track = o.AddComponent<Image>();
        track.sprite = ShapeSprites.Pill; track.type = ImageType.Sliced; track.color = ShellLooks.Stone;
        var knob = Ui.Image(o.transform, "Knob", Color.white, Vector2.Zero, new Vector2(s.Y - 12, s.Y - 12));
        knob.sprite = ShapeSprites.Disc; knob.raycastTarget = false;
        var t = o.AddComponent<Toggle>();
        t.targetGraphic = track;
        var look = o.AddComponent<SwitchLook>();
        look.track = track; look.knob = knob.rectTransform; look.travel = (s.X - s.Y) / 2f;
        return t;
    }

    /// <summary>A flat rounded button with a label on its first child.</summary>
    public static Button Chip(Transform parent, string name, string label, Vector2 position, Vector2 size, Color color, float fontSize = 34f, Color? labelColor = null)
    {
        var o = Ui.Element(parent, name, position, size);
        var img = o.AddComponent<Image>();
        img.sprite = ShapeSprites.Button; img.type = ImageType.Sliced; img.color = color;
        var b = o.AddComponent<Button>();
        var t = Label(o.transform, "Label", label, fontSize, new Vector2(0, 3), size - new Vector2(16, 0), labelColor ?? Color.white, bold: true, TextAnchor.MiddleCenter);
        t.horizontalOverflow = HorizontalWrapMode.Overflow;
        return b;
    }

    /// <summary>A vertical scroll list: a clipped viewport that follows a drag, and its content (rows stack from the top).</summary>
    public static (ScrollRect list, RectTransform content) List(Transform parent, string name, Vector2 position, Vector2 size, float spacing)
    {
        var viewport = Ui.Element(parent, name, position, size);
        viewport.AddComponent<RectMask>();
        var hit = viewport.AddComponent<Image>();
        hit.color = Color.clear; // catches a drag between the rows
        var content = (RectTransform)Ui.Element(viewport.transform, "Content", Vector2.Zero, new Vector2(size.X, 0), new Vector2(0.5f, 1f)).transform;
        content.pivot = new Vector2(0.5f, 1f);
        content.anchoredPosition = Vector2.Zero;
        var layout = content.gameObject.AddComponent<VerticalLayoutGroup>();
        layout.spacing = spacing;
        layout.paddingTop = 6; layout.paddingBottom = 12;
        var scroll = viewport.AddComponent<ScrollRect>();
        scroll.content = content;
        scroll.viewport = (RectTransform)viewport.transform;
        return (scroll, content);
    }
}

/// <summary>
/// Shows a text field's text cut to the field's width (its end while it has the focus, so the caret shows where
/// typing goes; its start with "…" otherwise), the blinking caret, and a coloured edge while it has the focus.
/// Cutting the text keeps fields free of masks, which each cost the window a flush of its drawing.
/// </summary>
public class FieldLook : Component
{
    public Image? edge;
    public Image? caret;
    public Text? text;
    public Text? source;
    InputField? field;
    string? cutFrom;
    bool cutFocused;
    float width;

    protected override void OnLateFrame()
    {
        if (!field.IsAlive()) field = GetComponent<InputField>();
        if (field is null || edge is null || caret is null || text is null) return;
        bool focused = field.isFocused;
        var whole = source?.text ?? text.text;
        if (!ReferenceEquals(cutFrom, whole) || cutFocused != focused) Cut(whole, focused);
        edge.color = focused ? QaUi.Focus : QaUi.FieldEdge;
        caret.enabled = focused && (int)(Time.unscaledTime * 2f) % 2 == 0;
        if (!caret.enabled) return;
        var box = text.rectTransform;
        float x = box.anchoredPosition.X - box.rect.width / 2f + width + 4f;
        caret.rectTransform.anchoredPosition = new Vector2(MathF.Min(x, box.anchoredPosition.X + box.rect.width / 2f), 0);
    }

    // The longest end (or start) of the text that fits, found by halving: measured only when the text changes.
    void Cut(string whole, bool focused)
    {
        cutFrom = whole; cutFocused = focused;
        float room = text!.rectTransform.rect.width;
        text.text = whole;
        width = text.preferredWidth;
        if (width <= room || whole.Length == 0) return;
        const string More = "\u2026";
        int lo = 0, hi = whole.Length;
        while (lo < hi)
        {
            int mid = (lo + hi + 1) / 2;
            text.text = focused ? More + whole[^mid..] : whole[..mid] + More;
            if (text.preferredWidth <= room) lo = mid; else hi = mid - 1;
        }
        // Never half a character made of two code units.
        if (lo > 0 && (focused ? char.IsLowSurrogate(whole[^lo]) : char.IsHighSurrogate(whole[lo - 1]))) lo--;
        text.text = focused ? More + whole[^lo..] : whole[..lo] + More;
        width = text.preferredWidth;
    }
}

/// <summary>Shows a check box's mark only while it is on (the toggle itself shows its fill).</summary>
public class CheckLook : Component
{
    public Image? mark;
    Toggle? toggle;

    protected override void OnLateFrame()
    {
        if (!toggle.IsAlive()) toggle = GetComponent<Toggle>();
        if (toggle is null || mark is null) return;
        if (mark.enabled != toggle.isOn) mark.enabled = toggle.isOn;
    }
}

/// <summary>Moves a switch's knob to the side of its state and colours its track.</summary>
public class SwitchLook : Component
{
    public Image? track;
    public RectTransform? knob;
    public float travel;
    Toggle? toggle;

    protected override void OnLateFrame()
    {
        if (!toggle.IsAlive()) toggle = GetComponent<Toggle>();
        if (toggle is null || track is null || knob is null) return;
        track.color = toggle.isOn ? ShellLooks.Leaf : ShellLooks.Stone;
        var x = toggle.isOn ? travel : -travel;
        if (knob.anchoredPosition.X != x) knob.anchoredPosition = new Vector2(x, 0);
    }
}

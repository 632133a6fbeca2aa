namespace Engine;

public enum FontStyle { Normal, Bold, Italic, BoldAndItalic }
public enum HorizontalWrapMode { Wrap, Overflow }

/// <summary>
/// A UI label: text (rich-text tags on by default), font, size, colour, one of nine alignments, wrapping.
/// The layout is made headless and kept until something that affects it changes.
/// </summary>
public class Text : Graphic
{
    string textV = "";
    public virtual string text
    {
        get => textV;
        set { textV = value ?? ""; }
    }
    public Font? font;
    public float fontSize = 36f;
    public FontStyle fontStyle = FontStyle.Normal;
    public TextAnchor alignment = TextAnchor.UpperLeft;
    public bool richText = true;
    public HorizontalWrapMode horizontalOverflow = HorizontalWrapMode.Wrap;
    public float lineSpacing = 1f;
    /// <summary>Mirror left/right alignment for right-to-left paragraphs.</summary>
    public bool mirrorRtlAlignment = true;
    /// <summary>
    /// Shrink the text, from <see cref="fontSizeMax"/> (or <see cref="fontSize"/> when that is 0) down to at least
    /// <see cref="fontSizeMin"/>, until every word fits the box's width and the lines its height.
    /// </summary>
    public bool enableAutoSizing;
    public float fontSizeMin, fontSizeMax;

    public Text() { raycastTarget = false; }

    TextLayout? cached;
    // What the cached layout was made from, field by field: a tuple of these would be a large generic struct of
    // its own, with its own code and comparers, for the one question this asks every frame.
    string keyText = "";
    Font? keyFont;
    float keySize, keySpacing, keyWidth, keyHeight, keyMin, keyMax;
    FontStyle keyStyle;
    TextAnchor keyAlignment;
    bool keyRich, keyAuto;
    HorizontalWrapMode keyOverflow;
    Color keyColor;

    /// <summary>The current layout in this element's rectangle.</summary>
    public TextLayout GetLayout()
    {
        var r = transform is RectTransform rt ? rt.rect : new Rect(0, 0, 0, 0);
        if (cached is not null && string.Equals(textV, keyText) && Equals(font, keyFont) && fontSize.Equals(keySize)
            && fontStyle == keyStyle && alignment == keyAlignment && richText == keyRich && horizontalOverflow == keyOverflow
            && lineSpacing.Equals(keySpacing) && color.Equals(keyColor) && r.width.Equals(keyWidth) && r.height.Equals(keyHeight)
            && enableAutoSizing == keyAuto && fontSizeMin.Equals(keyMin) && fontSizeMax.Equals(keyMax))
            return cached;
        keyText = textV; keyFont = font; keySize = fontSize; keyStyle = fontStyle; keyAlignment = alignment; keyRich = richText;
        keyOverflow = horizontalOverflow; keySpacing = lineSpacing; keyColor = color; keyWidth = r.width; keyHeight = r.height;
        keyAuto = enableAutoSizing; keyMin = fontSizeMin; keyMax = fontSizeMax;
        return cached = Fitted(r);
    }

    TextLayout Fitted(Rect r)
    {
        bool wrap = horizontalOverflow == HorizontalWrapMode.Wrap;
        if (!enableAutoSizing || r.width <= 0) return TextLayoutEngine.Layout(textV, Settings(r.width, r.height, wrap, fontSize));
        float max = fontSizeMax > 0 ? fontSizeMax : fontSize, min = MathF.Min(max, fontSizeMin > 0 ? fontSizeMin : max * 0.5f);
        bool Fits(TextLayout l) => !l.WordCut && l.Width <= r.width + 0.5f && (r.height <= 0 || l.Height <= r.height + 0.5f);
        var best = TextLayoutEngine.Layout(textV, Settings(r.width, r.height, wrap, max));
        if (Fits(best)) return best;
        var smallest = TextLayoutEngine.Layout(textV, Settings(r.width, r.height, wrap, min));
        if (!Fits(smallest)) return smallest;
        // The largest size that fits, to a tenth of a pixel.
        float lo = min, hi = max;
        best = smallest;
        while (hi - lo > 0.1f)
        {
            float mid = (lo + hi) / 2f;
            var l = TextLayoutEngine.Layout(textV, Settings(r.width, r.height, wrap, mid));
            if (Fits(l)) { lo = mid; best = l; } else hi = mid;
        }
        return best;
    }

    TextSettings Settings(float width, float height, bool wrap, float size) => new()
    {
        font = font ?? Font.Default,
        size = size,
        color = color,
        bold = fontStyle is FontStyle.Bold or FontStyle.BoldAndItalic,
        richText = richText,
        alignment = alignment,
        wrap = wrap,
        width = width,
        height = height,
        lineSpacing = lineSpacing,
        mirrorForRtl = mirrorRtlAlignment,
    };

    /// <summary>Lays the text out once and keeps nothing (see <see cref="UiSystem.PrimeTextLayouts"/>); its own layout is made when first drawn.</summary>
    internal void Prime()
    {
        var r = transform is RectTransform rt ? rt.rect : new Rect(0, 0, 0, 0);
        Fitted(r);
    }

    /// <summary>Width the text needs on one line.</summary>
    public float preferredWidth => TextLayoutEngine.Layout(textV, Settings(0, 0, false, fontSize)).Width;
    /// <summary>Height the text needs at the current width.</summary>
    public float preferredHeight => GetLayout().Height;

    /// <summary>Rebuilds the layout now (after changing the font's style from outside).</summary>
    public void ForceMeshUpdate() => cached = null;
}

/// <summary>Alignment codes of rich-text labels: horizontal in the low bits, vertical in the high bits.</summary>
public enum TextAlignmentOptions
{
    TopLeft = 257, Top = 258, TopRight = 260, TopJustified = 264,
    Left = 513, Center = 514, Right = 516, Justified = 520,
    BottomLeft = 1025, Bottom = 1026, BottomRight = 1028, BottomJustified = 1032,
}

/// <summary>
/// A rich-text label: a <see cref="Text"/> with the rich-text alignment codes and a style variant of its font
/// (face, outline, shadow: <see cref="fontSharedMaterial"/>, see <see cref="TextStyle"/>) that the host draws.
/// On a world-space canvas it is a 3D label.
/// </summary>
public class RichTextLabel : Text
{
    /// <summary>The style variant's name (null: the font's plain face).</summary>
    public string? fontMaterial;

    /// <summary>The style variant's material: its outline and shadow are drawn with the glyphs (null: plain).</summary>
    public Material? fontSharedMaterial { get => material; set => material = value; }

    /// <summary>The outline and shadow the host draws for this label: its style material's, else its named variant's.</summary>
    public TextStyle style
    {
        get
        {
            if (material is { } m && m.shaderName == TextStyle.ShaderName) return TextStyle.From(m);
            return TextStyles.TryGet(fontMaterial, out var named) ? named : TextStyle.From(material);
        }
    }
    public bool enableWordWrapping { get => horizontalOverflow == HorizontalWrapMode.Wrap; set => horizontalOverflow = value ? HorizontalWrapMode.Wrap : HorizontalWrapMode.Overflow; }

    public TextAlignmentOptions textAlignment
    {
        get
        {
            int h = (int)alignment % 3, v = (int)alignment / 3;
            return (TextAlignmentOptions)((1 << h) | (256 << v));
        }
        set
        {
            int code = (int)value;
            int h = (code & 0xFF) switch { 1 => 0, 2 => 1, 4 => 2, _ => 0 };
            int v = (code >> 8) switch { 1 => 0, 2 => 1, 4 => 2, _ => 1 };
            alignment = (TextAnchor)(v * 3 + h);
        }
    }

    public void SetText(string value) => text = value;
}

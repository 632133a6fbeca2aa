using System.Numerics;

namespace Engine;

/// <summary>
/// A rich-text style variant as the host draws it: an outline around the glyphs and a drop shadow behind them.
/// Widths and offsets are in ems (fractions of the font size), so a style fits every size; the shadow's offset
/// is x right, y down. A label gets its style from its style material (<see cref="RichTextLabel.fontSharedMaterial"/>,
/// see <see cref="From"/>), else from the variant its <see cref="RichTextLabel.fontMaterial"/> names in
/// <see cref="TextStyles"/>.
/// </summary>
public readonly record struct TextStyle(float OutlineWidth, Color OutlineColor, Vector2 ShadowOffset, Color ShadowColor)
{
    /// <summary>The built-in shader of style materials; a material of it starts with no outline and no shadow.</summary>
    public const string ShaderName = "TextStyle";

    public bool HasOutline => OutlineWidth > 0 && OutlineColor.a > 0;
    public bool HasShadow => ShadowOffset != Vector2.Zero && ShadowColor.a > 0;

    /// <summary>
    /// The style a material gives, from its properties "_OutlineWidth" (0: none), "_OutlineColor", "_ShadowColor"
    /// (alpha 0: none) and "_ShadowOffset" (x, y); none for no material or one without these properties.
    /// </summary>
    public static TextStyle From(Material? m)
    {
        if (m is null) return default;
        float width = m.HasProperty("_OutlineWidth") ? MathF.Max(0f, m.GetFloat("_OutlineWidth")) : 0f;
        var outline = m.HasProperty("_OutlineColor") ? m.GetColor("_OutlineColor") : Color.black;
        var shadow = m.HasProperty("_ShadowColor") ? m.GetColor("_ShadowColor") : default;
        var offset = m.HasProperty("_ShadowOffset") ? m.GetVector("_ShadowOffset") : Vector4.Zero;
        return new TextStyle(float.IsFinite(width) ? width : 0f, outline, new Vector2(offset.X, offset.Y), shadow);
    }

    /// <summary>A style material (a font's outline or shadow variant, made in code or registered as a resource).</summary>
    public static Material Make(string name, float outlineWidth, Color outlineColor, Vector2 shadowOffset = default, Color shadowColor = default)
    {
        var m = new Material(ShaderName) { name = name };
        m.SetFloat("_OutlineWidth", outlineWidth);
        m.SetColor("_OutlineColor", outlineColor);
        m.SetVector("_ShadowOffset", new Vector4(shadowOffset, 0, 0));
        m.SetColor("_ShadowColor", shadowColor);
        return m;
    }
}

/// <summary>The style variants by name, as <see cref="RichTextLabel.fontMaterial"/> names them.</summary>
public static class TextStyles
{
    // Boxed once when registered: a table of the style struct itself would be hash-table code compiled for it
    // alone, for a handful of names looked up without allocating either way.
    static readonly Dictionary<string, object> styles = new(StringComparer.Ordinal);

    public static void Register(string name, TextStyle style) { lock (styles) styles[name] = style; }

    public static bool TryGet(string? name, out TextStyle style)
    {
        style = default;
        if (name is null) return false;
        lock (styles)
        {
            if (!styles.TryGetValue(name, out var boxed)) return false;
            style = (TextStyle)boxed;
            return true;
        }
    }
}

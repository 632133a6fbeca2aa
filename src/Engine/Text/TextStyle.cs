using System.Numerics;

namespace Engine;

/// <summary>
/// The look of a rich-text label beyond its glyph colours, from its material (a style variant of the font):
/// an outline around every glyph and a drop shadow under them, which the host draws. Widths and offsets are in
/// ems (fractions of the font size), so a style fits every size; the shadow's offset is x right, y up.
/// Material properties: "_OutlineWidth" (0: none), "_OutlineColor", "_ShadowColor" (alpha 0: none),
/// "_ShadowOffset" (x, y). A material of the built-in shader "TextStyle" starts with no outline and no shadow.
/// </summary>
public readonly record struct TextStyle(float OutlineWidth, Color OutlineColor, Vector2 ShadowOffset, Color ShadowColor)
{
    public const string ShaderName = "TextStyle";

    public bool HasOutline => OutlineWidth > 0f && OutlineColor.a > 0f;
    public bool HasShadow => ShadowColor.a > 0f && ShadowOffset != Vector2.Zero;

    /// <summary>The style a material gives; none for no material or one without these properties.</summary>
    public static TextStyle From(Material? m)
    {
        if (m is null) return default;
        float width = m.HasProperty("_OutlineWidth") ? MathF.Max(0f, m.GetFloat("_OutlineWidth")) : 0f;
        var outline = m.HasProperty("_OutlineColor") ? m.GetColor("_OutlineColor") : Color.black;
        var shadow = m.HasProperty("_ShadowColor") ? m.GetColor("_ShadowColor") : default;
        var offset = m.HasProperty("_ShadowOffset") ? m.GetVector("_ShadowOffset") : Vector4.Zero;
        return new TextStyle(float.IsFinite(width) ? width : 0f, outline, new Vector2(offset.X, offset.Y), shadow);
    }

    /// <summary>A material of this style (a font's outline or shadow variant, made in code).</summary>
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

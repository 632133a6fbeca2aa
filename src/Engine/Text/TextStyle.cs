using System.Numerics;

namespace Engine;

/// <summary>A rich-text style variant as the host draws it: an outline around the glyphs and a drop shadow behind them (sizes in ems).</summary>
public readonly record struct TextStyle(float OutlineWidth, Color OutlineColor, Vector2 ShadowOffset, Color ShadowColor)
{
    public bool HasOutline => OutlineWidth > 0 && OutlineColor.a > 0;
    public bool HasShadow => ShadowOffset != Vector2.Zero && ShadowColor.a > 0;
}

/// <summary>The style variants by name, as <see cref="RichTextLabel.fontMaterial"/> names them.</summary>
public static class TextStyles
{
    static readonly Dictionary<string, TextStyle> styles = new(StringComparer.Ordinal);

    public static void Register(string name, TextStyle style) { lock (styles) styles[name] = style; }

    public static bool TryGet(string? name, out TextStyle style)
    {
        style = default;
        if (name is null) return false;
        lock (styles) return styles.TryGetValue(name, out style);
    }
}

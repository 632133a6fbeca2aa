using System.Numerics;

namespace Engine;

/// <summary>A linear RGBA colour with float channels (0..1 in normal use).</summary>
public struct Color : IEquatable<Color>
{
    public float r, g, b, a;

    public Color(float r, float g, float b, float a = 1f) { this.r = r; this.g = g; this.b = b; this.a = a; }

    public static Color white => new(1, 1, 1, 1);
    public static Color black => new(0, 0, 0, 1);
    public static Color red => new(1, 0, 0, 1);
    public static Color green => new(0, 1, 0, 1);
    public static Color blue => new(0, 0, 1, 1);
    public static Color yellow => new(1, 0.92156863f, 0.015686275f, 1);
    public static Color cyan => new(0, 1, 1, 1);
    public static Color magenta => new(1, 0, 1, 1);
    public static Color gray => new(0.5f, 0.5f, 0.5f, 1);
    public static Color grey => gray;
    public static Color clear => new(0, 0, 0, 0);

    public static Color Lerp(Color x, Color y, float t)
    {
        t = Maths.Clamp01(t);
        return new(x.r + (y.r - x.r) * t, x.g + (y.g - x.g) * t, x.b + (y.b - x.b) * t, x.a + (y.a - x.a) * t);
    }

    public static Color LerpUnclamped(Color x, Color y, float t)
        => new(x.r + (y.r - x.r) * t, x.g + (y.g - x.g) * t, x.b + (y.b - x.b) * t, x.a + (y.a - x.a) * t);

    public Color WithAlpha(float alpha) => new(r, g, b, alpha);

    /// <summary>Perceived brightness, 0 to 1.</summary>
    public readonly float grayscale => 0.299f * r + 0.587f * g + 0.114f * b;

    public static Color operator *(Color x, Color y) => new(x.r * y.r, x.g * y.g, x.b * y.b, x.a * y.a);
    public static Color operator *(Color x, float s) => new(x.r * s, x.g * s, x.b * s, x.a * s);
    public static Color operator +(Color x, Color y) => new(x.r + y.r, x.g + y.g, x.b + y.b, x.a + y.a);
    public static Color operator -(Color x, Color y) => new(x.r - y.r, x.g - y.g, x.b - y.b, x.a - y.a);

    /// <summary>Colours compare equal when they are closer than 1e-5 (squared distance under 1e-10), as the engine's colours do.</summary>
    public static bool operator ==(Color x, Color y) => Vector4.DistanceSquared(x.ToVector4(), y.ToVector4()) < 1e-10f;
    public static bool operator !=(Color x, Color y) => !(x == y);
    public bool Equals(Color o) => r.Equals(o.r) && g.Equals(o.g) && b.Equals(o.b) && a.Equals(o.a);
    public override bool Equals(object? obj) => obj is Color c && Equals(c);
    public override int GetHashCode() => HashCode.Combine(r, g, b, a);

    public Vector4 ToVector4() => new(r, g, b, a);
    public static Color FromBytes(byte r, byte g, byte b, byte a = 255) => new(r / 255f, g / 255f, b / 255f, a / 255f);
    public (byte r, byte g, byte b, byte a) ToBytes()
        => ((byte)MathF.Round(Maths.Clamp01(r) * 255f), (byte)MathF.Round(Maths.Clamp01(g) * 255f), (byte)MathF.Round(Maths.Clamp01(b) * 255f), (byte)MathF.Round(Maths.Clamp01(a) * 255f));

    /// <summary>
    /// Parses an HTML colour: "#RGB", "#RGBA", "#RRGGBB" or "#RRGGBBAA" (for the last two the "#" may be left out),
    /// or one of the names red, cyan, blue, darkblue, lightblue, purple, yellow, lime, fuchsia, white, silver,
    /// grey/gray, black, orange, brown, maroon, green, olive, navy, teal, aqua, magenta (any case). Leading and
    /// trailing blanks are ignored. False, with opaque black, for anything else.
    /// </summary>
    public static bool TryParseHtml(string? text, out Color color)
    {
        color = black;
        var t = text?.Trim();
        if (string.IsNullOrEmpty(t)) return false;
        if (HtmlNames.TryGetValue(t, out var named)) { color = FromRgba(named); return true; }
        bool hash = t[0] == '#';
        var s = hash ? t[1..] : t;
        if (s.Length is not (3 or 4 or 6 or 8) || !hash && s.Length < 6) return false;
        foreach (var ch in s) if (!char.IsAsciiHexDigit(ch)) return false;
        var v = uint.Parse(s, System.Globalization.NumberStyles.AllowHexSpecifier, System.Globalization.CultureInfo.InvariantCulture);
        v = s.Length switch
        {
            3 => Spread((v << 4) | 0xF, 4),
            4 => Spread(v, 4),
            6 => (v << 8) | 0xFF,
            _ => v,
        };
        color = FromRgba(v);
        return true;

        // Each of the n hex digits doubled: "f80" → "ff8800".
        static uint Spread(uint x, int n)
        {
            uint r = 0;
            for (int i = n - 1; i >= 0; i--) { var d = (x >> (i * 4)) & 0xF; r = (r << 8) | (d << 4) | d; }
            return r;
        }
    }

    static Color FromRgba(uint v) => FromBytes((byte)(v >> 24), (byte)(v >> 16), (byte)(v >> 8), (byte)v);

    static readonly Dictionary<string, uint> HtmlNames = new(StringComparer.OrdinalIgnoreCase)
    {
        ["red"] = 0xFF0000FF, ["cyan"] = 0x00FFFFFF, ["blue"] = 0x0000FFFF, ["darkblue"] = 0x0000A0FF, ["lightblue"] = 0xADD8E6FF,
        ["purple"] = 0x800080FF, ["yellow"] = 0xFFFF00FF, ["lime"] = 0x00FF00FF, ["fuchsia"] = 0xFF00FFFF, ["white"] = 0xFFFFFFFF,
        ["silver"] = 0xC0C0C0FF, ["grey"] = 0x808080FF, ["gray"] = 0x808080FF, ["black"] = 0x000000FF, ["orange"] = 0xFFA500FF,
        ["brown"] = 0xA52A2AFF, ["maroon"] = 0x800000FF, ["green"] = 0x008000FF, ["olive"] = 0x808000FF, ["navy"] = 0x000080FF,
        ["teal"] = 0x008080FF, ["aqua"] = 0x00FFFFFF, ["magenta"] = 0xFF00FFFF,
    };

    public override string ToString() => FormattableString.Invariant($"RGBA({r:F3}, {g:F3}, {b:F3}, {a:F3})");
}

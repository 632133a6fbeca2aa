using System.Numerics;
using Engine;
using Lexary;
using Quorvik.CentrilizedManager;

namespace Quorvik.Monetization;

/// <summary>Pictures and building blocks of the ad overlays and the ads page: a cut gem, pills, close buttons and localized labels.</summary>
public static class AdLooks
{
    public static readonly Color Gem = new(0.30f, 0.70f, 0.98f);
    public static readonly Color Night = new(0.07f, 0.08f, 0.12f);
    static readonly Dictionary<int, Sprite> Gems = new();
    static readonly object Gate = new();

    /// <summary>A cut gem seen from the side: a flat top, a crown and a pointed base, lit from the upper left.</summary>
    public static Sprite GemSprite(int size = 128)
    {
        lock (Gate)
        {
            if (Gems.TryGetValue(size, out var cached)) return cached;
            var px = new byte[size * size * 4];
            const int ss = 3;
            for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float r = 0, g = 0, b = 0, a = 0;
                for (int sy = 0; sy < ss; sy++)
                for (int sx = 0; sx < ss; sx++)
                {
                    float u = ((x + (sx + 0.5f) / ss) / size) * 2f - 1f;       // -1 left .. 1 right
                    float v = (y + (sy + 0.5f) / ss) / size;                    // 0 top .. 1 bottom (row 0 is the top)
                    if (!Inside(u, v, out var shade)) continue;
                    var c = ShellLooks.Mix(ShellLooks.Lighter(Gem, 0.55f), ShellLooks.Darker(Gem, 0.35f), shade);
                    r += c.r; g += c.g; b += c.b; a += 1f;
                }
                if (a <= 0f) continue;
                int i = (y * size + x) * 4;
                px[i] = (byte)(255 * r / a); px[i + 1] = (byte)(255 * g / a); px[i + 2] = (byte)(255 * b / a);
                px[i + 3] = (byte)(255 * a / (ss * ss));
            }
            var tex = new Texture(size, size, px) { name = "Gem " + size };
            var sprite = Sprite.Create(tex, new Rect(0, 0, size, size), new Vector2(0.5f, 0.5f));
            Gems[size] = sprite;
            return sprite;
        }
    }

    // The gem's outline and facets: 0 is the lit face, 1 the one in shade.
    static bool Inside(float u, float v, out float shade)
    {
        shade = 0f;
        const float top = 0.12f, girdle = 0.40f, tip = 0.94f;
        if (v < top || v > tip) return false;
        float half = v < girdle ? 0.55f + (v - top) / (girdle - top) * 0.40f : 0.95f * (tip - v) / (tip - girdle);
        if (MathF.Abs(u) > half) return false;
        if (v < girdle)
        {
            // Crown: a bright table in the middle, side facets darker to the right.
            shade = MathF.Abs(u) < 0.30f ? 0.05f : u < 0 ? 0.25f : 0.55f;
            if (v < top + 0.05f) shade = 0f;
        }
        else
        {
            var across = u / MathF.Max(half, 0.001f);
            shade = across < -0.35f ? 0.35f : across < 0.35f ? 0.60f : 0.90f;
        }
        return true;
    }

    static readonly Dictionary<string, Sprite> Marks = new();

    /// <summary>A white mark of the offer rows: "play", "star" or "crown" (a polygon, smoothed at its edges).</summary>
    public static Sprite Mark(string kind, int size = 96)
    {
        lock (Gate)
        {
            if (Marks.TryGetValue(kind + size, out var cached)) return cached;
            var polygon = kind switch
            {
                "play" => new Vector2[] { new(0.34f, 0.20f), new(0.34f, 0.80f), new(0.82f, 0.50f) },
                "crown" => [new(0.14f, 0.78f), new(0.10f, 0.30f), new(0.33f, 0.52f), new(0.50f, 0.22f), new(0.67f, 0.52f), new(0.90f, 0.30f), new(0.86f, 0.78f)],
                _ => Star(),
            };
            var px = new byte[size * size * 4];
            const int ss = 3;
            for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                int hits = 0;
                for (int sy = 0; sy < ss; sy++)
                for (int sx = 0; sx < ss; sx++)
                    if (InsidePolygon(polygon, (x + (sx + 0.5f) / ss) / size, (y + (sy + 0.5f) / ss) / size)) hits++;
                if (hits == 0) continue;
                int i = (y * size + x) * 4;
                px[i] = px[i + 1] = px[i + 2] = 255;
                px[i + 3] = (byte)(255 * hits / (ss * ss));
            }
            var tex = new Texture(size, size, px) { name = "Mark " + kind };
            var sprite = Sprite.Create(tex, new Rect(0, 0, size, size), new Vector2(0.5f, 0.5f));
            Marks[kind + size] = sprite;
            return sprite;
        }
    }

    static Vector2[] Star()
    {
        var points = new Vector2[10];
        for (int i = 0; i < 10; i++)
        {
            var angle = -MathF.PI / 2f + i * MathF.PI / 5f;
            var r = i % 2 == 0 ? 0.42f : 0.18f;
            points[i] = new Vector2(0.5f + r * MathF.Cos(angle), 0.53f + r * MathF.Sin(angle));
        }
        return points;
    }

    // Even-odd test; u runs right, v runs down, both 0..1.
    static bool InsidePolygon(Vector2[] p, float u, float v)
    {
        bool inside = false;
        for (int i = 0, j = p.Length - 1; i < p.Length; j = i++)
            if ((p[i].Y > v) != (p[j].Y > v) && u < (p[j].X - p[i].X) * (v - p[i].Y) / (p[j].Y - p[i].Y) + p[i].X) inside = !inside;
        return inside;
    }

    /// <summary>A rounded, see-through dark pill, as ads put over their video.</summary>
    public static Image Pill(Transform parent, string name, Vector2 position, Vector2 size, float alpha = 0.55f)
    {
        var img = Ui.Image(parent, name, Color.white, position, size);
        img.sprite = ShellLooks.Rounded(size, size.Y / 2f, new Color(0, 0, 0, alpha), new Color(0, 0, 0, alpha + 0.05f));
        img.raycastTarget = false;
        return img;
    }

    public static Image Picture(Transform parent, string name, Sprite sprite, Vector2 position, Vector2 size)
    {
        var img = Ui.Image(parent, name, Color.white, position, size);
        img.sprite = sprite;
        img.raycastTarget = false;
        return img;
    }

    /// <summary>A label that shows a sheet key in the selected language and its font.</summary>
    public static LocalizeZephRichTextUI Text(Transform parent, string name, string key, float size, Vector2 position, Vector2 box, Color color, bool bold = false, TextAnchor alignment = TextAnchor.MiddleCenter)
    {
        var label = (RichTextLabel)ShellLooks.Label(parent, name, "", size, position, box, color, bold, alignment);
        return LanguageShowcase.Localize(label, key);
    }

    /// <summary>A shell button whose label is a sheet key.</summary>
    public static Button Button(Transform parent, string name, string key, Vector2 position, Vector2 size, Color color, float fontSize, Color? labelColor = null)
    {
        var b = ShellLooks.Button(parent, name, "", position, size, color, fontSize, labelColor);
        LanguageShowcase.Localize(LanguageShowcase.ButtonLabel(b), key);
        return b;
    }

    /// <summary>A round close button with a cross, as ads have in a corner.</summary>
    public static Button CloseButton(Transform parent, string name, Vector2 position, float diameter = 96f, bool dark = true)
    {
        var o = Ui.Element(parent, name, position, new Vector2(diameter, diameter));
        var face = o.AddComponent<Image>();
        face.sprite = dark
            ? ShellLooks.Circle(diameter, new Color(0, 0, 0, 0.55f), new Color(0, 0, 0, 0.62f), new Color(1, 1, 1, 0.85f), 4f)
            : ShellLooks.Circle(diameter, Color.white, new Color(0.93f, 0.94f, 0.96f), ShellLooks.Darker(ShellLooks.Stone, 0.1f), 3f);
        var cross = ShellLooks.Label(o.transform, "Cross", "\u00D7", diameter * 0.62f, new Vector2(0, 3), new Vector2(diameter, diameter), dark ? Color.white : ShellLooks.Ink, bold: true);
        cross.raycastTarget = false;
        var b = o.AddComponent<Button>();
        b.targetGraphic = face;
        return b;
    }

    /// <summary>Sets the arguments of a localized label and shows it again, only when they changed.</summary>
    public static void Args(LocalizeZephRichTextUI text, params object[] args)
    {
        if (text.parameters.Count == args.Length && text.parameters.Zip(args).All(p => Equals(p.First, p.Second))) return;
        text.parameters.Clear();
        text.parameters.AddRange(args);
        text.OnLocalize();
    }
}

using System.Numerics;

namespace Engine;

/// <summary>
/// UI art drawn in code: rounded panels and buttons with a soft shade and a darker lip, pills, discs, rings,
/// arrows, a check mark and a soft round shadow. Each is white or grey, so an image's colour tints it, and each is
/// made once per process (the pixels never change). Panels and pills carry nine-slice borders: an image of type
/// <see cref="ImageType.Sliced"/> keeps their corners round at any size.
/// </summary>
public static class ShapeSprites
{
    static readonly Lock Gate = new();
    static readonly Dictionary<string, Sprite> Made = new();

    /// <summary>A raised button: rounded corners, lighter at the top, a darker lip along the bottom edge.</summary>
    public static Sprite Button => Get("button", () => RoundedBox(128, 128, 34, lip: 12, outline: 0f));

    /// <summary>A flat panel with rounded corners and a faint top-to-bottom shade.</summary>
    public static Sprite Panel => Get("panel", () => RoundedBox(128, 128, 40, lip: 0, outline: 0f));

    /// <summary>A panel with a thin darker outline, for cards that sit on other panels.</summary>
    public static Sprite Card => Get("card", () => RoundedBox(128, 128, 30, lip: 0, outline: 4f));

    /// <summary>A pill (fully rounded ends), for bars and tags.</summary>
    public static Sprite Pill => Get("pill", () => RoundedBox(128, 64, 32, lip: 0, outline: 0f));

    /// <summary>A shaded disc.</summary>
    public static Sprite Disc => Get("disc", () => Round(128, (d, y) => Shade(y) * Cover(d, 62f)));

    /// <summary>A ring (for outlines of round icons).</summary>
    public static Sprite Ring => Get("ring", () => Round(128, (d, _) => MathF.Min(Cover(d, 62f), 1f - Cover(d, 50f))));

    /// <summary>A round shadow that fades out from its middle; lay it under objects that stand on the ground.</summary>
    public static Sprite SoftShadow => Get("soft-shadow", () => Round(64, (d, _) =>
    {
        float t = Maths.Clamp01(d / 31f);
        return (1f - t * t) * (1f - t * t);
    }));

    /// <summary>A chevron pointing left or right, a thick rounded stroke.</summary>
    public static Sprite Arrow(bool right) => Get(right ? "arrow-right" : "arrow-left", () =>
    {
        const int n = 96;
        var a = new Vector2(right ? 34 : 62, 16);
        var b = new Vector2(right ? 66 : 30, 48);
        var c = new Vector2(right ? 34 : 62, 80);
        return Make(n, n, (x, y) => Cover(MathF.Min(Segment(new(x, y), a, b), Segment(new(x, y), b, c)), 11f), Vector4.Zero);
    });

    /// <summary>A check mark.</summary>
    public static Sprite Check => Get("check", () =>
    {
        const int n = 96;
        Vector2 a = new(20, 50), b = new(40, 70), c = new(76, 28);
        return Make(n, n, (x, y) => Cover(MathF.Min(Segment(new(x, y), a, b), Segment(new(x, y), b, c)), 9f), Vector4.Zero);
    });

    static Sprite Get(string key, Func<Sprite> make)
    {
        lock (Gate)
        {
            if (!Made.TryGetValue(key, out var sprite)) Made[key] = sprite = make();
            return sprite;
        }
    }

    // Coverage of a pixel centre at signed distance d inside an edge at radius r, with a one-pixel soft edge.
    static float Cover(float d, float r) => Maths.Clamp01(r - d + 0.5f);

    // Lighter towards the top (y counts rows from the top).
    static float Shade(float yFromTop01) => 1f - 0.12f * yFromTop01;

    static float Segment(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        float t = Maths.Clamp01(Vector2.Dot(p - a, ab) / ab.LengthSquared());
        return Vector2.Distance(p, a + ab * t);
    }

    static Sprite Round(int size, Func<float, float, float> alphaAt)
    {
        float c = (size - 1) / 2f;
        return Make(size, size, (x, y) => alphaAt(MathF.Sqrt((x - c) * (x - c) + (y - c) * (y - c)), y / (size - 1f)),
            Vector4.Zero, grey: (x, y) => Shade(y / (size - 1f)));
    }

    /// <summary>
    /// A rounded box <paramref name="w"/> x <paramref name="h"/> with corner radius <paramref name="r"/>; a lip darkens
    /// the bottom <paramref name="lip"/> rows and an outline darkens the rim.
    /// </summary>
    static Sprite RoundedBox(int w, int h, int r, int lip, float outline)
    {
        float Dist(float x, float y)
        {
            // Distance outside the rounded rectangle's inner box, negative inside.
            float qx = MathF.Abs(x - (w - 1) / 2f) - ((w - 1) / 2f - r);
            float qy = MathF.Abs(y - (h - 1) / 2f) - ((h - 1) / 2f - r);
            float outside = new Vector2(MathF.Max(qx, 0), MathF.Max(qy, 0)).Length();
            return outside + MathF.Min(MathF.Max(qx, qy), 0f) - r;
        }
        return Make(w, h, (x, y) => Cover(Dist(x, y) + r, r),
            new Vector4(r, r + lip, r, r),
            grey: (x, y) =>
            {
                float g = Shade(y / (h - 1f));
                if (y < h * 0.3f) g = MathF.Min(1f, g + 0.06f * (1f - y / (h * 0.3f)));   // a gloss along the top
                if (lip > 0 && y >= h - lip - 1) g *= 0.72f;
                if (outline > 0 && -Dist(x, y) < outline) g *= 0.7f;
                return g;
            });
    }

    static Sprite Make(int w, int h, Func<float, float, float> alpha, Vector4 border, Func<float, float, float>? grey = null)
    {
        var px = new byte[w * h * 4];
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                float a = Maths.Clamp01(alpha(x, y));
                float g = grey is null ? 1f : Maths.Clamp01(grey(x, y));
                int i = (y * w + x) * 4;
                px[i] = px[i + 1] = px[i + 2] = (byte)MathF.Round(g * 255f);
                px[i + 3] = (byte)MathF.Round(a * 255f);
            }
        var texture = new Texture(w, h, px) { name = "Shape" };
        return Sprite.Create(texture, new Rect(0, 0, w, h), new Vector2(0.5f, 0.5f), 100f, border);
    }
}

using System.Numerics;
using Engine;

namespace Trelvo.Runtime;

/// <summary>The run screens' own icons, drawn in code in their own colours (not tinted).</summary>
public static class UiArt
{
    static readonly Lazy<Sprite> CoinSprite = new(MakeCoin);

    /// <summary>A gold coin: a darker rim, a lighter face with a soft highlight, and a star stamped in the middle.</summary>
    public static Sprite Coin => CoinSprite.Value;

    static Sprite MakeCoin()
    {
        const int n = 96;
        float c = (n - 1) / 2f;
        var rim = new Vector3(0.86f, 0.55f, 0.05f);
        var face = new Vector3(1f, 0.8f, 0.18f);
        var shine = new Vector3(1f, 0.95f, 0.65f);
        var stamp = new Vector3(0.9f, 0.62f, 0.08f);
        var px = new byte[n * n * 4];
        for (int y = 0; y < n; y++)
            for (int x = 0; x < n; x++)
            {
                float dx = x - c, dy = y - c;
                float d = MathF.Sqrt(dx * dx + dy * dy);
                float alpha = Maths.Clamp01(46.5f - d);
                var col = d > 38f ? rim : face;
                // Light from the upper left.
                float light = Maths.Clamp01(1f - Vector2.Distance(new Vector2(x, y), new Vector2(c - 14f, c - 16f)) / 30f);
                if (d <= 38f) col = Vector3.Lerp(col, shine, light * 0.6f);
                if (d <= 38f && InStar(dx, dy, 24f, 10f)) col = stamp;
                int i = (y * n + x) * 4;
                px[i] = (byte)(col.X * 255f); px[i + 1] = (byte)(col.Y * 255f); px[i + 2] = (byte)(col.Z * 255f);
                px[i + 3] = (byte)(alpha * 255f);
            }
        var texture = new Texture(n, n, px) { name = "CoinIcon" };
        return Sprite.Create(texture, new Rect(0, 0, n, n), new Vector2(0.5f, 0.5f));
    }

    // A five-pointed star, point up (y counts down), between an inner and an outer radius.
    static bool InStar(float x, float y, float outer, float inner)
    {
        float angle = MathF.Atan2(x, -y);
        float r = MathF.Sqrt(x * x + y * y);
        float sector = MathF.Tau / 10f;
        float a = MathF.Abs(((angle % (2f * sector)) + 2f * sector) % (2f * sector) - sector) / sector;   // 1 at a point, 0 between
        float edge = inner + (outer - inner) * a * a;
        return r <= edge;
    }
}

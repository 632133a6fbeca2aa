/*
 * Draws the shop's small pictures from plain geometry and offers them through Resources. Register
 * adds one loader per name; the first load runs the draw method on a Canvas and keeps the pixels
 * in Drawn, and later loads wrap those pixels in a new texture and sprite. Ellipse, RoundRect and
 * Polygon each hand Shape an outer and an inner test, which Shape samples per pixel before passing
 * colour and coverage to Blend. Later shapes cover earlier ones, so the order of calls in a draw
 * method is part of the picture.
 */
using System.Collections.Concurrent;
using System.Numerics;
using Engine;

namespace Quorvik.Inventory;

/// <summary>
/// The pictures of the sample store's items, drawn in code like every other picture of the app and loadable under
/// "Store/Icons/...": hats, an egg, a crown, a corn bag, a coin and a gem, shaded from top to bottom with a dark rim.
/// </summary>
public static class StoreArt
{
    public const string Folder = "Store/Icons/";
    /// <summary>
    /// The draw methods use fixed coordinates for a 128-pixel square, so another size would crop
    /// the pictures or leave space, not scale them.
    /// </summary>
    const int Size = 128;

    sealed class Registered { }

    /// <summary>Makes the pictures loadable in this run (once; each is drawn on its first load).</summary>
    public static void Register()
    {
        // Becomes true only if the loop held no Registered yet and ran the factory, so a second
        // call in the same loop adds nothing while a new loop gets its own loaders.
        var made = false;
        GameLoop.Current.GetService(() => { made = true; return new Registered(); });
        if (!made) return;
        Add("StrawHat", StrawHat);
        Add("GoldenEgg", GoldenEgg);
        Add("TopHat", TopHat);
        Add("Crown", Crown);
        Add("CornBag", CornBag);
        Add("PartyHat", PartyHat);
        Add("Coin", Coin);
        Add("Gem", Gem);
        Add("Sold", Sold);
    }

    // The pictures come out the same in every loop, and drawing the set takes a fifth of a second: a process that
    // starts many loops (a test run starts hundreds) draws each once. Every load still gets a texture of its own.
    static readonly ConcurrentDictionary<string, byte[]> Drawn = new(StringComparer.Ordinal);

    static void Add(string name, Action<Canvas> draw) => Resources.Register(Folder + name, () =>
    {
        // Two threads may both draw in a race, but one array is kept. Textures of the same name
        // are made from that array, so it must not be written to after drawing.
        var pixels = Drawn.GetOrAdd(name, _ =>
        {
            var c = new Canvas();
            draw(c);
            return c.Pixels;
        });
        var texture = new Texture(Size, Size, pixels) { name = name };
        var sprite = Sprite.Create(texture, new Rect(0, 0, Size, Size), new Vector2(0.5f, 0.5f));
        sprite.name = name;
        return sprite;
    });

    static readonly Color Rim = new(0.28f, 0.20f, 0.14f);

    /// <summary>
    /// The hat's body ends on the brim's centre line, y 84, and so hides the middle of the brim's
    /// far rim; the band goes on last.
    /// </summary>
    static void StrawHat(Canvas c)
    {
        var straw = new Color(0.96f, 0.80f, 0.42f);
        c.Ellipse(64, 84, 58, 20, straw, Rim);
        c.RoundRect(34, 38, 94, 84, 22, straw, Rim);
        c.RoundRect(34, 66, 94, 78, 3, new Color(0.86f, 0.28f, 0.30f), null);
    }

    static void GoldenEgg(Canvas c)
    {
        c.Ellipse(64, 68, 40, 52, new Color(1f, 0.82f, 0.22f), new Color(0.55f, 0.38f, 0.05f));
        c.Ellipse(50, 46, 10, 16, new Color(1f, 0.97f, 0.80f), null);
    }

    static void TopHat(Canvas c)
    {
        var felt = new Color(0.24f, 0.24f, 0.30f);
        c.Ellipse(64, 100, 54, 14, felt, new Color(0.08f, 0.08f, 0.1f));
        c.RoundRect(36, 18, 92, 100, 8, felt, new Color(0.08f, 0.08f, 0.1f));
        c.RoundRect(36, 78, 92, 92, 2, new Color(0.58f, 0.42f, 0.85f), null);
    }

    static void Crown(Canvas c)
    {
        var gold = new Color(1f, 0.80f, 0.20f);
        c.Polygon([new(16, 104), new(16, 40), new(40, 70), new(64, 26), new(88, 70), new(112, 40), new(112, 104)], gold, new Color(0.55f, 0.38f, 0.05f));
        c.Ellipse(40, 90, 9, 9, new Color(0.90f, 0.30f, 0.36f), null);
        c.Ellipse(64, 90, 9, 9, new Color(0.30f, 0.62f, 0.93f), null);
        c.Ellipse(88, 90, 9, 9, new Color(0.33f, 0.72f, 0.42f), null);
    }

    static void CornBag(Canvas c)
    {
        var sack = new Color(0.78f, 0.58f, 0.36f);
        c.RoundRect(22, 40, 106, 116, 26, sack, Rim);
        c.Polygon([new(40, 44), new(48, 20), new(80, 20), new(88, 44)], sack, Rim);
        // The strip from y 36 to 46 hides the seam where the neck, down to 44, overlaps the sack,
        // which starts at 40.
        c.RoundRect(38, 36, 90, 46, 4, new Color(0.55f, 0.36f, 0.18f), null);
        foreach (var (x, y) in new[] { (52, 70), (64, 64), (76, 70), (58, 84), (70, 84), (64, 98) })
            c.Ellipse(x, y, 7, 9, new Color(1f, 0.85f, 0.25f), new Color(0.75f, 0.55f, 0.1f));
    }

    static void PartyHat(Canvas c)
    {
        c.Polygon([new(64, 14), new(104, 112), new(24, 112)], new Color(0.30f, 0.62f, 0.93f), new Color(0.12f, 0.30f, 0.55f));
        c.Polygon([new(52, 48), new(76, 48), new(82, 62), new(46, 62)], new Color(1f, 0.80f, 0.25f), null);
        c.Polygon([new(40, 82), new(88, 82), new(94, 96), new(34, 96)], new Color(0.90f, 0.33f, 0.38f), null);
        c.Ellipse(64, 14, 12, 12, new Color(0.90f, 0.33f, 0.38f), new Color(0.55f, 0.15f, 0.2f));
    }

    static void Coin(Canvas c)
    {
        c.Ellipse(64, 64, 54, 54, new Color(1f, 0.82f, 0.22f), new Color(0.60f, 0.42f, 0.06f));
        c.Ellipse(64, 64, 38, 38, new Color(0.96f, 0.70f, 0.12f), null);
        c.RoundRect(56, 40, 72, 88, 6, new Color(1f, 0.90f, 0.50f), null);
    }

    /// <summary>A green badge with a tick, for a position already bought.</summary>
    static void Sold(Canvas c)
    {
        c.Ellipse(64, 64, 56, 56, new Color(0.40f, 0.78f, 0.48f), new Color(0.18f, 0.45f, 0.25f));
        c.Polygon([new(34, 66), new(46, 54), new(58, 68), new(86, 36), new(98, 48), new(58, 92)], Color.white, null);
    }

    static void Gem(Canvas c)
    {
        c.Polygon([new(34, 24), new(94, 24), new(118, 52), new(64, 112), new(10, 52)], new Color(0.40f, 0.75f, 1f), new Color(0.10f, 0.30f, 0.60f));
        // The facet shares corners with the outline and has no rim, so it covers the dark rim on
        // that side.
        c.Polygon([new(34, 24), new(64, 24), new(46, 52), new(10, 52)], new Color(0.75f, 0.92f, 1f), null);
    }

    /// <summary>A small picture drawn with shapes; y grows downwards, every edge smoothed by 4×4 samples a pixel.</summary>
    sealed class Canvas
    {
        /// <summary>
        /// Four bytes a pixel in r, g, b, a order, top row first; the new array is all zero, so the
        /// picture starts fully transparent.
        /// </summary>
        public readonly byte[] Pixels = new byte[Size * Size * 4];

        /// <summary>
        /// The inner radii are 4 smaller, which gives a 4-pixel rim on the axes. With a rim, both
        /// radii must be above 4: the smallest here, a 7 by 9 corn grain, keeps a core of 3 by 5.
        /// </summary>
        public void Ellipse(float cx, float cy, float rx, float ry, Color fill, Color? rim) =>
            Shape((x, y) => Sq((x - cx) / rx) + Sq((y - cy) / ry) <= 1f, cx - rx, cx + rx, cy - ry, cy + ry, fill, rim,
                (x, y) => Sq((x - cx) / (rx - 4)) + Sq((y - cy) / (ry - 4)) <= 1f);

        /// <summary>
        /// Takes two opposite corners. Shrinking the box and the radius by 4 alike keeps the corner
        /// centres in place and the rim even: for the sack, 22 + 26 and 26 + 22 are both 48.
        /// </summary>
        public void RoundRect(float x0, float y0, float x1, float y1, float r, Color fill, Color? rim) =>
            Shape((x, y) => InRoundRect(x, y, x0, y0, x1, y1, r), x0, x1, y0, y1, fill, rim,
                (x, y) => InRoundRect(x, y, x0 + 4, y0 + 4, x1 - 4, y1 - 4, Math.Max(0, r - 4)));

        public void Polygon(Vector2[] points, Color fill, Color? rim)
        {
            float left = points.Min(p => p.X), right = points.Max(p => p.X), top = points.Min(p => p.Y), bottom = points.Max(p => p.Y);
            Shape((x, y) => InPolygon(points, x, y), left, right, top, bottom, fill, rim, (x, y) => InPolygon(points, x, y) && EdgeDistance(points, x, y) >= 4f);
        }

        static float Sq(float v) => v * v;

        static bool InRoundRect(float x, float y, float x0, float y0, float x1, float y1, float r)
        {
            if (x < x0 || x > x1 || y < y0 || y > y1) return false;
            // How far the point lies beyond the corner circle's centre on each axis, 0 along the
            // straight sides. For the sack (corner 22, 40, radius 26) the point (24, 42) gives 24
            // and 24, and 1152 > 676 puts it outside.
            float qx = Math.Max(Math.Max(x0 + r - x, x - (x1 - r)), 0), qy = Math.Max(Math.Max(y0 + r - y, y - (y1 - r)), 0);
            return qx * qx + qy * qy <= r * r;
        }

        static bool InPolygon(Vector2[] p, float x, float y)
        {
            var inside = false;
            // Counts the edges crossed to the right of the point; an odd count means inside. In
            // the party hat's triangle at y 63 the sides lie at x 44 and 84, so x 64 crosses one.
            // Comparing both ends with the same strict test counts a shared corner once and skips
            // level edges, which would divide by zero.
            for (int i = 0, j = p.Length - 1; i < p.Length; j = i++)
                if ((p[i].Y > y) != (p[j].Y > y) && x < (p[j].X - p[i].X) * (y - p[i].Y) / (p[j].Y - p[i].Y) + p[i].X) inside = !inside;
            return inside;
        }

        /// <summary>
        /// The distance has no sign, so a point outside near an edge looks like one inside; Polygon
        /// therefore pairs it with InPolygon.
        /// </summary>
        static float EdgeDistance(Vector2[] p, float x, float y)
        {
            var best = float.MaxValue;
            var q = new Vector2(x, y);
            for (int i = 0, j = p.Length - 1; i < p.Length; j = i++)
            {
                var a = p[j]; var b = p[i];
                var ab = b - a;
                // Clamping keeps the nearest point on the edge itself; the small minimum avoids
                // dividing by zero when two points coincide.
                var t = Math.Clamp(Vector2.Dot(q - a, ab) / Math.Max(ab.LengthSquared(), 1e-6f), 0f, 1f);
                best = Math.Min(best, Vector2.Distance(q, a + t * ab));
            }
            return best;
        }

        /// <summary>Paints the shape: the rim colour where only the outer test holds, the fill (lit at the top) where the inner one does too.</summary>
        /// <remarks>Only the pixels of the shape's box are tested (a pixel more on every side): no sample outside it is in the shape.</remarks>
        void Shape(Func<float, float, bool> outer, float left, float right, float top, float bottom, Color fill, Color? rim, Func<float, float, bool> inner)
        {
            var lit = Mix(fill, Color.white, 0.25f);
            var shade = Mix(fill, Color.black, 0.12f);
            // Clamped to the picture, so a shape reaching past the border cannot make Blend index
            // outside Pixels.
            int x0 = Math.Max(0, (int)MathF.Floor(left) - 1), x1 = Math.Min(Size - 1, (int)MathF.Ceiling(right) + 1);
            int y0 = Math.Max(0, (int)MathF.Floor(top) - 1), y1 = Math.Min(Size - 1, (int)MathF.Ceiling(bottom) + 1);
            for (int py = y0; py <= y1; py++)
            for (int px = x0; px <= x1; px++)
            {
                int cover = 0, core = 0;
                for (int s = 0; s < 16; s++)
                {
                    // Sample centres lie at 0.125, 0.375, 0.625 and 0.875 of the pixel on each
                    // axis.
                    float x = px + (s % 4 + 0.5f) / 4f, y = py + (s / 4 + 0.5f) / 4f;
                    if (!outer(x, y)) continue;
                    cover++;
                    if (rim is null || inner(x, y)) core++;
                }
                if (cover == 0) continue;
                var t = Math.Clamp((py - top) / Math.Max(1f, bottom - top), 0f, 1f);
                var body = Mix(lit, shade, t);
                // The share of inner samples smooths the line between rim and fill: with 8 samples
                // covered and 4 of them inner, the colour is half rim, half body, blended at 8/16.
                // The skip above keeps cover from being zero here.
                var colour = rim is { } edge ? Mix(edge, body, core / (float)cover) : body;
                Blend(px, py, colour, cover / 16f);
            }
        }

        void Blend(int x, int y, Color c, float alpha)
        {
            int i = (y * Size + x) * 4;
            float da = Pixels[i + 3] / 255f;
            // Colours are stored unmultiplied, hence the division by oa below: half coverage over
            // an empty pixel keeps the full colour at alpha 0.5, and over an opaque one mixes the
            // two equally at alpha 1.
            float oa = alpha + da * (1 - alpha);
            if (oa <= 0) return;
            Pixels[i] = Byte((c.r * alpha + Pixels[i] / 255f * da * (1 - alpha)) / oa);
            Pixels[i + 1] = Byte((c.g * alpha + Pixels[i + 1] / 255f * da * (1 - alpha)) / oa);
            Pixels[i + 2] = Byte((c.b * alpha + Pixels[i + 2] / 255f * da * (1 - alpha)) / oa);
            Pixels[i + 3] = Byte(oa);
        }

        static Color Mix(Color a, Color b, float t) => new(a.r + (b.r - a.r) * t, a.g + (b.g - a.g) * t, a.b + (b.b - a.b) * t, 1f);

        static byte Byte(float v) => (byte)MathF.Round(Math.Clamp(v, 0f, 1f) * 255f);
    }
}

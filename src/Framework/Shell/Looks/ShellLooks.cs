using System.Numerics;
using Engine;

namespace Quorvik.CentrilizedManager;

/// <summary>
/// How the shell's screens look: rounded, softly shaded panels and buttons with drop shadows, drawn from
/// pictures made in code at the size they are shown (so corners stay round at any aspect).
/// </summary>
public static class ShellLooks
{
    public static readonly Color Ink = new(0.16f, 0.18f, 0.24f);
    public static readonly Color Muted = new(0.40f, 0.43f, 0.50f);
    public static readonly Color Paper = new(1f, 0.99f, 0.96f);
    public static readonly Color Sun = new(1f, 0.76f, 0.20f);
    public static readonly Color Leaf = new(0.33f, 0.72f, 0.42f);
    public static readonly Color Sky = new(0.30f, 0.62f, 0.93f);
    public static readonly Color Berry = new(0.90f, 0.33f, 0.38f);
    public static readonly Color Plum = new(0.58f, 0.42f, 0.85f);
    public static readonly Color Stone = new(0.82f, 0.84f, 0.88f);

    // Pictures are made at half the canvas's reference size: the portrait window shows the canvas at half scale.
    const float PixelScale = 0.5f;
    static readonly Dictionary<string, Sprite> Cache = new();
    static readonly object Gate = new();

    /// <summary>A rounded rectangle of <paramref name="size"/> canvas units, shaded from <paramref name="top"/> to <paramref name="bottom"/>.</summary>
    public static Sprite Rounded(Vector2 size, float radius, Color top, Color bottom, Color? border = null, float borderWidth = 0f, float softness = 1f)
    {
        int w = Math.Max(4, (int)MathF.Round(size.X * PixelScale));
        int h = Math.Max(4, (int)MathF.Round(size.Y * PixelScale));
        float bw = borderWidth * PixelScale;
        // A plain gradient has nothing that stretching could bend: a thin strip is enough.
        if (radius <= 0f && bw <= 0f) { w = 4; h = Math.Min(h, 256); }
        float r = MathF.Min(radius * PixelScale, MathF.Min(w, h) / 2f);
        float soft = MathF.Max(1f, softness * PixelScale);
        var key = $"{w}x{h}r{r}:{top}:{bottom}:{border}:{bw}:{soft}";
        lock (Gate)
        {
            if (Cache.TryGetValue(key, out var cached)) return cached;
            var pixels = new byte[w * h * 4];
            var edge = border ?? bottom;
            for (int y = 0; y < h; y++)
            {
                float v = h == 1 ? 0 : y / (float)(h - 1);
                var fill = Mix(top, bottom, v);
                byte fr = ToByte(fill.r), fg = ToByte(fill.g), fb = ToByte(fill.b), fa = ToByte(fill.a);
                float ey = MathF.Min(y + 0.5f, h - y - 0.5f);
                float margin = bw + soft + 1f;
                for (int x = 0; x < w; x++)
                {
                    float ex = MathF.Min(x + 0.5f, w - x - 0.5f);
                    if (radius <= 0f && bw <= 0f || ex > margin && ey > margin && (ex > r + margin || ey > r + margin))
                    {
                        int j = (y * w + x) * 4;
                        pixels[j] = fr; pixels[j + 1] = fg; pixels[j + 2] = fb; pixels[j + 3] = fa;
                        continue;
                    }
                    float d = RoundedDistance(x + 0.5f, y + 0.5f, w, h, r);
                    float cover = Math.Clamp(0.5f - d / soft, 0f, 1f);
                    if (cover <= 0f) continue;
                    var c = bw > 0f && d > -bw ? Mix(fill, edge, Math.Clamp(d + bw, 0f, 1f)) : fill;
                    int i = (y * w + x) * 4;
                    pixels[i] = ToByte(c.r); pixels[i + 1] = ToByte(c.g); pixels[i + 2] = ToByte(c.b);
                    pixels[i + 3] = ToByte(c.a * cover);
                }
            }
            var tex = new Texture(w, h, pixels) { name = "Rounded " + key };
            var sprite = Sprite.Create(tex, new Rect(0, 0, w, h), new Vector2(0.5f, 0.5f));
            Cache[key] = sprite;
            return sprite;
        }
    }

    /// <summary>A filled circle picture (icons, badges, dots).</summary>
    public static Sprite Circle(float diameter, Color top, Color bottom, Color? border = null, float borderWidth = 0f)
        => Rounded(new Vector2(diameter, diameter), diameter / 2f, top, bottom, border, borderWidth);

    // Signed distance to a rounded rectangle (negative inside), in pixels.
    static float RoundedDistance(float px, float py, int w, int h, float r)
    {
        float qx = MathF.Abs(px - w / 2f) - (w / 2f - r);
        float qy = MathF.Abs(py - h / 2f) - (h / 2f - r);
        float ox = MathF.Max(qx, 0f), oy = MathF.Max(qy, 0f);
        return MathF.Sqrt(ox * ox + oy * oy) + MathF.Min(MathF.Max(qx, qy), 0f) - r;
    }

    public static Color Mix(Color a, Color b, float t) => new(a.r + (b.r - a.r) * t, a.g + (b.g - a.g) * t, a.b + (b.b - a.b) * t, a.a + (b.a - a.a) * t);
    public static Color Lighter(Color c, float by = 0.18f) => Mix(c, new Color(1, 1, 1, c.a), by);
    public static Color Darker(Color c, float by = 0.18f) => Mix(c, new Color(0, 0, 0, c.a), by);

    static byte ToByte(float v) => (byte)MathF.Round(Math.Clamp(v, 0f, 1f) * 255f);

    // ---------------- building blocks ----------------

    /// <summary>A rounded panel with a soft shadow under it; the returned image is the panel.</summary>
    public static Image Panel(Transform parent, string name, Vector2 position, Vector2 size, Color color, float radius = 48f, bool shadow = true)
    {
        if (shadow)
        {
            var s = Ui.Image(parent, name + " Shadow", Color.white, position + new Vector2(0, -14), size + new Vector2(24, 24));
            s.sprite = Rounded(size + new Vector2(24, 24), radius + 12, new Color(0, 0, 0, 0.22f), new Color(0, 0, 0, 0.30f), softness: 22f);
            s.raycastTarget = false;
        }
        var img = Ui.Image(parent, name, Color.white, position, size);
        img.sprite = Rounded(size, radius, Lighter(color, 0.08f), Darker(color, 0.04f), Darker(color, 0.12f), 3f);
        return img;
    }

    public static Text Label(Transform parent, string name, string text, float size, Vector2 position, Vector2 box, Color color, bool bold = false, TextAnchor alignment = TextAnchor.MiddleCenter)
    {
        var t = Ui.Label(parent, name, text, size, position, box, alignment);
        t.color = color;
        if (bold) t.fontStyle = FontStyle.Bold;
        // A long word or a longer language shrinks the text rather than cutting a word or running into what follows.
        t.enableAutoSizing = true;
        t.fontSizeMax = size;
        t.fontSizeMin = size * 0.55f;
        return t;
    }

    /// <summary>
    /// One face of an on/off switch (150 x 80): a pill in the colour with its white knob at <paramref name="knobX"/>,
    /// and the text, if any, on the other side of the knob. Neither takes touches: the switch's own area does.
    /// </summary>
    public static SceneObject SwitchFace(Transform parent, string name, Color color, float knobX, string? text = null)
    {
        var img = Ui.Image(parent, name, Color.white, Vector2.Zero, new Vector2(150, 80));
        img.sprite = Rounded(new Vector2(150, 80), 40, Lighter(color, 0.15f), color);
        img.raycastTarget = false;
        var knob = Ui.Image(img.rectTransform, "Knob", Color.white, new Vector2(knobX, 0), new Vector2(66, 66));
        knob.sprite = Circle(66, Color.white, new Color(0.92f, 0.92f, 0.94f));
        knob.raycastTarget = false;
        if (text is not null) Label(img.rectTransform, "Text", text, 28, new Vector2(-knobX * 0.9f, 0), new Vector2(80, 50), Color.white, bold: true);
        return img.gameObject;
    }

    /// <summary>A rounded, shaded button with a white label whose face sinks onto its shadow while pressed.</summary>
    public static Button Button(Transform parent, string name, string label, Vector2 position, Vector2 size, Color color, float fontSize = 0f, Color? labelColor = null)
    {
        var o = Ui.Element(parent, name, position, size);
        var shadow = Ui.Image(o.transform, "Shadow", Color.white, new Vector2(0, -10), size);
        shadow.sprite = Rounded(size, size.Y * 0.32f, Darker(color, 0.35f), Darker(color, 0.45f));
        shadow.raycastTarget = false;
        var face = Ui.Image(o.transform, "Face", Color.white, Vector2.Zero, size);
        face.sprite = Rounded(size, size.Y * 0.32f, Lighter(color, 0.22f), color, Darker(color, 0.15f), 3f);
        var button = o.AddComponent<Button>();
        button.targetGraphic = face;
        var text = Label(face.rectTransform, "Label", label, fontSize > 0 ? fontSize : size.Y * 0.38f, Vector2.Zero, Vector2.Zero, labelColor ?? Color.white, bold: true);
        Ui.Stretch(text.rectTransform);
        o.AddComponent<PressLook>().face = face;
        return button;
    }
}

/// <summary>Pushes a button's face down onto its shadow and darkens it while the finger is on it, like a physical key.</summary>
public class PressLook : Component, IPointerDownHandler, IPointerUpHandler
{
    public Image? face;
    bool pressed;

    public void OnPointerDown(PointerEventData eventData)
    {
        if (pressed || face is null || GetComponent<Selectable>() is { } s && !s.IsInteractable()) return;
        pressed = true;
        face.rectTransform.anchoredPosition = new Vector2(0, -7);
        face.color = new Color(0.88f, 0.88f, 0.88f);
    }

    public void OnPointerUp(PointerEventData eventData) => Release();

    protected override void OnDisabled() => Release();

    void Release()
    {
        if (!pressed || face is null) return;
        pressed = false;
        face.rectTransform.anchoredPosition = Vector2.Zero;
        face.color = Color.white;
    }
}

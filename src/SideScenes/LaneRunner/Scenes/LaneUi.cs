using System.Numerics;
using Engine;

namespace Trelvo.Runtime;

/// <summary>
/// The lane screens' shapes: rounded, softly shaded panels and pills drawn into small textures made once per size,
/// tinted by each image's colour, with a soft shadow under them; circles for icons; buttons that sink while pressed.
/// </summary>
public static class LaneUi
{
    public static readonly Color Ink = new(0.16f, 0.14f, 0.24f, 1f);
    public static readonly Color Cream = new(1f, 0.98f, 0.94f, 1f);
    public static readonly Color Gold = new(1f, 0.78f, 0.15f, 1f);
    public static readonly Color Green = new(0.28f, 0.8f, 0.36f, 1f);

    sealed class Cache
    {
        public readonly Dictionary<(int, int, int, bool), Sprite> Sprites = new();
    }

    static Cache Shared => GameLoop.Current.GetService(() => new Cache());

    /// <summary>
    /// A rounded rectangle of <paramref name="width"/> x <paramref name="height"/> reference pixels (drawn at half
    /// that resolution): white, lighter at the top, with a faint darker rim; <paramref name="flat"/> leaves out the shading.
    /// </summary>
    public static Sprite Rounded(float width, float height, float radius, bool flat = false)
    {
        int w = Math.Max(4, (int)(width / 2f)), h = Math.Max(4, (int)(height / 2f)), r = Math.Max(1, (int)(radius / 2f));
        r = Math.Min(r, Math.Min(w, h) / 2);
        var key = (w, h, r, flat);
        var cache = Shared.Sprites;
        if (cache.TryGetValue(key, out var sprite)) return sprite;

        var pixels = new byte[w * h * 4];
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                // distance outside the rounded rectangle's core, for a one-pixel soft edge
                float cx = Math.Clamp(x + 0.5f, r, w - r), cy = Math.Clamp(y + 0.5f, r, h - r);
                float d = MathF.Sqrt((x + 0.5f - cx) * (x + 0.5f - cx) + (y + 0.5f - cy) * (y + 0.5f - cy)) - r;
                float alpha = Math.Clamp(0.5f - d, 0f, 1f);
                float shade = 1f;
                if (!flat)
                {
                    float v = 1f - y / (float)(h - 1);      // texture rows run from the top
                    shade = 0.86f + 0.14f * v;
                    if (d > -2.5f) shade *= 0.88f;          // rim
                    else if (y < r * 0.9f && d < -3f) shade = MathF.Min(1f, shade + 0.06f); // top highlight
                }
                byte s = (byte)(255f * shade);
                int i = (y * w + x) * 4;
                pixels[i] = s; pixels[i + 1] = s; pixels[i + 2] = s; pixels[i + 3] = (byte)(255f * alpha);
            }
        var texture = new Texture(w, h, pixels) { name = $"LaneRounded{w}x{h}r{r}" };
        sprite = Sprite.Create(texture, new Rect(0, 0, w, h), new Vector2(0.5f, 0.5f));
        cache[key] = sprite;
        return sprite;
    }

    /// <summary>A rounded panel with a soft shadow below it; the panel is returned, the shadow is its first child's sibling behind it.</summary>
    public static Image Panel(Transform parent, string name, Color color, Vector2 at, Vector2 size, float radius, bool shadow = true, Vector2? anchor = null)
    {
        if (shadow)
        {
            var s = Ui.Element(parent, name + "Shadow", at + new Vector2(0f, -10f), size + new Vector2(8f, 8f), anchor).AddComponent<Image>();
            s.sprite = Rounded(size.X + 8f, size.Y + 8f, radius + 4f, flat: true);
            s.color = new Color(0.1f, 0.05f, 0.2f, 0.28f);
            s.raycastTarget = false;
        }
        var image = Ui.Element(parent, name, at, size, anchor).AddComponent<Image>();
        image.sprite = Rounded(size.X, size.Y, radius);
        image.color = color;
        image.raycastTarget = false;
        return image;
    }

    public static Image Circle(Transform parent, string name, Color color, Vector2 at, float diameter)
    {
        var image = Ui.Element(parent, name, at, new Vector2(diameter, diameter)).AddComponent<Image>();
        image.sprite = Rounded(diameter, diameter, diameter / 2f);
        image.color = color;
        image.raycastTarget = false;
        return image;
    }

    public static Text Label(Transform parent, string name, string text, float size, Vector2 at, Vector2 box, Color color, TextAnchor alignment = TextAnchor.MiddleCenter)
    {
        var label = Ui.Label(parent, name, text, size, at, box, alignment);
        label.color = color;
        label.fontStyle = FontStyle.Bold;
        return label;
    }

    /// <summary>A rounded button with a bold label, a shadow, and a face that sinks onto it while held.</summary>
    public static Button Button(Transform parent, string name, string text, Vector2 at, Vector2 size, Color color)
    {
        Panel(parent, name + "Base", Shade(color, 0.7f), at + new Vector2(0f, -12f), size, size.Y / 2f);
        var face = Ui.Element(parent, name, at, size);
        var image = face.AddComponent<Image>();
        image.sprite = Rounded(size.X, size.Y, size.Y / 2f);
        image.color = color;
        var button = face.AddComponent<Button>();
        var label = Label(face.transform, "Label", text, size.Y * 0.42f, Vector2.Zero, size, Color.white);
        Ui.Stretch(label.rectTransform);
        var press = face.AddComponent<PressedLook>();
        press.face = (RectTransform)face.transform;
        press.image = image;
        return button;
    }

    public static Color Shade(Color c, float f) => new(c.r * f, c.g * f, c.b * f, c.a);
}

/// <summary>Sinks a button's face and darkens it while the finger is on it.</summary>
public class PressedLook : Component, IPointerDownHandler, IPointerUpHandler
{
    public RectTransform? face;
    public Image? image;
    Vector2 restPosition;
    Color restColor;
    bool down;

    public void OnPointerDown(PointerEventData eventData)
    {
        if (down || face is null || image is null) return;
        down = true;
        restPosition = face.anchoredPosition;
        restColor = image.color;
        face.anchoredPosition = restPosition + new Vector2(0f, -9f);
        image.color = LaneUi.Shade(restColor, 0.88f);
    }

    public void OnPointerUp(PointerEventData eventData) => Release();

    protected override void OnDisabled() => Release();

    void Release()
    {
        if (!down || face is null || image is null) return;
        down = false;
        face.anchoredPosition = restPosition;
        image.color = restColor;
    }
}

using System.Numerics;

namespace Engine;

/// <summary>
/// A visible UI element: a colour, a raycast-target flag and optionally a material with a named shader.
/// The pointer hits a raycast target anywhere inside its rectangle, however transparent it is drawn.
/// </summary>
public abstract class Graphic : Component
{
    public Color color = Color.white;
    public bool raycastTarget = true;
    /// <summary>Null: the plain UI drawing. Otherwise the host draws the element with this material's shader.</summary>
    public UiMaterial? material;
    int dirty;

    public RectTransform rectTransform => transform as RectTransform
        ?? throw new InvalidOperationException($"'{name}' has a UI element but no rect transform.");

    public Canvas? canvas
    {
        get
        {
            for (var t = transform; t is not null; t = t.parent)
                if (t.gameObject.GetComponent<Canvas>() is { enabled: true } c) return c;
            return null;
        }
    }

    /// <summary>Asks for the element to be drawn anew (line renderers and generated shapes read their data again).</summary>
    public void SetVerticesDirty() => dirty++;
    public void SetAllDirty() => dirty++;
    public int DirtyVersion => dirty;

    /// <summary>Colour with the alpha of every canvas group above multiplied in.</summary>
    public Color EffectiveColor()
    {
        var (a, _, _) = CanvasGroup.Effective(transform);
        return new Color(color.r, color.g, color.b, color.a * a);
    }

    public void CrossFadeAlpha(float alpha, float duration, bool ignoreTimeScale) => color.a = alpha;

    /// <summary>True when the screen point is inside this element's rectangle.</summary>
    public virtual bool Contains(Vector2 screenPoint) => transform is RectTransform rt && rt.WorldRect().Contains(screenPoint);
}

/// <summary>A material for UI elements: a shader name (the host owns the shaders) and named properties.</summary>
public sealed class UiMaterial
{
    public string shaderName;
    public string name;
    readonly Dictionary<string, float> floats = new();
    readonly Dictionary<string, Color> colors = new();
    readonly Dictionary<string, Sprite?> textures = new();

    public UiMaterial(string shaderName, params string[] floatProperties)
    {
        this.shaderName = shaderName;
        name = shaderName;
        foreach (var p in floatProperties) floats[p] = 0f;
    }

    public UiMaterial(UiMaterial source)
    {
        shaderName = source.shaderName;
        name = source.name;
        floats = new(source.floats); colors = new(source.colors); textures = new(source.textures);
    }

    public bool HasProperty(string property) => floats.ContainsKey(property) || colors.ContainsKey(property) || textures.ContainsKey(property);
    public void SetFloat(string property, float value) => floats[property] = value;
    public float GetFloat(string property) => floats.TryGetValue(property, out var v) ? v : 0f;
    public void SetColor(string property, Color value) => colors[property] = value;
    public Color GetColor(string property) => colors.TryGetValue(property, out var v) ? v : Color.white;
    public void SetTexture(string property, Sprite? value) => textures[property] = value;
    public Sprite? GetTexture(string property) => textures.TryGetValue(property, out var v) ? v : null;
    public IReadOnlyDictionary<string, float> Floats => floats;
    public IReadOnlyDictionary<string, Sprite?> Textures => textures;
}

/// <summary>
/// Pixels to draw in the UI: an RGBA8 image (rows from the bottom up), a pivot and pixels-per-unit.
/// Made in code or decoded from PNG bytes; the host uploads it once per <see cref="Version"/>.
/// </summary>
public sealed class Sprite
{
    public string name = "Sprite";
    public int width { get; }
    public int height { get; }
    public Vector2 pivot = new(0.5f, 0.5f);
    public float pixelsPerUnit = 100f;
    public byte[] Pixels { get; }
    public int Version { get; private set; }
    public Rect rect => new(0, 0, width, height);

    public Sprite(int width, int height, byte[]? rgba = null)
    {
        if (width <= 0 || height <= 0) throw new ArgumentException("A sprite needs a positive size.");
        this.width = width; this.height = height;
        Pixels = rgba ?? new byte[width * height * 4];
        if (Pixels.Length != width * height * 4) throw new ArgumentException("Pixel data does not match the size.", nameof(rgba));
    }

    /// <summary>A sprite of one colour (panels, bars).</summary>
    public static Sprite Solid(Color c, int width = 4, int height = 4)
    {
        var s = new Sprite(width, height);
        var (r, g, b, a) = c.ToBytes();
        for (int i = 0; i < s.Pixels.Length; i += 4) { s.Pixels[i] = r; s.Pixels[i + 1] = g; s.Pixels[i + 2] = b; s.Pixels[i + 3] = a; }
        return s;
    }

    /// <summary>Decodes a PNG (null when the bytes are not an image).</summary>
    public static Sprite? FromPng(byte[] png, string name = "Sprite")
    {
        try
        {
            var img = StbImageSharp.ImageResult.FromMemory(png, StbImageSharp.ColorComponents.RedGreenBlueAlpha);
            var rows = new byte[img.Width * img.Height * 4];
            var stride = img.Width * 4;
            for (int y = 0; y < img.Height; y++)
                Buffer.BlockCopy(img.Data, y * stride, rows, (img.Height - 1 - y) * stride, stride);
            return new Sprite(img.Width, img.Height, rows) { name = name };
        }
        catch (Exception) { return null; }
    }

    public void SetPixel(int x, int y, Color c)
    {
        var (r, g, b, a) = c.ToBytes();
        var i = (y * width + x) * 4;
        Pixels[i] = r; Pixels[i + 1] = g; Pixels[i + 2] = b; Pixels[i + 3] = a;
    }

    public Color GetPixel(int x, int y)
    {
        var i = (y * width + x) * 4;
        return Color.FromBytes(Pixels[i], Pixels[i + 1], Pixels[i + 2], Pixels[i + 3]);
    }

    /// <summary>Tells the host the pixels changed.</summary>
    public void Apply() => Version++;
}

public enum ImageType { Simple, Sliced, Tiled, Filled }
public enum FillMethod { Horizontal, Vertical, Radial90, Radial180, Radial360 }

/// <summary>A rectangle drawn in a colour, optionally with a sprite, optionally partly filled (bars, timers).</summary>
public class Image : Graphic
{
    public Sprite? sprite;
    public ImageType type = ImageType.Simple;
    public FillMethod fillMethod = FillMethod.Horizontal;
    /// <summary>0 fills from the left (or bottom), 1 from the right (or top).</summary>
    public int fillOrigin;
    float fill = 1f;
    public float fillAmount { get => fill; set => fill = Maths.Clamp01(value); }
    public bool preserveAspect;
    public bool fillClockwise = true;

    public Sprite? overrideSprite { get => sprite; set => sprite = value; }

    /// <summary>The drawn part of the rectangle (in world units) for simple and linear fills.</summary>
    public Rect FilledRect()
    {
        var r = rectTransform.WorldRect();
        if (type != ImageType.Filled) return r;
        return fillMethod switch
        {
            FillMethod.Horizontal => fillOrigin == 0 ? r with { width = r.width * fill } : new Rect(r.xMax - r.width * fill, r.y, r.width * fill, r.height),
            FillMethod.Vertical => fillOrigin == 0 ? r with { height = r.height * fill } : new Rect(r.x, r.yMax - r.height * fill, r.width, r.height * fill),
            _ => r,
        };
    }
}

/// <summary>Clips its children to its own rectangle (the host scissors; the pointer is clipped too).</summary>
public class RectMask : Component
{
    public Vector2 padding;
    public RectTransform rectTransform => (RectTransform)transform;
}

/// <summary>Clips its children to the rectangle of the graphic on the same object; the graphic itself is drawn unless <see cref="showMaskGraphic"/> is off.</summary>
public sealed class Mask : RectMask
{
    public bool showMaskGraphic = true;
}

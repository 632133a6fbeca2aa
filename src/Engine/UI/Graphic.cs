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
    public Material? material;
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
    public virtual bool Contains(Vector2 screenPoint) => transform is RectTransform rt && rt.WorldRect().ContainsInclusive(screenPoint);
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

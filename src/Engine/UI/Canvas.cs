using System.Numerics;

namespace Engine;

public enum RenderMode { ScreenSpaceOverlay, WorldSpace }

/// <summary>
/// The root of a UI tree. A screen-space canvas covers the screen: its rectangle is the screen divided by the
/// scale factor (from a <see cref="CanvasScaler"/> beside it) and its world units are screen pixels (origin
/// bottom left, y up), so world corners of its elements are screen positions. A world-space canvas stays
/// where its transform puts it (3D labels); the host draws it through the camera, and it takes no pointer.
/// Canvases with a higher <see cref="sortingOrder"/> are drawn over, and catch the pointer before, lower ones.
/// The object needs a <see cref="RectTransform"/>.
/// </summary>
public sealed class Canvas : Component
{
    public RenderMode renderMode = RenderMode.ScreenSpaceOverlay;
    public int sortingOrder;
    /// <summary>A nested canvas with this set sorts on its own instead of with its parent canvas.</summary>
    public bool overrideSorting;

    public float scaleFactor { get; private set; } = 1f;
    public RectTransform? rectTransform => transform as RectTransform;

    internal long registration;

    internal protected override void OnAttached() => UiSystem.Of(GameLoop.Current).Register(this);

    protected internal override void OnEnabled() => UpdateLayout();

    public bool isRootCanvas
    {
        get
        {
            if (overrideSorting) return true;
            for (var t = transform.parent; t is not null; t = t.parent)
                if (t.gameObject.GetComponent<Canvas>() is { } c && c.enabled) return false;
            return true;
        }
    }

    public Canvas rootCanvas
    {
        get
        {
            Canvas root = this;
            for (var t = transform.parent; t is not null; t = t.parent)
                if (t.gameObject.GetComponent<Canvas>() is { } c && c.enabled) root = c;
            return root;
        }
    }

    /// <summary>Fits a root screen-space canvas to the screen.</summary>
    internal void UpdateLayout()
    {
        if (renderMode != RenderMode.ScreenSpaceOverlay || transform is not RectTransform rt) return;
        for (var t = transform.parent; t is not null; t = t.parent)
            if (t.gameObject.GetComponent<Canvas>() is { enabled: true }) return;
        var scaler = gameObject.GetComponent<CanvasScaler>();
        var s = scaler is { enabled: true } ? scaler.ScaleFor(Screen.width, Screen.height) : 1f;
        var size = new Vector2(Screen.width / s, Screen.height / s);
        if (scaler is { enabled: true } && scaler.PortraitColumn(Screen.width, Screen.height) is { } column)
            (s, size) = column;
        scaleFactor = s;
        if (rt.anchorMin != Vector2.Zero) rt.anchorMin = Vector2.Zero;
        if (rt.anchorMax != Vector2.Zero) rt.anchorMax = Vector2.Zero;
        if (rt.pivot != new Vector2(0.5f, 0.5f)) rt.pivot = new Vector2(0.5f, 0.5f);
        if (rt.sizeDelta != size) rt.sizeDelta = size;
        var scale = new Vector3(s, s, s);
        if (rt.localScale != scale) rt.localScale = scale;
        var pos = new Vector3(Screen.width / 2f, Screen.height / 2f, 0);
        if (rt.parent is null ? rt.localPosition != pos : rt.position != pos) rt.position = pos;
        if (rt.rotation != Quaternion.Identity) rt.rotation = Quaternion.Identity;
    }
}

public enum ScaleMode { ConstantPixelSize, ScaleWithScreenSize }

/// <summary>Scales a screen-space canvas from a reference resolution (portrait 1080x1920 by default).</summary>
public sealed class CanvasScaler : Component
{
    public ScaleMode uiScaleMode = ScaleMode.ScaleWithScreenSize;
    public Vector2 referenceResolution = new(1080, 1920);
    /// <summary>0 follows the width, 1 the height, between them a blend (in log space).</summary>
    public float matchWidthOrHeight;
    public float scaleFactor = 1f;

    /// <summary>
    /// A portrait layout keeps its whole reference width on screen: in a window wider than the reference it is
    /// scaled to the window's height and centred, with the scene showing at the sides; in a narrower one it is
    /// scaled to the width and grows taller. Full-screen covers (fades) turn this off to cover the window.
    /// </summary>
    public bool keepPortraitColumn = true;

    /// <summary>The scale and the canvas size of the portrait column, or null when the matching blend decides.</summary>
    internal (float scale, Vector2 size)? PortraitColumn(int screenWidth, int screenHeight)
    {
        if (!keepPortraitColumn || uiScaleMode != ScaleMode.ScaleWithScreenSize) return null;
        var r = referenceResolution;
        if (r.Y <= r.X || r.X <= 0) return null;
        if (screenWidth * r.Y > screenHeight * r.X) return (screenHeight / r.Y, new Vector2(r.X, r.Y));
        float s = screenWidth / r.X;
        return (s, new Vector2(r.X, screenHeight / s));
    }

    public float ScaleFor(int screenWidth, int screenHeight)
    {
        if (uiScaleMode == ScaleMode.ConstantPixelSize) return scaleFactor;
        var lw = MathF.Log2(screenWidth / referenceResolution.X);
        var lh = MathF.Log2(screenHeight / referenceResolution.Y);
        return MathF.Pow(2f, lw + (lh - lw) * Maths.Clamp01(matchWidthOrHeight));
    }
}

/// <summary>
/// Fades and blocks a whole subtree (animation clips fade it too): alpha multiplies down the tree; interactable and blocks-raycasts are
/// inherited (a child group cannot switch back on what a parent switched off, unless it ignores parent groups).
/// </summary>
public sealed class CanvasGroup : Component, IAlphaTarget
{
    float alphaV = 1f;
    public float alpha { get => alphaV; set => alphaV = Maths.Clamp01(value); }
    public bool interactable = true;
    public bool blocksRaycasts = true;
    public bool ignoreParentGroups;

    /// <summary>Combined alpha, interactable and blocks-raycasts of the groups from <paramref name="t"/> up.</summary>
    public static (float alpha, bool interactable, bool blocksRaycasts) Effective(Transform t)
    {
        float a = 1f; bool inter = true, blocks = true;
        for (var x = t; x is not null; x = x.parent)
        {
            var stop = false;
            foreach (var c in x.gameObject.components)
            {
                if (c is not CanvasGroup g || !g.enabled || g.IsDestroyed) continue;
                a *= g.alphaV; inter &= g.interactable; blocks &= g.blocksRaycasts;
                stop |= g.ignoreParentGroups;
            }
            if (stop) break;
        }
        return (a, inter, blocks);
    }
}

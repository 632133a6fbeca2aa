using System.Numerics;

namespace Engine;

public enum UiDrawKind { Image, Text, Line, PushClip, PopClip }

/// <summary>
/// One thing for the host to draw, in drawing order. Positions are world units: screen pixels (origin bottom
/// left, y up) for screen canvases; for world-space canvases, world positions the host projects through its camera.
/// </summary>
public struct UiDrawCommand
{
    public UiDrawKind Kind;
    public bool WorldSpace;
    /// <summary>Image: the drawn rectangle (the filled part for linear fills); clip: the clip rectangle; text: the box.</summary>
    public Rect Rect;
    /// <summary>World corners of the element (lower left, upper left, upper right, lower right).</summary>
    public Vector3 C0, C1, C2, C3;
    public Color Color;
    public Image? Image;
    public Sprite? Sprite;
    public Material? Material;
    public Text? Text;
    public TextLayout? Layout;
    /// <summary>Text: the outline and shadow to draw with the glyphs (from a rich-text label's style material).</summary>
    public TextStyle Style;
    /// <summary>Box units to world units (the canvas scale).</summary>
    public float Scale;
    public Vector2[]? Points;
    public float Thickness;
    public bool Loop;
    public bool Segments;
}

/// <summary>
/// Walks the active canvases (lowest sort order first, each depth-first in sibling order) and lists what to
/// draw: images, labels, lines, and clip rectangles of masks, with canvas-group alpha multiplied in.
/// Headless, so tests can see what would be drawn.
/// </summary>
public sealed class UiDrawList
{
    public List<UiDrawCommand> Commands { get; } = new();
    readonly Vector3[] corners = new Vector3[4];
    // The clip of the masks above the element being walked (their intersection); null outside every mask.
    Rect? clipRect;

    public void Build(GameLoop loop)
    {
        Commands.Clear();
        clipRect = null;
        var ui = loop.GetSystem<UiSystem>();
        if (ui is null) return;
        ui.UpdateLayout();
        var roots = ui.RootCanvases();
        // World-space canvases first (they sit in the 3D scene), then the screen overlays.
        foreach (var c in roots) if (c.renderMode == RenderMode.WorldSpace) Walk(c.transform, 1f, true, true);
        foreach (var c in roots) if (c.renderMode == RenderMode.ScreenSpaceOverlay) Walk(c.transform, 1f, false, true);
    }

    void Walk(Transform t, float alpha, bool world, bool isRoot)
    {
        var o = t.gameObject;
        if (!o.activeSelf) return;
        if (!isRoot && UiSystem.IsSortedApart(t)) return;
        bool clip = false;
        var outerClip = clipRect;
        foreach (var c in o.components)
        {
            if (c is CanvasGroup g && g.enabled) alpha = g.ignoreParentGroups ? g.alpha : alpha * g.alpha;
        }
        foreach (var c in o.components)
        {
            if (c is Graphic gr && gr.enabled)
            {
                if (c is Image img && o.GetComponent<Mask>() is { enabled: true, showMaskGraphic: false }) continue;
                Emit(gr, alpha, world);
            }
        }
        foreach (var c in o.components)
            if (c is RectMask m && m.enabled && t is RectTransform rt)
            {
                var r = rt.WorldRect();
                var own = Rect.MinMaxRect(r.xMin + m.padding.X, r.yMin + m.padding.Y, r.xMax - m.padding.X, r.yMax - m.padding.Y);
                Commands.Add(new UiDrawCommand { Kind = UiDrawKind.PushClip, Rect = own, WorldSpace = world });
                clipRect = clipRect is { } outer ? Rect.MinMaxRect(MathF.Max(outer.xMin, own.xMin), MathF.Max(outer.yMin, own.yMin), MathF.Min(outer.xMax, own.xMax), MathF.Min(outer.yMax, own.yMax)) : own;
                clip = true;
                break;
            }
        for (int i = 0; i < t.childCount; i++) Walk(t.GetChild(i), alpha, world, false);
        if (clip) Commands.Add(new UiDrawCommand { Kind = UiDrawKind.PopClip, WorldSpace = world });
        clipRect = outerClip;
    }

    // A control tints the graphic it shows itself with (its own image, as a rule).
    static Selectable? SelectableDrawing(Graphic g)
    {
        foreach (var c in g.gameObject.components)
            if (c is Selectable { enabled: true } s && ReferenceEquals(s.targetGraphic, g)) return s;
        return null;
    }

    void Emit(Graphic g, float alpha, bool world)
    {
        if (g.transform is not RectTransform rt) return;
        var color = g.color; color.a *= alpha;
        if (SelectableDrawing(g) is { } control) color *= control.CurrentTint();
        rt.GetWorldCorners(corners);
        var cmd = new UiDrawCommand
        {
            WorldSpace = world, Color = color, Material = g.material,
            C0 = corners[0], C1 = corners[1], C2 = corners[2], C3 = corners[3],
            Rect = rt.WorldRect(), Scale = rt.lossyScale.X,
        };
        // A row scrolled out of its list's mask draws nothing: long lists cost what they show.
        if (clipRect is { } clipped && g is not UiLineRenderer && !clipped.Overlaps(cmd.Rect)) return;
        switch (g)
        {
            case Text text:
                if (string.IsNullOrEmpty(text.text)) return;
                cmd.Kind = UiDrawKind.Text; cmd.Text = text; cmd.Layout = text.GetLayout();
                if (text is RichTextLabel rich) cmd.Style = rich.style;
                break;
            case UiLineRenderer line:
                if (line.points.Count < 2) return;
                cmd.Kind = UiDrawKind.Line; cmd.Points = line.WorldPoints(); cmd.Thickness = line.lineThickness * rt.lossyScale.X; cmd.Loop = line.loop; cmd.Segments = line.segments;
                break;
            case Image image:
                cmd.Kind = UiDrawKind.Image; cmd.Image = image; cmd.Sprite = image.sprite; cmd.Rect = image.FilledRect();
                break;
            default:
                return;
        }
        Commands.Add(cmd);
    }
}

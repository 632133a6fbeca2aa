using System.Numerics;

namespace Engine;

/// <summary>
/// A poly-line drawn in the UI: points in this element's local space (the rect's pivot at the origin),
/// a thickness in canvas units, optionally closed, or separate segments (points taken in pairs). Call <see cref="Graphic.SetVerticesDirty"/> after changing points.
/// </summary>
public class UiLineRenderer : Graphic
{
    public List<Vector2> points = new();
    public float lineThickness = 4f;
    public bool loop;
    /// <summary>Points 0-1, 2-3, ... are separate segments (a cross of lines is one renderer).</summary>
    public bool segments;

    public UiLineRenderer() { raycastTarget = false; }

    /// <summary>The points in world units (screen pixels on a screen canvas).</summary>
    public Vector2[] WorldPoints()
    {
        var m = transform.localToWorldMatrix;
        var result = new Vector2[points.Count];
        for (int i = 0; i < points.Count; i++)
        {
            var w = Vector3.Transform(new Vector3(points[i], 0), m);
            result[i] = new Vector2(w.X, w.Y);
        }
        return result;
    }

    public override bool Contains(Vector2 screenPoint) => false;
}

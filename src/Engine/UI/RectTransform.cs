using System.Numerics;

namespace Engine;

public static class RectExtensions
{
    public static Rect Intersect(this Rect a, Rect o)
    {
        var x0 = MathF.Max(a.xMin, o.xMin); var y0 = MathF.Max(a.yMin, o.yMin);
        var x1 = MathF.Min(a.xMax, o.xMax); var y1 = MathF.Min(a.yMax, o.yMax);
        return Rect.MinMaxRect(x0, y0, MathF.Max(x0, x1), MathF.Max(y0, y1));
    }

    /// <summary>Inside or on the edge (the pointer on a rect's last pixel row still hits it).</summary>
    public static bool ContainsInclusive(this Rect r, Vector2 p) => p.X >= r.xMin && p.X <= r.xMax && p.Y >= r.yMin && p.Y <= r.yMax;
}

/// <summary>
/// A transform for UI: a rectangle placed relative to its parent's rectangle. The anchors (fractions of the
/// parent rectangle) give the anchor area; the pivot is a fraction of this rectangle; the anchored position
/// is the pivot's offset from the anchor reference point (the point of the anchor area at the pivot's
/// fractions); the size delta is how much bigger this rectangle is than the anchor area.
/// The local position stays the stored truth, so code that places a UI object by position and reads its
/// anchored position (or the other way round) sees one consistent answer; when a parent's rectangle
/// changes, its children keep their anchored positions.
/// </summary>
public class RectTransform : Transform
{
    Vector2 anchorMinV = new(0.5f, 0.5f), anchorMaxV = new(0.5f, 0.5f), pivotV = new(0.5f, 0.5f);
    Vector2 sizeDeltaV = new(100f, 100f);

    static Rect ParentRect(Transform? parent)
        => parent is RectTransform pr ? pr.rect : new Rect(0, 0, 0, 0);

    /// <summary>Size of this rectangle given its parent's rectangle.</summary>
    Vector2 SizeIn(Rect parentRect) => parentRect.size * (anchorMaxV - anchorMinV) + sizeDeltaV;

    Vector2 AnchorReference(Rect parentRect)
        => parentRect.min + parentRect.size * (anchorMinV + (anchorMaxV - anchorMinV) * pivotV);

    /// <summary>This rectangle in its own local space (the pivot at the origin).</summary>
    public Rect rect
    {
        get
        {
            var size = SizeIn(ParentRect(parent));
            return new Rect(-pivotV.X * size.X, -pivotV.Y * size.Y, size.X, size.Y);
        }
    }

    public Vector2 anchoredPosition
    {
        get => new Vector2(localPosition.X, localPosition.Y) - AnchorReference(ParentRect(parent));
        set
        {
            var r = AnchorReference(ParentRect(parent)) + value;
            localPosition = new Vector3(r.X, r.Y, localPosition.Z);
        }
    }

    public Vector3 anchoredPosition3D
    {
        get { var a = anchoredPosition; return new Vector3(a.X, a.Y, localPosition.Z); }
        set { anchoredPosition = new Vector2(value.X, value.Y); localPosition = localPosition with { Z = value.Z }; }
    }

    public Vector2 anchorMin { get => anchorMinV; set { var (ap, before) = BeginLayout(); anchorMinV = value; EndLayout(ap, before); } }
    public Vector2 anchorMax { get => anchorMaxV; set { var (ap, before) = BeginLayout(); anchorMaxV = value; EndLayout(ap, before); } }
    public Vector2 pivot { get => pivotV; set { var (ap, before) = BeginLayout(); pivotV = value; EndLayout(ap, before); } }
    public Vector2 sizeDelta { get => sizeDeltaV; set { var (ap, before) = BeginLayout(); sizeDeltaV = value; EndLayout(ap, before); } }

    /// <summary>Lower-left corner offset from the lower-left anchor.</summary>
    public Vector2 offsetMin
    {
        get => anchoredPosition - sizeDeltaV * pivotV;
        set
        {
            var d = value - offsetMin;
            sizeDelta = sizeDeltaV - d;
            anchoredPosition += d * (Vector2.One - pivotV);
        }
    }

    /// <summary>Upper-right corner offset from the upper-right anchor.</summary>
    public Vector2 offsetMax
    {
        get => anchoredPosition + sizeDeltaV * (Vector2.One - pivotV);
        set
        {
            var d = value - offsetMax;
            sizeDelta = sizeDeltaV + d;
            anchoredPosition += d * pivotV;
        }
    }

    /// <summary>Sets the size along one axis (0 horizontal, 1 vertical) whatever the anchors are.</summary>
    public void SetSizeWithCurrentAnchors(int axis, float size)
    {
        var parentSize = ParentRect(parent).size;
        var sd = sizeDeltaV;
        if (axis == 0) sd.X = size - parentSize.X * (anchorMaxV.X - anchorMinV.X);
        else sd.Y = size - parentSize.Y * (anchorMaxV.Y - anchorMinV.Y);
        sizeDelta = sd;
    }

    /// <summary>World positions of the corners: lower left, upper left, upper right, lower right.</summary>
    public void GetWorldCorners(Vector3[] corners)
    {
        if (corners is null || corners.Length < 4) throw new ArgumentException("Four corners are needed.", nameof(corners));
        var r = rect;
        var m = localToWorldMatrix;
        corners[0] = Vector3.Transform(new Vector3(r.xMin, r.yMin, 0), m);
        corners[1] = Vector3.Transform(new Vector3(r.xMin, r.yMax, 0), m);
        corners[2] = Vector3.Transform(new Vector3(r.xMax, r.yMax, 0), m);
        corners[3] = Vector3.Transform(new Vector3(r.xMax, r.yMin, 0), m);
    }

    public void GetLocalCorners(Vector3[] corners)
    {
        var r = rect;
        corners[0] = new(r.xMin, r.yMin, 0); corners[1] = new(r.xMin, r.yMax, 0);
        corners[2] = new(r.xMax, r.yMax, 0); corners[3] = new(r.xMax, r.yMin, 0);
    }

    /// <summary>The world-space bounding rectangle (x, y of the world corners; exact for unrotated UI).</summary>
    public Rect WorldRect()
    {
        var r = rect;
        var m = localToWorldMatrix;
        var a = Vector3.Transform(new Vector3(r.xMin, r.yMin, 0), m);
        var b = Vector3.Transform(new Vector3(r.xMax, r.yMax, 0), m);
        var c = Vector3.Transform(new Vector3(r.xMin, r.yMax, 0), m);
        var d = Vector3.Transform(new Vector3(r.xMax, r.yMin, 0), m);
        return Rect.MinMaxRect(Min4(a.X, b.X, c.X, d.X), Min4(a.Y, b.Y, c.Y, d.Y), Max4(a.X, b.X, c.X, d.X), Max4(a.Y, b.Y, c.Y, d.Y));
    }

    static float Min4(float a, float b, float c, float d) => MathF.Min(MathF.Min(a, b), MathF.Min(c, d));
    static float Max4(float a, float b, float c, float d) => MathF.Max(MathF.Max(a, b), MathF.Max(c, d));

    // A layout value changes between these two, keeping the anchored position; children follow the new rectangle.
    (Vector2 anchored, Rect rect) BeginLayout() => (anchoredPosition, rect);

    void EndLayout(Vector2 anchored, Rect before)
    {
        anchoredPosition = anchored;
        var after = rect;
        if (before != after) ChildrenFollow(before);
    }

    /// <summary>Called after this rectangle changed from <paramref name="oldRect"/>: children keep their anchored positions.</summary>
    internal void ChildrenFollow(Rect oldRect)
    {
        var newRect = rect;
        foreach (var c in children)
        {
            if (c is not RectTransform child) continue;
            var childOld = new Rect(-child.pivotV.X * child.SizeIn(oldRect).X, -child.pivotV.Y * child.SizeIn(oldRect).Y, child.SizeIn(oldRect).X, child.SizeIn(oldRect).Y);
            var ap = new Vector2(child.localPosition.X, child.localPosition.Y) - child.AnchorReference(oldRect);
            var r = child.AnchorReference(newRect) + ap;
            child.localPosition = new Vector3(r.X, r.Y, child.localPosition.Z);
            if (childOld != child.rect) child.ChildrenFollow(childOld);
        }
    }

    // Moved under another parent without keeping the world pose: the anchored position is what stays.
    internal override void ParentChanged(Transform? oldParent, bool worldPositionStays)
    {
        var oldParentRect = ParentRect(oldParent);
        var oldSize = SizeIn(oldParentRect);
        var oldRect = new Rect(-pivotV.X * oldSize.X, -pivotV.Y * oldSize.Y, oldSize.X, oldSize.Y);
        if (!worldPositionStays)
            anchoredPosition = new Vector2(localPosition.X, localPosition.Y) - AnchorReference(oldParentRect);
        if (oldRect != rect) ChildrenFollow(oldRect);
    }

    /// <summary>Sets the anchored position and size in one go (the layout groups' way).</summary>
    public void SetInsetAndSizeFromParentEdge(Edge edge, float inset, float size)
    {
        var axis = edge is Edge.Left or Edge.Right ? 0 : 1;
        var end = edge is Edge.Right or Edge.Top;
        var amin = anchorMinV; var amax = anchorMaxV;
        if (axis == 0) { amin.X = amax.X = end ? 1 : 0; } else { amin.Y = amax.Y = end ? 1 : 0; }
        anchorMin = amin; anchorMax = amax;
        var sd = sizeDeltaV;
        if (axis == 0) sd.X = size; else sd.Y = size;
        sizeDelta = sd;
        var ap = anchoredPosition;
        var sign = end ? -1f : 1f;
        var p = axis == 0 ? pivotV.X : pivotV.Y;
        var pos = sign * (inset + size * (end ? 1 - p : p));
        if (axis == 0) ap.X = pos; else ap.Y = pos;
        anchoredPosition = ap;
    }

    public enum Edge { Left, Right, Top, Bottom }
}

using System.Numerics;

namespace Engine;

/// <summary>
/// Base of the layout groups: each frame, before the UI is drawn or hit, it places the active children of its
/// rect (in child order, skipping those whose <see cref="LayoutElement"/> says ignore) inside its padding.
/// Groups run from the root down, so children are laid out in their final parents.
/// </summary>
public abstract class LayoutGroup : Component
{
    public float spacing;
    public float paddingTop, paddingBottom, paddingLeft, paddingRight;

    internal abstract void Layout();

    /// <summary>The children a group places.</summary>
    protected static IEnumerable<RectTransform> Placed(RectTransform rt)
    {
        for (int i = 0; i < rt.childCount; i++)
        {
            if (rt.GetChild(i) is not RectTransform c || !c.gameObject.activeSelf) continue;
            if (c.gameObject.GetComponent<LayoutElement>() is { ignoreLayout: true }) continue;
            yield return c;
        }
    }

    /// <summary>Places a child: its anchors, size and anchored position, each written only when it changes.</summary>
    protected static void Place(RectTransform c, Vector2 anchorMin, Vector2 anchorMax, Vector2 sizeDelta, Vector2 anchoredPosition)
    {
        if (c.anchorMin != anchorMin) c.anchorMin = anchorMin;
        if (c.anchorMax != anchorMax) c.anchorMax = anchorMax;
        if (c.sizeDelta != sizeDelta) c.sizeDelta = sizeDelta;
        if (c.anchoredPosition != anchoredPosition) c.anchoredPosition = anchoredPosition;
    }

    protected static void Fit(RectTransform rt, int axis, float size)
    {
        var now = axis == 0 ? rt.rect.width : rt.rect.height;
        if (MathF.Abs(now - size) > 0.001f) rt.SetSizeWithCurrentAnchors(axis, size);
    }

    /// <summary>Runs layout groups from the root down, so children are laid out in their final parents.</summary>
    internal static void LayoutTree(Transform t)
    {
        if (!t.gameObject.activeSelf) return;
        var comps = t.gameObject.components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is LayoutGroup g && g.enabled) g.Layout();
        for (int i = 0; i < t.childCount; i++) LayoutTree(t.GetChild(i));
    }
}

/// <summary>
/// Places the children one under the other from the top: each keeps its height (or, for labels, the height their
/// text needs when <see cref="childControlHeight"/> is on), spans the width when <see cref="childForceExpandWidth"/>
/// is on, and the group's own height grows to fit its children when <see cref="fitHeightToChildren"/> is on (the
/// content of a scroll list).
/// </summary>
public class VerticalLayoutGroup : LayoutGroup
{
    public bool childForceExpandWidth = true;
    public bool childControlHeight;
    public bool fitHeightToChildren = true;

    internal override void Layout()
    {
        if (transform is not RectTransform rt) return;
        float y = paddingTop;
        bool first = true;
        foreach (var c in Placed(rt))
        {
            if (!first) y += spacing;
            first = false;
            float h = c.rect.height;
            if (c.gameObject.GetComponent<LayoutElement>() is { preferredHeight: > 0 } le) h = le.preferredHeight;
            else if (childControlHeight && c.gameObject.GetComponent<Text>() is { } label) h = label.preferredHeight;
            Place(c,
                new Vector2(childForceExpandWidth ? 0 : c.anchorMin.X, 1),
                new Vector2(childForceExpandWidth ? 1 : c.anchorMax.X, 1),
                new Vector2(childForceExpandWidth ? -(paddingLeft + paddingRight) : c.sizeDelta.X, h),
                new Vector2(childForceExpandWidth ? (paddingLeft - paddingRight) / 2f : c.anchoredPosition.X, -y - h * (1 - c.pivot.Y)));
            y += h;
        }
        if (fitHeightToChildren) Fit(rt, 1, y + paddingBottom);
    }
}

/// <summary>
/// Places the children side by side from the left: each keeps its width (or, for labels, the width their text
/// needs when <see cref="childControlWidth"/> is on), spans the height when <see cref="childForceExpandHeight"/>
/// is on, and the group's own width grows to fit its children when <see cref="fitWidthToChildren"/> is on (the
/// content of a horizontal scroll list).
/// </summary>
public class HorizontalLayoutGroup : LayoutGroup
{
    public bool childForceExpandHeight = true;
    public bool childControlWidth;
    public bool fitWidthToChildren = true;

    internal override void Layout()
    {
        if (transform is not RectTransform rt) return;
        float x = paddingLeft;
        bool first = true;
        foreach (var c in Placed(rt))
        {
            if (!first) x += spacing;
            first = false;
            float w = c.rect.width;
            if (c.gameObject.GetComponent<LayoutElement>() is { preferredWidth: > 0 } le) w = le.preferredWidth;
            else if (childControlWidth && c.gameObject.GetComponent<Text>() is { } label) w = label.preferredWidth;
            Place(c,
                new Vector2(0, childForceExpandHeight ? 0 : c.anchorMin.Y),
                new Vector2(0, childForceExpandHeight ? 1 : c.anchorMax.Y),
                new Vector2(w, childForceExpandHeight ? -(paddingTop + paddingBottom) : c.sizeDelta.Y),
                new Vector2(x + w * c.pivot.X, childForceExpandHeight ? (paddingBottom - paddingTop) / 2f : c.anchoredPosition.Y));
            x += w;
        }
        if (fitWidthToChildren) Fit(rt, 0, x + paddingRight);
    }
}

/// <summary>
/// Places the children in cells of <see cref="cellSize"/>, row by row from the top left. The number of columns is
/// <see cref="constraintCount"/> with <see cref="GridConstraint.FixedColumnCount"/>, follows from the row count with
/// <see cref="GridConstraint.FixedRowCount"/> (filled column by column), or else is as many as fit the group's width
/// (at least one). With <see cref="fitToChildren"/> the group grows to hold every row (and, for fixed rows, column).
/// </summary>
public class GridLayoutGroup : LayoutGroup
{
    public Vector2 cellSize = new(100, 100);
    /// <summary>Gaps between columns (x) and rows (y); <see cref="LayoutGroup.spacing"/> is not used.</summary>
    public Vector2 cellSpacing;
    public GridConstraint constraint;
    public int constraintCount = 2;
    public bool fitToChildren = true;

    internal override void Layout()
    {
        if (transform is not RectTransform rt) return;
        var cells = Placed(rt).ToList();
        int n = cells.Count;
        int count = Math.Max(1, constraintCount);
        int columns = constraint switch
        {
            GridConstraint.FixedColumnCount => count,
            GridConstraint.FixedRowCount => Math.Max(1, (n + count - 1) / count),
            _ => Math.Max(1, (int)MathF.Floor((rt.rect.width - paddingLeft - paddingRight + cellSpacing.X) / (cellSize.X + cellSpacing.X) + 1e-4f)),
        };
        int rows = constraint == GridConstraint.FixedRowCount ? count : Math.Max(1, (n + columns - 1) / columns);
        for (int i = 0; i < n; i++)
        {
            int col = constraint == GridConstraint.FixedRowCount ? i / rows : i % columns;
            int row = constraint == GridConstraint.FixedRowCount ? i % rows : i / columns;
            var c = cells[i];
            float left = paddingLeft + col * (cellSize.X + cellSpacing.X);
            float top = paddingTop + row * (cellSize.Y + cellSpacing.Y);
            Place(c, new Vector2(0, 1), new Vector2(0, 1), cellSize,
                new Vector2(left + cellSize.X * c.pivot.X, -top - cellSize.Y * (1 - c.pivot.Y)));
        }
        if (!fitToChildren || n == 0) return;
        int usedRows = constraint == GridConstraint.FixedRowCount ? Math.Min(rows, n) : (n + columns - 1) / columns;
        Fit(rt, 1, paddingTop + paddingBottom + usedRows * cellSize.Y + (usedRows - 1) * cellSpacing.Y);
        if (constraint == GridConstraint.FixedRowCount)
            Fit(rt, 0, paddingLeft + paddingRight + columns * cellSize.X + (columns - 1) * cellSpacing.X);
    }
}

public enum GridConstraint { Flexible, FixedColumnCount, FixedRowCount }

/// <summary>Per-child layout hints for layout groups.</summary>
public sealed class LayoutElement : Component
{
    public bool ignoreLayout;
    public float preferredHeight = -1;
    public float preferredWidth = -1;
}

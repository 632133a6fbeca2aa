using System.Numerics;

namespace Engine;

/// <summary>
/// Places the active children of its rect one under the other, in child order, from the top: each keeps its
/// height (or, for labels, the height their text needs when <see cref="childControlHeight"/> is on), spans the
/// width when <see cref="childForceExpandWidth"/> is on, and the group's own height grows to fit its children
/// when <see cref="fitHeightToChildren"/> is on (the content of a scroll list).
/// </summary>
public class VerticalLayoutGroup : Component
{
    public float spacing;
    public float paddingTop, paddingBottom, paddingLeft, paddingRight;
    public bool childForceExpandWidth = true;
    public bool childControlHeight;
    public bool fitHeightToChildren = true;

    internal void Layout()
    {
        if (transform is not RectTransform rt) return;
        float y = paddingTop;
        bool first = true;
        var width = rt.rect.width - paddingLeft - paddingRight;
        for (int i = 0; i < rt.childCount; i++)
        {
            if (rt.GetChild(i) is not RectTransform c || !c.gameObject.activeSelf) continue;
            if (c.gameObject.GetComponent<LayoutElement>() is { ignoreLayout: true }) continue;
            if (!first) y += spacing;
            first = false;
            float h = c.rect.height;
            if (c.gameObject.GetComponent<LayoutElement>() is { preferredHeight: > 0 } le) h = le.preferredHeight;
            else if (childControlHeight && c.gameObject.GetComponent<Text>() is { } label) h = label.preferredHeight;
            var amin = new Vector2(childForceExpandWidth ? 0 : c.anchorMin.X, 1);
            var amax = new Vector2(childForceExpandWidth ? 1 : c.anchorMax.X, 1);
            if (c.anchorMin != amin) c.anchorMin = amin;
            if (c.anchorMax != amax) c.anchorMax = amax;
            var sd = new Vector2(childForceExpandWidth ? -(paddingLeft + paddingRight) : c.sizeDelta.X, h);
            if (c.sizeDelta != sd) c.sizeDelta = sd;
            var ap = new Vector2(childForceExpandWidth ? (paddingLeft - paddingRight) / 2f : c.anchoredPosition.X, -y - h * (1 - c.pivot.Y));
            if (c.anchoredPosition != ap) c.anchoredPosition = ap;
            y += h;
        }
        y += paddingBottom;
        if (fitHeightToChildren && MathF.Abs(rt.rect.height - y) > 0.001f) rt.SetSizeWithCurrentAnchors(1, y);
        _ = width;
    }
}

/// <summary>Per-child layout hints for layout groups.</summary>
public sealed class LayoutElement : Component
{
    public bool ignoreLayout;
    public float preferredHeight = -1;
}

internal static class LayoutGroup
{
    /// <summary>Runs layout groups from the root down, so children are laid out in their final parents.</summary>
    public static void LayoutTree(Transform t)
    {
        if (!t.gameObject.activeSelf) return;
        var comps = t.gameObject.components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is VerticalLayoutGroup g && g.enabled) g.Layout();
        for (int i = 0; i < t.childCount; i++) LayoutTree(t.GetChild(i));
    }
}

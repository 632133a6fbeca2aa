using Engine;

namespace Game.Tests;

/// <summary>
/// What a person sees on the screen-space canvases, checked as laid out: every text inside its own box, no two
/// texts, buttons or switches over each other (a label on its own button is fine), nothing off the screen, buttons tall enough
/// for a finger. Texts count by what their glyphs take; what a mask clips away does not count.
/// </summary>
static class LayoutCheck
{
    public record Item(string Name, Rect Box, Transform Owner, bool IsButton);

    /// <summary>The visible texts and buttons under <paramref name="root"/> (every screen canvas when null).</summary>
    public static List<Item> Items(Transform? root = null)
    {
        var items = new List<Item>();
        var roots = root is not null ? new[] { root } : SceneObject.FindAll<Canvas>()
            .Where(c => c.isActiveAndEnabled && c.renderMode == RenderMode.ScreenSpaceOverlay && c.isRootCanvas).Select(c => c.transform).ToArray();
        foreach (var r in roots) Walk(r, null, items);
        return items;
    }

    static void Walk(Transform t, Rect? clip, List<Item> items)
    {
        if (!t.gameObject.activeInHierarchy || CanvasGroup.Effective(t).alpha <= 0.01f) return;
        if (t is RectTransform rt && t.gameObject.GetComponent<RectMask>() is { enabled: true })
            clip = clip is { } c ? Intersect(c, rt.WorldRect()) : rt.WorldRect();
        if (clip is { } cl && (cl.width <= 0 || cl.height <= 0)) return;
        foreach (var g in t.gameObject.GetComponents<Component>())
        {
            Rect? box = g switch
            {
                Text text when text.enabled && text.color.a > 0.05f && !string.IsNullOrWhiteSpace(text.GetLayout().PlainText) && text.GetLayout().Glyphs.Count > 0 => Glyphs(text),
                Selectable b when b.enabled && b is Button or Toggle && t is RectTransform brt => brt.WorldRect(),
                _ => null,
            };
            if (box is null) continue;
            var shown = clip is { } c2 ? Intersect(c2, box.Value) : box.Value;
            if (shown.width <= 0.5f || shown.height <= 0.5f) continue;
            items.Add(new Item(Path(t), shown, t, g is Selectable));
        }
        for (int i = 0; i < t.childCount; i++) Walk(t.GetChild(i), clip, items);
    }

    /// <summary>The screen box of a text's lines: as wide as its widest line and as tall as its lines, placed by its alignment.</summary>
    public static Rect Glyphs(Text text)
    {
        var r = text.rectTransform.WorldRect();
        float scale = text.rectTransform.lossyScale.X;
        var layout = text.GetLayout();
        float minX = float.MaxValue, maxX = float.MinValue;
        foreach (var g in layout.Glyphs)
        {
            minX = MathF.Min(minX, g.X);
            maxX = MathF.Max(maxX, g.X + g.Face.AdvanceEm(g.Codepoint) * g.EmSize);
        }
        int v = (int)text.alignment / 3;
        float h = layout.Height * scale;
        // Glyph tops and bottoms sit inside the line boxes: the ascent above the first baseline, the descent below the last.
        float y = v == 0 ? r.yMax - h : v == 1 ? r.center.Y - h / 2f : r.yMin;
        return new Rect(r.xMin + minX * scale, y, (maxX - minX) * scale, h);
    }

    static Rect Intersect(Rect a, Rect b) => Rect.MinMaxRect(MathF.Max(a.xMin, b.xMin), MathF.Max(a.yMin, b.yMin), MathF.Min(a.xMax, b.xMax), MathF.Min(a.yMax, b.yMax));

    static string Path(Transform t) => t.parent is null ? t.name : Path(t.parent) + "/" + t.name;

    static bool Within(Transform a, Transform ancestor)
    {
        for (var x = a; x is not null; x = x.parent) if (x == ancestor) return true;
        return false;
    }

    /// <summary>Every fault found on the screen as it stands; empty when it is laid out well.</summary>
    public static List<string> Faults(int width, int height, Transform? root = null, Func<Item, bool>? ignore = null)
    {
        var faults = new List<string>();
        var items = Items(root).Where(i => ignore is null || !ignore(i)).ToList();
        foreach (var item in items)
        {
            var b = item.Box;
            if (b.xMin < -1 || b.yMin < -1 || b.xMax > width + 1 || b.yMax > height + 1)
                faults.Add($"{item.Name} {b} leaves the screen");
            if (item.Owner.gameObject.GetComponent<Text>() is { } text && !item.IsButton)
            {
                var own = text.rectTransform.WorldRect();
                float scale = text.rectTransform.lossyScale.X, slack = 1f + 0.2f * text.GetLayout().FontSize * scale;
                if (b.xMin < own.xMin - 1 || b.xMax > own.xMax + 1 || b.yMin < own.yMin - slack || b.yMax > own.yMax + slack)
                    faults.Add($"{item.Name} \"{text.text}\" {b} spills out of its box {own}");
                if (text.GetLayout().WordCut) faults.Add($"{item.Name} \"{text.text}\" is cut short");
            }
            if (item.IsButton && width == 540 && height == 960 && b.height < 48f - 0.5f)
                faults.Add($"{item.Name} is {b.height:0} px high, under a finger's 48");
        }
        for (int i = 0; i < items.Count; i++)
            for (int j = i + 1; j < items.Count; j++)
            {
                var a = items[i]; var c = items[j];
                if (Within(a.Owner, c.Owner) || Within(c.Owner, a.Owner)) continue;
                float w = MathF.Min(a.Box.xMax, c.Box.xMax) - MathF.Max(a.Box.xMin, c.Box.xMin);
                float h = MathF.Min(a.Box.yMax, c.Box.yMax) - MathF.Max(a.Box.yMin, c.Box.yMin);
                if (w > 1f && h > 1f) faults.Add($"{a.Name} {a.Box} overlaps {c.Name} {c.Box}");
            }
        return faults;
    }

    public static void Assert(string state, int width, int height, Transform? root = null, Func<Item, bool>? ignore = null)
    {
        var faults = Faults(width, height, root, ignore);
        Xunit.Assert.True(faults.Count == 0, $"{state} at {width}x{height}:\n  " + string.Join("\n  ", faults));
    }
}

using System.Numerics;

namespace Engine;

/// <summary>
/// The UI's part of the frame: keeps canvases fitted to the screen and layouts placed, and at the UI dispatch
/// point lets the current <see cref="EventSystem"/> turn this frame's pointer events into UI events.
/// It also answers raycasts (the topmost raycast target under a screen point).
/// </summary>
public sealed class UiSystem : EngineSystem
{
    readonly List<Canvas> canvases = new();
    readonly List<EventSystem> eventSystems = new();
    readonly List<Canvas> sorted = new();
    long next;

    public static UiSystem Of(GameLoop loop) => loop.GetOrAddSystem<UiSystem>();

    internal void Register(Canvas c) { c.registration = next++; canvases.Add(c); }
    internal void Register(EventSystem e) { e.registration = next++; eventSystems.Add(e); }

    internal EventSystem? CurrentEventSystem
    {
        get
        {
            foreach (var e in eventSystems)
                if (!e.IsDestroyed && e.isActiveAndEnabled) return e;
            return null;
        }
    }

    protected internal override void ObjectDestroyed(SceneObject obj)
    {
        canvases.RemoveAll(c => c.IsDestroyed || ReferenceEquals(c.gameObject, obj));
        eventSystems.RemoveAll(e => e.IsDestroyed || ReferenceEquals(e.gameObject, obj));
    }

    protected internal override void DispatchUi()
    {
        UpdateLayout();
        CurrentEventSystem?.Process(this);
    }

    protected internal override void Render() => UpdateLayout();

    /// <summary>Fits screen canvases to the screen and runs layout groups (top-down).</summary>
    public void UpdateLayout()
    {
        var roots = RootCanvases();
        for (int i = 0; i < roots.Count; i++)
        {
            var c = roots[i];
            c.UpdateLayout();
            LayoutGroup.LayoutTree(c.transform);
        }
    }

    /// <summary>
    /// Lays out every active label once, keeping nothing but what layout itself keeps (the faces read, the
    /// characters in use): a host that builds the first scene on a helper thread calls it there, so the first
    /// frame finds the faces read and the layout code warm.
    /// </summary>
    internal void PrimeTextLayouts()
    {
        foreach (var canvas in RootCanvases())
            foreach (var text in canvas.GetComponentsInChildren<Text>()) text.Prime();
    }

    /// <summary>Active root canvases, lowest sort order first (then in the order they were made).</summary>
    public IReadOnlyList<Canvas> RootCanvases()
    {
        sorted.Clear();
        foreach (var c in canvases)
            if (!c.IsDestroyed && c.isActiveAndEnabled && c.isRootCanvas) sorted.Add(c);
        sorted.Sort(static (a, b) => a.sortingOrder != b.sortingOrder ? a.sortingOrder.CompareTo(b.sortingOrder) : a.registration.CompareTo(b.registration));
        return sorted;
    }

    /// <summary>The topmost raycast target at a screen point on a screen-space canvas, or null.</summary>
    public Graphic? Raycast(Vector2 screenPoint)
    {
        Graphic? best = null;
        foreach (var c in RootCanvases())
        {
            if (c.renderMode != RenderMode.ScreenSpaceOverlay) continue;
            var hit = RaycastTree(c.transform, screenPoint, true);
            if (hit is not null) best = hit;
        }
        return best;
    }

    /// <summary>A nested canvas that sorts on its own: drawn and hit as a root canvas, not inside its parent.</summary>
    public static bool IsSortedApart(Transform t) => t.gameObject.GetComponent<Canvas>() is { enabled: true, overrideSorting: true };

    // Depth-first in drawing order; the last hit is on top. Masks clip what lies under them.
    static Graphic? RaycastTree(Transform t, Vector2 p, bool blocks)
    {
        var o = t.gameObject;
        if (!o.activeSelf) return null;
        Graphic? hit = null;
        bool clipped = false;
        foreach (var c in o.components)
        {
            if (c is CanvasGroup g && g.enabled)
                blocks = g.ignoreParentGroups ? g.blocksRaycasts : blocks && g.blocksRaycasts;
            else if (c is RectMask m && m.enabled && t is RectTransform mrt && !mrt.WorldRect().ContainsInclusive(p))
                clipped = true;
        }
        if (blocks)
            foreach (var c in o.components)
                if (c is Graphic gr && gr.enabled && gr.raycastTarget && gr.Contains(p)) { hit = gr; break; }
        if (clipped) return null;
        for (int i = 0; i < t.childCount; i++)
        {
            if (IsSortedApart(t.GetChild(i))) continue;
            var h = RaycastTree(t.GetChild(i), p, blocks);
            if (h is not null) hit = h;
        }
        return hit;
    }
}

using System.Numerics;

namespace Engine;

/// <summary>
/// The rendering model of one engine loop: what the host draws and what visibility is computed from. Lists the
/// enabled cameras, renderers, lights and world texts; in the render phase of every frame (also headless) it
/// works out which renderers some enabled camera sees and makes the became-visible / became-invisible calls on
/// the transitions. Headless (no <see cref="GameLoop.Host"/>), it fills camera targets with their background
/// colour; read-back requests are answered after the end-of-frame routines, from the host's pixels or headless.
/// </summary>
public sealed class RenderSystem : EngineSystem
{
    readonly List<Camera> cameras = new();
    readonly List<Renderer> renderers = new();
    readonly List<Light> lights = new();
    readonly List<WorldText> texts = new();
    readonly List<Camera> sortedScratch = new();
    // Renderers about to be seen and about to be unseen, apart: a list of (renderer, seen) pairs would be code of
    // its own, sort included, compiled for that one struct.
    readonly List<Renderer> appearing = new(), vanishing = new();
    internal readonly List<FrameReadback> readbacks = new();

    public static RenderSystem ForCurrentLoop() => GameLoop.Current.GetOrAddSystem<RenderSystem>();
    internal static RenderSystem? Find() => GameLoop.HasCurrent ? GameLoop.Current.GetSystem<RenderSystem>() : null;

    public IReadOnlyList<Camera> Cameras => cameras;
    public IReadOnlyList<Renderer> Renderers => renderers;
    public IReadOnlyList<Light> Lights => lights;
    public IReadOnlyList<WorldText> Texts => texts;
    /// <summary>Read-backs asked for this frame, to be answered at its end.</summary>
    public IReadOnlyList<FrameReadback> PendingReadbacks => readbacks;

    internal void Add(Camera c) { if (c.renderSystem is null) { c.renderSystem = this; cameras.Add(c); } }
    internal void Remove(Camera c) { if (c.renderSystem == this) { cameras.Remove(c); c.renderSystem = null; } }

    internal void Add(Renderer r)
    {
        if (r.registered) return;
        r.renderSystem = this; r.isVisible = false;
        r.order = unchecked(++addCount);
        renderers.Add(r);
        r.transform.OwnReachChanged();
        Join(r, r.transform.root);
    }

    internal void Remove(Renderer r)
    {
        if (!r.registered) return;
        r.renderSystem = null; r.isVisible = false;
        renderers.Remove(r);
        Leave(r);
    }

    internal void Add(Light l) { if (!lights.Contains(l)) lights.Add(l); }
    internal void Remove(Light l) => lights.Remove(l);
    internal void Add(WorldText t) { if (!texts.Contains(t)) texts.Add(t); }
    internal void Remove(WorldText t) => texts.Remove(t);

    internal Camera? MainCamera()
    {
        foreach (var c in cameras) if (c.isActiveAndEnabled && c.CompareTag(Camera.MainCameraTag)) return c;
        return null;
    }

    /// <summary>Enabled cameras by depth (then the order they were enabled in).</summary>
    public List<Camera> SortedCameras()
    {
        sortedScratch.Clear();
        foreach (var c in cameras) if (c.isActiveAndEnabled) sortedScratch.Add(c);
        for (int i = 1; i < sortedScratch.Count; i++)
        {
            var x = sortedScratch[i]; int j = i - 1;
            while (j >= 0 && sortedScratch[j].depth > x.depth) { sortedScratch[j + 1] = sortedScratch[j]; j--; }
            sortedScratch[j + 1] = x;
        }
        return sortedScratch;
    }

    /// <summary>The main light: the first enabled directional light.</summary>
    public Light? Sun
    {
        get
        {
            foreach (var l in lights) if (l.isActiveAndEnabled && l.type == LightType.Directional) return l;
            return null;
        }
    }

    protected internal override void Render()
    {
        UpdateVisibility();
        if (Loop?.Host is null)
            foreach (var c in cameras)
                if (c.isActiveAndEnabled && c.targetTexture is { } rt) FillHeadless(rt, c.backgroundColor);
    }

    // ---------------- visibility ----------------

    // Renderers are grouped by the root of their hierarchy. A group whose root box (a cube around the root holding
    // every mesh renderer's world box below it, see Transform.reach) no enabled camera sees has no part seen
    // either, so its renderers are not visited unless one of them was seen last frame. Any other group tests its
    // renderers one by one, exactly as ever.
    readonly Dictionary<Transform, RenderGroup> groupsByRoot = new();
    readonly List<RenderGroup> groups = new();
    int addCount;
    int hierarchySeen = -1, meshBoundsSeen = -1;
    // The enabled cameras of the pass in progress.
    readonly List<Camera> seeing = new();

    void Join(Renderer r, Transform root)
    {
        if (!groupsByRoot.TryGetValue(root, out var g))
        {
            // Room for every renderer below the root: they join one by one as the hierarchy is switched on.
            g = new RenderGroup(root) { Slot = groups.Count, Members = new Renderer[RenderersUnder(root)] };
            groupsByRoot[root] = g;
            groups.Add(g);
        }
        r.group = g;
        r.groupSlot = g.Count;
        g.Add(r);
        if (r.isVisible) g.MayHaveVisible = true;
    }

    void Leave(Renderer r)
    {
        var g = r.group;
        if (g is null) return;
        var last = g.Members[g.Count - 1];
        g.Members[r.groupSlot] = last;
        last.groupSlot = r.groupSlot;
        g.RemoveLast();
        r.group = null; r.groupSlot = -1;
        if (g.Count > 0) return;
        groupsByRoot.Remove(g.Root);
        var lastGroup = groups[^1];
        groups[g.Slot] = lastGroup;
        lastGroup.Slot = g.Slot;
        groups.RemoveAt(groups.Count - 1);
    }

    /// <summary>Groups and reaches brought up to date with parent changes and mesh box changes made since last asked.</summary>
    void CatchUpGroups()
    {
        if (hierarchySeen != Transform.HierarchyVersion) { hierarchySeen = Transform.HierarchyVersion; Regroup(); }
        if (meshBoundsSeen != Mesh.BoundsVersion)
        {
            meshBoundsSeen = Mesh.BoundsVersion;
            for (int i = 0; i < renderers.Count; i++) renderers[i].transform.OwnReachChanged();
        }
    }

    static int RenderersUnder(Transform t)
    {
        int n = 0;
        foreach (var c in t.owner.componentArray) if (c is Renderer) n++;
        foreach (var child in t.children) n += RenderersUnder(child);
        return n;
    }

    /// <summary>After parent changes: renderers whose root changed move to their new root's group.</summary>
    void Regroup()
    {
        for (int i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            var root = r.transform.root;
            if (r.group?.Root == root) continue;
            Leave(r);
            Join(r, root);
        }
    }

    static float Reach(Transform t)
    {
        if (!t.reachDirty) return t.reach;
        if (t.ownReachDirty)
        {
            float own = 0f;
            var comps = t.owner.components;
            for (int i = 0; i < comps.Count; i++)
            {
                if (comps[i] is MeshRenderer mr)
                {
                    if (mr.Mesh is { } mesh) own = MathF.Max(own, mesh.bounds.center.Length() + mesh.bounds.extents.Length());
                }
                else if (comps[i] is Renderer) own = float.PositiveInfinity; // other renderers' boxes are their own affair
            }
            t.ownReach = own;
            t.ownReachDirty = false;
        }
        float reach = t.ownReach;
        var children = t.children;
        for (int i = 0; i < children.Count; i++)
        {
            var c = children[i];
            reach = MathF.Max(reach, c.localPosition.Length() + Maths.MaxAbs(c.localScale) * Reach(c));
        }
        t.reach = reach;
        t.reachDirty = false;
        return reach;
    }

    /// <summary>The cube around a group's root holding every mesh renderer's world box in it (false: none can be had).</summary>
    static bool RootBox(RenderGroup g, out Bounds box)
    {
        box = default;
        var root = g.Root;
        if (root.IsDestroyed) return false;
        float reach = Reach(root);
        if (!float.IsFinite(reach)) return false;
        var centre = root.localPosition;
        float half = reach * Maths.MaxAbs(root.localScale);
        // Widened past rounding: the parts' boxes come from a chain of float matrices.
        float far = Maths.MaxAbs(centre);
        half = half * 1.0001f + 1e-3f + far * 1e-5f;
        if (!float.IsFinite(half)) return false;
        box = new Bounds { center = centre, extents = new Vector3(half) };
        return true;
    }

    /// <summary>
    /// <see cref="UnseenAsAWhole"/> with the root's reach worked out again from what is below it now. A reach only
    /// grows between recomputations (a runner keeps the room its joining hop needed, twice what it needs running),
    /// so a group beside the view often fails the first test; its parts' boxes would then be worked out one by one.
    /// Tried for groups none of whose renderers was seen last time (one partly in view would only pay for it again),
    /// and again only once the reach has grown since (as it was, it is as tight as the last try made it).
    /// </summary>
    bool UnseenOnceTightened(RenderGroup g)
    {
        var root = g.Root;
        if (g.MayHaveVisible || root.IsDestroyed || (!root.reachDirty && root.reach == g.TightenedReach)) return false;
        MarkReach(root);
        bool unseen = UnseenAsAWhole(g);
        g.TightenedReach = root.reach;
        return unseen;
    }

    static void MarkReach(Transform t)
    {
        t.reachDirty = true;
        var children = t.children;
        for (int i = 0; i < children.Count; i++) MarkReach(children[i]);
    }

    /// <summary>True when no enabled camera sees the root box of the group (so none sees any renderer in it).</summary>
    bool UnseenAsAWhole(RenderGroup g)
    {
        if (!RootBox(g, out var box)) return false;
        for (int k = 0; k < seeing.Count; k++)
            if (seeing[k].Sees(box)) return false;
        return true;
    }

    /// <summary>
    /// For a host drawing with its own view planes (normals inward): <see cref="Renderers"/> in their order, less
    /// the renderers of every hierarchy whose root box lies wholly outside the planes (none of its renderers can be
    /// in view, so the host may pass them by without placing them), found group by group, so a long crowd out of
    /// view costs a test per chicken rather than a visit per part. Only hierarchies of mesh renderers alone can be
    /// outside as a whole (any other renderer has no reach).
    /// </summary>
    internal void NotOutsideAsAWhole(ReadOnlySpan<Vector4> planes, List<Renderer> into)
    {
        into.Clear();
        // Room for every renderer at once: a crowd's groups added one by one would grow it step by step.
        into.EnsureCapacity(renderers.Count);
        CatchUpGroups();
        for (int i = 0; i < groups.Count; i++)
        {
            var g = groups[i];
            if (!RootBox(g, out var box) || Camera.BoxInPlanes(planes, box.center, box.extents)) into.AddRange(g.Members.AsSpan(0, g.Count));
        }
        if (into.Count < renderers.Count) into.Sort(ByRegistration);
        else { into.Clear(); into.AddRange(renderers); }
    }

    static readonly Comparison<Renderer> ByRegistration = static (a, b) => unchecked(a.order - b.order).CompareTo(0);

    bool SeenByACamera(Renderer r)
    {
        var b = r.bounds;
        int layerBit = 1 << (r.gameObject.layer & 31);
        for (int k = 0; k < seeing.Count; k++)
        {
            var c = seeing[k];
            if ((c.cullingMask & layerBit) != 0 && c.Sees(b)) return true;
        }
        return false;
    }

    /// <summary>Which renderers are seen, and the notices for those that changed (in the order renderers were listed).</summary>
    internal void UpdateVisibility()
    {
        // Which cameras are on is asked once for the pass (it walks each camera's parents), not per renderer:
        // nothing switches objects on or off before the calls below.
        seeing.Clear();
        for (int i = 0; i < cameras.Count; i++)
        {
            cameras[i].UpdateFrustum();
            if (cameras[i].isActiveAndEnabled) seeing.Add(cameras[i]);
        }
        CatchUpGroups();
        appearing.Clear(); vanishing.Clear();
        for (int gi = 0; gi < groups.Count; gi++)
        {
            var g = groups[gi];
            var members = g.Members;
            int count = g.Count;
            if (UnseenAsAWhole(g) || UnseenOnceTightened(g))
            {
                if (!g.MayHaveVisible) continue;
                for (int i = 0; i < count; i++) if (members[i].isVisible) vanishing.Add(members[i]);
                g.MayHaveVisible = false;
                continue;
            }
            bool any = false;
            for (int i = 0; i < count; i++)
            {
                var r = members[i];
                bool seen = SeenByACamera(r);
                any |= seen;
                if (seen != r.isVisible) (seen ? appearing : vanishing).Add(r);
            }
            g.MayHaveVisible = any;
        }
        if (appearing.Count > 1) appearing.Sort(ByRegistration);
        if (vanishing.Count > 1) vanishing.Sort(ByRegistration);
        // Calls come after the pass, the two kinds merged in the order renderers were listed: they may switch
        // objects off (pooled obstacles recycle themselves here).
        for (int a = 0, v = 0; a < appearing.Count || v < vanishing.Count;)
        {
            bool seen = v >= vanishing.Count || (a < appearing.Count && unchecked(appearing[a].order - vanishing[v].order) < 0);
            var r = seen ? appearing[a++] : vanishing[v++];
            if (!r.registered || r.isVisible == seen) continue;
            r.isVisible = seen;
            Notify(r.gameObject, seen);
        }
        appearing.Clear(); vanishing.Clear();
    }

    static readonly OverrideMask visibilityCalls = new(nameof(Component.OnBecameVisible), nameof(Component.OnBecameInvisible));

    static int CallsOf(Type t) => visibilityCalls.Of(t);

    static void Notify(SceneObject o, bool visible)
    {
        var comps = o.components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c.IsDestroyed || !c.isActiveAndEnabled || (CallsOf(c.GetType()) & (visible ? 1 : 2)) == 0) continue;
            try
            {
                if (visible) c.OnBecameVisible(); else c.OnBecameInvisible();
            }
            catch (Exception e) { Log.Exception(e, $"Visibility call of {c}"); }
        }
    }

    static void FillHeadless(RenderTexture rt, Color background)
    {
        var (r, g, b, a) = background.ToBytes();
        var p = rt.Pixels;
        for (int i = 0; i < p.Length; i += 4) { p[i] = r; p[i + 1] = g; p[i + 2] = b; p[i + 3] = a; }
        rt.MarkDrawn();
    }

    /// <summary>Answers the read-backs asked for up to the end of this frame's routines, in the order asked.</summary>
    internal void AnswerReadbacks()
    {
        if (readbacks.Count == 0) return;
        var due = readbacks.ToArray();
        readbacks.Clear();
        byte[]? screen = null;
        foreach (var req in due)
        {
            if (req.IsDone) continue;
            if (req.Source is { } rt) { req.Fulfil((byte[])rt.Pixels.Clone()); continue; }
            screen ??= ScreenPixels(req.Camera, req.Width, req.Height);
            req.Fulfil((byte[])screen.Clone());
        }
    }

    /// <summary>
    /// The screen as drawn so far this frame (RGBA, top row first): the host's pixels, or headless the
    /// background colour of <paramref name="camera"/> (the main camera when none), as nothing else is drawn.
    /// </summary>
    internal static byte[] ScreenPixels(Camera? camera, int width, int height)
    {
        if (GameLoop.HasCurrent && GameLoop.Current.Host is { } host) return host.ReadScreen(width, height);
        var bg = (camera ?? Camera.main)?.backgroundColor ?? Color.black;
        var (r, g, b, a) = bg.ToBytes();
        var p = new byte[width * height * 4];
        for (int i = 0; i < p.Length; i += 4) { p[i] = r; p[i + 1] = g; p[i + 2] = b; p[i + 3] = a; }
        return p;
    }
}

/// <summary>
/// A request for a frame's pixels: of a render texture, or of the screen when <see cref="Source"/> is null.
/// Answered once, after the end-of-frame routines of the frame it was asked in (from the host's pixels, or
/// headless with the background).
/// </summary>
public sealed class FrameReadback
{
    readonly Action<Texture> done;

    FrameReadback(RenderTexture? source, Action<Texture> done, Camera? camera)
    {
        Source = source; this.done = done; Camera = camera;
    }

    public RenderTexture? Source { get; }
    public Camera? Camera { get; }
    public bool IsDone { get; private set; }
    public int Width => Source?.width ?? Screen.width;
    public int Height => Source?.height ?? Screen.height;

    /// <summary>Asks for pixels at the end of this frame.</summary>
    public static FrameReadback Request(RenderTexture? source, Action<Texture> done, Camera? camera = null)
    {
        ArgumentNullException.ThrowIfNull(done);
        var r = new FrameReadback(source, done, camera);
        RenderSystem.ForCurrentLoop().readbacks.Add(r);
        return r;
    }

    /// <summary>The host hands over the pixels (RGBA, top row first, <see cref="Width"/> x <see cref="Height"/>).</summary>
    public void Fulfil(byte[] rgba)
    {
        if (IsDone) return;
        IsDone = true;
        var tex = new Texture(Width, Height, rgba) { name = Source?.name ?? "Screen" };
        try { done(tex); } catch (Exception e) { Log.Exception(e, "Read-back callback"); }
    }
}

/// <summary>The renderers under one hierarchy root, for visibility.</summary>
internal sealed class RenderGroup(Transform root)
{
    public readonly Transform Root = root;
    /// <summary>The members in their first <see cref="Count"/> places. Made with room for the renderers below the root;
    /// past that it grows one place at a time while small and doubles after.</summary>
    public Renderer[] Members = [];
    public int Count;

    public void Add(Renderer r)
    {
        if (Count == Members.Length) Array.Resize(ref Members, Count < 8 ? Count + 1 : Count * 2);
        Members[Count++] = r;
    }

    public void RemoveLast() => Members[--Count] = null!;
    public int Slot;
    /// <summary>False once every member is known unseen; a member seen (or joining seen) sets it.</summary>
    public bool MayHaveVisible;
    /// <summary>The root's reach as the last tightening left it (NaN: never tightened).</summary>
    public float TightenedReach = float.NaN;
}

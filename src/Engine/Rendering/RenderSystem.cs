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
    readonly List<(Renderer renderer, bool visible)> transitions = new();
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
        r.renderSystem = this; r.registered = true; r.isVisible = false;
        renderers.Add(r);
    }

    internal void Remove(Renderer r)
    {
        if (!r.registered) return;
        r.registered = false; r.isVisible = false;
        renderers.Remove(r);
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

    /// <summary>Which renderers are seen, and the notices for those that changed.</summary>
    internal void UpdateVisibility()
    {
        for (int i = 0; i < cameras.Count; i++) cameras[i].UpdateFrustum();
        transitions.Clear();
        for (int i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            bool seen = false;
            var b = r.bounds;
            for (int k = 0; k < cameras.Count && !seen; k++)
            {
                var c = cameras[k];
                if (c.isActiveAndEnabled && (c.cullingMask & (1 << (r.gameObject.layer & 31))) != 0) seen = c.Sees(b);
            }
            if (seen != r.isVisible) transitions.Add((r, seen));
        }
        // Calls come after the pass: they may switch objects off (pooled obstacles recycle themselves here).
        for (int i = 0; i < transitions.Count; i++)
        {
            var (r, seen) = transitions[i];
            if (!r.registered || r.isVisible == seen) continue;
            r.isVisible = seen;
            Notify(r.gameObject, seen);
        }
        transitions.Clear();
    }

    static readonly System.Collections.Concurrent.ConcurrentDictionary<Type, int> overrides = new();

    static int CallsOf(Type t)
    {
        if (overrides.TryGetValue(t, out var known)) return known;
        lock (overrides)
        {
            if (overrides.TryGetValue(t, out var f)) return f;
            const System.Reflection.BindingFlags all = System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.NonPublic;
            f = (t.GetMethod(nameof(Component.OnBecameVisible), all)?.DeclaringType != typeof(Component) ? 1 : 0)
              | (t.GetMethod(nameof(Component.OnBecameInvisible), all)?.DeclaringType != typeof(Component) ? 2 : 0);
            overrides[t] = f;
            return f;
        }
    }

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

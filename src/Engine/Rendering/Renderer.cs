using System.Numerics;

namespace Engine;

/// <summary>
/// Base of everything drawn in the world. Enabled renderers on active objects are listed for the host and get
/// visibility notices: <see cref="Component.OnBecameVisible"/> when some enabled camera first sees the
/// renderer's <see cref="bounds"/>, <see cref="Component.OnBecameInvisible"/> when no camera does any more
/// (computed each frame in the render phase, headless too). A renderer starts unseen when enabled; disabling
/// it or its object drops it without a notice.
/// Materials: <see cref="sharedMaterial"/> is shared with other renderers; reading <see cref="material"/> gives
/// this renderer its own copy the first time, so changes to it leave the others alone.
/// </summary>
public abstract class Renderer : Component
{
    Material? shared;
    bool ownsMaterial;
    // The render system this renderer is listed with, while it is.
    internal RenderSystem? renderSystem;
    internal bool registered => renderSystem is not null;
    // Visibility's bookkeeping: the group of the renderer's root, its place there, and its place in the list.
    internal RenderGroup? group;
    internal int groupSlot = -1;
    // When it was listed. It wraps after 2^31 listings and is compared by difference, which holds while no listed
    // renderer is that many listings older than another.
    internal int order;

    /// <summary>Seen by some enabled camera in the last render phase.</summary>
    public bool isVisible { get; internal set; }
    public int sortingOrder { get; set; }
    public bool castShadows { get; set; } = true;

    /// <summary>The material this renderer draws with (its own copy once <see cref="material"/> was read).</summary>
    public Material? sharedMaterial
    {
        get => shared;
        set { shared = value; ownsMaterial = false; }
    }

    /// <summary>This renderer's own material, copied from the shared one the first time it is read.</summary>
    public Material material
    {
        get
        {
            if (!ownsMaterial)
            {
                var copy = shared is null ? new Material() : new Material(shared);
                copy.name = (shared?.name ?? "Default") + " (Instance)";
                shared = copy;
                ownsMaterial = true;
            }
            return shared!;
        }
        set { shared = value; ownsMaterial = value is not null; }
    }

    /// <summary>True once this renderer has its own material copy.</summary>
    public bool HasOwnMaterial => ownsMaterial;

    /// <summary>World-space box around what is drawn.</summary>
    public abstract Bounds bounds { get; }

    protected internal override void OnAttached()
    {
        renderSystem = null; isVisible = false; boundsKnown = false; group = null; groupSlot = -1;
        // A copy of a renderer that had its own material gets its own copy too.
        if (ownsMaterial && shared is not null) shared = new Material(shared) { name = shared.name };
    }

    protected internal override void OnEnabled() => RenderSystem.ForCurrentLoop().Add(this);
    protected internal override void OnDisabled() => renderSystem?.Remove(this);

    // The world box is kept while the transform's world pose and the local box stay as they were: most of what
    // is drawn does not move from frame to frame, and visibility asks every renderer every frame. Whether the
    // local box stayed is told by a count its kind of renderer keeps (see WorldBounds), not by a copy of the box.
    Bounds boundsWorld;
    // A component's transform is its object's for its whole life, so "worked out" is all there is to know.
    bool boundsKnown;
    int boundsStamp, boundsLocalStamp;

    /// <summary>The world box of <paramref name="local"/>; <paramref name="localStamp"/> changes whenever the local
    /// box may have (a change it does not count is told through <see cref="LocalBoxChanged"/>).</summary>
    internal Bounds WorldBounds(Bounds local, int localStamp)
    {
        var t = transform;
        if (boundsKnown && boundsStamp == t.WorldStamp && localStamp == boundsLocalStamp && !t.IsDestroyed) return boundsWorld;
        boundsWorld = local.Transformed(t.localToWorldMatrix);
        boundsLocalStamp = localStamp;
        boundsStamp = t.WorldStamp;
        boundsKnown = true;
        return boundsWorld;
    }

    /// <summary>What the local box is taken from was replaced: the kept world box goes.</summary>
    internal void LocalBoxChanged() => boundsKnown = false;
}

/// <summary>Holds the mesh a <see cref="MeshRenderer"/> on the same object draws.</summary>
public sealed class MeshFilter : Component
{
    Mesh? meshValue;

    public Mesh? sharedMesh
    {
        get => meshValue;
        set
        {
            meshValue = value;
            if (owner is null) return;
            owner.transform.OwnReachChanged();
            foreach (var c in owner.componentArray) if (c is MeshRenderer r) r.LocalBoxChanged();
        }
    }

    /// <summary>The mesh; reading it gives this filter its own copy of a shared generated primitive first.</summary>
    public Mesh? mesh
    {
        get
        {
            if (sharedMesh is { } m && IsPrimitive(m))
            {
                var copy = new Mesh(m.name + " (Instance)") { vertices = (Vector3[])m.vertices.Clone() };
                copy.normals = (Vector3[])m.normals.Clone();
                copy.uv = (Vector2[])m.uv.Clone();
                copy.triangles = (int[])m.triangles.Clone();
                sharedMesh = copy;
            }
            return sharedMesh;
        }
        set => sharedMesh = value;
    }

    static bool IsPrimitive(Mesh m)
    {
        foreach (PrimitiveType p in Enum.GetValues<PrimitiveType>()) if (ReferenceEquals(Mesh.Primitive(p), m)) return true;
        return false;
    }
}

/// <summary>Draws the <see cref="MeshFilter"/> mesh of its object with its material, lit by the scene's directional light.</summary>
public sealed class MeshRenderer : Renderer
{
    MeshFilter? filter;

    public MeshFilter? Filter
    {
        get
        {
            if (filter is not null && !filter.IsDestroyed) return filter;
            var f = GetComponent<MeshFilter>();
            if (!ReferenceEquals(f, filter)) { filter = f; LocalBoxChanged(); }
            return f;
        }
    }

    public Mesh? Mesh => Filter?.sharedMesh;

    // The mesh's box changes only with a box change of some mesh, which every mesh counts together, or with a
    // change of mesh, which the filter tells.
    public override Bounds bounds
    {
        get
        {
            var m = Mesh;
            return m is null ? new Bounds(transform.position, Vector3.Zero) : WorldBounds(m.bounds, Mesh.BoundsVersion);
        }
    }
}

/// <summary>Makes objects with generated meshes: a mesh filter, a mesh renderer with the given material, and a matching collider.</summary>
public static class Primitives
{
    public static SceneObject Create(PrimitiveType type, string? name = null, Material? material = null, bool collider = true)
    {
        var o = new SceneObject(name ?? type.ToString());
        o.AddComponent<MeshFilter>().sharedMesh = Mesh.Primitive(type);
        o.AddComponent<MeshRenderer>().sharedMaterial = material;
        if (!collider) return o;
        switch (type)
        {
            case PrimitiveType.Sphere: o.AddComponent<SphereCollider>(); break;
            case PrimitiveType.Capsule: o.AddComponent<CapsuleCollider>(); break;
            case PrimitiveType.Cylinder: o.AddComponent<CapsuleCollider>(); break;
            case PrimitiveType.Plane: o.AddComponent<BoxCollider>().size = new Vector3(10, 0.001f, 10); break;
            case PrimitiveType.Quad: o.AddComponent<BoxCollider>().size = new Vector3(1, 1, 0.001f); break;
            case PrimitiveType.Cone: o.AddComponent<BoxCollider>().size = new Vector3(1, 1, 1); break;
            default: o.AddComponent<BoxCollider>(); break;
        }
        return o;
    }
}

using System.Numerics;

namespace Engine;

public enum Space { World, Self }

/// <summary>
/// Position, rotation and scale of a scene object, and its place in the hierarchy (parent, children in
/// sibling order). Local values are stored; world values are computed through the parents.
/// Axes: +X right, +Y up, +Z forward.
/// </summary>
public class Transform : EngineObject
{
    internal SceneObject owner = null!;
    internal Transform? parentTransform;
    // Most transforms are leaves (a chicken has nine, six without children): a list is made for the first child,
    // and the kept world matrix lives in it (see localToWorldMatrix).
    Branch? childList;
    static readonly List<Transform> NoChildren = new(0);

    /// <summary>The children of a transform that has had any, and its kept world matrix.</summary>
    sealed class Branch(int capacity) : List<Transform>(capacity)
    {
        public AffineRows World;
    }

    /// <summary>The children in sibling order; read only (a leaf shares one empty list): adding goes through <see cref="ChildListFor"/>.</summary>
    internal List<Transform> children => childList ?? NoChildren;

    /// <summary>This transform's own list of children, made now if it has none, with room for <paramref name="capacity"/>.</summary>
    internal List<Transform> ChildListFor(int capacity = 0)
    {
        if (childList is { } list) return list;
        list = new Branch(capacity);
        // A world pose already handed out and unchanged since is kept from now on: no change notice will come
        // for it, so the new list must hold it at once.
        if (worldValid) list.World = new AffineRows(WorldFromParts());
        return childList = list;
    }

    Vector3 localPos;
    Quaternion localRot = Quaternion.Identity;
    Vector3 localScl = Vector3.One;

    public SceneObject gameObject => owner;
    public override string name { get => owner.name; set => owner.name = value; }
    public Transform transform => this;
    public Transform? parent
    {
        get => parentTransform;
        set => SetParent(value, true);
    }

    public Transform root
    {
        get { var t = this; while (t.parentTransform is not null) t = t.parentTransform; return t; }
    }

    public int childCount => children.Count;
    public Transform GetChild(int index) => children[index];
    // A list of its own, so what the caller holds follows later changes.
    public IReadOnlyList<Transform> Children => ChildListFor();

    public Vector3 localPosition { get => localPos; set { localPos = value; Changed(); PlacementChanged(); } }
    public Quaternion localRotation { get => localRot; set { localRot = Quaternion.Normalize(value); Changed(); } }
    public Vector3 localScale { get => localScl; set { localScl = value; Changed(); PlacementChanged(); } }

    public Vector3 localEulerAngles
    {
        get => Maths.ToEuler(localRot);
        set => localRotation = Maths.Euler(value);
    }

    public Vector3 eulerAngles
    {
        get => Maths.ToEuler(rotation);
        set => rotation = Maths.Euler(value);
    }

    /// <summary>Counts changes of this transform's own local pose; renderers and physics use it to skip work.</summary>
    public int Version { get; private set; }
    void Changed() { Version++; InvalidateWorld(); }

    // The world matrix is kept until this transform or one above it changes. A transform whose matrix is stale
    // has stale descendants too (a matrix is only made after its parent's), so marking stops at stale ones.
    // A pose matrix's last column is always (0, 0, 0, 1), so only its other twelve numbers are kept.
    // Only transforms with children keep it (in their child list): their children each read it, while a leaf's
    // is read about once for each change (drawing, its renderer's box), and most transforms are leaves. A leaf's
    // flag still says its world pose was handed out since the last change, so changes are counted as before.
    bool worldValid;

    struct AffineRows
    {
        Vector3 x, y, z, t;

        public AffineRows(in Matrix4x4 m)
        {
            x = new(m.M11, m.M12, m.M13); y = new(m.M21, m.M22, m.M23); z = new(m.M31, m.M32, m.M33); t = new(m.M41, m.M42, m.M43);
        }

        public readonly Matrix4x4 ToMatrix() => Matrix4x4.Create(new Vector4(x, 0f), new Vector4(y, 0f), new Vector4(z, 0f), new Vector4(t, 1f));
    }

    /// <summary>Changes whenever the world pose may have changed (own pose, a parent's, or the parent itself).</summary>
    internal int WorldStamp { get; private set; }

    internal void InvalidateWorld()
    {
        if (!worldValid) return;
        worldValid = false;
        WorldStamp++;
        for (int i = 0; i < children.Count; i++) children[i].InvalidateWorld();
    }

    // Reach: a radius about this transform's origin, in its own units, holding every mesh renderer's box on it
    // and below it. It does not depend on its own rotation (nor on its children's), so an animated turn leaves it
    // be; moves and scalings below mark the ancestors, and visibility works it out again where marked. A marked
    // transform always has marked ancestors, so marking stops at the first one already marked.
    internal float reach, ownReach;
    internal bool reachDirty = true, ownReachDirty = true;

    /// <summary>Counts parent changes anywhere (visibility groups renderers by their root).</summary>
    internal static int HierarchyVersion;

    /// <summary>A renderer on this object came, or its mesh changed.</summary>
    internal void OwnReachChanged()
    {
        ownReachDirty = true;
        ReachChanged();
    }

    /// <summary>
    /// This transform moved or scaled under its parent. A reach only has to hold what is below, not to be tight:
    /// while the parent's still holds this subtree where it now is, nothing is marked (an animated part swinging
    /// through the same poses stops marking after its first cycle).
    /// </summary>
    void PlacementChanged()
    {
        var p = parentTransform;
        if (p is null || p.reachDirty) return;
        if (!reachDirty)
        {
            float scale = Maths.MaxAbs(localScl);
            if (localPos.Length() + scale * reach <= p.reach) return;
        }
        p.ReachChanged();
    }

    internal void ReachChanged()
    {
        for (var t = this; t is not null && !t.reachDirty; t = t.parentTransform) t.reachDirty = true;
    }

    public Matrix4x4 localToWorldMatrix
    {
        get
        {
            // A destroyed object's transform is cut off from its parent's notices: it always works its matrix out.
            var kept = childList;
            if (worldValid && kept is not null && !IsDestroyed) return kept.World.ToMatrix();
            var m = WorldFromParts();
            if (kept is not null) kept.World = new AffineRows(m);
            worldValid = true;
            return m;
        }
    }

    Matrix4x4 WorldFromParts()
    {
        var m = Maths.TRS(localPos, localRot, localScl);
        if (parentTransform is not null) m *= parentTransform.localToWorldMatrix;
        return m;
    }

    public Matrix4x4 worldToLocalMatrix => Matrix4x4.Invert(localToWorldMatrix, out var inv) ? inv : Matrix4x4.Identity;

    public Vector3 position
    {
        get => parentTransform is null ? localPos : Vector3.Transform(localPos, parentTransform.localToWorldMatrix);
        set => localPosition = parentTransform is null ? value : Vector3.Transform(value, parentTransform.worldToLocalMatrix);
    }

    public Quaternion rotation
    {
        get => parentTransform is null ? localRot : Quaternion.Normalize(parentTransform.rotation * localRot);
        set => localRotation = parentTransform is null ? value : Quaternion.Inverse(parentTransform.rotation) * value;
    }

    /// <summary>World scale, ignoring skew (exact for uniform parent scales).</summary>
    public Vector3 lossyScale => parentTransform is null ? localScl : localScl * parentTransform.lossyScale;

    public Vector3 forward { get => Vector3.Transform(Vector3.UnitZ, rotation); set => rotation = Maths.LookRotation(value, Vector3.UnitY); }
    public Vector3 right => Vector3.Transform(Vector3.UnitX, rotation);
    public Vector3 up => Vector3.Transform(Vector3.UnitY, rotation);

    public void SetPositionAndRotation(Vector3 p, Quaternion r) { position = p; rotation = r; }
    public void SetLocalPositionAndRotation(Vector3 p, Quaternion r) { localPos = p; localRot = Quaternion.Normalize(r); Changed(); PlacementChanged(); }

    public Vector3 TransformPoint(Vector3 p) => Vector3.Transform(p, localToWorldMatrix);
    public Vector3 InverseTransformPoint(Vector3 p) => Vector3.Transform(p, worldToLocalMatrix);
    public Vector3 TransformDirection(Vector3 d) => Vector3.Transform(d, rotation);
    public Vector3 InverseTransformDirection(Vector3 d) => Vector3.Transform(d, Quaternion.Inverse(rotation));
    public Vector3 TransformVector(Vector3 v) => Vector3.TransformNormal(v, localToWorldMatrix);

    public void Translate(Vector3 delta, Space space = Space.Self)
        => position += space == Space.Self ? TransformDirection(delta) : delta;

    /// <summary>Rotates by Euler angles in degrees (Z, then X, then Y), about local or world axes.</summary>
    public void Rotate(Vector3 eulerDegrees, Space space = Space.Self)
    {
        var q = Maths.Euler(eulerDegrees);
        if (space == Space.Self) localRotation = localRot * q;
        else rotation = q * rotation;
    }

    public void Rotate(Vector3 axis, float degrees, Space space = Space.Self)
    {
        if (axis.LengthSquared() < 1e-12f) return;
        var q = Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), degrees * Maths.Deg2Rad);
        if (space == Space.Self) localRotation = localRot * q;
        else rotation = q * rotation;
    }

    public void RotateAround(Vector3 point, Vector3 axis, float degrees)
    {
        var q = Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), degrees * Maths.Deg2Rad);
        position = point + Vector3.Transform(position - point, q);
        rotation = q * rotation;
    }

    public void LookAt(Vector3 worldPoint) => LookAt(worldPoint, Vector3.UnitY);
    public void LookAt(Vector3 worldPoint, Vector3 worldUp)
    {
        var dir = worldPoint - position;
        if (dir.LengthSquared() < 1e-12f) return;
        rotation = Maths.LookRotation(dir, worldUp);
    }
    public void LookAt(Transform target) => LookAt(target.position);

    public void SetParent(Transform? newParent) => SetParent(newParent, true);

    /// <summary>
    /// Moves this transform under <paramref name="newParent"/> (null: the scene root), as its last child.
    /// With <paramref name="worldPositionStays"/> the world pose is kept; without it the local values are.
    /// Activity follows the new parent at once (enabled / disabled calls run inside this call).
    /// </summary>
    public void SetParent(Transform? newParent, bool worldPositionStays)
    {
        if (newParent == parentTransform) return;
        for (var p = newParent; p is not null; p = p.parentTransform)
            if (p == this) throw new InvalidOperationException($"Cannot parent '{name}' under its own descendant '{newParent!.name}'.");

        var wasActive = owner.activeInHierarchy;
        var oldParent = parentTransform;
        Vector3 wp = default; Quaternion wr = default; Vector3 ws = default;
        if (worldPositionStays) { wp = position; wr = rotation; ws = lossyScale; }

        var oldScene = owner.scene;
        HierarchyVersion++;
        oldParent?.ReachChanged();
        newParent?.ReachChanged();
        if (parentTransform is not null) parentTransform.children.Remove(this);
        else oldScene?.RemoveRoot(owner);

        parentTransform = newParent;
        SceneObject.ActivityStamp++;
        if (newParent is not null)
        {
            newParent.ChildListFor().Add(this);
            if (newParent.owner.scene != oldScene) owner.MoveToScene(newParent.owner.scene);
        }
        else
        {
            (oldScene ?? GameLoop.Current.Scenes.ActiveSceneOrDefault).AddRoot(owner);
        }

        if (worldPositionStays)
        {
            position = wp; rotation = wr;
            var ps = newParent?.lossyScale ?? Vector3.One;
            localScale = new Vector3(Div(ws.X, ps.X), Div(ws.Y, ps.Y), Div(ws.Z, ps.Z));
        }
        Changed();
        ParentChanged(oldParent, worldPositionStays);
        owner.HierarchyActivityChanged(wasActive);
    }

    /// <summary>After a parent change: transform subclasses (rect transforms) restore their own layout values.</summary>
    internal virtual void ParentChanged(Transform? oldParent, bool worldPositionStays) { }

    static float Div(float a, float b) => MathF.Abs(b) < 1e-12f ? a : a / b;

    IList<Transform> SiblingList => parentTransform is not null ? parentTransform.children : owner.scene!.roots;

    public int GetSiblingIndex()
    {
        if (parentTransform is not null) return parentTransform.children.IndexOf(this);
        return owner.scene is null ? 0 : owner.scene.roots.IndexOf(this);
    }

    public void SetSiblingIndex(int index)
    {
        var list = SiblingList;
        list.Remove(this);
        list.Insert(Math.Clamp(index, 0, list.Count), this);
    }

    public void SetAsFirstSibling() => SetSiblingIndex(0);
    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    /// <summary>Finds a descendant by a path of child names ("a/b/c"); inactive children included.</summary>
    public Transform? Find(string path)
    {
        // Walked segment by segment without splitting the string: animators look paths up in every frame in which
        // their target is missing.
        var t = this;
        var rest = path.AsSpan();
        while (true)
        {
            int slash = rest.IndexOf('/');
            var part = slash < 0 ? rest : rest[..slash];
            Transform? next = null;
            foreach (var c in t.children) if (part.SequenceEqual(c.name)) { next = c; break; }
            if (next is null) return null;
            t = next;
            if (slash < 0) return t;
            rest = rest[(slash + 1)..];
        }
    }

    public bool IsChildOf(Transform other)
    {
        for (var t = this; t is not null; t = t.parentTransform) if (t == other) return true;
        return false;
    }

    public void DetachChildren()
    {
        foreach (var c in children.ToArray()) c.SetParent(null, true);
    }

    internal void CopyLocalPoseFrom(Transform other)
    {
        localPos = other.localPos; localRot = other.localRot; localScl = other.localScl; Changed(); parentTransform?.ReachChanged();
    }

    public T? GetComponent<T>() where T : class => owner.GetComponent<T>();
}

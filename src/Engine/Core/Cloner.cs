using System.Collections;
using System.Numerics;
using System.Reflection;

namespace Engine;

/// <summary>
/// Deep copy of an object hierarchy. Component fields that point into the copied hierarchy (objects,
/// transforms, components, also inside arrays, lists and method delegates) are redirected to the copies;
/// fields pointing elsewhere (data assets, other scene objects) are shared. Collections and [Serializable]
/// plain objects are copied so two copies never share mutable state by accident.
/// </summary>
internal static class Cloner
{
    public static T Instantiate<T>(T original, Transform? parent, bool worldPositionStays, Vector3? position = null, Quaternion? rotation = null) where T : EngineObject
    {
        ArgumentNullException.ThrowIfNull(original);
        if (original.IsDestroyed) throw new ArgumentException("The object to copy has been destroyed.", nameof(original));
        SceneObject source = original switch
        {
            SceneObject o => o,
            Component c => c.gameObject,
            Transform t => t.gameObject,
            DataAsset a => null!,
            _ => throw new ArgumentException($"Cannot copy a {original.GetType().Name}."),
        };
        if (original is DataAsset asset) return (T)(EngineObject)asset.CloneAsset();

        var scratch = spare is { Count: > 0 } ? spare.Pop() : new Scratch();
        try { return Copy(original, source, parent, worldPositionStays, position, rotation, scratch.Map, scratch.Pending); }
        finally
        {
            // A map grown by a copy of a whole level is not kept.
            if (scratch.Map.Count > 4096) scratch = new Scratch();
            scratch.Map.Clear();
            scratch.Pending.Clear();
            (spare ??= new()).Push(scratch);
        }
    }

    // A copy's map of originals to copies, kept cleared for the next copy: a crowd is hundreds of copies, and maps
    // grown afresh for each were over a megabyte of garbage at the run's start. A copy made while another is being
    // made (from an Awake) takes one of its own.
    sealed class Scratch
    {
        public readonly Dictionary<object, object> Map = new(ReferenceEqualityComparer.Instance);
        public readonly List<Component> Pending = new();
    }

    [ThreadStatic] static Stack<Scratch>? spare;

    // A crowd is hundreds of copies of one template: they share one name string rather than each making its own.
    [ThreadStatic] static string? lastName, lastCloneName;

    static string CloneName(string name)
    {
        if (!ReferenceEquals(name, lastName) || lastCloneName is null) { lastCloneName = name + "(Clone)"; lastName = name; }
        return lastCloneName;
    }

    static T Copy<T>(T original, SceneObject source, Transform? parent, bool worldPositionStays, Vector3? position, Quaternion? rotation,
        Dictionary<object, object> map, List<Component> pending) where T : EngineObject
    {
        var copy = CopyObject(source, map);
        copy.name = CloneName(source.name);
        foreach (var pair in map)
            if (pair.Value is Component c) pending.Add(c);
        foreach (var c in pending) RemapFields(c, map);

        var loop = GameLoop.Current;
        var wasActive = false;
        if (parent is not null)
        {
            parent.gameObject.scene.AddRoot(copy); // temporarily, so SetParent has a scene to leave
            copy.SetActiveSilently(false);
            copy.transform.SetParent(parent, worldPositionStays);
            copy.SetActiveSilently(source.activeSelf);
        }
        else
        {
            var target = loop.Scenes.CreationTarget == loop.Scenes.Templates ? loop.Scenes.Templates : loop.Scenes.ActiveSceneOrDefault;
            if (loop.Scenes.Building is { } b) target = b;
            target.AddRoot(copy);
        }
        if (position is { } p) copy.transform.position = p;
        if (rotation is { } r) copy.transform.rotation = r;

        if (copy.scene is { IsLive: true } && copy.activeInHierarchy && !wasActive)
            loop.Lifecycle.Activate(copy);

        return original switch
        {
            SceneObject => (T)(EngineObject)copy,
            Transform => (T)(EngineObject)copy.transform,
            _ => (T)map[original],
        };
    }

    static SceneObject CopyObject(SceneObject src, Dictionary<object, object> map)
    {
        var t = (Transform)Activator.CreateInstance(src.transform.GetType())!;
        var o = new SceneObject(src.name, t, detached: true) { layer = src.layer, tag = src.tag };
        CopyTransformFields(src.transform, t, map);
        t.CopyLocalPoseFrom(src.transform);
        o.SetActiveSilently(src.activeSelf);
        map[src] = o;
        map[src.transform] = t;
        // Sized as the original's, so a crowd of copies neither grows its child lists step by step nor keeps the slack.
        if (src.transform.children.Count > 0) t.ChildListFor(src.transform.children.Count);
        // One by one, each copy followed by its object's array as it grows: made as one array at once they left
        // less behind, but the crowd's components then lay in memory so that stepping it was measurably slower.
        foreach (var c in src.components)
        {
            if (c.IsDestroyed) continue;
            var cc = c.CloneRaw();
            map[c] = cc;
            o.AttachCloned(cc);
        }
        foreach (var child in src.transform.children)
        {
            var cc = CopyObject(child.owner, map);
            cc.transform.parentTransform = t;
            SceneObject.ActivityStamp++;
            t.ChildListFor().Add(cc.transform);
            t.ReachChanged();
            Transform.HierarchyVersion++;
            cc.transform.InvalidateWorld();
        }
        return o;
    }

    // Rect transforms and other transform subclasses carry layout fields of their own.
    static void CopyTransformFields(Transform src, Transform dst, Dictionary<object, object> map)
    {
        for (var type = src.GetType(); type != typeof(Transform) && type is not null; type = type.BaseType)
            foreach (var f in type.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                f.SetValue(dst, f.GetValue(src));
    }

    static readonly Dictionary<Type, FieldInfo[]> fieldCache = new();

    /// <summary>
    /// A component type's fields that can point into the copied hierarchy: never numbers, enums, texts or other
    /// values (a struct is copied with its component and <see cref="Remap"/> never changes one), so reading them
    /// boxes nothing.
    /// </summary>
    static FieldInfo[] RemappableFieldsOf(Type t)
    {
        lock (fieldCache)
        {
            if (fieldCache.TryGetValue(t, out var fs)) return fs;
            var list = new List<FieldInfo>();
            for (var type = t; type is not null && type != typeof(Component) && type != typeof(EngineObject); type = type.BaseType)
                foreach (var f in type.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                    if (!f.FieldType.IsValueType && f.FieldType != typeof(string)) list.Add(f);
            fs = list.ToArray();
            fieldCache[t] = fs;
            return fs;
        }
    }

    static void RemapFields(object target, Dictionary<object, object> map)
    {
        foreach (var f in RemappableFieldsOf(target.GetType()))
        {
            var v = f.GetValue(target);
            if (v is null) continue;
            var nv = Remap(v, map, 0);
            if (!ReferenceEquals(nv, v)) f.SetValue(target, nv);
        }
    }

    static object? Remap(object? v, Dictionary<object, object> map, int depth)
    {
        if (v is null || depth > 16) return v;
        if (map.TryGetValue(v, out var mapped)) return mapped;
        var type = v.GetType();
        if (type.IsPrimitive || type.IsEnum || v is string) return v;
        if (v is EngineObject) return v; // outside the hierarchy: shared
        if (v is Delegate d) return RemapDelegate(d, map);
        if (v is Array arr)
        {
            // An empty array holds nothing to share by accident, so copies keep the original's.
            if (arr.Rank != 1 || arr.Length == 0) return v;
            var na = Array.CreateInstance(type.GetElementType()!, arr.Length);
            map[v] = na;
            for (int i = 0; i < arr.Length; i++) na.SetValue(Remap(arr.GetValue(i), map, depth + 1), i);
            return na;
        }
        if (type.IsGenericType)
        {
            var g = type.GetGenericTypeDefinition();
            if (g == typeof(List<>))
            {
                var list = (IList)Activator.CreateInstance(type)!;
                map[v] = list;
                foreach (var item in (IList)v) list.Add(Remap(item, map, depth + 1));
                return list;
            }
            if (g == typeof(Dictionary<,>) || g == typeof(HashSet<>) || g == typeof(Queue<>) || g == typeof(SortedDictionary<,>) || g == typeof(LinkedList<>))
            {
                var copy = CopyConstructorOf(type).Invoke([v]);
                map[v] = copy;
                return copy;
            }
        }
        if (!type.IsValueType && type.IsDefined(typeof(SerializableAttribute), false) && !typeof(Delegate).IsAssignableFrom(type) && type.Namespace?.StartsWith("System") != true)
        {
            var copy = System.Runtime.CompilerServices.RuntimeHelpers.GetUninitializedObject(type);
            map[v] = copy;
            for (var t = type; t is not null && t != typeof(object); t = t.BaseType)
                foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                    f.SetValue(copy, Remap(f.GetValue(v), map, depth + 1));
            return copy;
        }
        return v;
    }

    static readonly Dictionary<Type, ConstructorInfo> copyConstructors = new();

    // The constructor taking a collection of the same type, as Activator would pick it for each call, looked up once.
    static ConstructorInfo CopyConstructorOf(Type type)
    {
        lock (copyConstructors)
        {
            if (!copyConstructors.TryGetValue(type, out var ctor))
                copyConstructors[type] = ctor = type.GetConstructor([type]) ?? throw new MissingMethodException(type.FullName, ".ctor");
            return ctor;
        }
    }

    static Delegate RemapDelegate(Delegate d, Dictionary<object, object> map)
    {
        var parts = d.GetInvocationList();
        bool changed = false;
        var outParts = new Delegate[parts.Length];
        for (int i = 0; i < parts.Length; i++)
        {
            var p = parts[i];
            if (p.Target is not null && map.TryGetValue(p.Target, out var nt))
            {
                outParts[i] = Delegate.CreateDelegate(p.GetType(), nt, p.Method);
                changed = true;
            }
            else outParts[i] = p;
        }
        return changed ? Delegate.Combine(outParts)! : d;
    }
}

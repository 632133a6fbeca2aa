namespace Engine.Desktop;

/// <summary>
/// GPU copies of engine objects that change (meshes, textures), each kept with the version it was made from.
/// <para>
/// The game's thread asks <see cref="Holds"/> while it plans a frame and records the version it saw; the GL
/// thread then asks <see cref="For"/> with that version. A copy is made or replaced only when the one held is of
/// another version, and a frame that needs that is drawn while the game waits, because making it reads the
/// object. So the two threads never change the table at the same time, and the GL thread never reads an object
/// the game is changing.
/// </para>
/// </summary>
internal sealed class GpuCopies<TKey, TGpu>(Func<TKey, int> versionOf, Func<TKey, TGpu> upload, Action<TGpu> unload)
    where TKey : notnull
{
    // Held as objects, not as pairs: a table of objects runs on the runtime's shared, ready-made code, while one of
    // the GPU library's structs has its code compiled when first used, in the window's first frame and at its close.
    sealed class Held(TGpu gpu, int version)
    {
        public readonly TGpu Gpu = gpu;
        public readonly int Version = version;
    }

    readonly Dictionary<TKey, Held> held = new();

    /// <summary>True when the copy held is of the object as it is now.</summary>
    public bool Holds(TKey key) => held.TryGetValue(key, out var h) && h.Version == versionOf(key);

    /// <summary>The copy of the object as of <paramref name="version"/>; made again first when the one held is of another.</summary>
    public TGpu For(TKey key, int version)
    {
        if (held.TryGetValue(key, out var h))
        {
            if (h.Version == version) return h.Gpu;
            unload(h.Gpu);
        }
        var gpu = upload(key);
        held[key] = new Held(gpu, versionOf(key));
        return gpu;
    }

    /// <summary>Unloads every copy.</summary>
    public void Clear()
    {
        foreach (var h in held.Values) unload(h.Gpu);
        held.Clear();
    }
}

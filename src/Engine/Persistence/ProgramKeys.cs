using System.Collections.Concurrent;
using System.Reflection;

namespace Engine;

/// <summary>
/// Names preference keys that an assembly's own code reads or writes: fixed keys, prefixes (keys made by appending
/// a number or a name) and parts (keys made of two names around it). <see cref="ProgramKeys"/> collects them, so
/// that a document from outside mirrored into the store never writes one, whether the key is stored yet or not.
/// </summary>
/// <example><c>[assembly: PreferenceKeys(CutUIManager.MaxComboKey, CutUIManager.HighscoreKey)]</c></example>
[AttributeUsage(AttributeTargets.Assembly, AllowMultiple = true)]
public sealed class PreferenceKeysAttribute(params string[] keys) : Attribute
{
    public string[] Keys { get; } = keys;
    public string[] Prefixes { get; set; } = [];
    public string[] Parts { get; set; } = [];
}

/// <summary>
/// The preference keys the program itself declares, from every loaded assembly's <see cref="PreferenceKeysAttribute"/>
/// and from <see cref="Declare"/>. The program's assemblies beside it are loaded on first use, so a key is known
/// before the code that writes it ever runs. Any thread.
/// </summary>
public static class ProgramKeys
{
    static readonly object Gate = new();
    static readonly HashSet<string> Keys = new(StringComparer.Ordinal);
    static readonly List<string> Prefixes = new(), Parts = new();
    static readonly HashSet<Assembly> Read = new();
    // Filled by the loader's event on whatever thread loads; taken in under the gate, never inside the event,
    // so a load under the gate cannot wait on a load waiting for the gate.
    static readonly ConcurrentQueue<Assembly> Loaded = new();
    static int started;

    /// <summary>Whether <paramref name="key"/> is a declared key, starts with a declared prefix or holds a declared part.</summary>
    public static bool Contains(string key)
    {
        EnsureStarted();
        lock (Gate)
        {
            while (Loaded.TryDequeue(out var a)) Take(a);
            while (DeclaredLater.TryDequeue(out var k)) Keys.Add(k);
            if (Keys.Contains(key)) return true;
            foreach (var p in Prefixes) if (key.StartsWith(p, StringComparison.Ordinal)) return true;
            foreach (var p in Parts) if (key.Contains(p, StringComparison.Ordinal)) return true;
            return false;
        }
    }

    /// <summary>Declares keys known only while the program runs (the names in a data asset).</summary>
    public static void Declare(IEnumerable<string> keys)
    {
        // Never waits for the gate, which a first look through the assemblies may hold for a while.
        foreach (var k in keys) if (!string.IsNullOrEmpty(k)) DeclaredLater.Enqueue(k);
    }

    static readonly ConcurrentQueue<string> DeclaredLater = new();

    static void EnsureStarted()
    {
        if (Interlocked.Exchange(ref started, 1) == 1) return;
        AppDomain.CurrentDomain.AssemblyLoad += (_, e) => Loaded.Enqueue(e.LoadedAssembly);
        foreach (var a in AppDomain.CurrentDomain.GetAssemblies()) Loaded.Enqueue(a);
        // The program's assemblies beside it, even those none of whose code has run yet (a scene's data can name a
        // type of one): each load comes back through the queue.
        var loaded = AppDomain.CurrentDomain.GetAssemblies().Select(a => a.GetName().Name).ToHashSet(StringComparer.OrdinalIgnoreCase);
        string[] files;
        try { files = Directory.GetFiles(AppContext.BaseDirectory, "*.dll"); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return; }
        foreach (var file in files)
        {
            if (loaded.Contains(Path.GetFileNameWithoutExtension(file)) || !BuiltWithEngine(file)) continue;
            try { Assembly.Load(AssemblyName.GetAssemblyName(file)); }
            catch (Exception e) when (e is FileNotFoundException or FileLoadException or BadImageFormatException) { }
        }
    }

    static readonly string EngineName = typeof(ProgramKeys).Assembly.GetName().Name!;

    /// <summary>Whether the file is an assembly built against this engine, read from its metadata without loading it.</summary>
    static bool BuiltWithEngine(string file)
    {
        try
        {
            using var stream = File.OpenRead(file);
            using var pe = new System.Reflection.PortableExecutable.PEReader(stream);
            if (!pe.HasMetadata) return false;
            var md = System.Reflection.Metadata.PEReaderExtensions.GetMetadataReader(pe);
            foreach (var handle in md.AssemblyReferences)
                if (md.StringComparer.Equals(md.GetAssemblyReference(handle).Name, EngineName)) return true;
            return false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or BadImageFormatException or InvalidOperationException) { return false; }
    }

    static void Take(Assembly a)
    {
        if (a.IsDynamic || !Read.Add(a)) return;
        PreferenceKeysAttribute[] declared;
        try { declared = a.GetCustomAttributes<PreferenceKeysAttribute>().ToArray(); }
        catch (Exception e) when (e is TypeLoadException or FileNotFoundException or FileLoadException) { return; }
        foreach (var d in declared)
        {
            Keys.UnionWith(d.Keys.Where(k => k.Length > 0));
            Prefixes.AddRange(d.Prefixes.Where(p => p.Length > 0 && !Prefixes.Contains(p)));
            Parts.AddRange(d.Parts.Where(p => p.Length > 0 && !Parts.Contains(p)));
        }
    }
}

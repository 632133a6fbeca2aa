using System.Reflection;
using System.Text.Json;

namespace Engine;

/// <summary>
/// Assets by path under the resource root (src/App/Resources copied beside the program). A path has no
/// extension and uses "/" ("Popups/Shop", "TimeConfig/TimeConfig"); what it gives depends on the type asked for:
/// <list type="bullet">
/// <item>assets made in code and registered under the path (<see cref="Register"/>): any kind, materials and
/// synthesised clips in particular; they are looked at first;</item>
/// <item>scene objects: the template registered under the path (<see cref="Templates.Register"/>); a component
/// type gives that component of the template's root;</item>
/// <item>data assets: "path.json". The first load constructs the asset (constructor and field initialisers
/// run), fills its stored fields from the file (<see cref="RecordJson.FromJsonOverwrite"/>), names it after
/// the file and calls <c>OnLoaded</c>; later loads in the same loop give that same instance. The file may name
/// its class in a member "$type" (full type name, a concrete data asset); without it the type asked for is
/// constructed. Fields that hold assets are written as the resource path of the asset (a text; "" or null for
/// none) and load it as the field's kind; a path naming nothing of that kind leaves the field null and logs a
/// warning. Assets may refer to each other (a cycle gives the instance being loaded). Dictionaries and dates
/// are read too (see <see cref="RecordJson"/>). Changes made at run time stay in memory; nothing is written
/// back;</item>
/// <item><see cref="TextFile"/>: "path.txt", ".csv" or ".json", in that order of preference;</item>
/// <item><see cref="Texture"/>: "path.png", ".jpg" or ".jpeg"; <see cref="Sprite"/>: the whole of that image,
/// pivot in the centre, 100 pixels a unit;</item>
/// <item><see cref="AudioClip"/>: "path.wav" (PCM 8 or 16 bit, or 32-bit float);</item>
/// <item><see cref="Font"/>: "path.ttf" or ".otf", with the default font's faces behind it for other scripts;</item>
/// <item>bytes: any file named so (<see cref="LoadBytes"/>).</item>
/// </list>
/// A path that names nothing, names another kind of asset, or leads outside the root ("..", an absolute
/// path, a symbolic link pointing out) gives null. Main thread only.
/// </summary>
public static class Resources
{
    /// <summary>The folder assets are read from.</summary>
    public static string Root { get; set; } = Path.Combine(AppContext.BaseDirectory, "Resources");

    static readonly string[] TextExtensions = [".txt", ".csv", ".json"];
    static readonly string[] ImageExtensions = [".png", ".jpg", ".jpeg"];
    static readonly string[] FontExtensions = [".ttf", ".otf"];

    sealed class Cache
    {
        public readonly Dictionary<string, DataAsset> Assets = new(StringComparer.Ordinal);
        public readonly Dictionary<string, TextFile> Texts = new(StringComparer.Ordinal);
        public readonly Dictionary<string, Texture> Images = new(StringComparer.Ordinal);
        public readonly Dictionary<string, Sprite> Sprites = new(StringComparer.Ordinal);
        public readonly Dictionary<string, AudioClip> Clips = new(StringComparer.Ordinal);
        public readonly Dictionary<string, Font> Fonts = new(StringComparer.Ordinal);
        public readonly Dictionary<string, List<object>> Registered = new(StringComparer.Ordinal);
        public readonly Dictionary<string, List<Func<object>>> Factories = new(StringComparer.Ordinal);
    }

    static Cache Loaded => GameLoop.Current.GetService(static () => new Cache());

    public static T? Load<T>(string path) where T : class => Load(path, typeof(T)) as T;

    public static object? Load(string path, Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        if (Normalize(path) is not { } p) return null;
        if (FindRegistered(p, type) is { } made) return made;
        if (type.IsAssignableFrom(typeof(SceneObject)) && Templates.Get(p) is { } template) return template;
        if (typeof(Component).IsAssignableFrom(type) && Templates.Get(p) is { } holder) return holder.GetComponent(type);
        if (type == typeof(byte[])) return LoadBytesNormalized(p);
        if (typeof(DataAsset).IsAssignableFrom(type) || type.IsAssignableFrom(typeof(DataAsset)))
        {
            if (LoadAsset(p, type) is { } asset) return asset;
        }
        if (type.IsAssignableFrom(typeof(Texture)) && LoadImage(p) is { } image) return image;
        if (type == typeof(Sprite) && LoadSprite(p) is { } sprite) return sprite;
        if (type.IsAssignableFrom(typeof(TextFile)) && LoadTextFile(p) is { } text) return text;
        if (type.IsAssignableFrom(typeof(AudioClip)) && LoadClip(p) is { } clip) return clip;
        if (type.IsAssignableFrom(typeof(Font)) && LoadFont(p) is { } font) return font;
        return null;
    }

    /// <summary>
    /// Makes an asset made in code loadable under <paramref name="path"/> in this loop (a material, a clip made by
    /// the synthesiser, a sprite cut from an atlas). Several kinds may share a path; a load gives the one of its kind.
    /// </summary>
    public static void Register(string path, object asset)
    {
        ArgumentNullException.ThrowIfNull(asset);
        var p = Normalize(path) ?? throw new ArgumentException($"\"{path}\" is not a resource path.", nameof(path));
        var list = Loaded.Registered.TryGetValue(p, out var l) ? l : Loaded.Registered[p] = new();
        list.RemoveAll(x => x.GetType() == asset.GetType());
        list.Add(asset);
    }

    /// <summary>Like <see cref="Register(string, object)"/>, with the asset made on its first load.</summary>
    public static void Register<T>(string path, Func<T> factory) where T : class
    {
        ArgumentNullException.ThrowIfNull(factory);
        var p = Normalize(path) ?? throw new ArgumentException($"\"{path}\" is not a resource path.", nameof(path));
        var list = Loaded.Factories.TryGetValue(p, out var l) ? l : Loaded.Factories[p] = new();
        list.Add(factory);
    }

    static object? FindRegistered(string path, Type type)
    {
        var cache = Loaded;
        if (cache.Factories.Remove(path, out var factories))
            foreach (var f in factories)
            {
                try { Register(path, f()); }
                catch (Exception e) { Log.Exception(e, $"Resource \"{path}\" could not be made"); }
            }
        if (!cache.Registered.TryGetValue(path, out var list)) return null;
        foreach (var a in list)
            if (type.IsInstanceOfType(a) && (a is not EngineObject o || o.IsAlive())) return a;
        return null;
    }

    /// <summary>What the resource paths met while filling a data asset's fields load.</summary>
    sealed class References(string owner) : RecordJson.IAssetReferences
    {
        public object? Resolve(string path, Type type)
        {
            var found = Load(path, type);
            if (found is null) Log.Warning($"Resource \"{owner}\": \"{path}\" names no {type.Name}; the field is left empty.");
            return found;
        }
    }

    /// <summary>The whole text of "path.txt", ".csv" or ".json"; null when there is none.</summary>
    public static string? LoadText(string path) => Normalize(path) is { } p ? LoadTextFile(p)?.text : null;

    /// <summary>The bytes of the file the path names: "path" itself when it has an extension, else the first (by name) "path.*".</summary>
    public static byte[]? LoadBytes(string path) => Normalize(path) is { } p ? LoadBytesNormalized(p) : null;

    /// <summary>Every asset of the type under <paramref name="folder"/> and its subfolders, in ordinal order of path.</summary>
    public static T[] LoadAll<T>(string folder) where T : class
    {
        var trimmed = (folder ?? "").Replace('\\', '/').Trim('/');
        var prefix = trimmed.Length == 0 ? "" : Normalize(trimmed);
        if (prefix is null) return [];
        var found = new List<T>();
        var seen = new HashSet<object>(ReferenceEqualityComparer.Instance);
        var paths = new SortedSet<string>(StringComparer.Ordinal);

        if (typeof(T).IsAssignableFrom(typeof(SceneObject)))
            foreach (var key in GameLoop.Current.TemplateFactories.Keys)
                if (prefix.Length == 0 || key.StartsWith(prefix + "/", StringComparison.Ordinal)) paths.Add(key);

        if (Inside(prefix.Length == 0 ? "" : prefix, directory: true) is { } dir)
        {
            var options = new EnumerationOptions { RecurseSubdirectories = true, AttributesToSkip = FileAttributes.ReparsePoint | FileAttributes.Hidden, MatchType = MatchType.Simple };
            foreach (var file in Directory.EnumerateFiles(dir, "*", options))
            {
                var rel = Path.GetRelativePath(dir, file).Replace('\\', '/');
                var stem = rel[..^Path.GetExtension(rel).Length];
                if (stem.Length == 0) continue;
                paths.Add(prefix.Length == 0 ? stem : prefix + "/" + stem);
            }
        }

        foreach (var p in paths)
            if (Load(p, typeof(T)) is T item && seen.Add(item)) found.Add(item);
        return found.ToArray();
    }

    // ---------------- kinds ----------------

    static DataAsset? LoadAsset(string path, Type asked)
    {
        var cache = Loaded;
        if (cache.Assets.TryGetValue(path, out var known)) return asked.IsInstanceOfType(known) && known.IsAlive() ? known : null;
        if (Inside(path + ".json") is not { } file) return null;
        return ReadAsset(file, path, asked, cache);
    }

    // Apart from the lookup above, so that a run whose assets are all built in code never loads the JSON library:
    // a method that catches a JSON exception brings the library in as soon as it is compiled.
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    static DataAsset? ReadAsset(string file, string path, Type asked, Cache cache)
    {
        string json;
        try { json = File.ReadAllText(file); }
        catch (IOException e) { Log.Error($"Resource \"{path}\": {e.Message}"); return null; }

        Type? concrete;
        try { concrete = AssetType(json, asked, path); }
        catch (JsonException e) { Log.Error($"Resource \"{path}\" is not valid JSON: {e.Message}"); return null; }
        if (concrete is null || !asked.IsAssignableFrom(concrete)) return null;

        DataAsset asset;
        try
        {
            asset = (DataAsset)Activator.CreateInstance(concrete, nonPublic: true)!;
            asset.name = path[(path.LastIndexOf('/') + 1)..];
            // Listed before it is filled, so assets that refer back to it get this instance.
            cache.Assets[path] = asset;
            RecordJson.FillAsset(json, asset, new References(path));
        }
        catch (Exception e)
        {
            cache.Assets.Remove(path);
            Log.Exception(e is TargetInvocationException { InnerException: { } inner } ? inner : e, $"Resource \"{path}\" could not be loaded");
            return null;
        }
        try { asset.OnLoaded(); }
        catch (Exception e) { Log.Exception(e, $"Resource \"{path}\": OnLoaded"); }
        return asset;
    }

    /// <summary>The class a data-asset file asks for, or the type asked for when the file names none; null when neither can be made.</summary>
    static Type? AssetType(string json, Type asked, string path)
    {
        using var doc = JsonDocument.Parse(json);
        if (doc.RootElement.ValueKind == JsonValueKind.Object && doc.RootElement.TryGetProperty("$type", out var t))
        {
            var name = t.ValueKind == JsonValueKind.String ? t.GetString() : null;
            var found = name is null ? null : FindAssetType(name);
            if (found is null) Log.Error($"Resource \"{path}\": \"$type\" {t.GetRawText()} is not a data asset class.");
            return found;
        }
        return asked.IsAbstract || !typeof(DataAsset).IsAssignableFrom(asked) ? null : asked;
    }

    static readonly Dictionary<string, Type?> assetTypes = new(StringComparer.Ordinal);

    // Only concrete data-asset classes can be named, so a file cannot make the loader build anything else.
    static Type? FindAssetType(string fullName)
    {
        lock (assetTypes)
        {
            if (assetTypes.TryGetValue(fullName, out var known)) return known;
            Type? found = null;
            foreach (var asm in AppDomain.CurrentDomain.GetAssemblies())
            {
                var t = asm.GetType(fullName, throwOnError: false);
                if (t is not null && typeof(DataAsset).IsAssignableFrom(t) && !t.IsAbstract && !t.ContainsGenericParameters) { found = t; break; }
            }
            assetTypes[fullName] = found;
            return found;
        }
    }

    static TextFile? LoadTextFile(string path)
    {
        var cache = Loaded;
        if (cache.Texts.TryGetValue(path, out var known)) return known;
        foreach (var ext in TextExtensions)
        {
            if (Inside(path + ext) is not { } file) continue;
            try
            {
                var t = new TextFile(File.ReadAllBytes(file), path[(path.LastIndexOf('/') + 1)..]);
                cache.Texts[path] = t;
                return t;
            }
            catch (IOException e) { Log.Error($"Resource \"{path}\": {e.Message}"); return null; }
            catch (UnauthorizedAccessException e) { Log.Error($"Resource \"{path}\": {e.Message}"); return null; }
        }
        return null;
    }

    static Texture? LoadImage(string path)
    {
        var cache = Loaded;
        if (cache.Images.TryGetValue(path, out var known) && known.IsAlive()) return known;
        foreach (var ext in ImageExtensions)
        {
            if (Inside(path + ext) is not { } file) continue;
            byte[] data;
            try { data = File.ReadAllBytes(file); }
            catch (IOException e) { Log.Error($"Resource \"{path}\": {e.Message}"); return null; }
            var t = Texture.FromImage(data, path[(path.LastIndexOf('/') + 1)..]);
            if (t is null) { Log.Error($"Resource \"{path}{ext}\" is not an image that can be decoded."); return null; }
            cache.Images[path] = t;
            return t;
        }
        return null;
    }

    static Sprite? LoadSprite(string path)
    {
        var cache = Loaded;
        if (cache.Sprites.TryGetValue(path, out var known) && known.IsAlive() && known.texture.IsAlive()) return known;
        if (LoadImage(path) is not { } image) return null;
        var sprite = Sprite.Create(image, new Rect(0, 0, image.width, image.height), new System.Numerics.Vector2(0.5f, 0.5f));
        sprite.name = image.name;
        cache.Sprites[path] = sprite;
        return sprite;
    }

    static AudioClip? LoadClip(string path)
    {
        var cache = Loaded;
        if (cache.Clips.TryGetValue(path, out var known)) return known;
        if (Inside(path + ".wav") is not { } file) return null;
        byte[] data;
        try { data = File.ReadAllBytes(file); }
        catch (IOException e) { Log.Error($"Resource \"{path}\": {e.Message}"); return null; }
        var clip = AudioClip.FromWav(data, path[(path.LastIndexOf('/') + 1)..]);
        if (clip is null) { Log.Error($"Resource \"{path}.wav\" is not a PCM or float WAV file."); return null; }
        cache.Clips[path] = clip;
        return clip;
    }

    static Font? LoadFont(string path)
    {
        var cache = Loaded;
        if (cache.Fonts.TryGetValue(path, out var known)) return known;
        foreach (var ext in FontExtensions)
        {
            if (Inside(path + ext) is not { } file) continue;
            FontFace face;
            try { face = FontFace.Parse(File.ReadAllBytes(file), path[(path.LastIndexOf('/') + 1)..], file); }
            catch (Exception e) when (e is IOException or FormatException or ArgumentException or IndexOutOfRangeException or InvalidDataException)
            {
                Log.Error($"Resource \"{path}{ext}\" is not a font that can be read: {e.Message}");
                return null;
            }
            // Characters the face lacks come from the default font's faces, as for every text.
            var faces = new List<FontFace> { face };
            foreach (var f in Font.Default.Faces) if (f != face) faces.Add(f);
            var font = new Font(face.Name, faces);
            cache.Fonts[path] = font;
            return font;
        }
        return null;
    }

    static byte[]? LoadBytesNormalized(string path)
    {
        try
        {
            var last = path[(path.LastIndexOf('/') + 1)..];
            if (last.Contains('.') && Inside(path) is { } exact) return File.ReadAllBytes(exact);
            var slash = path.LastIndexOf('/');
            var folder = slash < 0 ? "" : path[..slash];
            if (Inside(folder, directory: true) is not { } dir) return null;
            var names = Directory.EnumerateFiles(dir, last + ".*", new EnumerationOptions { MatchType = MatchType.Simple })
                .Select(Path.GetFileName).Where(n => n is not null && Path.GetFileNameWithoutExtension(n) == last)
                .Order(StringComparer.Ordinal);
            foreach (var n in names)
                if (Inside((folder.Length == 0 ? "" : folder + "/") + n) is { } file) return File.ReadAllBytes(file);
            return null;
        }
        catch (IOException e) { Log.Error($"Resource \"{path}\": {e.Message}"); return null; }
        catch (UnauthorizedAccessException e) { Log.Error($"Resource \"{path}\": {e.Message}"); return null; }
    }

    // ---------------- staying inside the root ----------------

    /// <summary>"a\\b//c/" → "a/b/c"; null for an empty path, an absolute one, or one with a ".." step.</summary>
    internal static string? Normalize(string? path)
    {
        if (string.IsNullOrWhiteSpace(path)) return null;
        var p = path.Replace('\\', '/');
        if (p.StartsWith('/') || Path.IsPathRooted(p) || p.Contains(':') || p.Contains('\0')) return null;
        var parts = new List<string>();
        foreach (var seg in p.Split('/', StringSplitOptions.RemoveEmptyEntries))
        {
            if (seg == "..") return null;
            if (seg == ".") continue;
            parts.Add(seg);
        }
        return parts.Count == 0 ? null : string.Join('/', parts);
    }

    /// <summary>The real path of an existing file (or folder) under the root, after following links; null when it is missing or lies outside.</summary>
    static string? Inside(string relative, bool directory = false)
    {
        var root = Path.TrimEndingDirectorySeparator(Path.GetFullPath(Root));
        var candidate = relative.Length == 0 ? root : Path.GetFullPath(Path.Combine(root, relative));
        if (candidate != root && !candidate.StartsWith(root + Path.DirectorySeparatorChar, StringComparison.Ordinal)) return null;
        if (directory ? !Directory.Exists(candidate) : !File.Exists(candidate)) return null;
        var realRoot = RealPath(root);
        var real = RealPath(candidate);
        if (realRoot is null || real is null) return null;
        if (real != realRoot && !real.StartsWith(realRoot + Path.DirectorySeparatorChar, StringComparison.Ordinal)) return null;
        return real;
    }

    /// <summary>The path with every symbolic link along it followed; null for a loop of links.</summary>
    static string? RealPath(string full)
    {
        if (OperatingSystem.IsWindows()) return full;
        var pending = new Stack<string>(full.Split('/', StringSplitOptions.RemoveEmptyEntries).Reverse());
        var current = "/";
        var hops = 0;
        while (pending.Count > 0)
        {
            var part = pending.Pop();
            if (part == ".") continue;
            if (part == "..") { current = Path.GetDirectoryName(current) ?? "/"; continue; }
            var next = Path.Combine(current, part);
            string? target;
            try { target = new FileInfo(next).LinkTarget; }
            catch (IOException) { target = null; }
            if (target is null) { current = next; continue; }
            if (++hops > 40) return null;
            foreach (var seg in target.Split('/', StringSplitOptions.RemoveEmptyEntries).Reverse()) pending.Push(seg);
            if (target.StartsWith('/')) current = "/";
        }
        return current;
    }
}

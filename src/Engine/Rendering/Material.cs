using System.Numerics;

namespace Engine;

/// <summary>
/// What a shader takes: its name and its properties with their defaults. Built-in: "Lit" (lit, flat colour, the
/// default), "Unlit", "Particles" and "Sprite". Game code registers its own (<see cref="Register"/>); the host draws
/// unknown ones as "Lit" unless it knows them.
/// </summary>
public sealed class Shader
{
    // Read for every material property a frame asks of; written rarely. Built-ins come in on the first look-up.
    static readonly ReadMostlyMap<string, Shader> registry = new();
    static readonly object builtInGate = new();

    public string name { get; }
    readonly Dictionary<string, object> defaults;

    public Shader(string name, params (string property, object defaultValue)[] properties)
    {
        this.name = name;
        defaults = new Dictionary<string, object>();
        foreach (var (p, v) in properties) defaults[p] = v;
    }

    public bool Declares(string property) => defaults.ContainsKey(property);
    public IReadOnlyDictionary<string, object> Defaults => defaults;

    public static void Register(Shader shader) { lock (builtInGate) registry.Set(shader.name, shader); }

    /// <summary>The registered shader of that name, or null.</summary>
    public static Shader? Find(string name)
    {
        if (registry.IsEmpty)
            lock (builtInGate)
                if (registry.IsEmpty) RegisterBuiltIns();
        return registry.TryGetValue(name, out var s) ? s : null;
    }

    static void RegisterBuiltIns()
    {
        foreach (var n in new[] { "Lit", "Unlit", "Particles", "Sprite" })
            registry.Set(n, new Shader(n, ("_Color", Color.white), ("_MainTex", null!)));
        registry.Set(TextStyle.ShaderName, new Shader(TextStyle.ShaderName, ("_Color", Color.white), ("_OutlineWidth", 0f),
            ("_OutlineColor", Color.black), ("_ShadowOffset", System.Numerics.Vector4.Zero), ("_ShadowColor", new Color(0f, 0f, 0f, 0f))));
    }
}

/// <summary>
/// A shared look: a shader name and named float, int, colour, vector and texture properties. Renderers share
/// one material until code asks a renderer for its own (<see cref="Renderer.material"/>). <see cref="Version"/>
/// changes on every property write so the host knows what to upload.
/// </summary>
public sealed class Material : EngineObject
{
    string ownName = "";
    private protected override string NameSlot { get => ownName; set => ownName = value; }

    readonly Dictionary<string, float> floats = new();
    readonly Dictionary<string, int> ints = new();
    readonly Dictionary<string, Color> colors = new();
    readonly Dictionary<string, Vector4> vectors = new();
    readonly Dictionary<string, Texture?> textures = new();
    // Scale in x, y and offset in z, w: a table of the same kind as the vectors', not one of its own for a pair.
    readonly Dictionary<string, Vector4> textureTransforms = new();

    public Material(string shaderName = "Lit")
    {
        this.shaderName = shaderName;
        name = shaderName;
        colors["_Color"] = Color.white;
    }

    public Material(Shader shader) : this(shader.name)
    {
        foreach (var (k, v) in shader.Defaults)
            switch (v)
            {
                case float f: floats[k] = f; break;
                case int i: ints[k] = i; break;
                case Color c: colors[k] = c; break;
                case Vector4 v4: vectors[k] = v4; break;
                case Texture t: textures[k] = t; break;
            }
    }

    /// <summary>A copy with the same shader and property values.</summary>
    public Material(Material source)
    {
        shaderName = source.shaderName;
        name = source.name;
        renderQueue = source.renderQueue;
        foreach (var kv in source.floats) floats[kv.Key] = kv.Value;
        foreach (var kv in source.ints) ints[kv.Key] = kv.Value;
        foreach (var kv in source.colors) colors[kv.Key] = kv.Value;
        foreach (var kv in source.vectors) vectors[kv.Key] = kv.Value;
        foreach (var kv in source.textures) textures[kv.Key] = kv.Value;
        foreach (var kv in source.textureTransforms) textureTransforms[kv.Key] = kv.Value;
    }

    public string shaderName { get; set; }
    public Shader? shader => Shader.Find(shaderName);
    public int renderQueue { get; set; } = 2000;
    public int Version { get; private set; }

    /// <summary>The main colour ("_Color").</summary>
    public Color color { get => GetColor("_Color"); set => SetColor("_Color", value); }
    /// <summary>The main texture ("_MainTex").</summary>
    public Texture? mainTexture { get => GetTexture("_MainTex"); set => SetTexture("_MainTex", value); }
    public Vector2 mainTextureScale { get => GetTextureScale("_MainTex"); set => SetTextureScale("_MainTex", value); }
    public Vector2 mainTextureOffset { get => GetTextureOffset("_MainTex"); set => SetTextureOffset("_MainTex", value); }

    /// <summary>True when the shader declares the property or it was set on this material.</summary>
    public bool HasProperty(string name)
        => floats.ContainsKey(name) || ints.ContainsKey(name) || colors.ContainsKey(name) || vectors.ContainsKey(name)
           || textures.ContainsKey(name) || (shader?.Declares(name) ?? false);

    public void SetFloat(string name, float value) { floats[name] = value; Version++; }
    public float GetFloat(string name) => floats.TryGetValue(name, out var v) ? v : ints.TryGetValue(name, out var i) ? i : Default<float>(name);
    public void SetInt(string name, int value) { ints[name] = value; Version++; }
    public int GetInt(string name) => ints.TryGetValue(name, out var v) ? v : floats.TryGetValue(name, out var f) ? (int)f : Default<int>(name);
    public void SetColor(string name, Color value) { colors[name] = value; Version++; }
    public Color GetColor(string name) => colors.TryGetValue(name, out var v) ? v : Default<Color>(name);
    public void SetVector(string name, Vector4 value) { vectors[name] = value; Version++; }
    public Vector4 GetVector(string name) => vectors.TryGetValue(name, out var v) ? v : Default<Vector4>(name);
    public void SetTexture(string name, Texture? value) { textures[name] = value; Version++; }
    public Texture? GetTexture(string name) => textures.TryGetValue(name, out var v) ? v : null;

    public void SetTextureScale(string name, Vector2 scale) { var o = GetTextureOffset(name); textureTransforms[name] = new Vector4(scale.X, scale.Y, o.X, o.Y); Version++; }
    public Vector2 GetTextureScale(string name) => textureTransforms.TryGetValue(name, out var v) ? new Vector2(v.X, v.Y) : Vector2.One;
    public void SetTextureOffset(string name, Vector2 offset) { var sc = GetTextureScale(name); textureTransforms[name] = new Vector4(sc.X, sc.Y, offset.X, offset.Y); Version++; }
    public Vector2 GetTextureOffset(string name) => textureTransforms.TryGetValue(name, out var v) ? new Vector2(v.Z, v.W) : Vector2.Zero;

    public IReadOnlyDictionary<string, float> Floats => floats;
    public IReadOnlyDictionary<string, int> Ints => ints;
    public IReadOnlyDictionary<string, Color> Colors => colors;
    public IReadOnlyDictionary<string, Texture?> Textures => textures;

    T Default<T>(string name)
        => shader is { } s && s.Defaults.TryGetValue(name, out var v) && v is T t ? t : default!;
}

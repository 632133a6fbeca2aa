namespace Engine;

/// <summary>
/// Layers by name and masks of layers. The names are the engine settings' "layers" (resource "Settings/Engine": a
/// list whose place is the layer number, "" for an unnamed layer); without it, the built-in table: 0 "Default",
/// 1 "TransparentFX", 2 "Ignore Raycast", 4 "Water", 5 "UI", 8 "Ground". A mask has bit <c>1 &lt;&lt; layer</c> set
/// for every layer it takes.
/// </summary>
public struct LayerMask
{
    public int value;

    public LayerMask(int value) { this.value = value; }

    public static implicit operator int(LayerMask m) => m.value;
    public static implicit operator LayerMask(int v) => new(v);

    internal static readonly string[] BuiltIn = ["Default", "TransparentFX", "Ignore Raycast", "", "Water", "UI", "", "", "Ground"];

    sealed class Names
    {
        public readonly string[] ByLayer = new string[32];
        public readonly Dictionary<string, int> ByName = new(StringComparer.Ordinal);
    }

    static Names Table => GameLoop.Current.GetService(static () => Read(EngineSettings.Current.layers));

    static Names Read(List<string>? configured)
    {
        var t = new Names();
        var list = configured is { Count: > 0 } ? configured : [.. BuiltIn];
        if (list.Count > 32) Log.Error($"The engine setting \"layers\" names {list.Count} layers; only the first 32 are used.");
        for (int i = 0; i < 32; i++)
        {
            var name = i < list.Count ? (list[i] ?? "").Trim() : "";
            t.ByLayer[i] = name;
            if (name.Length == 0) continue;
            if (!t.ByName.TryAdd(name, i)) Log.Error($"The engine setting \"layers\" names \"{name}\" twice; layer {t.ByName[name]} keeps it.");
        }
        return t;
    }

    /// <summary>The layer named so; -1 when none is.</summary>
    public static int NameToLayer(string layerName) => layerName is not null && Table.ByName.TryGetValue(layerName, out var l) ? l : -1;

    /// <summary>The layer's name; "" for an unnamed layer or a number outside 0..31.</summary>
    public static string LayerToName(int layer) => layer is >= 0 and < 32 ? Table.ByLayer[layer] : "";

    /// <summary>The mask of the named layers; names that name no layer add nothing.</summary>
    public static int GetMask(params string[] layerNames)
    {
        int m = 0;
        foreach (var n in layerNames)
            if (NameToLayer(n) is var l and >= 0) m |= 1 << l;
        return m;
    }
}

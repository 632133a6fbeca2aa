namespace Engine;

/// <summary>
/// The engine's settings of the build: the resource "Settings/Engine" (a data asset), read once per loop.
/// Missing, the defaults below hold.
/// </summary>
public sealed class EngineSettings : DataAsset
{
    public const string ResourcePath = "Settings/Engine";

    /// <summary>The player platform the program reports (see <see cref="Application.platform"/>); empty: the desktop's own.</summary>
    public string platform = "";

    /// <summary>Layer names by layer number ("" for an unnamed layer); empty: the built-in table (see <see cref="LayerMask"/>).</summary>
    public List<string> layers = new();

    /// <summary>Pairs of layers (by name) whose colliders neither touch nor trigger each other; every other pair does.</summary>
    public List<LayerPair> ignoredLayerCollisions = new();

    public static EngineSettings Current => GameLoop.Current.GetService(static () => Resources.Load<EngineSettings>(ResourcePath) ?? new EngineSettings());
}

/// <summary>Two layers by name, for the layer collision matrix.</summary>
[Serializable]
public sealed class LayerPair
{
    public string a = "";
    public string b = "";
}

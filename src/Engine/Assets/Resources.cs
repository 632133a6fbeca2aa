namespace Engine;

// PLACEHOLDER: replaced by the path loader. The public surface below is the contract.
/// <summary>
/// Assets by path under the resource root (src/App/Resources copied beside the program): templates
/// registered under a path, data assets (first load constructs and fills from "path.json", later loads give
/// the same instance), text ("path.txt", ".csv", ".json"), raw bytes. A path that names nothing, names
/// another kind of asset, or leaves the root gives null.
/// </summary>
public static class Resources
{
    public static T? Load<T>(string path) where T : class
    {
        if (typeof(T) == typeof(SceneObject)) return Templates.Get(path) as T;
        return null;
    }

    public static string? LoadText(string path) => null;
    public static byte[]? LoadBytes(string path) => null;
    /// <summary>The folder assets are read from.</summary>
    public static string Root { get; set; } = Path.Combine(AppContext.BaseDirectory, "Resources");
}

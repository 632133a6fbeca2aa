using System.Text.Json;
using Engine;

namespace ZephFramework;

/// <summary>
/// Text settings of the build, read from "Settings/&lt;file&gt;.json" under the resource root (a flat JSON object of
/// texts); an environment variable "FLOCK_" + the setting's name in upper case overrides a value.
/// </summary>
internal static class BuildSettings
{
    static readonly Dictionary<string, Dictionary<string, string>> Files = new();

    public static string Get(string file, string name)
    {
        var env = Environment.GetEnvironmentVariable("FLOCK_" + name.ToUpperInvariant());
        if (!string.IsNullOrEmpty(env)) return env;
        var values = Load(file);
        if (values.TryGetValue(name, out var v)) return v;
        Log.Error($"The build setting \"{name}\" is missing from \"Settings/{file}\".");
        return "";
    }

    static Dictionary<string, string> Load(string file)
    {
        lock (Files)
        {
            if (Files.TryGetValue(file, out var cached)) return cached;
            var values = new Dictionary<string, string>(StringComparer.Ordinal);
            var path = Path.Combine(Resources.Root, "Settings", file + ".json");
            try
            {
                using var doc = JsonDocument.Parse(File.ReadAllText(path));
                foreach (var p in doc.RootElement.EnumerateObject())
                    if (p.Value.ValueKind == JsonValueKind.String) values[p.Name] = p.Value.GetString()!;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException or InvalidOperationException)
            {
                Log.Error($"The build settings \"Settings/{file}\" could not be read: {e.Message}");
            }
            Files[file] = values;
            return values;
        }
    }
}

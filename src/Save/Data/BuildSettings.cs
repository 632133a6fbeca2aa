/*
 * Looks a setting up in the process environment first, then in the file's values, loaded on first
 * need and kept for the life of the process. A file that is missing or unreadable is kept as an
 * empty set, so it is not tried again. Those failures are logged, not thrown, and Get then returns
 * an empty text.
 */
using System.Text.Json;
using Engine;

namespace ZephFramework;

/// <summary>
/// Text settings of the build, read from the resource "Settings/&lt;file&gt;" (a flat JSON object of texts); an
/// environment variable "FLOCK_" + the setting's name in upper case overrides a value.
/// </summary>
public static class BuildSettings
{
    static readonly Dictionary<string, Dictionary<string, string>> Files = new();

    public static string Get(string file, string name)
    {
        // The file is not part of the variable's name: "url" is overridden by FLOCK_URL in every
        // file.
        var env = Environment.GetEnvironmentVariable("FLOCK_" + name.ToUpperInvariant());
        if (!string.IsNullOrEmpty(env)) return env;
        var values = Load(file);
        if (values.TryGetValue(name, out var v)) return v;
        Log.Error($"The build setting \"{name}\" is missing from \"Settings/{file}\".");
        return "";
    }

    static Dictionary<string, string> Load(string file)
    {
        // Held through the load, so threads asking together read a file once; a stored dictionary
        // never changes, so Get reads it unlocked.
        lock (Files)
        {
            if (Files.TryGetValue(file, out var cached)) return cached;
            var values = new Dictionary<string, string>(StringComparer.Ordinal);
            var text = Resources.LoadText("Settings/" + file);
            if (text is null) Log.Error($"The build settings \"Settings/{file}\" are missing.");
            else
            {
                try
                {
                    using var doc = JsonDocument.Parse(text);
                    // A root that is not an object throws InvalidOperationException here. Numbers,
                    // booleans and nested values are skipped, so Get reports them as missing.
                    foreach (var p in doc.RootElement.EnumerateObject())
                        if (p.Value.ValueKind == JsonValueKind.String) values[p.Name] = p.Value.GetString()!;
                }
                catch (Exception e) when (e is JsonException or InvalidOperationException)
                {
                    Log.Error($"The build settings \"Settings/{file}\" could not be read: {e.Message}");
                }
            }
            Files[file] = values;
            return values;
        }
    }
}

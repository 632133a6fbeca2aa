using System.Text.Json;
using Engine;

namespace Platform;

/// <summary>Reads a simulated SDK's settings (fill, failures, delays) from a JSON resource, so testers can change them without a build.</summary>
static class SimulatedSdkSettings
{
    static readonly JsonSerializerOptions Options = new() { IncludeFields = true, PropertyNameCaseInsensitive = true, ReadCommentHandling = JsonCommentHandling.Skip };

    public static T Load<T>(string path) where T : new()
    {
        var text = Resources.LoadText(path);
        if (string.IsNullOrWhiteSpace(text)) return new T();
        try { return JsonSerializer.Deserialize<T>(text, Options) ?? new T(); }
        catch (JsonException e)
        {
            Log.Warning($"The settings \"{path}\" are unreadable ({e.Message}); the simulated SDK keeps its defaults.");
            return new T();
        }
    }
}

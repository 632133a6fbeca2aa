using System.Text.Json;
using Engine;

namespace Platform;

/// <summary>
/// The app's own string resources, resolved for the device language the way a phone resolves them: the entry for
/// "language-COUNTRY", else for "language", else the default entry (""). The table is the resource
/// "Platform/AppStrings": one object per resource name, mapping language tags to values.
/// </summary>
/// <example><c>AppStrings.GetString("iso_language_code")</c> on a "zh-TW" device gives "zh-Hant".</example>
public static class AppStrings
{
    public const string ResourcePath = "Platform/AppStrings";

    /// <summary>The resolved value, or null when the table or the name is missing.</summary>
    public static string? GetString(string name, string? deviceLanguage = null)
    {
        var table = Table();
        if (table is null || !table.TryGetValue(name, out var byLanguage)) return null;
        var tag = (deviceLanguage ?? DeviceInfo.SystemLanguage).Replace('_', '-');
        if (byLanguage.TryGetValue(tag, out var exact)) return exact;
        var dash = tag.IndexOf('-');
        if (dash > 0 && byLanguage.TryGetValue(tag[..dash], out var language)) return language;
        return byLanguage.TryGetValue("", out var fallback) ? fallback : null;
    }

    /// <summary>True when the app's string table can be read at all.</summary>
    public static bool Available => Table() is not null;

    static Dictionary<string, Dictionary<string, string>>? Table()
    {
        var text = Resources.LoadText(ResourcePath);
        if (text is null) return null;
        try { return JsonSerializer.Deserialize<Dictionary<string, Dictionary<string, string>>>(text); }
        catch (JsonException e) { Log.Error($"Resource \"{ResourcePath}\" is not a string table: {e.Message}"); return null; }
    }
}

namespace Engine;

// PLACEHOLDER (in-memory): replaced by the SQLite-backed store. The public surface below is the contract.
/// <summary>The preference store: int, float and text values by key.</summary>
public static class Prefs
{
    static readonly Dictionary<string, object> values = new();
    static readonly object Gate = new();

    public static int GetInt(string key, int defaultValue = 0) { lock (Gate) return values.TryGetValue(key, out var v) && v is int i ? i : defaultValue; }
    public static float GetFloat(string key, float defaultValue = 0f) { lock (Gate) return values.TryGetValue(key, out var v) && v is float f ? f : defaultValue; }
    public static string GetString(string key, string defaultValue = "") { lock (Gate) return values.TryGetValue(key, out var v) && v is string s ? s : defaultValue; }
    public static void SetInt(string key, int value) { lock (Gate) values[key] = value; }
    public static void SetFloat(string key, float value) { lock (Gate) values[key] = value; }
    public static void SetString(string key, string value) { lock (Gate) values[key] = value ?? ""; }
    public static bool HasKey(string key) { lock (Gate) return values.ContainsKey(key); }
    public static void DeleteKey(string key) { lock (Gate) values.Remove(key); }
    public static void DeleteAll() { lock (Gate) values.Clear(); }
    public static void Save() { }
}

namespace Engine;

/// <summary>
/// The current loop's preference store (<see cref="PrefsStore"/>), opened on first use in
/// <see cref="DataPaths.PersistentDataPath"/>, saved after every pause, focus and quit event, and closed with
/// the loop. A missing key, or one holding another kind of value, reads the default given (0, 0 or "").
/// Safe to call from any thread.
/// </summary>
public static class Prefs
{
    /// <summary>The store of the current loop.</summary>
    public static PrefsStore Store
    {
        get
        {
            var loop = GameLoop.Current;
            if (loop.TryGetService<PrefsStore>(out var open)) return open;
            return loop.GetService(() =>
            {
                var store = new PrefsStore(DataPaths.PersistentDataPath);
                loop.AfterAppEvent += store.Save;
                return store;
            });
        }
    }

    public static int GetInt(string key, int defaultValue = 0) => Store.GetInt(key, defaultValue);
    public static float GetFloat(string key, float defaultValue = 0f) => Store.GetFloat(key, defaultValue);
    public static string GetString(string key, string defaultValue = "") => Store.GetString(key, defaultValue);
    public static void SetInt(string key, int value) => Store.SetInt(key, value);
    public static void SetFloat(string key, float value) => Store.SetFloat(key, value);
    public static void SetString(string key, string value) => Store.SetString(key, value);
    public static bool HasKey(string key) => Store.HasKey(key);
    public static void DeleteKey(string key) => Store.DeleteKey(key);
    public static void DeleteAll() => Store.DeleteAll();
    public static void Save() => Store.Save();
}

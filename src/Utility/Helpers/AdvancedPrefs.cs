using Engine;

namespace Ostra_Framework;

/// <summary>Booleans in the preference store, kept as the integers 1 and 0.</summary>
public class AdvancedPrefs
{
    public static void SetBool(string key, bool value) => Prefs.SetInt(key, value ? 1 : 0);

    /// <summary>True when the stored integer is exactly 1 (a 2 is false).</summary>
    public static bool GetBool(string key, bool defaultValue) => Prefs.GetInt(key, defaultValue ? 1 : 0) == 1;

    public static bool GetBool(string key) => Prefs.GetInt(key, 0) == 1;
}

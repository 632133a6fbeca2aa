using Engine;
using Platform;

namespace Lexary;

/// <summary>The device's locale and the language code the app's own resources resolve to on this device.</summary>
public static class LanguageDetect
{
    public const string IsoResourceName = "iso_language_code";

    /// <summary>The device locale as language "-" country ("en-US"); "en" when there is none.</summary>
    public static string GetISODevice()
    {
        // The desktop always reaches its locale (the environment, else the UI culture), so only "locale null" can happen.
        var locale = DeviceInfo.SystemLanguage;
        if (string.IsNullOrWhiteSpace(locale))
        {
            Log.Info("locale null");
            return "en";
        }
        return locale;
    }

    /// <summary>The app's string resource "iso_language_code" as resolved for the device language; "en" without one.</summary>
    public static string GetISODetected()
    {
        if (!AppStrings.Available)
        {
            Log.Info("Null res");
            return "en";
        }
        return AppStrings.GetString(IsoResourceName, GetISODevice()) ?? "en";
    }
}

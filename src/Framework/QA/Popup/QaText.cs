using Lexary;

namespace ZephFramework.Cheats;

/// <summary>
/// Texts the QA screens write from code: the sheet's text of the key in the chosen language, or the given English
/// text where there is no sheet (a bare test host), so the screens read the same either way.
/// </summary>
internal static class QaText
{
    public static string Get(string key, string english)
        => Localization.HasInstance && Localization.KeyExist(key) ? Localization.Get(key) : english;
}

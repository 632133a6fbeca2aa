/// <summary>The store-page links of the app, settings of the build ("Settings/KeysFile").</summary>
public static class KeysFile
{
    public static readonly string RateURL_IOS = ZephFramework.BuildSettings.Get("KeysFile", nameof(RateURL_IOS));
    public static readonly string RateURL_Android = ZephFramework.BuildSettings.Get("KeysFile", nameof(RateURL_Android));
}

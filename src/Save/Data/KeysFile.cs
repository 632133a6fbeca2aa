namespace ZephFramework;

/// <summary>
/// The framework's configuration constants: project name, share text and link, ad-mediation app keys,
/// ad-network app identifiers and project id. Their values are settings of the build
/// ("Settings/KeysFile"), read once when the class is first used.
/// </summary>
public static class KeysFile
{
    const string Settings = "KeysFile";

    public static readonly string ProjectName = BuildSettings.Get(Settings, nameof(ProjectName));
    public static readonly string DefaultShareText = BuildSettings.Get(Settings, nameof(DefaultShareText));
    public static readonly string Mediation_IOSNormal = BuildSettings.Get(Settings, nameof(Mediation_IOSNormal));
    public static readonly string Mediation_AndroidNormal = BuildSettings.Get(Settings, nameof(Mediation_AndroidNormal));
    public static readonly string Mediation_IOSCoppa = BuildSettings.Get(Settings, nameof(Mediation_IOSCoppa));
    public static readonly string Mediation_AndroidCoppa = BuildSettings.Get(Settings, nameof(Mediation_AndroidCoppa));
    public static readonly string AdNetwork_IOS = BuildSettings.Get(Settings, nameof(AdNetwork_IOS));
    public static readonly string AdNetwork_Android = BuildSettings.Get(Settings, nameof(AdNetwork_Android));
    public static readonly string Project_ID = BuildSettings.Get(Settings, nameof(Project_ID));
    public static readonly string ShareURL = BuildSettings.Get(Settings, nameof(ShareURL));
}

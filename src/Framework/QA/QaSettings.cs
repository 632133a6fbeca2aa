using Engine;

namespace ZephFramework.Cheats;

/// <summary>
/// The QA tooling's build settings ("Settings/QA"): the QA access word and the hosts of the QA service and the
/// reward-claim service. Each can be overridden by its environment variable (see <see cref="BuildSettings"/>),
/// and a test can point one engine loop at its own peer.
/// </summary>
public static class QaSettings
{
    const string File = "QA";

    sealed class Overrides
    {
        public string? QaHost, RewardHost;
    }

    static Overrides O => GameLoop.Current.GetService(static () => new Overrides());

    /// <summary>The QA access word as the built-in cheat shows it; lower-cased it is the code that turns the snapshot store on.</summary>
    public static string AccessWord => BuildSettings.Get(File, "QaAccessWord");

    public static string AccessKey => AccessWord.ToLowerInvariant();

    /// <summary>Scheme and host of the QA service (snapshots, devices, redeem).</summary>
    public static string QaServiceHost
    {
        get => O.QaHost ?? BuildSettings.Get(File, "QaServiceHost");
        set => O.QaHost = value;
    }

    /// <summary>Scheme and host of the reward-claim service.</summary>
    public static string RewardClaimHost
    {
        get => O.RewardHost ?? BuildSettings.Get(File, "RewardClaimHost");
        set => O.RewardHost = value;
    }
}

using Engine;

/// <summary>
/// The player's privacy choice: two integer preferences, one per consent regime (0 or missing: consent given,
/// 1: refused). Consent counts as refused when the two add up to more than 0; it is read afresh at every use.
/// </summary>
public static class Consent
{
    public const string GDPRKey = "GDPR_NonConsent";
    public const string CCPAKey = "CCPA_NonConsent";

    public static bool Refused => Prefs.GetInt(GDPRKey, 0) + Prefs.GetInt(CCPAKey, 0) > 0;
}

/// <summary>The four actions of the consent screens; each writes one switch and nothing else.</summary>
public class SetPrivacyPreferences : Component
{
    public void EnableGDPRTracking() => Prefs.SetInt(Consent.GDPRKey, 0);
    public void DisableGDPRTracking() => Prefs.SetInt(Consent.GDPRKey, 1);
    public void EnableCCPATracking() => Prefs.SetInt(Consent.CCPAKey, 0);
    public void DisableCCPATracking() => Prefs.SetInt(Consent.CCPAKey, 1);
}

/// <summary>
/// Once per app start, after the first scene has loaded: without consent the engine's own analytics module is kept
/// from starting at the next launch and switched off now, with performance reporting, user tracking limited and device
/// statistics off. Nothing switches them back on when consent is given later.
/// </summary>
public static class DisableAnalyticsOnStartup
{
    static bool installed;

    /// <summary>Arranges <see cref="Run"/> for after the first scene load of this run.</summary>
    public static void Install()
    {
        if (installed) return;
        installed = true;
        SceneManager.sceneLoaded += Once;
    }

    static void Once(Scene scene, LoadSceneMode mode)
    {
        SceneManager.sceneLoaded -= Once;
        Run();
    }

    public static void Run()
    {
        if (!Consent.Refused) return;
        EngineAnalytics.initializeOnStartup = false;
        EngineAnalytics.enabled = false;
        EngineAnalytics.performanceReportingEnabled = false;
        EngineAnalytics.limitUserTracking = true;
        EngineAnalytics.deviceStatsEnabled = false;
    }
}

/// <summary>Receives the social SDK's start-up callbacks; nothing in the program starts that SDK.</summary>
public class SocialSdkTracking : Component
{
    protected override void OnFirstFrame() { }

    public void OnInit()
    {
        Log.Info("The social SDK is initialised; analytics will be activated");
        Log.Info("Social SDK initialised");
    }

    public void OnHide(bool isGameShown) => Log.Info("Social SDK asks to " + (isGameShown ? "show" : "hide") + " the game");
}

using Engine;
using Lexary;
using Quorvik;
using Quorvik.CentrilizedManager;

// The framework's keys, and those its stores and tools keep ("StoreReload_", "{0}_Item_{1}") or older builds left
// behind, so the database mirror can never write one of them.
[assembly: PreferenceKeys(Consent.GDPRKey, Consent.CCPAKey, CloudServicesManager.QuitPauseKey,
    CloudServicesManager.TutorialTrackingKey, Localization.OldLanguageKey, Localization.OlderLanguageKey,
    NotificationManager.SwitchKey, NotificationManager.LockKey, "HasiOS14PopupSent", "AppTrackingAskAgain", "USER_AGE",
    nameof(ACollectionGroup.MUSIC), nameof(ACollectionGroup.SFX), "QA_MENU", "dUIToServer",
    "ZEPH_CROSS_PROMOTION_JSON_STRING", "currentEarnedCurrencyBalance", "TIME_MANAGER_TEST", "WebLink", "ImgIntersitial",
    "SOCIAL_SHARE_ENABLED",
    Prefixes = new[] { "Lexary.", "RateManager_", "Total_Time_Spent_Looking_", "StoreReload_", "CloudMirror." },
    Parts = new[] { "_Item_" })]

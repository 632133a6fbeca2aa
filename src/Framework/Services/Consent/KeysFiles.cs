/*
 * Copies install-attribution tokens and a database address out of the build settings into static
 * read-only strings. Two classes share the name KeysFile and are told apart only by namespace, so
 * code importing both namespaces has to qualify the name. Neither class has methods: the field
 * initialisers do the work, running top to bottom no later than the first access to a field of
 * that class. Each initialiser passes a section name and the field's own name to
 * BuildSettings.Get, so the field names double as setting names.
 */
using ZephFramework;

namespace AttributionKeys
{
    /// <summary>
    /// The install-attribution SDK's app token and event tokens, one per event and platform. They are settings of
    /// the build ("Settings/AttributionKeys"; this build has placeholders), read once; readers use the Android ones.
    /// </summary>
    public static class KeysFile
    {
        /// <summary>
        /// The section name shared by the lookups of this class. As a compile-time constant it has
        /// its value before any initialiser below runs, so its position among the fields does not
        /// matter.
        /// </summary>
        const string Settings = "AttributionKeys";

        /// <summary>
        /// nameof yields the text "Token_Android", so this asks for that entry of the section
        /// "AttributionKeys". Renaming a field here also changes the setting that is looked up, so
        /// the build's settings must be renamed with it. An exception in one of these initialisers
        /// would surface as a TypeInitializationException and make the whole class unusable for the
        /// rest of the run.
        /// </summary>
        public static readonly string Token_Android = BuildSettings.Get(Settings, nameof(Token_Android));
        public static readonly string Token_IOS = BuildSettings.Get(Settings, nameof(Token_IOS));
        public static readonly string ItemPurchase_Android = BuildSettings.Get(Settings, nameof(ItemPurchase_Android));
        public static readonly string ItemPurchase_IOS = BuildSettings.Get(Settings, nameof(ItemPurchase_IOS));
        public static readonly string AdPlacement_Android = BuildSettings.Get(Settings, nameof(AdPlacement_Android));
        public static readonly string AdPlacement_IOS = BuildSettings.Get(Settings, nameof(AdPlacement_IOS));
        public static readonly string Level_Android = BuildSettings.Get(Settings, nameof(Level_Android));
        public static readonly string Level_IOS = BuildSettings.Get(Settings, nameof(Level_IOS));
        public static readonly string IAP_Fail_Android = BuildSettings.Get(Settings, nameof(IAP_Fail_Android));
        public static readonly string IAP_Fail_IOS = BuildSettings.Get(Settings, nameof(IAP_Fail_IOS));
        public static readonly string IAP_Purchase_Android = BuildSettings.Get(Settings, nameof(IAP_Purchase_Android));
        public static readonly string IAP_Purchase_IOS = BuildSettings.Get(Settings, nameof(IAP_Purchase_IOS));
        public static readonly string Offerwall_AD_Android = BuildSettings.Get(Settings, nameof(Offerwall_AD_Android));
        public static readonly string Offerwall_AD_IOS = BuildSettings.Get(Settings, nameof(Offerwall_AD_IOS));
        public static readonly string Rewarded_AD_Android = BuildSettings.Get(Settings, nameof(Rewarded_AD_Android));
        public static readonly string Rewarded_AD_IOS = BuildSettings.Get(Settings, nameof(Rewarded_AD_IOS));
        public static readonly string FTUE_Android = BuildSettings.Get(Settings, nameof(FTUE_Android));
        public static readonly string FTUE_IOS = BuildSettings.Get(Settings, nameof(FTUE_IOS));
        public static readonly string Tutorial_Completed_Android = BuildSettings.Get(Settings, nameof(Tutorial_Completed_Android));
        public static readonly string Tutorial_Completed_IOS = BuildSettings.Get(Settings, nameof(Tutorial_Completed_IOS));
        public static readonly string Interstitial_Android = BuildSettings.Get(Settings, nameof(Interstitial_Android));
        public static readonly string Interstitial_IOS = BuildSettings.Get(Settings, nameof(Interstitial_IOS));
        public static readonly string Ad_Revenue_Android = BuildSettings.Get(Settings, nameof(Ad_Revenue_Android));
        public static readonly string Ad_Revenue_IOS = BuildSettings.Get(Settings, nameof(Ad_Revenue_IOS));
        public static readonly string Free_Subscription_Android = BuildSettings.Get(Settings, nameof(Free_Subscription_Android));
        public static readonly string Free_Subscription_IOS = BuildSettings.Get(Settings, nameof(Free_Subscription_IOS));
        public static readonly string Subscription_Purchase_Android = BuildSettings.Get(Settings, nameof(Subscription_Purchase_Android));
        public static readonly string Subscription_Purchase_IOS = BuildSettings.Get(Settings, nameof(Subscription_Purchase_IOS));
    }
}

namespace CloudKeys
{
    /// <summary>The realtime database's address, a setting of the build ("Settings/CloudKeys"); nothing reads it.</summary>
    public static class KeysFile
    {
        /// <summary>
        /// Initialised separately from the attribution class: reading a token there does not need
        /// this lookup to succeed. The section name is written out here because the other constant
        /// is private to its class.
        /// </summary>
        public static readonly string DatabaseURL = BuildSettings.Get("CloudKeys", nameof(DatabaseURL));
    }
}

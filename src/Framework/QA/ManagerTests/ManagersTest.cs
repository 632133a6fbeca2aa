/*
 * Gives the manager test scene its handlers, which log results or pass a request straight to a
 * manager of the hub. Managers are read from Zeph as nullable, so a handler does nothing while its
 * manager is absent. The popup handlers form a chain: OpenConfirmAlert and GetCountry lead through
 * OnConfirmationAccept to OnModalConfirm, whose popup closes everything. Ads events are held
 * between OnEnabled and OnDisabled and drive the video and survey widgets. The two adaptive audio
 * ids are the state through which the adaptive sound handlers hand over to each other.
 */
using System.Numerics;
using Engine;
using Quorvik.CentrilizedManager;
using Quorvik.Inventory;
using Quorvik.Particles;
using Quorvik.ZephFramework;
using ZephFramework.Cheats;

/// <summary>
/// The manager test scene's buttons: each handler is one call into a manager of the hub, and logs what comes back.
/// </summary>
public class ManagersTest : Component
{
    public Button? videoAdButton;
    public RichTextLabel? videoAdTitle;
    public Button? surveyButton;
    public SceneObject? hotSurveyTag;
    public Sprite? targetSprite;
    /// <summary>
    /// The id returned when Adaptive01 was last played. PlayAdaptiveTwo reads it to find where to
    /// start and passes it on, so it must be kept after the call.
    /// </summary>
    public ulong adaptiveAudio01;
    public ulong adaptiveAudio02;

    const string ModalLorem = "Lorem ipsum dolor sit amet, consectetur adipiscing elit, sed do eiusmod tempor incididunt ut labore et dolore magna aliqua. ";

    /// <summary>
    /// Read from the hub on each access, not cached, so a handler sees the controller the hub holds
    /// at that moment.
    /// </summary>
    static PopupNavigationController? Popups => Zeph.PopUp;

    protected override void OnFirstFrame()
    {
        // In the editor the button keeps the state the scene gave it. Elsewhere it is disabled
        // here and follows the argument of OnVideoAvaible from then on. Both the button and its
        // title must be assigned for this block to run.
        if (!Application.isEditor && videoAdButton is not null && videoAdTitle is not null)
        {
            videoAdButton.interactable = false;
            videoAdTitle.text = string.Format("Reward Avaible : {0}", VideoAvailable());
        }
        // Zero is what each adaptive handler passes for the other track until that track has been
        // played.
        adaptiveAudio01 = 0;
        adaptiveAudio02 = 0;
        if (surveyButton is not null) surveyButton.interactable = false;
        hotSurveyTag?.SetActive(false);
        Log.Info(ToString() + "Play Music");
    }

    // The survey handlers go with the video one: a survey event after the scene has gone would reach a dead button.
    protected override void OnDisabled() => UnsubscribeAds();

    // ---------------- shell ----------------

    public void CallRateMePopup() => Zeph.RateMe?.AskForReviewNow();

    public void CallNotification() => Zeph.Notifications?.CreateNotification(30, "Custom Notification 01", "Zephframework", "daily_notify", "");

    public void TestAudioManager() => Zeph.AudioManager?.PlaySoundFromCollection(ACollectionType.Miaus);

    public void PlayBGM(string musicName) => Zeph.AudioManager?.PlayMusic(musicName, 0);

    public void StopAll() => Zeph.AudioManager?.StopMusic();

    public void PlayAdaptiveSoundOne()
    {
        if (Zeph.AudioManager is not { } audio) return;
        // Takes the current time of the other track as the start of this one, so pressing the two
        // handlers in turn carries the position across. If Adaptive02 reports 12.5, Adaptive01 is
        // asked to start at 12.5.
        float start = audio.GetCurrentTimeForAdaptiveAudio(adaptiveAudio02);
        adaptiveAudio01 = audio.PlayAdaptiveSound("Adaptive01", start, true, adaptiveAudio02);
    }

    public void PlayAdaptiveTwo()
    {
        if (Zeph.AudioManager is not { } audio) return;
        float start = audio.GetCurrentTimeForAdaptiveAudio(adaptiveAudio01);
        adaptiveAudio02 = audio.PlayAdaptiveSound("Adaptive02", start, true, adaptiveAudio01);
    }

    // ---------------- popups ----------------

    public void OpenSimpleAlert()
    {
        // The match fails for a missing controller as well as for a missing popup, which is why
        // Popups is used below without another null check.
        if (Popups?.GetPopup<ModalPopup>("LanguageModalPopup") is not { } popup) return;
        // Callbacks and the accept handler are set before the push, so they are in place when the
        // popup is shown.
        popup.SetOpenCloseCallbacks(() => Log.Info("On Alert Opened"), () => Log.Info("On Alert Closed"));
        popup.SetOnAccept(Popups.PopNavigationItem);
        Popups.PushNavigationItem(popup);
    }

    public void OpenAlertByName(string name)
    {
        if (Popups?.GetPopup<ModalPopup>(name) is not { } popup) return;
        popup.SetOnAccept(OnAlertButtonPressed);
        Popups.PushNavigationItem(popup);
    }

    public void OnAlertButtonPressed() => Popups?.PopNavigationItem();

    public void OpenGeneralPopup(string popupname)
    {
        if (Popups?.GetPopup<ModalWithClosePopup>(popupname) is not { } popup) return;
        // Accepting and closing both take the popup off the navigation, so either button ends it
        // the same way.
        popup.SetOnAccept(Popups.PopNavigationItem);
        popup.SetonClose(Popups.PopNavigationItem);
        Popups.PushNavigationItem(popup);
    }

    public void OpenConfirmAlert()
    {
        if (Popups?.GetPopup<ConfirmationPopup>() is not { } popup) return;
        popup.SetOnAccept(OnConfirmationAccept);
        popup.SetOnCancel(OnConfirmationCancel);
        SetTexts(popup, "Anuncio", "¿Quieres ver un anuncio?", "Yes", "No");
        Popups.PushNavigationItem(popup);
    }

    public void OnConfirmationCancel()
    {
        Log.Info("Confirmation Cancel");
        Popups?.PopNavigationItem();
    }

    public void OnConfirmationAccept()
    {
        // Opens the modal without popping the confirmation that led here. OnModalConfirm does the
        // same, so the popups of the chain pile up until CloseAll.
        if (Popups?.GetPopup<ModalPopup>() is not { } popup) return;
        popup.SetOpenCloseCallbacks(() => Log.Info("Modal on Open"), () => Log.Info("Modal on Close"));
        popup.SetOnAccept(OnModalConfirm);
        if (popup.title is { } title) title.text = "Modal Dialog";
        if (popup.message is { } message) message.text = ModalLorem;
        Popups.PushNavigationItem(popup);
    }

    public void OnModalConfirm()
    {
        if (Popups?.GetPopup<ConfirmationPopup>() is not { } popup) return;
        // Both answers use CloseAll, not a single pop, because the earlier steps of the chain left
        // their popups open.
        popup.SetOnAccept(Popups.CloseAll);
        popup.SetOnCancel(Popups.CloseAll);
        Popups.PushNavigationItem(popup);
        // Callbacks are cleared and texts written after the push, so whatever callbacks the popup
        // already had are still set while PushNavigationItem runs.
        popup.SetOpenCloseCallbacks(null, null);
        SetTexts(popup, "From Resources", "Item dinamicaly instantiated from resources", "OK", "Buuu");
    }

    public void GetCountry()
    {
        if (Popups?.GetPopup<ConfirmationPopup>() is not { } popup) return;
        // Shares its answers with OpenConfirmAlert, so accepting the country popup goes on into
        // the modal chain and cancelling logs and pops.
        popup.SetOnAccept(OnConfirmationAccept);
        popup.SetOnCancel(OnConfirmationCancel);
        SetTexts(popup, "Pais", StoreCountry(), "Yes", "No");
        Popups.PushNavigationItem(popup);
    }

    /// <summary>
    /// Each label is optional: one that is missing is skipped and the others are still written.
    /// </summary>
    static void SetTexts(ConfirmationPopup popup, string title, string message, string accept, string cancel)
    {
        if (popup.title is { } t) t.text = title;
        if (popup.message is { } m) m.text = message;
        if (popup.acceptTitle is { } a) a.text = accept;
        if (popup.cancelTitle is { } c) c.text = cancel;
    }

    // ---------------- QA and services ----------------

    public void TestPointers(bool status) => PointerInput.SetActive(status, false);

    public void OnPasswordSuccess(RewardResponse res)
    {
        // Only the first bundle is logged. A null or empty list ends here, which keeps the index 0
        // below in range.
        if (res.bundles is not { Count: > 0 } bundles) return;
        Log.Info("Success : " + bundles[0].reward_name);
        Log.Info("Quantity : " + bundles[0].quantity);
        Log.Info("Message : " + bundles[0].reply);
    }

    public void OnPasswordError() => Log.Info("Password Error");

    public void LogCloudEvent() { }

    public void LogLoginEvent()
    {
        // Before analytics is initialized the event is dropped, not queued, so the button has to
        // be pressed again later.
        if (CloudServicesManager.AnalyticsInitialized) Zeph.CloudServices?.EventLogin();
    }

    /// <summary>
    /// Spawns one unit further along Z than this object: from (2, 3, 0) the bunch starts at (2, 3,
    /// 1).
    /// </summary>
    public void TestSpawnParticles()
        => Zeph.ParticleController?.SpawnBunch(10, transform.position + new Vector3(0, 0, 1), targetSprite, ParticleController.eParticleTarget.coins, 0.05f, null, null, null);

    public void TestSaveManagerOnItem()
    {
        if (InventoriesRecord.GetInventoryDictionary(eInventoryType.Items)?.GetItemById(2) is not { } item) return;
        // Reads the units again after adding instead of computing the sum, so the second line
        // shows what AddPersistent left behind. Each press changes the item's units, and nothing
        // here puts them back.
        Log.Info(string.Format("Last value {0}", item.GetUnitsFromSaveManager()));
        item.AddPersistent(1);
        Log.Info(string.Format("New Value {0}", item.GetUnitsFromSaveManager()));
    }

    // ---------------- ads ----------------

    // Held while enabled, not from the first frame on: the screen is switched off while the showcase is in
    // front, and a survey or video event then must not reach its hidden buttons, nor be missed once it is back.
    protected override void OnEnabled()
    {
        if (Zeph.Ads is not { } ads) return;
        // Removing a handler that is not subscribed does nothing, so remove-then-add leaves one
        // subscription however often the component is enabled. A handler added here needs its
        // counterpart in UnsubscribeAds.
        ads.onVideoAdAvaible -= OnVideoAvaible;
        ads.onVideoAdAvaible += OnVideoAvaible;
        ads.onSurveyAvailable -= ShowSurveyButton;
        ads.onSurveyAvailable += ShowSurveyButton;
        ads.onHotSurveyAvailable -= ShowHotSurveyTag;
        ads.onHotSurveyAvailable += ShowHotSurveyTag;
        ads.onSurveyRewardReceived -= SurveyReward;
        ads.onSurveyRewardReceived += SurveyReward;
    }

    void UnsubscribeAds()
    {
        if (Zeph.Ads is not { } ads) return;
        ads.onVideoAdAvaible -= OnVideoAvaible;
        ads.onSurveyAvailable -= ShowSurveyButton;
        ads.onHotSurveyAvailable -= ShowHotSurveyTag;
        ads.onSurveyRewardReceived -= SurveyReward;
    }

    /// <summary>
    /// A missing ads manager counts as no video available.
    /// </summary>
    static bool VideoAvailable() => Zeph.Ads?.IsAdAvaible() ?? false;

    static string StoreCountry() => StoreContryDetection.GetISOStoreCountry();

    public void ShowVideoAd(string placementName) => Zeph.Ads?.ShowVideoAd(OnAdVideoEnds, placementName);

    /// <summary>
    /// The reward itself is not read; only the completed flag is logged.
    /// </summary>
    public void OnAdVideoEnds(PlacementReward reward, bool completed) => Log.Info("Video Reward: " + completed);

    public void ShowInterstitial()
        => Zeph.Ads?.LoadInterstitial(() => Log.Info("Interstitial Loaded!"), () => Log.Info("Interstitial Reward!"), _ => Log.Info("Interstitial Closed!"));

    public void ShowOfferwall() => Zeph.Ads?.ShowOfferwall();

    public void ShowSurveyWall() => Zeph.Ads?.LoadSurvey(() => Log.Info("Interstitial Reward!"), () => Log.Info("Interstitial Closed!"));

    // ---------------- share ----------------

    public void TakeScreenshoot() => Zeph.Share?.TakeFullScreenshoot();

    public void TakePortionShoot() => Zeph.Share?.TakeRectAreaScreenshoot();

    public void TakeSecondCameraShoot() => Zeph.Share?.TakeSecondCameraScreenshoot();

    public void OnVideoAvaible(bool available)
    {
        // Without a button the title is left alone too. The button follows the event's argument,
        // while the title asks the ads manager again.
        if (videoAdButton is null) return;
        videoAdButton.interactable = available;
        if (videoAdTitle is not null) videoAdTitle.text = string.Format("Reward Avaible : {0}", VideoAvailable());
    }

    public void ShowSurveyButton(bool available)
    {
        // OnFirstFrame disables this button, and only this event enables it again.
        if (surveyButton is not null) surveyButton.interactable = available;
    }

    public void ShowHotSurveyTag(bool available) => hotSurveyTag?.SetActive(available);

    public void SurveyReward(int amount) => Log.Info("Survey rewarded: " + amount);
}

using Engine;
using Quorvik.Particles;
using Quorvik.TimeManager;
using Quorvik.ZephFramework;
using ZephFramework.Cheats;

namespace Quorvik.CentrilizedManager;

/// <summary>
/// The framework's service hub: one per game, on the hub object of the framework's scene. It refers to the
/// managers (it owns none of them), hands them out through static accessors, initialises the centrally set-up
/// ones on its first frame, and writes the save when the app goes to the background, loses focus or quits.
/// The crowd run and the side scenes never use it.
/// </summary>
public class Zeph : Component
{
    static Zeph? _instance;
    // Each engine loop (a test host, say) has its own scenes: a hub cached in another loop does not count.
    static GameLoop? _instanceLoop;

    public NotificationManager? notificationManager;
    public RateMeManager? rateMeManager;
    public ShareManager? share;
    public CheatsManager? cheatsManager;
    public ToolAudioManager? audioManager;
    public ToolAdsManager? adsManager;
    public PopupNavigationController? popUpManager;
    public CloudServicesManager? cloudServicesManager;
    public TransitionController? transitionManager;
    public ParticleController? particleController;
    public NTimeManager? timeManager;

    /// <summary>The cached hub, or the first active one of the loaded scenes once the cached one is gone.</summary>
    public static Zeph? Instance
    {
        get
        {
            if (!_instance.IsAlive() || !ReferenceEquals(_instanceLoop, GameLoop.Current))
            {
                _instance = SceneObject.FindFirst<Zeph>();
                _instanceLoop = GameLoop.Current;
            }
            return _instance;
        }
    }

    // Each accessor reads the live hub's field anew; without a hub in the loaded scenes they give null.
    public static NotificationManager? Notifications => Instance?.notificationManager;
    public static RateMeManager? RateMe => Instance?.rateMeManager;
    public static ShareManager? Share => Instance?.share;
    public static CheatsManager? CheatsManager => Instance?.cheatsManager;
    public static ToolAudioManager? AudioManager => Instance?.audioManager;
    public static ToolAdsManager? Ads => Instance?.adsManager;
    public static PopupNavigationController? PopUp => Instance?.popUpManager;
    public static CloudServicesManager? CloudServices => Instance?.cloudServicesManager;
    public static TransitionController? Transitions => Instance?.transitionManager;
    public static ParticleController? ParticleController => Instance?.particleController;
    public static NTimeManager? TimeManager => Instance?.timeManager;

    protected override void OnFirstFrame() => InitManagers();

    void InitManagers()
    {
        InitOne(popUpManager, "PopupNavigationController", nameof(popUpManager));
        InitOne(audioManager, "ToolAudioManager", nameof(audioManager));
        InitOne(cheatsManager, "CheatsManager", nameof(cheatsManager));
        InitOne(adsManager, "ToolAdsManager", nameof(adsManager));
    }

    // An unset reference must not stop the managers after it from starting.
    static void InitOne(ZephToolManager? manager, string typeName, string field)
    {
        if (!manager.IsAlive())
        {
            Log.Error($"Set {typeName} instance in the varible {field} on the Zeph prefab.");
            return;
        }
        manager!.Init();
    }

    protected override void OnAppPause(bool paused)
    {
        if (paused) SaveIfDirty();
    }

    protected override void OnAppFocus(bool focused)
    {
        if (!focused) SaveIfDirty();
    }

    protected override void OnAppQuit() => SaveIfDirty();

    static void SaveIfDirty()
    {
        if (SaveController.dirty) SaveManager.Serialize();
    }
}

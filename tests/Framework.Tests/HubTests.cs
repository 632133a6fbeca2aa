/*
 * Starts the Zeph hub in a TestHost and checks the order its managers initialise in, the error for
 * an unset field, how the hub is found after a reload and when unsaved variables are written. The
 * Recording classes add a word to the static InitRecord.Calls and then run the base Init. HubScene
 * describes a scene with these managers; Play clears the list, loads the scene and steps three
 * frames, so assertions on the list belong after Play.
 */
using Engine;
using Engine.Testing;
using Quorvik.CentrilizedManager;
using Quorvik.ZephFramework;
using Xunit;
using ZephFramework.Cheats;

namespace Framework.Tests;

/// <summary>Tool managers that note when they are initialised, so the order can be seen.</summary>
public static class InitRecord
{
    /// <summary>
    /// Static, so words outlive a test until Play clears them. This relies on xUnit running the
    /// tests of one class in sequence; another class using the list could run in parallel and mix
    /// its words in.
    /// </summary>
    public static readonly List<string> Calls = new();
}

/// <summary>
/// The word is added before base.Init, so the list shows the order in which starts begin, and a
/// start that throws still leaves its mark.
/// </summary>
public class RecordingPopups : PopupNavigationController
{
    public override void Init() { InitRecord.Calls.Add("popups"); base.Init(); }
}

public class RecordingAudio : ToolAudioManager
{
    public override void Init() { InitRecord.Calls.Add("audio"); base.Init(); }
}

public class RecordingCheats : CheatsManager
{
    public override void Init() { InitRecord.Calls.Add("cheats"); base.Init(); }
}

public class RecordingAds : ToolAdsManager
{
    public override void Init() { InitRecord.Calls.Add("ads"); base.Init(); }
}

/// <summary>
/// HubScene assigns this manager to no hub field, so its word marks a start made by the registry.
/// </summary>
public class RecordingAnalytics : ToolAnalitycsManager
{
    public override void Init() { InitRecord.Calls.Add("analytics"); base.Init(); }
}

public class HubTests
{
    /// <summary>A hub whose managers record their start-up; the named fields are left unset.</summary>
    static SceneDefinition HubScene(string name, bool registry, params string[] unset) => new(name, _ =>
    {
        var hubObj = new SceneObject("Zeph");
        var hub = hubObj.AddComponent<Zeph>();
        var managers = new SceneObject("Managers");
        // A listed name skips both the component and the assignment, so the field keeps its
        // default and the word stays out of the list. The name must match the string tested here
        // exactly.
        if (!unset.Contains("popUpManager")) hub.popUpManager = managers.AddComponent<RecordingPopups>();
        if (!unset.Contains("audioManager"))
        {
            var audio = managers.AddComponent<RecordingAudio>();
            audio._aManager = managers.AddComponent<Quorvik.AudioManagement.AudioManager>();
            var mixer = new AudioMixer();
            mixer.AddGroup("SFX", mixer.master, "SFX");
            mixer.AddGroup("MUSIC", mixer.master, "MUSIC");
            audio._aManager._mixer = mixer;
            hub.audioManager = audio;
        }
        if (!unset.Contains("cheatsManager")) hub.cheatsManager = managers.AddComponent<RecordingCheats>();
        if (!unset.Contains("adsManager")) hub.adsManager = managers.AddComponent<RecordingAds>();
        managers.AddComponent<RecordingAnalytics>();
        new SceneObject("Listener", typeof(AudioListener));
        if (registry) new SceneObject("Registry", typeof(ZephManager));
    });

    static TestHost Play(SceneDefinition scene)
    {
        InitRecord.Calls.Clear();
        var host = new TestHost([scene]);
        host.LoadScene(scene.Name);
        host.Step(3);
        return host;
    }

    [Fact]
    public void First_frame_initialises_popups_audio_cheats_and_ads_in_that_order_once()
    {
        using var host = Play(HubScene("Hub", registry: false));
        Assert.Equal(["popups", "audio", "cheats", "ads"], InitRecord.Calls);
        Assert.Empty(host.Errors);
    }

    /// <summary>
    /// Messages are compared in full, so new wording in the hub needs the same change here. The
    /// last argument is the usual order without the unset manager.
    /// </summary>
    [Theory]
    [InlineData("popUpManager", "Set PopupNavigationController instance in the varible popUpManager on the Zeph prefab.", "audio,cheats,ads")]
    [InlineData("audioManager", "Set ToolAudioManager instance in the varible audioManager on the Zeph prefab.", "popups,cheats,ads")]
    [InlineData("cheatsManager", "Set CheatsManager instance in the varible cheatsManager on the Zeph prefab.", "popups,audio,ads")]
    public void An_unset_manager_is_named_once_and_start_up_goes_on(string field, string error, string rest)
    {
        using var host = Play(HubScene("Hub", registry: false, field));
        Assert.Equal(rest.Split(','), InitRecord.Calls);
        Assert.Single(host.Errors);
        Assert.Equal(error, host.Errors.Single().Message);
    }

    [Fact]
    public void With_a_registry_the_hubs_managers_start_twice_registry_first_and_the_second_start_is_harmless()
    {
        using var host = Play(HubScene("Both", registry: true));
        // The first five words come from the registry, as analytics shows; the last four are the
        // hub's own pass over the same objects.
        Assert.Equal(["popups", "audio", "cheats", "ads", "analytics", "popups", "audio", "cheats", "ads"], InitRecord.Calls);
        Assert.Equal(5, ZephManager.instance!._managers.Count);
        Assert.Same(Zeph.Instance!.cheatsManager, ZephManager.GetManager<CheatsManager>());
        Assert.Null(ZephManager.GetManager<ToolDailyRewardsManager>());

        // The audio manager made its sources once and keeps counting ids from where it was.
        var audio = Zeph.AudioManager!._aManager!;
        // Sources made again by the second start would raise these counts, for example to 20 in
        // place of 10.
        Assert.Equal(10, audio._pool.Count);
        Assert.Equal(2, audio._musicSources.Count);
        Assert.Equal(4, audio._adaptiveMusicSources.Count);
        Assert.Equal(2ul, audio.PlayOneShotSound("SFX", Synth.Tone("beep", 440, 0.2f), default, 1f, 0f));
        Assert.True(host.Logged("The audio manager is already initialised"));
        Assert.Empty(host.Errors);
    }

    [Fact]
    public void The_hub_is_found_again_once_the_cached_one_is_gone()
    {
        using var host = Play(HubScene("Hub", registry: false));
        var first = Zeph.Instance;
        Assert.NotNull(first);
        // Loading the same scene by name destroys the first hub and builds another; the steps let
        // that finish before the old reference is checked.
        SceneManager.LoadScene("Hub");
        host.Step(2);
        Assert.True(first!.IsDestroyed);
        Assert.NotSame(first, Zeph.Instance);
        Assert.True(Zeph.Instance.IsAlive());
    }

    /// <summary>
    /// The save test looks for this id as text, in the lower-case hyphenated form Guid prints by
    /// default, so change both together.
    /// </summary>
    static readonly Guid TotalQuests = Guid.Parse("a3ab1c68-1a0a-4dc3-bf80-6b4d3bc77013");

    [Theory]
    [InlineData("pause")]
    [InlineData("focus")]
    [InlineData("quit")]
    public void Leaving_with_unsaved_variables_writes_the_save_once(string how)
    {
        using var host = Play(HubScene("Hub", registry: false));
        SaveManager.SetPersistentVariable(TotalQuests, 7);
        Assert.True(SaveController.dirty);
        // With the key removed, finding it later proves that a write took place.
        Prefs.DeleteKey("CollectionN");

        // Coming back never writes.
        host.Pause(false);
        host.Focus(true);
        Assert.False(Prefs.HasKey("CollectionN"));

        if (how == "pause") host.Pause(true);
        else if (how == "focus") host.Focus(false);
        else host.Quit();
        Assert.False(SaveController.dirty);
        Assert.Contains("a3ab1c68-1a0a-4dc3-bf80-6b4d3bc77013", Prefs.GetString("CollectionN"));

        // Nothing changed since: a second leave writes nothing more.
        Prefs.DeleteKey("CollectionN");
        host.Pause(true);
        host.Focus(false);
        Assert.False(Prefs.HasKey("CollectionN"));
    }
}

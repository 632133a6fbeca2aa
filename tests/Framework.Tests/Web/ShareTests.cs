/*
 * Exercises sharing a picture: the scene is dressed, a camera's view is captured, the scene is put
 * back, and the picture goes as a file with a random message to the share sheet. The constructor
 * builds one scene with two cameras, a flash, objects to show or hide and the sharing component.
 * The sheet answers by itself through AutoResult, and SdkRecorder keeps its calls for the
 * assertions. Capture and result take several frames, so tests start an action and then step the
 * host. ShareIntentTests covers the direct share of a ready picture, together with its analytics
 * event.
 */
using System.Numerics;
using Engine;
using Engine.Testing;
using Framework.Tests.Services;
using Platform;
using Xunit;

namespace Framework.Tests.Web;

public class ShareTests : IDisposable
{
    readonly TestHost host;
    ZuvTakeScreenshotAndShare zuv = null!;
    FlashEffect flash = null!;
    SceneObject shown = null!, hidden = null!;
    CanvasGroup faded = null!, atEnd = null!;
    Camera main = null!, second = null!;
    readonly List<ShareResult> results = new();

    /// <summary>
    /// The scene fields are assigned inside the scene's build callback, so they hold null until
    /// LoadScene has run.
    /// </summary>
    public ShareTests()
    {
        host = new TestHost([new SceneDefinition("Share", _ =>
        {
            main = new SceneObject("Main Camera") { tag = Camera.MainCameraTag }.AddComponent<Camera>();
            second = new SceneObject("Second Camera").AddComponent<Camera>();
            // The second camera starts on an inactive object, which lets the second-camera test
            // show that sharing switches the object on.
            second.gameObject.SetActive(false);
            new SceneObject("Taker").AddComponent<ScreenTaker>();
            var canvas = Ui.Canvas("Canvas").transform;
            flash = Ui.Image(canvas, "Flash", Color.white, Vector2.Zero, new Vector2(1080, 1920)).gameObject.AddComponent<FlashEffect>();
            // The image is off before any share, so a frame in which it is enabled can be put down
            // to the flash.
            flash.GetComponent<Image>()!.enabled = false;
            shown = Ui.Element(canvas, "Badge", Vector2.Zero, new Vector2(10, 10));
            // Badge starts off and Buttons on, the opposite of what each should be in the picture,
            // so both the change and the return are visible to the test.
            shown.SetActive(false);
            hidden = Ui.Element(canvas, "Buttons", Vector2.Zero, new Vector2(10, 10));
            faded = Ui.Element(canvas, "Card", Vector2.Zero, new Vector2(10, 10)).AddComponent<CanvasGroup>();
            atEnd = Ui.Element(canvas, "Hint", Vector2.Zero, new Vector2(10, 10)).AddComponent<CanvasGroup>();
            zuv = new SceneObject("Sharer").AddComponent<ZuvTakeScreenshotAndShare>();
            // The null entry stands for an empty slot in the list; dressing and restoring have to
            // step over it.
            zuv.goToShow.Add(shown); zuv.goToShow.Add(null);
            zuv.goToHide.Add(hidden);
            zuv.canvasToHide.Add(faded);
            zuv.toDisableAtEnd = atEnd;
            zuv.screeenShotArea = (RectTransform)faded.transform;
            zuv.screenshotCamera = second;
        })]);
        ShareSheet.AutoResult = ShareResult.NotShared;
        host.LoadScene("Share");
        host.Step();
    }

    public void Dispose() => host.Dispose();

    /// <summary>
    /// The recorder keeps the calls of earlier shares, so the newest one is taken.
    /// </summary>
    static string SharedText() => (string)SdkRecorder.Calls(ShareSheet.Name).Last(c => c.Call == "Share")["text"]!;

    [Fact]
    public void A_screen_share_dresses_the_scene_for_the_picture_flashes_two_frames_and_puts_it_back_before_the_sheet()
    {
        var atCapture = new List<bool>();
        var flashFrames = new List<int>();
        // The dressed state lasts only until the scene is put back, too short to check after a
        // step. It is sampled at the moment the -ImageTaken message is written.
        void Watch(LogEntry e)
        {
            if (e.Message.EndsWith("-ImageTaken")) atCapture.AddRange([shown.activeSelf, hidden.activeSelf, faded.alpha == 0f && !faded.interactable]);
        }
        Log.Written += Watch;
        try
        {
            zuv.TakeScreenshot();
            for (int i = 0; i < 6; i++)
            {
                host.Step();
                if (flash.spriteIMG!.enabled) flashFrames.Add(Time.frameCount);
            }
        }
        finally { Log.Written -= Watch; }

        // Each matching message adds three values, so this equality also proves that exactly one
        // picture was taken.
        Assert.Equal([true, false, true], atCapture);
        Assert.Equal(2, flashFrames.Count);
        Assert.False(shown.activeSelf);
        Assert.True(hidden.activeSelf);
        Assert.Equal((1f, true), (faded.alpha, faded.interactable));

        // The sheet got the picture as a file under the data path, and the capture was released.
        var file = Path.Combine(DataPaths.PersistentDataPath, "Share", "Image.png");
        Assert.Equal(file, ShareSheet.LastPicture);
        Assert.NotNull(Texture.FromImage(File.ReadAllBytes(file)));
        Assert.Equal("Image.png", SdkRecorder.Calls(ShareSheet.Name).Last(c => c.Call == "Share")["files"]);
        // Cancelled, the share still hides the group named for its end.
        Assert.Equal((0f, false), (atEnd.alpha, atEnd.interactable));
        Assert.True(host.Logged("Sharer (ZuvTakeScreenshotAndShare)-TakeScreenshot E"));
    }

    /// <summary>
    /// With five messages and 300 shares each is expected 60 times. The standard deviation is about
    /// 7 (the root of 300 × 0.2 × 0.8), so the range of 35 to 85 allows some 3.6 deviations either
    /// way.
    /// </summary>
    [Fact]
    public void Every_share_text_is_one_of_the_five_messages_a_blank_and_the_share_text_each_about_equally_often()
    {
        Assert.Equal("#ChickenFlock @FlockGames https://flock.example/install", zuv.toShare);
        var counts = new Dictionary<string, int>();
        for (int i = 0; i < 300; i++)
        {
            zuv.TakeRectScreenshot();
            host.Step(4);
            var text = SharedText();
            Assert.EndsWith(" " + zuv.toShare, text);
            // Cuts off the share text and the blank before it: the text is 55 characters long, so
            // 56 go.
            var message = text[..^(zuv.toShare.Length + 1)];
            counts[message] = counts.GetValueOrDefault(message) + 1;
        }
        // Both sides are sorted because the dictionary fills in the order of the draws. Equality
        // means that every message came up and that nothing else did.
        Assert.Equal(zuv.messagesScreen.Order(), counts.Keys.Order());
        Assert.All(counts.Values, n => Assert.InRange(n, 35, 85));
        Assert.Equal("Look at my flock!", zuv.messagesScreen[0]);
        Assert.Equal("Day one on the farm", zuv.messagesDiary[0]);
    }

    /// <summary>
    /// The end state does not depend on the start: the main camera ends on even in the row where it
    /// began off, so this is a fixed outcome and not a restore.
    /// </summary>
    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void A_second_camera_share_leaves_the_second_camera_off_and_the_main_camera_on(bool mainOn, bool secondOn)
    {
        var manager = new SceneObject("ShareManager").AddComponent<ShareManager>();
        manager.secondCameraZuv = zuv;
        manager.secondCamera = second;
        main.enabled = mainOn;
        second.enabled = secondOn;
        manager.TakeSecondCameraScreenshoot();
        Assert.NotNull(second.targetTexture);
        // The target is kept in a local because the camera's property is null after the share, and
        // the release must still be checked on the same object.
        var target = second.targetTexture!;
        host.Step(5);
        Assert.Contains(SdkRecorder.Calls(ShareSheet.Name), c => c.Call == "Share");
        Assert.False(second.enabled);
        // Only the camera component is switched off again; its object, inactive when the scene was
        // built, stays active.
        Assert.True(second.gameObject.activeSelf);
        Assert.True(main.enabled);
        Assert.True(target.IsReleased);
        Assert.Null(second.targetTexture);
    }

    [Fact]
    public void The_captured_picture_is_let_go_once_the_sheet_took_the_file()
    {
        var picture = Shared();
        host.Step(5);
        Assert.True(File.Exists(Path.Combine(DataPaths.PersistentDataPath, "Share", "Image.png")));
        // An object with a finalizer survives the first collection and is freed only by one that
        // follows its finalizer, hence the wait and the second collection.
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        Assert.False(picture.IsAlive);
    }

    /// <summary>
    /// The texture is created in a method of its own that may not be inlined. Otherwise a reference
    /// left in the test's stack frame could keep it alive and the weak reference would prove
    /// nothing.
    /// </summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    WeakReference Shared()
    {
        var t = new Texture(64, 32);
        zuv.ImageTaken(t);
        return new WeakReference(t);
    }

    [Fact]
    public void The_share_switch_is_off_on_a_fresh_install_and_remembers_what_is_set()
    {
        Assert.False(SocialShareState.socialShareEnabled);
        // The fallback of -1 tells a stored 0 from a missing key: reading the switch for the first
        // time has to write the 0.
        Assert.Equal(0, Prefs.GetInt(SocialShareState.SOCIAL_SHARE_ENABLED_KEY, -1));
        SocialShareState.socialShareEnabled = true;
        Assert.Equal(1, Prefs.GetInt(SocialShareState.SOCIAL_SHARE_ENABLED_KEY));
        // Changes the store behind the property's back. The switch still reads true, so its value
        // is held in memory and not read from the store each time.
        Prefs.SetInt(SocialShareState.SOCIAL_SHARE_ENABLED_KEY, 0);
        Assert.True(SocialShareState.socialShareEnabled);
    }

    [Fact]
    public void The_flash_routine_ends_once_its_image_is_hidden()
    {
        var image = flash.spriteIMG!;
        bool? shownWhenResumed = null;
        // The outer routine resumes only when the flash routine has ended, and then records
        // whether the image was still showing. The variable starts as null, and Assert.False
        // rejects null, so a flash that never ended would fail too.
        IEnumerator<object?> Wait() { yield return flash.StartRoutine(flash.MakeFlashCo()); shownWhenResumed = image.enabled; }
        zuv.StartRoutine(Wait());
        // The image comes on within the start call itself, before any step, and stays for two
        // frames.
        Assert.True(image.enabled);
        host.Step();
        Assert.True(image.enabled);
        host.Step();
        Assert.False(image.enabled);
        host.Step();
        Assert.False(shownWhenResumed);
    }

    [Theory]
    [InlineData(ShareResult.Shared, "desktop-file")]
    [InlineData(ShareResult.NotShared, null)]
    [InlineData(ShareResult.Unknown, null)]
    public void The_sheet_reports_its_result_on_the_main_thread(ShareResult answer, string? target)
    {
        ShareSheet.AutoResult = answer;
        // The answer is held back three frames: two steps must bring nothing, and three more make
        // five, enough for it to arrive. Only a completed share names a target.
        ShareSheet.AutoResultFrames = 3;
        (ShareResult, string?)? got = null;
        SocialShareState.ShareMedia("hello", new Texture(4, 4), null, (r, t) => got = (r, t));
        host.Step(2);
        Assert.Null(got);
        host.Step(3);
        Assert.Equal((answer, target), got);
    }
}

public class ShareIntentTests
{
    /// <summary>
    /// The expected text is the share text alone, without the random message that a screenshot
    /// share puts before it. The 7 passed by the caller must come out unchanged as UIToShare.
    /// </summary>
    [Fact]
    public void A_direct_share_opens_the_sheet_with_the_default_text_and_sends_share_intent_with_the_ui_number()
    {
        using var a = new AnalyticsHost();
        a.Ready();
        ShareSheet.AutoResult = ShareResult.Shared;
        var holder = new SceneObject("Share");
        var manager = holder.AddComponent<ShareManager>();
        manager.mainScreenshot = holder.AddComponent<ZuvTakeScreenshotAndShare>();
        var picture = new Texture(8, 8);
        manager.ShareMediaDefaultMessage(picture, 7);

        Assert.Equal(manager.mainScreenshot.toShare, SdkRecorder.Calls(ShareSheet.Name).Single(c => c.Call == "Share")["text"]);
        var intent = AnalyticsHost.Events().Single(e => e.name == "ShareIntent");
        Assert.Equal(7, intent.parameters["UIToShare"]);
        Assert.False(picture.IsDestroyed);   // the caller's picture stays the caller's
    }
}

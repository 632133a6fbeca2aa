using Engine;
using Platform;

/// <summary>The one call of the share sheet, and the stored switch for sharing (which nothing consults before a share).</summary>
public static class SocialShareState
{
    public const string SOCIAL_SHARE_ENABLED_KEY = "SOCIAL_SHARE_ENABLED";

    sealed class State { public bool? Enabled; public CanvasGroup? CanvasToDisable; }

    static State S => GameLoop.Current.GetService(static () => new State());

    /// <summary>The canvas group the open share hides when its result comes; every share call replaces it.</summary>
    public static CanvasGroup? canvasToDisable { get => S.CanvasToDisable; set => S.CanvasToDisable = value; }

    public static bool socialShareEnabled
    {
        get
        {
            var s = S;
            if (s.Enabled is { } known) return known;
            if (!Prefs.HasKey(SOCIAL_SHARE_ENABLED_KEY)) Prefs.SetInt(SOCIAL_SHARE_ENABLED_KEY, 0);
            s.Enabled = Prefs.GetInt(SOCIAL_SHARE_ENABLED_KEY, 0) == 1;
            return s.Enabled.Value;
        }
        set
        {
            S.Enabled = value;
            Prefs.SetInt(SOCIAL_SHARE_ENABLED_KEY, value ? 1 : 0);
        }
    }

    /// <summary>Opens the share sheet with the message and the picture as "Image.png"; the picture may be released once this returns.</summary>
    public static void ShareMedia(string message, Texture texture, CanvasGroup? toDisable, Action<ShareResult, string?>? resultCallback)
    {
        Log.Info("ShareMedia");
        canvasToDisable = toDisable;
        new ShareRequest()
            .SetTitle("")
            .SetText(message)
            .AddFile(texture, "Image.png")
            .SetUrl("")
            .SetCallback((result, target) =>
            {
                if (canvasToDisable is { } group && group.IsAlive())
                {
                    group.alpha = 0f;
                    group.interactable = false;
                }
                resultCallback?.Invoke(result, target);
            })
            .Share();
    }
}

/// <summary>Share actions for buttons bound in scene data.</summary>
public class SocialShareActions : Component
{
    public RectTransform? zuvShareArea;
    public bool askingPermission;
    public List<SceneObject?> ShareObjects = new();
    public List<SceneObject?> DisableShareObjects = new();
    public bool rewarded = true;
    public string captionHolder = "";
    public string messageHolder = "";
    public Texture? textureHolder;

    sealed class Holder { public SocialShareActions? instance; }

    static Holder H => GameLoop.Current.GetService(static () => new Holder());

    public static SocialShareActions? instance => H.instance;

    protected override void OnCreated() => H.instance ??= this;

    public void TryShareMedia(string caption, string message, Texture texture)
    {
        Log.Info("TryShareMedia");
        captionHolder = caption;
        messageHolder = message;
        textureHolder = texture;
        SocialShareState.ShareMedia(message, texture, null, null);
    }

    public void ShareMedia()
    {
        if (textureHolder is null) return;
        SocialShareState.ShareMedia(messageHolder, textureHolder, null, null);
    }

    public void ZuvScreenCallBack(Texture texture)
    {
        foreach (var o in DisableShareObjects) o?.SetActive(true);
        foreach (var o in ShareObjects) o?.SetActive(false);
    }
}

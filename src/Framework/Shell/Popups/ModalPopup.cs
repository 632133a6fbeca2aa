using Engine;

namespace Quorvik.CentrilizedManager;

/// <summary>A modal dialog that plays a sound of the sound-effect collection when it is shown and when it goes away.</summary>
public class ModalPopup : NavigationItem
{
    public Button? _acceptButton;
    public RichTextLabel? _title;
    public RichTextLabel? _message;
    public string openSFX = "MENU_OPEN";
    public string closeSFX = "MENU_CLOSE";
    protected OpenCloseEvent? _onAcceptButton;

    public RichTextLabel? title
    {
        get
        {
            if (_title is null) Log.Warning("Title text not set, but its trying to access it!");
            return _title;
        }
    }

    public RichTextLabel? message
    {
        get
        {
            if (_message is null) Log.Warning("Message text not set, but its trying to access it!");
            return _message;
        }
    }

    protected override void OnFirstFrame()
    {
        _acceptButton?.onClick.AddListener(OnAcceptButton);
        base.OnFirstFrame();
    }

    public void SetOnAccept(OpenCloseEvent? onAccept) => _onAcceptButton = onAccept;

    public virtual void OnAcceptButton() => _onAcceptButton?.Invoke();

    protected override void OnEnabled()
    {
        base.OnEnabled();
        PlayMenuSound(openSFX);
    }

    protected override void OnDisabled() => PlayMenuSound(closeSFX);

    // Popups also go away while their scene is torn down, when there may be no hub or sound left to play with.
    static void PlayMenuSound(string clipName)
    {
        if (string.IsNullOrEmpty(clipName)) return;
        var audio = Zeph.AudioManager;
        if (!audio.IsAlive()) return;
        audio!.PlaySoundFromCollection(ACollectionType.SFX, clipName);
    }
}

/// <summary>A modal dialog with a close button too (the base of the rate-me and cheats popups).</summary>
public class ModalWithClosePopup : ModalPopup
{
    public Button? _closeButton;
    protected OpenCloseEvent? _onCloseButton;

    protected override void OnFirstFrame()
    {
        _closeButton?.onClick.AddListener(OnCloseButton);
        base.OnFirstFrame();
    }

    public void SetonClose(OpenCloseEvent? onClose) => _onCloseButton = onClose;

    public virtual void OnCloseButton() => _onCloseButton?.Invoke();
}

using Engine;

namespace Quorvik.CentrilizedManager;

/// <summary>An alert with a title, a message and an accept button. Its button callback stays set for the popup's life.</summary>
public class AlertPopup : NavigationItem
{
    public Button? _acceptButton;
    public RichTextLabel? _title;
    public RichTextLabel? _message;
    public RichTextLabel? _acceptTitle;
    protected OpenCloseEvent? _onAcceptButton;

    public RichTextLabel? title => _title;
    public RichTextLabel? message => _message;
    public RichTextLabel? acceptTitle => _acceptTitle;

    protected override void OnFirstFrame()
    {
        if (_acceptButton is null) Log.Warning("No Accept button attached to " + ToString());
        else _acceptButton.onClick.AddListener(OnAcceptButton);
    }

    public void SetOnAccept(OpenCloseEvent? onAccept) => _onAcceptButton = onAccept;

    public void OnAcceptButton() => _onAcceptButton?.Invoke();
}

/// <summary>An alert with accept and cancel buttons (the quit prompt, the consent and tracking prompts).</summary>
public class ConfirmationPopup : AlertPopup
{
    public Button? _cancelButton;
    public RichTextLabel? _cancelTitle;
    protected OpenCloseEvent? _onCancelButton;

    public RichTextLabel? cancelTitle => _cancelTitle;

    protected override void OnFirstFrame()
    {
        base.OnFirstFrame();
        _cancelButton?.onClick.AddListener(OnCancelButton);
    }

    public void SetOnCancel(OpenCloseEvent? onCancel) => _onCancelButton = onCancel;

    public void OnCancelButton() => _onCancelButton?.Invoke();
}

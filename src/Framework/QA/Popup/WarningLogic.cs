using Engine;

namespace ZephFramework.Cheats;

/// <summary>
/// The cheats popup's message box: a message and up to two buttons. While it shows, its backdrop covers the
/// section under it, so nothing there can be pressed until the box is closed (an exchange with the QA service
/// that is still open cannot be started a second time).
/// </summary>
public class WarningLogic : Component
{
    public Text? message;
    public Button? yes;
    public Button? no;

    public void SetTexts(string message, string option1, string option2)
    {
        if (this.message is not null) this.message.text = message ?? "";
        SetOption(yes, option1);
        SetOption(no, option2);
    }

    static void SetOption(Button? button, string? text)
    {
        if (button is null) return;
        bool shown = !string.IsNullOrEmpty(text);
        button.gameObject.SetActive(shown);
        if (shown && Label(button) is { } label) label.text = text!;
    }

    static RichTextLabel? Label(Button b) => b.gameObject.GetComponentInChildren<RichTextLabel>(includeInactive: true);

    public void ShowWarning()
    {
        yes?.onClick.AddListener(CloseWarning);
        no?.onClick.AddListener(CloseWarning);
        gameObject.SetActive(true);
        // Drawn and hit over every sibling of the section.
        if (transform.parent is { } parent) transform.SetSiblingIndex(parent.childCount - 1);
    }

    public void SetCallBacks(Action yesAction, Action? noAction)
    {
        yes?.onClick.RemoveAllListeners();
        no?.onClick.RemoveAllListeners();
        if (yesAction is not null) yes?.onClick.AddListener(yesAction);
        if (noAction is not null) no?.onClick.AddListener(noAction);
    }

    public void CloseWarning()
    {
        gameObject.SetActive(false);
        yes?.onClick.RemoveAllListeners();
        no?.onClick.RemoveAllListeners();
    }

    /// <summary>True while the box shows.</summary>
    public bool IsShown => gameObject.activeSelf;
}

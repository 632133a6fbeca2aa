using System.Collections;
using Engine;

namespace Quorvik.CentrilizedManager;

/// <summary>Whom a timed notification tells when its wait is over.</summary>
public interface IPopupHandler
{
    void OnPopupFinish();
}

/// <summary>How a notification popup behaves once configured.</summary>
public enum StoryAlertOpenMode
{
    wait = 0,
    waitToAutoClose = 10,
    waitToCloseByUserInput = 20,
    close = 30,
}

/// <summary>What a notification popup shows and how long it waits.</summary>
public record struct NotificationData(string localizedText, Sprite? icon, float waitTime, IPopupHandler? command, StoryAlertOpenMode openMode);

/// <summary>A timed notification: a message with an icon whose accept button can appear only after a wait.</summary>
public class NotificationPopup : AlertPopup
{
    public Image? iconRenderer;
    public IPopupHandler? callerCommand;

    public void Configure(NotificationData data)
    {
        if (_message is not null) _message.text = data.localizedText;
        iconRenderer!.sprite = data.icon;
        iconRenderer.gameObject.SetActive(data.icon is not null);
        callerCommand = data.command;
        switch (data.openMode)
        {
            case StoryAlertOpenMode.waitToCloseByUserInput:
                _acceptButton!.gameObject.SetActive(false);
                StartRoutine(ShowAcceptAfter(data.waitTime));
                break;
            case StoryAlertOpenMode.waitToAutoClose:
                _acceptButton!.gameObject.SetActive(false);
                StartRoutine(FinishAfter(data.waitTime));
                break;
        }
    }

    IEnumerator ShowAcceptAfter(float seconds)
    {
        yield return new WaitSeconds(seconds);
        _acceptButton!.gameObject.SetActive(true);
    }

    IEnumerator FinishAfter(float seconds)
    {
        yield return new WaitSeconds(seconds);
        callerCommand?.OnPopupFinish();
    }
}

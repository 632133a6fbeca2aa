using Engine;
using Quorvik.CentrilizedManager;

namespace Quorvik.ZephFramework;

/// <summary>The rate-me popup: a modal with a close button and the remind-later, rate-it and don't-show-again buttons.</summary>
public class RateMeUI : ModalWithClosePopup
{
    public Button? remindMeLaterButton;
    public Button? rateItButton;
    public Button? dontShowAgainButton;

    public Button? RemindMeLaterButton => remindMeLaterButton;
    public Button? RateItButton => rateItButton;
    public Button? DontShowAgainButton => dontShowAgainButton;
}

using Engine;

namespace Quorvik.CentrilizedManager;

/// <summary>On a popup's "open" state: leaving the state ends the popup's opening.</summary>
public class NavItemOpenLink : StateBehaviour
{
    public NavigationItem? item;

    public void SetNavItem(NavigationItem navItem) => item = navItem;

    public override void OnStateExited(Animator animator, AnimatorStateInfo stateInfo) => item?.OnOpenAnimationEnds();
}

/// <summary>On a popup's "close" state: leaving the state ends the popup's closing.</summary>
public class NavItemCloseLink : StateBehaviour
{
    public NavigationItem? item;

    public void SetNavItem(NavigationItem navItem) => item = navItem;

    public override void OnStateExited(Animator animator, AnimatorStateInfo stateInfo) => item?.OnCloseAnimationEnds();
}

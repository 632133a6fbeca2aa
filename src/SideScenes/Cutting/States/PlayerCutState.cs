using Engine;

namespace Trelvo.Runtime;

/// <summary>A state of the <see cref="PlayerCutController"/>: each sets its own animation trigger on entry and resets it on exit.</summary>
public abstract class PlayerCutState(PlayerCutController player, string trigger) : State
{
    public PlayerCutController player = player;
    public int stateAnimationParameterId = Animator.StringToHash(trigger);

    public override void Enter() => player.animator.SetTrigger(stateAnimationParameterId);

    public override void Exit() => player.animator.ResetTrigger(stateAnimationParameterId);
}

/// <summary>Standing ready.</summary>
public class PlayerCutIdleState(PlayerCutController player) : PlayerCutState(player, "Idle");

/// <summary>A state that goes back to Idle once strictly more than 0.35 s of frame time has passed.</summary>
public abstract class PlayerCutTimedState(PlayerCutController player, string trigger) : PlayerCutState(player, trigger)
{
    public const float Duration = 0.35f;
    public float stateTimer;

    public override void Enter()
    {
        base.Enter();
        stateTimer = 0f;
    }

    public override void LogicUpdate()
    {
        stateTimer += Time.deltaTime;
        if (stateTimer > Duration) player.ChangeState(player.idleState);
    }
}

/// <summary>Swinging along the cut's direction.</summary>
public class PlayerCutCuttingState(PlayerCutController player) : PlayerCutTimedState(player, "Cut")
{
    public int cutXAnimationParameterId = Animator.StringToHash("CutX");
    public int cutYAnimationParameterId = Animator.StringToHash("CutY");

    public override void Enter()
    {
        var (x, y) = PlayerCutController.CutVector(player.currentCutDirection);
        base.Enter();
        player.animator.SetFloat(cutXAnimationParameterId, x);
        player.animator.SetFloat(cutYAnimationParameterId, y);
    }
}

/// <summary>Flinching from a hit.</summary>
public class PlayerCutDamagedState(PlayerCutController player) : PlayerCutTimedState(player, "Damaged");

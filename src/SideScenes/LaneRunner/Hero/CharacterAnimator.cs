using Engine;

namespace Trelvo.Runtime;

/// <summary>Copies the hero's observable state into its animator's parameters, on every notice.</summary>
public class CharacterAnimator : Component
{
    // The hero sets all four every frame: hashing the names once spares the lookups their per-call hashing.
    static readonly int VelocityYId = Animator.StringToHash("VelocityY");
    static readonly int SlidingId = Animator.StringToHash("Sliding");
    static readonly int IsGroundedId = Animator.StringToHash("IsGrounded");
    static readonly int RunningId = Animator.StringToHash("Running");

    public Animator? animator;
    public CharacterState? characterState;

    protected override void OnCreated()
    {
        animator = GetComponentInChildren<Animator>();
        characterState = GetComponent<CharacterState>();
        if (characterState is null || animator is null) return;
        characterState.velocityY.ValueChanged += v => animator.SetFloat(VelocityYId, v);
        characterState.sliding.ValueChanged += v => animator.SetBool(SlidingId, v);
        characterState.isGrounded.ValueChanged += v => animator.SetBool(IsGroundedId, v);
        characterState.running.ValueChanged += v => animator.SetBool(RunningId, v);
    }
}

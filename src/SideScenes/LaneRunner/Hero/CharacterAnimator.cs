using Engine;

namespace Trelvo.Runtime;

/// <summary>Copies the hero's observable state into its animator's parameters, on every notice.</summary>
public class CharacterAnimator : Component
{
    public Animator? animator;
    public CharacterState? characterState;

    protected override void OnCreated()
    {
        animator = GetComponentInChildren<Animator>();
        characterState = GetComponent<CharacterState>();
        if (characterState is null || animator is null) return;
        characterState.velocityY.ValueChanged += v => animator.SetFloat("VelocityY", v);
        characterState.sliding.ValueChanged += v => animator.SetBool("Sliding", v);
        characterState.isGrounded.ValueChanged += v => animator.SetBool("IsGrounded", v);
        characterState.running.ValueChanged += v => animator.SetBool("Running", v);
    }
}

using Engine;
using Ostra_Framework;

namespace Trelvo.Runtime;

/// <summary>
/// A coin. Collecting it adds one to the stored total and announces it (the coin list and the hero's tail take it
/// in); destroying it plays its vanish animation and, 0.6 s later, frees it and announces that.
/// A coin counts once: until it is switched off again, a second pick-up of a coin already held is ignored.
/// </summary>
public class Collectible : Component, ICollectible
{
    public static event Action<Collectible>? Collected;
    public static event Action<Collectible>? Destroyed;

    public Animator? animator;
    bool held;

    /// <summary>Whether the coin has been collected and not yet switched off.</summary>
    public bool IsHeld => held;

    protected override void OnCreated() => animator = GetComponent<Animator>();

    protected override void OnDisabled()
    {
        held = false;
        if (animator is null) return;
        animator.Rebind();
        animator.Update(0f);
    }

    public void Collect(Character collector)
    {
        if (held) return;
        held = true;
        CurrencyManager.Currency.UpdateValue(CurrencyManager.Currency.GetValue() + 1);
        Collected?.Invoke(this);
    }

    public void Destroy()
    {
        animator?.SetTrigger("Destroy");
        TweenManager.Delay(gameObject, "DisableDelay", 0.6f, false, _ =>
        {
            // A delay can outlive its scene (a replay reloads before it ends); the old coin then says nothing.
            if (!this.IsAlive()) return;
            gameObject.SetActive(false);
            Destroyed?.Invoke(this);
        });
    }
}

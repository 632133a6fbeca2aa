using Engine;

namespace Trelvo.Runtime;

/// <summary>The player's hit volume: whatever hittable it touches while shown is handed to the player.</summary>
public class HitTrigger : Component
{
    public IHitHandler? hitHandler;

    public void SetHandler(IHitHandler handler) => hitHandler = handler;

    protected override void OnTriggerEntered(Collider other)
    {
        if (other.gameObject.GetComponent<IHittable>() is { } hittable && hitHandler is not null)
            hitHandler.HandleHit(hittable);
    }
}

using Engine;

namespace Trelvo.Runtime;

/// <summary>A hazard's trigger volume: every physics step it hurts whatever damageable stays inside it.</summary>
public class Damagebox : Component
{
    public int damageAmount;
    public DamageInfo.Type damageType;

    protected override void OnTriggerStayed(Collider other)
    {
        var damageable = other.gameObject.GetComponent<IDamageable>();
        damageable?.TakeDamage(new DamageInfo(damageType, damageAmount));
    }
}

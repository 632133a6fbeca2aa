namespace Trelvo.Runtime;

/// <summary>Something a damage box can hurt; true when the damage was taken.</summary>
public interface IDamageable
{
    bool TakeDamage(DamageInfo damageInfo);
}

/// <summary>Decides what a hit on a damageable does; true when the damage was taken.</summary>
public interface IDamageableHandler
{
    bool HandleDamage(DamageInfo damageInfo, IDamageable damageable);
}

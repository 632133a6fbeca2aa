using Engine;

namespace Trelvo.Runtime;

/// <summary>The damageable part of a runner: hands every hit to its handler, and refuses it without one.</summary>
public class Hurtbox : Component, IDamageable
{
    public IDamageableHandler? handler;

    public bool TakeDamage(DamageInfo damageInfo) => handler is not null && handler.HandleDamage(damageInfo, this);

    public void SetHandler(IDamageableHandler handler) => this.handler = handler;

    /// <summary>Clears the handler, whichever one is passed.</summary>
    public void UnsetHandler(IDamageableHandler handler) => this.handler = null;
}

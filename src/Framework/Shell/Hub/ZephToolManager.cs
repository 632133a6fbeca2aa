using Engine;

namespace Quorvik.CentrilizedManager;

/// <summary>
/// Base of every manager that is set up centrally: the hub calls <see cref="Init"/> of its own four on its first
/// frame, and a <see cref="ZephManager"/> registry calls it on every one it finds. Managers that can meet both
/// must take a second call without harm.
/// </summary>
public abstract class ZephToolManager : Component
{
    public abstract void Init();
}

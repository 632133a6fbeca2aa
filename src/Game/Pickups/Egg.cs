using System.Numerics;
using Engine;

namespace Trelvo.Runtime;

/// <summary>An egg on the course: it counts itself when the level starts, and a runner touching it brings a pooled chicken into the crowd.</summary>
public class Egg : Component
{
    public ObjectPooler? objectPooler;
    public GameEvent collectedGameEvent = null!;
    public GameplayRuntimeVars gameplayRuntimeVars = null!;

    protected override void OnFirstFrame()
    {
        objectPooler = ObjectFinder.Find<ObjectPooler>();
        gameplayRuntimeVars.eggsCount += 1;
    }

    public void OnCollect(SceneObject other)
    {
        objectPooler ??= ObjectFinder.Find<ObjectPooler>();
        var at = transform.position;
        objectPooler?.SpawnFromPool("EggBursts", at, Quaternion.Identity);
        objectPooler?.SpawnFromPool("Join", at - Vector3.UnitZ + Vector3.UnitY * 1.5f, Quaternion.Identity);
        collectedGameEvent.Raise();
        gameObject.SetActive(false);
        var runner = other.GetComponent<Runner>();
        if (runner is not null) gameplayRuntimeVars.gameManager?.SpawnChicken(runner, at, transform.rotation);
    }
}

using System.Numerics;
using Engine;

namespace Trelvo.Runtime;

/// <summary>A coin on the course: collected once, it adds one coin to the run through its event.</summary>
public class Coin : Component
{
    public Vector3 vfxSpawnOffset;
    public bool isCollected;
    public ObjectPooler? objectPooler;
    public GameEvent coinCollectedGameEvent = null!;

    protected override void OnFirstFrame() => objectPooler = ObjectFinder.Find<ObjectPooler>();

    public void OnCollect()
    {
        if (isCollected) return;
        isCollected = true;
        coinCollectedGameEvent.Raise();
        objectPooler?.SpawnFromPool("Coin", transform.position + vfxSpawnOffset, Quaternion.Identity);
        gameObject.SetActive(false);
    }
}

using Engine;

namespace Trelvo.Runtime;

/// <summary>A block on one lane: touching it always hurts. It goes back to its pool once its model is out of view.</summary>
public class Obstacle : Component, ICollidable
{
    public bool randomizeCurrencySpawnPoint;
    public Transform? currencySpawnPoint;
    public PooledObjectModel? obstacleModel;

    public bool RandomizeCurrencySpawnPoint => randomizeCurrencySpawnPoint;
    public Transform? CurrencySpawnPoint => currencySpawnPoint;

    protected override void OnCreated()
    {
        obstacleModel = GetComponentInChildren<PooledObjectModel>();
        if (obstacleModel is not null) obstacleModel.BecomingInvisible += () => gameObject.SetActive(false);
    }

    public bool Collide() => true;
}

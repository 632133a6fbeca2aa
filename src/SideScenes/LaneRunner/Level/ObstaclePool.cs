using Engine;

namespace Trelvo.Runtime;

/// <summary>
/// The obstacles and their score areas, one score area per obstacle copy, made on the pool's first frame. The
/// obstacles are put in random order, the score areas keep theirs. A copy is free while its own active flag is off.
/// </summary>
public class ObstaclePool : Component, ISearchableObject
{
    public SceneObject? scoreArea;
    public List<Obstacle> obstaclesToPool = new();
    public int amountByObstacle = 1;
    public List<Obstacle> poleedObstacles = new();
    public List<SceneObject> pooledScoreAreas = new();

    protected override void OnFirstFrame() => InitializePool();

    public void InitializePool()
    {
        poleedObstacles = new List<Obstacle>();
        pooledScoreAreas = new List<SceneObject>();
        for (int pass = 0; pass < amountByObstacle; pass++)
            foreach (var template in obstaclesToPool)
            {
                var obstacle = Instantiate(template.gameObject, transform);
                obstacle.SetActive(false);
                poleedObstacles.Add(obstacle.GetComponent<Obstacle>()!);
                if (scoreArea is null) continue;
                var area = Instantiate(scoreArea, transform);
                area.SetActive(false);
                pooledScoreAreas.Add(area);
            }
        poleedObstacles = LanePools.RandomOrder(poleedObstacles);
    }

    public Obstacle? GetPooledObstacle()
    {
        foreach (var obstacle in poleedObstacles)
            if (!obstacle.gameObject.activeSelf) return obstacle;
        return null;
    }

    public SceneObject? GetPooledScoreArea()
    {
        foreach (var area in pooledScoreAreas)
            if (!area.activeSelf) return area;
        return null;
    }
}

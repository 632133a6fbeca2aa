/*
 * Hero movement reports drive the generator: once the hero is far enough past the last mark, a row
 * is built ahead of it. The lane comes from the shuffle bag, the obstacle and score area from
 * ObstaclePool and the coin from CollectiblePool. Switching an obstacle or score area on is also
 * what marks it as taken in its pool.
 */
using System.Numerics;
using Engine;
using Ostra_Framework;

namespace Trelvo.Runtime;

/// <summary>
/// Puts a row across the road every <see cref="unitsBetweenObstacles"/> of hero travel, <see cref="unitsAheadCharacter"/>
/// ahead of it: an obstacle on a lane drawn from a no-repeat shuffle bag, a coin that shows up 0.6 s later, and a
/// score area across the whole road.
/// </summary>
public class ObstacleGenerator : Component
{
    public static float[] HorizontalPositions = { -5f, 0f, 5f };

    public int unitsBetweenObstacles = 10;
    public int unitsAheadCharacter = 50;
    public float lastCharacterPositionWhereObstacleWasGenerated;
    public ShuffledCollection<float>? shuffledHorizontalPositions;

    protected override void OnCreated() => GameEvents.CharacterMove.AddListener(OnCharacterMoved);

    protected override void OnDestroyed() => GameEvents.CharacterMove.RemoveListener(OnCharacterMoved);

    protected override void OnFirstFrame() => shuffledHorizontalPositions = new ShuffledCollection<float>(HorizontalPositions, true);

    public void OnCharacterMoved(CharacterMoveEventArgs args)
    {
        float z = args.NewPosition.Z;
        // Zero stands for no mark yet, so the first report only sets the mark. With the defaults,
        // a first report at z 2 means a row once z passes 12; a report at 12.3 puts it at 62.3 and
        // becomes the new mark.
        if (lastCharacterPositionWhereObstacleWasGenerated == 0f) lastCharacterPositionWhereObstacleWasGenerated = z;
        if (z > lastCharacterPositionWhereObstacleWasGenerated + unitsBetweenObstacles)
        {
            lastCharacterPositionWhereObstacleWasGenerated = z;
            GenerateObstacleAtPosition(z + unitsAheadCharacter);
        }
    }

    public void GenerateObstacleAtPosition(float zPosition)
    {
        // A movement report may ask for a row before the first frame has made the bag.
        shuffledHorizontalPositions ??= new ShuffledCollection<float>(HorizontalPositions, true);
        // The lane is drawn before the pools are checked, so a skipped row uses one up as well.
        float x = shuffledHorizontalPositions.GetNextElement();
        var pool = ObjectFinder.Find<ObstaclePool>();
        if (pool is null) return;
        var obstacle = pool.GetPooledObstacle();
        var scoreArea = pool.GetPooledScoreArea();
        if (obstacle is null || scoreArea is null)
        {
            // A row needs both; the pools never grow, so the row is left out.
            Log.Warning("ObstacleGenerator: the obstacle pool has no free obstacle or score area; a row is skipped");
            return;
        }
        var position = new Vector3(x, 0.5f, zPosition);
        obstacle.transform.position = position;
        // The obstacle is already in place here, so a coin spawn point parented to it is read at
        // its new position.
        GenerateCurrencyObject(obstacle, position);
        obstacle.gameObject.SetActive(true);
        scoreArea.transform.position = new Vector3(0f, 0.5f, zPosition);
        scoreArea.SetActive(true);
    }

    public void GenerateCurrencyObject(Obstacle obstacle, Vector3 obstaclePosition)
    {
        var coin = ObjectFinder.Find<CollectiblePool>()?.GetPooledObject();
        if (coin is null)
        {
            Log.Warning("ObstacleGenerator: the coin pool has no free coin; a row goes without one");
            return;
        }
        // The random lane is drawn independently of the obstacle's and can be the same one. With
        // neither the flag nor a spawn point, the coin keeps the position it had.
        if (obstacle.RandomizeCurrencySpawnPoint)
            coin.transform.position = new Vector3(HorizontalPositions[Rng.Range(0, HorizontalPositions.Length)], obstaclePosition.Y, obstaclePosition.Z);
        else if (obstacle.CurrencySpawnPoint is { } point)
            coin.transform.position = point.position;
        TweenManager.Delay(gameObject, "CurrencyAppearDelay", 0.6f, false, _ => coin.gameObject.SetActive(true));
    }
}

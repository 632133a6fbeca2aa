using System.Numerics;
using Engine;

namespace Trelvo.Runtime;

/// <summary>
/// The run's counters and positions, shared by every component of the run. It lives in memory for the whole app
/// run and survives scene reloads; nothing of it is stored.
/// </summary>
public class GameplayRuntimeVars : DataAsset
{
    public int chickenCount;
    public int eggsCount;
    public int currency;
    public int eggHP;
    public int eggMaxHP;
    public int goldenEggCoinsEarned;
    public string currentLevelSceneName = "";
    public GameManager? gameManager;
    public Vector3 currentPosition;
    public Hat? selectedHat;
    public Chicken? nextChickenToUnlock;
    public int newChickensCount;
    public int newHatsAvailableCount;
    public float distance;
    public Vector3 targetPosition;
    public Vector3 startPosition;

    public float Distance => distance;

    public Vector3 StartPosition
    {
        get => startPosition;
        set
        {
            startPosition = value;
            currentPosition = value;
            distance = targetPosition.Z - value.Z;
        }
    }

    public Vector3 TargetPosition
    {
        get => targetPosition;
        set
        {
            targetPosition = value;
            distance = value.Z - startPosition.Z;
        }
    }

    /// <summary>0 at the start line, 1 once the crowd's anchor has reached or passed the target's z.</summary>
    public float DisplacementProgress => 1f - MathF.Max(targetPosition.Z - currentPosition.Z, 0f) / distance;

    public void Reset()
    {
        chickenCount = 0;
        eggsCount = 0;
        newHatsAvailableCount = 0;
        distance = 0;
    }
}

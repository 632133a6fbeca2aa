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

    /// <summary>
    /// Whether the egg that broke last was the golden one, set by the egg before it raises its break: the screen
    /// after a break follows the egg itself, not the store that another listener of the break may already have
    /// changed.
    /// </summary>
    public bool brokenEggWasGolden;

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

    /// <summary>
    /// 0 at the start line, 1 once the crowd's anchor has reached or passed the target's z. A course with no
    /// target ahead of its start (none set yet, or none at all) has no way to go: 1 once the anchor is at or past
    /// the target, 0 before, rather than the 0/0 that would leave the bar unset and redo its layout every frame.
    /// </summary>
    public float DisplacementProgress
    {
        get
        {
            float left = MathF.Max(targetPosition.Z - currentPosition.Z, 0f);
            if (distance <= 0f) return left > 0f ? 0f : 1f;
            return 1f - left / distance;
        }
    }

    public void Reset()
    {
        chickenCount = 0;
        eggsCount = 0;
        newHatsAvailableCount = 0;
        distance = 0;
    }
}

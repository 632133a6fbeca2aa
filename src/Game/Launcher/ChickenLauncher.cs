using System.Collections;
using System.Numerics;
using Engine;

namespace Trelvo.Runtime;

/// <summary>
/// The end of every course. The surviving runners hop onto a stack of places above it and are fired at the big
/// egg, one per tap or a steady stream while the finger is held. Runners beyond what the egg can take are kept
/// back and turned into coins once the egg has broken.
/// </summary>
public class ChickenLauncher : Component
{
    static readonly int LaunchTrigger = Animator.StringToHash("Launch");

    public Transform triggerTransform = null!;
    public Transform stackPoint = null!;
    public Transform launchPoint = null!;
    public Transform targetPoint = null!;
    public Animator? animator;
    public float gridUnitSize = 1f;
    public float rateTime = 0.2f;
    public float holdTime = 0.2f;
    public GameplayRuntimeVars gameplayRuntimeVars = null!;
    public GameEvent launcherTransitionStartGameEvent = null!;
    public GameEvent launcherTransitionEndGameEvent = null!;
    public GameEvent chickenLaunchedGameEvent = null!;
    public GameEvent launcherEmptyGameEvent = null!;
    public GameEvent turnChickensIntoCoinsEndGameEvent = null!;
    public GameEvent coinCollectedGameEvent = null!;

    public List<Vector3> positions = new();
    public Vector3[] gridStackDistribution =
    {
        new(0, 0, 0), new(-1, 0, 1), new(1, 0, 1), new(1, 0, -1), new(-1, 0, -1),
    };
    public List<Runner> runners = new();
    public bool started, isEmpty, locked, hold, useRate, isLaunching, waitUntilEggBreaks;
    public float rateTimer, holdTimer;
    public int chickensToLaunchDiff;
    public ObjectPooler? objectPooler;

    // Frame times summed in floats leave a countdown a hair above 0 when it is due (six frames of 1/30 s against
    // 0.2 s); within this much of 0 it counts as run out, so the rate is the one set and not a frame later.
    const float TimerTolerance = 1e-4f;

    protected override void OnFirstFrame()
    {
        gameplayRuntimeVars.TargetPosition = triggerTransform.position;
        objectPooler = ObjectFinder.Find<ObjectPooler>();
    }

    /// <summary>The stack places: the centre and four corners of each layer, one place per egg plus one.</summary>
    public void OnLevelLoaded()
    {
        positions.Clear();
        var p = stackPoint.position;
        var up = stackPoint.up;
        float u = gridUnitSize;
        positions.Add(p + gridStackDistribution[0] * u);
        int k = 0;
        float h = 0f;
        for (int egg = 0; egg < gameplayRuntimeVars.eggsCount; egg++)
        {
            k++;
            if (k == 5)
            {
                k = 0;
                h += u;
            }
            positions.Add(p + up * h + gridStackDistribution[k] * u);
        }
    }

    public void OnTrigger(SceneObject other)
    {
        if (started) return;
        var runner = other.GetComponent<Runner>();
        var crowd = runner?.displacementController;
        if (crowd is null) return;

        if (crowd.leader is not null) runners.Add(crowd.leader);
        runners.AddRange(crowd.followers);
        started = true;

        StartRoutine(StackingTransition());
        crowd.gameObject.SetActive(false);

        int n = runners.Count, hp = gameplayRuntimeVars.eggHP;
        if (n < hp) chickensToLaunchDiff = 0;
        else
        {
            waitUntilEggBreaks = true;
            chickensToLaunchDiff = n - hp;
        }
    }

    IEnumerator StackingTransition()
    {
        launcherTransitionStartGameEvent.Raise();
        yield return new WaitSeconds(0.1f);
        for (int i = 0; i < positions.Count; i++)
        {
            yield return new WaitSeconds(0.05f);
            if (i >= runners.Count) break;
            runners[i].JumpIntoLauncher(positions[i]);
        }
        yield return new WaitSeconds(0.1f);
        launcherTransitionEndGameEvent.Raise();
        isEmpty = false;
        var gestures = ObjectFinder.Find<RunnerUIManager>()?.GestureEventHandler;
        if (gestures is not null)
        {
            gestures.BeingPressed += OnPointerPress;
            gestures.BeingReleased += OnPointerRelease;
        }
    }

    public void Press()
    {
        hold = true;
        useRate = false;
        isLaunching = true;
        holdTimer = holdTime;
    }

    public void Release() => hold = false;

    public void OnPointerPress(PointerEventData eventData) => Press();
    public void OnPointerRelease(PointerEventData eventData) => Release();

    protected override void OnFrame()
    {
        if (locked || isEmpty || !isLaunching) return;
        if (!hold)
        {
            if (!useRate)
            {
                isLaunching = false;
                Launch();
            }
            useRate = false;
            return;
        }
        holdTimer -= Time.deltaTime;
        if (holdTimer <= TimerTolerance) useRate = true;
        if (!useRate) return;
        if (rateTimer <= TimerTolerance)
        {
            rateTimer = rateTime;
            Launch();
        }
        rateTimer -= Time.deltaTime;
    }

    public void Launch()
    {
        if (isEmpty) return;
        if (runners.Count == 0 || runners.Count < chickensToLaunchDiff) return;

        var runner = runners[0];
        runners.RemoveAt(0);
        runner.Launch(launchPoint.position, targetPoint.position);
        animator?.SetTrigger(LaunchTrigger);
        chickenLaunchedGameEvent.Raise();

        int restack = Math.Min(positions.Count, runners.Count);
        for (int b = 0; b < restack; b++) runners[b].targetPosition = positions[b];

        isEmpty = runners.Count == 0;
        if (isEmpty && !waitUntilEggBreaks) launcherEmptyGameEvent.Raise();
    }

    public void OnTurnChickensIntoCoinsStart()
    {
        // The kept runners are about to become coins: a tap during the coin step must not fire one of them.
        locked = true;
        if (runners.Count == 0)
        {
            turnChickensIntoCoinsEndGameEvent.Raise();
            return;
        }
        StartRoutine(TurnChickensIntoCoins(runners.ToArray()));
    }

    // Walks its own copy of the stack: nothing that changes the list meanwhile can make it skip or repeat a runner.
    IEnumerator TurnChickensIntoCoins(Runner[] kept)
    {
        yield return new WaitSeconds(0.25f);
        var coinRotation = Maths.LookRotation(stackPoint.up);
        for (int i = kept.Length - 1; i >= 0; i--)
        {
            yield return new WaitSeconds(0.2f);
            coinCollectedGameEvent.Raise();
            objectPooler?.SpawnFromPool("EarnCoin", kept[i].RigidbodyPosition + Vector3.UnitY * 0.5f, coinRotation);
            kept[i].gameObject.SetActive(false);
        }
        yield return new WaitSeconds(0.5f);
        turnChickensIntoCoinsEndGameEvent.Raise();
    }
}

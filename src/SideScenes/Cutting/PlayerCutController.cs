using System.Collections;
using System.Numerics;
using Engine;

namespace Trelvo.Runtime;

/// <summary>
/// The cutting player: a swipe becomes a cut in one of eight directions, with its slash and its animation, and
/// opens a short window in which the cutter volume cuts what it touches. One press gives at most one cut. Its
/// four outcome events (success, failure, nothing cut, damage) feed the cutting HUD.
/// </summary>
public class PlayerCutController : SwipeReader, ICutterHandler
{
    static readonly int[] CutXByDirection = [1, 1, 0, -1, -1, -1, 0, 1];
    static readonly int[] CutYByDirection = [0, 1, 1, 1, 0, -1, -1, -1];

    public Animator animator = null!;
    public CutterTrigger cutterTrigger = null!;
    public ParticleSystem cutParticleSystem = null!;
    public float cutDuration = 0.25f;
    public GameEvent successCutEvent = null!, failedCutEvent = null!, uncutEvent = null!, damagedEvent = null!;

    public Vector3 currentPosition;
    public float averageAngle;
    public int angleCount;
    public CutDirection currentCutDirection;
    public float rawCutAngle;
    public bool cutSomething;
    public Routine? cutterTriggerRoutine;
    public StateMachine stateMachine = null!;
    public PlayerCutIdleState idleState = null!;
    public PlayerCutCuttingState cuttingState = null!;
    public PlayerCutDamagedState damagedState = null!;

    public State PreviousState => stateMachine.PreviousState;

    /// <summary>The animation's horizontal and vertical slash for a direction; (0, 0) outside East to SouthEast.</summary>
    public static (int x, int y) CutVector(CutDirection d) =>
        (int)d is >= 0 and < 8 ? (CutXByDirection[(int)d], CutYByDirection[(int)d]) : (0, 0);

    protected override void OnFirstFrame()
    {
        var ui = ObjectFinder.Find<CutUIManager>();
        idleState = new PlayerCutIdleState(this);
        cuttingState = new PlayerCutCuttingState(this);
        damagedState = new PlayerCutDamagedState(this);
        stateMachine = new StateMachine();
        stateMachine.Initialize(idleState);
        if (ui is not null) Subscribe(ui.GestureEventHandler);
        SetCamera();
        cutterTrigger.handler = this;
        cutterTrigger.gameObject.SetActive(false);
    }

    protected override void OnFrame() => stateMachine.CurrentState.LogicUpdate();

    protected override void OnGesturePressed()
    {
        averageAngle = 0f;
        angleCount = 0;
    }

    protected override void OnGestureDragged(Vector3 point) => currentPosition = point;

    protected override void OnFastMove(Vector3 point)
    {
        averageAngle += SwipeAngle(lastPosition, point);
        angleCount++;
    }

    /// <summary>Cuts along the swipe; a tap or a drag that never moved fast enough cuts nothing.</summary>
    public override void ExecuteGesture()
    {
        if (gestureExecuted || angleCount == 0) return;
        rawCutAngle = SwipeAngle();
        ExecuteCut();
    }

    public void ExecuteGesturePointToPoint()
    {
        rawCutAngle = SwipeAngle();
        ExecuteCut();
    }

    public void ExecuteGestureAverage()
    {
        rawCutAngle = averageAngle / angleCount;
        ExecuteCut();
    }

    public void ExecuteCut()
    {
        currentCutDirection = (CutDirection)Sector(rawCutAngle);
        cutParticleSystem.Clear();
        cutParticleSystem.transform.rotation = Maths.Euler(0f, 0f, 45f * (int)currentCutDirection - 90f);
        cutParticleSystem.Play();
        gestureExecuted = true;
        ChangeState(cuttingState);
        StopRoutine(cutterTriggerRoutine);
        cutSomething = false;
        cutterTriggerRoutine = StartRoutine(CutterTriggerEnumerator(currentCutDirection, rawCutAngle));
    }

    public IEnumerator CutterTriggerEnumerator(CutDirection cutDirection, float rawAngle)
    {
        cutterTrigger.cutDirection = cutDirection;
        cutterTrigger.rawAngle = rawAngle;
        cutterTrigger.gameObject.SetActive(true);
        yield return new WaitSeconds(cutDuration);
        if (!cutSomething) uncutEvent?.Raise();
        cutterTrigger.gameObject.SetActive(false);
        cutSomething = false;
    }

    public void OnSuccessCut()
    {
        cutSomething = true;
        successCutEvent?.Raise();
    }

    public void OnFailedCut()
    {
        cutSomething = true;
        failedCutEvent?.Raise();
    }

    /// <summary>An object reached the player.</summary>
    public void HandleDamage()
    {
        damagedEvent?.Raise();
        ChangeState(damagedState);
    }

    public void ChangeState(State state) => stateMachine.ChangeState(state);
}

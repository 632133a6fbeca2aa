using System.Numerics;
using Engine;

namespace Trelvo.Runtime;

/// <summary>
/// The soccer ball. It waits at the start point, flies on an arc to the aiming point of each kick it takes, and
/// after the impact either flies on through a shattered target or comes back, lands, loses the gathered power and
/// rises again. Its ten states move its own kinematic body; it talks to the scene through event assets.
/// </summary>
public class Ball : Component, IHittable
{
    public BallStats stats = null!;
    public SceneObject model = null!;
    public SceneObject shadow = null!;
    public TrailRenderer trailRenderer = null!;
    public Transform targetPoint = null!, startPoint = null!, failedPoint = null!;
    public ParticleSystem hitParticleSystem = null!;
    public GameEvent gestureHitShakeEvent = null!;
    public GameEvent hitTargetGameEvent = null!;
    public float floorHeight;
    public float radius = 0.5f;
    public float shootingMovementDuration = 0.5f;
    public float comingBackDuration = 0.9f;
    public float comingBackHeight = 2.5f;
    public bool bounceWhenComingBack;
    public AnimationCurve spawnAnimationCurve = AnimationCurve.Linear(0f, 0f, 1f, 1f);

    public Rigidbody rb = null!;
    public Direction hitDirection;
    public bool started;
    public StateMachine stateMachine = null!;
    public BallStandByState standByState = null!;
    public BallSpawnState spawnState = null!;
    public BallReadyState readyState = null!;
    public BallShootingState shootingState = null!;
    public BallImpactState impactState = null!;
    public BallTargetDestroyedState targetDestroyedState = null!;
    public BallComingBackState comingBackState = null!;
    public BallLandingState landingState = null!;
    public BallFailedLandingState failedLandingState = null!;
    public BallFailedState failedState = null!;
    public Vector3 impactPosition;
    public Vector3 deltaStartPosition;

    public Vector3 TargetPointPosition => targetPoint.position;
    public Vector3 StartPointPosition => startPoint.position;
    public Vector3 FailedPointPosition => failedPoint.position;
    public Direction HitDirection => hitDirection;
    public float ShootingMovementDuration => shootingMovementDuration;
    public float ComingBackDuration => comingBackDuration;
    public float ComingBackHeight => comingBackHeight;
    public float Radius => radius;
    public float FloorHeight => floorHeight;
    public bool BounceWhenComingBack => bounceWhenComingBack;

    public State PreviousState => stateMachine.PreviousState;
    public State CurrentState => stateMachine.CurrentState;

    protected override void OnCreated()
    {
        hitParticleSystem?.Play();
        rb = GetComponent<Rigidbody>()!;
    }

    protected override void OnFirstFrame()
    {
        started = false;
        standByState = new BallStandByState(this);
        spawnState = new BallSpawnState(this);
        readyState = new BallReadyState(this);
        shootingState = new BallShootingState(this);
        impactState = new BallImpactState(this);
        targetDestroyedState = new BallTargetDestroyedState(this);
        comingBackState = new BallComingBackState(this);
        landingState = new BallLandingState(this);
        failedLandingState = new BallFailedLandingState(this);
        failedState = new BallFailedState(this);
        stateMachine = new StateMachine();
        stateMachine.Initialize(standByState);
    }

    protected override void OnFrame() => stateMachine.CurrentState.LogicUpdate();

    protected override void OnPhysicsStep() => stateMachine.CurrentState.PhysicsUpdate();

    /// <summary>Takes a kick when the ball can be kicked; the shake event is raised either way.</summary>
    public bool Hit(HitInfo hitInfo)
    {
        gestureHitShakeEvent?.Raise();
        if (!started)
        {
            started = true;
            hitDirection = hitInfo.direction;
        }
        return ValidateHit(hitInfo);
    }

    public bool ValidateHit(HitInfo hitInfo)
    {
        var current = stateMachine.CurrentState;
        if (current == standByState || current == shootingState || current == failedState) return false;
        hitDirection = hitInfo.direction;
        ResetTrailRenderer();
        stats.currentHitDirection = hitDirection;
        ChangeState(shootingState);
        return true;
    }

    /// <summary>A new target is up: the ball rises at the start point, whatever it was doing.</summary>
    public void OnTargetReady() => ChangeState(spawnState);

    public void ExecuteHit()
    {
        ResetTrailRenderer();
        ChangeState(shootingState);
    }

    public void ChangeState(State state) => stateMachine.ChangeState(state);

    /// <summary>(2 − v, v, 2 − v) flattens the ball on contact; forward-only (v, v, 2 − v) stretches it along its flight.</summary>
    public static Vector3 CalculateSquashScale(float value, bool forwardOnly) =>
        forwardOnly ? new Vector3(value, value, 2f - value) : new Vector3(2f - value, value, 2f - value);

    public void Squash(float value, bool forwardOnly) => SetModelScale(CalculateSquashScale(value, forwardOnly));

    public void SetModelScale(Vector3 scale) => model.transform.localScale = scale;

    public void SetShadowPosition(Vector3 p) => shadow.transform.position = p;

    public void SetShadowFloorPosition(Vector3 p) => shadow.transform.position = new Vector3(p.X, floorHeight + 0.01f, p.Z);

    public void SetShadowRotation(Vector3 lookAlong) => shadow.transform.rotation = Maths.LookRotation(lookAlong, Vector3.UnitY);

    public void ResetTrailRenderer()
    {
        trailRenderer.Clear();
        trailRenderer.enabled = true;
        trailRenderer.emitting = true;
    }

    public void StopTrailRenderer() => trailRenderer.enabled = false;
}

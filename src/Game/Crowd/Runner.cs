/*
 * Holds one runner's shared data and turns outside calls into state changes. OnCreated builds the
 * state machine, OnFirstFrame finds the pool and registers for hits, and from then on frames and
 * physics steps are passed to the current state. Movement is indirect: SetMovement and
 * JumpIntoLauncher only write targetPosition, and the state's physics update brings the body
 * there. JumpIntoVoid and HandleDamage also ask the controller to drop the runner, which may hand
 * the lead to another one.
 */
using System.Numerics;
using Engine;

namespace Trelvo.Runtime;

/// <summary>
/// One chicken of the crowd: the hatted leader or a follower in the grid behind it. The crowd controller writes
/// its target and moving flag every physics step; its states decide how the body follows. Its body is kinematic
/// (moved by setting its position) until a fall or a bounce hands it to the physics.
/// </summary>
public class Runner : Component, IDamageableHandler
{
    public Chicken? chicken;
    public GameplayRuntimeVars gameplayRuntimeVars = null!;
    public Animator? animator;
    public Rigidbody rb = null!;
    public Hurtbox hurtbox = null!;
    public Collider? bodyCollider;
    public Transform hatPoint = null!;
    public SceneObject model = null!;
    public int groundLayer;
    public GameEvent deathGameEvent = null!;
    public GameEvent launchImpactGameEvent = null!;
    public float leaderModelSizeScale = 1f;
    public float followerModelSizeScale = 0.65f;
    public RunnersDisplacementController? displacementController;
    /// <summary>
    /// Its meaning follows the state: a grid place or the anchor while running, a stack place on
    /// the launcher, the egg's point in flight. Set it before changing to a state whose Enter reads
    /// it, as RunnerBulletState does.
    /// </summary>
    public Vector3 targetPosition;
    public Vector3 jumpTarget;
    public ObjectPooler? objectPooler;
    public bool isMoving, isLeader, isDead;

    public StateMachine stateMachine = null!;

    // A crowd of a thousand passes through only a few of these each: each is made the first time it is asked for.
    RunnerIdleState? idle;
    RunnerWaitingState? waiting;
    RunnerJoinState? join;
    RunnerJumpIntoVoidState? jumpIntoVoid;
    RunnerMovingState? moving;
    RunnerBecomingLeaderState? becomingLeader;
    RunnerJumpingIntoLauncherState? jumpingIntoLauncher;
    RunnerWaitingLaunchState? waitingLaunch;
    RunnerBulletState? bullet;
    RunnerLaunchImpactState? launchImpact;
    RunnerImpactBounceState? impactBounce;
    RunnerLevelCompleteState? levelComplete;

    public RunnerIdleState idleState => idle ??= new RunnerIdleState(this, "Idle");
    public RunnerWaitingState waitingState => waiting ??= new RunnerWaitingState(this, "Wait");
    public RunnerJoinState joinState => join ??= new RunnerJoinState(this, "Join");
    public RunnerJumpIntoVoidState jumpIntoVoidState => jumpIntoVoid ??= new RunnerJumpIntoVoidState(this, "JumpIntoVoid");
    public RunnerMovingState movingState => moving ??= new RunnerMovingState(this, "Run");
    public RunnerBecomingLeaderState becomingLeaderState => becomingLeader ??= new RunnerBecomingLeaderState(this, "BecomingLeader");
    /// <summary>
    /// Shares the Join trigger with joinState; the two hops differ in length, height and the state
    /// that follows them.
    /// </summary>
    public RunnerJumpingIntoLauncherState jumpingIntoLauncherState => jumpingIntoLauncher ??= new RunnerJumpingIntoLauncherState(this, "Join");
    public RunnerWaitingLaunchState waitingLaunchState => waitingLaunch ??= new RunnerWaitingLaunchState(this, "LauncherReady");
    public RunnerBulletState bulletState => bullet ??= new RunnerBulletState(this, "Launch");
    public RunnerLaunchImpactState launchImpactState => launchImpact ??= new RunnerLaunchImpactState(this, "LaunchImpact");
    public RunnerImpactBounceState impactBounceState => impactBounce ??= new RunnerImpactBounceState(this, "RollBack");
    public RunnerLevelCompleteState levelCompleteState => levelComplete ??= new RunnerLevelCompleteState(this, "LevelComplete");

    /// <summary>True while <paramref name="state"/> (null: one never made) is the current state.</summary>
    bool InState(State? state) => state is not null && stateMachine.CurrentState == state;

    public bool IsMoving => isMoving;
    public bool IsLeader => isLeader;
    public Vector3 TargetPosition => targetPosition;
    public Transform HatPoint => hatPoint;

    public Vector3 RigidbodyPosition
    {
        get => rb.position;
        set => rb.position = value;
    }

    protected override void OnCreated()
    {
        bodyCollider = GetComponent<Collider>();
        SetModelScale(followerModelSizeScale);
        // A copy of a runner shares its original's states until it makes its own.
        idle = null; waiting = null; join = null; jumpIntoVoid = null; moving = null; becomingLeader = null;
        jumpingIntoLauncher = null; waitingLaunch = null; bullet = null; launchImpact = null; impactBounce = null; levelComplete = null;
        stateMachine = new StateMachine();
        // The fields must be null by now: waitingState would otherwise return the original's
        // state, whose runner is the original, and this copy would drive the wrong body.
        stateMachine.Initialize(waitingState);
    }

    protected override void OnFirstFrame()
    {
        objectPooler = ObjectFinder.Find<ObjectPooler>();
        hurtbox.SetHandler(this);
        // States place the body by writing rb.position, so the physics stays out until the bounce
        // or void state clears this flag.
        rb.isKinematic = true;
    }

    protected override void OnFrame() => stateMachine.CurrentState.LogicUpdate();

    protected override void OnPhysicsStep() => stateMachine.CurrentState.PhysicsUpdate();

    void SetModelScale(float scale) => model.transform.localScale = new Vector3(scale);

    public void SetAsLeader(bool withAnimation)
    {
        isMoving = false;
        isLeader = true;
        SetModelScale(leaderModelSizeScale);
        // The controller's first frame passes false: the leader is enlarged but keeps its current
        // state. After a hat flight it passes true, and the state entered below is what unlocks
        // the crowd's movement when it ends.
        if (!withAnimation) return;
        objectPooler?.SpawnFromPool("LeaderVFX", rb.position - Vector3.UnitZ + Vector3.UnitY * 1.5f, Quaternion.Identity);
        stateMachine.ChangeState(becomingLeaderState);
    }

    /// <summary>A pooled chicken that waits at an egg hops into <paramref name="otherRunner"/>'s crowd.</summary>
    public void Join(Runner otherRunner)
    {
        // Tests the field, not the property, so asking makes no state. A runner already hopping or
        // running is turned away, so repeated contact cannot add it again.
        if (!InState(waiting)) return;
        displacementController = otherRunner.displacementController;
        if (displacementController is null) return;
        // AddRunner only reserves a grid place. The controller's next unlocked step writes it to
        // targetPosition, which the hop reads again on each step and so follows a moving crowd.
        displacementController.AddRunner(this);
        stateMachine.ChangeState(joinState);
    }

    public void JumpIntoVoid(SceneObject other)
    {
        if (InState(jumpIntoVoid)) return;
        jumpTarget = other.transform.position;
        // While the run lasts, this ends the controller's writes to the runner and, for a leader,
        // passes the lead on.
        displacementController?.RemoveRunner(this);
        stateMachine.ChangeState(jumpIntoVoidState);
    }

    public void JumpIntoLauncher(Vector3 launcherPosition)
    {
        if (InState(jumpingIntoLauncher)) return;
        targetPosition = launcherPosition;
        stateMachine.ChangeState(jumpingIntoLauncherState);
    }

    public void Launch(Vector3 from, Vector3 target)
    {
        SetModelScale(leaderModelSizeScale);
        // Position and target come before the state change: RunnerBulletState.Enter copies the
        // first as its start and scatters its end up to 1.5 units around the second in X and Y.
        rb.position = from;
        targetPosition = target;
        stateMachine.ChangeState(bulletState);
    }

    public void Impact()
    {
        launchImpactGameEvent.Raise();
        objectPooler?.SpawnFromPool("Join", rb.position, Quaternion.Identity);
    }

    /// <summary>Any hit of any amount kills, once: effects by damage type, out of the crowd, the death event.</summary>
    public bool HandleDamage(DamageInfo damageInfo, IDamageable damageable)
    {
        // A second hit before the runner is switched off would otherwise raise the death event and
        // remove it twice.
        if (isDead) return false;
        isDead = true;
        EnableCollider(false);

        var body = rb.position;
        var above = body + Vector3.UnitY * 0.5f;
        switch (damageInfo.type)
        {
            case DamageInfo.Type.Cut:
                Spawn("ChickenExplosion", body);
                SpawnDeathModel(damageInfo.type);
                break;
            case DamageInfo.Type.Smash:
                SpawnDeathModel(damageInfo.type);
                break;
            case DamageInfo.Type.Burn:
                Spawn("ChickenNugget", above);
                Spawn("ChickenExplosion", body);
                Spawn("Puff", above);
                break;
            default:
                Spawn("Puff", above);
                Spawn("ChickenExplosion", body);
                break;
        }

        // The count drops before the event is raised. With a leader and 3 followers, a dying
        // leader sets chickenCount to 3; ChangeLeader then promotes followers[0], leaving 2
        // followers and 1 leader, still 3. After game over or level complete RemoveRunner returns
        // at once and the count stays.
        displacementController?.RemoveRunner(this);
        deathGameEvent.Raise();
        gameObject.SetActive(false);
        return true;
    }

    void Spawn(string tag, Vector3 at) => objectPooler?.SpawnFromPool(tag, at, Quaternion.Identity);

    void SpawnDeathModel(DamageInfo.Type type)
        => gameplayRuntimeVars.gameManager?.SpawnChickenDeath(chicken, type, rb.position, rb.rotation);

    // ---- pass-throughs for the states and for scene bindings ----

    public void SetAnimatorTrigger(int id) { if (animator is not null) animator.SetTrigger(id); }
    public void ResetAnimatorTrigger(int id) { if (animator is not null) animator.ResetTrigger(id); }
    public void SwitchAnimatorUpdateMode(AnimatorUpdateMode mode) { if (animator is not null) animator.updateMode = mode; }

    public void SetMovement(Vector3 target, bool keepMoving)
    {
        isMoving = keepMoving;
        targetPosition = target;
    }

    public void SetLauncherPosition(Vector3 target) => targetPosition = target;
    public void ChangeState(State state) => stateMachine.ChangeState(state);
    public void RigidbodyIsKinematic(bool value) => rb.isKinematic = value;
    public void RigidbodyFreezeRotationOnlyConstraints() => rb.constraints = RigidbodyConstraints.FreezeRotation;
    public Vector3 RigidbodyGetVelocity() => rb.velocity;
    public void RigidbodySetVelocity(Vector3 velocity) => rb.velocity = velocity;
    public void RigidbodyUseGravity(bool value) => rb.useGravity = value;
    public void RigidbodyLookAt(Vector3 forward) => rb.rotation = Maths.LookRotation(forward);

    public void RigidbodyTranslate(Vector3 translation)
    {
        // The join hop computes its whole position from its start and target on each step, so a
        // shift added here would be overwritten by the next one.
        if (InState(join)) return;
        rb.position += translation;
    }

    public void EnableCollider(bool value) { if (bodyCollider is not null) bodyCollider.enabled = value; }

    public void CopySettings(Runner other)
    {
        // Local values, so the hat sits at the same offset on this runner's own body wherever
        // either runner stands.
        hatPoint.localPosition = other.hatPoint.localPosition;
        hatPoint.localRotation = other.hatPoint.localRotation;
    }
}

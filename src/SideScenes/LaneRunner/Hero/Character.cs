/*
 * Moves the lane hero each frame from a target x, a vertical velocity and a run speed. Input
 * events only change the target, the vertical velocity or the slide state; HandleMovement turns
 * these into one displacement, passes it to the CharacterController and publishes the result
 * through CharacterState. Trigger contacts are passed on to whichever interfaces the touched
 * object offers. The finish line ends steering and running, and the LevelFinishedZuvFinish event
 * later sets the hero running again until it touches an object named Barrier.
 */
using System.Numerics;
using Engine;
using Ostra_Framework;

namespace Trelvo.Runtime;

/// <summary>
/// The lane hero: runs along +z, steers toward a target x (three lanes 5 apart, or free drift), jumps and slides,
/// reacts to what it touches, blinks when hurt, and plays its part of the finish show. Its mover, input and state
/// sit on the same object.
/// </summary>
public class Character : Component
{
    const float LaneStep = 5f;
    const float LaneLimit = 5f;
    const float FreeLimit = 7f;

    public float movementDeltaMultiplier = 1f;
    public float movementSmothnesTime = 0.1f;
    public float xTargetPosition;
    public float jumpHeight = 2.5f;
    public float timeToJumpApex = 0.3f;
    public float jumpVelocity;
    public float slideUnits = 3f;
    public float slideStartPosition;
    public float runSpeed = 15f;
    public Renderer? bodyRenderer;
    public float damageBlinkDuration = 0.45f;
    public AnimationCurve damageBlinkCurve = new(new Keyframe(0f, 0f), new Keyframe(0.5f, 1f), new Keyframe(1f, 0f));
    public Color damageBlinkTargetColor = new(1f, 0.15f, 0.15f, 1f);
    public float gravity;
    public Vector3 velocity;
    public bool wasFinishLineReached;
    /// <summary>
    /// Matters only once the finish line is reached: true makes the hero run on, false holds it in
    /// place.
    /// </summary>
    public bool shouldStopAfterFinishZuvFinished;
    public CharacterController controller = null!;
    public CharacterInputController inputControllerController = null!;
    public CharacterState characterState = null!;

    // The body's own colour, taken when no blink is running: every blink starts from it and gives it back, so a
    // hit during a blink cannot leave the hero tinted.
    Color bodyColor;
    bool blinking;

    protected override void OnCreated()
    {
        controller = GetComponent<CharacterController>()!;
        inputControllerController = GetComponent<CharacterInputController>()!;
        characterState = GetComponent<CharacterState>()!;
        inputControllerController.MoveTriggered += OnMoveInputTrigger;
        inputControllerController.SwipeTriggered += OnSwipeInputTrigger;
        GameEvents.LevelFinishedZuvFinish.AddListener(OnLevelFinishZUVFinished);
    }

    /// <summary>
    /// Only the bus listener needs removing, since the input events belong to a component on this
    /// same object.
    /// </summary>
    protected override void OnDestroyed() => GameEvents.LevelFinishedZuvFinish.RemoveListener(OnLevelFinishZUVFinished);

    protected override void OnFirstFrame()
    {
        // Both values follow from the wanted height and rise time: 2.5 units in 0.3 s gives a
        // gravity of about -55.6 and a take-off speed of about 16.7, which gravity uses up exactly
        // at the apex.
        gravity = -2f * jumpHeight / (timeToJumpApex * timeToJumpApex);
        jumpVelocity = timeToJumpApex * MathF.Abs(gravity);
        xTargetPosition = transform.position.X;
        GameEvents.CharacterSpawned.Invoke(new CharacterSpawnedEventArgs(this, transform.position));
    }

    protected override void OnFrame()
    {
        HandleMovement();
        ShouldEndSlide();
    }

    float RoadLimit => inputControllerController.UseFreeHorizontalMovement ? FreeLimit : LaneLimit;

    float ClampToRoad(float x) => Maths.Clamp(x, -RoadLimit, RoadLimit);

    public void OnMoveInputTrigger(float deltaMovement)
    {
        if (wasFinishLineReached) return;
        xTargetPosition = ClampToRoad(xTargetPosition + movementDeltaMultiplier * deltaMovement);
    }

    /// <summary>
    /// A step past the outer lane is absorbed: from a target of 5, another 5 to the right gives 10,
    /// which clamps back to 5.
    /// </summary>
    public void AddToXTargetPosition(float amount) => xTargetPosition = ClampToRoad(xTargetPosition + amount);

    public void OnSwipeInputTrigger(Vector2 swipeDirection)
    {
        if (wasFinishLineReached) return;
        if (Same(swipeDirection, Vector2.UnitY)) OnJumpInputTrigger();
        if (Same(swipeDirection, -Vector2.UnitY)) OnSlideInputTrigger();
        // In free mode sideways travel comes from MoveTriggered, so a sideways swipe must not add
        // a lane step as well.
        if (inputControllerController.UseFreeHorizontalMovement) return;
        if (Same(swipeDirection, Vector2.UnitX)) AddToXTargetPosition(LaneStep);
        if (Same(swipeDirection, -Vector2.UnitX)) AddToXTargetPosition(-LaneStep);
    }

    /// <summary>
    /// Compares with a tolerance of about 0.00001 in length, because swipe directions are
    /// floating-point vectors.
    /// </summary>
    internal static bool Same(Vector2 a, Vector2 b) => (a - b).LengthSquared() < 1e-10f;

    public void OnJumpInputTrigger()
    {
        // Below holds the result of the last move, so a jump starts only from the ground and
        // cannot be repeated in the air.
        if (controller.collisionsInfo.Below) velocity.Y = jumpVelocity;
    }

    public void OnSlideInputTrigger()
    {
        if (!controller.collisionsInfo.Below) return;
        characterState.sliding.Value = true;
        // A second slide request during a slide restarts the distance from here, which prolongs
        // the slide.
        slideStartPosition = transform.position.Z;
    }

    public void EndSlide() => characterState.sliding.Value = false;

    void HandleMovement()
    {
        float dt = Engine.Time.deltaTime;
        // The hero runs up to the finish line, stands during the show, then runs again once the
        // flag is set.
        velocity.Z = !wasFinishLineReached || shouldStopAfterFinishZuvFinished ? runSpeed : 0f;
        // Only the smoothing's velocity is used; the position it also yields is not applied.
        float vx = velocity.X;
        Maths.SmoothDamp(transform.position.X, xTargetPosition, ref vx, movementSmothnesTime, float.PositiveInfinity, dt);
        velocity.X = vx;
        // Gravity is added even on the ground, because the mover looks for ground only when the
        // displacement points down; this small fall is what finds the ground again.
        velocity.Y += gravity * dt;
        controller.Move(velocity * dt);
        // Without this reset the fall speed would keep growing while the hero stands, and it would
        // drop at that speed on leaving an edge.
        if (controller.collisionsInfo.Below) velocity.Y = 0f;
        characterState.running.Value = velocity.Z != 0f;
        characterState.isGrounded.Value = controller.collisionsInfo.Below;
        characterState.velocityY.Value = velocity.Y;
    }

    void ShouldEndSlide()
    {
        // The slide is measured in distance, not time: 3 units at a run speed of 15 last about 0.2
        // s. The check runs after the move, so it sees this frame's position.
        if (characterState.sliding.Value && transform.position.Z > slideStartPosition + slideUnits)
            characterState.sliding.Value = false;
    }

    protected override void OnTriggerEntered(Collider other) => HandleObjectTriggering(other);

    void HandleObjectTriggering(Collider other)
    {
        // The finish line is tested first and returns, so touching it neither collects nor hurts.
        if (FindInterface<FinishLine>(other) is not null)
        {
            wasFinishLineReached = true;
            return;
        }
        var collectible = FindInterface<ICollectible>(other);
        var collidable = FindInterface<ICollidable>(other);
        if (other.gameObject.name == "Barrier") shouldStopAfterFinishZuvFinished = false;
        collectible?.Collect(this);
        // One object may offer both interfaces, as the "-N" gate does: it takes its coins first,
        // then hurts the hero.
        if (collidable is not null && collidable.Collide()) TakeDamage();
    }

    public T? FindInterface<T>(Collider other) where T : class
    {
        var provider = other.GetComponent<ColliderInterfaceProvider>();
        // A provider on the collider decides alone: if it points nowhere, the result is null and
        // the collider's own object is not searched.
        if (provider is not null) return provider.InterfaceProvider?.GetComponent<T>();
        return other.GetComponent<T>();
    }

    public void TakeDamage()
    {
        if (bodyRenderer is null) return;
        if (!blinking) bodyColor = bodyRenderer.material.color;
        blinking = true;
        // The closures hold this copy, so both the tint and the final restore use the colour
        // chosen when this blink began.
        var from = bodyColor;
        TweenManager.Create(new Tween.Config("CharacterDamageBlink", 0f, 1f, damageBlinkDuration), damageBlinkCurve,
            t => bodyRenderer.material.color = Color.LerpUnclamped(from, damageBlinkTargetColor, t.Value),
            _ =>
            {
                bodyRenderer.material.color = from;
                blinking = false;
            });
    }

    public void OnLevelFinishZUVFinished(LevelFinishedZuvFinishEventArgs args)
    {
        var manager = ObjectFinder.Find<CollectibleManager>();
        if (manager is not null)
        {
            // Leaves the ten newest coins: with 13 held, n is 3 and the three oldest go; with ten
            // or fewer, the loop does not run. The list does not shrink meanwhile, as removal
            // waits for each coin's delay.
            int n = manager.Collectibles.Count - 10;
            for (int i = 0; i < n; i++)
                if (manager.Collectibles[i].IsAlive()) manager.Collectibles[i].Destroy();
        }
        TweenManager.Delay(gameObject, "ChickenMovementDelay", 1f, false, _ =>
        {
            shouldStopAfterFinishZuvFinished = true;
            // Nested inside the first delay, so the screen comes about 3 s after the event, 2 s
            // into the final run.
            TweenManager.Delay(gameObject, "UIAppearDelay", 2f, false, _ => ObjectFinder.Find<UIManager>()?.ShowLevelCompleteScreen());
        });
    }
}

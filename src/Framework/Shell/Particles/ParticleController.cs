/*
 * SpawnBunch runs Bunch as a routine that calls SpawnParticle once per step, and each launch takes
 * a CurvedAnimation from currencyPool, creating one first if the pool is empty. Launch sets the
 * callback and sprite, then calls Play. Fly moves the particle, runs endCall at the end of the
 * flight and raises AnimationEnd, on which EnqueueParticle switches the object off and queues it
 * again. The pool therefore holds idle particles, not flying ones.
 */
using System.Collections;
using System.Numerics;
using Engine;

namespace Quorvik.Particles;

/// <summary>
/// Makes small images fly from a point to a currency counter (or any object) one after another on curved
/// paths, and tells the caller as each one arrives and when the last one has. Particles come from a pool that
/// grows when a launch finds it empty and take themselves back when they land.
/// </summary>
public class ParticleController : Component
{
    /// <summary>
    /// Each value is the index of its target in ParticleTargets, so the array must follow this
    /// order.
    /// </summary>
    public enum eParticleTarget
    {
        coins = 0,
        gems = 1,
        storeCoins = 2,
        iapStoreCoins = 3,
    }

    public Queue<CurvedAnimation> currencyPool = new();
    public CurvedAnimation? particleTemplate;
    public RectTransform? CanvasRect;
    public Transform[] ParticleTargets = [];
    public Sprite[] ParticleSprites = [];

    public void SpawnBunch(int steps, Vector3 ImagePosition, Sprite? iSprite, eParticleTarget Target, float delay, Action? endCallback, Action? intervalCallback, Action? spawnCallback)
        => StartRoutine(Bunch(steps, ImagePosition, iSprite, delay, endCallback, intervalCallback, spawnCallback, cb => SpawnParticle(ImagePosition, iSprite, Target, cb)));

    public void SpawnBunch(int steps, Vector3 ImagePosition, Sprite? iSprite, Transform TargetTransform, float delay, Action? endCallback, Action? intervalCallback, Action? spawnCallback)
        => StartRoutine(Bunch(steps, ImagePosition, iSprite, delay, endCallback, intervalCallback, spawnCallback, cb => SpawnParticle(ImagePosition, iSprite, TargetTransform, cb)));

    static IEnumerator Bunch(int steps, Vector3 origin, Sprite? sprite, float delay, Action? endCallback, Action? intervalCallback, Action? spawnCallback, Action<Action?> launch)
    {
        for (int i = 0; i < steps; i++)
        {
            // With steps 3 the first two particles carry intervalCallback and the third
            // endCallback; with steps 0 nothing is launched and no callback runs.
            launch(i == steps - 1 ? endCallback : intervalCallback);
            spawnCallback?.Invoke();
            yield return new WaitSeconds(delay);
        }
    }

    public void SpawnParticle(Vector3 origin, Sprite? iSprite, eParticleTarget target, Action? endCallBack)
    {
        var parent = CanvasRect?.parent;
        // While the canvas's parent is switched off the launch is dropped and endCallBack is not
        // run; the Transform overload has no such check.
        if (parent is not null && !parent.gameObject.activeSelf) return;
        Launch(origin, iSprite, ParticleTargets[(int)target], endCallBack);
    }

    public void SpawnParticle(Vector3 origin, Sprite? iSprite, Transform target, Action? endCallBack) => Launch(origin, iSprite, target, endCallBack);

    void Launch(Vector3 origin, Sprite? sprite, Transform target, Action? endCallBack)
    {
        if (currencyPool.Count == 0)
        {
            var copy = Instantiate(particleTemplate!.gameObject, CanvasRect, false);
            copy.transform.localScale = Vector3.One;
            var particle = copy.GetComponent<CurvedAnimation>()!;
            // Subscribed once, when the copy is made, so a landing queues the particle a single
            // time however often it is reused.
            particle.AnimationEnd += EnqueueParticle;
            copy.SetActive(false);
            currencyPool.Enqueue(particle);
        }
        var front = currencyPool.Peek();
        // A null callback leaves endCall untouched, which is why Fly clears it before running it;
        // a null sprite keeps the image from the particle's earlier use.
        if (endCallBack is not null) front.endCall = endCallBack;
        if (sprite is not null && front.mRenderer is { } image) image.sprite = sprite;
        currencyPool.Dequeue().Play(origin, target.position, sprite);
    }

    public void EnqueueParticle(CurvedAnimation lAnimation)
    {
        lAnimation.gameObject.SetActive(false);
        currencyPool.Enqueue(lAnimation);
    }

    /// <summary>Where a world object shows on the screen, as a point of the canvas's plane.</summary>
    public Vector3 transformWorldToCanvas(Transform WorldObject)
    {
        var cam = Camera.main;
        if (cam is null || CanvasRect is null) return Vector3.Zero;
        var screen = cam.WorldToScreenPoint(WorldObject.position);
        return new Vector3(screen.X, screen.Y, CanvasRect.position.Z);
    }
}

/// <summary>One flying particle: it moves on a quadratic curve, one step per physics step, for at most 3 s of game time.</summary>
public class CurvedAnimation : Component
{
    public delegate void CurrencyDelegate(CurvedAnimation particle);

    public static readonly WaitPhysicsStep fixedWait = WaitPhysicsStep.Instance;

    public Image? _renderer;
    public event CurrencyDelegate? AnimationEnd;
    public event CurrencyDelegate? AnimationReset;
    public Action? endCall;
    public float speed = 0.04f;
    public SceneObject[] particles = [];
    public Routine? AnimatedNum;

    public Image? mRenderer => _renderer ??= GetComponent<Image>();

    public void Play(Vector3 StartPosition, Vector3 TargetPosition, Sprite? iSprite)
    {
        StopRoutine(AnimatedNum);
        gameObject.SetActive(true);
        AnimatedNum = StartRoutine(Fly(StartPosition, TargetPosition));
    }

    IEnumerator Fly(Vector3 start, Vector3 target)
    {
        var forcedEnd = Time.time + 3f;
        float t = 0f;
        // The object is moved to each end in turn to read that world point in its parent's local
        // space, where the curve is computed; it is left at the start.
        transform.position = target;
        var p2 = transform.localPosition;
        transform.position = start;
        var p0 = transform.localPosition;
        // The control point is the start shifted sideways by up to 1000 units at random, so the
        // particles of one bunch bow differently.
        var p1 = new Vector3(p0.X - Rng.Range(-1000f, 1000f), p0.Y, p0.Z);
        while (t <= 1f)
        {
            float u = 1f - t;
            var b = u * u * p0 + 2f * u * t * p1 + t * t * p2;
            // World depth is saved and put back because setting local X and Y can change it under
            // a rotated parent.
            var depth = transform.position.Z;
            transform.localPosition = new Vector3(b.X, b.Y, transform.localPosition.Z);
            var world = transform.position;
            transform.position = new Vector3(world.X, world.Y, depth);
            t += speed;
            // Past 3 s the flight stops wherever it is, and the callbacks below still run.
            if (Time.time > forcedEnd) break;
            yield return fixedWait;
        }
        var call = endCall;
        endCall = null;
        call?.Invoke();
        yield return fixedWait;
        // Cleared before the events, since a handler may call Play again and store a new routine
        // here.
        AnimatedNum = null;
        AnimationEnd?.Invoke(this);
        AnimationReset?.Invoke(this);
    }

    public void Interrupt()
    {
        if (!gameObject.activeSelf) return;
        StopAllRoutines();
        gameObject.SetActive(false);
        // Dropping the listeners removes EnqueueParticle too, so an interrupted particle does not
        // return to the pool; endCall is not run either.
        AnimationEnd = null;
        AnimationReset?.Invoke(this);
    }
}

/*
 * Plays a cut death: two rigid bodies return to their starting pose, fly off to opposite sides
 * and, when a countdown ends, give way to two puffs. OnCreated records the poses that OnSpawn
 * restores, so it has to run first. GameManager places and activates the root, then calls OnSpawn,
 * which arms the countdown that OnFrame runs down.
 */
using System.Collections;
using System.Numerics;
using Engine;

namespace Trelvo.Runtime;

/// <summary>The cut death model: two halves of a chicken thrown apart, gone in two puffs after <see cref="lifeTime"/>.</summary>
public class CutRunnerVFX : Component, IPooledObject
{
    public Rigidbody upperRb = null!;
    public Rigidbody lowerRb = null!;
    public float lifeTime = 1.5f;
    public bool active;
    public float dieTimer;
    public ObjectPooler? objectPooler;
    /// <summary>
    /// Local to the root, so the halves reassemble wherever the caller has placed it.
    /// </summary>
    Vector3 upperStartPosition, lowerStartPosition;
    Quaternion upperStartRotation, lowerStartRotation;

    protected override void OnCreated()
    {
        upperStartPosition = upperRb.transform.localPosition;
        upperStartRotation = upperRb.transform.localRotation;
        lowerStartPosition = lowerRb.transform.localPosition;
        lowerStartRotation = lowerRb.transform.localRotation;
        objectPooler = ObjectFinder.Find<ObjectPooler>();
    }

    public void OnSpawn()
    {
        upperRb.velocity = Vector3.Zero;
        lowerRb.velocity = Vector3.Zero;
        upperRb.transform.localPosition = upperStartPosition;
        upperRb.transform.localRotation = upperStartRotation;
        lowerRb.transform.localPosition = lowerStartPosition;
        lowerRb.transform.localRotation = lowerStartRotation;
        EnableHalves(true);
        // Has to come after EnableHalves: a kinematic body ignores forces, and the velocity reset
        // there would wipe out the impulse.
        Throw();
    }

    /// <summary>The same throw one frame later, from wherever the halves are (nothing starts it).</summary>
    public IEnumerator DelayedThrow()
    {
        yield return new WaitSeconds(Time.deltaTime);
        EnableHalves(true);
        Throw();
    }

    /// <summary>
    /// The pushes use world axes, whatever the root's rotation. Up and forward are shared; only x
    /// differs in sign, which parts the halves.
    /// </summary>
    void Throw()
    {
        upperRb.AddForce(2f * Vector3.UnitY + 10f * Vector3.UnitZ + 10f * Vector3.UnitX, ForceMode.Impulse);
        lowerRb.AddForce(2f * Vector3.UnitY + 10f * Vector3.UnitZ - 10f * Vector3.UnitX, ForceMode.Impulse);
        upperRb.AddTorque(400f * Vector3.UnitZ, ForceMode.Force);
        lowerRb.AddTorque(400f * Vector3.UnitZ, ForceMode.Force);
    }

    void EnableHalves(bool value)
    {
        active = value;
        foreach (var body in new[] { upperRb, lowerRb })
        {
            body.isKinematic = !value;
            body.useGravity = value;
            body.velocity = Vector3.Zero;
        }
        if (value) dieTimer = lifeTime;
    }

    protected override void OnFrame()
    {
        if (!active) return;
        dieTimer -= Time.deltaTime;
        // With the default 1.5 seconds at 30 frames a second, this passes after about 45 frames.
        if (dieTimer > 0f) return;
        objectPooler?.SpawnFromPool("Puff", upperRb.position + Vector3.UnitY * 0.5f, Quaternion.Identity);
        objectPooler?.SpawnFromPool("Puff", lowerRb.position + Vector3.UnitY * 0.5f, Quaternion.Identity);
        EnableHalves(false);
        gameObject.SetActive(false);
    }
}

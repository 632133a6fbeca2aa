/*
 * Plays the falling halves of a cut object and returns them to rest for reuse. OnCreated records
 * the halves' local poses, Cut restores those poses, makes the bodies dynamic and throws them, and
 * OnFrame adds the extra pull and counts down until it hides the object. The active flag, set
 * together with the bodies' mode in EnableRigidBodies, decides whether OnFrame does anything.
 */
using System.Numerics;
using Engine;

namespace Trelvo.Runtime;

/// <summary>
/// The two halves a cut object falls apart into: pooled, kinematic while unused, thrown along the cut and pulled
/// down harder than gravity alone for their life time, then hidden.
/// </summary>
public class CuttableVFX : Component
{
    public enum CutAlignment { Cardinal, Diagonal }

    public Rigidbody leftRb = null!, rightRb = null!;
    public float cutForce = 3f;
    public float lifeTime = 1.5f;
    public CutAlignment cutAlignment;
    public ParticleSystem? vfxParticleSystem;
    /// <summary>
    /// Indexed by the CutDirection value, so the order must follow the enum from East to SouthEast.
    /// Diagonals are not normalised and push about 1.41 times as hard.
    /// </summary>
    public Vector3[] forceMap =
    [
        new(1f, 0f, 0f), new(1f, 1f, 0f), new(0f, 1f, 0f), new(-1f, 1f, 0f),
        new(-1f, 0f, 0f), new(-1f, -1f, 0f), new(0f, -1f, 0f), new(1f, -1f, 0f),
    ];

    public Vector3 leftOriginalLocalPosition, rightOriginalLocalPosition;
    public Quaternion rightOriginalLocalRotation, leftOriginalLocalRotation;
    public float dieTimer;
    public bool active;

    protected override void OnCreated()
    {
        EnableRigidBodies(false);
        // Taken before any throw, as these poses are what each later reuse restores.
        leftOriginalLocalPosition = leftRb.transform.localPosition;
        rightOriginalLocalPosition = rightRb.transform.localPosition;
        leftOriginalLocalRotation = leftRb.transform.localRotation;
        rightOriginalLocalRotation = rightRb.transform.localRotation;
    }

    public void EnableRigidBodies(bool value)
    {
        active = value;
        SetDynamic(leftRb, value);
        SetDynamic(rightRb, value);
        // Only switching on refills the timer, so each cut gets the full lifeTime.
        if (value) dieTimer = lifeTime;
    }

    static void SetDynamic(Rigidbody body, bool value)
    {
        body.isKinematic = !value;
        body.useGravity = value;
    }

    public void ResetRigidbodyTransforms()
    {
        Restore(leftRb, leftOriginalLocalPosition, leftOriginalLocalRotation);
        Restore(rightRb, rightOriginalLocalPosition, rightOriginalLocalRotation);
    }

    static void Restore(Rigidbody body, Vector3 localPosition, Quaternion localRotation)
    {
        body.transform.localPosition = localPosition;
        body.transform.localRotation = localRotation;
        // Read after the local pose is written, so the body's world pose matches the transform
        // under its parent's current rotation.
        body.position = body.transform.position;
        body.rotation = body.transform.rotation;
        // A reused half starts still, not with the spin it fell with last time.
        body.velocity = Vector3.Zero;
        body.angularVelocity = Vector3.Zero;
    }

    public void Cut(CutDirection cutDirection, Vector3 eulerAngles)
    {
        // The turn comes first because the restored halves derive their world poses from it; the
        // bodies then become dynamic before any force is added.
        transform.rotation = Maths.Euler(eulerAngles);
        vfxParticleSystem?.Play();
        ResetRigidbodyTransforms();
        EnableRigidBodies(true);
        // A world-space push with a fixed -1 along Z. With cutForce 3, East gives (3, 0, -1) and
        // NorthEast (3, 3, -1).
        var impulse = forceMap[(int)cutDirection] * cutForce - Vector3.UnitZ;
        leftRb.AddForce(impulse, ForceMode.Impulse);
        rightRb.AddForce(impulse, ForceMode.Impulse);
        leftRb.AddTorque(Vector3.UnitX * 100f, ForceMode.Force);
        rightRb.AddTorque(Vector3.UnitX * 100f, ForceMode.Force);
    }

    protected override void OnFrame()
    {
        if (!active) return;
        // Comes on top of the bodies' own gravity. As a plain force its effect depends on mass: a
        // body of mass 1 falls with twice the gravity.
        var pull = Vector3.UnitY * Physics.gravity.Y;
        leftRb.AddForce(pull, ForceMode.Force);
        rightRb.AddForce(pull, ForceMode.Force);
        dieTimer -= Time.deltaTime;
        if (dieTimer > 0f) return;
        // Made kinematic before hiding, which also clears active, so the object rests until the
        // next Cut.
        EnableRigidBodies(false);
        gameObject.SetActive(false);
    }
}

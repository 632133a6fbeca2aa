using System.Numerics;
using Engine;

namespace Trelvo.Runtime;

/// <summary>What is left of a burnt chicken: popped up and spinning each time it is handed out.</summary>
public class ChickenNugget : Component, IPooledObject
{
    public Rigidbody rb = null!;
    public float popForce = 8f;
    public float popTorqueForce = 100f;

    public void OnSpawn()
    {
        rb.isKinematic = false;
        rb.AddForce(popForce * Vector3.UnitY, ForceMode.Impulse);
        rb.AddTorque(popTorqueForce * Vector3.UnitX, ForceMode.Impulse);
    }
}

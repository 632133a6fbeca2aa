// TEMPORARY: stand-ins for engine types that are being built on other branches (physics, ui). Deleted as soon
// as main carries the real ones; nothing here is meant to behave like them beyond what compiles the game.
using System.Numerics;
using Engine;

namespace Trelvo.Runtime;

public enum AnimatorUpdateMode { Normal, AnimatePhysics, UnscaledTime }
[Flags] public enum RigidbodyConstraints { None = 0, FreezeRotation = 112 }
public enum ForceMode { Force, Impulse, VelocityChange, Acceleration }

public class Rigidbody : Component
{
    public Vector3 position { get => transform.position; set => transform.position = value; }
    public Quaternion rotation { get => transform.rotation; set => transform.rotation = value; }
    public Vector3 velocity { get; set; }
    public Vector3 angularVelocity { get; set; }
    public bool isKinematic { get; set; }
    public bool useGravity { get; set; } = true;
    public RigidbodyConstraints constraints { get; set; }
    public void AddForce(Vector3 f, ForceMode mode = ForceMode.Force) { if (mode == ForceMode.Impulse) velocity += f; }
    public void AddTorque(Vector3 t, ForceMode mode = ForceMode.Force) { }
}

public class Collider : Component { public bool isTrigger; }
public class BoxCollider : Collider { public Vector3 size = Vector3.One; public Vector3 center; }

public class Animator : Component
{
    public AnimatorUpdateMode updateMode;
    public static int StringToHash(string name) => name.GetHashCode();
    public void SetTrigger(int id) { }
    public void ResetTrigger(int id) { }
}

public static class Physics { public static Vector3 gravity = new(0, -9.81f, 0); }
public static class Screen { public static int width = 1080; public static int height = 1920; }
public class PointerEventData { public Vector2 position; }
public class Camera : Component { public static Camera? main; }

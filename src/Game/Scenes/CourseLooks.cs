using System.Numerics;
using Engine;

namespace Trelvo.Runtime;

/// <summary>What the course pieces look like.</summary>
public static class CourseLooks
{
    public static void Track(SceneObject track, Vector3 size) { }
    public static void Egg(SceneObject egg) { }
    public static void Coin(SceneObject coin) { }
    public static void Hazard(SceneObject hazard, DamageInfo.Type type, Vector3 size) { }
    public static void End(SceneObject end) { }
}

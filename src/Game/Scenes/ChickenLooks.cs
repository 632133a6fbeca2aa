using Engine;

namespace Trelvo.Runtime;

/// <summary>What a chicken looks like: a white body with a red comb, a yellow beak and yellow legs.</summary>
public static class ChickenLooks
{
    public static void Build(Transform model) { }

    public static void BuildHalf(Transform half, bool upper) { }

    public static Animator? AddAnimator(SceneObject root, SceneObject model) => null;
}

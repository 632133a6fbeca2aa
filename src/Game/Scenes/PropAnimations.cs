using System.Numerics;
using Engine;

namespace Trelvo.Runtime;

/// <summary>
/// The launcher's and the big egg's animator controllers: the launcher kicks back and settles on every shot
/// ("Launch"), the egg squashes and wobbles on every hit ("Hit"). Each plays once and returns to rest.
/// </summary>
public static class PropAnimations
{
    static AnimatorController? launcher, egg;

    /// <summary>For an animator on the launcher's model; the barrel is the model's child "Barrel".</summary>
    public static AnimatorController Launcher => launcher ??= OneShot("Launcher", "Launch", 0.35f, (clip, length) =>
    {
        // Recoil: the barrel slides back along the course and the base squashes, then both spring back.
        clip.Curve(ClipProperty.LocalPosition, "Barrel", AnimationCurve.Constant(0f, length, 0f), Curve(length, u => 1.8f - 0.15f * Kick(u)), Curve(length, u => 0.5f - 0.6f * Kick(u)));
        clip.Curve(ClipProperty.LocalScale, "Base", Curve(length, u => 3f * (1f + 0.08f * Kick(u))), Curve(length, u => 1f - 0.15f * Kick(u)), Curve(length, u => 3f * (1f + 0.08f * Kick(u))));
    });

    /// <summary>For an animator on the big egg's root; the two egg bodies are its children.</summary>
    public static AnimatorController Egg => egg ??= OneShot("BigEgg", "Hit", 0.5f, (clip, length) =>
    {
        foreach (var body in new[] { "RegularEgg", "GoldenEgg" })
        {
            // A squash on the hit, then a wobble that dies away; the body keeps its own proportions.
            clip.Curve(ClipProperty.LocalScale, body, Curve(length, u => 3.4f * (1f + 0.1f * Kick(u))), Curve(length, u => 4.6f * (1f - 0.1f * Kick(u))), Curve(length, u => 3.4f * (1f + 0.1f * Kick(u))));
            clip.Curve(ClipProperty.LocalEulerAngles, body, Curve(length, u => 6f * Wobble(u)), AnimationCurve.Constant(0f, length, 0f), Curve(length, u => 9f * Wobble(u + 0.1f)));
        }
    });

    // A quick rise and a springy fall back to 0 over u in [0, 1].
    static float Kick(float u) => u < 0.15f ? u / 0.15f : MathF.Exp(-6f * (u - 0.15f)) * MathF.Cos(9f * (u - 0.15f));

    static float Wobble(float u) => MathF.Exp(-4f * u) * MathF.Sin(MathF.Tau * 2.5f * u) * (u < 1f ? 1f : 0f);

    static AnimatorController OneShot(string name, string trigger, float length, Action<AnimationClip, float> curves)
    {
        var c = new AnimatorController(name);
        c.AddParameter(trigger, AnimatorParameterType.Trigger);
        c.AddState("Rest", null);
        var clip = new AnimationClip(trigger, length, false);
        curves(clip, length);
        c.AddState(trigger, clip).AddTransition("Rest").AfterExitTime(1f);
        c.AddAnyStateTransition(trigger).When(trigger);
        return c;
    }

    /// <summary>A curve over the clip's <paramref name="length"/> seconds, sampled from u in [0, 1].</summary>
    static AnimationCurve Curve(float length, Func<float, float> value) => AnimationCurve.Sampled(length, 20, value);
}

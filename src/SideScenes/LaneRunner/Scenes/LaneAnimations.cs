/*
 * Both controllers are built in code: clips are made first, then states, then the transitions
 * between them. Hero clips come from small pose functions of u, which HeroClip samples and turns
 * into curves on the pose node and its two wings. Coin clips are keyed by hand on the "Model"
 * node. Parameter, state and node names are plain strings, so they must match what the hero, the
 * coin and their models use.
 */
using Engine;

namespace Trelvo.Runtime;

/// <summary>
/// The lane runner's animator controllers: the hero's (run, jump, fall, slide, idle, chosen by the four state
/// parameters the hero publishes) and the coin's (a spin, and a vanish on its "Destroy" trigger).
/// </summary>
public static class LaneAnimations
{
    const string PosePath = "Model/Pose";
    const float Tau = MathF.PI * 2f;

    /// <summary>
    /// Rise is a height offset, Lean, Roll and Wings are degrees, and Squash is the vertical scale.
    /// Give at least one argument: new Pose() skips these defaults and leaves Squash at 0, which
    /// HeroClip divides by.
    /// </summary>
    readonly record struct Pose(float Rise = 0f, float Lean = 0f, float Roll = 0f, float Squash = 1f, float Wings = 0f);

    sealed class Set
    {
        public readonly AnimatorController Hero = BuildHero();
        public readonly AnimatorController Coin = BuildCoin();
    }

    /// <summary>
    /// The set is asked of the current game loop instead of being held in a static field, so it
    /// belongs to that loop.
    /// </summary>
    static Set Shared => GameLoop.Current.GetService(() => new Set());

    public static AnimatorController Hero => Shared.Hero;
    public static AnimatorController Coin => Shared.Coin;

    static AnimatorController BuildHero()
    {
        var c = new AnimatorController("LaneHero");
        c.AddParameter("VelocityY", AnimatorParameterType.Float);
        c.AddParameter("Sliding", AnimatorParameterType.Bool);
        // Starts true, so until the hero publishes a value Idle waits on Running alone to enter
        // Run.
        c.AddParameter("IsGrounded", AnimatorParameterType.Bool, 1f);
        c.AddParameter("Running", AnimatorParameterType.Bool);

        var idle = c.AddState("Idle", HeroClip("Idle", 0.5f, true, u =>
        {
            // a happy hop on the spot
            float hop = MathF.Abs(MathF.Sin(Tau * u));
            return new Pose(Rise: 0.25f * hop, Squash: 0.94f + 0.1f * hop, Wings: 55f * hop);
        }));
        var run = c.AddState("Run", HeroClip("Run", 0.3f, true, u =>
        {
            float step = MathF.Abs(MathF.Sin(Tau * u));
            // Roll keeps the sine's sign, so the body tips one way on the first step and the other
            // way on the second.
            return new Pose(Rise: 0.16f * step, Lean: 14f, Roll: 8f * MathF.Sin(Tau * u), Squash: 0.93f + 0.1f * step, Wings: 30f * step);
        }));
        var jump = c.AddState("Jump", HeroClip("Jump", 0.25f, false, u => new Pose(Lean: -8f * u, Squash: 1f + 0.18f * u, Wings: 80f * u)));
        var fall = c.AddState("Fall", HeroClip("Fall", 0.2f, true, u => new Pose(Lean: 6f, Squash: 1.05f, Wings: 40f + 40f * MathF.Sin(Tau * u))));
        var slide = c.AddState("Slide", HeroClip("Slide", 0.15f, false, u => new Pose(Rise: -0.1f * u, Lean: -25f * u, Squash: 1f - 0.4f * u, Wings: 20f)));
        // Running starts false, so Run gives way to Idle until the hero sets it.
        c.defaultState = "Run";

        idle.AddTransition("Run").When("Running", AnimatorConditionMode.If).When("IsGrounded", AnimatorConditionMode.If);
        foreach (var grounded in new[] { idle, run, slide })
        {
            grounded.AddTransition("Jump").When("IsGrounded", AnimatorConditionMode.IfNot).When("VelocityY", AnimatorConditionMode.Greater, 0f);
            // Off the ground with a vertical speed from -1 to 0, neither transition applies: at
            // -0.5 the hero keeps its ground state, at -1.5 it falls.
            grounded.AddTransition("Fall").When("IsGrounded", AnimatorConditionMode.IfNot).When("VelocityY", AnimatorConditionMode.Less, -1f);
        }
        // Run is the only way into Slide, so a hero landing with Sliding set passes through Run
        // first.
        run.AddTransition("Slide").When("Sliding", AnimatorConditionMode.If);
        run.AddTransition("Idle").When("Running", AnimatorConditionMode.IfNot);
        slide.AddTransition("Run").When("Sliding", AnimatorConditionMode.IfNot);
        jump.AddTransition("Fall").When("VelocityY", AnimatorConditionMode.Less, 0f);
        foreach (var air in new[] { jump, fall })
        {
            air.AddTransition("Run").When("IsGrounded", AnimatorConditionMode.If).When("Running", AnimatorConditionMode.If);
            air.AddTransition("Idle").When("IsGrounded", AnimatorConditionMode.If).When("Running", AnimatorConditionMode.IfNot);
        }
        return c;
    }

    static AnimatorController BuildCoin()
    {
        var c = new AnimatorController("LaneCoin");
        c.AddParameter("Destroy", AnimatorParameterType.Trigger);
        var spin = new AnimationClip("Spin", 1.2f, true);
        // The tangents equal the mean speed, 360 / 1.2 = 300 degrees a second, so the turn is even
        // and has no jerk where the loop restarts.
        spin.Curve(ClipProperty.LocalEulerAngles, "Model", null, new AnimationCurve(new Keyframe(0f, 0f, 300f, 300f), new Keyframe(1.2f, 360f, 300f, 300f)), null);
        spin.Curve(ClipProperty.LocalPosition, "Model", null,
            new AnimationCurve(new Keyframe(0f, 0.9f), new Keyframe(0.6f, 1.05f), new Keyframe(1.2f, 0.9f)), null);
        // Spin drives the scale too, which restores full size after Vanish has taken it to 0.
        spin.Curve(ClipProperty.LocalScale, "Model", Flat(1f, 1.2f), Flat(1f, 1.2f), Flat(1f, 1.2f));
        c.AddState("Spin", spin);
        var vanish = new AnimationClip("Vanish", 0.5f, false);
        // a quick pop up and away
        var size = new AnimationCurve(new Keyframe(0f, 1f), new Keyframe(0.15f, 1.4f), new Keyframe(0.5f, 0f));
        vanish.Curve(ClipProperty.LocalScale, "Model", size, size, size);
        vanish.Curve(ClipProperty.LocalPosition, "Model", null, new AnimationCurve(new Keyframe(0f, 0.9f), new Keyframe(0.5f, 2.4f)), null);
        vanish.Curve(ClipProperty.LocalEulerAngles, "Model", null, new AnimationCurve(new Keyframe(0f, 0f, 1400f, 1400f), new Keyframe(0.5f, 720f, 1400f, 1400f)), null);
        c.AddState("Vanish", vanish);
        c.defaultState = "Spin";
        // The trigger works from any state, and no transition leads out of Vanish.
        c.AddAnyStateTransition("Vanish").When("Destroy");
        return c;
    }

    static AnimationCurve Flat(float value, float length) => new(new Keyframe(0f, value), new Keyframe(length, value));

    /// <summary>A clip sampled from a pose over u in [0, 1]; a looping pose must match itself at 0 and 1.</summary>
    static AnimationClip HeroClip(string name, float length, bool loop, Func<float, Pose> pose)
    {
        const int Samples = 12;
        var at = new Pose[Samples + 1];
        // Thirteen poses cover both ends of the clip, and all channels read from this one array.
        for (int i = 0; i <= Samples; i++) at[i] = pose(i / (float)Samples);

        // Rounding finds the right sample when u * 12 comes out slightly below a whole number,
        // where a plain cast would pick the one before.
        AnimationCurve Channel(Func<Pose, float> value) => AnimationCurve.Sampled(length, Samples, u => value(at[(int)MathF.Round(u * Samples)]));

        var clip = new AnimationClip(name, length, loop);
        clip.Curve(ClipProperty.LocalPosition, PosePath, Channel(_ => 0f), Channel(p => p.Rise), Channel(_ => 0f));
        clip.Curve(ClipProperty.LocalEulerAngles, PosePath, Channel(p => p.Lean), Channel(_ => 0f), Channel(p => p.Roll));
        // Width and depth grow as height shrinks, keeping the volume constant: the slide ends at
        // height 0.6 and width 1 / sqrt(0.6), about 1.29. Squash must stay above 0.
        clip.Curve(ClipProperty.LocalScale, PosePath, Channel(p => 1f / MathF.Sqrt(p.Squash)), Channel(p => p.Squash), Channel(p => 1f / MathF.Sqrt(p.Squash)));
        clip.Curve(ClipProperty.LocalEulerAngles, PosePath + "/WingL", null, null, Channel(p => p.Wings));
        // The opposite sign mirrors the left wing, so both open together.
        clip.Curve(ClipProperty.LocalEulerAngles, PosePath + "/WingR", null, null, Channel(p => -p.Wings));
        return clip;
    }
}

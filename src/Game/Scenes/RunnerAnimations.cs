using Engine;

namespace Trelvo.Runtime;

/// <summary>
/// The runners' animator controller: one state per trigger the runner's states set, each reached from any state
/// when its trigger is set, each playing a small procedural clip on the chicken's pose (hops, squashes, wobbles and
/// wing flaps). Every clip drives the same channels, so no state leaves another's pose behind.
/// </summary>
public static class RunnerAnimations
{
    /// <summary>The object the clips move: between the model (which the runner scales) and the chicken's parts.</summary>
    public const string PosePath = "Model/Pose";

    public static readonly string[] Triggers =
    {
        "Wait", "Idle", "Run", "Join", "BecomingLeader", "JumpIntoVoid", "LauncherReady", "Launch", "LaunchImpact", "RollBack", "LevelComplete",
    };

    /// <summary>A chicken's pose at one moment: degrees for the turns, factors for the squash.</summary>
    readonly record struct Pose(float Rise = 0f, float Lean = 0f, float Turn = 0f, float Roll = 0f, float Squash = 1f, float Wings = 0f);

    static AnimatorController? controller;

    /// <summary>One controller for every runner; each animator keeps its own place in it.</summary>
    public static AnimatorController Controller => controller ??= Build();

    public static Animator Add(SceneObject root)
    {
        var animator = root.AddComponent<Animator>();
        animator.updateMode = AnimatorUpdateMode.AnimatePhysics;
        animator.runtimeAnimatorController = Controller;
        return animator;
    }

    static AnimatorController Build()
    {
        const float Tau = MathF.PI * 2f;
        var c = new AnimatorController("Runner");
        // The first state added is where a new runner starts: waiting to be joined.
        State(c, "Wait", Clip("Wait", 1.2f, true, u => new Pose(Squash: 1f + 0.03f * MathF.Sin(Tau * u))));
        State(c, "Idle", Clip("Idle", 1.6f, true, u => new Pose(Turn: 12f * MathF.Sin(Tau * u), Squash: 1f + 0.03f * MathF.Sin(2f * Tau * u))));
        State(c, "Run", Clip("Run", 0.32f, true, u =>
        {
            // two steps a cycle: a little hop each, a waddle from side to side, a squash on landing
            float step = MathF.Abs(MathF.Sin(Tau * u));
            return new Pose(Rise: 0.14f * step, Lean: 10f, Roll: 9f * MathF.Sin(Tau * u), Squash: 0.92f + 0.1f * step, Wings: 25f * step);
        }));
        State(c, "Join", Clip("Join", 0.33f, false, u => new Pose(Squash: 1f + 0.25f * MathF.Sin(MathF.PI * u), Wings: 70f * MathF.Sin(MathF.PI * u))));
        State(c, "BecomingLeader", Clip("BecomingLeader", 0.33f, false, u =>
        {
            // crouch, then spring up proud and settle
            if (u < 0.35f) return new Pose(Squash: 1f - 0.3f * u / 0.35f);
            float v = (u - 0.35f) / 0.65f;
            return new Pose(Squash: 0.7f + 0.3f * v + 0.4f * MathF.Sin(MathF.PI * v), Wings: 80f * MathF.Sin(MathF.PI * v));
        }));
        State(c, "JumpIntoVoid", Clip("JumpIntoVoid", 0.5f, false, u =>
            u < 0.6f ? new Pose(Lean: 20f * u / 0.6f, Squash: 1f - 0.3f * u / 0.6f)
                     : new Pose(Lean: 20f, Squash: 0.7f + 0.55f * (u - 0.6f) / 0.4f, Wings: 80f * (u - 0.6f) / 0.4f)));
        State(c, "LauncherReady", Clip("LauncherReady", 0.5f, true, u => new Pose(Roll: 6f * MathF.Sin(Tau * u), Squash: 0.95f + 0.05f * MathF.Sin(2f * Tau * u))));
        State(c, "Launch", Clip("Launch", 0.4f, false, u => new Pose(Lean: 80f * MathF.Min(1f, u * 4f), Squash: 1f + 0.3f * MathF.Min(1f, u * 4f), Wings: -10f)));
        State(c, "LaunchImpact", Clip("LaunchImpact", 0.05f, false, u => new Pose(Lean: 80f * (1f - u), Squash: 1f - 0.5f * u)));
        State(c, "RollBack", Clip("RollBack", 0.5f, true, u => new Pose(Lean: -360f * u, Wings: 40f)));
        State(c, "LevelComplete", Clip("LevelComplete", 0.45f, true, u => new Pose(Rise: 0.45f * MathF.Sin(MathF.PI * u), Squash: 1f + 0.12f * MathF.Sin(MathF.PI * u), Wings: 60f * MathF.Sin(MathF.PI * u))));
        return c;
    }

    static void State(AnimatorController c, string trigger, AnimationClip clip)
    {
        c.AddParameter(trigger, AnimatorParameterType.Trigger);
        c.AddState(trigger, clip);
        c.AddAnyStateTransition(trigger).When(trigger);
    }

    /// <summary>A clip sampled from a pose over u in [0, 1]; a looping pose must match itself at 0 and 1.</summary>
    static AnimationClip Clip(string name, float length, bool loop, Func<float, Pose> pose)
    {
        const int Samples = 16;
        var at = new Pose[Samples + 1];
        for (int i = 0; i <= Samples; i++) at[i] = pose(i / (float)Samples);

        AnimationCurve Channel(Func<Pose, float> value) => AnimationCurve.Sampled(length, Samples, u => value(at[(int)MathF.Round(u * Samples)]));

        var clip = new AnimationClip(name, length, loop);
        clip.Curve(ClipProperty.LocalPosition, PosePath, Channel(_ => 0f), Channel(p => p.Rise), Channel(_ => 0f));
        clip.Curve(ClipProperty.LocalEulerAngles, PosePath, Channel(p => p.Lean), Channel(p => p.Turn), Channel(p => p.Roll));
        // Stretching up thins the body, so a squash keeps roughly its volume.
        clip.Curve(ClipProperty.LocalScale, PosePath, Channel(p => 1f / MathF.Sqrt(p.Squash)), Channel(p => p.Squash), Channel(p => 1f / MathF.Sqrt(p.Squash)));
        // The wings open outward: the left one turns one way about the body's length, the right one the other.
        clip.Curve(ClipProperty.LocalEulerAngles, PosePath + "/WingL", null, null, Channel(p => p.Wings));
        clip.Curve(ClipProperty.LocalEulerAngles, PosePath + "/WingR", null, null, Channel(p => -p.Wings));
        return clip;
    }
}

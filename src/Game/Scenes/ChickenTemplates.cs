using System.Numerics;
using Engine;

namespace Trelvo.Runtime;

/// <summary>The templates of a chicken kind: its runner and its smash and cut death models.</summary>
public static class ChickenTemplates
{
    /// <summary>
    /// A runner: the runner, its kinematic body, body collider and hurtbox all on the root, because eggs, coins and
    /// the launcher look for the runner, and damage boxes for the damageable, on the object they touch.
    /// </summary>
    public static SceneObject Runner(GameAssets assets, Chicken chicken) => Templates.Create(chicken.name, root =>
    {
        var body = root.AddComponent<Rigidbody>();
        body.isKinematic = true;
        body.useGravity = false;
        var collider = root.AddComponent<BoxCollider>();
        collider.size = new Vector3(0.8f, 1.2f, 0.8f);
        collider.center = new Vector3(0f, 0.6f, 0f);
        var hurtbox = root.AddComponent<Hurtbox>();

        // The runner scales the model (leader or follower); the animator moves the pose inside it, hat point included.
        var model = new SceneObject("Model");
        model.transform.SetParent(root.transform, false);
        var pose = new SceneObject("Pose");
        pose.transform.SetParent(model.transform, false);
        ChickenLooks.Build(pose.transform);
        var hatPoint = new SceneObject("HatPoint");
        hatPoint.transform.SetParent(pose.transform, false);
        hatPoint.transform.localPosition = chicken.testVarLocalHatPosition;
        var animator = RunnerAnimations.Add(root);
        Shadows.Following(root.transform, 1.15f);

        var runner = root.AddComponent<Runner>();
        runner.chicken = chicken;
        runner.gameplayRuntimeVars = assets.RuntimeVars;
        runner.rb = body;
        runner.hurtbox = hurtbox;
        runner.hatPoint = hatPoint.transform;
        runner.model = model;
        runner.deathGameEvent = assets.RunnerDeath;
        runner.launchImpactGameEvent = assets.LaunchImpact;
        runner.animator = animator;
    });

    /// <summary>The chicken flattened where it was crushed.</summary>
    public static SceneObject Smashed(Chicken chicken) => Templates.Create(chicken.name + "_Smashed", root =>
    {
        var model = new SceneObject("Model");
        model.transform.SetParent(root.transform, false);
        model.transform.localScale = new Vector3(1.3f, 0.15f, 1.3f);
        ChickenLooks.Build(model.transform);
    });

    /// <summary>Two halves of the chicken that the cut effect throws apart.</summary>
    public static SceneObject Cut(Chicken chicken) => Templates.Create(chicken.name + "_Cut", root =>
    {
        var vfx = root.AddComponent<CutRunnerVFX>();
        vfx.upperRb = Half(root, "Upper", upper: true);
        vfx.lowerRb = Half(root, "Lower", upper: false);
        vfx.lifeTime = 1.5f;
    });

    static Rigidbody Half(SceneObject root, string name, bool upper)
    {
        var half = new SceneObject(name);
        half.transform.SetParent(root.transform, false);
        half.transform.localPosition = new Vector3(0f, upper ? 0.6f : 0f, 0f);
        var body = half.AddComponent<Rigidbody>();
        body.isKinematic = true;
        body.useGravity = false;
        ChickenLooks.BuildHalf(half.transform, upper);
        return body;
    }
}

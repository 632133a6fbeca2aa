using System.Numerics;
using Engine;
using Engine.Testing;
using Trelvo.Runtime;

namespace Game.Tests;

/// <summary>
/// TEMPORARY until the physics branch is on main: a trigger pass over the box colliders, run at the physics point
/// of every step, so runners touch eggs, coins, hazards and the launcher as they will with the engine's own pass.
/// Boxes are axis-aligned (rotation is ignored).
/// </summary>
sealed class ContactStandIn : EngineSystem
{
    readonly HashSet<(int, int)> overlapping = new();

    protected override void PhysicsStep(float dt)
    {
        var runners = SceneObject.FindAll<Runner>();
        var volumes = SceneObject.FindAll<BoxCollider>().Where(b => b.isTrigger && b.enabled).ToArray();
        foreach (var runner in runners)
        {
            var body = runner.GetComponent<BoxCollider>();
            if (body is null || !body.enabled) continue;
            foreach (var volume in volumes)
            {
                if (!volume.gameObject.activeInHierarchy || !runner.gameObject.activeInHierarchy) continue;
                var key = (runner.GetInstanceID(), volume.GetInstanceID());
                if (!Overlap(body, volume)) { overlapping.Remove(key); continue; }
                if (overlapping.Add(key))
                    foreach (var enter in volume.GetComponent<TriggerEvent>()?.onEnter.ToArray() ?? Array.Empty<Action<SceneObject>>())
                        enter(runner.gameObject);
                if (volume.GetComponent<Damagebox>() is { } box && runner.gameObject.activeInHierarchy)
                    runner.GetComponent<IDamageable>()?.TakeDamage(new DamageInfo(box.damageType, box.damageAmount));
            }
        }
    }

    static bool Overlap(BoxCollider a, BoxCollider b)
    {
        var (amin, amax) = Box(a);
        var (bmin, bmax) = Box(b);
        return amin.X < bmax.X && bmin.X < amax.X && amin.Y < bmax.Y && bmin.Y < amax.Y && amin.Z < bmax.Z && bmin.Z < amax.Z;
    }

    static (Vector3, Vector3) Box(BoxCollider c)
    {
        var scale = c.transform.lossyScale;
        var centre = c.transform.TransformPoint(c.center);
        var half = new Vector3(MathF.Abs(c.size.X * scale.X), MathF.Abs(c.size.Y * scale.Y), MathF.Abs(c.size.Z * scale.Z)) / 2f;
        return (centre - half, centre + half);
    }
}

/// <summary>Plays the run as a player would: steering by lanes, tapping the launcher, pressing buttons.</summary>
static class RunPlayer
{
    public static void UseContacts(this GameHost game) => game.Host.Loop.AddSystem(new ContactStandIn());

    public static RunnerUIManager Screens => ObjectFinder.Find<RunnerUIManager>()!;
    public static RunAssets Run(this GameHost game) => game.Assets.Run;

    /// <summary>
    /// Holds the finger down and steers into the lane given for each stretch of the course (z from, x), until the
    /// launcher has taken the crowd or the crowd is gone.
    /// </summary>
    public static void RunCourse(this GameHost game, params (float fromZ, float x)[] lanes)
    {
        var crowd = game.Crowd;
        var launcher = SceneObject.FindFirst<ChickenLauncher>()!;
        game.Press(540);
        for (int frame = 0; frame < 1500 && !launcher.started && !crowd.isGameOver; frame++)
        {
            float z = crowd.position.Z, x = 0f;
            foreach (var lane in lanes) if (z >= lane.fromZ) x = lane.x;
            // The crowd follows the finger from where it was pressed: aim the finger at the lane from that pivot.
            game.Drag((crowd.pointerXPivot + (x - crowd.worldPivotX) / crowd.horizontalScreenPointerMultiplier) * 1080f);
            game.Host.Step();
        }
        game.Release();
    }

    /// <summary>Waits for the stack, then taps once every few frames until the launcher has nothing more to fire.</summary>
    public static int TapUntilDone(this GameHost game, int maxTaps = 40)
    {
        var launcher = SceneObject.FindFirst<ChickenLauncher>()!;
        bool ready = false;
        game.ListenTo(game.Run().LauncherTransitionEnd, () => ready = true);
        Assert.True(game.Host.StepUntil(() => ready, 300), "the stack never got ready");
        int taps = 0;
        while (taps < maxTaps && !launcher.isEmpty && !launcher.locked && launcher.runners.Count >= Math.Max(1, launcher.chickensToLaunchDiff))
        {
            game.Press(540);
            game.Host.Step();
            game.Release();
            game.Host.Step(4);
            taps++;
        }
        game.Host.StepSeconds(1f); // the last ones are still in the air
        return taps;
    }

    public static Button ButtonNamed(string name) => SceneObject.Find(name)!.GetComponent<Button>()!;

    public static bool Shown(string name) => SceneObject.Find(name) is { activeInHierarchy: true };
}

/*
 * Builds one level from eggs, coins and hazards set at fixed points along Z, then closes it with
 * End. The static import supplies the basic pieces; Spinning and Sweeping each take a Hazard from
 * it and add the turning with a Rotator. Spinning puts the Rotator on the hazard itself, while
 * Sweeping puts it on a separate pivot that carries the hazard.
 */
using System.Numerics;
using Engine;
using static Trelvo.Runtime.CoursePieces;

namespace Trelvo.Runtime;

/// <summary>The third level of the first world: spinning blades and hammers that sweep across the track.</summary>
public static class MoreLevels
{
    public static void World1Level3()
    {
        Track(-6f, 100f);
        Egg(new Vector3(0f, 0f, 10f));
        Egg(new Vector3(-3f, 0f, 16f));
        Egg(new Vector3(3f, 0f, 16f));
        Egg(new Vector3(0f, 0f, 46f));
        Egg(new Vector3(-4f, 0f, 58f));
        Egg(new Vector3(4f, 0f, 70f));
        // A row across the track at x -4, -1.5, 1 and 3.5.
        for (int i = 0; i < 4; i++) Coin(new Vector3(-4f + i * 2.5f, 0f, 22f));
        for (int i = 0; i < 3; i++) Coin(new Vector3(0f, 0f, 52f + i * 1.5f));

        Spinning(DamageInfo.Type.Cut, new Vector3(-3f, 0f, 30f), 180f);
        // The opposite sign turns this blade against its neighbour.
        Spinning(DamageInfo.Type.Cut, new Vector3(3f, 0f, 30f), -180f);
        Sweeping(DamageInfo.Type.Smash, new Vector3(0f, 0f, 40f), 4f, 60f);
        Hazard(DamageInfo.Type.Burn, new Vector3(-4.5f, 0f, 64f), new Vector3(3f, 1.5f, 1.5f));
        Sweeping(DamageInfo.Type.Melee, new Vector3(0f, 0f, 76f), 4.5f, -75f);
        Spinning(DamageInfo.Type.Cut, new Vector3(0f, 0f, 84f), 240f);
        End(96f);
    }

    /// <summary>A blade turning on the spot about its own up axis.</summary>
    public static Damagebox Spinning(DamageInfo.Type type, Vector3 at, float degreesPerSecond)
    {
        var hazard = Hazard(type, at, new Vector3(3f, 1f, 0.4f));
        var rotator = hazard.gameObject.AddComponent<Rotator>();
        rotator.axisRotation = Rotator.Axis.Y;
        rotator.speed = degreesPerSecond;
        return hazard;
    }

    /// <summary>A hazard carried round a pivot at <paramref name="radius"/>, sweeping across the track.</summary>
    public static Damagebox Sweeping(DamageInfo.Type type, Vector3 pivotAt, float radius, float degreesPerSecond)
    {
        var pivot = new SceneObject("Sweep_" + type);
        pivot.transform.position = pivotAt;
        var rotator = pivot.AddComponent<Rotator>();
        rotator.axisRotation = Rotator.Axis.Y;
        rotator.speed = degreesPerSecond;
        var hazard = Hazard(type, pivotAt + new Vector3(radius, 0f, 0f), new Vector3(1.6f, 1.4f, 1.6f));
        // Keeping the world position turns the offset into a local one of radius on X. With false,
        // the pivot's position would count twice: a pivot at z 40 would put the hazard at z 80.
        hazard.transform.SetParent(pivot.transform, true);
        return hazard;
    }
}

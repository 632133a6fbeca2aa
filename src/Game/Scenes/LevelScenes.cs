using System.Numerics;
using static Trelvo.Runtime.CoursePieces;

namespace Trelvo.Runtime;

/// <summary>The level scenes: each a course from the start point to its end.</summary>
public static class LevelScenes
{
    public static void Build(Action layout) => layout();

    /// <summary>The first tutorial: no hazards, eggs enough to grow a crowd, a few coins.</summary>
    public static void Intro()
    {
        Track(-6f, 70f);
        // On the crowd's straight line, so a player who only holds still gathers them all.
        float[] zs = { 10f, 18f, 26f, 34f, 42f, 50f };
        for (int i = 0; i < zs.Length; i++) Egg(new Vector3((i % 3 - 1) * 0.5f, 0f, zs[i]));
        CoinRow(14f, 0f);
        CoinRow(38f, -3f);
        End(66f);
    }

    /// <summary>A hazard of each kind and a gap, with eggs to make up for the losses.</summary>
    public static void Hazards()
    {
        Track(-6f, 48f);
        Track(48f, 56f, minX: -HalfWidth - 0.5f, maxX: 2f);   // the gap at the right of this stretch
        Track(56f, 100f);
        Egg(new Vector3(0f, 0f, 10f));
        Egg(new Vector3(-2f, 0f, 16f));
        Egg(new Vector3(2f, 0f, 22f));
        Egg(new Vector3(0f, 0f, 40f));
        Egg(new Vector3(-3f, 0f, 62f));
        CoinRow(12f, 3f);
        CoinRow(44f, -3f);
        CoinRow(70f, 0f);
        Hazard(DamageInfo.Type.Cut, new Vector3(-4f, 0f, 30f), new Vector3(3f, 1.2f, 0.6f));
        Hazard(DamageInfo.Type.Burn, new Vector3(4f, 0f, 36f), new Vector3(3f, 1.5f, 1.5f));
        VoidEdge(new Vector3(4.5f, 0f, 52f), new Vector3(4.5f, 2f, 8f));
        Hazard(DamageInfo.Type.Smash, new Vector3(-3f, 0f, 66f), new Vector3(2.5f, 1.5f, 2.5f));
        Hazard(DamageInfo.Type.Melee, new Vector3(3f, 0f, 74f), new Vector3(3f, 0.8f, 1.5f));
        Hazard(DamageInfo.Type.Any, new Vector3(0f, 0f, 82f), new Vector3(2f, 1.2f, 1f));
        End(96f);
    }

    public static void World1Level1() => Hazards();

    /// <summary>The hazards in mirror image.</summary>
    public static void World1Level2()
    {
        Track(-6f, 40f);
        Track(40f, 48f, minX: -2f, maxX: HalfWidth + 0.5f);
        Track(48f, 100f);
        Egg(new Vector3(2f, 0f, 10f));
        Egg(new Vector3(-2f, 0f, 18f));
        Egg(new Vector3(0f, 0f, 26f));
        Egg(new Vector3(3f, 0f, 56f));
        CoinRow(14f, -3f);
        CoinRow(52f, 2f);
        Hazard(DamageInfo.Type.Smash, new Vector3(3f, 0f, 32f), new Vector3(2.5f, 1.5f, 2.5f));
        VoidEdge(new Vector3(-4.5f, 0f, 44f), new Vector3(4.5f, 2f, 8f));
        Hazard(DamageInfo.Type.Cut, new Vector3(4f, 0f, 62f), new Vector3(3f, 1.2f, 0.6f));
        Hazard(DamageInfo.Type.Burn, new Vector3(-4f, 0f, 70f), new Vector3(3f, 1.5f, 1.5f));
        Hazard(DamageInfo.Type.Melee, new Vector3(-3f, 0f, 78f), new Vector3(3f, 0.8f, 1.5f));
        Hazard(DamageInfo.Type.Any, new Vector3(2f, 0f, 84f), new Vector3(2f, 1.2f, 1f));
        End(96f);
    }

    static void CoinRow(float z, float x)
    {
        for (int i = 0; i < 3; i++) Coin(new Vector3(x, 0f, z + i * 1.5f));
    }
}

using System.Numerics;
using Engine;

namespace Trelvo.Runtime;

/// <summary>
/// The pieces level scenes are made of. The course runs along +z from the start point; the track is as wide as
/// the crowd's limits (x from -6.5 to 6.5).
/// </summary>
public static class CoursePieces
{
    public const float HalfWidth = 6.5f;

    /// <summary>A stretch of track from <paramref name="fromZ"/> to <paramref name="toZ"/> between <paramref name="minX"/> and <paramref name="maxX"/>.</summary>
    public static SceneObject Track(float fromZ, float toZ, float minX = -HalfWidth - 0.5f, float maxX = HalfWidth + 0.5f)
    {
        var track = new SceneObject("Track");
        var size = new Vector3(maxX - minX, 0.5f, toZ - fromZ);
        track.transform.position = new Vector3((minX + maxX) / 2f, -0.25f, (fromZ + toZ) / 2f);
        CourseLooks.Track(track, size);
        return track;
    }

    public static Egg Egg(Vector3 at)
    {
        var assets = GameAssets.Current;
        var obj = new SceneObject("Egg");
        obj.transform.position = at;
        Trigger(obj, new Vector3(1f, 1.4f, 1f), new Vector3(0f, 0.7f, 0f));
        var egg = obj.AddComponent<Egg>();
        egg.collectedGameEvent = assets.EggCollected;
        egg.gameplayRuntimeVars = assets.RuntimeVars;
        obj.AddComponent<TriggerEvent>().onEnter.Add(egg.OnCollect);
        CourseLooks.Egg(obj);
        return egg;
    }

    public static Coin Coin(Vector3 at)
    {
        var assets = GameAssets.Current;
        var obj = new SceneObject("Coin");
        obj.transform.position = at;
        Trigger(obj, new Vector3(0.8f, 1.2f, 0.8f), new Vector3(0f, 0.6f, 0f));
        var coin = obj.AddComponent<Coin>();
        coin.coinCollectedGameEvent = assets.CoinCollected;
        coin.vfxSpawnOffset = new Vector3(0f, 0.5f, 0f);
        obj.AddComponent<TriggerEvent>().onEnter.Add(_ => coin.OnCollect());
        CourseLooks.Coin(obj);
        return coin;
    }

    /// <summary>A hazard whose volume kills runners with <paramref name="type"/>; its look tells the kind.</summary>
    public static Damagebox Hazard(DamageInfo.Type type, Vector3 at, Vector3 size)
    {
        var obj = new SceneObject("Hazard_" + type);
        obj.transform.position = at;
        Trigger(obj, size, new Vector3(0f, size.Y / 2f, 0f));
        var box = obj.AddComponent<Damagebox>();
        box.damageType = type;
        box.damageAmount = 1;
        CourseLooks.Hazard(obj, type, size);
        return box;
    }

    /// <summary>
    /// The edge of a gap. The trigger's origin sits below the track, so the runners' leap toward it always goes
    /// down and over the edge.
    /// </summary>
    public static JumpVoidTrigger VoidEdge(Vector3 at, Vector3 size)
    {
        var obj = new SceneObject("VoidEdge");
        obj.transform.position = at - new Vector3(0f, 1f, 0f);
        Trigger(obj, size, new Vector3(0f, 1f, 0f));
        var edge = obj.AddComponent<JumpVoidTrigger>();
        obj.AddComponent<TriggerEvent>().onEnter.Add(edge.TriggerJump);
        return edge;
    }

    /// <summary>The end of the course, standing in for the launcher: it sets the run's target and ends the level when the crowd arrives.</summary>
    public static LauncherStandIn End(float z)
    {
        var assets = GameAssets.Current;
        var obj = new SceneObject("End");
        obj.transform.position = new Vector3(0f, 0f, z);
        Trigger(obj, new Vector3(HalfWidth * 2f + 1f, 3f, 1f), new Vector3(0f, 1.5f, 0f));
        var end = obj.AddComponent<LauncherStandIn>();
        end.gameplayRuntimeVars = assets.RuntimeVars;
        end.levelCompleteGameEvent = assets.LevelComplete;
        obj.AddComponent<TriggerEvent>().onEnter.Add(end.OnTrigger);
        CourseLooks.End(obj);
        return end;
    }

    static void Trigger(SceneObject obj, Vector3 size, Vector3 center)
    {
        var box = obj.AddComponent<BoxCollider>();
        box.isTrigger = true;
        box.size = size;
        box.center = center;
    }
}

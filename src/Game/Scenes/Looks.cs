using Engine;

namespace Trelvo.Runtime;

/// <summary>The hat's model.</summary>
public static class HatLooks
{
    public static void Build(Transform hat) { }
}

/// <summary>Camera, follow rig and light of the game scene.</summary>
public static class SceneLooks
{
    public static void Build(Scene scene, Transform followed) { }
}

/// <summary>The run screens' full-screen input surface.</summary>
public static class ScreenLooks
{
    public static GestureEventHandler GestureSurface() => new SceneObject("GestureEventHandler").AddComponent<GestureEventHandler>();
}

using Engine;

namespace App.Scenes_;

/// <summary>Stand-in first scene until the game's own scenes are in the build list.</summary>
public static class StartScene
{
    public static void Build(Scene scene)
    {
        new SceneObject("Start");
    }
}

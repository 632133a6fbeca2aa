using Engine;

namespace App;

/// <summary>The scenes this build contains, in build order (index 0 starts the program).</summary>
public static class BuildList
{
    public static IReadOnlyList<SceneDefinition> Scenes { get; } = Trelvo.Runtime.GameScenes.All;
}

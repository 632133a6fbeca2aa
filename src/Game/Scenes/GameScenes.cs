/*
 * Names the scenes and pairs each name with the code that builds it. GameAssets and GameScene pass
 * on the same constants, so a renamed scene stays in step.
 */
using Engine;

namespace Trelvo.Runtime;

/// <summary>The crowd run's scenes in build order; the game scene is index 0.</summary>
public static class GameScenes
{
    public const string Game = "Game";
    public const string IntroTutorial = "Tutorial_Intro";
    public const string HazardTutorial = "Tutorial_Hazard";
    public const string Level1 = "W1_L1";
    public const string Level2 = "W1_L2";

    /// <summary>
    /// Creating the list only stores the builders. W1_L1 gets the same course as Tutorial_Hazard,
    /// since World1Level1 calls Hazards.
    /// </summary>
    public static IReadOnlyList<SceneDefinition> All { get; } = new[]
    {
        new SceneDefinition(Game, GameScene.Build),
        new SceneDefinition(IntroTutorial, scene => LevelScenes.Build(LevelScenes.Intro)),
        new SceneDefinition(HazardTutorial, scene => LevelScenes.Build(LevelScenes.Hazards)),
        new SceneDefinition(Level1, scene => LevelScenes.Build(LevelScenes.World1Level1)),
        new SceneDefinition(Level2, scene => LevelScenes.Build(LevelScenes.World1Level2)),
    };
}

using System.Numerics;
using Engine;
using Engine.Testing;
using Trelvo.Runtime;

namespace SideScenes.Tests;

/// <summary>The cutting scene in a test host; swipes are screen strokes from the middle of the screen.</summary>
public sealed class CuttingFixture : IDisposable
{
    public TestHost Host { get; }

    public CuttingFixture(string? dataPath = null) =>
        Host = new TestHost([new SceneDefinition(CuttingScene.Name, CuttingScene.Build)], seed: 5, dataPath: dataPath);

    public PlayerCutController Player => SceneObject.FindFirst<PlayerCutController>(true)!;
    public CutUIManager Screen => SceneObject.FindFirst<CutUIManager>(true)!;
    public CuttableGenerator Generator => SceneObject.FindFirst<CuttableGenerator>(true)!;
    public IEnumerable<Cuttable> Cuttables => SceneObject.FindAll<Cuttable>(true);
    public IEnumerable<CuttableVFX> Effects => SceneObject.FindAll<CuttableVFX>(true);

    /// <summary>Loads the scene and waits until the fade layer no longer takes the touches.</summary>
    public void Load()
    {
        Host.LoadScene(CuttingScene.Name);
        Assert.True(Host.StepUntil(() => FadeScreenUI.ObjectInstance is { canvasGroup.blocksRaycasts: false }, 60), "the scene never faded in");
    }

    /// <summary>The next flying object, once it is close enough that a swipe starting now catches it.</summary>
    public Cuttable NextInReach()
    {
        Cuttable? found = null;
        Assert.True(Host.StepUntil(() =>
            (found = Cuttables.FirstOrDefault(c => c.gameObject.activeSelf && c.currentState == Cuttable.LocalState.Moving && c.transform.position.Z < 8f)) is not null, 300),
            "no object came close");
        return found!;
    }

    /// <summary>A quick stroke across the screen along <paramref name="degrees"/>, lifted at its end.</summary>
    public void Swipe(float degrees) => Strokes.Swipe(Host, new Vector2(270f, 480f), degrees, moves: 3, step: 45f);

    public void Swipe(CutDirection d) => Swipe(45f * (int)d);

    public void Dispose() => Host.Dispose();
}

using System.Numerics;
using Engine;
using Engine.Testing;
using Trelvo.Runtime;

namespace SideScenes.Tests;

/// <summary>The soccer scene in a test host, with the ball ready at its spot and the first board up.</summary>
public sealed class SoccerFixture : IDisposable
{
    public TestHost Host { get; } = new([new SceneDefinition(SoccerScene.Name, SoccerScene.Build)]);

    public Ball Ball => SceneObject.FindFirst<Ball>(true)!;
    public SoccerTargetManager Target => SceneObject.FindFirst<SoccerTargetManager>(true)!;
    public SoccerPlayer Player => SceneObject.FindFirst<SoccerPlayer>(true)!;
    public SoccerHitUIManager Screen => SceneObject.FindFirst<SoccerHitUIManager>(true)!;
    public BallStats Stats => Ball.stats;
    public State BallState => Ball.stateMachine.CurrentState;

    public void Load() => Host.LoadScene(SoccerScene.Name);

    public void Ready()
    {
        Load();
        Assert.True(Host.StepUntil(() => Ball.stateMachine is not null && BallState == Ball.readyState && Target.powerUpsCanvas.activeSelf, 120),
            "the ball never got ready");
    }

    public Vector2 BallOnScreen()
    {
        var p = Camera.main!.WorldToScreenPoint(Ball.rb.position);
        return new Vector2(p.X, p.Y);
    }

    /// <summary>A quick swipe from the ball along the screen direction of <paramref name="degrees"/>, released at its end.</summary>
    public void Swipe(float degrees, int moves = 3, float step = 50f) => Strokes.Swipe(Host, BallOnScreen(), degrees, moves, step);

    public void Swipe(Direction d) => Swipe(45f * (int)d);

    public void Dispose() => Host.Dispose();
}

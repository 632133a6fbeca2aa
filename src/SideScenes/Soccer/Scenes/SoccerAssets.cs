using Engine;

namespace Trelvo.Runtime;

/// <summary>The soccer scene's shared assets: the ball's stats and the six event channels of a kick.</summary>
public sealed class SoccerAssets
{
    public readonly BallStats Stats = DataAsset.Create<BallStats>("BallStats");
    public readonly GameEvent GestureHitShake = DataAsset.Create<GameEvent>("GestureHitShake");
    public readonly GameEvent HitTarget = DataAsset.Create<GameEvent>("HitTarget");
    public readonly GameEvent TargetReady = DataAsset.Create<GameEvent>("TargetReady");
    public readonly GameEvent TargetDestroyed = DataAsset.Create<GameEvent>("TargetDestroyed");
    public readonly GameEvent HitPowerUp = DataAsset.Create<GameEvent>("HitPowerUp");
    public readonly GameEvent PowerChanged = DataAsset.Create<GameEvent>("PowerChanged");

    SoccerAssets() => Stats.powerChangedGameEvent = PowerChanged;

    /// <summary>One set for the whole run, as the scene's assets are.</summary>
    public static SoccerAssets Current => GameLoop.Current.GetService(() => new SoccerAssets());
}

using Engine;

namespace Trelvo.Runtime;

/// <summary>The cutting scene's event channels: the player's four outcomes and the cuttables' hit on the player.</summary>
public sealed class CuttingAssets
{
    public readonly GameEvent SuccessCut = DataAsset.Create<GameEvent>("SuccessCut");
    public readonly GameEvent FailedCut = DataAsset.Create<GameEvent>("FailedCut");
    public readonly GameEvent Uncut = DataAsset.Create<GameEvent>("Uncut");
    public readonly GameEvent Damaged = DataAsset.Create<GameEvent>("Damaged");
    public readonly GameEvent HitPlayer = DataAsset.Create<GameEvent>("HitPlayer");

    public static CuttingAssets Current => GameLoop.Current.GetService(() => new CuttingAssets());
}

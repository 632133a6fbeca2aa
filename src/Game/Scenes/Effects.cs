using Engine;

namespace Trelvo.Runtime;

/// <summary>The pooled effects of the run and their pools.</summary>
public static class Effects
{
    public static List<Pool> Pools() => new()
    {
        Make("EggBursts", 6),
        Make("Join", 8),
        Make("LeaderVFX", 2),
        Make("ChickenExplosion", 8),
        Make("ChickenNugget", 6),
        Make("Puff", 10),
        Make("EarnCoin", 10),
        Make("Coin", 10),
    };

    static Pool Make(string tag, int size) => new() { tag = tag, size = size, template = Template(tag) };

    static SceneObject Template(string tag) => Templates.Create(tag, root => { });
}

using System.Globalization;
using Engine;
using Trelvo.Runtime;

namespace SideScenes.Tests.LaneRunner;

public class SeedTests
{
    /// <summary>
    /// Everything laid on the road over a stretch of running, in the order it showed up: each tile, obstacle,
    /// gate and coin by its kind and place, the first frame it is active at that place.
    /// </summary>
    static List<string> Road(int seed, int frames)
    {
        using var lane = new LaneHost(seed: seed);
        lane.Load();
        var seen = new HashSet<(SceneObject, string)>();
        var road = new List<string>();
        void Look<T>(string kind) where T : Component
        {
            foreach (var c in SceneObject.FindAll<T>())
            {
                var p = c.transform.position;
                var entry = string.Create(CultureInfo.InvariantCulture, $"{kind} {c.gameObject.name} {p.X:0.##} {p.Z:0.##}");
                if (seen.Add((c.gameObject, entry))) road.Add(entry);
            }
        }
        for (int f = 0; f < frames; f++)
        {
            lane.Host.Step();
            Look<FloorTile>("tile");
            Look<Obstacle>("obstacle");
            Look<CollectibleModifier>("gate");
            Look<Collectible>("coin");
        }
        return road;
    }

    [Fact]
    public void One_seed_lays_one_road_and_another_seed_another()
    {
        var first = Road(5, 450);
        var again = Road(5, 450);
        Assert.Contains(first, e => e.StartsWith("obstacle "));
        Assert.Contains(first, e => e.StartsWith("gate "));
        Assert.Contains(first, e => e.StartsWith("coin "));
        Assert.Equal(first, again);
        Assert.NotEqual(first, Road(6, 450));
    }
}

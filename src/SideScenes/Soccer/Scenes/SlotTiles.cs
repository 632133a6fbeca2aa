using Engine;

namespace Trelvo.Runtime;

/// <summary>
/// The coloured squares under the slot labels of the target board: each shows the kind of its slot in the current
/// layout (green positive, red negative, blue the centre's +1), so a player sees at a glance where to aim.
/// </summary>
public class SlotTiles : Component
{
    public SoccerTargetManager target = null!;
    public MeshRenderer[] tiles = [];
    public Material positive = null!, negative = null!, centre = null!;

    protected override void OnFrame()
    {
        var slots = target.powerUpsSlots;
        for (int i = 0; i < tiles.Length; i++)
        {
            var item = i < slots.Length ? slots[i].item : PowerUp.None;
            var tile = tiles[i];
            var shown = item != PowerUp.None;
            if (tile.enabled != shown) tile.enabled = shown;
            if (!shown) continue;
            var material = i == tiles.Length - 1 ? centre : item == PowerUp.Positive ? positive : negative;
            if (tile.sharedMaterial != material) tile.sharedMaterial = material;
        }
    }
}

using System.Numerics;

namespace Trelvo.Runtime;

/// <summary>The "+N" gate: lays N coins in a line ahead of itself, the first at the gate.</summary>
public class CollectibleAdder : CollectibleModifier
{
    public int addAmount = 5;
    public float startingYPosition;
    public float spacingBetweenCollectibles = 2f;

    public override void OnInitialized()
    {
        if (modifierText is not null) modifierText.text = Label("+{0}", addAmount);
        SpawnCollectiblesLine();
    }

    void SpawnCollectiblesLine()
    {
        var coins = ObjectFinder.Find<CollectiblePool>()?.GetPooledObjects(addAmount) ?? [];
        var gate = transform.position;
        // The road runs along +z, so the line keeps the gate's x.
        for (int i = 0; i < coins.Length; i++)
        {
            coins[i].transform.position = new Vector3(gate.X, startingYPosition, gate.Z + spacingBetweenCollectibles * i);
            coins[i].gameObject.SetActive(true);
        }
    }

    public override void Collect(Character collector) { }
}

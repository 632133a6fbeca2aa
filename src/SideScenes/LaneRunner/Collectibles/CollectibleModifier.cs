using Engine;

namespace Trelvo.Runtime;

/// <summary>
/// A gate standing on the left or right half of the road with a label; it is set up when placed and acts when the
/// hero passes through it. Its model's became-invisible notice switches it off, which frees it in its pool.
/// </summary>
public abstract class CollectibleModifier : Component, ICollectible
{
    public WorldText? modifierText;
    public float[] positionsInX = { -3.75f, 3.75f };

    public abstract void OnInitialized();

    public abstract void Collect(Character collector);

    public void Initialize() => OnInitialized();

    public void OnModelBecomingInvisible() => gameObject.SetActive(false);

    public float GetRandomXPosition() => positionsInX[Rng.Range(0, positionsInX.Length)];

    protected static string Label(string format, int amount) => string.Format(System.Globalization.CultureInfo.InvariantCulture, format, amount);
}

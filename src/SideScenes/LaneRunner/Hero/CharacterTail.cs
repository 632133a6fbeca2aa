/*
 * Static events on Collectible add coins to a list and remove them, and the list's order is the
 * order of the line. Each change rewrites the counter and sends the new count to the lane bus.
 * Every frame walks the list from the hero backwards, pulling each piece towards the one in front.
 */
using Engine;

namespace Trelvo.Runtime;

/// <summary>
/// Keeps the coins the hero holds in a line behind it, each following the one before, shows how many there are
/// and announces the number on the lane bus.
/// </summary>
public class CharacterTail : Component
{
    public float followSpeed = 12f;
    public float distanceBetweenPieces = 1.6f;
    public WorldText? collectibleCounter;
    public List<SceneObject> pieces = new();

    protected override void OnCreated()
    {
        Collectible.Collected += OnCollectibleCollected;
        Collectible.Destroyed += OnCollectibleDestroyed;
    }

    protected override void OnDestroyed()
    {
        // Static events keep their handlers alive, so a destroyed tail left subscribed would go on
        // being called.
        Collectible.Collected -= OnCollectibleCollected;
        Collectible.Destroyed -= OnCollectibleDestroyed;
    }

    protected override void OnFirstFrame() => UpdateCounter();

    public void OnCollectibleCollected(Collectible collectible)
    {
        pieces.Add(collectible.gameObject);
        UpdateCounter();
    }

    public void OnCollectibleDestroyed(Collectible collectible)
    {
        pieces.Remove(collectible.gameObject);
        UpdateCounter();
    }

    public void UpdateCounter()
    {
        if (collectibleCounter is not null) collectibleCounter.text = pieces.Count.ToString(System.Globalization.CultureInfo.InvariantCulture);
        GameEvents.CharacterCollectiblesChanged.Invoke(new CharacterCollectiblesChangedEventArgs(this, pieces.Count));
    }

    protected override void OnFrame()
    {
        float f = Engine.Time.deltaTime * followSpeed;
        float side = Maths.Clamp01(f);
        // At 60 frames a second f is 12 / 60 = 0.2, so a piece closes 0.2 of its sideways gap and
        // 0.4 of its gap along the road. The clamp stops a long frame from overshooting.
        float along = Maths.Clamp01(2f * f);
        var leader = transform;
        for (int i = 0; i < pieces.Count; i++)
        {
            var piece = pieces[i].transform;
            var p = piece.position;
            var l = leader.position;
            p.X += (l.X - p.X) * side;
            p.Y += (l.Y - p.Y) * side;
            p.Z += (l.Z - distanceBetweenPieces - p.Z) * along;
            piece.position = p;
            if (!pieces[i].activeSelf) pieces[i].SetActive(true);
            // The next piece follows this one's position as already moved in this frame.
            leader = piece;
        }
    }
}

namespace Trelvo.Runtime;

/// <summary>What one kick hands the ball: its direction, the swipe's shifted angle (0 for a tap) and its power.</summary>
public class HitInfo(Direction direction, float angle, int power)
{
    public Direction direction = direction;
    public float angle = angle;
    public int power = power;
}

/// <summary>Something a kick can hit; true when it took the kick.</summary>
public interface IHittable
{
    bool Hit(HitInfo hitInfo);
}

/// <summary>Told by a hit volume that it touched something hittable.</summary>
public interface IHitHandler
{
    void HandleHit(IHittable hittable);
}

namespace Trelvo.Runtime;

/// <summary>Something the hero picks up or passes through when it touches it.</summary>
public interface ICollectible
{
    void Collect(Character collector);
}

/// <summary>Something the hero can run into; true means the hero takes damage.</summary>
public interface ICollidable
{
    bool Collide();
}

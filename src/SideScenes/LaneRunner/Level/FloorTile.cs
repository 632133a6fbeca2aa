using Engine;

namespace Trelvo.Runtime;

/// <summary>A road tile; its model's became-invisible notice switches it off, which frees it in its pool.</summary>
public class FloorTile : Component
{
    public void OnModelBecomingInvisible() => gameObject.SetActive(false);
}

using Engine;

namespace Trelvo.Runtime;

/// <summary>Every chicken (skin) and hat, in browsing order.</summary>
public class ChickenDatabase : DataAsset
{
    public Chicken[] chickens = Array.Empty<Chicken>();
    public Hat[] hats = Array.Empty<Hat>();
}

using Engine;

namespace Trelvo.Runtime;

/// <summary>A spike strip scene data may place; picking it up does nothing.</summary>
public class SpikesHazard : Component, ICollectible
{
    public void Collect(Character collector) { }
}

/// <summary>A saw scene data may place; it has no behaviour of its own.</summary>
public class SawHazard : Component { }

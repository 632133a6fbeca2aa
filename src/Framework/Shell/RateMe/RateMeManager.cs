using Engine;

/// <summary>The rate-me prompt.</summary>
public class RateMeManager : Component
{
}

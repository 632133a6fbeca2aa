using Engine;

/// <summary>The screenshot share manager the hub hands out; its capture and share sheet come with the sharing work.</summary>
public class ShareManager : Component
{
}

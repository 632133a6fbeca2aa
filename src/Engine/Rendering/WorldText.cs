using System.Numerics;

namespace Engine;

public enum TextAnchor { UpperLeft, UpperCenter, UpperRight, MiddleLeft, MiddleCenter, MiddleRight, LowerLeft, LowerCenter, LowerRight }

/// <summary>
/// A text label placed in the world (gate numbers, counters), as data: the host draws <see cref="text"/> at the
/// object's position, facing along its forward, <see cref="characterSize"/> world units per line times the object's scale.
/// </summary>
public sealed class WorldText : Component, IColorTarget
{
    public string text { get; set; } = "";
    public Color color { get; set; } = Color.white;
    public int fontSize { get; set; } = 32;
    /// <summary>World height of one line of text before the object's scale.</summary>
    public float characterSize { get; set; } = 1f;
    public TextAnchor anchor { get; set; } = TextAnchor.MiddleCenter;
    /// <summary>Name of the font the host uses (null: the default).</summary>
    public string? font { get; set; }

    public Vector3 Position => transform.position;

    protected internal override void OnEnabled() => RenderSystem.ForCurrentLoop().Add(this);
    protected internal override void OnDisabled() => RenderSystem.Find()?.Remove(this);
}

namespace Engine;

/// <summary>How a sprite renderer reacts to the sprite masks of the loaded scenes.</summary>
public enum SpriteMaskInteraction
{
    /// <summary>Masks do not touch it.</summary>
    None,
    /// <summary>Only the parts inside some active mask's shape are drawn.</summary>
    VisibleInsideMask,
}

/// <summary>
/// A shape that clips sprites: the geometry of <see cref="sprite"/> (its quad, or the polygon it was given with
/// <see cref="Sprite.OverrideGeometry"/>), placed by this object's transform. The mask itself is not drawn;
/// sprite renderers whose <see cref="SpriteRenderer.maskInteraction"/> is <see cref="SpriteMaskInteraction.VisibleInsideMask"/>
/// show only where they fall inside an active, enabled mask.
/// </summary>
public sealed class SpriteMask : Component
{
    public Sprite? sprite { get; set; }
}

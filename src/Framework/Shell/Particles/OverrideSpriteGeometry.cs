using System.Numerics;
using Engine;

/// <summary>Gives the sprite mask on its object a polygon shape: the points are in the unit square of a 1 × 1 sprite.</summary>
public class OverrideSpriteGeometry : Component
{
    public SpriteRenderer? spriteRenderer;
    public Vector2[] vertices = [];
    public ushort[] triangles = [];

    protected override void OnFirstFrame()
    {
        spriteRenderer = GetComponent<SpriteRenderer>();
        var texture = new Texture(1, 1, [255, 255, 255, 255]) { name = "Mask shape" };
        var sprite = Sprite.Create(texture, new Rect(0, 0, 1, 1), new Vector2(0.5f, 0.5f), 1f);
        if (spriteRenderer is not null) spriteRenderer.sprite = sprite;
        sprite.OverrideGeometry(vertices, triangles);
        if (GetComponent<SpriteMask>() is { } mask) mask.sprite = sprite;
    }

    /// <summary>Applies edited points and triangles to the renderer's sprite again.</summary>
    public void ChangeSprite() => spriteRenderer?.sprite?.OverrideGeometry(vertices, triangles);
}

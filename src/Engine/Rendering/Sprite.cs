using System.Numerics;

namespace Engine;

/// <summary>
/// A rectangle of a texture with a pivot, drawn <see cref="pixelsPerUnit"/> pixels to a world unit. Its geometry
/// is a quad unless overridden (<see cref="OverrideGeometry"/>, vertices in the sprite's pixel space).
/// </summary>
public sealed class Sprite : EngineObject
{
    string ownName = "";
    private protected override string NameSlot { get => ownName; set => ownName = value; }

    Vector2[] geometry;
    ushort[] tris;

    Sprite(Texture texture, Rect rect, Vector2 pivot, float pixelsPerUnit)
    {
        this.texture = texture; this.rect = rect; this.pivot = pivot; this.pixelsPerUnit = pixelsPerUnit;
        geometry = [new(0, 0), new(rect.width, 0), new(rect.width, rect.height), new(0, rect.height)];
        tris = [0, 2, 1, 0, 3, 2];
    }

    /// <summary>A sprite over <paramref name="rect"/> of <paramref name="texture"/>; <paramref name="pivot"/> in fractions of the rect (0.5, 0.5 is its centre).</summary>
    public static Sprite Create(Texture texture, Rect rect, Vector2 pivot, float pixelsPerUnit = 100f) => Create(texture, rect, pivot, pixelsPerUnit, Vector4.Zero);

    /// <summary>
    /// A sprite with a nine-slice <paramref name="border"/> (left, bottom, right, top, in pixels): a sliced image keeps
    /// its corners at their size and stretches only the edges and the middle.
    /// </summary>
    public static Sprite Create(Texture texture, Rect rect, Vector2 pivot, float pixelsPerUnit, Vector4 border)
    {
        if (border.X < 0 || border.Y < 0 || border.Z < 0 || border.W < 0 || border.X + border.Z > rect.width || border.Y + border.W > rect.height)
            throw new ArgumentException($"The sprite border {border} does not fit its {rect.width}x{rect.height} rect.", nameof(border));
        ArgumentNullException.ThrowIfNull(texture);
        if (rect.width <= 0 || rect.height <= 0 || rect.x < 0 || rect.y < 0 || rect.xMax > texture.width || rect.yMax > texture.height)
            throw new ArgumentException($"The sprite rect {rect} must lie inside the {texture.width}x{texture.height} texture.", nameof(rect));
        if (!(pixelsPerUnit > 0f)) throw new ArgumentOutOfRangeException(nameof(pixelsPerUnit), "Pixels per unit must be positive.");
        return new Sprite(texture, rect, pivot, pixelsPerUnit) { border = border };
    }

    public Texture texture { get; }
    public Rect rect { get; }
    /// <summary>Pivot in fractions of the rect.</summary>
    public Vector2 pivot { get; }
    public float pixelsPerUnit { get; }
    /// <summary>Nine-slice border in pixels: left, bottom, right, top.</summary>
    public Vector4 border { get; private init; }
    public int Version { get; private set; }

    /// <summary>Outline vertices in the sprite's pixel space (origin at the rect's bottom-left).</summary>
    public Vector2[] vertices => geometry;
    public ushort[] triangles => tris;

    /// <summary>Local-space vertex positions (pivot at the origin, in world units).</summary>
    public Vector2 LocalVertex(int i) => (geometry[i] - pivot * rect.size) / pixelsPerUnit;

    /// <summary>Texture coordinates (0..1) of vertex <paramref name="i"/>.</summary>
    public Vector2 UV(int i) => new((rect.x + geometry[i].X) / texture.width, (rect.y + geometry[i].Y) / texture.height);

    /// <summary>Replaces the quad with a polygon mesh; every vertex must lie in the rect, triangles index them.</summary>
    public void OverrideGeometry(Vector2[] vertices, ushort[] triangles)
    {
        if (vertices.Length < 3 || triangles.Length < 3 || triangles.Length % 3 != 0)
            throw new ArgumentException("A sprite's geometry needs three or more vertices and whole triangles.");
        foreach (var v in vertices)
            if (v.X < 0 || v.Y < 0 || v.X > rect.width || v.Y > rect.height)
                throw new ArgumentException($"Sprite vertex {v} lies outside the sprite's {rect.width}x{rect.height} rect.", nameof(vertices));
        foreach (var t in triangles)
            if (t >= vertices.Length) throw new ArgumentException($"Triangle index {t} is outside the {vertices.Length} vertices.", nameof(triangles));
        geometry = (Vector2[])vertices.Clone();
        tris = (ushort[])triangles.Clone();
        Version++;
    }

    /// <summary>Local box around the sprite (world units before the object's transform).</summary>
    public Bounds bounds
    {
        get
        {
            var b = new Bounds(new Vector3(LocalVertex(0), 0), Vector3.Zero);
            for (int i = 1; i < geometry.Length; i++) b.Encapsulate(new Vector3(LocalVertex(i), 0));
            return b;
        }
    }
}

/// <summary>Draws a <see cref="Sprite"/> in the world, tinted by <see cref="color"/>, in the XY plane of its object.</summary>
public sealed class SpriteRenderer : Renderer, IColorTarget
{
    public Sprite? sprite { get; set; }
    public Color color { get; set; } = Color.white;
    public bool flipX { get; set; }
    public bool flipY { get; set; }
    public SpriteMaskInteraction maskInteraction { get; set; }

    // A sprite works its box out when asked, so the box itself is kept to tell whether it changed.
    Bounds spriteBox;
    int spriteBoxChanges;

    public override Bounds bounds
    {
        get
        {
            if (sprite is null) return new Bounds(transform.position, Vector3.Zero);
            var local = sprite.bounds;
            if (local != spriteBox) { spriteBox = local; spriteBoxChanges++; }
            return WorldBounds(local, spriteBoxChanges);
        }
    }
}

using System.Numerics;
using Raylib_cs;
using RColor = Raylib_cs.Color;

namespace Engine.Desktop;

/// <summary>What one recorded drawing call does.</summary>
internal enum OpKind : byte
{
    // Immediate 3D geometry.
    Begin, End, Vertex, Texture, Flush, Cull, Depth, Billboard, Line3D,
    // Flat drawing in screen pixels (y down).
    Image, Rect, Sector, Line, Glyph, Scissor, NoScissor, Shader, NoShader,
}

/// <summary>
/// One recorded drawing call. <see cref="N"/> is the draw mode, a switch, a codepoint, a segment count or the
/// version of the texture in <see cref="Ref"/> as it was when recorded; <see cref="A"/> and <see cref="B"/> hold
/// positions or rectangles (x, y, width, height).
/// </summary>
internal struct DrawOp
{
    public OpKind Kind;
    public int N;
    public Vector4 A, B;
    public RColor Color;
    public object? Ref;
}

/// <summary>
/// Drawing calls written down on the game's thread, with everything they need taken from the scene there, so the
/// GL thread can make them later while the game goes on changing. A call that would have to upload something the
/// GPU does not hold yet (a texture at a new version) marks the recording: such a frame is drawn while the game
/// waits, because the upload reads the game's own pixels. (Glyph atlases are made from the faces' characters in
/// use, which are read under their own lock, so new glyphs need no wait.)
/// </summary>
internal sealed class DrawOps
{
    readonly TextureCache textures;
    DrawOp[] items = new DrawOp[256];

    public DrawOps(TextureCache textures) => this.textures = textures;

    public int Count { get; private set; }

    /// <summary>True when a recorded call needs an upload (see the class notes).</summary>
    public bool Uploads { get; private set; }

    public ReadOnlySpan<DrawOp> Slice(int start, int count) => items.AsSpan(start, count);

    public void Clear()
    {
        // The references go, so a recording keeps no texture or face alive.
        Array.Clear(items, 0, Count);
        Count = 0;
        Uploads = false;
    }

    ref DrawOp Add(OpKind kind)
    {
        if (Count == items.Length) Array.Resize(ref items, items.Length * 2);
        ref var op = ref items[Count++];
        op.Kind = kind;
        return ref op;
    }

    /// <summary>The texture's version now, for a call recorded with it; notes an upload when the GPU holds another.</summary>
    public int VersionOf(Engine.Texture t)
    {
        if (!textures.Holds(t)) Uploads = true;
        return t.Version;
    }

    public void Begin(DrawMode mode) => Add(OpKind.Begin).N = (int)mode;
    public void End() => Add(OpKind.End);

    public void Vertex(Vector3 p, Vector2 uv, RColor c)
    {
        ref var op = ref Add(OpKind.Vertex);
        op.A = new Vector4(p, 0); op.B = new Vector4(uv, 0, 0); op.Color = c;
    }

    /// <summary>The texture the next vertices sample; null for none.</summary>
    public void Texture(Engine.Texture? t)
    {
        ref var op = ref Add(OpKind.Texture);
        op.Ref = t;
        op.N = t is null ? 0 : VersionOf(t);
    }

    public void Flush() => Add(OpKind.Flush);
    public void Cull(bool on) => Add(OpKind.Cull).N = on ? 1 : 0;
    public void Depth(bool on) => Add(OpKind.Depth).N = on ? 1 : 0;

    public void Billboard(Vector3 position, float size, RColor c)
    {
        ref var op = ref Add(OpKind.Billboard);
        op.A = new Vector4(position, size); op.Color = c;
    }

    public void Line3D(Vector3 from, Vector3 to, RColor c)
    {
        ref var op = ref Add(OpKind.Line3D);
        op.A = new Vector4(from, 0); op.B = new Vector4(to, 0); op.Color = c;
    }

    /// <summary>A part of a texture (null: the white one) drawn into a rectangle.</summary>
    public void Image(Engine.Texture? t, Rectangle src, Rectangle dst, RColor c)
    {
        int version = t is null ? 0 : VersionOf(t);
        ref var op = ref Add(OpKind.Image);
        op.Ref = t; op.N = version; op.A = R(src); op.B = R(dst); op.Color = c;
    }

    public void Rect(Rectangle dst, RColor c)
    {
        ref var op = ref Add(OpKind.Rect);
        op.B = R(dst); op.Color = c;
    }

    public void Sector(Vector2 centre, float radius, float startAngle, float endAngle, int segments, RColor c)
    {
        ref var op = ref Add(OpKind.Sector);
        op.A = new Vector4(centre, radius, startAngle); op.B = new Vector4(endAngle, 0, 0, 0); op.N = segments; op.Color = c;
    }

    public void Line(Vector2 from, Vector2 to, float thickness, RColor c)
    {
        ref var op = ref Add(OpKind.Line);
        op.A = new Vector4(from, to.X, to.Y); op.B = new Vector4(thickness, 0, 0, 0); op.Color = c;
    }

    public void Glyph(FontFace face, int codepoint, Vector2 topLeft, float size, RColor c)
    {
        ref var op = ref Add(OpKind.Glyph);
        op.Ref = face; op.N = codepoint; op.A = new Vector4(topLeft, size, 0); op.Color = c;
    }

    public void Scissor(int x, int y, int width, int height) => Add(OpKind.Scissor).A = new Vector4(x, y, width, height);
    public void NoScissor() => Add(OpKind.NoScissor);

    /// <summary>A UI shader by name for what follows, with its cover threshold and whether it reads a pattern.</summary>
    public void Shader(string name, float threshold, bool pattern)
    {
        ref var op = ref Add(OpKind.Shader);
        op.Ref = name; op.A = new Vector4(threshold, 0, 0, 0); op.N = pattern ? 1 : 0;
    }

    public void NoShader() => Add(OpKind.NoShader);

    static Vector4 R(Rectangle r) => new(r.X, r.Y, r.Width, r.Height);
}

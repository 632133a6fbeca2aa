using System.Numerics;
using Raylib_cs;

namespace Engine.Desktop;

/// <summary>
/// What the scene painter drew in one frame, for the window benchmark's bare peer: the camera, the frame's
/// lighting and every instanced mesh draw (mesh, colour, texture, flags and instance matrices, as sent).
/// Armed by the benchmark; the painter fills it in the next frame it draws, then disarms it.
/// </summary>
internal sealed class FrameCapture
{
    internal static FrameCapture? Current;

    public bool Armed, Done;
    public Camera3D Camera;
    public float Near, Far;
    public Vector3 LightDir, LightColor, Ambient, FogColor;
    public int FogOn;
    public Vector2 FogRange;
    public Raylib_cs.Color Background;
    public readonly List<Draw> Draws = new();

    public sealed record Draw(Mesh Mesh, Raylib_cs.Color Color, Texture? Texture, float Unlit, float Flash, Matrix4x4[] Transforms);

    internal static bool Recording => Current is { Armed: true };

    internal void Finish(Raylib_cs.Color background)
    {
        if (!Armed) return;
        Background = background;
        Armed = false;
        Done = true;
    }
}

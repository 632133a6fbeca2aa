using System.Numerics;
using Raylib_cs;
using RColor = Raylib_cs.Color;

namespace Engine.Desktop;

/// <summary>Draws the 3D rendering model and the debug lines, and fulfils render-target read-backs.</summary>
internal sealed class ScenePainter : IDisposable
{
    public void Init() { }

    public RColor Background(GameLoop loop) => new(40, 44, 52, 255);

    public void Draw(GameLoop loop) { }

    /// <summary>A world point on the screen (pixels, y up), or null when behind the camera.</summary>
    public Vector2? WorldToScreen(Vector3 world) => null;

    public void DrawDebugOverlay() { }

    public void ServeReadBacks(GameLoop loop) { }

    public void Dispose() { }
}

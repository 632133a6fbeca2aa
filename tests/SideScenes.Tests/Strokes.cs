using System.Numerics;
using Engine.Testing;

namespace SideScenes.Tests;

/// <summary>The quick finger strokes both swipe scenes are played with.</summary>
public static class Strokes
{
    /// <summary>
    /// A press at <paramref name="from"/>, <paramref name="moves"/> moves of <paramref name="step"/> pixels along
    /// the screen direction of <paramref name="degrees"/>, one frame each, and the release at the last one.
    /// </summary>
    public static void Swipe(TestHost host, Vector2 from, float degrees, int moves, float step)
    {
        var radians = degrees * MathF.PI / 180f;
        var along = new Vector2(MathF.Cos(radians), MathF.Sin(radians));
        host.PointerDown(from.X, from.Y); host.Step();
        for (int i = 1; i <= moves; i++) { var p = from + along * step * i; host.PointerMove(p.X, p.Y); host.Step(); }
        var end = from + along * step * moves;
        host.PointerUp(end.X, end.Y); host.Step();
        host.Step();   // the player's volume, shown by the release, meets its object in the next physics step
    }
}

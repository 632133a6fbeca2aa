using System.Numerics;
using Engine;

namespace Ostra_Framework;

/// <summary>
/// Wire shapes drawn with the engine's timed debug lines. Every line of a shape gets the call's colour,
/// <c>duration</c> (seconds it stays; 0 for this frame) and <c>depthTest</c>. <see cref="Point(Vector3, Color, float, float, bool)"/>,
/// the matrix <c>LocalCube</c> and <see cref="Circle(Vector3, Vector3, Color, float, float, bool)"/> draw a fully clear colour
/// (0, 0, 0, 0) white, and so do the circles inside cylinders, cones and capsules; every other line keeps the colour
/// it is given. Overloads without a colour draw white; without an up vector or direction, world up.
/// Lines per call: Point 3, Bounds 12, LocalCube 12, Circle 90, WireSphere 108, Cylinder 278, Cone 184, Arrow 185,
/// Capsule 384, DebugCapsule2D 102.
/// </summary>
public static class AdvancedDebug
{
    static Color VisibleOrWhite(Color color) => ShapeMath.IsClear(color) ? Color.white : color;

    /// <summary>Three axis lines of length <paramref name="scale"/> crossing at the point.</summary>
    public static void Point(Vector3 position, Color color, float scale = 1f, float duration = 0f, bool depthTest = true)
        => ShapeMath.Point(new DebugPen(VisibleOrWhite(color), duration, depthTest), position, scale);

    public static void Point(Vector3 position, float scale = 1f, float duration = 0f, bool depthTest = true)
        => Point(position, Color.white, scale, duration, depthTest);

    public static void Bounds(Bounds bounds, float duration = 0f, bool depthTest = true)
        => Bounds(bounds, Color.white, duration, depthTest);

    /// <summary>The 12 edges of the box.</summary>
    public static void Bounds(Bounds bounds, Color color, float duration = 0f, bool depthTest = true)
        => ShapeMath.Box(new DebugPen(color, duration, depthTest), bounds);

    /// <summary>The 12 edges of a box of <paramref name="size"/> around <paramref name="center"/> in the transform's local space.</summary>
    public static void LocalCube(Transform transform, Vector3 size, Color color, Vector3 center = default, float duration = 0f, bool depthTest = true)
        => ShapeMath.Cube(new DebugPen(color, duration, depthTest), transform, size, center);

    public static void LocalCube(Transform transform, Vector3 size, Vector3 center = default, float duration = 0f, bool depthTest = true)
        => LocalCube(transform, size, Color.white, center, duration, depthTest);

    /// <summary>The box transformed by <paramref name="space"/> as a point matrix (engine convention: translation in the bottom row).</summary>
    public static void LocalCube(Matrix4x4 space, Vector3 size, Color color, Vector3 center = default, float duration = 0f, bool depthTest = true)
        => ShapeMath.Cube(new DebugPen(VisibleOrWhite(color), duration, depthTest), space, size, center);

    public static void LocalCube(Matrix4x4 space, Vector3 size, Vector3 center = default, float duration = 0f, bool depthTest = true)
        => LocalCube(space, size, Color.white, center, duration, depthTest);

    /// <summary>A circle of 90 lines around the point, in the plane perpendicular to <paramref name="up"/>; a zero up draws it as a point.</summary>
    public static void Circle(Vector3 position, Vector3 up, Color color, float radius = 1f, float duration = 0f, bool depthTest = true)
        => ShapeMath.Circle(new DebugPen(VisibleOrWhite(color), duration, depthTest), position, up, radius);

    public static void Circle(Vector3 position, Color color, float radius = 1f, float duration = 0f, bool depthTest = true)
        => Circle(position, ShapeMath.Up, color, radius, duration, depthTest);

    public static void Circle(Vector3 position, Vector3 up, float radius = 1f, float duration = 0f, bool depthTest = true)
        => Circle(position, up, Color.white, radius, duration, depthTest);

    public static void Circle(Vector3 position, float radius = 1f, float duration = 0f, bool depthTest = true)
        => Circle(position, ShapeMath.Up, Color.white, radius, duration, depthTest);

    /// <summary>Three circles in the world's coordinate planes; the sphere has no orientation.</summary>
    public static void WireSphere(Vector3 position, Color color, float radius = 1f, float duration = 0f, bool depthTest = true)
        => ShapeMath.WireSphere(new DebugPen(color, duration, depthTest), position, radius);

    public static void WireSphere(Vector3 position, float radius = 1f, float duration = 0f, bool depthTest = true)
        => WireSphere(position, Color.white, radius, duration, depthTest);

    /// <summary>Circles at both ends and the middle, four side lines and a cross at each end.</summary>
    public static void Cylinder(Vector3 start, Vector3 end, Color color, float radius = 1f, float duration = 0f, bool depthTest = true)
    {
        ShapeMath.Frame(end - start, radius, out var u, out var f, out var r);
        Circle(start, u, color, radius, duration, depthTest);
        Circle(end, -u, color, radius, duration, depthTest);
        Circle((start + end) / 2f, u, color, radius, duration, depthTest);
        ShapeMath.CylinderLines(new DebugPen(color, duration, depthTest), start, end, f, r);
    }

    public static void Cylinder(Vector3 start, Vector3 end, float radius = 1f, float duration = 0f, bool depthTest = true)
        => Cylinder(start, end, Color.white, radius, duration, depthTest);

    /// <summary>Apex at <paramref name="position"/>, axis and height <paramref name="direction"/>, half-opening <paramref name="angle"/> degrees: four rays, a base and a middle circle.</summary>
    public static void Cone(Vector3 position, Vector3 direction, Color color, float angle = 45f, float duration = 0f, bool depthTest = true)
    {
        var cone = ShapeMath.Cone(position, direction, angle);
        ShapeMath.ConeRays(new DebugPen(color, duration, depthTest), position, cone);
        Circle(position + cone.F, cone.D, color, cone.BaseRadius, duration, depthTest);
        Circle(position + cone.F / 2f, cone.D, color, cone.MiddleRadius, duration, depthTest);
    }

    public static void Cone(Vector3 position, Vector3 direction, float angle = 45f, float duration = 0f, bool depthTest = true)
        => Cone(position, direction, Color.white, angle, duration, depthTest);

    public static void Cone(Vector3 position, Color color, float angle = 45f, float duration = 0f, bool depthTest = true)
        => Cone(position, ShapeMath.Up, color, angle, duration, depthTest);

    public static void Cone(Vector3 position, float angle = 45f, float duration = 0f, bool depthTest = true)
        => Cone(position, ShapeMath.Up, Color.white, angle, duration, depthTest);

    /// <summary>A line to position + direction and a 15-degree cone head a quarter of its length, pointing back along it.</summary>
    public static void Arrow(Vector3 position, Vector3 direction, Color color, float duration = 0f, bool depthTest = true)
    {
        ShapeMath.Ray(new DebugPen(color, duration, depthTest), position, direction);
        Cone(position + direction, -0.25f * direction, color, 15f, duration, depthTest);
    }

    public static void Arrow(Vector3 position, Vector3 direction, float duration = 0f, bool depthTest = true)
        => Arrow(position, direction, Color.white, duration, depthTest);

    /// <summary>A capsule whose ends are the poles: two cap circles, four side lines and eight quarter arcs.</summary>
    public static void Capsule(Vector3 start, Vector3 end, Color color, float radius = 1f, float duration = 0f, bool depthTest = true)
    {
        ShapeMath.Frame(end - start, radius, out var u, out var f, out var r);
        ShapeMath.CapsuleCentres(start, end, radius, out var s, out var e);
        Circle(s, u, color, radius, duration, depthTest);
        Circle(e, -u, color, radius, duration, depthTest);
        var pen = new DebugPen(color, duration, depthTest);
        ShapeMath.CapsuleSides(pen, s, e, f, r, withF: true);
        ShapeMath.CapsuleArcs(pen, s, e, u, f, r, withF: true);
    }

    public static void Capsule(Vector3 start, Vector3 end, float radius = 1f, float duration = 0f, bool depthTest = true)
        => Capsule(start, end, Color.white, radius, duration, depthTest);

    /// <summary>The outline of a capsule in one plane through its axis: two side lines and four quarter arcs.</summary>
    public static void DebugCapsule2D(Vector3 start, Vector3 end, Color color, float radius = 1f, float duration = 0f, bool depthTest = true)
    {
        ShapeMath.Frame(end - start, radius, out var u, out var f, out var r);
        ShapeMath.CapsuleCentres(start, end, radius, out var s, out var e);
        var pen = new DebugPen(color, duration, depthTest);
        ShapeMath.CapsuleSides(pen, s, e, f, r, withF: false);
        ShapeMath.CapsuleArcs(pen, s, e, u, f, r, withF: false);
    }
}

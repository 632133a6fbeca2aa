using System.Numerics;
using Engine;

namespace Ostra_Framework;

/// <summary>
/// The shapes of <see cref="AdvancedDebug"/> as gizmo lines, which have no duration or depth test and draw in the
/// engine's current gizmo colour. Each operation saves that colour, sets its own, draws and puts the saved colour
/// back, so a call leaves the gizmo colour as it found it. Only <c>Circle</c> (and so the circles of cylinders,
/// cones and capsules) draws a fully clear colour white; a zero up vector gives it world up.
/// </summary>
public static class AdvancedGizmos
{
    static readonly GizmoPen Pen = default;

    static Color Begin(Color color)
    {
        var saved = DebugDraw.GizmoColor;
        DebugDraw.GizmoColor = color;
        return saved;
    }

    static void End(Color saved) => DebugDraw.GizmoColor = saved;

    /// <summary>Draws nothing: labels belong to the editor.</summary>
    public static void TextPoint(Vector3 position, string text) { }

    /// <summary>Draws nothing: labels belong to the editor.</summary>
    public static void BracketIndicator(Vector3 startPosition, Vector3 endPosition, string text, Color color, float spacing = 1f, float arrowSize = 2f) { }

    public static void Point(Vector3 position, Color color, float size = 1f)
    {
        var saved = Begin(color);
        ShapeMath.Point(Pen, position, size);
        End(saved);
    }

    public static void Point(Vector3 position, float size = 1f) => Point(position, Color.white, size);

    public static void Bounds(Bounds bounds, Color color)
    {
        var saved = Begin(color);
        ShapeMath.Box(Pen, bounds);
        End(saved);
    }

    public static void Bounds(Bounds bounds) => Bounds(bounds, Color.white);

    public static void LocalCube(Transform transform, Vector3 size, Color color, Vector3 center = default)
    {
        var saved = Begin(color);
        try { ShapeMath.Cube(Pen, transform, size, center); }
        finally { End(saved); }
    }

    public static void LocalCube(Transform transform, Vector3 size, Vector3 center = default)
        => LocalCube(transform, size, Color.white, center);

    public static void LocalCube(Matrix4x4 space, Vector3 size, Color color, Vector3 center = default)
    {
        var saved = Begin(color);
        ShapeMath.Cube(Pen, space, size, center);
        End(saved);
    }

    public static void LocalCube(Matrix4x4 space, Vector3 size, Vector3 center = default)
        => LocalCube(space, size, Color.white, center);

    /// <summary>A circle of 90 lines in the plane perpendicular to <paramref name="up"/> (world up when up is zero).</summary>
    public static void Circle(Vector3 position, Vector3 up, Color color, float radius = 1f)
    {
        if (ShapeMath.IsZero(up)) up = ShapeMath.Up;
        var saved = Begin(ShapeMath.IsClear(color) ? Color.white : color);
        ShapeMath.Circle(Pen, position, up, radius);
        End(saved);
    }

    public static void Circle(Vector3 position, Color color, float radius = 1f) => Circle(position, ShapeMath.Up, color, radius);

    public static void Circle(Vector3 position, Vector3 up, float radius = 1f) => Circle(position, up, Color.white, radius);

    public static void Circle(Vector3 position, float radius = 1f) => Circle(position, ShapeMath.Up, Color.white, radius);

    public static void Cylinder(Vector3 start, Vector3 end, Color color, float radius = 1f)
    {
        ShapeMath.Frame(end - start, radius, out var u, out var f, out var r);
        Circle(start, u, color, radius);
        Circle(end, -u, color, radius);
        Circle((start + end) / 2f, u, color, radius);
        var saved = Begin(color);
        ShapeMath.CylinderLines(Pen, start, end, f, r);
        End(saved);
    }

    public static void Cylinder(Vector3 start, Vector3 end, float radius = 1f) => Cylinder(start, end, Color.white, radius);

    public static void Cone(Vector3 position, Vector3 direction, Color color, float angle = 45f)
    {
        var cone = ShapeMath.Cone(position, direction, angle);
        var saved = Begin(color);
        ShapeMath.ConeRays(Pen, position, cone);
        Circle(position + cone.F, cone.D, color, cone.BaseRadius);
        Circle(position + cone.F / 2f, cone.D, color, cone.MiddleRadius);
        End(saved);
    }

    public static void Cone(Vector3 position, Vector3 direction, float angle = 45f) => Cone(position, direction, Color.white, angle);

    public static void Cone(Vector3 position, Color color, float angle = 45f) => Cone(position, ShapeMath.Up, color, angle);

    public static void Cone(Vector3 position, float angle = 45f) => Cone(position, ShapeMath.Up, Color.white, angle);

    /// <summary>A ray to position + direction and a 15-degree cone head 0.333 of its length, pointing back along it.</summary>
    public static void Arrow(Vector3 position, Vector3 direction, Color color)
    {
        var saved = Begin(color);
        ShapeMath.Ray(Pen, position, direction);
        Cone(position + direction, -0.333f * direction, color, 15f);
        End(saved);
    }

    public static void Arrow(Vector3 position, Vector3 direction) => Arrow(position, direction, Color.white);

    public static void Capsule(Vector3 start, Vector3 end, Color color, float radius = 1f)
    {
        ShapeMath.Frame(end - start, radius, out var u, out var f, out var r);
        ShapeMath.CapsuleCentres(start, end, radius, out var s, out var e);
        var saved = Begin(color);
        Circle(s, u, color, radius);
        Circle(e, -u, color, radius);
        ShapeMath.CapsuleSides(Pen, s, e, f, r, withF: true);
        ShapeMath.CapsuleArcs(Pen, s, e, u, f, r, withF: true);
        End(saved);
    }

    public static void Capsule(Vector3 start, Vector3 end, float radius = 1f) => Capsule(start, end, Color.white, radius);
}

using System.Numerics;
using Engine;

namespace Ostra_Framework;

/// <summary>Where a shape's lines go: the timed debug line or the gizmo line.</summary>
internal interface ILinePen
{
    void Line(Vector3 from, Vector3 to);
}

internal readonly struct DebugPen(Color color, float duration, bool depthTest) : ILinePen
{
    public void Line(Vector3 from, Vector3 to) => DebugDraw.DrawLine(from, to, color, duration, depthTest);
}

internal readonly struct GizmoPen : ILinePen
{
    public void Line(Vector3 from, Vector3 to) => DebugDraw.GizmoLine(from, to);
}

/// <summary>
/// The constructions the debug and gizmo shapes share, so both draw the same lines in the same order. All work is
/// on values: a call draws its lines and allocates nothing.
/// </summary>
internal static class ShapeMath
{
    public static readonly Vector3 Up = Vector3.UnitY;
    public static readonly Vector3 Right = Vector3.UnitX;
    public static readonly Vector3 Forward = Vector3.UnitZ;

    public static Vector3 Normalise(Vector3 v)
    {
        float len = v.Length();
        return len > 1e-5f ? v / len : Vector3.Zero;
    }

    /// <summary>
    /// Turns a's direction toward b's by the fraction t of the angle between them while the length goes linearly
    /// from |a| to |b|. Exactly opposite vectors turn through <see cref="Perpendicular"/>.
    /// </summary>
    public static Vector3 Slerp(Vector3 a, Vector3 b, float t)
    {
        float la = a.Length(), lb = b.Length();
        if (la < 1e-6f || lb < 1e-6f) return Vector3.Lerp(a, b, t);
        float len = la + (lb - la) * t;
        var na = a / la;
        var nb = b / lb;
        float dot = Math.Clamp(Vector3.Dot(na, nb), -1f, 1f);
        var ortho = nb - na * dot;
        float orthoLen = ortho.Length();
        if (orthoLen < 1e-6f)
        {
            if (dot > 0f) return na * len;
            ortho = Perpendicular(na);
        }
        else ortho /= orthoLen;
        float angle = MathF.Acos(dot) * t;
        return (na * MathF.Cos(angle) + ortho * MathF.Sin(angle)) * len;
    }

    /// <summary>
    /// A unit vector perpendicular to the unit vector n that depends only on n: world up gives world forward, so a
    /// circle about world up starts at world right.
    /// </summary>
    public static Vector3 Perpendicular(Vector3 n)
    {
        var p = Vector3.Cross(Right, n);
        if (p.LengthSquared() < 1e-6f) p = Vector3.Cross(n, Up);
        return Vector3.Normalize(p);
    }

    /// <summary>Slerp(v, -v, 0.5): perpendicular to v and as long as it.</summary>
    public static Vector3 Side(Vector3 v)
    {
        float len = v.Length();
        return len < 1e-6f ? Vector3.Zero : Perpendicular(v / len) * len;
    }

    /// <summary>The frame of a round shape about an axis: U along it, F its side vector, R completing them, each radius long.</summary>
    public static void Frame(Vector3 axis, float radius, out Vector3 u, out Vector3 f, out Vector3 r)
    {
        u = Normalise(axis) * radius;
        f = Side(u);
        r = Normalise(Vector3.Cross(u, f)) * radius;
    }

    public static bool IsClear(Color c) => c == Color.clear;

    public static bool IsZero(Vector3 v) => v.LengthSquared() < 1e-10f;

    // ---- shapes ----

    public static void Point<P>(in P pen, Vector3 position, float scale) where P : struct, ILinePen
    {
        float h = scale / 2f;
        Ray(pen, position + Up * h, -Up * scale);
        Ray(pen, position + Right * h, -Right * scale);
        Ray(pen, position + Forward * h, -Forward * scale);
    }

    public static void Ray<P>(in P pen, Vector3 start, Vector3 direction) where P : struct, ILinePen
        => pen.Line(start, start + direction);

    public static void Box<P>(in P pen, Bounds bounds) where P : struct, ILinePen
    {
        var c = bounds.center;
        var e = bounds.extents;
        var ppp = new Vector3(c.X + e.X, c.Y + e.Y, c.Z + e.Z);
        var mpp = new Vector3(c.X - e.X, c.Y + e.Y, c.Z + e.Z);
        var ppm = new Vector3(c.X + e.X, c.Y + e.Y, c.Z - e.Z);
        var mpm = new Vector3(c.X - e.X, c.Y + e.Y, c.Z - e.Z);
        var pmp = new Vector3(c.X + e.X, c.Y - e.Y, c.Z + e.Z);
        var mmp = new Vector3(c.X - e.X, c.Y - e.Y, c.Z + e.Z);
        var pmm = new Vector3(c.X + e.X, c.Y - e.Y, c.Z - e.Z);
        var mmm = new Vector3(c.X - e.X, c.Y - e.Y, c.Z - e.Z);
        pen.Line(ppp, mpp);
        pen.Line(ppp, ppm);
        pen.Line(mpp, mpm);
        pen.Line(ppm, mpm);
        pen.Line(ppp, pmp);
        pen.Line(ppm, pmm);
        pen.Line(mpp, mmp);
        pen.Line(mpm, mmm);
        pen.Line(pmp, mmp);
        pen.Line(pmp, pmm);
        pen.Line(mmp, mmm);
        pen.Line(mmm, pmm);
    }

    /// <summary>The eight local corners of a cube: p1..p4 the lower face from (-,-,-) turning through (+,-,-), p5..p8 the upper face above them.</summary>
    public static void CubeCorners(Vector3 size, Vector3 center,
        out Vector3 p1, out Vector3 p2, out Vector3 p3, out Vector3 p4,
        out Vector3 p5, out Vector3 p6, out Vector3 p7, out Vector3 p8)
    {
        var h = size / 2f;
        p1 = center + new Vector3(-h.X, -h.Y, -h.Z);
        p2 = center + new Vector3(h.X, -h.Y, -h.Z);
        p3 = center + new Vector3(h.X, -h.Y, h.Z);
        p4 = center + new Vector3(-h.X, -h.Y, h.Z);
        p5 = center + new Vector3(-h.X, h.Y, -h.Z);
        p6 = center + new Vector3(h.X, h.Y, -h.Z);
        p7 = center + new Vector3(h.X, h.Y, h.Z);
        p8 = center + new Vector3(-h.X, h.Y, h.Z);
    }

    public static void CubeEdges<P>(in P pen,
        Vector3 p1, Vector3 p2, Vector3 p3, Vector3 p4,
        Vector3 p5, Vector3 p6, Vector3 p7, Vector3 p8) where P : struct, ILinePen
    {
        pen.Line(p1, p2);
        pen.Line(p2, p3);
        pen.Line(p3, p4);
        pen.Line(p4, p1);
        pen.Line(p5, p6);
        pen.Line(p6, p7);
        pen.Line(p7, p8);
        pen.Line(p8, p5);
        pen.Line(p1, p5);
        pen.Line(p2, p6);
        pen.Line(p3, p7);
        pen.Line(p4, p8);
    }

    /// <summary>A cube in a transform's local space.</summary>
    public static void Cube<P>(in P pen, Transform transform, Vector3 size, Vector3 center) where P : struct, ILinePen
    {
        ArgumentNullException.ThrowIfNull(transform);
        CubeCorners(size, center, out var p1, out var p2, out var p3, out var p4, out var p5, out var p6, out var p7, out var p8);
        CubeEdges(pen,
            transform.TransformPoint(p1), transform.TransformPoint(p2), transform.TransformPoint(p3), transform.TransformPoint(p4),
            transform.TransformPoint(p5), transform.TransformPoint(p6), transform.TransformPoint(p7), transform.TransformPoint(p8));
    }

    /// <summary>A cube transformed by a matrix in the engine's convention (points as rows; the projective column is ignored).</summary>
    public static void Cube<P>(in P pen, Matrix4x4 space, Vector3 size, Vector3 center) where P : struct, ILinePen
    {
        CubeCorners(size, center, out var p1, out var p2, out var p3, out var p4, out var p5, out var p6, out var p7, out var p8);
        CubeEdges(pen,
            Vector3.Transform(p1, space), Vector3.Transform(p2, space), Vector3.Transform(p3, space), Vector3.Transform(p4, space),
            Vector3.Transform(p5, space), Vector3.Transform(p6, space), Vector3.Transform(p7, space), Vector3.Transform(p8, space));
    }

    /// <summary>90 lines through the points at 0, 4, ..., 360 degrees, from position + R turning toward F.</summary>
    public static void Circle<P>(in P pen, Vector3 position, Vector3 up, float radius) where P : struct, ILinePen
    {
        Frame(up, radius, out _, out var f, out var r);
        var last = position + r;
        for (int degrees = 4; degrees <= 360; degrees += 4)
        {
            float theta = degrees * Maths.Deg2Rad;
            var next = position + r * MathF.Cos(theta) + f * MathF.Sin(theta);
            pen.Line(last, next);
            last = next;
        }
    }

    /// <summary>Three circles in the world's coordinate planes, 36 steps of 10 degrees, each step one segment of each.</summary>
    public static void WireSphere<P>(in P pen, Vector3 c, float r) where P : struct, ILinePen
    {
        float a0 = 0f;
        for (int step = 1; step <= 36; step++)
        {
            float a1 = step * 10 * Maths.Deg2Rad;
            float s0 = MathF.Sin(a0), c0 = MathF.Cos(a0), s1 = MathF.Sin(a1), c1 = MathF.Cos(a1);
            pen.Line(new Vector3(c.X, c.Y + r * s0, c.Z + r * c0), new Vector3(c.X, c.Y + r * s1, c.Z + r * c1));
            pen.Line(new Vector3(c.X + r * c0, c.Y, c.Z + r * s0), new Vector3(c.X + r * c1, c.Y, c.Z + r * s1));
            pen.Line(new Vector3(c.X + r * c0, c.Y + r * s0, c.Z), new Vector3(c.X + r * c1, c.Y + r * s1, c.Z));
            a0 = a1;
        }
    }

    public static void CylinderLines<P>(in P pen, Vector3 start, Vector3 end, Vector3 f, Vector3 r) where P : struct, ILinePen
    {
        pen.Line(start + r, end + r);
        pen.Line(start - r, end - r);
        pen.Line(start + f, end + f);
        pen.Line(start - f, end - f);
        pen.Line(start - r, start + r);
        pen.Line(start - f, start + f);
        pen.Line(end - r, end + r);
        pen.Line(end - f, end + f);
    }

    /// <summary>
    /// A cone's construction: the axis F, its side U and R, the unit axis D, the interpolation fraction t, the
    /// length of the rays to the base plane and the radii of the base and middle circles.
    /// </summary>
    public struct ConeShape
    {
        public Vector3 F, U, R, D;
        public float T, Dist, BaseRadius, MiddleRadius;
    }

    public static ConeShape Cone(Vector3 position, Vector3 direction, float angle)
    {
        var s = new ConeShape();
        float length = direction.Length();
        s.F = direction;
        s.U = Side(s.F);
        s.R = Normalise(Vector3.Cross(s.F, s.U)) * length;
        s.D = Normalise(direction);
        s.T = angle / 90f;
        var slant = Normalise(Slerp(s.F, s.U, s.T));
        s.Dist = PlaneDistance(position, slant, position + s.F, -s.D);
        s.BaseRadius = (s.F - slant * s.Dist).Length();
        s.MiddleRadius = (s.F / 2f - slant * s.Dist / 2f).Length();
        return s;
    }

    // The distance along a unit ray to a plane; 0 for a ray parallel to it, negative for one pointing away
    // (whether the ray hit is not asked).
    static float PlaneDistance(Vector3 origin, Vector3 direction, Vector3 planePoint, Vector3 planeNormal)
    {
        float along = Vector3.Dot(direction, planeNormal);
        if (MathF.Abs(along) < 1e-6f) return 0f;
        return Vector3.Dot(planeNormal, planePoint - origin) / along;
    }

    public static void ConeRays<P>(in P pen, Vector3 position, in ConeShape s) where P : struct, ILinePen
    {
        Ray(pen, position, Normalise(Slerp(s.F, s.U, s.T)) * s.Dist);
        Ray(pen, position, Normalise(Slerp(s.F, -s.U, s.T)) * s.Dist);
        Ray(pen, position, Normalise(Slerp(s.F, s.R, s.T)) * s.Dist);
        Ray(pen, position, Normalise(Slerp(s.F, -s.R, s.T)) * s.Dist);
    }

    /// <summary>The centres of a capsule's caps: radius in from each end, both the midpoint for a capsule no longer than 2 radius.</summary>
    public static void CapsuleCentres(Vector3 start, Vector3 end, float radius, out Vector3 s, out Vector3 e)
    {
        float side = MathF.Max(0f, Vector3.Distance(start, end) / 2f - radius);
        var middle = (start + end) / 2f;
        s = middle + Normalise(start - middle) * side;
        e = middle + Normalise(end - middle) * side;
    }

    public static void CapsuleSides<P>(in P pen, Vector3 s, Vector3 e, Vector3 f, Vector3 r, bool withF) where P : struct, ILinePen
    {
        pen.Line(s + r, e + r);
        pen.Line(s - r, e - r);
        if (!withF) return;
        pen.Line(s + f, e + f);
        pen.Line(s - f, e - f);
    }

    /// <summary>Quarter arcs of 25 lines from each cap circle's rim to its pole (s - U, e + U); with F four per cap, else two.</summary>
    public static void CapsuleArcs<P>(in P pen, Vector3 s, Vector3 e, Vector3 u, Vector3 f, Vector3 r, bool withF) where P : struct, ILinePen
    {
        for (int i = 1; i <= 25; i++)
        {
            float a = (i - 1) / 25f;
            float b = i / 25f;
            pen.Line(s + Slerp(r, -u, b), s + Slerp(r, -u, a));
            pen.Line(s + Slerp(-r, -u, b), s + Slerp(-r, -u, a));
            if (withF)
            {
                pen.Line(s + Slerp(f, -u, b), s + Slerp(f, -u, a));
                pen.Line(s + Slerp(-f, -u, b), s + Slerp(-f, -u, a));
            }
            pen.Line(e + Slerp(r, u, b), e + Slerp(r, u, a));
            pen.Line(e + Slerp(-r, u, b), e + Slerp(-r, u, a));
            if (withF)
            {
                pen.Line(e + Slerp(f, u, b), e + Slerp(f, u, a));
                pen.Line(e + Slerp(-f, u, b), e + Slerp(-f, u, a));
            }
        }
    }
}

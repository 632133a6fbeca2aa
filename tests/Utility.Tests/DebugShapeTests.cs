/*
 * Records the lines that AdvancedDebug draws and checks their number, order, geometry, colour,
 * duration and depth test. Each test passes a drawing call to Record, which collects the lines in
 * a LineRecorder and returns them as a list. The tests then cut that list by index, so the order
 * in which a shape emits its parts is as much a part of the contract as where the lines lie.
 * Changing a step count or the order of parts in a shape means changing the counts and Skip and
 * Take offsets here too.
 */
using System.Numerics;
using Engine;
using Ostra_Framework;
using Xunit;

namespace Utility.Tests;

public class DebugShapeTests
{
    /// <summary>
    /// Transparent black, which some shapes replace with white and others draw as given.
    /// </summary>
    static readonly Color Clear = new(0, 0, 0, 0);
    static readonly Color Tint = new(0.2f, 0.4f, 0.6f, 1f);

    /// <summary>
    /// Flattens the lines to their end points, start before end, for checks that must hold at both
    /// ends of a line.
    /// </summary>
    static IEnumerable<Vector3> Ends(IEnumerable<DebugLine> lines) => lines.SelectMany(l => new[] { l.Start, l.End });

    /// <summary>
    /// The recorder lives only while draw runs, so lines from other calls stay out. The list is
    /// read after the recorder is disposed and must therefore outlive it.
    /// </summary>
    static List<DebugLine> Record(Action draw)
    {
        using var rec = new LineRecorder();
        draw();
        return rec.Lines;
    }

    /// <summary>
    /// Composite shapes add up from their parts: a circle has 90 lines, so a cylinder has 3 * 90 +
    /// 8 = 278, a cone 4 + 2 * 90 = 184, an arrow 1 + 184 = 185 and a capsule 2 * 90 + 4 + 200 =
    /// 384.
    /// </summary>
    public static TheoryData<string, int> LineCounts() => new()
    {
        { "Point", 3 }, { "Bounds", 12 }, { "LocalCube", 12 }, { "Circle", 90 }, { "WireSphere", 108 },
        { "Cylinder", 278 }, { "Cone", 184 }, { "Arrow", 185 }, { "Capsule", 384 }, { "DebugCapsule2D", 102 },
    };

    /// <summary>
    /// Maps a name from LineCounts to a call that passes all three shared arguments. A name without
    /// a case draws nothing, and the count check then fails, so a new shape needs an entry in both
    /// places.
    /// </summary>
    static void Draw(string shape, Color color, float duration, bool depthTest)
    {
        var p = new Vector3(1, 2, 3);
        switch (shape)
        {
            case "Point": AdvancedDebug.Point(p, color, 1f, duration, depthTest); break;
            case "Bounds": AdvancedDebug.Bounds(new Bounds(p, Vector3.One), color, duration, depthTest); break;
            case "LocalCube": AdvancedDebug.LocalCube(Matrix4x4.CreateTranslation(p), Vector3.One, color, default, duration, depthTest); break;
            case "Circle": AdvancedDebug.Circle(p, Vector3.UnitX, color, 2f, duration, depthTest); break;
            case "WireSphere": AdvancedDebug.WireSphere(p, color, 2f, duration, depthTest); break;
            case "Cylinder": AdvancedDebug.Cylinder(p, p + Vector3.UnitZ * 3, color, 1f, duration, depthTest); break;
            case "Cone": AdvancedDebug.Cone(p, Vector3.UnitX, color, 30f, duration, depthTest); break;
            case "Arrow": AdvancedDebug.Arrow(p, Vector3.UnitY * 2, color, duration, depthTest); break;
            case "Capsule": AdvancedDebug.Capsule(p, p + Vector3.UnitY * 4, color, 1f, duration, depthTest); break;
            case "DebugCapsule2D": AdvancedDebug.DebugCapsule2D(p, p + Vector3.UnitY * 4, color, 1f, duration, depthTest); break;
        }
    }

    [Theory]
    [MemberData(nameof(LineCounts))]
    public void Every_line_of_a_shape_takes_the_colour_duration_and_depth_test(string shape, int count)
    {
        // Tint, 5 and false all differ from the defaults of white, 0 and true, so an argument lost
        // on the way to an inner circle or cone shows up.
        var lines = Record(() => Draw(shape, Tint, 5f, false));
        Assert.Equal(count, lines.Count);
        Assert.All(lines, l => Assert.Equal((Tint, 5f, false), (l.Color, l.Duration, l.DepthTest)));
    }

    [Fact]
    public void Overloads_without_colour_draw_white_with_defaults()
    {
        var lines = Record(() =>
        {
            AdvancedDebug.Point(Vector3.Zero);
            AdvancedDebug.Bounds(new Bounds(Vector3.Zero, Vector3.One));
            AdvancedDebug.Circle(Vector3.Zero);
            AdvancedDebug.Cone(Vector3.Zero);
            AdvancedDebug.Capsule(Vector3.Zero, Vector3.UnitY * 3);
        });
        // The calls share one recording, so the sum of the five counts shows that each overload
        // drew its full shape.
        Assert.Equal(3 + 12 + 90 + 184 + 384, lines.Count);
        Assert.All(lines, l => Assert.Equal((Color.white, 0f, true), (l.Color, l.Duration, l.DepthTest)));
    }

    [Fact]
    public void Point_draws_three_axis_lines_through_the_point()
    {
        // The third argument is the full length of each line: 2 reaches one unit to either side of
        // the point. The lines come in the order Y, X, Z, each from the positive end to the
        // negative.
        var lines = Record(() => AdvancedDebug.Point(new Vector3(1, 2, 3), Color.red, 2f));
        Assert.Equal(new[]
        {
            (new Vector3(1, 3, 3), new Vector3(1, 1, 3)),
            (new Vector3(2, 2, 3), new Vector3(0, 2, 3)),
            (new Vector3(1, 2, 4), new Vector3(1, 2, 2)),
        }, lines.Select(l => (l.Start, l.End)));
    }

    [Fact]
    public void The_clear_colour_turns_white_only_where_the_shape_has_the_colour_rule()
    {
        Assert.All(Record(() => AdvancedDebug.Point(Vector3.Zero, Clear)), l => Assert.Equal(Color.white, l.Color));
        Assert.All(Record(() => AdvancedDebug.Bounds(new Bounds(Vector3.Zero, Vector3.One), Clear)), l => Assert.Equal(Clear, l.Color));
        Assert.All(Record(() => AdvancedDebug.LocalCube(Matrix4x4.Identity, Vector3.One, Clear)), l => Assert.Equal(Color.white, l.Color));
        Assert.All(Record(() => AdvancedDebug.WireSphere(Vector3.Zero, Clear)), l => Assert.Equal(Clear, l.Color));
        // The first five lines are the shaft and the four rays of the head, which keep the clear
        // colour. The rest belong to circles, which have the white rule, so they are left out.
        Assert.All(Record(() => AdvancedDebug.Arrow(Vector3.Zero, Vector3.UnitZ, Clear)).Take(5), l => Assert.Equal(Clear, l.Color));
        Assert.All(Record(() => AdvancedDebug.Circle(Vector3.Zero, Clear)), l => Assert.Equal(Color.white, l.Color));
        // A colour within 1e-5 of clear counts as clear.
        Assert.All(Record(() => AdvancedDebug.Point(Vector3.Zero, new Color(0, 0, 0, 1e-6f))), l => Assert.Equal(Color.white, l.Color));

        // A cylinder mixes both behaviours: its 270 circle lines turn white, while the four sides
        // and four end lines keep the clear colour.
        var cylinder = Record(() => AdvancedDebug.Cylinder(Vector3.Zero, Vector3.UnitY, Clear));
        Assert.All(cylinder.Take(270), l => Assert.Equal(Color.white, l.Color));
        Assert.All(cylinder.Skip(270), l => Assert.Equal(Clear, l.Color));
    }

    [Fact]
    public void Bounds_draws_the_twelve_edges_in_order()
    {
        var lines = Record(() => AdvancedDebug.Bounds(new Bounds(new Vector3(1, 1, 1), new Vector3(2, 4, 6)), Color.red));
        // Takes signs and returns a corner. The factors 1, 2 and 3 are half of the size (2, 4, 6),
        // so C(1, 1, 1) is (2, 3, 4) and C(-1, -1, -1) is (0, -1, -2).
        Vector3 C(int x, int y, int z) => new(1 + x * 1, 1 + y * 2, 1 + z * 3);
        Assert.Equal(new[]
        {
            (C(1, 1, 1), C(-1, 1, 1)), (C(1, 1, 1), C(1, 1, -1)), (C(-1, 1, 1), C(-1, 1, -1)), (C(1, 1, -1), C(-1, 1, -1)),
            (C(1, 1, 1), C(1, -1, 1)), (C(1, 1, -1), C(1, -1, -1)), (C(-1, 1, 1), C(-1, -1, 1)), (C(-1, 1, -1), C(-1, -1, -1)),
            (C(1, -1, 1), C(-1, -1, 1)), (C(1, -1, 1), C(1, -1, -1)), (C(-1, -1, 1), C(-1, -1, -1)), (C(-1, -1, -1), C(1, -1, -1)),
        }, lines.Select(l => (l.Start, l.End)));
    }

    [Fact]
    public void Local_cubes_follow_the_transform_or_the_matrix()
    {
        using var host = new Engine.Testing.TestHost();
        var obj = new SceneObject("Box");
        obj.transform.position = new Vector3(10, 0, 0);
        obj.transform.localScale = new Vector3(2, 2, 2);
        // The offset is applied in local space, before scale and position. The corner (-0.5, -0.5,
        // -0.5) moves to (-0.5, 0.5, -0.5), doubles to (-1, 1, -1) and ends at (9, 1, -1).
        var lines = Record(() => AdvancedDebug.LocalCube(obj.transform, Vector3.One, Clear, new Vector3(0, 1, 0)));
        Assert.Equal(12, lines.Count);
        Assert.Equal((new Vector3(9, 1, -1), new Vector3(11, 1, -1)), (lines[0].Start, lines[0].End));   // p1-p2
        Assert.Equal((new Vector3(9, 3, -1), new Vector3(11, 3, -1)), (lines[4].Start, lines[4].End));   // p5-p6
        Assert.Equal((new Vector3(9, 1, 1), new Vector3(9, 3, 1)), (lines[11].Start, lines[11].End));    // p4-p8
        Assert.All(lines, l => Assert.Equal(Clear, l.Color));

        // The product scales first and translates second, so the corner (-0.5, -0.5, -0.5) goes to
        // (-1, -1, -1) and then to (-1, 4, -1). In the other order the translation would be
        // doubled as well.
        var moved = Record(() => AdvancedDebug.LocalCube(Matrix4x4.CreateScale(2) * Matrix4x4.CreateTranslation(0, 5, 0), Vector3.One));
        Assert.Equal((new Vector3(-1, 4, -1), new Vector3(1, 4, -1)), (moved[0].Start, moved[0].End));
        // The cast selects the Transform overload, since a bare null has no type to choose by.
        Assert.Throws<ArgumentNullException>(() => AdvancedDebug.LocalCube((Transform)null!, Vector3.One));
    }

    [Fact]
    public void A_circle_is_a_closed_chain_of_ninety_lines_perpendicular_to_up()
    {
        // An up vector of length 5 still gives a radius of 2, so only its direction counts.
        var lines = Record(() => AdvancedDebug.Circle(Vector3.Zero, new Vector3(0, 5, 0), Color.red, 2f));
        Assert.Equal(90, lines.Count);
        Assert.All(Ends(lines), p => { Assert.Equal(0f, p.Y, 5); Assert.Equal(2f, p.Length(), 4); });
        // Neighbouring lines must share exactly the same point, while the closing point is
        // computed a full turn later and is compared with a tolerance.
        for (int i = 1; i < 90; i++) Assert.Equal(lines[i - 1].End, lines[i].Start);
        Near.Equal(lines[0].Start, lines[^1].End);
        // Four degrees a step: the chord of 4 degrees on a circle of radius 2.
        Assert.All(lines, l => Assert.Equal(2 * 2 * MathF.Sin(2 * MathF.PI / 180), Vector3.Distance(l.Start, l.End), 4));

        var tilted = Record(() => AdvancedDebug.Circle(new Vector3(1, 1, 1), new Vector3(1, 1, 0), 1f));
        var axis = Vector3.Normalize(new Vector3(1, 1, 0));
        Assert.All(Ends(tilted), p => Assert.Equal(0f, Vector3.Dot(p - Vector3.One, axis), 4));

        // A zero up vector gives no plane to draw in. All 90 lines are still emitted, but each
        // shrinks to the centre.
        var collapsed = Record(() => AdvancedDebug.Circle(new Vector3(3, 3, 3), Vector3.Zero, 2f));
        Assert.All(Ends(collapsed), p => Assert.Equal(new Vector3(3, 3, 3), p));
    }

    [Fact]
    public void A_wire_sphere_has_its_circles_in_the_world_planes()
    {
        var c = new Vector3(1, -2, 3);
        var lines = Record(() => AdvancedDebug.WireSphere(c, 1.5f));
        Assert.Equal(108, lines.Count);
        Assert.All(Ends(lines), p => Assert.Equal(1.5f, Vector3.Distance(p, c), 4));
        // The three circles are interleaved, one line of each per step, so the index modulo 3
        // picks the circle: 0 keeps X fixed, 1 keeps Y and 2 keeps Z. Each circle gets 108 / 3 =
        // 36 lines.
        Assert.All(lines.Where((_, i) => i % 3 == 0), l => Assert.Equal(c.X, l.Start.X));
        Assert.All(lines.Where((_, i) => i % 3 == 1), l => Assert.Equal(c.Y, l.Start.Y));
        Assert.All(lines.Where((_, i) => i % 3 == 2), l => Assert.Equal(c.Z, l.Start.Z));
        Assert.Equal(new Vector3(c.X, c.Y, c.Z + 1.5f), lines[0].Start);
    }

    [Fact]
    public void Cylinder_has_three_circles_then_eight_lines()
    {
        var lines = Record(() => AdvancedDebug.Cylinder(Vector3.Zero, new Vector3(0, 4, 0), 1f));
        // The circles come in the order start, end, middle, here at heights 0, 4 and 2.
        Assert.All(Ends(lines.Take(90)), p => Assert.Equal(0f, p.Y, 5));
        Assert.All(Ends(lines.Skip(90).Take(90)), p => Assert.Equal(4f, p.Y, 5));
        Assert.All(Ends(lines.Skip(180).Take(90)), p => Assert.Equal(2f, p.Y, 5));
        var sides = lines.Skip(270).Take(4).ToList();
        Assert.All(sides, l => { Assert.Equal(0f, l.Start.Y, 5); Assert.Equal(4f, l.End.Y, 5); Assert.Equal(1f, new Vector2(l.Start.X, l.Start.Z).Length(), 4); });
        Assert.All(lines.Skip(274), l => Assert.Equal(2f, Vector3.Distance(l.Start, l.End), 4)); // the end crosses

        // With equal ends there is no axis, and every line collapses to that point rather than
        // becoming NaN.
        var flat = Record(() => AdvancedDebug.Cylinder(Vector3.One, Vector3.One, 1f));
        Assert.All(Ends(flat), p => Assert.Equal(Vector3.One, p));
    }

    [Fact]
    public void Cone_rays_reach_the_base_circle()
    {
        // The length of the direction is the height along the axis, not the length of a ray. At 45
        // degrees and height 2 the base radius is 2 and each ray is 2 * sqrt(2) long. The second
        // circle sits halfway, at height 1 with radius 1.
        var lines = Record(() => AdvancedDebug.Cone(Vector3.Zero, new Vector3(0, 2, 0), Color.red, 45f, 5f));
        Assert.Equal(184, lines.Count);
        foreach (var ray in lines.Take(4))
        {
            Assert.Equal(Vector3.Zero, ray.Start);
            Assert.Equal(2 * MathF.Sqrt(2), ray.End.Length(), 4);
            Assert.Equal(2f, ray.End.Y, 4);
        }
        Assert.All(Ends(lines.Skip(4).Take(90)), p => { Assert.Equal(2f, p.Y, 4); Assert.Equal(2f, new Vector2(p.X, p.Z).Length(), 4); });
        Assert.All(Ends(lines.Skip(94)), p => { Assert.Equal(1f, p.Y, 4); Assert.Equal(1f, new Vector2(p.X, p.Z).Length(), 4); });
        Assert.All(lines, l => Assert.Equal(5f, l.Duration));
        // The four rays are a quarter turn apart about the axis.
        var feet = lines.Take(4).Select(l => new Vector2(l.End.X, l.End.Z)).ToList();
        // The feet lie at radius 2, so a dot product of -4 means that the first two rays are
        // opposite each other, and 0 puts the third at a right angle to them.
        Assert.Equal(-4f, Vector2.Dot(feet[0], feet[1]), 4);
        Assert.Equal(0f, Vector2.Dot(feet[0], feet[2]), 4);
    }

    [Fact]
    public void Arrow_is_a_shaft_and_a_cone_head_a_quarter_long()
    {
        // The head has its apex at the tip and opens backwards. A quarter of the length 4 puts its
        // base at Z = 3, and a half angle of 15 degrees gives a base radius of tan 15, about
        // 0.268.
        var lines = Record(() => AdvancedDebug.Arrow(Vector3.Zero, new Vector3(0, 0, 4)));
        Assert.Equal(185, lines.Count);
        Assert.Equal((Vector3.Zero, new Vector3(0, 0, 4)), (lines[0].Start, lines[0].End));
        float tan15 = MathF.Tan(15 * MathF.PI / 180);
        foreach (var ray in lines.Skip(1).Take(4))
        {
            Assert.Equal(new Vector3(0, 0, 4), ray.Start);
            Assert.Equal(3f, ray.End.Z, 4);
            Assert.Equal(1f / MathF.Cos(15 * MathF.PI / 180), Vector3.Distance(ray.Start, ray.End), 4);
        }
        Assert.All(Ends(lines.Skip(5).Take(90)), p => { Assert.Equal(3f, p.Z, 4); Assert.Equal(tan15, new Vector2(p.X, p.Y).Length(), 4); });
    }

    [Fact]
    public void Capsule_caps_end_at_the_poles()
    {
        // The two points are the poles, not the centres of the caps. With radius 1 the circles and
        // cap centres move inwards to heights 1 and 3.
        var lines = Record(() => AdvancedDebug.Capsule(Vector3.Zero, new Vector3(0, 4, 0), 1f));
        Assert.All(Ends(lines.Take(90)), p => Assert.Equal(1f, p.Y, 5));
        Assert.All(Ends(lines.Skip(90).Take(90)), p => Assert.Equal(3f, p.Y, 5));
        Assert.All(lines.Skip(180).Take(4), l => { Assert.Equal(1f, l.Start.Y, 5); Assert.Equal(3f, l.End.Y, 5); });
        // Eight quarter arcs of 25 steps make the 200 lines, emitted as one line of each arc per
        // step. Within each group of eight, the first four belong to the start cap and the last
        // four to the end cap.
        var arcs = lines.Skip(184).ToList();
        Assert.Equal(200, arcs.Count);
        // Each step turns 90 / 25 = 3.6 degrees, so the chord at radius 1 is 2 * sin(1.8 degrees),
        // about 0.063.
        float chord = 2 * MathF.Sin(MathF.PI / 2 / 25 / 2);
        Assert.All(arcs, l => Assert.Equal(chord, Vector3.Distance(l.Start, l.End), 4));
        Assert.All(arcs.Where((_, i) => i % 8 < 4), l => Assert.Equal(1f, Vector3.Distance(l.Start, new Vector3(0, 1, 0)), 4));
        Assert.All(arcs.Where((_, i) => i % 8 >= 4), l => Assert.Equal(1f, Vector3.Distance(l.Start, new Vector3(0, 3, 0)), 4));
        Assert.Equal(4, arcs.Count(l => Vector3.Distance(l.Start, Vector3.Zero) < 1e-4f));        // the last step of each start arc
        Assert.Equal(4, arcs.Count(l => Vector3.Distance(l.Start, new Vector3(0, 4, 0)) < 1e-4f));

        // A height of 1.5 is less than the two radii together, so no straight part is left. Both
        // circles fall on the midpoint at 0.75 and the four side lines have no length.
        var stubby = Record(() => AdvancedDebug.Capsule(Vector3.Zero, new Vector3(0, 1.5f, 0), 1f));
        Assert.All(Ends(stubby.Take(180)), p => Assert.Equal(0.75f, p.Y, 5));
        Assert.All(stubby.Skip(180).Take(4), l => Assert.Equal(l.Start, l.End));
    }

    [Fact]
    public void The_flat_capsule_lies_in_one_plane_through_its_axis()
    {
        var lines = Record(() => AdvancedDebug.DebugCapsule2D(new Vector3(2, 0, 0), new Vector3(2, 0, 5), Color.green, 1f));
        Assert.Equal(102, lines.Count);
        var points = Ends(lines).ToList();
        // Every point, minus the axis, lies along one direction perpendicular to the axis.
        var across = points.Select(p => p - new Vector3(2, 0, p.Z)).First(v => v.Length() > 0.5f);
        // Takes the plane from the drawn points themselves, because which way the flat capsule
        // faces around its axis is not part of the check.
        var normal = Vector3.Normalize(Vector3.Cross(across, Vector3.UnitZ));
        Assert.All(points, p => Assert.Equal(0f, Vector3.Dot(p - new Vector3(2, 0, 0), normal), 4));
        Assert.Contains(points, p => Vector3.Distance(p, new Vector3(2, 0, 0)) < 1e-4f);
        Assert.Contains(points, p => Vector3.Distance(p, new Vector3(2, 0, 5)) < 1e-4f);
    }
}

/*
 * Checks the shapes of AdvancedGizmos by recording the lines they draw. Record puts a LineRecorder
 * on the DebugDraw sink, sets a known gizmo colour, runs the drawing and checks that the colour is
 * back before it returns the lines, whose number, order, colours and end points the tests then
 * examine. Sink and gizmo colour are static, so recordings must not be nested: a second recorder
 * takes over the sink, and disposing it leaves no sink at all.
 */
using System.Numerics;
using Engine;
using Ostra_Framework;
using Xunit;

namespace Utility.Tests;

public class GizmoShapeTests
{
    static readonly Color Clear = new(0, 0, 0, 0);
    /// <summary>
    /// Differs from white and from the colours the tests pass in, so a colour left behind by a
    /// shape cannot pass for the restored one.
    /// </summary>
    static readonly Color Before = new(0.9f, 0.1f, 0.5f, 1f);

    static List<DebugLine> Record(Action draw)
    {
        using var rec = new LineRecorder();
        DebugDraw.GizmoColor = Before;
        draw();
        Assert.Equal(Before, DebugDraw.GizmoColor);
        // The list stays readable after the recorder is disposed, since Dispose only clears the
        // sink.
        return rec.Lines;
    }

    static IEnumerable<Vector3> Ends(IEnumerable<DebugLine> lines) => lines.SelectMany(l => new[] { l.Start, l.End });

    /// <summary>
    /// A circle is 90 lines, and other counts build on it: a cylinder is 270 + 8, a cone 4 + 180,
    /// an arrow 1 + 184 and a capsule 180 + 204. Changing the circle's line count therefore moves
    /// those rows as well.
    /// </summary>
    public static TheoryData<string, int> Shapes() => new()
    {
        { "TextPoint", 0 }, { "BracketIndicator", 0 }, { "Point", 3 }, { "Bounds", 12 }, { "LocalCube", 12 },
        { "Circle", 90 }, { "Cylinder", 278 }, { "Cone", 184 }, { "Arrow", 185 }, { "Capsule", 384 },
    };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void Every_shape_leaves_the_gizmo_colour_as_it_found_it(string shape, int count)
    {
        foreach (var color in new[] { Color.green, Clear })
        {
            var p = new Vector3(1, 2, 3);
            var lines = Record(() =>
            {
                switch (shape)
                {
                    case "TextPoint": AdvancedGizmos.TextPoint(p, "label"); break;
                    case "BracketIndicator": AdvancedGizmos.BracketIndicator(p, p * 2, "label", color); break;
                    case "Point": AdvancedGizmos.Point(p, color); break;
                    case "Bounds": AdvancedGizmos.Bounds(new Bounds(p, Vector3.One), color); break;
                    case "LocalCube": AdvancedGizmos.LocalCube(Matrix4x4.Identity, Vector3.One, color); break;
                    case "Circle": AdvancedGizmos.Circle(p, color); break;
                    case "Cylinder": AdvancedGizmos.Cylinder(p, p + Vector3.UnitX, color); break;
                    case "Cone": AdvancedGizmos.Cone(p, color); break;
                    case "Arrow": AdvancedGizmos.Arrow(p, Vector3.UnitZ, color); break;
                    case "Capsule": AdvancedGizmos.Capsule(p, p + Vector3.UnitY * 3, color); break;
                }
            });
            Assert.Equal(count, lines.Count);
            // White is accepted because the circle parts turn white when the colour is Clear.
            Assert.All(lines, l => Assert.True(l.Color == color || l.Color == Color.white));
        }
    }

    [Fact]
    public void Only_circles_draw_the_clear_colour_white()
    {
        Assert.All(Record(() => AdvancedGizmos.Point(Vector3.Zero, Clear)), l => Assert.Equal(Clear, l.Color));
        Assert.All(Record(() => AdvancedGizmos.LocalCube(Matrix4x4.Identity, Vector3.One, Clear)), l => Assert.Equal(Clear, l.Color));
        Assert.All(Record(() => AdvancedGizmos.Circle(Vector3.Zero, Clear)), l => Assert.Equal(Color.white, l.Color));

        var cone = Record(() => AdvancedGizmos.Cone(Vector3.Zero, Clear));
        // The four straight lines come first and keep the clear colour; the 180 circle lines after
        // them turn white.
        Assert.All(cone.Take(4), l => Assert.Equal(Clear, l.Color));
        Assert.All(cone.Skip(4), l => Assert.Equal(Color.white, l.Color));

        var capsule = Record(() => AdvancedGizmos.Capsule(Vector3.Zero, Vector3.UnitY * 3, Clear));
        // A capsule draws in the opposite order, circles first, so the white lines lead and the
        // other 204 stay clear.
        Assert.All(capsule.Take(180), l => Assert.Equal(Color.white, l.Color));
        Assert.All(capsule.Skip(180), l => Assert.Equal(Clear, l.Color));

        Assert.All(Record(() => AdvancedGizmos.Bounds(new Bounds(Vector3.Zero, Vector3.One))), l => Assert.Equal(Color.white, l.Color));
    }

    [Fact]
    public void Gizmo_shapes_draw_the_debug_shapes_lines()
    {
        var debug = new List<DebugLine>();
        // This block copies its lines out and closes its recorder before Record installs the next
        // one on the same sink.
        using (var rec = new LineRecorder())
        {
            AdvancedDebug.Point(Vector3.One, Color.red, 3f);
            AdvancedDebug.Cylinder(Vector3.Zero, new Vector3(1, 2, 3), Color.red, 0.5f);
            AdvancedDebug.Capsule(Vector3.Zero, new Vector3(1, 2, 3), Color.red, 0.5f);
            AdvancedDebug.Cone(Vector3.One, new Vector3(0, 0, 2), Color.red, 30f);
            debug.AddRange(rec.Lines);
        }
        var gizmo = Record(() =>
        {
            AdvancedGizmos.Point(Vector3.One, Color.red, 3f);
            AdvancedGizmos.Cylinder(Vector3.Zero, new Vector3(1, 2, 3), Color.red, 0.5f);
            AdvancedGizmos.Capsule(Vector3.Zero, new Vector3(1, 2, 3), Color.red, 0.5f);
            AdvancedGizmos.Cone(Vector3.One, new Vector3(0, 0, 2), Color.red, 30f);
        });
        // Order counts here, because the two sequences are compared line by line. Duration and
        // depth test are left out of the comparison.
        Assert.Equal(debug.Select(l => (l.Start, l.End, l.Color)), gizmo.Select(l => (l.Start, l.End, l.Color)));
    }

    [Fact]
    public void A_zero_up_gives_a_horizontal_circle()
    {
        // A zero vector has no direction, so the circle falls back to lying flat: Y stays 0 and
        // the points keep the radius of 2.
        var lines = Record(() => AdvancedGizmos.Circle(Vector3.Zero, Vector3.Zero, 2f));
        Assert.Equal(90, lines.Count);
        Assert.All(Ends(lines), p => { Assert.Equal(0f, p.Y, 5); Assert.Equal(2f, p.Length(), 4); });

        // Start and end coincide, which leaves no axis to follow. The 270 circle lines still lie
        // flat at height 5, and the 8 lines that run from end to end shrink to points.
        var cylinder = Record(() => AdvancedGizmos.Cylinder(new Vector3(0, 5, 0), new Vector3(0, 5, 0), 1f));
        Assert.All(Ends(cylinder.Take(270)), p => { Assert.Equal(5f, p.Y, 5); Assert.Equal(1f, new Vector2(p.X, p.Z).Length(), 4); });
        Assert.All(cylinder.Skip(270), l => Assert.Equal(l.Start, l.End));
    }

    [Fact]
    public void The_gizmo_arrow_head_is_a_third_of_its_length()
    {
        var lines = Record(() => AdvancedGizmos.Arrow(Vector3.Zero, new Vector3(0, 0, 3)));
        Assert.Equal((Vector3.Zero, new Vector3(0, 0, 3)), (lines[0].Start, lines[0].End));
        foreach (var ray in lines.Skip(1).Take(4))
        {
            Assert.Equal(new Vector3(0, 0, 3), ray.Start);
            // The head takes 0.333 of the length, 0.999 of 3, so its four lines run back from the
            // tip to Z 2.001.
            Assert.Equal(3f - 0.999f, ray.End.Z, 4);
        }
        // Skipping 5 passes the shaft and the four head lines; the next 90 are the circle in the
        // plane where those lines end.
        Assert.All(Ends(lines.Skip(5).Take(90)), p => Assert.Equal(3f - 0.999f, p.Z, 4));
        Assert.All(lines, l => Assert.Equal((0f, true), (l.Duration, l.DepthTest)));
    }
}

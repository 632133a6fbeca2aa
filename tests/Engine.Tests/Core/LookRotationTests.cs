using System.Numerics;
using Engine;
using Xunit;

namespace Engine.Tests.Core;

/// <summary>
/// Maths.LookRotation works the quaternion out of the basis directly; a seeded crowd replays exactly only if it
/// gives the very bits the rotation-matrix route gave, on every branch of that route.
/// </summary>
public class LookRotationTests
{
    static Quaternion ByMatrix(Vector3 forward, Vector3 up)
    {
        var f = Vector3.Normalize(forward);
        var r = Vector3.Cross(up, f);
        if (r.LengthSquared() < 1e-12f) r = Vector3.Cross(MathF.Abs(f.Y) < 0.9f ? Vector3.UnitY : Vector3.UnitX, f);
        r = Vector3.Normalize(r);
        var u = Vector3.Cross(f, r);
        var m = new Matrix4x4(r.X, r.Y, r.Z, 0, u.X, u.Y, u.Z, 0, f.X, f.Y, f.Z, 0, 0, 0, 0, 1);
        return Quaternion.Normalize(Quaternion.CreateFromRotationMatrix(m));
    }

    static void SameBits(Quaternion expected, Quaternion actual)
    {
        var e = new[] { expected.X, expected.Y, expected.Z, expected.W }.Select(BitConverter.SingleToInt32Bits);
        var a = new[] { actual.X, actual.Y, actual.Z, actual.W }.Select(BitConverter.SingleToInt32Bits);
        Assert.True(e.SequenceEqual(a), $"expected {expected}, got {actual}");
    }

    [Theory]
    [InlineData(0.3f, 0.1f, 1f, 0f, 1f, 0f)]     // positive trace
    [InlineData(0f, 0f, -1f, 0f, -1f, 0f)]      // half turn about x
    [InlineData(0f, 0f, -1f, 0f, 1f, 0f)]       // half turn about y
    [InlineData(0f, 0f, 1f, 0f, -1f, 0f)]       // half turn about z
    [InlineData(0f, 1f, 0f, 0f, 1f, 0f)]        // forward along up: a right axis is picked
    [InlineData(-0.7f, 0.05f, -0.7f, 0f, 1f, 0f)]
    public void Gives_the_bits_of_the_rotation_matrix_route(float fx, float fy, float fz, float ux, float uy, float uz)
        => SameBits(ByMatrix(new(fx, fy, fz), new(ux, uy, uz)), Maths.LookRotation(new(fx, fy, fz), new(ux, uy, uz)));

    [Fact]
    public void Gives_the_bits_of_the_rotation_matrix_route_for_any_heading()
    {
        var rng = new Random(7);
        float R() => (float)(rng.NextDouble() * 2 - 1);
        for (int i = 0; i < 5000; i++)
        {
            var forward = new Vector3(R(), R() * (i % 3 == 0 ? 0f : 1f), R());
            var up = i % 2 == 0 ? Vector3.UnitY : new Vector3(R(), R(), R());
            if (forward.LengthSquared() < 1e-6f || up.LengthSquared() < 1e-6f) continue;
            SameBits(ByMatrix(forward, up), Maths.LookRotation(forward, up));
        }
    }
}

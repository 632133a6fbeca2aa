/*
 * Collects the lines sent to the DebugDraw sink and compares numbers or vectors within a
 * tolerance, for use by the tests.
 */
using System.Numerics;
using Engine;
using Xunit;

namespace Utility.Tests;

/// <summary>Records every debug and gizmo line drawn while it lives.</summary>
sealed class LineRecorder : IDisposable
{
    public readonly List<DebugLine> Lines = new();

    public LineRecorder()
    {
        DebugDraw.Sink = Lines.Add;
    }

    public void Dispose() => DebugDraw.Sink = null;
}

static class Near
{
    public static void Equal(double expected, double actual, double tolerance = 1e-5)
    {
        // NaN equals nothing, itself included, so it needs its own check.
        if (double.IsNaN(expected)) { Assert.True(double.IsNaN(actual), $"expected NaN, got {actual}"); return; }
        // The tolerance grows with expected values above 1: 1000 may be off by 0.01, 0.5 only by
        // 0.00001.
        Assert.True(Math.Abs(expected - actual) <= tolerance * Math.Max(1, Math.Abs(expected)), $"expected {expected}, got {actual}");
    }

    public static void Equal(Vector3 expected, Vector3 actual, float tolerance = 1e-4f)
        => Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");
}

/*
 * Compares the easing functions with separately written formulas and pins the numbers behind their
 * enums. Easings names an ease by a flag value that joins a family and a mode, while EasingCurves
 * numbers the eases from zero without gaps. Cases runs every member of Easings.All through
 * Reference and through both classes, pairing the two enums by member name. The other tests cover
 * what that comparison leaves out: Clerp, Punch, the stored enum values, and numbers or pairs that
 * have no ease.
 */
using Ostra_Framework;
using Xunit;

namespace Utility.Tests;

public class EasingTests
{
    // Closed forms written independently of the code (double precision, the usual "1 - (1 - v)^n" shapes).
    const double C1 = 1.70158, C2 = 1.70158 * 1.525, P = 0.3, S = 0.075;

    /// <summary>
    /// Four parabolas that join at height 1, with their low points at 0, 0.75, 0.9375 and 0.984375.
    /// Values below 0 use the first one and values above 1 the last, so inputs outside the range
    /// are extended, not clamped.
    /// </summary>
    static double OutBounce(double v)
    {
        const double n = 7.5625, d = 2.75;
        if (v < 1 / d) return n * v * v;
        if (v < 2 / d) { v -= 1.5 / d; return n * v * v + 0.75; }
        if (v < 2.5 / d) { v -= 2.25 / d; return n * v * v + 0.9375; }
        v -= 2.625 / d; return n * v * v + 0.984375;
    }

    /// <summary>
    /// Only Linear and Spring clamp their input; the others run on past 0 and 1. That makes some
    /// expected values NaN, such as EaseInCirc at 1.5, the root of 1 - 2.25. Quadratic is a hump
    /// that returns to 0 at the end. The elastic eases need exact ends, as the EaseInElastic
    /// formula alone gives about -0.0005 at 0. A new member of Easings.All needs an arm here, or
    /// its cases throw.
    /// </summary>
    static double Reference(Easings.All ease, double v) => ease switch
    {
        Easings.All.Linear => Math.Clamp(v, 0, 1),
        Easings.All.Quadratic => 4 * v - 4 * v * v,
        Easings.All.Spring => Spring(Math.Clamp(v, 0, 1)),
        Easings.All.EaseInQuad => v * v,
        Easings.All.EaseOutQuad => 1 - Math.Pow(1 - v, 2),
        Easings.All.EaseInOutQuad => v < 0.5 ? 2 * v * v : 1 - Math.Pow(-2 * v + 2, 2) / 2,
        Easings.All.EaseInCubic => Math.Pow(v, 3),
        Easings.All.EaseOutCubic => 1 - Math.Pow(1 - v, 3),
        Easings.All.EaseInOutCubic => v < 0.5 ? 4 * Math.Pow(v, 3) : 1 - Math.Pow(-2 * v + 2, 3) / 2,
        Easings.All.EaseInQuart => Math.Pow(v, 4),
        Easings.All.EaseOutQuart => 1 - Math.Pow(1 - v, 4),
        Easings.All.EaseInOutQuart => v < 0.5 ? 8 * Math.Pow(v, 4) : 1 - Math.Pow(-2 * v + 2, 4) / 2,
        Easings.All.EaseInQuint => Math.Pow(v, 5),
        Easings.All.EaseOutQuint => 1 - Math.Pow(1 - v, 5),
        Easings.All.EaseInOutQuint => v < 0.5 ? 16 * Math.Pow(v, 5) : 1 - Math.Pow(-2 * v + 2, 5) / 2,
        Easings.All.EaseInSine => 1 - Math.Cos(v * Math.PI / 2),
        Easings.All.EaseOutSine => Math.Sin(v * Math.PI / 2),
        Easings.All.EaseInOutSine => -(Math.Cos(Math.PI * v) - 1) / 2,
        Easings.All.EaseInExpo => Math.Pow(2, 10 * (v - 1)),
        Easings.All.EaseOutExpo => 1 - Math.Pow(2, -10 * v),
        Easings.All.EaseInOutExpo => 2 * v < 1 ? 0.5 * Math.Pow(2, 10 * (2 * v - 1)) : 0.5 * (2 - Math.Pow(2, -10 * (2 * v - 1))),
        Easings.All.EaseInCirc => 1 - Math.Sqrt(1 - v * v),
        Easings.All.EaseOutCirc => Math.Sqrt(1 - Math.Pow(v - 1, 2)),
        Easings.All.EaseInOutCirc => v < 0.5 ? (1 - Math.Sqrt(1 - Math.Pow(2 * v, 2))) / 2 : (Math.Sqrt(1 - Math.Pow(-2 * v + 2, 2)) + 1) / 2,
        Easings.All.EaseInBounce => 1 - OutBounce(1 - v),
        Easings.All.EaseOutBounce => OutBounce(v),
        Easings.All.EaseInOutBounce => v < 0.5 ? (1 - OutBounce(1 - 2 * v)) / 2 : (1 + OutBounce(2 * v - 1)) / 2,
        Easings.All.EaseInBack => (C1 + 1) * v * v * v - C1 * v * v,
        Easings.All.EaseOutBack => 1 + (C1 + 1) * Math.Pow(v - 1, 3) + C1 * Math.Pow(v - 1, 2),
        Easings.All.EaseInOutBack => v < 0.5
            ? Math.Pow(2 * v, 2) * ((C2 + 1) * 2 * v - C2) / 2
            : (Math.Pow(2 * v - 2, 2) * ((C2 + 1) * (2 * v - 2) + C2) + 2) / 2,
        Easings.All.EaseInElastic => v == 0 ? 0 : v == 1 ? 1 : -Math.Pow(2, 10 * (v - 1)) * Math.Sin((v - 1 - S) * 2 * Math.PI / P),
        Easings.All.EaseOutElastic => v == 0 ? 0 : v == 1 ? 1 : 1 + Math.Pow(2, -10 * v) * Math.Sin((v - S) * 2 * Math.PI / P),
        Easings.All.EaseInOutElastic => v == 0 ? 0 : v == 1 ? 1 : 2 * v < 1
            ? -0.5 * Math.Pow(2, 10 * (2 * v - 1)) * Math.Sin((2 * v - 1 - S) * 2 * Math.PI / P)
            : 1 + 0.5 * Math.Pow(2, -10 * (2 * v - 1)) * Math.Sin((2 * v - 1 - S) * 2 * Math.PI / P),
        _ => throw new ArgumentOutOfRangeException(nameof(ease)),
    };

    /// <summary>
    /// Expects w already clamped to 0 to 1: above 1, raising the negative 1 - w to the power 2.2
    /// would give NaN.
    /// </summary>
    static double Spring(double w) => (w + Math.Sin(w * Math.PI * (0.2 + 2.5 * w * w * w)) * Math.Pow(1 - w, 2.2)) * (1 + 1.2 * (1 - w));

    public static TheoryData<Easings.All, float> Cases()
    {
        var data = new TheoryData<Easings.All, float>();
        // Seven inputs per ease: both ends, the middle where the InOut formulas switch branch, one
        // value beyond each end, and one inside each half.
        foreach (var ease in Enum.GetValues<Easings.All>())
            foreach (var v in new[] { 0f, 0.5f, 1f, -0.5f, 1.5f, 0.3f, 0.8f })
                data.Add(ease, v);
        return data;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void Every_ease_in_both_vocabularies_matches_its_formula(Easings.All ease, float v)
    {
        double expected = Reference(ease, v);
        // The reference is computed in double and the code in float, so these two comparisons go
        // through Near.
        Near.Equal(expected, Easings.GetValue(ease, v));
        Near.Equal(expected, Easings.Functions[ease](v));

        // Parsing by name throws if the dense list lacks a member of Easings.All. The values of
        // the two classes must then agree exactly, without tolerance.
        var dense = Enum.Parse<EasingCurves.List>(ease.ToString());
        Assert.Equal(Easings.GetValue(ease, v), EasingCurves.GetEaseValue(dense, v));
        Assert.Equal(Easings.GetValue(ease, v), EasingCurves.GetEaseFunc(dense)!(v));
    }

    [Fact]
    public void Flag_values_and_dense_positions_are_the_stored_numbers()
    {
        Assert.Equal(33, Enum.GetValues<Easings.All>().Length);
        Assert.Equal(33, Easings.Functions.Count);
        // Each value is a family bit plus a mode bit: Linear is 1024 + 2, and the Quad eases are
        // 16384 plus 4, 8 or 16 for In, Out and InOut.
        Assert.Equal(1026, (int)Easings.All.Linear);
        Assert.Equal(2050, (int)Easings.All.Quadratic);
        Assert.Equal(8194, (int)Easings.All.Spring);
        Assert.Equal(16388, (int)Easings.All.EaseInQuad);
        Assert.Equal(16392, (int)Easings.All.EaseOutQuad);
        Assert.Equal(16400, (int)Easings.All.EaseInOutQuad);
        Assert.Equal(8388624, (int)Easings.All.EaseInOutElastic);
        Assert.Equal(16772096, (int)Easings.Type.Everything);
        Assert.Equal(30, (int)Easings.Mode.Everything);
        // Joining all the single families must give Everything again, so a family added without
        // updating that mask fails here.
        var families = Enum.GetValues<Easings.Type>().Where(t => t is not (Easings.Type.Nothing or Easings.Type.Everything));
        Assert.Equal((int)Easings.Type.Everything, families.Aggregate(0, (acc, t) => acc | (int)t));

        // The dense list has one member more than Easings.All: Clerp, at position 2, which moves
        // the later positions up by one.
        Assert.Equal(34, Enum.GetValues<EasingCurves.List>().Length);
        Assert.Equal(2, (int)EasingCurves.List.Clerp);
        Assert.Equal(7, (int)EasingCurves.List.EaseInCubic);
        Assert.Equal(33, (int)EasingCurves.List.EaseInOutElastic);
        Assert.Equal(13, (int)EaseType.Elastic);
        Assert.Equal(2, (int)EaseMode.InOut);
    }

    [Fact]
    public void Edge_values()
    {
        Assert.Equal(1f, Easings.ComputeLinear(1.5f));
        Assert.Equal(0f, Easings.ComputeLinear(-0.5f));
        Assert.Equal(2.25f, Easings.ComputeEaseInQuad(1.5f));
        Assert.Equal(1f, Easings.ComputeQuadratic(0.5f));
        Assert.Equal(0f, Easings.ComputeQuadratic(1f));
        Assert.Equal(-7.25f, Easings.ComputeClerp(-7.25f));
        Assert.Equal(0f, Easings.ComputeSpring(0f));
        Assert.Equal(1f, Easings.ComputeSpring(1f));
        // The exponential eases do not quite reach their ends: In starts at 2^-10, about 0.001,
        // and Out stops the same distance below 1.
        Assert.Equal(MathF.Pow(2f, -10f), Easings.ComputeEaseInExpo(0f));
        Assert.Equal(1f - MathF.Pow(2f, -10f), Easings.ComputeEaseOutExpo(1f), 6);
        Assert.Equal(0.3f, EasingCurves.ComputeClerp(0.3f));
    }

    /// <summary>
    /// Punch is a decaying sine, amplitude * 2^(-10v) * sin(2 * pi * v / 0.3). At exactly 1 the
    /// formula would leave about 0.0025 for amplitude 3, so the expected 0 there is a special case.
    /// </summary>
    [Theory]
    [InlineData(3f, 0f, 0.0)]
    [InlineData(3f, 1f, 0.0)]
    [InlineData(-2f, 1f, 0.0)]
    [InlineData(3f, 0.1f, 1.2990381)]   // 3 * 2^-1 * sin(2pi/3)
    [InlineData(2f, 0.5f, -0.0541266)]  // 2 * 2^-5 * sin(10pi/3)
    [InlineData(1f, 1.5f, 0.0)]         // sin(10pi) = 0
    public void Punch(float amplitude, float v, double expected)
    {
        Near.Equal(expected, Easings.ComputePunch(amplitude, v), 1e-5);
        Assert.Equal(Easings.ComputePunch(amplitude, v), EasingCurves.ComputePunch(amplitude, v));
    }

    [Theory]
    [InlineData(Easings.Mode.In, Easings.Type.Quad, 0.7f, (int)Easings.All.EaseInQuad)]
    [InlineData(Easings.Mode.InOut, Easings.Type.Elastic, 0.2f, (int)Easings.All.EaseInOutElastic)]
    [InlineData(Easings.Mode.Basic, Easings.Type.Spring, 0.4f, (int)Easings.All.Spring)]
    [InlineData(Easings.Mode.Basic, Easings.Type.Quad, 0.7f, -1)]
    [InlineData(Easings.Mode.In, Easings.Type.Linear, 0.7f, -1)]
    [InlineData(Easings.Mode.Nothing, Easings.Type.Quad, 0.7f, -1)]
    [InlineData(Easings.Mode.Everything, Easings.Type.Quad, 0.7f, -1)]
    [InlineData(Easings.Mode.In, Easings.Type.Everything, 0.7f, -1)]
    public void Mode_and_type_pairs(Easings.Mode mode, Easings.Type type, float t, int ease)
    {
        // In the data, -1 marks a pair that has no ease, and the lookup then returns -1 instead of
        // throwing. Linear and Spring exist only with Basic, and the Quad family only with In, Out
        // and InOut.
        float expected = ease == -1 ? -1f : Easings.GetValue((Easings.All)ease, t);
        Assert.Equal(expected, Easings.GetValue(mode, type, t));
    }

    [Fact]
    public void Numbers_without_an_entry()
    {
        // The flag lookup throws for an unknown number, while the dense one returns 0 or a null
        // function. 34 is the first position past the end of the list.
        Assert.Throws<KeyNotFoundException>(() => Easings.GetValue((Easings.All)0, 0.5f));
        Assert.Throws<KeyNotFoundException>(() => Easings.GetValue((Easings.All)((int)Easings.Type.Quad | (int)Easings.Mode.Basic), 0.5f));
        Assert.Equal(0f, EasingCurves.GetEaseValue((EasingCurves.List)34, 0.5f));
        Assert.Null(EasingCurves.GetEaseFunc((EasingCurves.List)34));
        Assert.Null(EasingCurves.GetEaseFunc((EasingCurves.List)(-1)));
        Assert.Equal(0.5f, EasingCurves.GetEaseValue(EasingCurves.List.Clerp, 0.5f));
        Assert.Same(EasingCurves.Clerp, EasingCurves.GetEaseFunc(EasingCurves.List.Clerp));
    }
}

using Engine;
using Xunit;

namespace Engine.Tests.AnimationTests;

public class AnimationCurveTests
{
    // Keys (0, 0, out 2) and (2, 1, in -1): Hermite over dt = 2. At t = 0.5, s = 0.25:
    // h00 = 0.84375, h10 = 0.140625, h01 = 0.15625, h11 = -0.046875
    // v = 0.140625 * 2 * 2 + 0.15625 * 1 + (-0.046875) * 2 * (-1) = 0.8125
    [Theory]
    [InlineData(0.5f, 0.8125f)]
    [InlineData(1.0f, 1.25f)]     // s = 0.5: 0.125*4 + 0.5 + (-0.125)*(-2) = 1.25 (overshoots the end value)
    [InlineData(0f, 0f)]
    [InlineData(2f, 1f)]
    [InlineData(-3f, 0f)]         // before the first key: first value
    [InlineData(9f, 1f)]          // after the last: last value
    public void Hermite_between_keys_and_held_outside(float t, float expected)
    {
        var curve = new AnimationCurve(new Keyframe(0, 0, 0, 2), new Keyframe(2, 1, -1, 0));
        Assert.Equal(expected, curve.Evaluate(t), 5);
    }

    [Fact]
    public void Helpers_and_steps()
    {
        Assert.Equal(1f, AnimationCurve.Linear(0, 0, 2, 4).Evaluate(0.5f), 5);
        var ease = AnimationCurve.EaseInOut(0, 0, 1, 1);
        Assert.Equal(0.5f, ease.Evaluate(0.5f), 5);
        Assert.Equal(0.15625f, ease.Evaluate(0.25f), 5); // 3s^2 - 2s^3
        var step = new AnimationCurve(new Keyframe(0, 1, 0, float.PositiveInfinity), new Keyframe(1, 5));
        Assert.Equal(1f, step.Evaluate(0.99f));
        // Keys given out of order are sorted; a third key in the middle.
        var three = new AnimationCurve(new Keyframe(2, 0), new Keyframe(0, 0), new Keyframe(1, 3));
        Assert.Equal(3f, three.Evaluate(1f));
        Assert.Equal(1.5f, three.Evaluate(0.5f), 5);
        Assert.Equal(0f, new AnimationCurve().Evaluate(1f));
    }

    [Fact]
    public void A_sampled_curve_passes_through_its_samples_with_neighbour_slopes()
    {
        // u^2 over 2 s in 4 steps: keys at t = 0, 0.5, 1, 1.5, 2 with values 0, 1/16, 1/4, 9/16, 1.
        var curve = AnimationCurve.Sampled(2f, 4, u => u * u);
        Assert.Equal(5, curve.length);
        Assert.Equal(0.25f, curve.Evaluate(1f), 5);
        Assert.Equal(1f, curve.Evaluate(2f), 5);
        Assert.Equal((0.0625f - 0f) / 0.5f, curve[0].outTangent, 5);          // one-sided at the start
        Assert.Equal((0.5625f - 0.0625f) / 1f, curve[2].inTangent, 5);        // centred inside
        Assert.Throws<ArgumentOutOfRangeException>(() => AnimationCurve.Sampled(1f, 0, u => u));
    }

    // Keys given out of order are kept in time order, those of equal time (NaN included) in the order given.
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void Keys_are_sorted_by_time_and_equal_times_keep_their_order(int seed)
    {
        var random = new Random(seed);
        float[] times = [0f, 0.5f, 0.5f, 1f, -1f, float.NaN, 2f, 0.5f];
        var keys = Enumerable.Range(0, 20).Select(i => new Keyframe(times[random.Next(times.Length)], i)).ToArray();
        var expected = keys.Select((k, i) => (k, i)).OrderBy(p => p.k.time).ThenBy(p => p.i).Select(p => p.k.value);
        Assert.Equal(expected, new AnimationCurve(keys).keys.Select(k => k.value));
        Assert.Equal(expected, new AnimationCurve { keys = keys }.keys.Select(k => k.value));
    }
}

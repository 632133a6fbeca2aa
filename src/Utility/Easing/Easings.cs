/*
 * Computes the eases and finds one by number. A caller joins one Type family bit with one Mode
 * direction bit into an All value, and Functions maps that value to a formula; both GetValue
 * overloads go through this table, while EasingCurves calls the formulas directly. The formulas
 * depend only on their arguments and the constants here, so they can be called in any order.
 * ComputeClerp and ComputePunch have no All value and are not in the table.
 */
namespace Ostra_Framework;

/// <summary>
/// Normalised eases keyed by a family bit OR a direction bit. Every formula maps progress (0 at the start,
/// 1 at the end) to an interpolation factor; only <see cref="ComputeLinear"/> and <see cref="ComputeSpring"/>
/// clamp, the rest extrapolate outside 0..1 (back and elastic overshoot inside it too).
/// The tween service takes its eases from <see cref="Functions"/>.
/// </summary>
public static class Easings
{
    [Flags]
    public enum Mode
    {
        Nothing = 0,
        Basic = 2,
        In = 4,
        Out = 8,
        InOut = 16,
        /// <summary>
        /// The mask of the four directions, 2 + 4 + 8 + 16, not a direction itself.
        /// </summary>
        Everything = 30,
    }

    /// <summary>
    /// The lowest family bit, 1024, lies above the largest Mode value, 30, so joining the two with
    /// OR never mixes their bits and either half can be masked out again.
    /// </summary>
    [Flags]
    public enum Type
    {
        Nothing = 0,
        Linear = 1024,
        Quadratic = 2048,
        // 4096 is left free: no family uses it.
        Spring = 8192,
        Quad = 16384,
        Cubic = 32768,
        Quart = 65536,
        Quint = 131072,
        Sine = 262144,
        Expo = 524288,
        Circ = 1048576,
        Bounce = 2097152,
        Back = 4194304,
        Elastic = 8388608,
        /// <summary>
        /// The family bits from 1024 to 8388608 without the free one: 16776192 - 4096 = 16772096. A
        /// new family has to be added to this number too.
        /// </summary>
        Everything = 16772096,
    }

    /// <summary>
    /// Linear is 1024 + 2 = 1026 and EaseInQuad is 16384 + 4 = 16388. The values are sparse, hence
    /// a dictionary and not an array, and a new member also needs its entry in Functions.
    /// </summary>
    public enum All
    {
        Linear = (int)Type.Linear | (int)Mode.Basic,
        Quadratic = (int)Type.Quadratic | (int)Mode.Basic,
        Spring = (int)Type.Spring | (int)Mode.Basic,
        EaseInQuad = (int)Type.Quad | (int)Mode.In,
        EaseOutQuad = (int)Type.Quad | (int)Mode.Out,
        EaseInOutQuad = (int)Type.Quad | (int)Mode.InOut,
        EaseInCubic = (int)Type.Cubic | (int)Mode.In,
        EaseOutCubic = (int)Type.Cubic | (int)Mode.Out,
        EaseInOutCubic = (int)Type.Cubic | (int)Mode.InOut,
        EaseInQuart = (int)Type.Quart | (int)Mode.In,
        EaseOutQuart = (int)Type.Quart | (int)Mode.Out,
        EaseInOutQuart = (int)Type.Quart | (int)Mode.InOut,
        EaseInQuint = (int)Type.Quint | (int)Mode.In,
        EaseOutQuint = (int)Type.Quint | (int)Mode.Out,
        EaseInOutQuint = (int)Type.Quint | (int)Mode.InOut,
        EaseInSine = (int)Type.Sine | (int)Mode.In,
        EaseOutSine = (int)Type.Sine | (int)Mode.Out,
        EaseInOutSine = (int)Type.Sine | (int)Mode.InOut,
        EaseInExpo = (int)Type.Expo | (int)Mode.In,
        EaseOutExpo = (int)Type.Expo | (int)Mode.Out,
        EaseInOutExpo = (int)Type.Expo | (int)Mode.InOut,
        EaseInCirc = (int)Type.Circ | (int)Mode.In,
        EaseOutCirc = (int)Type.Circ | (int)Mode.Out,
        EaseInOutCirc = (int)Type.Circ | (int)Mode.InOut,
        EaseInBounce = (int)Type.Bounce | (int)Mode.In,
        EaseOutBounce = (int)Type.Bounce | (int)Mode.Out,
        EaseInOutBounce = (int)Type.Bounce | (int)Mode.InOut,
        EaseInBack = (int)Type.Back | (int)Mode.In,
        EaseOutBack = (int)Type.Back | (int)Mode.Out,
        EaseInOutBack = (int)Type.Back | (int)Mode.InOut,
        EaseInElastic = (int)Type.Elastic | (int)Mode.In,
        EaseOutElastic = (int)Type.Elastic | (int)Mode.Out,
        EaseInOutElastic = (int)Type.Elastic | (int)Mode.InOut,
    }

    // Single-precision constants, so every ease gives the same float on every machine.
    internal const float Pi = 3.1415927f;
    internal const float HalfPi = 1.5707964f;
    internal const float TwoPi = 6.2831855f;
    const float BackOvershoot = 1.70158f;
    const float BackOvershootInOut = 2.5949094f; // 1.70158 x 1.525
    const float ElasticPeriod = 0.3f;
    /// <summary>
    /// Puts the sine at -1 when its time is 0, so the out form starts at 1 - 1 = 0 and the in form
    /// ends at 1. It must change together with the period.
    /// </summary>
    const float ElasticShift = 0.075f; // a quarter of the period
    /// <summary>
    /// This is 2.75 squared, so the first bounce arc reaches 1 just where the second begins, at 1 /
    /// 2.75.
    /// </summary>
    const float BounceFactor = 7.5625f;

    /// <summary>One function per <see cref="All"/> value; any other number has no entry.</summary>
    public static readonly IReadOnlyDictionary<All, Func<float, float>> Functions = new Dictionary<All, Func<float, float>>
    {
        [All.Linear] = ComputeLinear,
        [All.Quadratic] = ComputeQuadratic,
        [All.Spring] = ComputeSpring,
        [All.EaseInQuad] = ComputeEaseInQuad,
        [All.EaseOutQuad] = ComputeEaseOutQuad,
        [All.EaseInOutQuad] = ComputeEaseInOutQuad,
        [All.EaseInCubic] = ComputeEaseInCubic,
        [All.EaseOutCubic] = ComputeEaseOutCubic,
        [All.EaseInOutCubic] = ComputeEaseInOutCubic,
        [All.EaseInQuart] = ComputeEaseInQuart,
        [All.EaseOutQuart] = ComputeEaseOutQuart,
        [All.EaseInOutQuart] = ComputeEaseInOutQuart,
        [All.EaseInQuint] = ComputeEaseInQuint,
        [All.EaseOutQuint] = ComputeEaseOutQuint,
        [All.EaseInOutQuint] = ComputeEaseInOutQuint,
        [All.EaseInSine] = ComputeEaseInSine,
        [All.EaseOutSine] = ComputeEaseOutSine,
        [All.EaseInOutSine] = ComputeEaseInOutSine,
        [All.EaseInExpo] = ComputeEaseInExpo,
        [All.EaseOutExpo] = ComputeEaseOutExpo,
        [All.EaseInOutExpo] = ComputeEaseInOutExpo,
        [All.EaseInCirc] = ComputeEaseInCirc,
        [All.EaseOutCirc] = ComputeEaseOutCirc,
        [All.EaseInOutCirc] = ComputeEaseInOutCirc,
        [All.EaseInBounce] = ComputeEaseInBounce,
        [All.EaseOutBounce] = ComputeEaseOutBounce,
        [All.EaseInOutBounce] = ComputeEaseInOutBounce,
        [All.EaseInBack] = ComputeEaseInBack,
        [All.EaseOutBack] = ComputeEaseOutBack,
        [All.EaseInOutBack] = ComputeEaseInOutBack,
        [All.EaseInElastic] = ComputeEaseInElastic,
        [All.EaseOutElastic] = ComputeEaseOutElastic,
        [All.EaseInOutElastic] = ComputeEaseInOutElastic,
    };

    /// <summary>The table's ease applied to <paramref name="time"/>; a number without an entry throws <see cref="KeyNotFoundException"/>.</summary>
    public static float GetValue(All ease, float time) => Functions[ease](time);

    /// <summary>The ease named by mode OR type, or -1 when that pair names none (Basic with Quad, anything with Nothing or Everything).</summary>
    public static float GetValue(Mode mode, Type type, float time)
        => Functions.TryGetValue((All)((int)mode | (int)type), out var f) ? f(time) : -1f;

    // ---- the formulas ----

    public static float ComputeLinear(float v) => v < 0f ? 0f : v > 1f ? 1f : v;

    /// <summary>
    /// Factors to 4v(1 - v), an arch with 0 at both ends, 0.75 at 0.25 and 1 at 0.5. Outside 0..1
    /// it is negative: 1.5 gives -3.
    /// </summary>
    public static float ComputeQuadratic(float v) => 4f * v - 4f * v * v;

    public static float ComputeClerp(float v) => v;

    public static float ComputeSpring(float v)
    {
        // Needed for the power below: with v over 1 its base would be negative, and MathF.Pow
        // gives NaN for a negative base with a fractional exponent.
        v = ComputeLinear(v);
        // The swing fades with the power and the last factor falls from 2.2 to 1, so the ends are
        // 0 and 1. Between them it can pass 1: 0.5 gives about 1.05.
        return (v + MathF.Sin(v * Pi * (0.2f + 2.5f * v * v * v)) * MathF.Pow(1f - v, 2.2f)) * (1f + 1.2f * (1f - v));
    }

    public static float ComputePunch(float amplitude, float value)
    {
        // At 1 the formula would still leave about 0.00085 of the amplitude, so the end is set to
        // 0 outright.
        if (value == 0f || value == 1f) return 0f;
        // One swing takes 0.3 of the progress while the height halves every 0.1. Amplitude 1 gives
        // about 0.595 at 0.075.
        return amplitude * MathF.Pow(2f, -10f * value) * MathF.Sin(value * TwoPi / ElasticPeriod);
    }

    public static float ComputeEaseInQuad(float v) => v * v;

    public static float ComputeEaseOutQuad(float v) => -v * (v - 2f);

    public static float ComputeEaseInOutQuad(float v)
    {
        v *= 2f;
        if (v < 1f) return 0.5f * v * v;
        // Takes off 1, not 2 as the cubic does, because v(v - 2) counts from the middle: 0.75
        // becomes 0.5 and gives 0.875.
        v -= 1f;
        return -0.5f * (v * (v - 2f) - 1f);
    }

    public static float ComputeEaseInCubic(float v) => v * v * v;

    public static float ComputeEaseOutCubic(float v)
    {
        v -= 1f;
        return v * v * v + 1f;
    }

    public static float ComputeEaseInOutCubic(float v)
    {
        v *= 2f;
        if (v < 1f) return 0.5f * v * v * v;
        // Counts the second half back from its end, -1..0: 0.75 becomes -0.5 and gives 0.9375.
        v -= 2f;
        return 0.5f * (v * v * v + 2f);
    }

    public static float ComputeEaseInQuart(float v) => v * v * v * v;

    public static float ComputeEaseOutQuart(float v)
    {
        v -= 1f;
        // An even power loses the sign of v - 1, so the minus stands outside: 0.5 gives 1 - 0.0625
        // = 0.9375.
        return -(v * v * v * v - 1f);
    }

    public static float ComputeEaseInOutQuart(float v)
    {
        v *= 2f;
        if (v < 1f) return 0.5f * v * v * v * v;
        v -= 2f;
        return -0.5f * (v * v * v * v - 2f);
    }

    public static float ComputeEaseInQuint(float v) => v * v * v * v * v;

    public static float ComputeEaseOutQuint(float v)
    {
        v -= 1f;
        return v * v * v * v * v + 1f;
    }

    public static float ComputeEaseInOutQuint(float v)
    {
        v *= 2f;
        if (v < 1f) return 0.5f * v * v * v * v * v;
        v -= 2f;
        return 0.5f * (v * v * v * v * v + 2f);
    }

    public static float ComputeEaseInSine(float v) => -MathF.Cos(v * HalfPi) + 1f;

    public static float ComputeEaseOutSine(float v) => MathF.Sin(v * HalfPi);

    /// <summary>
    /// Half a turn of the cosine: 0.25 gives about 0.146. Past 1 it swings back, reaching 0 again
    /// at 2.
    /// </summary>
    public static float ComputeEaseInOutSine(float v) => -0.5f * (MathF.Cos(Pi * v) - 1f);

    /// <summary>2^(10(v - 1)), with no special case at 0 (about 0.000977 there).</summary>
    public static float ComputeEaseInExpo(float v) => MathF.Pow(2f, 10f * (v - 1f));

    /// <summary>1 - 2^(-10v), with no special case at 1 (about 0.999023 there).</summary>
    public static float ComputeEaseOutExpo(float v) => -MathF.Pow(2f, -10f * v) + 1f;

    public static float ComputeEaseInOutExpo(float v)
    {
        v *= 2f;
        if (v < 1f) return 0.5f * MathF.Pow(2f, 10f * (v - 1f));
        v -= 1f;
        // At the joint v is 0, so this half starts at 0.5 * (-1 + 2) = 0.5.
        return 0.5f * (-MathF.Pow(2f, -10f * v) + 2f);
    }

    /// <summary>
    /// A quarter circle: 0.6 gives 1 - 0.8 = 0.2. Beyond -1..1 the root has a negative argument and
    /// the result is NaN.
    /// </summary>
    public static float ComputeEaseInCirc(float v) => -(MathF.Sqrt(1f - v * v) - 1f);

    public static float ComputeEaseOutCirc(float v)
    {
        v -= 1f;
        // The shift makes the root real for progress 0..2; below 0 the result is NaN.
        return MathF.Sqrt(1f - v * v);
    }

    public static float ComputeEaseInOutCirc(float v)
    {
        v *= 2f;
        if (v < 1f) return -0.5f * (MathF.Sqrt(1f - v * v) - 1f);
        v -= 2f;
        // Real up to progress 1.5, as the first half is down to -0.5; 0.7 becomes -0.6 and gives
        // 0.9.
        return 0.5f * (MathF.Sqrt(1f - v * v) + 1f);
    }

    public static float ComputeEaseInBounce(float v) => 1f - ComputeEaseOutBounce(1f - v);

    /// <summary>
    /// Four arcs of one parabola. Each later arc is shifted to its own lowest point, with floors 1
    /// - 1/4, 1 - 1/16 and 1 - 1/64, and its width is chosen so that it meets its neighbours at 1.
    /// Progress 0.5 falls in the second arc and gives 0.765625.
    /// </summary>
    public static float ComputeEaseOutBounce(float v)
    {
        if (v < 1f / 2.75f) return BounceFactor * v * v;
        if (v < 2f / 2.75f)
        {
            v -= 1.5f / 2.75f;
            return BounceFactor * v * v + 0.75f;
        }
        if (v < 2.5f / 2.75f)
        {
            v -= 2.25f / 2.75f;
            return BounceFactor * v * v + 0.9375f;
        }
        v -= 2.625f / 2.75f;
        return BounceFactor * v * v + 0.984375f;
    }

    public static float ComputeEaseInOutBounce(float v)
    {
        // Each half feeds a full 0..1 to a one-way form: 0.25 gives 0.234375 * 0.5, about 0.117.
        if (v < 0.5f) return ComputeEaseInBounce(v * 2f) * 0.5f;
        return ComputeEaseOutBounce(v * 2f - 1f) * 0.5f + 0.5f;
    }

    /// <summary>
    /// The bracket is negative until v is about 0.63, which makes the dip below 0 before the rise
    /// to 1.
    /// </summary>
    public static float ComputeEaseInBack(float v) => v * v * ((BackOvershoot + 1f) * v - BackOvershoot);

    public static float ComputeEaseOutBack(float v)
    {
        v -= 1f;
        return v * v * ((BackOvershoot + 1f) * v + BackOvershoot) + 1f;
    }

    public static float ComputeEaseInOutBack(float v)
    {
        // The larger overshoot makes up for the halved height: 0.25 gives about -0.0997, close to
        // the dip of the one-way form.
        const float s = BackOvershootInOut;
        v *= 2f;
        if (v < 1f) return 0.5f * (v * v * ((s + 1f) * v - s));
        v -= 2f;
        return 0.5f * (v * v * ((s + 1f) * v + s) + 2f);
    }

    public static float ComputeEaseInElastic(float v)
    {
        // The formula would give about -0.0005 here, so both ends are returned exactly.
        if (v == 0f) return 0f;
        if (v == 1f) return 1f;
        v -= 1f;
        return -(MathF.Pow(2f, 10f * v) * MathF.Sin((v - ElasticShift) * TwoPi / ElasticPeriod));
    }

    public static float ComputeEaseOutElastic(float v)
    {
        if (v == 0f) return 0f;
        if (v == 1f) return 1f;
        return MathF.Pow(2f, -10f * v) * MathF.Sin((v - ElasticShift) * TwoPi / ElasticPeriod) + 1f;
    }

    /// <summary>The in-out elastic keeps the period 0.3 of the one-way forms.</summary>
    public static float ComputeEaseInOutElastic(float v)
    {
        if (v == 0f) return 0f;
        if (v == 1f) return 1f;
        v *= 2f;
        if (v < 1f)
        {
            v -= 1f;
            return -0.5f * (MathF.Pow(2f, 10f * v) * MathF.Sin((v - ElasticShift) * TwoPi / ElasticPeriod));
        }
        v -= 1f;
        // Half the out swing around 1. At the joint the sine is -1, giving 1 - 0.5 = 0.5.
        return MathF.Pow(2f, -10f * v) * MathF.Sin((v - ElasticShift) * TwoPi / ElasticPeriod) * 0.5f + 1f;
    }
}

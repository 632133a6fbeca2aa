/*
 * Offers the easing formulas under a compact enumeration, for callers that store a choice of curve
 * as a small number. A List value goes either to GetEaseFunc, which hands back one of the delegate
 * fields, or to GetEaseValue, which runs the matching Compute method at once. Both routes end in
 * the same Compute methods, and those pass their arguments on to Easings, where the arithmetic is
 * done. The delegates are created once, when the class is initialised, and there is no other
 * state, so calls can come in any order.
 */
namespace Ostra_Framework;

/// <summary>
/// The same eases as <see cref="Easings"/> under a dense enumeration, with one function field per member
/// (for callers that keep a delegate) and a direct switch (for callers that evaluate once).
/// </summary>
public static class EasingCurves
{
    /// <summary>
    /// Members are numbered from 0 in the order written, so Linear is 0 and EaseInOutElastic is 33.
    /// Inserting or moving one renumbers those after it and changes the meaning of a number already
    /// saved. A member left out of the two switches still compiles, because both have a discard
    /// arm, and then yields null from one and 0 from the other. The numbers differ from those of
    /// Easings.All, so a cast between the enums does not carry the choice over.
    /// </summary>
    public enum List
    {
        /// <summary>
        /// The four curves without a direction. Clerp has no counterpart in Easings.All, so it can
        /// be chosen by number only through this enumeration.
        /// </summary>
        Linear, Quadratic, Clerp, Spring,
        /// <summary>
        /// From here a family takes three numbers in the order in, out, in-out: EaseInQuad is 4,
        /// EaseOutQuad 5 and EaseInOutQuad 6. Keep new families in that order if code steps between
        /// directions by adding 1.
        /// </summary>
        EaseInQuad, EaseOutQuad, EaseInOutQuad,
        EaseInCubic, EaseOutCubic, EaseInOutCubic,
        EaseInQuart, EaseOutQuart, EaseInOutQuart,
        EaseInQuint, EaseOutQuint, EaseInOutQuint,
        EaseInSine, EaseOutSine, EaseInOutSine,
        EaseInExpo, EaseOutExpo, EaseInOutExpo,
        EaseInCirc, EaseOutCirc, EaseInOutCirc,
        EaseInBounce, EaseOutBounce, EaseInOutBounce,
        EaseInBack, EaseOutBack, EaseInOutBack,
        EaseInElastic, EaseOutElastic, EaseInOutElastic,
    }

    /// <summary>
    /// Holding the delegate in a readonly field means GetEaseFunc returns the same instance on each
    /// call and creates nothing. Progress beyond 0..1 is clamped here, so a late frame at 1.2 still
    /// gives 1.
    /// </summary>
    public static readonly Func<float, float> Linear = ComputeLinear;
    /// <summary>
    /// Ends where it began: used as an interpolation factor it reaches the target halfway through
    /// and is back at the start value at 1.
    /// </summary>
    public static readonly Func<float, float> Quadratic = ComputeQuadratic;
    /// <summary>
    /// Gives back its argument unclamped, which is the difference from Linear: 1.2 stays 1.2, so an
    /// interpolation driven by it can run past its target.
    /// </summary>
    public static readonly Func<float, float> Clerp = ComputeClerp;
    public static readonly Func<float, float> Spring = ComputeSpring;
    public static readonly Func<float, float> EaseInQuad = ComputeEaseInQuad;
    public static readonly Func<float, float> EaseOutQuad = ComputeEaseOutQuad;
    public static readonly Func<float, float> EaseInOutQuad = ComputeEaseInOutQuad;
    /// <summary>
    /// A higher power holds the start back longer. Halfway through, the in forms give 0.25 for
    /// quad, 0.125 for cubic, 0.0625 for quart and 0.03125 for quint.
    /// </summary>
    public static readonly Func<float, float> EaseInCubic = ComputeEaseInCubic;
    public static readonly Func<float, float> EaseOutCubic = ComputeEaseOutCubic;
    public static readonly Func<float, float> EaseInOutCubic = ComputeEaseInOutCubic;
    public static readonly Func<float, float> EaseInQuart = ComputeEaseInQuart;
    public static readonly Func<float, float> EaseOutQuart = ComputeEaseOutQuart;
    public static readonly Func<float, float> EaseInOutQuart = ComputeEaseInOutQuart;
    public static readonly Func<float, float> EaseInQuint = ComputeEaseInQuint;
    public static readonly Func<float, float> EaseOutQuint = ComputeEaseOutQuint;
    public static readonly Func<float, float> EaseInOutQuint = ComputeEaseInOutQuint;
    public static readonly Func<float, float> EaseInSine = ComputeEaseInSine;
    public static readonly Func<float, float> EaseOutSine = ComputeEaseOutSine;
    public static readonly Func<float, float> EaseInOutSine = ComputeEaseInOutSine;
    /// <summary>
    /// The in form starts about a thousandth above 0, the out form ends as far below 1, and the
    /// in-out form misses both ends by half of that. A caller that needs exact end values has to
    /// set them itself.
    /// </summary>
    public static readonly Func<float, float> EaseInExpo = ComputeEaseInExpo;
    public static readonly Func<float, float> EaseOutExpo = ComputeEaseOutExpo;
    public static readonly Func<float, float> EaseInOutExpo = ComputeEaseInOutExpo;
    public static readonly Func<float, float> EaseInCirc = ComputeEaseInCirc;
    public static readonly Func<float, float> EaseOutCirc = ComputeEaseOutCirc;
    public static readonly Func<float, float> EaseInOutCirc = ComputeEaseInOutCirc;
    /// <summary>
    /// Rounding aside, progress in 0..1 keeps the bounce results in 0..1: the curve touches its
    /// limit and turns back instead of passing it. That suits values that must not overshoot.
    /// </summary>
    public static readonly Func<float, float> EaseInBounce = ComputeEaseInBounce;
    public static readonly Func<float, float> EaseOutBounce = ComputeEaseOutBounce;
    public static readonly Func<float, float> EaseInOutBounce = ComputeEaseInOutBounce;
    /// <summary>
    /// Leaves 0..1 on the way, to about -0.1 near progress 0.42, so whatever is interpolated must
    /// accept values slightly before its start.
    /// </summary>
    public static readonly Func<float, float> EaseInBack = ComputeEaseInBack;
    public static readonly Func<float, float> EaseOutBack = ComputeEaseOutBack;
    public static readonly Func<float, float> EaseInOutBack = ComputeEaseInOutBack;
    public static readonly Func<float, float> EaseInElastic = ComputeEaseInElastic;
    /// <summary>
    /// Passes 1 early and strongly, about 1.35 at progress 0.15, then swings around 1 with
    /// shrinking height.
    /// </summary>
    public static readonly Func<float, float> EaseOutElastic = ComputeEaseOutElastic;
    public static readonly Func<float, float> EaseInOutElastic = ComputeEaseInOutElastic;

    /// <summary>The function field named as <paramref name="ease"/>; null for a number outside the list.</summary>
    public static Func<float, float>? GetEaseFunc(List ease) => ease switch
    {
        List.Linear => Linear,
        List.Quadratic => Quadratic,
        List.Clerp => Clerp,
        List.Spring => Spring,
        List.EaseInQuad => EaseInQuad,
        List.EaseOutQuad => EaseOutQuad,
        List.EaseInOutQuad => EaseInOutQuad,
        List.EaseInCubic => EaseInCubic,
        List.EaseOutCubic => EaseOutCubic,
        List.EaseInOutCubic => EaseInOutCubic,
        List.EaseInQuart => EaseInQuart,
        List.EaseOutQuart => EaseOutQuart,
        List.EaseInOutQuart => EaseInOutQuart,
        List.EaseInQuint => EaseInQuint,
        List.EaseOutQuint => EaseOutQuint,
        List.EaseInOutQuint => EaseInOutQuint,
        List.EaseInSine => EaseInSine,
        List.EaseOutSine => EaseOutSine,
        List.EaseInOutSine => EaseInOutSine,
        List.EaseInExpo => EaseInExpo,
        List.EaseOutExpo => EaseOutExpo,
        List.EaseInOutExpo => EaseInOutExpo,
        List.EaseInCirc => EaseInCirc,
        List.EaseOutCirc => EaseOutCirc,
        List.EaseInOutCirc => EaseInOutCirc,
        List.EaseInBounce => EaseInBounce,
        List.EaseOutBounce => EaseOutBounce,
        List.EaseInOutBounce => EaseInOutBounce,
        List.EaseInBack => EaseInBack,
        List.EaseOutBack => EaseOutBack,
        List.EaseInOutBack => EaseInOutBack,
        List.EaseInElastic => EaseInElastic,
        List.EaseOutElastic => EaseOutElastic,
        List.EaseInOutElastic => EaseInOutElastic,
        _ => null,
    };

    /// <summary>The formula named as <paramref name="ease"/> applied to <paramref name="value"/>; 0 for a number outside the list.</summary>
    public static float GetEaseValue(List ease, float value) => ease switch
    {
        List.Linear => ComputeLinear(value),
        List.Quadratic => ComputeQuadratic(value),
        List.Clerp => ComputeClerp(value),
        List.Spring => ComputeSpring(value),
        List.EaseInQuad => ComputeEaseInQuad(value),
        List.EaseOutQuad => ComputeEaseOutQuad(value),
        List.EaseInOutQuad => ComputeEaseInOutQuad(value),
        List.EaseInCubic => ComputeEaseInCubic(value),
        List.EaseOutCubic => ComputeEaseOutCubic(value),
        List.EaseInOutCubic => ComputeEaseInOutCubic(value),
        List.EaseInQuart => ComputeEaseInQuart(value),
        List.EaseOutQuart => ComputeEaseOutQuart(value),
        List.EaseInOutQuart => ComputeEaseInOutQuart(value),
        List.EaseInQuint => ComputeEaseInQuint(value),
        List.EaseOutQuint => ComputeEaseOutQuint(value),
        List.EaseInOutQuint => ComputeEaseInOutQuint(value),
        List.EaseInSine => ComputeEaseInSine(value),
        List.EaseOutSine => ComputeEaseOutSine(value),
        List.EaseInOutSine => ComputeEaseInOutSine(value),
        List.EaseInExpo => ComputeEaseInExpo(value),
        List.EaseOutExpo => ComputeEaseOutExpo(value),
        List.EaseInOutExpo => ComputeEaseInOutExpo(value),
        List.EaseInCirc => ComputeEaseInCirc(value),
        List.EaseOutCirc => ComputeEaseOutCirc(value),
        List.EaseInOutCirc => ComputeEaseInOutCirc(value),
        List.EaseInBounce => ComputeEaseInBounce(value),
        List.EaseOutBounce => ComputeEaseOutBounce(value),
        List.EaseInOutBounce => ComputeEaseInOutBounce(value),
        List.EaseInBack => ComputeEaseInBack(value),
        List.EaseOutBack => ComputeEaseOutBack(value),
        List.EaseInOutBack => ComputeEaseInOutBack(value),
        List.EaseInElastic => ComputeEaseInElastic(value),
        List.EaseOutElastic => ComputeEaseOutElastic(value),
        List.EaseInOutElastic => ComputeEaseInOutElastic(value),
        _ => 0f,
    };

    // One implementation of each formula: these forward to Easings so both vocabularies agree to the bit.
    public static float ComputeLinear(float v) => Easings.ComputeLinear(v);
    public static float ComputeQuadratic(float v) => Easings.ComputeQuadratic(v);
    public static float ComputeClerp(float v) => Easings.ComputeClerp(v);
    public static float ComputeSpring(float v) => Easings.ComputeSpring(v);
    /// <summary>
    /// Takes an amplitude as well, so it does not fit Func&lt;float, float&gt; and has no field,
    /// List member or switch arm; callers use it directly. The amplitude scales the result, and a
    /// negative one flips the swing.
    /// </summary>
    public static float ComputePunch(float amplitude, float value) => Easings.ComputePunch(amplitude, value);
    public static float ComputeEaseInQuad(float v) => Easings.ComputeEaseInQuad(v);
    /// <summary>
    /// An out form is its in form turned around, 1 - in(1 - v). For quad, in gives 0.0625 at 0.25
    /// and out gives 0.9375 at 0.75.
    /// </summary>
    public static float ComputeEaseOutQuad(float v) => Easings.ComputeEaseOutQuad(v);
    /// <summary>
    /// An in-out form runs the in shape at half height up to the middle and the out shape after it,
    /// so it passes 0.5 at progress 0.5.
    /// </summary>
    public static float ComputeEaseInOutQuad(float v) => Easings.ComputeEaseInOutQuad(v);
    public static float ComputeEaseInCubic(float v) => Easings.ComputeEaseInCubic(v);
    public static float ComputeEaseOutCubic(float v) => Easings.ComputeEaseOutCubic(v);
    public static float ComputeEaseInOutCubic(float v) => Easings.ComputeEaseInOutCubic(v);
    public static float ComputeEaseInQuart(float v) => Easings.ComputeEaseInQuart(v);
    public static float ComputeEaseOutQuart(float v) => Easings.ComputeEaseOutQuart(v);
    public static float ComputeEaseInOutQuart(float v) => Easings.ComputeEaseInOutQuart(v);
    public static float ComputeEaseInQuint(float v) => Easings.ComputeEaseInQuint(v);
    public static float ComputeEaseOutQuint(float v) => Easings.ComputeEaseOutQuint(v);
    public static float ComputeEaseInOutQuint(float v) => Easings.ComputeEaseInOutQuint(v);
    public static float ComputeEaseInSine(float v) => Easings.ComputeEaseInSine(v);
    public static float ComputeEaseOutSine(float v) => Easings.ComputeEaseOutSine(v);
    public static float ComputeEaseInOutSine(float v) => Easings.ComputeEaseInOutSine(v);
    public static float ComputeEaseInExpo(float v) => Easings.ComputeEaseInExpo(v);
    public static float ComputeEaseOutExpo(float v) => Easings.ComputeEaseOutExpo(v);
    public static float ComputeEaseInOutExpo(float v) => Easings.ComputeEaseInOutExpo(v);
    public static float ComputeEaseInCirc(float v) => Easings.ComputeEaseInCirc(v);
    public static float ComputeEaseOutCirc(float v) => Easings.ComputeEaseOutCirc(v);
    public static float ComputeEaseInOutCirc(float v) => Easings.ComputeEaseInOutCirc(v);
    public static float ComputeEaseInBounce(float v) => Easings.ComputeEaseInBounce(v);
    public static float ComputeEaseOutBounce(float v) => Easings.ComputeEaseOutBounce(v);
    public static float ComputeEaseInOutBounce(float v) => Easings.ComputeEaseInOutBounce(v);
    public static float ComputeEaseInBack(float v) => Easings.ComputeEaseInBack(v);
    public static float ComputeEaseOutBack(float v) => Easings.ComputeEaseOutBack(v);
    public static float ComputeEaseInOutBack(float v) => Easings.ComputeEaseInOutBack(v);
    public static float ComputeEaseInElastic(float v) => Easings.ComputeEaseInElastic(v);
    public static float ComputeEaseOutElastic(float v) => Easings.ComputeEaseOutElastic(v);
    public static float ComputeEaseInOutElastic(float v) => Easings.ComputeEaseInOutElastic(v);
}

/*
 * Computes eased values between two numbers, either through a direct call to a curve or through
 * EvaluateEasingFunction, which picks the curve from a stored number. The methods are pure: they
 * share constants but no state, so calls can come in any order. Typically a curve takes the change
 * c = end - start, scales it by a shape factor and adds start, so an end below start works as
 * well. The In forms begin slowly, the Out forms finish slowly, and the InOut forms double the
 * value to w and join two half-height pieces at w = 1.
 */
namespace Deepdrill.Game.Util;

/// <summary>
/// Easing curves of the form (start, end, value): start at value 0, end at value 1 and the curve's
/// shape between. Only <see cref="Linear"/> and <see cref="Spring"/> clamp the value; the others
/// extrapolate. All arithmetic is in 32-bit floats.
/// </summary>
public static class EasingFunction
{
    /// <summary>The curves by number; components store these numbers as settings, so they never change.</summary>
    public enum Ease
    {
        /// <summary>
        /// Zero is also the default of an Ease field that was not set; it has no arm in the switch.
        /// </summary>
        None = 0,
        EaseInQuad = 1,
        EaseOutQuad = 2,
        EaseInOutQuad = 3,
        EaseInCubic = 4,
        EaseOutCubic = 5,
        EaseInOutCubic = 6,
        EaseInQuart = 7,
        EaseOutQuart = 8,
        EaseInOutQuart = 9,
        EaseInQuint = 10,
        EaseOutQuint = 11,
        EaseInOutQuint = 12,
        EaseInSine = 13,
        EaseOutSine = 14,
        EaseInOutSine = 15,
        EaseInExpo = 16,
        EaseOutExpo = 17,
        EaseInOutExpo = 18,
        EaseInCirc = 19,
        EaseOutCirc = 20,
        EaseInOutCirc = 21,
        Linear = 22,
        Spring = 23,
        EaseInBounce = 24,
        EaseOutBounce = 25,
        EaseInOutBounce = 26,
        EaseInBack = 27,
        EaseOutBack = 28,
        EaseInOutBack = 29,
        EaseInElastic = 30,
        EaseOutElastic = 31,
        /// <summary>
        /// A curve added after this one needs a new number and its own arm in
        /// EvaluateEasingFunction, or it evaluates to 0.
        /// </summary>
        EaseInOutElastic = 32,
    }

    /// <summary>
    /// Sets how far the back curves swing past their ends: this value gives about 10 % of the
    /// change.
    /// </summary>
    private const float BackOvershoot = 1.70158f;
    /// <summary>
    /// The InOut form halves the height of each piece, so it needs a larger factor to keep the
    /// swing at about 10 % of the whole change.
    /// </summary>
    private const float BackOvershootInOut = 2.5949094f; // 1.70158 × 1.525
    /// <summary>
    /// Length of one oscillation, in units of the sine's argument; EaseInOutElastic doubles its
    /// value first, so there a cycle takes only 0.15 of the value.
    /// </summary>
    private const float ElasticPeriod = 0.3f;
    /// <summary>
    /// Shifts the sine to -1 where its argument is 0, which makes EaseInElastic meet end,
    /// EaseOutElastic leave start, and the two halves of EaseInOutElastic join at the middle.
    /// </summary>
    private const float ElasticPhase = 0.075f; // a quarter period
    private const float HalfPi = MathF.PI / 2f;
    private const float TwoPi = 2f * MathF.PI;

    /// <summary>The named curve at <paramref name="value"/>; <see cref="Ease.None"/> and unknown numbers give 0, not start.</summary>
    public static float EvaluateEasingFunction(Ease ease, float start, float end, float value) => ease switch
    {
        Ease.EaseInQuad => EaseInQuad(start, end, value),
        Ease.EaseOutQuad => EaseOutQuad(start, end, value),
        Ease.EaseInOutQuad => EaseInOutQuad(start, end, value),
        Ease.EaseInCubic => EaseInCubic(start, end, value),
        Ease.EaseOutCubic => EaseOutCubic(start, end, value),
        Ease.EaseInOutCubic => EaseInOutCubic(start, end, value),
        Ease.EaseInQuart => EaseInQuart(start, end, value),
        Ease.EaseOutQuart => EaseOutQuart(start, end, value),
        Ease.EaseInOutQuart => EaseInOutQuart(start, end, value),
        Ease.EaseInQuint => EaseInQuint(start, end, value),
        Ease.EaseOutQuint => EaseOutQuint(start, end, value),
        Ease.EaseInOutQuint => EaseInOutQuint(start, end, value),
        Ease.EaseInSine => EaseInSine(start, end, value),
        Ease.EaseOutSine => EaseOutSine(start, end, value),
        Ease.EaseInOutSine => EaseInOutSine(start, end, value),
        Ease.EaseInExpo => EaseInExpo(start, end, value),
        Ease.EaseOutExpo => EaseOutExpo(start, end, value),
        Ease.EaseInOutExpo => EaseInOutExpo(start, end, value),
        Ease.EaseInCirc => EaseInCirc(start, end, value),
        Ease.EaseOutCirc => EaseOutCirc(start, end, value),
        Ease.EaseInOutCirc => EaseInOutCirc(start, end, value),
        Ease.Linear => Linear(start, end, value),
        Ease.Spring => Spring(start, end, value),
        Ease.EaseInBounce => EaseInBounce(start, end, value),
        Ease.EaseOutBounce => EaseOutBounce(start, end, value),
        Ease.EaseInOutBounce => EaseInOutBounce(start, end, value),
        Ease.EaseInBack => EaseInBack(start, end, value),
        Ease.EaseOutBack => EaseOutBack(start, end, value),
        Ease.EaseInOutBack => EaseInOutBack(start, end, value),
        Ease.EaseInElastic => EaseInElastic(start, end, value),
        Ease.EaseOutElastic => EaseOutElastic(start, end, value),
        Ease.EaseInOutElastic => EaseInOutElastic(start, end, value),
        _ => 0f,
    };

    public static float Linear(float start, float end, float value)
        => start + (end - start) * Math.Clamp(value, 0f, 1f);

    public static float Spring(float start, float end, float value)
    {
        // Without the clamp, a value above 1 would give Pow a negative base with a fractional
        // exponent, which is NaN.
        float w = Math.Clamp(value, 0f, 1f);
        // The sine term fades out as w nears 1, leaving k = 1 there. On the way k can pass 1: w =
        // 0.5 gives about (0.157 + 0.5) × 1.6 = 1.05, a slight overshoot of end.
        float k = (MathF.Sin(w * MathF.PI * (0.2f + 2.5f * w * w * w)) * MathF.Pow(1f - w, 2.2f) + w) * (1f + 1.2f * (1f - w));
        return start + (end - start) * k;
    }

    // ---- polynomial ----

    public static float EaseInQuad(float start, float end, float value)
    {
        float c = end - start;
        // The square loses the sign of the value, so -0.5 gives start + 0.25c, the same as 0.5;
        // the odd powers go below start instead.
        return c * value * value + start;
    }

    public static float EaseOutQuad(float start, float end, float value)
    {
        float c = end - start;
        // A parabola with its top at value 1: 0.5 gives 0.75c, and values past 1 fall back from
        // end.
        return -c * value * (value - 2f) + start;
    }

    public static float EaseInOutQuad(float start, float end, float value)
    {
        float c = end - start;
        float w = value * 2f;
        if (w < 1f) return c * 0.5f * w * w + start;
        float u = w - 1f;
        // Here u runs from 0 to 1, unlike the w - 2 of the higher powers. At u = 0 this gives
        // 0.5c, which meets the first half, and at u = 1 it gives c.
        return -c * 0.5f * (u * (u - 2f) - 1f) + start;
    }

    public static float EaseInCubic(float start, float end, float value)
    {
        float c = end - start;
        return c * value * value * value + start;
    }

    public static float EaseOutCubic(float start, float end, float value)
    {
        float c = end - start;
        float u = value - 1f;
        // With u running from -1 to 0, the cube rises from -1 to 0 and the added 1 lifts it to
        // 0..1; value 0.5 gives 0.875c.
        return c * (u * u * u + 1f) + start;
    }

    public static float EaseInOutCubic(float start, float end, float value)
    {
        float c = end - start;
        float w = value * 2f;
        if (w < 1f) return c * 0.5f * w * w * w + start;
        float u = w - 2f;
        // At w = 1, u is -1 and the bracket is 1, so the piece starts at 0.5c, where the first
        // half stops.
        return c * 0.5f * (u * u * u + 2f) + start;
    }

    public static float EaseInQuart(float start, float end, float value)
    {
        float c = end - start;
        return c * value * value * value * value + start;
    }

    public static float EaseOutQuart(float start, float end, float value)
    {
        float c = end - start;
        float u = value - 1f;
        // An even power is positive for negative u, so the sign is flipped here, where the cubic
        // and quintic add 1. Value 0.5 gives 0.9375c.
        return -c * (u * u * u * u - 1f) + start;
    }

    public static float EaseInOutQuart(float start, float end, float value)
    {
        float c = end - start;
        float w = value * 2f;
        if (w < 1f) return c * 0.5f * w * w * w * w + start;
        float u = w - 2f;
        // The same sign flip as in EaseOutQuart; at u = -1 the bracket is -1, which gives the
        // shared midpoint 0.5c.
        return -c * 0.5f * (u * u * u * u - 2f) + start;
    }

    public static float EaseInQuint(float start, float end, float value)
    {
        float c = end - start;
        return c * value * value * value * value * value + start;
    }

    public static float EaseOutQuint(float start, float end, float value)
    {
        float c = end - start;
        float u = value - 1f;
        return c * (u * u * u * u * u + 1f) + start;
    }

    public static float EaseInOutQuint(float start, float end, float value)
    {
        float c = end - start;
        float w = value * 2f;
        if (w < 1f) return c * 0.5f * w * w * w * w * w + start;
        float u = w - 2f;
        return c * 0.5f * (u * u * u * u * u + 2f) + start;
    }

    // ---- trigonometric, exponential, circular ----

    public static float EaseInSine(float start, float end, float value)
    {
        float c = end - start;
        // The cosine falls from 1 to 0 over the quarter turn, so adding c turns it into a rise
        // from 0 to c; value 0.5 gives about 0.293c.
        return -c * MathF.Cos(value * HalfPi) + c + start;
    }

    public static float EaseOutSine(float start, float end, float value)
    {
        float c = end - start;
        return c * MathF.Sin(value * HalfPi) + start;
    }

    public static float EaseInOutSine(float start, float end, float value)
    {
        float c = end - start;
        // Half a cosine turn covers both halves smoothly, so this InOut form needs no branch.
        return -c * 0.5f * (MathF.Cos(MathF.PI * value) - 1f) + start;
    }

    public static float EaseInExpo(float start, float end, float value)
    {
        float c = end - start;
        // The power never reaches zero: value 0 gives start + c/1024, while value 1 gives the full
        // change.
        return c * MathF.Pow(2f, 10f * (value - 1f)) + start;
    }

    public static float EaseOutExpo(float start, float end, float value)
    {
        float c = end - start;
        // The mirror of EaseInExpo: it leaves exactly from start, but value 1 gives end - c/1024.
        return c * (1f - MathF.Pow(2f, -10f * value)) + start;
    }

    public static float EaseInOutExpo(float start, float end, float value)
    {
        float c = end - start;
        float w = value * 2f;
        if (w < 1f) return c * 0.5f * MathF.Pow(2f, 10f * (w - 1f)) + start;
        // Both pieces give 0.5c at w = 1. The outer ends stay c/2048 away from start and end.
        return c * 0.5f * (2f - MathF.Pow(2f, -10f * (w - 1f))) + start;
    }

    public static float EaseInCirc(float start, float end, float value)
    {
        float c = end - start;
        // The value must lie within -1..1, since the root of a negative number is NaN. Value 0.6
        // gives 1 - 0.8 = 0.2 of the change.
        return -c * (MathF.Sqrt(1f - value * value) - 1f) + start;
    }

    public static float EaseOutCirc(float start, float end, float value)
    {
        float c = end - start;
        float u = value - 1f;
        // The shift moves the range with a real root to values 0..2.
        return c * MathF.Sqrt(1f - u * u) + start;
    }

    public static float EaseInOutCirc(float start, float end, float value)
    {
        float c = end - start;
        float w = value * 2f;
        if (w < 1f) return -c * 0.5f * (MathF.Sqrt(1f - w * w) - 1f) + start;
        float u = w - 2f;
        // The root is 0 at w = 1 in both pieces, which gives 0.5c from each. Real results need
        // values from -0.5 to 1.5.
        return c * 0.5f * (MathF.Sqrt(1f - u * u) + 1f) + start;
    }

    // ---- bounce ----

    public static float EaseInBounce(float start, float end, float value)
    {
        float c = end - start;
        // Plays EaseOutBounce backwards and upside down. It is called with start 0 so that it
        // returns a bare offset, and the real start is added once.
        return c - EaseOutBounce(0f, c, 1f - value) + start;
    }

    public static float EaseOutBounce(float start, float end, float value)
    {
        float c = end - start;
        float v = value;
        // 7.5625 is 2.75 squared, so this first parabola reaches the full change exactly at
        // 1/2.75, the first impact.
        if (v < 1f / 2.75f) return c * (7.5625f * v * v) + start;
        if (v < 2f / 2.75f)
        {
            // Each later arc is centred on its own low point and touches the full change at its
            // borders, so the pieces join. Value 0.5 falls here: u is about -0.045 and the factor
            // 0.015625 + 0.75 = 0.765625.
            float u = v - 1.5f / 2.75f;
            return c * (7.5625f * u * u + 0.75f) + start;
        }
        if (v < 2.5f / 2.75f)
        {
            float u = v - 2.25f / 2.75f;
            return c * (7.5625f * u * u + 0.9375f) + start;
        }
        // The last arc ends at value 1 with 0.015625 + 0.984375 = 1.
        float r = v - 2.625f / 2.75f;
        return c * (7.5625f * r * r + 0.984375f) + start;
    }

    public static float EaseInOutBounce(float start, float end, float value)
    {
        float c = end - start;
        // Halving must apply to the offset alone, hence start 0 in the inner call. Value 0.25
        // gives half of EaseInBounce at 0.5, about 0.117c.
        if (value < 0.5f) return EaseInBounce(0f, c, value * 2f) * 0.5f + start;
        return EaseOutBounce(0f, c, value * 2f - 1f) * 0.5f + c * 0.5f + start;
    }

    // ---- back ----

    public static float EaseInBack(float start, float end, float value)
    {
        float c = end - start;
        const float s = BackOvershoot;
        // The bracket is negative until value s / (s + 1), about 0.63, so the result first moves
        // away from end, furthest near 0.42.
        return c * value * value * ((s + 1f) * value - s) + start;
    }

    public static float EaseOutBack(float start, float end, float value)
    {
        float c = end - start;
        const float s = BackOvershoot;
        float u = value - 1f;
        // The mirror of EaseInBack: it passes end by about 10 % of the change near value 0.58,
        // then settles back.
        return c * (u * u * ((s + 1f) * u + s) + 1f) + start;
    }

    public static float EaseInOutBack(float start, float end, float value)
    {
        float c = end - start;
        const float s = BackOvershootInOut;
        float w = value * 2f;
        if (w < 1f) return c * 0.5f * (w * w * ((s + 1f) * w - s)) + start;
        float u = w - 2f;
        // At u = -1 the large bracket is 1 whatever s is, so changing the overshoot keeps the join
        // at 0.5c.
        return c * 0.5f * (u * u * ((s + 1f) * u + s) + 2f) + start;
    }

    // ---- elastic: period 0.3, a quarter-period phase, amplitude the full change ----

    public static float EaseInElastic(float start, float end, float value)
    {
        // The formula would miss start by about c/2048 here, so the end point is returned
        // directly; the test matches exactly 0 only.
        if (value == 0f) return start;
        if (value == 1f) return end;
        float c = end - start;
        float u = value - 1f;
        // A sine whose swing doubles with each 0.1 of value. At 0.85 the result is about 0.354c on
        // the far side of start.
        return start - c * MathF.Pow(2f, 10f * u) * MathF.Sin((u - ElasticPhase) * TwoPi / ElasticPeriod);
    }

    public static float EaseOutElastic(float start, float end, float value)
    {
        if (value == 0f) return start;
        // The decaying swing still has about c/2048 left at value 1, so end is returned directly.
        if (value == 1f) return end;
        float c = end - start;
        // The swing decays around end; value 0.15 gives start + 1.354c.
        return c * MathF.Pow(2f, -10f * value) * MathF.Sin((value - ElasticPhase) * TwoPi / ElasticPeriod) + c + start;
    }

    public static float EaseInOutElastic(float start, float end, float value)
    {
        if (value == 0f) return start;
        float w = value * 2f;
        if (w == 2f) return end;
        float c = end - start;
        float u = w - 1f;
        if (w < 1f) return start - 0.5f * c * MathF.Pow(2f, 10f * u) * MathF.Sin((u - ElasticPhase) * TwoPi / ElasticPeriod);
        // At u = 0 the sine is -1, so this gives -0.5c + c = 0.5c, the value the first half
        // approaches.
        return c * MathF.Pow(2f, -10f * u) * MathF.Sin((u - ElasticPhase) * TwoPi / ElasticPeriod) * 0.5f + c + start;
    }
}

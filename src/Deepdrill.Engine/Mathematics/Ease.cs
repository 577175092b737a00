namespace Deepdrill.Engine;

/// <summary>The easing curves a tween can follow; each maps 0 to 0 and 1 to 1.</summary>
public enum Ease
{
    Linear,
    InSine, OutSine, InOutSine,
    InQuad, OutQuad, InOutQuad,
    InCubic, OutCubic, InOutCubic,
    InQuart, OutQuart, InOutQuart,
    InQuint, OutQuint, InOutQuint,
    InExpo, OutExpo, InOutExpo,
    InCirc, OutCirc, InOutCirc,
    InElastic, OutElastic, InOutElastic,
    InBack, OutBack, InOutBack,
    InBounce, OutBounce, InOutBounce,
}

/// <summary>
/// The easing maths on a normalised time t in 0..1. Inputs outside 0..1 are clamped and the end
/// points are exact (0 gives 0, 1 gives 1), so a finished tween lands exactly on its end value.
/// Back and Elastic curves overshoot in between.
/// </summary>
public static class Easing
{
    /// <summary>How far the Back curves pull past their ends.</summary>
    public const float DefaultOvershoot = 1.70158f;
    /// <summary>The Elastic curves' amplitude: 1 swings exactly as far as the distance travelled.</summary>
    public const float DefaultAmplitude = 1f;
    /// <summary>The Elastic curves' period as a fraction of the whole time (the in-out curve uses 1.5 times it).</summary>
    public const float DefaultPeriod = 0.3f;

    private const float HalfPi = MathF.PI / 2f;
    private const float TwoPi = MathF.PI * 2f;

    /// <summary>
    /// The eased value of t. <paramref name="overshootOrAmplitude"/> is the Back overshoot or the
    /// Elastic amplitude, <paramref name="period"/> the Elastic period; NaN (or leaving them out) picks
    /// the defaults. Other curves ignore both.
    /// </summary>
    public static float Evaluate(Ease ease, float t, float overshootOrAmplitude = float.NaN, float period = float.NaN)
    {
        if (!(t > 0f)) return 0f; // also maps NaN to the start
        if (t >= 1f) return 1f;
        switch (ease)
        {
            case Ease.Linear: return t;

            case Ease.InSine: return 1f - MathF.Cos(t * HalfPi);
            case Ease.OutSine: return MathF.Sin(t * HalfPi);
            case Ease.InOutSine: return -0.5f * (MathF.Cos(MathF.PI * t) - 1f);

            case Ease.InQuad: return t * t;
            case Ease.OutQuad: return t * (2f - t);
            case Ease.InOutQuad: return InOutPower(t, 2);
            case Ease.InCubic: return t * t * t;
            case Ease.OutCubic: return OutPower(t, 3);
            case Ease.InOutCubic: return InOutPower(t, 3);
            case Ease.InQuart: return Pow(t, 4);
            case Ease.OutQuart: return OutPower(t, 4);
            case Ease.InOutQuart: return InOutPower(t, 4);
            case Ease.InQuint: return Pow(t, 5);
            case Ease.OutQuint: return OutPower(t, 5);
            case Ease.InOutQuint: return InOutPower(t, 5);

            case Ease.InExpo: return MathF.Pow(2f, 10f * t - 10f);
            case Ease.OutExpo: return 1f - MathF.Pow(2f, -10f * t);
            case Ease.InOutExpo:
                return t < 0.5f
                    ? MathF.Pow(2f, 20f * t - 10f) * 0.5f
                    : (2f - MathF.Pow(2f, -20f * t + 10f)) * 0.5f;

            case Ease.InCirc: return 1f - MathF.Sqrt(1f - t * t);
            case Ease.OutCirc: { float u = t - 1f; return MathF.Sqrt(1f - u * u); }
            case Ease.InOutCirc:
            {
                float w = 2f * t;
                if (w < 1f) return 0.5f * (1f - MathF.Sqrt(1f - w * w));
                float u = w - 2f;
                return 0.5f * (MathF.Sqrt(1f - u * u) + 1f);
            }

            case Ease.InBack:
            {
                float s = Or(overshootOrAmplitude, DefaultOvershoot);
                return t * t * ((s + 1f) * t - s);
            }
            case Ease.OutBack:
            {
                float s = Or(overshootOrAmplitude, DefaultOvershoot);
                float u = t - 1f;
                return u * u * ((s + 1f) * u + s) + 1f;
            }
            case Ease.InOutBack:
            {
                float s = Or(overshootOrAmplitude, DefaultOvershoot) * 1.525f;
                float w = 2f * t;
                if (w < 1f) return 0.5f * (w * w * ((s + 1f) * w - s));
                float u = w - 2f;
                return 0.5f * (u * u * ((s + 1f) * u + s) + 2f);
            }

            case Ease.InElastic:
            {
                ElasticShape(overshootOrAmplitude, Or(period, DefaultPeriod), out float a, out float p, out float shift);
                float u = t - 1f;
                return -(a * MathF.Pow(2f, 10f * u) * MathF.Sin((u - shift) * TwoPi / p));
            }
            case Ease.OutElastic:
            {
                ElasticShape(overshootOrAmplitude, Or(period, DefaultPeriod), out float a, out float p, out float shift);
                return a * MathF.Pow(2f, -10f * t) * MathF.Sin((t - shift) * TwoPi / p) + 1f;
            }
            case Ease.InOutElastic:
            {
                ElasticShape(overshootOrAmplitude, Or(period, DefaultPeriod * 1.5f), out float a, out float p, out float shift);
                float u = 2f * t - 1f;
                float wave = a * MathF.Sin((u - shift) * TwoPi / p);
                return u < 0f
                    ? -0.5f * MathF.Pow(2f, 10f * u) * wave
                    : 0.5f * MathF.Pow(2f, -10f * u) * wave + 1f;
            }

            case Ease.InBounce: return 1f - OutBounce(1f - t);
            case Ease.OutBounce: return OutBounce(t);
            case Ease.InOutBounce:
                return t < 0.5f ? 0.5f * (1f - OutBounce(1f - 2f * t)) : 0.5f * (1f + OutBounce(2f * t - 1f));

            default: return t;
        }
    }

    private static float Or(float value, float fallback) => float.IsNaN(value) ? fallback : value;

    private static float Pow(float t, int n)
    {
        float r = t;
        for (int i = 1; i < n; i++) r *= t;
        return r;
    }

    private static float OutPower(float t, int n) => 1f - Pow(1f - t, n);

    private static float InOutPower(float t, int n)
        => t < 0.5f ? 0.5f * Pow(2f * t, n) : 1f - 0.5f * Pow(2f - 2f * t, n);

    /// <summary>An amplitude below 1 cannot reach the end value, so it is raised to 1; above 1 the phase shifts to start at zero.</summary>
    private static void ElasticShape(float amplitude, float period, out float a, out float p, out float shift)
    {
        p = period > 0f ? period : DefaultPeriod;
        a = Or(amplitude, DefaultAmplitude);
        if (a < 1f)
        {
            a = 1f;
            shift = p / 4f;
        }
        else
        {
            shift = p / TwoPi * MathF.Asin(1f / a);
        }
    }

    private static float OutBounce(float t)
    {
        const float n = 7.5625f, d = 2.75f;
        if (t < 1f / d) return n * t * t;
        if (t < 2f / d) { t -= 1.5f / d; return n * t * t + 0.75f; }
        if (t < 2.5f / d) { t -= 2.25f / d; return n * t * t + 0.9375f; }
        t -= 2.625f / d;
        return n * t * t + 0.984375f;
    }
}

namespace Deepdrill.Game.Util;

/// <summary>Easing curves of one normalised argument: 0 at t = 0, 1 at t = 1.</summary>
public static class EasingFunctionsSingle
{
    /// <summary>Exactly 0 at t = 0 (the bare formula would give 2⁻¹⁰ there), else 2^(10·(t − 1)).</summary>
    public static float EaseInExpo(float t) => t == 0f ? 0f : MathF.Pow(2f, 10f * (t - 1f));

    public static float EaseInOutSine(float t) => -0.5f * (MathF.Cos(MathF.PI * t) - 1f);

    /// <summary>Overshoots past 1 just before the end; a larger magnitude overshoots further.</summary>
    public static float EaseOutBack(float t, float magnitude = 1.70158f)
    {
        float u = t - 1f;
        return u * u * ((magnitude + 1f) * u + magnitude) + 1f;
    }
}

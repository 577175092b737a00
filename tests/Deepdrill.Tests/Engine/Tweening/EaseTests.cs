/*
 * Checks Easing.Evaluate over the Ease values, from exact end points through known mid values to
 * the symmetry within each family and the optional tuning arguments. The function is called
 * directly with a time fraction, so no scene, clock or tween is involved. Expected mid values come
 * from the closed formulas and are compared within 1e-5, while the ends must be exact because a
 * finished tween should land on its target. The tuning test samples whole curves, since amplitude
 * and period show in the overall swing rather than at one point.
 */
using Deepdrill.Engine;

namespace Deepdrill.Tests.Engine.Tweening;

public class EaseTests
{
    /// <summary>
    /// The cases are read from the enum itself, so a newly added ease is put through the end-point
    /// test without editing a list.
    /// </summary>
    public static TheoryData<Ease> AllEases()
    {
        var data = new TheoryData<Ease>();
        foreach (var e in Enum.GetValues<Ease>()) data.Add(e);
        return data;
    }

    [Theory]
    [MemberData(nameof(AllEases))]
    public void Every_ease_starts_exactly_at_zero_and_ends_exactly_at_one_even_when_asked_outside(Ease ease)
    {
        // There is no tolerance here. The plain exponential formula, for one, gives 1 - 2^-10,
        // about 0.999, at t = 1, so an implementation has to pin its ends.
        Assert.Equal(0f, Easing.Evaluate(ease, 0f));
        Assert.Equal(1f, Easing.Evaluate(ease, 1f));
        // Times outside 0 to 1 must be clamped; an unclamped InQuad would return 0.25 at -0.5.
        Assert.Equal(0f, Easing.Evaluate(ease, -0.5f));
        Assert.Equal(1f, Easing.Evaluate(ease, 1.5f));
    }

    // Values worked out by hand from each curve's closed form.
    [Theory]
    [InlineData(Ease.Linear, 0.25f, 0.25f)]
    [InlineData(Ease.InSine, 0.5f, 0.2928932f)]
    [InlineData(Ease.OutSine, 0.5f, 0.7071068f)]
    [InlineData(Ease.InOutSine, 0.25f, 0.1464466f)]
    [InlineData(Ease.InQuad, 0.5f, 0.25f)]
    [InlineData(Ease.OutQuad, 0.5f, 0.75f)]
    [InlineData(Ease.InOutQuad, 0.25f, 0.125f)]
    [InlineData(Ease.InOutQuad, 0.75f, 0.875f)]
    [InlineData(Ease.InCubic, 0.5f, 0.125f)]
    [InlineData(Ease.OutCubic, 0.5f, 0.875f)]
    [InlineData(Ease.InOutCubic, 0.25f, 0.0625f)]
    [InlineData(Ease.InQuart, 0.5f, 0.0625f)]
    [InlineData(Ease.OutQuart, 0.5f, 0.9375f)]
    [InlineData(Ease.InOutQuart, 0.25f, 0.03125f)]
    [InlineData(Ease.InQuint, 0.5f, 0.03125f)]
    [InlineData(Ease.OutQuint, 0.5f, 0.96875f)]
    [InlineData(Ease.InOutQuint, 0.25f, 0.015625f)]
    [InlineData(Ease.InExpo, 0.5f, 0.03125f)]
    [InlineData(Ease.OutExpo, 0.5f, 0.96875f)]
    [InlineData(Ease.InOutExpo, 0.25f, 0.015625f)]
    [InlineData(Ease.InCirc, 0.5f, 0.1339746f)]
    [InlineData(Ease.OutCirc, 0.5f, 0.8660254f)]
    [InlineData(Ease.InOutCirc, 0.25f, 0.0669873f)]
    [InlineData(Ease.InBack, 0.5f, -0.0876975f)]
    [InlineData(Ease.OutBack, 0.5f, 1.0876975f)]
    [InlineData(Ease.InOutBack, 0.25f, -0.0996818f)]
    [InlineData(Ease.InElastic, 0.5f, -0.015625f)]
    [InlineData(Ease.OutElastic, 0.5f, 1.015625f)]
    [InlineData(Ease.InOutElastic, 0.25f, 0.0119694f)]
    [InlineData(Ease.InBounce, 0.5f, 0.234375f)]
    [InlineData(Ease.OutBounce, 0.5f, 0.765625f)]
    [InlineData(Ease.OutBounce, 0.2f, 0.3025f)]
    [InlineData(Ease.InOutBounce, 0.25f, 0.1171875f)]
    public void Mid_values_match_the_curves(Ease ease, float t, float expected)
        => Assert.Equal(expected, Easing.Evaluate(ease, t), 1e-5f);

    // Each family's In is its Out turned half a turn, and its InOut is symmetric about the middle.
    [Theory]
    [InlineData(Ease.InSine, Ease.OutSine, Ease.InOutSine)]
    [InlineData(Ease.InQuad, Ease.OutQuad, Ease.InOutQuad)]
    [InlineData(Ease.InCubic, Ease.OutCubic, Ease.InOutCubic)]
    [InlineData(Ease.InQuart, Ease.OutQuart, Ease.InOutQuart)]
    [InlineData(Ease.InQuint, Ease.OutQuint, Ease.InOutQuint)]
    [InlineData(Ease.InExpo, Ease.OutExpo, Ease.InOutExpo)]
    [InlineData(Ease.InCirc, Ease.OutCirc, Ease.InOutCirc)]
    [InlineData(Ease.InBack, Ease.OutBack, Ease.InOutBack)]
    [InlineData(Ease.InElastic, Ease.OutElastic, Ease.InOutElastic)]
    [InlineData(Ease.InBounce, Ease.OutBounce, Ease.InOutBounce)]
    public void In_mirrors_out_and_in_out_is_point_symmetric(Ease inEase, Ease outEase, Ease inOutEase)
    {
        // Steps of 0.05 from 0.05 to 0.95; the ends are left to the exact test above.
        for (int i = 1; i < 20; i++)
        {
            float t = i / 20f;
            // For example, InQuad at 0.25 is 0.0625, and 1 - OutQuad(0.75) = 1 - 0.9375 gives the
            // same.
            Assert.Equal(1f - Easing.Evaluate(outEase, 1f - t), Easing.Evaluate(inEase, t), 1e-4f);
            Assert.Equal(1f - Easing.Evaluate(inOutEase, 1f - t), Easing.Evaluate(inOutEase, t), 1e-4f);
        }
        // Point symmetry forces the middle: f(0.5) = 1 - f(0.5) holds only for 0.5.
        Assert.Equal(0.5f, Easing.Evaluate(inOutEase, 0.5f), 1e-5f);
    }

    [Fact]
    public void Back_overshoot_and_elastic_amplitude_and_period_can_be_tuned()
    {
        // Overshoot 0 turns the back curve into a plain cubic.
        Assert.Equal(0.875f, Easing.Evaluate(Ease.OutBack, 0.5f, 0f), 1e-5f);
        // At t = 0.5 the back curve is 0.875 + overshoot / 8, so overshoot 3 gives 1.25 against
        // about 1.088 for the default.
        Assert.True(Easing.Evaluate(Ease.OutBack, 0.5f, 3f) > Easing.Evaluate(Ease.OutBack, 0.5f));

        // A larger amplitude swings further; a longer period swings fewer times.
        float peak(float amplitude, float period)
        {
            // The highest value over 199 samples stands for the swing, as the time of the peak
            // moves with the settings.
            float max = 0f;
            for (int i = 1; i < 200; i++) max = MathF.Max(max, Easing.Evaluate(Ease.OutElastic, i / 200f, amplitude, period));
            return max;
        }
        // The 0.05 margin keeps a rounding difference from passing as a larger swing.
        Assert.True(peak(2f, 0.3f) > peak(1f, 0.3f) + 0.05f);
        int crossings(float period)
        {
            int n = 0;
            float prev = 0f;
            for (int i = 1; i < 400; i++)
            {
                // Taking off the final value 1 centres the swing on zero, so each pass through the
                // target shows as a change of sign.
                float v = Easing.Evaluate(Ease.OutElastic, i / 400f, 1f, period) - 1f;
                // The first sample has no real predecessor: prev is still 0, whose sign differs
                // from a non-zero sample's and would add a false crossing.
                if (i > 1 && MathF.Sign(v) != MathF.Sign(prev)) n++;
                prev = v;
            }
            return n;
        }
        Assert.True(crossings(0.6f) < crossings(0.15f));
    }
}

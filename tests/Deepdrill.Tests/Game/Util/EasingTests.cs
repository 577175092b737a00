/*
 * Pins the easing curves to worked numbers, both through EvaluateEasingFunction and by direct
 * calls. The value table fixes each curve's shape, and the later tests fix the exact ends, the
 * link from enum number to method, and the answer for numbers without a curve. The single-argument
 * versions in EasingFunctionsSingle are checked apart, since their ends can differ from the
 * three-argument ones.
 */
using System.Reflection;
using static Deepdrill.Game.Util.EasingFunction;

namespace Deepdrill.Tests.Game.Util;

public class EasingTests
{
    // Values on 0..1, worked out by hand from each curve's formula.
    public static TheoryData<Ease, float, float> Values => new()
    {
        { Ease.EaseInQuad, 0.5f, 0.25f }, { Ease.EaseOutQuad, 0.5f, 0.75f },
        { Ease.EaseInOutQuad, 0.25f, 0.125f }, { Ease.EaseInOutQuad, 0.75f, 0.875f },
        { Ease.EaseInCubic, 0.5f, 0.125f }, { Ease.EaseOutCubic, 0.5f, 0.875f },
        { Ease.EaseInOutCubic, 0.25f, 0.0625f }, { Ease.EaseInOutCubic, 0.75f, 0.9375f },
        { Ease.EaseInQuart, 0.5f, 0.0625f }, { Ease.EaseOutQuart, 0.5f, 0.9375f },
        { Ease.EaseInOutQuart, 0.25f, 0.03125f }, { Ease.EaseInOutQuart, 0.75f, 0.96875f },
        { Ease.EaseInQuint, 0.5f, 0.03125f }, { Ease.EaseOutQuint, 0.5f, 0.96875f },
        { Ease.EaseInOutQuint, 0.25f, 0.015625f }, { Ease.EaseInOutQuint, 0.75f, 0.984375f },
        { Ease.EaseInSine, 0.5f, 0.2928932f }, { Ease.EaseOutSine, 0.5f, 0.7071068f },
        { Ease.EaseInOutSine, 0.25f, 0.1464466f }, { Ease.EaseInOutSine, 0.5f, 0.5f },
        { Ease.EaseInExpo, 0.5f, 0.03125f }, { Ease.EaseInExpo, 0f, 0.0009765625f },
        { Ease.EaseOutExpo, 0.5f, 0.96875f }, { Ease.EaseOutExpo, 1f, 0.9990234f },
        { Ease.EaseInOutExpo, 0.25f, 0.015625f }, { Ease.EaseInOutExpo, 0.75f, 0.984375f },
        { Ease.EaseInCirc, 0.5f, 0.1339746f }, { Ease.EaseOutCirc, 0.5f, 0.8660254f },
        { Ease.EaseInOutCirc, 0.25f, 0.0669873f }, { Ease.EaseInOutCirc, 0.75f, 0.9330127f },
        { Ease.Linear, 0.25f, 0.25f }, { Ease.Linear, 1.5f, 1f }, { Ease.Linear, -1f, 0f },
        { Ease.Spring, 0.25f, 0.6633367f }, { Ease.Spring, 0.5f, 1.0510158f }, { Ease.Spring, 2f, 1f },
        { Ease.EaseOutBounce, 0.2f, 0.3025f }, { Ease.EaseOutBounce, 0.5f, 0.765625f },
        { Ease.EaseOutBounce, 0.85f, 0.9451562f }, { Ease.EaseOutBounce, 0.95f, 0.9845312f },
        { Ease.EaseInBounce, 0.5f, 0.234375f },
        { Ease.EaseInOutBounce, 0.25f, 0.1171875f }, { Ease.EaseInOutBounce, 0.75f, 0.8828125f },
        { Ease.EaseInBack, 0.5f, -0.0876975f }, { Ease.EaseOutBack, 0.5f, 1.0876975f },
        { Ease.EaseInOutBack, 0.25f, -0.0996818f }, { Ease.EaseInOutBack, 0.75f, 1.0996818f },
        { Ease.EaseInElastic, 0.5f, -0.015625f },
        { Ease.EaseOutElastic, 0.1f, 1.25f }, { Ease.EaseOutElastic, 0.25f, 0.9116117f },
        { Ease.EaseInOutElastic, 0.25f, -0.0078125f }, { Ease.EaseInOutElastic, 0.5f, 0.5f },
        { Ease.EaseInOutElastic, 0.8f, 0.9921875f },
    };

    /// <summary>
    /// In-out curves squeeze the in curve into the first half: EaseInBounce at 0.5 is 1 - 0.765625
    /// = 0.234375, and EaseInOutBounce at 0.25 is half of that, 0.1171875. Inputs outside 0 to 1
    /// appear just for Linear and Spring, which hold at their ends.
    /// </summary>
    [Theory]
    [MemberData(nameof(Values))]
    public void Curves_give_their_values_and_scale_with_start_and_end(Ease ease, float value, float expected)
    {
        Assert.Equal(expected, EvaluateEasingFunction(ease, 0f, 1f, value), 1e-6f);
        // Any other start and end stretch the same shape.
        Assert.Equal(3f + 4f * expected, EvaluateEasingFunction(ease, 3f, 7f, value), 1e-5f);
        // Start lies above end here, so the curve runs downwards: EaseInQuad at 0.5 gives 5 - 2 *
        // 0.25 = 4.5.
        Assert.Equal(5f - 2f * expected, EvaluateEasingFunction(ease, 5f, 3f, value), 1e-5f);
    }

    /// <summary>
    /// The exponential curves are left out because they stop short of an end: EaseInExpo at 0 is
    /// 2^-10, which on 2 to 6 gives about 2.0039, far outside the tolerance. None is left out
    /// because it returns zero whatever the start.
    /// </summary>
    public static IEnumerable<object[]> CurvesThatLand()
        => Enum.GetValues<Ease>()
            .Where(e => e is not (Ease.None or Ease.EaseInExpo or Ease.EaseOutExpo or Ease.EaseInOutExpo))
            .Select(e => new object[] { e });

    [Theory]
    [MemberData(nameof(CurvesThatLand))]
    public void Curves_start_at_start_and_end_at_end(Ease ease)
    {
        Assert.Equal(2f, EvaluateEasingFunction(ease, 2f, 6f, 0f), 1e-5f);
        Assert.Equal(6f, EvaluateEasingFunction(ease, 2f, 6f, 1f), 1e-5f);
    }

    [Fact]
    public void Every_number_dispatches_to_the_curve_of_the_same_name()
    {
        foreach (var ease in Enum.GetValues<Ease>().Where(e => e != Ease.None))
        {
            // The enum name doubles as the method name, so renaming one without the other fails
            // here. The three float types select the overload with start, end and value.
            var method = typeof(EasingFunction).GetMethod(ease.ToString(), BindingFlags.Public | BindingFlags.Static, new[] { typeof(float), typeof(float), typeof(float) });
            Assert.NotNull(method);
            // Both routes should run the same method on the same arguments, so equality is exact.
            // The samples avoid 0.5, where the symmetric in-out curves meet and a wrong dispatch
            // could go unseen.
            foreach (float v in new[] { 0.1f, 0.37f, 0.8f })
                Assert.Equal((float)method!.Invoke(null, new object[] { 1f, 3f, v })!, EvaluateEasingFunction(ease, 1f, 3f, v));
        }
        // The highest number is 32, which makes 33 the first unknown one in the next test; a new
        // curve means changing both.
        Assert.Equal(32, Enum.GetValues<Ease>().Max(e => (int)e));
    }

    /// <summary>
    /// With start 3 and end 5, falling back to start would give 3 and a linear fallback 4, so zero
    /// cannot be mistaken for either.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(33)]
    [InlineData(-1)]
    public void None_and_unknown_numbers_give_zero_not_start(int number)
        => Assert.Equal(0f, EvaluateEasingFunction((Ease)number, 3f, 5f, 0.5f));

    [Fact]
    public void Elastic_ends_are_exact_and_out_back_overshoots_before_landing()
    {
        // No tolerance: the elastic ends must equal start and end to the last bit, which a power
        // times a sine is not sure to give.
        Assert.Equal(3f, EaseInElastic(3f, 9f, 0f));
        Assert.Equal(9f, EaseInElastic(3f, 9f, 1f));
        Assert.Equal(3f, EaseOutElastic(3f, 9f, 0f));
        Assert.Equal(9f, EaseOutElastic(3f, 9f, 1f));
        Assert.Equal(3f, EaseInOutElastic(3f, 9f, 0f));
        Assert.Equal(9f, EaseInOutElastic(3f, 9f, 1f));

        Assert.Equal(1f, EaseOutBack(0f, 1f, 1f), 1e-6f);
        Assert.True(EaseOutBack(0f, 1f, 0.9f) > 1f);
        // Still above the end at 0.99, so the curve comes down to 1 only at the very end.
        Assert.True(EaseOutBack(0f, 1f, 0.99f) > 1f);
    }

    [Fact]
    public void Single_argument_curves()
    {
        Assert.Equal(0f, EasingFunctionsSingle.EaseInExpo(0f));
        // The curve jumps: exactly 0 at zero, but already about 2^-10 just after it. The
        // three-argument EaseInExpo gives 2^-10 at zero itself.
        Assert.Equal(MathF.Pow(2f, -10f), EasingFunctionsSingle.EaseInExpo(1e-7f), 1e-6f);
        Assert.Equal(0.03125f, EasingFunctionsSingle.EaseInExpo(0.5f), 1e-6f);
        Assert.Equal(1f, EasingFunctionsSingle.EaseInExpo(1f));

        Assert.Equal(0f, EasingFunctionsSingle.EaseInOutSine(0f), 1e-6f);
        // (1 - cos(45 degrees)) / 2 = (1 - 0.7071068) / 2.
        Assert.Equal(0.1464466f, EasingFunctionsSingle.EaseInOutSine(0.25f), 1e-6f);
        Assert.Equal(1f, EasingFunctionsSingle.EaseInOutSine(1f), 1e-6f);

        Assert.Equal(0f, EasingFunctionsSingle.EaseOutBack(0f), 1e-6f);
        Assert.Equal(1f, EasingFunctionsSingle.EaseOutBack(1f), 1e-6f);
        Assert.Equal(1.0876975f, EasingFunctionsSingle.EaseOutBack(0.5f), 1e-6f);
        // The second argument sets the size of the overshoot. At 0 a plain cubic is left: 1 + (0.9
        // - 1)^3 = 0.999.
        Assert.True(EasingFunctionsSingle.EaseOutBack(0.9f, 3f) > EasingFunctionsSingle.EaseOutBack(0.9f));
        Assert.Equal(0.999f, EasingFunctionsSingle.EaseOutBack(0.9f, 0f), 1e-6f); // no magnitude, no overshoot
    }
}

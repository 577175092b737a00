/*
 * Checks Curve by building small key sets, sampling Evaluate and comparing the results with values
 * worked out by hand. Keys come in as Keyframe values with explicit tangents, as plain points that
 * get automatic slopes, through the Linear helper, or one by one through AddKey. Interpolated
 * points are generally allowed 1e-5 for float rounding, while values at a key are mostly compared
 * exactly. Each test builds its own curves, so no state passes between them.
 */
using Deepdrill.Engine;

namespace Deepdrill.Tests.Engine.Tweening;

public class CurveTests
{
    [Theory]
    // Flat ends: the smoothstep shape.
    [InlineData(0f, 0f, 0.25f, 0.15625f)]
    [InlineData(0f, 0f, 0.5f, 0.5f)]
    // Leaving the first key with slope 1 lifts the first half.
    [InlineData(1f, 0f, 0.5f, 0.625f)]
    // Arriving with slope 1 lowers it as much.
    [InlineData(0f, 1f, 0.5f, 0.375f)]
    public void Keys_with_tangents_are_joined_by_hermite_segments(float outTangent, float inTangent, float t, float expected)
    {
        // The segment runs from 0 to 1 in one second. At t = 0.5 the smoothstep part gives 0.5, a
        // leaving slope of 1 adds 0.125 and an arriving slope of 1 takes 0.125 away.
        var curve = new Curve(new Keyframe(0f, 0f, 0f, outTangent), new Keyframe(1f, 1f, inTangent, 0f));
        Assert.Equal(expected, curve.Evaluate(t), 1e-5f);
    }

    [Fact]
    public void Tangents_are_slopes_per_second_so_a_longer_segment_keeps_its_shape()
    {
        // The same shape stretched over two seconds with the slope halved.
        var unit = new Curve(new Keyframe(0f, 0f, 0f, 1f), new Keyframe(1f, 1f));
        // Slope 0.5 over two seconds weighs the same as slope 1 over one second, so sampling at i
        // / 5 here must match i / 10 on the unit curve.
        var stretched = new Curve(new Keyframe(0f, 0f, 0f, 0.5f), new Keyframe(2f, 1f));
        for (int i = 0; i <= 10; i++)
            Assert.Equal(unit.Evaluate(i / 10f), stretched.Evaluate(i / 5f), 1e-5f);
    }

    [Fact]
    public void Outside_the_keys_the_curve_holds_the_end_values_and_keys_are_sorted()
    {
        // The later key is passed first on purpose; without sorting, StartTime would be 2 and the
        // end values would swap.
        var curve = new Curve(new Keyframe(2f, 5f), new Keyframe(1f, 3f));
        Assert.Equal(3f, curve.Evaluate(-10f));
        Assert.Equal(3f, curve.Evaluate(1f));
        Assert.Equal(5f, curve.Evaluate(2f));
        Assert.Equal(5f, curve.Evaluate(99f));
        Assert.Equal(1f, curve.StartTime);
        Assert.Equal(2f, curve.EndTime);

        // A curve without keys gives 0, and one with a single key gives that key's value at a time
        // other than its own.
        Assert.Equal(0f, new Curve().Evaluate(0.5f));
        Assert.Equal(7f, new Curve(new Keyframe(0.3f, 7f)).Evaluate(0.9f));
    }

    [Fact]
    public void An_infinite_tangent_makes_a_step()
    {
        var curve = new Curve(new Keyframe(0f, 1f, 0f, float.PositiveInfinity), new Keyframe(1f, 4f));
        // The first value holds right up to the next key, and the new value applies from exactly
        // that key's time.
        Assert.Equal(1f, curve.Evaluate(0.99f));
        Assert.Equal(4f, curve.Evaluate(1f));
    }

    [Fact]
    public void The_linear_helper_draws_straight_segments()
    {
        var curve = Curve.Linear((0f, 0f), (2f, 4f), (3f, 0f));
        // Climbing 4 in two seconds is 2 per second, so 0.5 s gives 1 and 1.5 s gives 3; the fall
        // from 4 to 0 is at 2 half way.
        Assert.Equal(1f, curve.Evaluate(0.5f), 1e-5f);
        Assert.Equal(3f, curve.Evaluate(1.5f), 1e-5f);
        Assert.Equal(2f, curve.Evaluate(2.5f), 1e-5f);
        Assert.Equal(0.5f, Curve.Linear(0f, 0f, 1f, 1f).Evaluate(0.5f), 1e-5f);
    }

    [Fact]
    public void Auto_smoothing_keeps_a_peak_flat_and_never_overshoots_its_points()
    {
        var pop = new Curve((0f, 0f), (0.5f, 1f), (1f, 0f));
        Assert.Equal(1f, pop.Evaluate(0.5f));
        Assert.Equal(pop.Evaluate(0.3f), pop.Evaluate(0.7f), 1e-5f);
        // The bounds have no tolerance, so even a rounding-sized overshoot fails.
        for (int i = 0; i <= 100; i++) Assert.InRange(pop.Evaluate(i / 100f), 0f, 1f);
        Assert.Equal(0f, pop[1].InTangent);

        // A steep rise then a near-flat run: a plain centred slope would bulge above 1 here.
        var rise = new Curve((0f, 0f), (0.1f, 0.9f), (1f, 1f));
        float previous = 0f;
        for (int i = 0; i <= 200; i++)
        {
            // The slopes are 9 per second and then about 0.11, a sharp change that tests both the
            // range and the steady rise.
            float v = rise.Evaluate(i / 200f);
            Assert.InRange(v, 0f, 1f);
            Assert.True(v >= previous - 1e-6f, $"falls at {i / 200f}");
            previous = v;
        }
        // An inner key that is not a peak still gets a slope, so the curve is smooth through it.
        Assert.True(rise[1].InTangent > 0f);
        Assert.Equal(rise[1].InTangent, rise[1].OutTangent);
    }

    [Fact]
    public void Added_keys_go_in_time_order_and_replace_a_key_at_the_same_time()
    {
        var curve = new Curve();
        curve.AddKey(1f, 10f);
        // AddKey returns the index where the key landed: time 0 goes in front of time 1, and 0.5
        // then goes between them.
        Assert.Equal(0, curve.AddKey(0f, 0f));
        Assert.Equal(1, curve.AddKey(0.5f, 2f));
        curve.AddKey(0.5f, 4f);
        Assert.Equal(new[] { 0f, 0.5f, 1f }, curve.Keys.Select(k => k.Time));
        Assert.Equal(4f, curve.Evaluate(0.5f));
    }
}

namespace Deepdrill.Tests.Game.Util;

public class NumberHelperTests
{
    [Theory]
    [InlineData(7, 10)]
    [InlineData(10, 10)]
    [InlineData(-7, -5)]
    [InlineData(-5, -5)]
    [InlineData(0, 0)]
    [InlineData(1, 5)]
    [InlineData(6, 10)]
    [InlineData(2147483645, 2147483645)]
    [InlineData(int.MaxValue, int.MaxValue)] // saturates instead of wrapping negative
    [InlineData(int.MinValue, -2147483645)]
    public void RoundUpTo5_gives_the_smallest_multiple_of_five_not_below(int num, int expected)
        => Assert.Equal(expected, Utilities.RoundUpTo5(num));

    [Fact]
    public void Level_seven_counter_spans_six_to_ten()
    {
        int top = Utilities.RoundUpTo5(7);
        Assert.Equal((6, 10), (top - 4, top));
    }

    [Theory]
    [InlineData(0.5f, 0f, 1f, 0f, 10f, false, 5f)]
    [InlineData(2f, 0f, 1f, 0f, 10f, false, 20f)]   // extrapolates
    [InlineData(2f, 0f, 1f, 0f, 10f, true, 10f)]
    [InlineData(-1f, 0f, 1f, 0f, 10f, true, 0f)]
    [InlineData(15f, 10f, 20f, -1f, 1f, false, 0f)]
    [InlineData(0.25f, 0f, 1f, 10f, 0f, false, 7.5f)] // output given high to low
    // High-to-low output with clamp: the minimum limit is checked first, so every result below
    // rangeOutputMin becomes rangeOutputMin and every one above it is then cut to rangeOutputMax.
    [InlineData(0.25f, 0f, 1f, 10f, 0f, true, 10f)]
    [InlineData(2f, 0f, 1f, 10f, 0f, true, 10f)]
    [InlineData(-1f, 0f, 1f, 10f, 0f, true, 0f)]
    [InlineData(5f, 3f, 3f, 1f, 2f, false, 1f)]      // empty input range: its start
    public void Remap_maps_between_ranges(float input, float inMin, float inMax, float outMin, float outMax, bool clamp, float expected)
        => Assert.Equal(expected, Utilities.Remap(input, inMin, inMax, outMin, outMax, clamp), 1e-5f);

    [Theory]
    [InlineData(5f, 0f, 10f, false, false, 0.5f)]
    [InlineData(5f, 0f, 10f, true, false, 0.5f)]
    [InlineData(2f, 0f, 10f, true, false, 0.8f)]
    [InlineData(12f, 0f, 10f, false, true, 1f)]
    [InlineData(12f, 0f, 10f, false, false, 1.2f)]
    [InlineData(-5f, 0f, 10f, true, true, 1f)]
    [InlineData(-5f, 0f, 10f, false, false, -0.5f)]
    [InlineData(3f, 3f, 3f, false, false, 0f)]       // empty range: its start
    [InlineData(3f, 3f, 3f, true, false, 1f)]
    public void Normalize_places_a_value_in_its_range(float value, float min, float max, bool inverse, bool clamp, float expected)
        => Assert.Equal(expected, Utilities.Normalize(value, min, max, inverse, clamp), 1e-6f);
}

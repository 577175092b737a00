/*
 * Checks the number types that store a value shifted by a random offset, so that equal numbers can
 * look different in their fields. Tests seed the shared generator first, which makes the offsets
 * repeatable, then compare, calculate and convert. Results are read through GetValue or a cast,
 * which take the offset away again.
 */
using Deepdrill.Engine;

namespace Deepdrill.Tests.Game.Economy;

// The offsets come from the game's one seeded random generator.
[Collection("Scene")]
public class SafeNumberTests
{
    [Fact]
    public void Equal_numbers_usually_hide_under_different_fields_yet_compare_equal_both_ways()
    {
        GameRandom.Seed(7);
        int differing = 0;
        for (int i = 0; i < 20; i++)
        {
            SafeInt a = 1234;
            var b = new SafeInt(1234);
            if (a.offset != b.offset) differing++;
            Assert.InRange(a.offset, -1000, 999);
            // The stored field is the number plus its offset; 1234 with an offset of -200 is held
            // as 1034.
            Assert.Equal(a.value, unchecked(1234 + a.offset));
            Assert.True(a >= b && b >= a && a <= b && b <= a);
            Assert.False(a > b || a < b);
            Assert.Equal(1234, (int)a);
            Assert.Equal("1234", a.ToString());
        }
        // Two offsets may coincide by chance, so up to two equal pairs are accepted.
        Assert.True(differing >= 18, $"only {differing} of 20 pairs differed");
    }

    [Fact]
    public void Arithmetic_gives_the_numbers_result_under_a_fresh_offset_and_wraps_in_32_bits()
    {
        GameRandom.Seed(11);
        SafeInt a = 10;
        SafeInt b = 3;
        Assert.Equal(13, (a + b).GetValue());
        Assert.Equal(15, (a + 5).GetValue());
        Assert.Equal(15, (5 + a).GetValue());
        Assert.Equal(7, (a - b).GetValue());
        Assert.Equal(6, (a - 4).GetValue());
        Assert.Equal(-6, (4 - a).GetValue());
        Assert.True(a > 9 && a < 11 && a >= 10 && a <= 10 && 10 >= a && 10 <= a && b < a);
        // Passing either end of the int range wraps round to the other instead of throwing.
        Assert.Equal(int.MinValue, (new SafeInt(int.MaxValue) + 1).GetValue());
        Assert.Equal(int.MaxValue, (new SafeInt(int.MinValue) - 1).GetValue());

        a.Dispose();
        // Dispose zeroes both fields, so the number then reads as 0.
        Assert.Equal((0, 0, 0), (a.offset, a.value, a.GetValue()));
    }

    [Fact]
    public void Safe_floats_hold_their_number_under_a_whole_offset()
    {
        GameRandom.Seed(3);
        var a = new SafeFloat(2.5f);
        // The offset has no fraction. A number such as 2.5 shifted by up to 1000 is still exact in
        // a float, which is why the results below are compared without tolerance.
        Assert.Equal(MathF.Round(a.offset), a.offset);
        Assert.InRange(a.offset, -1000f, 999f);
        Assert.Equal(2.5f, a.GetValue());
        Assert.Equal(4f, (a + new SafeFloat(1.5f)).GetValue());
        Assert.Equal(4.5f, (a + 2).GetValue());
        Assert.Equal(4.5f, (2 + a).GetValue());
        Assert.Equal(1f, (a - new SafeFloat(1.5f)).GetValue());
        Assert.True(a > 2 && a < 3);
        Assert.Equal("2.5", a.ToString());
        a.Dispose();
        Assert.Equal(0f, a.GetValue());
    }
}

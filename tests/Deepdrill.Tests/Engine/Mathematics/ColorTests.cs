using Deepdrill.Engine;

namespace Deepdrill.Tests.Engine.Mathematics;

public class ColorTests
{
    [Theory]
    [InlineData("#FF8000", 255, 128, 0, 255)]
    [InlineData("#ff800040", 255, 128, 0, 64)]
    [InlineData("6FE7FF", 111, 231, 255, 255)]   // the '#' may be left out
    public void Authored_hex_colours_read_as_their_bytes(string hex, int r, int g, int b, int a)
        => Assert.Equal(Color.FromBytes((byte)r, (byte)g, (byte)b, (byte)a), Color.FromHex(hex));

    [Theory]
    [InlineData("#F80")]      // the short forms belong to rich-text tags, not to authored colours
    [InlineData("#FF80000")]
    [InlineData("#GG8000")]
    [InlineData("")]
    public void A_hex_colour_that_is_not_six_or_eight_digits_is_refused(string hex)
        => Assert.Throws<FormatException>(() => Color.FromHex(hex));
}

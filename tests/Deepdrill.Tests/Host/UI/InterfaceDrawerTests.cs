using Deepdrill.UI;

namespace Deepdrill.Tests.Host.UI;

public class InterfaceDrawerTests
{
    [Theory]
    [InlineData(90f, 0.25f, true, 90f, 180f)]   // from the bottom, a quarter clockwise: to the left
    [InlineData(90f, 0.25f, false, 0f, 90f)]    // a quarter the other way: from the right
    [InlineData(270f, 1.5f, true, 270f, 630f)]  // more than a turn is a whole turn
    public void Radial_fills_sweep_from_their_origin_in_the_chosen_direction(float start, float amount, bool clockwise, float from, float to)
        => Assert.Equal((from, to), InterfaceDrawer.SectorAngles(start, amount, clockwise));

    [Theory]
    [InlineData(12f, 100f, 40f, 0.6f)]
    [InlineData(50f, 100f, 40f, 1f)]  // a radius past half the short side makes a pill
    [InlineData(12f, 0f, 40f, 0f)]
    public void Corner_radius_becomes_raylibs_roundness(float radius, float w, float h, float expected)
        => Assert.Equal(expected, InterfaceDrawer.Roundness(radius, w, h), 4);

    [Fact]
    public void Colours_round_to_bytes_and_clamp()
    {
        var c = InterfaceDrawer.ToRaylib(new Deepdrill.Engine.Color(1.4f, 0.5f, -1f, 0.25f));
        Assert.Equal((255, 128, 0, 64), (c.R, c.G, c.B, c.A));
    }
}

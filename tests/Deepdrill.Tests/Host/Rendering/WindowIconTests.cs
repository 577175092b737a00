/*
 * Draws the window icon into a CPU image and samples single pixels, so the colour checks need no
 * window but depend on where the shapes sit.
 */
using Deepdrill.Rendering;
using static Raylib_cs.Raylib;

namespace Deepdrill.Tests.Host.Rendering;

public sealed class WindowIconTests
{
    [Fact]
    public void The_icon_is_a_blue_crystal_on_a_dark_disc_with_clear_corners_and_a_gold_pickaxe()
    {
        var image = WindowIcon.Draw();
        // The image's pixels are unmanaged memory, so the finally block frees them even when an
        // assertion throws.
        try
        {
            Assert.Equal((WindowIcon.Size, WindowIcon.Size), (image.Width, image.Height));
            Assert.Equal(0, GetImageColor(image, 1, 1).A);
            var crystal = GetImageColor(image, 26, 30);
            Assert.True(crystal.B > 200 && crystal.R < crystal.B, $"crystal {crystal}");
            var disc = GetImageColor(image, 32, 61);
            Assert.True(disc.A == 255 && disc.R < 60, $"disc {disc}");
            var head = GetImageColor(image, 44, 22);
            Assert.True(head.R > 200 && head.G > 150 && head.B < 120, $"pickaxe head {head}");
        }
        finally
        {
            UnloadImage(image);
        }
    }
}

/*
 * Checks the arithmetic that turns an item's index into a position relative to the holder. Each
 * backpack is built with new and only its fill order, counts and spacings are set, so no host,
 * scene or items are needed. The table feeds one theory, and a separate fact covers a fill order
 * outside the known ones.
 */
using System.Numerics;
using static Deepdrill.Game.Backpacks.Backpack;

namespace Deepdrill.Tests.Game.Backpacks;

public class BackpackLayoutTests
{
    /// <summary>
    /// Index 17 in the 3 x 10 x 4 grid shows the steps: a layer holds 3 x 4 = 12, so it is slot 5
    /// of layer 1, which is column 2 of row 1. Columns are centred, so 2 becomes 2 - 1 = 1, and the
    /// spacing then gives (0.5, 0.2, 0.3). Height and depth count up from 0 without centring.
    /// </summary>
    public static TheoryData<FillType, (int W, int H, int D), (float W, float H, float D), int, Vector3> Slots => new()
    {
        // The default grid, filled across, then backward, then up.
        { FillType.WidthDepthHeight, (3, 10, 4), (1, 1, 1), 0, new(-1, 0, 0) },
        { FillType.WidthDepthHeight, (3, 10, 4), (1, 1, 1), 2, new(1, 0, 0) },
        { FillType.WidthDepthHeight, (3, 10, 4), (1, 1, 1), 3, new(-1, 0, 1) },
        { FillType.WidthDepthHeight, (3, 10, 4), (1, 1, 1), 12, new(-1, 1, 0) },
        { FillType.WidthDepthHeight, (3, 10, 4), (0.5f, 0.2f, 0.3f), 17, new(0.5f * 1, 0.2f * 1, 0.3f * 1) },
        // Across, then up, then backward.
        { FillType.WidthHeightDepth, (3, 2, 2), (1, 1, 1), 7, new(0, 0, 1) },
        { FillType.WidthHeightDepth, (3, 2, 2), (1, 1, 1), 5, new(1, 1, 0) },
        // One column upward, then the next column.
        { FillType.HeightDepthWidth, (1, 10, 1), (1, 1, 1), 9, new(0, 9, 0) },
        { FillType.HeightDepthWidth, (1, 10, 1), (1, 1, 1), 10, new(1, 0, 0) },
        { FillType.HeightDepthWidth, (2, 3, 2), (1, 1, 1), 4, new(-0.5f, 1, 1) },
        // Centred across: one column at 0, two at plus and minus half a spacing.
        { FillType.WidthDepthHeight, (1, 5, 1), (0.4f, 1, 1), 3, new(0, 3, 0) },
        { FillType.WidthDepthHeight, (2, 5, 1), (0.4f, 1, 1), 0, new(-0.2f, 0, 0) },
        { FillType.WidthDepthHeight, (2, 5, 1), (0.4f, 1, 1), 1, new(0.2f, 0, 0) },
        // Past the grid the last axis goes on.
        { FillType.WidthDepthHeight, (3, 1, 1), (1, 1, 1), 5, new(1, 1, 0) },
        { FillType.WidthHeightDepth, (2, 2, 1), (1, 1, 1), 6, new(-0.5f, 1, 1) },
    };

    [Theory]
    [MemberData(nameof(Slots))]
    public void Slots_follow_the_fill_order(FillType fill, (int W, int H, int D) grid, (float W, float H, float D) spacing, int index, Vector3 expected)
    {
        var backpack = new Deepdrill.Game.Backpacks.Backpack
        {
            fillType = fill,
            widthCount = grid.W, heightCount = grid.H, depthCount = grid.D,
            widthSpacing = spacing.W, heightSpacing = spacing.H, depthSpacing = spacing.D,
        };
        BackpackTestKit.Near(expected, backpack.GetItemLocalPosition(index));
    }

    /// <summary>
    /// An enum can hold a number that has no name, such as the 7 cast here; the answer is then
    /// zero, not an exception.
    /// </summary>
    [Fact]
    public void An_unknown_fill_order_puts_everything_at_the_holder()
        => Assert.Equal(Vector3.Zero, new Deepdrill.Game.Backpacks.Backpack { fillType = (FillType)7 }.GetItemLocalPosition(5));
}

using System.Numerics;
using Deepdrill.Engine;
using Deepdrill.Engine.UI;

namespace Deepdrill.Tests.Engine.UI;

[Collection("Scene")]
public class RectTransformTests
{
    // anchorMin, anchorMax, pivot, sizeDelta, anchoredPosition -> expected screen rect (bottom-left pixels)
    // at a 400x800 window and at a 1000x500 window, on a one-pixel-per-unit canvas.
    public static TheoryData<float[], float[], float[]> Cases => new()
    {
        // centred 100x50 box
        { new float[] { .5f, .5f, .5f, .5f, .5f, .5f, 100, 50, 0, 0 }, new float[] { 150, 375, 100, 50 }, new float[] { 450, 225, 100, 50 } },
        // top-right corner, pivot top-right, 20 px in from both edges
        { new float[] { 1, 1, 1, 1, 1, 1, 100, 50, -20, -20 }, new float[] { 280, 730, 100, 50 }, new float[] { 880, 430, 100, 50 } },
        // bottom strip across the whole width, 60 high, lifted 10
        { new float[] { 0, 0, 1, 0, .5f, 0, 0, 60, 0, 10 }, new float[] { 0, 10, 400, 60 }, new float[] { 0, 10, 1000, 60 } },
        // stretched over everything with a 10 px margin (size delta -20)
        { new float[] { 0, 0, 1, 1, .5f, .5f, -20, -20, 0, 0 }, new float[] { 10, 10, 380, 780 }, new float[] { 10, 10, 980, 480 } },
        // left half, pivot at its left edge
        { new float[] { 0, 0, .5f, 1, 0, .5f, 0, 0, 0, 0 }, new float[] { 0, 0, 200, 800 }, new float[] { 0, 0, 500, 500 } },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Anchors_pivot_and_size_place_the_rectangle_at_two_window_sizes(float[] v, float[] small, float[] wide)
    {
        using var host = new TestHost(width: 400, height: 800);
        var canvas = UiTestKit.PixelCanvas();
        var rt = Ui.CreateRect("box", canvas.Transform);
        rt.Set(new Vector2(v[0], v[1]), new Vector2(v[2], v[3]), new Vector2(v[4], v[5]), new Vector2(v[6], v[7]), new Vector2(v[8], v[9]));

        Assert.Equal(new Rect(small[0], small[1], small[2], small[3]), rt.ScreenRect);
        Screen.Width = 1000;
        Screen.Height = 500;
        Assert.Equal(new Rect(wide[0], wide[1], wide[2], wide[3]), rt.ScreenRect);
    }

    [Fact]
    public void Offsets_are_the_corners_relative_to_the_anchors_and_survive_a_resize()
    {
        using var host = new TestHost(width: 400, height: 800);
        var canvas = UiTestKit.PixelCanvas();
        var rt = Ui.CreateRect("panel", canvas.Transform);
        rt.AnchorMin = Vector2.Zero;
        rt.AnchorMax = Vector2.One;
        rt.OffsetMin = new Vector2(10, 20);
        rt.OffsetMax = new Vector2(-30, -40);

        Assert.Equal(new Vector2(-40, -60), rt.SizeDelta);
        Assert.Equal(new Vector2(-10, -10), rt.AnchoredPosition);
        Assert.Equal(new Rect(10, 20, 360, 740), rt.ScreenRect);
        Screen.Width = 200;
        Assert.Equal(new Rect(10, 20, 160, 740), rt.ScreenRect);
        Assert.Equal(new Vector2(10, 20), rt.OffsetMin);
    }

    [Fact]
    public void A_child_is_placed_in_its_parent_and_follows_the_parents_scale()
    {
        using var host = new TestHost(width: 400, height: 800);
        var canvas = UiTestKit.PixelCanvas();
        var parent = UiTestKit.Box(canvas.Transform, "parent", 100, 100, 200, 100);
        var child = UiTestKit.Box(parent.Transform, "child", 10, 10, 50, 20);
        var childRt = (RectTransform)child.Transform;

        Assert.Equal(new Rect(110, 110, 50, 20), childRt.ScreenRect);
        // Scaling the parent about its pivot (its bottom-left) scales the child's offset and size.
        parent.Transform.LocalScale = new Vector3(2, 2, 1);
        Assert.Equal(new Rect(120, 120, 100, 40), childRt.ScreenRect);
    }

    [Fact]
    public void Moving_the_local_position_directly_moves_the_anchored_position_too()
    {
        using var host = new TestHost(width: 400, height: 800);
        var canvas = UiTestKit.PixelCanvas();
        var box = (RectTransform)UiTestKit.Box(canvas.Transform, "box", 0, 0, 10, 10).Transform;
        box.AnchoredPosition = new Vector2(5, 5);

        // What a tween of the local position does.
        box.LocalPosition += new Vector3(0, 20, 0);

        Assert.Equal(new Vector2(5, 25), box.AnchoredPosition);
        Screen.Height = 400; // a layout pass must not undo the move
        Assert.Equal(new Rect(5, 25, 10, 10), box.ScreenRect);
    }

    [Fact]
    public void A_scaled_canvas_lays_out_in_reference_units()
    {
        using var host = new TestHost(width: 540, height: 960);
        var canvas = Ui.CreateCanvas("scaled"); // 1080x1920 reference: half size in this window
        var rt = Ui.CreateRect("button", canvas.Transform);
        rt.Set(new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(400, 200), new Vector2(0, 100));

        Assert.Equal(0.5f, canvas.Scale, 5);
        Assert.Equal(new Vector2(1080, 1920), ((RectTransform)canvas.Transform).Size);
        Assert.Equal(new Rect(170, 50, 200, 100), rt.ScreenRect);
    }
}

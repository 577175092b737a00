using System.Numerics;
using Deepdrill.Engine;
using Deepdrill.Engine.UI;

namespace Deepdrill.Tests.Engine.UI;

[Collection("Scene")]
public class CanvasTests
{
    [Theory]
    [InlineData(1080, 1920, 0.5f, 1f)]
    [InlineData(540, 960, 0.5f, 0.5f)]
    [InlineData(540, 1920, 0f, 0.5f)]      // follows the width
    [InlineData(540, 1920, 1f, 1f)]        // follows the height
    [InlineData(540, 1920, 0.5f, 0.70711f)] // halfway on a log scale: the geometric mean
    [InlineData(2160, 960, 0.5f, 1f)]      // twice as wide, half as high
    public void Scale_with_screen_size_blends_width_and_height_logarithmically(int w, int h, float match, float expected)
    {
        using var host = new TestHost();
        var canvas = Ui.CreateCanvas("c");
        canvas.MatchWidthOrHeight = match;
        Assert.Equal(expected, canvas.ComputeScale(w, h), 4);
    }

    [Fact]
    public void Constant_pixel_size_ignores_the_window_and_world_canvases_are_not_scaled()
    {
        using var host = new TestHost();
        var canvas = Ui.CreateCanvas("c");
        canvas.ScaleMode = CanvasScaleMode.ConstantPixelSize;
        canvas.ScaleFactor = 2f;
        Assert.Equal(2f, canvas.ComputeScale(300, 300));
        canvas.RenderMode = CanvasRenderMode.WorldSpace;
        Assert.Equal(1f, canvas.ComputeScale(300, 300));
    }

    [Fact]
    public void Canvases_draw_world_space_first_then_screen_space_by_sort_order()
    {
        using var host = new TestHost(width: 200, height: 200);
        var cameraObject = new GameObject("cam") { Tag = Camera.MainCameraTag };
        cameraObject.AddComponent<Camera>();
        cameraObject.Transform.Position = new Vector3(0, 0, -10);

        var high = UiTestKit.PixelCanvas("high", sortOrder: 5);
        UiTestKit.Box(high.Transform, "a", 0, 0, 10, 10).Color = new Color(1, 0, 0);
        var low = UiTestKit.PixelCanvas("low", sortOrder: -1);
        UiTestKit.Box(low.Transform, "b", 0, 0, 10, 10).Color = new Color(0, 1, 0);
        var world = Ui.CreateCanvas("world", CanvasRenderMode.WorldSpace, sortOrder: 100);
        ((RectTransform)world.Transform).SizeDelta = new Vector2(1, 1);
        Ui.CreateImage("w", world.Transform, new Color(0, 0, 1), new Vector2(1, 1));

        var list = InterfaceSystem.Current!.BuildDrawList();
        var colours = new List<Color>();
        foreach (var c in list.Commands) if (c.Kind == DrawCommandKind.Shape) colours.Add(c.Color);
        Assert.Equal(new[] { new Color(0, 0, 1), new Color(0, 1, 0), new Color(1, 0, 0) }, colours);
    }

    [Fact]
    public void A_world_space_panel_is_projected_through_the_main_camera()
    {
        using var host = new TestHost(width: 400, height: 400);
        var cameraObject = new GameObject("cam") { Tag = Camera.MainCameraTag };
        var camera = cameraObject.AddComponent<Camera>();
        camera.FieldOfView = 90f; // at distance d the view is 2d high
        cameraObject.Transform.Position = new Vector3(0, 0, -10);

        // A 2x2 unit price tag 10 units in front of the camera, centred on the view: the view there is
        // 20 units across 400 pixels, so the tag is 40 pixels wide at the centre.
        var canvas = Ui.CreateCanvas("tag", CanvasRenderMode.WorldSpace);
        var root = (RectTransform)canvas.Transform;
        root.SizeDelta = new Vector2(2, 2);
        var bg = Ui.CreateImage("bg", root, Color.White, new Vector2(2, 2));

        var r = ((RectTransform)bg.Transform).ScreenRect;
        Assert.Equal(180f, r.X, 3);
        Assert.Equal(180f, r.Y, 3);
        Assert.Equal(40f, r.Width, 3);
        Assert.Equal(40f, r.Height, 3);

        // It is hit where it is drawn, and the draw list has it in top-left pixels.
        Assert.Equal("bg", UiTestKit.Names(InterfaceSystem.Current!.RaycastAll(new Vector2(200, 200))));
        Assert.Empty(InterfaceSystem.Current.RaycastAll(new Vector2(100, 200)));
        var cmd = InterfaceSystem.Current.BuildDrawList().Commands[0];
        Assert.Equal(180f, cmd.Rect.Y, 3);

        // Behind the camera it is neither drawn nor hit.
        canvas.Transform.Position = new Vector3(0, 0, -20);
        Assert.Equal(0, InterfaceSystem.Current.BuildDrawList().Count);
        Assert.Empty(InterfaceSystem.Current.RaycastAll(new Vector2(200, 200)));
    }
}

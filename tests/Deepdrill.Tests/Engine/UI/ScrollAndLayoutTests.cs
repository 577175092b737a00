/*
 * Checks the layout groups, which place and size children, and the scroll view, which moves a
 * content rectangle behind a mask. The scroll tests share BuildList, where a vertical group sizes
 * the content from its rows and the scroll view takes its range from content height less view
 * height. With ten rows that is 400 - 100 = 300 units. Input is set on the host and takes effect
 * in the next frame, so each touch or wheel step is followed by one.
 */
using System.Numerics;
using Deepdrill.Engine;
using Deepdrill.Engine.UI;

namespace Deepdrill.Tests.Engine.UI;

[Collection("Scene")]
public class ScrollAndLayoutTests
{
    /// <summary>A 200x100 view at the bottom-left with a 200x400 content of 40-unit rows stacked from its top.</summary>
    private static (ScrollRect scroll, RectTransform content, List<RectTransform> rows) BuildList(Transform canvas, int rows = 10)
    {
        var view = UiTestKit.Box(canvas, "view", 0, 0, 200, 100);
        view.GameObject.AddComponent<RectMask>();
        var scroll = view.GameObject.AddComponent<ScrollRect>();
        scroll.Horizontal = false;
        // Without inertia the content's place depends on the finger alone, so the tests can
        // compare exact positions.
        scroll.Inertia = false;
        var content = Ui.CreateRect("content", view.Transform);
        // Anchors along the view's top edge and a pivot at the content's own top make an anchored
        // y of 0 show the first row, and a larger y show rows further down. The height of 0 is
        // only a start; the group's FitContent replaces it with the height of the rows.
        content.Set(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), new Vector2(0, 0), Vector2.Zero);
        var group = content.GameObject.AddComponent<VerticalLayoutGroup>();
        group.FitContent = true;
        group.ControlChildCrossSize = true;
        var list = new List<RectTransform>();
        for (int i = 0; i < rows; i++)
        {
            var row = Ui.CreateImage("row" + i, content, Color.White, new Vector2(10, 40));
            list.Add((RectTransform)row.Transform);
        }
        scroll.Content = content;
        return (scroll, content, list);
    }

    [Fact]
    public void A_vertical_group_stacks_active_children_with_padding_and_spacing_and_fits_itself()
    {
        using var host = new TestHost(width: 400, height: 400);
        var canvas = UiTestKit.PixelCanvas();
        var panel = UiTestKit.Box(canvas.Transform, "panel", 0, 0, 100, 300);
        var g = panel.GameObject.AddComponent<VerticalLayoutGroup>();
        g.PaddingTop = 10; g.PaddingLeft = 5; g.Spacing = 4; g.FitContent = true;
        g.ChildAlignment = TextAnchor.UpperCenter;
        var a = (RectTransform)Ui.CreateImage("a", panel.Transform, Color.White, new Vector2(20, 30)).Transform;
        var hidden = Ui.CreateImage("hidden", panel.Transform, Color.White, new Vector2(20, 30));
        // Inactive children must take neither space nor spacing; counted in, this one would make
        // the panel 88 high instead of 54.
        hidden.GameObject.SetActive(false);
        var b = (RectTransform)Ui.CreateImage("b", panel.Transform, Color.White, new Vector2(40, 10)).Transform;

        // No frame runs in this test, so the layout is asked for directly before any size is read.
        InterfaceSystem.Current!.UpdateLayout();
        // Fitted: 10 + 30 + 4 + 10 = 54 high, the panel's pivot (its bottom) kept at y 0.
        Assert.Equal(54f, ((RectTransform)panel.Transform).Size.Y);
        // The left padding of 5 leaves 95 of the 100 units to centre in, which puts this child at
        // x 42.5. Its bottom is the fitted height less the top padding and its own height: 54 - 10
        // - 30 = 14.
        Assert.Equal(new Rect(5 + (95 - 20) / 2f, 14, 20, 30), a.ScreenRect);
        Assert.Equal(new Rect(5 + (95 - 40) / 2f, 0, 40, 10), b.ScreenRect);
    }

    [Fact]
    public void A_horizontal_group_places_children_left_to_right()
    {
        using var host = new TestHost(width: 400, height: 400);
        var canvas = UiTestKit.PixelCanvas();
        var row = UiTestKit.Box(canvas.Transform, "row", 0, 0, 300, 50);
        var g = row.GameObject.AddComponent<HorizontalLayoutGroup>();
        g.Spacing = 10;
        g.ChildAlignment = TextAnchor.MiddleLeft;
        var marks = Enumerable.Range(0, 3).Select(i => (RectTransform)Ui.CreateImage("m" + i, row.Transform, Color.White, new Vector2(20, 20)).Transform).ToList();
        InterfaceSystem.Current!.UpdateLayout();
        // Each step is a width of 20 plus the spacing of 10; across the row, (50 - 20) / 2 = 15
        // centres the marks.
        Assert.Equal(new[] { 0f, 30f, 60f }, marks.Select(m => m.ScreenRect.X));
        Assert.All(marks, m => Assert.Equal(15f, m.ScreenRect.Y));
    }

    [Fact]
    public void Dragging_scrolls_the_content_within_its_bounds_and_the_mask_clips_what_is_drawn()
    {
        using var host = new TestHost(width: 400, height: 400);
        var canvas = UiTestKit.PixelCanvas();
        var (scroll, content, rows) = BuildList(canvas.Transform);
        host.Frame();
        Assert.Equal(400f, content.Size.Y);
        Assert.Equal(1f, scroll.VerticalNormalizedPosition, 4); // showing the top

        // Drag up by 150 pixels: the content follows.
        host.TouchDown(100, 20); host.Frame();
        host.TouchMove(100, 80); host.Frame();
        host.TouchMove(100, 170); host.Frame();
        // The finger went from 20 to 170, and the whole distance counts from where it touched
        // down, not from where the drag was recognised.
        Assert.Equal(150f, content.AnchoredPosition.Y, 3);
        // Far past the end, it stops with its bottom on the view's bottom.
        host.TouchMove(100, 390); host.Frame();
        // The finger has now moved 370, but the content stops at its range of 300.
        Assert.Equal(300f, content.AnchoredPosition.Y, 3);
        Assert.Equal(0f, scroll.VerticalNormalizedPosition, 4);
        host.TouchUp(); host.Frame(); host.NoTouch(); host.Frame();

        // Only rows inside the view are drawn, inside a clip of the view (top-left pixels).
        var list = InterfaceSystem.Current!.BuildDrawList();
        var cmds = list.Commands.ToArray();
        // The view's 100 units at the bottom of a 400 high window begin at 300 when counted from
        // the top.
        Assert.Contains(cmds, c => c.Kind == DrawCommandKind.Clip && c.Rect == new Rect(0, 300, 200, 100));
        int drawnRows = cmds.Count(c => c.Kind == DrawCommandKind.Shape) - 1; // less the view itself
        // Row 7 spans 280 to 320 from the content's top and the visible part starts at 300, so a
        // row that is half in view is still drawn.
        Assert.Equal(3, drawnRows); // rows 7, 8 and 9 of 40 units fill the last 100
        Assert.Equal(DrawCommandKind.Unclip, cmds[^1].Kind);

        // A clipped-away row is not hit either.
        Assert.DoesNotContain(InterfaceSystem.Current.RaycastAll(new Vector2(100, 150)), h => h.GameObject.Name.StartsWith("row"));
    }

    [Fact]
    public void The_wheel_scrolls_and_normalized_position_moves_the_content()
    {
        using var host = new TestHost(width: 400, height: 400);
        var canvas = UiTestKit.PixelCanvas();
        var (scroll, content, _) = BuildList(canvas.Transform);
        scroll.ScrollSensitivity = 25f;
        host.Frame();

        // Wheel towards the user (negative) shows what is further down: the content rises.
        host.Scene.Input.MousePosition = new Vector2(50, 50);
        host.Scene.Input.ScrollDelta = -2f;
        host.Frame();
        // The delta is cleared so that no later frame scrolls by it again.
        host.Scene.Input.ScrollDelta = 0f;
        // Two wheel steps at a sensitivity of 25 move the content by 50.
        Assert.Equal(50f, content.AnchoredPosition.Y, 3);

        // The normalized value runs from 1 at the top to 0 at the bottom, so the content sits at
        // (1 - value) * 300. The setter takes effect at once, without a frame in between.
        scroll.VerticalNormalizedPosition = 0.5f;
        Assert.Equal(150f, content.AnchoredPosition.Y, 3);
        scroll.VerticalNormalizedPosition = 0f;
        Assert.Equal(300f, content.AnchoredPosition.Y, 3);
    }

    [Fact]
    public void Content_smaller_than_the_view_sticks_to_its_top()
    {
        using var host = new TestHost(width: 400, height: 400);
        var canvas = UiTestKit.PixelCanvas();
        // One row of 40 in a view of 100 leaves nothing to scroll, so the drag below must not move
        // it.
        var (scroll, content, _) = BuildList(canvas.Transform, rows: 1);
        host.Frame();
        host.TouchDown(100, 50); host.Frame();
        host.TouchMove(100, 90); host.Frame();
        host.TouchMove(100, 95); host.Frame();
        Assert.Equal(0f, content.AnchoredPosition.Y, 3);
        // Content that fits reads 0 here, although a longer list resting at its top reads 1.
        Assert.Equal(0f, scroll.VerticalNormalizedPosition);
    }
}

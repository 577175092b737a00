/*
 * Checks which graphics lie under a screen point and in what order the interface system returns
 * them. Each test opens a 400x400 host, builds boxes on one-pixel-per-unit canvases with
 * UiTestKit, and compares the names of the hits as one comma-separated string, top-most first.
 * Points and boxes both count from the bottom-left corner, so a box's position and size can be
 * compared with the point directly.
 */
using System.Numerics;
using Deepdrill.Engine;
using Deepdrill.Engine.UI;

namespace Deepdrill.Tests.Engine.UI;

[Collection("Scene")]
public class RaycastTests
{
    private static InterfaceSystem Ui_ => InterfaceSystem.Current!;

    [Fact]
    public void Hits_come_top_most_first_across_siblings_children_and_canvases()
    {
        using var host = new TestHost(width: 400, height: 400);
        var back = UiTestKit.PixelCanvas("back", sortOrder: 0);
        var panel = UiTestKit.Box(back.Transform, "panel", 0, 0, 200, 200);
        UiTestKit.Box(panel.Transform, "child", 50, 50, 50, 50);
        UiTestKit.Box(back.Transform, "sibling", 40, 40, 100, 100);
        var front = UiTestKit.PixelCanvas("front", sortOrder: 3);
        UiTestKit.Box(front.Transform, "popup", 60, 60, 10, 10);

        // All four boxes contain this point. The popup leads through its canvas's sort order of 3,
        // and the sibling, created after the panel, comes before both the panel and the panel's
        // child.
        Assert.Equal("popup,sibling,child,panel", UiTestKit.Names(Ui_.RaycastAll(new Vector2(65, 65))));
        // Inside the sibling, which starts at 40, but short of the child at 50 and the popup at
        // 60.
        Assert.Equal("sibling,panel", UiTestKit.Names(Ui_.RaycastAll(new Vector2(45, 45))));
        Assert.Equal("panel", UiTestKit.Names(Ui_.RaycastAll(new Vector2(5, 5))));
        Assert.Empty(Ui_.RaycastAll(new Vector2(300, 300)));

        // Raising the back canvas above the front one puts its graphics first.
        back.SortOrder = 10;
        // Only the canvases change places; the order within the back canvas stays as it was.
        Assert.Equal("sibling,child,panel,popup", UiTestKit.Names(Ui_.RaycastAll(new Vector2(65, 65))));
    }

    [Fact]
    public void Non_targets_inactive_objects_disabled_graphics_and_pass_through_groups_are_not_hit()
    {
        using var host = new TestHost(width: 400, height: 400);
        var canvas = UiTestKit.PixelCanvas();
        UiTestKit.Box(canvas.Transform, "bottom", 0, 0, 100, 100);
        UiTestKit.Box(canvas.Transform, "label", 0, 0, 100, 100).RaycastTarget = false;
        var hidden = UiTestKit.Box(canvas.Transform, "hiddenParent", 0, 0, 100, 100);
        UiTestKit.Box(hidden.Transform, "hiddenChild", 0, 0, 100, 100);
        hidden.GameObject.SetActive(false);
        UiTestKit.Box(canvas.Transform, "disabled", 0, 0, 100, 100).Enabled = false;
        var ghost = UiTestKit.Box(canvas.Transform, "ghost", 0, 0, 100, 100);
        UiTestKit.Box(ghost.Transform, "ghostChild", 0, 0, 100, 100);
        // The group sits on the ghost itself, so it takes out the ghost's own image as well as
        // ghostChild below it.
        ghost.GameObject.AddComponent<CanvasGroup>().BlocksRaycasts = false;
        var solid = UiTestKit.Box(ghost.Transform, "solid", 0, 0, 100, 100);
        var own = solid.GameObject.AddComponent<CanvasGroup>();
        own.IgnoreParentGroups = true; // starts afresh: blocks again

        // Every box covers this point, so the two names left show exactly which ones were passed
        // over.
        Assert.Equal("solid,bottom", UiTestKit.Names(Ui_.RaycastAll(new Vector2(50, 50))));
        // An invisible (alpha 0) target still catches touches.
        solid.Alpha = 0f;
        Assert.Equal("solid,bottom", UiTestKit.Names(Ui_.RaycastAll(new Vector2(50, 50))));
    }

    [Fact]
    public void Layers_of_hits_answer_whether_a_point_is_over_an_interface_layer()
    {
        using var host = new TestHost(width: 400, height: 400);
        var canvas = UiTestKit.PixelCanvas();
        var button = UiTestKit.Box(canvas.Transform, "button", 0, 0, 100, 100);
        button.GameObject.Layer = 5;

        Assert.Equal(5, Ui_.RaycastTop(new Vector2(10, 10)).Layer);
        // One matching layer is enough: the hit is on 5, and the 3 beside it does no harm.
        Assert.True(Ui_.IsPointOverLayers(new Vector2(10, 10), new[] { 3, 5 }));
        Assert.False(Ui_.IsPointOverLayers(new Vector2(10, 10), new[] { 0 }));
        Assert.False(Ui_.IsPointOverLayers(new Vector2(200, 200), new[] { 5 }));
    }

    [Fact]
    public void A_mask_clips_hits_and_a_rotated_element_is_hit_on_its_turned_shape()
    {
        using var host = new TestHost(width: 400, height: 400);
        var canvas = UiTestKit.PixelCanvas();
        var view = UiTestKit.Box(canvas.Transform, "view", 0, 0, 100, 100);
        view.GameObject.AddComponent<RectMask>();
        // The row spans x 0 to 300 while its masked parent ends at 100, so x 150 is on the row but
        // outside the mask.
        UiTestKit.Box(view.Transform, "row", 0, 50, 300, 20); // sticks out to the right

        Assert.Equal("row,view", UiTestKit.Names(Ui_.RaycastAll(new Vector2(90, 60))));
        Assert.Empty(Ui_.RaycastAll(new Vector2(150, 60)));

        // A 100x10 bar centred at (200, 200) turned 90 degrees stands upright.
        var bar = Ui.CreateImage("bar", canvas.Transform, Color.White, new Vector2(100, 10));
        var rt = (RectTransform)bar.Transform;
        // With both anchors at the canvas's bottom-left corner, the anchored position below reads
        // as plain canvas pixels.
        rt.AnchorMin = rt.AnchorMax = Vector2.Zero;
        rt.AnchoredPosition = new Vector2(200, 200);
        rt.LocalEulerAngles = new Vector3(0, 0, 90);
        // Upright, the bar covers x 195 to 205 and y 150 to 250. The second point, (240, 200),
        // would be a hit only on the unturned bar.
        Assert.Equal("bar", UiTestKit.Names(Ui_.RaycastAll(new Vector2(200, 240))));
        Assert.Empty(Ui_.RaycastAll(new Vector2(240, 200)));
    }
}

/*
 * Checks how CanvasGroup alpha reaches the draw list. Each test nests boxes under a pixel canvas,
 * sets group alphas and calls BuildDrawList directly, so no frame has to run.
 */
using Deepdrill.Engine;
using Deepdrill.Engine.UI;

namespace Deepdrill.Tests.Engine.UI;

[Collection("Scene")]
public class CanvasGroupTests
{
    [Fact]
    public void Group_alphas_multiply_down_the_tree_with_the_graphics_own_alpha()
    {
        using var host = new TestHost(width: 400, height: 400);
        var canvas = UiTestKit.PixelCanvas();
        var window = UiTestKit.Box(canvas.Transform, "window", 0, 0, 100, 100);
        window.GameObject.AddComponent<CanvasGroup>().Alpha = 0.5f;
        var block = UiTestKit.Box(window.Transform, "block", 0, 0, 50, 50);
        block.GameObject.AddComponent<CanvasGroup>().Alpha = 0.5f;
        var icon = UiTestKit.Box(block.Transform, "icon", 0, 0, 10, 10);
        icon.Color = new Color(1, 1, 1, 0.8f);
        var fresh = UiTestKit.Box(block.Transform, "fresh", 0, 0, 10, 10);
        var g = fresh.GameObject.AddComponent<CanvasGroup>();
        g.Alpha = 0.9f;
        g.IgnoreParentGroups = true;

        // The commands come parent first: window 0.5, block 0.5 * 0.5 = 0.25, icon 0.25 * 0.8 =
        // 0.2. fresh ignores the groups above it and keeps 0.9. Rounding removes float noise
        // before the exact comparison.
        var alphas = new List<float>();
        foreach (var c in InterfaceSystem.Current!.BuildDrawList().Commands) alphas.Add(c.Color.A);
        Assert.Equal(new[] { 0.5f, 0.25f, 0.2f, 0.9f }, alphas.Select(a => MathF.Round(a, 4)));
        Assert.Equal(0.2f, icon.DrawnColor.A, 4);
    }

    /// <summary>
    /// The group's own box disappears as well as the text below it, so the list is empty and not
    /// merely transparent. At alpha 1 both come back, giving two commands.
    /// </summary>
    [Fact]
    public void A_group_at_alpha_zero_draws_nothing_below_it()
    {
        using var host = new TestHost(width: 400, height: 400);
        var canvas = UiTestKit.PixelCanvas();
        var window = UiTestKit.Box(canvas.Transform, "window", 0, 0, 100, 100);
        Ui.CreateText("title", window.Transform, "Hello");
        var group = window.GameObject.AddComponent<CanvasGroup>();
        group.Alpha = 0f;
        Assert.Equal(0, InterfaceSystem.Current!.BuildDrawList().Count);
        group.Alpha = 1f;
        Assert.Equal(2, InterfaceSystem.Current.BuildDrawList().Count);
    }
}

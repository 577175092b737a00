/*
 * Checks when a Button raises OnClick, how it tints its graphic and what a copy of it carries
 * over. Make builds a host with one 100 by 100 button at the canvas origin and a counting
 * listener, and Tap plays a whole touch through it frame by frame. Tests own the returned host and
 * dispose it with a using block.
 */
using Deepdrill.Engine;
using Deepdrill.Engine.UI;

namespace Deepdrill.Tests.Engine.UI;

[Collection("Scene")]
public class ButtonTests
{
    /// <summary>
    /// The count is returned as a function because the listener goes on changing the captured
    /// local; a plain int would stay at 0.
    /// </summary>
    private static (TestHost host, Button button, Func<int> clicks) Make()
    {
        var host = new TestHost(width: 400, height: 400);
        var canvas = UiTestKit.PixelCanvas();
        var image = UiTestKit.Box(canvas.Transform, "b", 0, 0, 100, 100);
        var button = image.GameObject.AddComponent<Button>();
        int count = 0;
        button.OnClick.AddListener(() => count++);
        return (host, button, () => count);
    }

    /// <summary>
    /// Each phase gets its own frame, since input is handled as frames run. The last, touchless
    /// frame leaves a clean state for another tap.
    /// </summary>
    private static void Tap(TestHost host, float x, float y, float upX, float upY)
    {
        host.TouchDown(x, y); host.Frame();
        host.TouchMove(upX, upY); host.Frame();
        host.TouchUp(); host.Frame();
        host.NoTouch(); host.Frame();
    }

    [Theory]
    [InlineData(50f, 50f, 60f, 40f, 1)]   // small wiggle, up inside
    [InlineData(50f, 50f, 150f, 50f, 0)]  // up outside
    [InlineData(150f, 50f, 50f, 50f, 0)]  // down outside, up inside
    public void Clicks_only_when_the_touch_comes_up_on_it(float x, float y, float upX, float upY, int expected)
    {
        var (host, _, clicks) = Make();
        using (host)
        {
            Tap(host, x, y, upX, upY);
            Assert.Equal(expected, clicks());
        }
    }

    /// <summary>
    /// Each switch is tried alone: first the button's own, then the group's with the button on
    /// again. The final tap shows that clicks return once both are on.
    /// </summary>
    [Fact]
    public void A_button_switched_off_by_itself_or_by_a_group_does_not_click()
    {
        var (host, button, clicks) = Make();
        using (host)
        {
            button.Interactable = false;
            Tap(host, 50, 50, 50, 50);
            Assert.Equal(0, clicks());

            button.Interactable = true;
            var group = button.GameObject.AddComponent<CanvasGroup>();
            group.Interactable = false;
            Tap(host, 50, 50, 50, 50);
            Assert.Equal(0, clicks());

            group.Interactable = true;
            Tap(host, 50, 50, 50, 50);
            Assert.Equal(1, clicks());
        }
    }

    [Fact]
    public void The_target_graphic_is_tinted_while_pressed_and_returns_after_release()
    {
        var (host, button, _) = Make();
        using (host)
        {
            // With no fade time the tint reaches its target colour at once, so exact comparisons
            // work after a frame.
            button.FadeDuration = 0f;
            var image = (Image)button.TargetGraphic!;
            host.TouchDown(50, 50); host.Frame(); host.TouchHold(); host.Frame();
            Assert.Equal(button.PressedColor, image.Tint);
            // The authored colour is untouched; the drawn colour carries the tint.
            Assert.Equal(Color.White, image.Color);
            Assert.Equal(button.PressedColor, InterfaceSystem.Current!.BuildDrawList().Commands[0].Color);
            host.TouchUp(); host.Frame(); host.NoTouch(); host.Frame();
            Assert.Equal(button.NormalColor, image.Tint);
            button.Interactable = false;
            host.Frame();
            Assert.Equal(button.DisabledColor, image.Tint);
        }
    }

    /// <summary>
    /// The listener added in Make stays with the source button: the copy starts with none.
    /// </summary>
    [Fact]
    public void A_copied_button_has_its_own_listeners()
    {
        var (host, button, clicks) = Make();
        using (host)
        {
            var copy = GameObject.Instantiate(button.GameObject).GetComponent<Button>()!;
            Assert.Equal(0, copy.OnClick.ListenerCount);
            Assert.Equal(1, button.OnClick.ListenerCount);
        }
    }
}

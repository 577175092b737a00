/*
 * Checks an immediate-mode button in two ways: by the clicks it reports and by the draw list a
 * pass leaves behind. OneButton draws its button from OnGUI, which the tests reach by running a
 * frame and then an interface pass. Touches are given in bottom-left pixels and the button's
 * rectangle in top-left pixels, so the window height of 400 ties the two together.
 */
using Deepdrill.Engine;
using Deepdrill.Engine.UI;

namespace Deepdrill.Tests.Engine.UI;

[Collection("Scene")]
public class GuiTests
{
    private sealed class OneButton : Component
    {
        public Rect Rect = new(100, 100, 80, 40); // top-left pixels
        public int Clicks;
        protected override void OnGUI()
        {
            if (Gui.Button(Rect, "Go")) Clicks++;
        }
    }

    // Window 400 high: a top-left y of 120 is a bottom-left y of 280.
    [Theory]
    [InlineData(120f, 280f, 130f, 280f, 1)]   // down and up inside
    [InlineData(120f, 280f, 300f, 280f, 0)]   // down inside, up outside
    [InlineData(300f, 280f, 120f, 280f, 0)]   // down outside, up inside
    [InlineData(120f, 100f, 120f, 280f, 0)]   // down below the button
    public void A_button_reports_a_press_that_began_and_ended_on_it(float downX, float downY, float upX, float upY, int clicks)
    {
        using var host = new TestHost(width: 400, height: 400);
        var c = new GameObject("menu").AddComponent<OneButton>();
        void Pass() { host.Frame(); host.Scene.RunInterfacePass(); }

        Pass();
        host.TouchDown(downX, downY); Pass();
        host.TouchMove(upX, upY); Pass();
        host.TouchUp(); Pass();
        // One more pass without a touch follows the lift, so a click reported late or twice would
        // show in the total.
        host.NoTouch(); Pass();
        Assert.Equal(clicks, c.Clicks);
    }

    [Fact]
    public void Each_pass_records_what_the_calls_drew_in_top_left_pixels()
    {
        using var host = new TestHost(width: 400, height: 400);
        new GameObject("menu").AddComponent<OneButton>();
        host.Frame();
        host.Scene.RunInterfacePass();
        var list = InterfaceSystem.Current!.GuiDrawList;
        Assert.Equal(host.Scene.Clock.FrameCount, list.Frame);
        Assert.Equal(DrawCommandKind.Shape, list.Commands[0].Kind);
        Assert.Equal(new Rect(100, 100, 80, 40), list.Commands[0].Rect);
        Assert.Equal(DrawCommandKind.Text, list.Commands[1].Kind);
        Assert.Equal("Go", new string(list.Runs[0].Chars));
        // The next pass starts a new list rather than adding to this one.
        host.Frame();
        host.Scene.RunInterfacePass();
        // Still one shape and one text; a list that kept the previous pass would hold 4.
        Assert.Equal(2, list.Count);
        // A y of 280 is 120 from the top, inside the button's 100 to 140; a y of 100 is 300 from
        // the top and misses.
        Assert.True(InterfaceSystem.Current.IsPointOverInterface(new System.Numerics.Vector2(120, 280)));
        Assert.False(InterfaceSystem.Current.IsPointOverInterface(new System.Numerics.Vector2(120, 100)));
    }
}

/*
 * Checks the developer menu in two ways: static rectangle helpers are compared with worked
 * numbers, and a live menu is driven by simulated touches. A live test builds a host, adds the
 * component, runs a pass so that the menu adds its "Logs" button, then taps and reads back state
 * or drawn text. Tap positions come from ButtonRect, so they hold only for the button count and
 * names the menu has at that moment.
 */
using System.Numerics;
using Deepdrill.Engine;
using Deepdrill.Engine.UI;

namespace Deepdrill.Tests.Game.Util;

/// <summary>
/// xUnit runs classes of one collection one after another, which matters here because Screen and
/// InterfaceSystem.Current are static.
/// </summary>
[Collection("Scene")]
public class DeveloperMenuTests
{
    [Theory]
    // W, H, expected box x, y, width
    [InlineData(600, 1000, 200f, 100f, 200f)]
    [InlineData(601, 1005, 200.3333f, 100f, 200.3333f)] // H/10 is a whole number, W/1.5 is not
    [InlineData(1080, 1920, 360f, 192f, 360f)]
    public void The_box_is_a_third_of_the_width_centred_with_its_top_at_a_tenth_of_the_height(int w, int h, float x, float y, float width)
    {
        var box = DeveloperMenu.BoxRect(w, h);
        Assert.Equal(x, box.X, 3);
        // Compared without a tolerance, because the top comes from whole-number division: 1005 /
        // 10 gives 100, not 100.5.
        Assert.Equal(y, box.Y);
        Assert.Equal(width, box.Width, 3);
        Assert.Equal(200f, box.Height);
        // At width 600 this covers x 500 to 600 and y 50 to 100, so the taps at (550, 75) below
        // hit its centre.
        Assert.Equal(new Rect(w - 100, 50, 100, 50), DeveloperMenu.ToggleButtonRect(w));
        var warning = DeveloperMenu.WarningRect(w, h);
        Assert.Equal(y + 20, warning.Y);
        Assert.Equal(20f, warning.Height);
        Assert.Equal(box.Center.X, warning.Center.X, 3);
    }

    /// <summary>
    /// Slots start 50 below the box top and share 200 pixels. For index 2 of 3, a slot is 66 high
    /// and y is 150 + 2 * 66 = 282; "Spawn" is 5 * 10 = 50 wide, so x is 300 - 25 = 275.
    /// </summary>
    [Theory]
    // index, count, name -> x, y, width, height on a 600 x 1000 window (box top 100)
    [InlineData(0, 1, "Logs", 280f, 150f, 40f, 200f)]
    [InlineData(0, 3, "Logs", 280f, 150f, 40f, 66f)]   // 200 / 3 in whole pixels
    [InlineData(2, 3, "Spawn", 275f, 282f, 50f, 66f)]
    [InlineData(1, 2, "A", 295f, 250f, 10f, 100f)]
    public void Buttons_are_ten_pixels_per_character_centred_in_slots_below_the_title(int index, int count, string name, float x, float y, float width, float height)
        => Assert.Equal(new Rect(x, y, width, height), DeveloperMenu.ButtonRect(600, 1000, index, count, name));

    private static void Pass(TestHost host) { host.Frame(); host.Scene.RunInterfacePass(); }

    /// <summary>Taps at a top-left pixel, through the frames the immediate-mode interface sees.</summary>
    private static void Tap(TestHost host, Vector2 topLeft)
    {
        // Touch y counts up from the bottom, so 75 from the top becomes 925 at height 1000. Down,
        // up and no touch each get their own pass, so press and release are seen separately and
        // nothing is left held for the next tap.
        host.TouchDown(topLeft.X, Screen.Height - topLeft.Y); Pass(host);
        host.TouchUp(); Pass(host);
        host.NoTouch(); Pass(host);
    }

    /// <summary>
    /// Ends each drawn run with a bar, so one comparison checks the texts, their order and that
    /// nothing else was drawn.
    /// </summary>
    private static string GuiText(TestHost host)
        => string.Concat(InterfaceSystem.Current!.GuiDrawList.Runs.ToArray().Select(r => new string(r.Chars) + "|"));

    [Fact]
    public void The_dev_menu_button_toggles_the_menu_which_starts_with_a_logs_button()
    {
        using var host = new TestHost(width: 600, height: 1000);
        var menu = new GameObject("Dev").AddComponent<DeveloperMenu>();
        Pass(host);
        Assert.False(menu.IsVisible);
        Assert.Equal(new[] { "Logs" }, menu.Buttons.Select(b => b.Name));
        Assert.Equal("DevMenu|", GuiText(host));

        Tap(host, new Vector2(550, 75));
        Assert.True(menu.IsVisible);
        Assert.Equal("DevMenu|Developer Menu|DONT USE IF DONT KNOW!|Logs|", GuiText(host));

        Tap(host, new Vector2(550, 75));
        Assert.False(menu.IsVisible);
    }

    [Fact]
    public void A_menu_button_runs_its_action_only_while_the_menu_is_shown()
    {
        using var host = new TestHost(width: 600, height: 1000);
        var menu = new GameObject("Dev").AddComponent<DeveloperMenu>();
        int runs = 0;
        Pass(host); // "Logs" comes first: it is added when the menu first runs
        menu.AddButton("Spawn", () => runs++);
        // With "Logs" at index 0, "Spawn" is index 1 of 2: its slot runs from y 250 to 350 and its
        // centre is (300, 300).
        var spawn = DeveloperMenu.ButtonRect(600, 1000, 1, 2, "Spawn").Center;
        Tap(host, spawn);
        Assert.Equal(0, runs);
        Tap(host, new Vector2(550, 75));
        Tap(host, spawn);
        Assert.Equal(1, runs);
        // Shows that the tap did not also reach "Logs".
        Assert.False(menu.Console.IsOpen);
    }

    [Fact]
    public void Logs_opens_a_console_with_the_recent_lines_in_their_colours_newest_at_the_bottom()
    {
        using var host = new TestHost(width: 600, height: 1000);
        var menu = new GameObject("Dev").AddComponent<DeveloperMenu>();
        for (int i = 0; i < 60; i++) Log.Info($"line {i}");
        Log.Info("<color=white>OnPlayerExit</color>");
        Log.Warning("careful");
        Pass(host);
        Tap(host, new Vector2(550, 75));
        Tap(host, DeveloperMenu.ButtonRect(600, 1000, 0, 1, "Logs").Center);

        var console = menu.Console;
        Assert.True(console.IsOpen);
        Assert.EndsWith("line 59\n<color=white>OnPlayerExit</color>\n<color=yellow>careful</color>", console.Shown);
        // Zero is the bottom of the scroll range; it grows towards older lines.
        Assert.Equal(0f, console.ScrollView!.VerticalNormalizedPosition, 3);

        // The drawn runs show the newest lines, coloured, and not the oldest (scrolled out of the clip).
        var runs = InterfaceSystem.Current!.BuildDrawList().Runs.ToArray();
        var drawn = runs.Select(r => new string(r.Chars)).ToList();
        Assert.Contains("OnPlayerExit", drawn);
        // Shown keeps the colour tags, while a drawn run holds bare text with the colour applied.
        Assert.Equal(Color.White, runs.First(r => new string(r.Chars) == "OnPlayerExit").Color);
        Assert.Equal(new Color(1, 1, 0), runs.First(r => new string(r.Chars) == "careful").Color);
        Assert.DoesNotContain("line 0", drawn);

        // A new line while at the bottom stays in view.
        Log.Error("boom");
        Pass(host);
        Assert.EndsWith("<color=#FF6060>boom</color>", console.Shown);
        Assert.Equal(0f, console.ScrollView.VerticalNormalizedPosition, 3);

        // Dragging down brings older lines back; the wheel scrolls too.
        var view = ((RectTransform)console.ScrollView.Transform).ScreenRect;
        var start = view.Center;
        // Here the point is already in touch coordinates, so it is not flipped as in Tap; lowering
        // y by 150 moves the finger down the screen.
        host.TouchDown(start.X, start.Y); Pass(host);
        host.TouchMove(start.X, start.Y - 150); Pass(host);
        host.TouchUp(); Pass(host); host.NoTouch(); Pass(host);
        float afterDrag = console.ScrollView.VerticalNormalizedPosition;
        Assert.True(afterDrag > 0f, $"drag did not scroll: {afterDrag}");
        host.Scene.Input.MousePosition = start;
        // A negative wheel step moves back towards the newest lines, so the position must fall
        // below the one the drag left. The delta is cleared after the pass so that the closing tap
        // does not scroll again.
        host.Scene.Input.ScrollDelta = -1f;
        Pass(host);
        host.Scene.Input.ScrollDelta = 0f;
        Assert.True(console.ScrollView.VerticalNormalizedPosition < afterDrag);

        // Logs again closes it.
        Tap(host, DeveloperMenu.ButtonRect(600, 1000, 0, 1, "Logs").Center);
        Assert.False(console.IsOpen);
        // The menu itself is still shown, but its text goes to GuiDrawList; this list is empty
        // once the console closes.
        Assert.Equal(0, InterfaceSystem.Current.BuildDrawList().Count);
    }
}

/*
 * Spawns the interface template alone, without a level, and checks how its windows, dimmer, black
 * screen and cinematic bars change over time. A window's open flag switches at the call, while its
 * alpha, scale and active object follow with the animation, so the tests read the flag at once and
 * the rest after stepping the host. Waits are built from the GameInterface durations, often with
 * 0.05 seconds added so that the last step has surely run.
 */
using System.Numerics;
using Deepdrill.Engine;
using GameUI = Deepdrill.Game.Interface.UI;

namespace Deepdrill.Tests.Game.Interface;

/// <summary>The screens the flow moves between, as the game's interface builds them.</summary>
[Collection("Scene")]
public sealed class WindowTests : IDisposable
{
    private readonly TestHost host = new();

    /// <summary>
    /// The frame has to run before any test opens a window, since a window opened earlier would be
    /// shut again by its own first run.
    /// </summary>
    public WindowTests()
    {
        GameInterface.Template.SpawnNamedLikeTemplate();
        host.Frame(); // every window closes itself when it first runs
    }

    public void Dispose() => host.Dispose();

    private static HUD Hud => HUD.Instance;
    private static MainMenu Menu => MainMenu.Instance;

    [Fact]
    public void Every_window_starts_closed_and_inactive()
    {
        foreach (UIWindow w in new UIWindow[] { Hud, Menu, CompletedWindow.Instance, GameOverWindow.Instance })
        {
            Assert.False(w.IsOpen);
            Assert.False(w.GameObject.ActiveSelf);
            Assert.Equal(0f, w.Alpha);
            Assert.Equal(UIWindow.ClosedScale, w.Scale);
        }
    }

    [Fact]
    public void Opening_the_HUD_closes_the_open_menu_with_its_animation()
    {
        Menu.OpenNow();
        Hud.OpenAnimated();
        // Both flags have changed before any frame runs, yet the menu's object must stay active or
        // its closing could not be seen.
        Assert.True(Hud.IsOpen);
        Assert.False(Menu.IsOpen);
        Assert.True(Menu.GameObject.ActiveSelf);

        host.Seconds(GameInterface.WindowAnimTime / 2f);
        Assert.True(Menu.GameObject.ActiveSelf);
        Assert.True(Menu.Alpha < 1f);

        // With the half before it this makes one and a half animation times, so both windows are
        // at rest.
        host.Seconds(GameInterface.WindowAnimTime);
        Assert.False(Menu.GameObject.ActiveSelf);
        Assert.Equal(0f, Menu.Alpha);
        Assert.Equal(1f, Hud.Alpha);
        Assert.Equal(1f, Hud.Scale);
    }

    [Fact]
    public void Windows_animate_on_unscaled_time()
    {
        // Scaled time now stands still, so an animation that used it would never leave its first
        // value.
        Time.TimeScale = 0f;
        Hud.OpenAnimated();
        host.Seconds(GameInterface.WindowAnimTime + 0.05f);
        Assert.Equal(1f, Hud.Alpha);
        Assert.Equal(1f, Hud.Scale);
    }

    [Fact]
    public void A_close_interrupted_by_an_open_continues_from_where_it_was_and_keeps_the_window()
    {
        Hud.OpenNow();
        Hud.CloseAnimated();
        // Three frames leave the close partway, which the range check confirms; at 0 or 1 there
        // would be nothing to continue from.
        host.Frames(3);
        float reached = Hud.Alpha;
        Assert.InRange(reached, 0.01f, 0.99f);

        Hud.OpenAnimated();
        host.Frame();
        Assert.True(Hud.Alpha > reached);   // continued upward from the reached value, not from 0
        host.Seconds(GameInterface.WindowAnimTime + 0.05f);
        // More than a full animation time has passed, so a close that was still pending would have
        // deactivated the window by now.
        Assert.True(Hud.GameObject.ActiveSelf);
        Assert.Equal(1f, Hud.Alpha);
    }

    [Fact]
    public void Dialogs_dim_the_screen_and_the_HUD_clears_it()
    {
        CompletedWindow.Instance.OpenAnimated();
        host.Seconds(0.3f);
        Assert.True(GameUI.Instance.IsDimmed);
        Assert.True(GameUI.Instance.backgroundDimmer!.GameObject.ActiveSelf);

        Hud.OpenAnimated();
        // The dimmer's object goes inactive only once it has faded, hence the wait before both
        // checks.
        host.Seconds(0.4f);
        Assert.False(GameUI.Instance.IsDimmed);
        Assert.False(GameUI.Instance.backgroundDimmer.GameObject.ActiveSelf);
    }

    [Fact]
    public void Without_the_dimmer_dialogs_open_undimmed()
    {
        GameUI.Instance.useDarkBackground = false;
        GameOverWindow.Instance.OpenAnimated();
        host.Seconds(0.3f);
        Assert.False(GameUI.Instance.IsDimmed);
        // Hiding a dimmer that was never shown must change nothing.
        GameUI.Instance.HideDimmerNow();
        Assert.False(GameUI.Instance.IsDimmed);
    }

    [Fact]
    public void The_black_fades_in_and_out_over_a_second_and_a_fade_out_starts_from_where_the_fade_in_got()
    {
        var ui = GameUI.Instance;
        // Passed by reference: 0 asks for the default length, and the call writes back the length
        // used, 1 second. It is set to 0 again before BlackOff, or the 1 left by BlackOn would go
        // in as a given length.
        float duration = 0f;
        ui.BlackOn(ref duration);
        Assert.Equal(1f, duration);
        Assert.True(ui.black!.GameObject.ActiveSelf);
        host.Seconds(0.5f);
        float reached = ui.black.Alpha;
        Assert.InRange(reached, 0.2f, 0.95f);

        duration = 0f;
        ui.BlackOff(ref duration);
        Assert.Equal(1f, duration);
        host.Frame();
        // A fade-out that began from full black would still be above the reached value after a
        // single frame.
        Assert.True(ui.black.Alpha < reached);
        host.Seconds(1.05f);
        Assert.False(ui.black.GameObject.ActiveSelf);
    }

    [Fact]
    public void The_cinematic_bars_grow_in_and_vanish_at_once()
    {
        var lines = GameUI.Instance.CinematicLines!;
        Assert.Equal(0f, lines.lineUpper!.LocalScale.Y);
        lines.Show();
        host.Seconds(GameInterface.CinematicShowDuration + 0.05f);
        Assert.Equal(Vector3.One, lines.lineUpper.LocalScale);
        Assert.Equal(Vector3.One, lines.lineLower!.LocalScale);

        lines.Show();
        host.Frame();
        lines.HideNow();
        host.Seconds(1f); // the killed show must not bring them back
        // Only the height collapses; x and z stay at 1.
        Assert.Equal(new Vector3(1f, 0f, 1f), lines.lineUpper.LocalScale);
        Assert.Equal(new Vector3(1f, 0f, 1f), lines.lineLower.LocalScale);
    }

    [Fact]
    public void The_HUD_shows_the_level_and_fades_its_resource_counters()
    {
        Hud.OpenNow();
        Hud.SetLevel(12);
        Assert.Equal("Level 12", Hud.levelText!.Content);
        Hud.HideResources();
        host.Seconds(0.25f);
        Assert.Equal(0f, Hud.resourcesCanvasGroup!.Alpha);
        Hud.ShowResources();
        host.Seconds(0.25f);
        Assert.Equal(1f, Hud.resourcesCanvasGroup.Alpha);
    }

    [Fact]
    public void The_failure_texts_take_turns()
    {
        var window = GameOverWindow.Instance;
        window.gameOverTexts = new[] { "a", "b" };
        var shown = new List<string>();
        // Three calls over two texts show the turn going back to the first after the last.
        for (int i = 0; i < 3; i++)
        {
            window.SetGameOverText();
            shown.Add(window.gameOverText!.Content);
        }
        Assert.Equal(new[] { "a", "b", "a" }, shown);
    }
}

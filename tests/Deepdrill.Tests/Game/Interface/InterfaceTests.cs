/*
 * Plays the composed game the way a player does and checks what the windows, buttons and stored
 * values then say. Most tests start from Game(), act through Tap or PressKey, and read the result
 * from the static Instance of a window or controller. Those Instances belong to the scene composed
 * last, so they are looked up again after a second scene is built. The restart tests carry the
 * save from one host to the next by hand: clear the first scene, read its save, commit it under
 * the second host, then compose.
 */
using System.Numerics;
using Deepdrill.Engine;
using Deepdrill.Engine.UI;
using Deepdrill.Game;
using Deepdrill.Tests.Game.Flow;
using Deepdrill.Tests.Game.Player.Controller;

namespace Deepdrill.Tests.Game.Interface;

/// <summary>The game's interface in the whole scene: the settings window and its stored switches, the upgrades window, the buttons, the developer aids and the keys.</summary>
[Collection("Scene")]
public sealed class InterfaceTests
{
    /// <summary>
    /// Returns a running scene that the caller must dispose. The developer switch and the tutorial
    /// skip are static, so they are set before Compose for the scene to be built under them, and
    /// the switch is set on every call so that no earlier test decides it.
    /// </summary>
    private static TestHost Game(bool dev = true)
    {
        var host = ControllerTestKit.Host();
        DeveloperAids.Enabled = dev;
        // The interface is looked at on the level as it plays unguided, everything out.
        TutorialManager.Skip = true;
        GameScene.Compose(host.Scene, autoplay: false);
        // The dimmer fades away over the first moments and takes the touches while it does.
        host.Seconds(0.5f);
        return host;
    }

    /// <summary>A real tap on the middle of an element through the pointer events, as the window's mouse gives it.</summary>
    private static void Tap(TestHost host, Component element)
    {
        // The rectangle gives a corner and a size, so the middle is the corner plus half the size.
        var r = ((RectTransform)element.Transform).ScreenRect;
        var centre = new Vector2(r.X + r.Width * 0.5f, r.Y + r.Height * 0.5f);
        // Press and release each get a frame of their own, or the interface would not see them as
        // two steps. NoTouch then clears the finished touch, and the 30 further frames let windows
        // open or close before the caller looks.
        host.TouchDown(centre.X, centre.Y);
        host.Frame();
        host.TouchUp();
        host.Frame();
        host.NoTouch();
        host.Frames(30);
    }

    [Fact]
    public void Esc_opens_the_settings_paused_and_resume_brings_the_HUD_back_with_time_running()
    {
        using var host = Game();
        Assert.True(HUD.Instance!.IsOpen);
        host.PressKey(Key.Escape);
        host.Frames(30);
        var settings = SettingsWindow.Instance!;
        Assert.True(settings.IsOpen);
        Assert.False(HUD.Instance.IsOpen);
        Assert.Equal(0f, Time.TimeScale);
        // The window reaches full alpha although the time scale is 0, so its opening must not
        // depend on scaled time.
        Assert.Equal(1f, settings.Alpha, 3);
        // The run report is checked as a second reader of the same state: it must name the
        // settings alone, as the HUD is closed.
        var report = (Dictionary<string, object?>)Deepdrill.Game.Util.RunReportSections.Collect(host.Scene)["interface"]!;
        Assert.Equal(new[] { "SettingsWindow" }, (List<string>)report["openWindows"]!);
        Assert.Equal(0f, report["timeScale"]);

        Tap(host, settings.closeButton!);
        Assert.False(settings.IsOpen);
        Assert.True(HUD.Instance.IsOpen);
        Assert.Equal(1f, Time.TimeScale);
    }

    [Fact]
    public void The_sound_and_vibration_switches_are_stored_and_shown_again_after_a_restart()
    {
        // Declared outside the using block because the save has to outlive the first host.
        Dictionary<string, SaveValue> saved;
        using (var first = Game())
        {
            Tap(first, HUD.Instance!.settingsButton!);
            var settings = SettingsWindow.Instance!;
            Assert.True(settings.IsOpen);
            Assert.True(settings.IsSoundShownOn);
            Tap(first, settings.soundsButton!);
            Tap(first, settings.vibroButton!);
            Assert.False(SoundManager.Instance!.IsSoundEnabled);
            // Switching the sound off also deactivates the sound manager's whole object, not just
            // its flag.
            Assert.False(SoundManager.Instance.GameObject.ActiveSelf);
            Assert.False(VibrationsController.Instance!.IsVibroEnabled);
            Assert.False(settings.IsSoundShownOn);
            // The order counts: a last frame, then clearing the scene, and only then reading the
            // save, all while the first host still lives.
            first.Frame();
            first.Scene.Clear();
            saved = FlowTestKit.ReadSave();
        }
        using var second = ControllerTestKit.Host();
        // The save has to be in place before Compose and the first frames, which are what bring
        // the stored switches back.
        new LocalSaveHandler(false, null).Commit(saved, ZRSInitializer.MainSaveFileName);
        GameScene.Compose(second.Scene, autoplay: false);
        second.Frames(3);
        Assert.False(SoundManager.Instance!.IsSoundEnabled);
        Assert.False(VibrationsController.Instance!.IsVibroEnabled);
        Assert.False(SettingsWindow.Instance!.IsSoundShownOn);
        Assert.False(SettingsWindow.Instance.IsVibroShownOn);
    }

    [Fact]
    public void A_button_press_in_the_ships_area_does_not_pay_the_ship()
    {
        using var host = Game();
        var level = LevelsGenerator.Instance!.CurrentLevel!;
        var ship = level.Ship!;
        var character = PlayerController.Instance!.Player!;
        // Crystals in the backpack and a place inside the ship's detector make a payment possible,
        // so an unchanged price can only be due to the touch having landed on a button. In the HUD
        // bar test the same place and a touch at (300, 300) do lead to a payment.
        for (int i = 0; i < 5; i++) character.Resources!.AddItemCrystalNow();
        character.Warp(ship.collisionDetectors[0].Transform.Position);
        host.Frames(5);
        string before = ship.priceTag!.ShownAmounts;
        Tap(host, HUD.Instance!.upgradesButton!);
        host.Seconds(2f);
        Assert.Equal(before, ship.priceTag.ShownAmounts);
        Assert.True(UpgradesWindow.Instance!.IsOpen);
        // Unlike the settings window, the upgrades window leaves the HUD open beneath it.
        Assert.True(HUD.Instance.IsOpen);
    }

    [Fact]
    public void The_HUD_bar_follows_the_ships_price_as_it_is_paid_and_the_counter_shows_the_level()
    {
        using var host = Game();
        var hud = HUD.Instance!;
        Assert.Equal(new[] { "1", "2", "3", "4", "5" }, hud.progressBarElements!.progressBarNumbers.Select(m => m.Number));
        var ship = LevelsGenerator.Instance!.CurrentLevel!.Ship!;
        // The ship asks crystals and gas; the bar counts every item asked.
        int total = ship.Price.CurrentPriceCrystals + Math.Max(ship.Price.CurrentPriceGas, 0);
        var character = PlayerController.Instance!.Player!;
        for (int i = 0; i < 3; i++) character.Resources!.AddItemCrystalNow();
        character.Warp(ship.collisionDetectors[0].Transform.Position);
        host.Frames(5);
        host.TouchDown(300f, 300f);
        host.Frame();
        host.TouchUp();
        host.Frame();
        host.NoTouch();
        // Three crystals are carried, so the text comes to rest at 3 of the total. The wait is for
        // the text itself, and the bar then gets 1.2 seconds to fill to the same share.
        host.Until(() => hud.playerProgressBar!.text!.Content == $"Ship 3 / {total}", 600);
        host.Seconds(1.2f);
        Assert.Equal(3f / total, hud.playerProgressBar!.FillAmount, 3);
    }

    [Fact]
    public void Completing_a_level_celebrates_with_three_stars_and_fireworks_and_next_puts_them_away()
    {
        using var host = Game();
        Tap(host, HUD.Instance!.degubLevelCompleteButton!);
        var window = CompletedWindow.Instance!;
        Assert.True(window.IsOpen);
        host.Seconds(1f);
        Assert.Equal(3, window.starsView!.VisibleCount);
        Assert.True(window.fireworks!.IsPlaying);
        // At least two bursts show that the fireworks repeat and did not stop after the opening
        // one.
        Assert.True(window.fireworks.Bursts >= 2);
        Assert.Single(window.scoreTexts!.texts);
        Assert.EndsWith("items delivered", window.scoreText!.Content);

        // Closing must clean up all three effects within the frames Tap runs, or they would still
        // be there when the window is next opened.
        Tap(host, window.nextButton!);
        Assert.False(window.IsOpen);
        Assert.Equal(0, window.starsView.VisibleCount);
        Assert.False(window.fireworks.IsPlaying);
        Assert.Empty(window.scoreTexts.texts);
    }

    [Fact]
    public void The_backpack_row_buys_more_room_for_gold_which_a_restart_keeps()
    {
        Dictionary<string, SaveValue> saved;
        int before;
        using (var first = Game())
        {
            var character = PlayerController.Instance!.Player!;
            var backpack = character.Resources!.Backpack!;
            before = backpack.MaxItemsCount;
            ulong price = character.GetJarNextPrice();
            // Exactly the price is given, so the purchase must leave 0 gold; any other charge
            // would show in the check below.
            CurrencyController.Instance!.IncreaseGold(price);
            Tap(first, HUD.Instance!.upgradesButton!);
            var window = UpgradesWindow.Instance!;
            Assert.Equal(price.ToString(), window.jarCapacityButtonbuttonPrice!.Content);
            Tap(first, window.jarCapacityButton!);
            Assert.Equal(before + character.jarCapacityPerLevel, backpack.MaxItemsCount);
            Assert.Equal("LEVEL 2", window.jarCapacityLevelText!.Content);
            Assert.True(character.GetJarNextPrice() > price);
            Assert.Equal(0UL, CurrencyController.Instance.GoldAmount);
            first.Frame();
            first.Scene.Clear();
            saved = FlowTestKit.ReadSave();
        }
        using var second = ControllerTestKit.Host();
        new LocalSaveHandler(false, null).Commit(saved, ZRSInitializer.MainSaveFileName);
        GameScene.Compose(second.Scene, autoplay: false);
        second.Frames(3);
        var restored = PlayerController.Instance!.Player!;
        Assert.Equal(2, restored.jarCapacityLevel);
        // Level 2 is one step above the start, so the restored room is the first capacity plus one
        // jarCapacityPerLevel. A gain that was lost, or applied twice on loading, would miss this
        // number.
        Assert.Equal(before + restored.jarCapacityPerLevel, restored.Resources!.Backpack!.MaxItemsCount);
    }

    [Fact]
    public void The_developer_level_up_button_raises_the_ships_main_level()
    {
        using var host = Game();
        var section = LevelsGenerator.Instance!.CurrentLevel!.MainBuilding!;
        // Read before the tap, so the check asks for one step up from wherever the level begins.
        int before = section.CurrentLevelIndex;
        Tap(host, HUD.Instance!.degubLevelUpButton!);
        Assert.Equal(before + 1, section.CurrentLevelIndex);
    }

    [Fact]
    public void The_upgrades_window_buys_a_pickaxe_level_only_while_the_gold_covers_it()
    {
        using var host = Game();
        var character = PlayerController.Instance!.Player!;
        var currency = CurrencyController.Instance!;
        ulong price = character.GetPickaxeNextPrice();
        // One gold short of the price: the button must be off, and a tap on it must leave the
        // level at 1.
        currency.IncreaseGold(price - 1);
        Tap(host, HUD.Instance!.upgradesButton!);
        var window = UpgradesWindow.Instance!;
        Assert.False(window.pickaxeDamageButton!.isInteractive);
        Tap(host, window.pickaxeDamageButton);
        Assert.Equal(1, character.pickaxeDamageLevel);

        // The window is closed while the missing gold arrives and then opened again, so this
        // covers the button being brought up to date on opening.
        Tap(host, window.closeButton!);
        currency.IncreaseGold(1);
        Tap(host, HUD.Instance.upgradesButton!);
        Assert.True(window.pickaxeDamageButton.isInteractive);
        Assert.Equal(price.ToString(), window.pickaxeDamageButtonPrice!.Content);
        Tap(host, window.pickaxeDamageButton);
        Assert.Equal(2, character.pickaxeDamageLevel);
        Assert.Equal(0UL, currency.GoldAmount);
        Assert.Equal("LEVEL 2", window.pickaxeDamageLevelText!.Content);
        Assert.Equal(character.GetPickaxeNextPrice().ToString(), window.pickaxeDamageButtonPrice.Content);
        // The purchase used up the gold, so the button has to switch itself off while the window
        // stays open.
        Assert.False(window.pickaxeDamageButton.isInteractive);
    }

    [Fact]
    public void Without_the_developer_aids_there_are_no_debug_buttons_no_menu_and_no_developer_keys()
    {
        using var host = Game(dev: false);
        // The debug buttons exist but are inactive, whereas the developer menu is not in the scene
        // at all.
        Assert.False(HUD.Instance!.degubLevelCompleteButton!.GameObject.ActiveSelf);
        Assert.False(HUD.Instance.degubLevelBackButton!.GameObject.ActiveSelf);
        Assert.False(HUD.Instance.degubLevelUpButton!.GameObject.ActiveSelf);
        Assert.Null(host.Scene.FindObjectOfType<DeveloperMenu>());
        // With the aids off, this key must leave the time scale at 1.
        host.PressKey(Key.T);
        host.Frame();
        Assert.Equal(1f, Time.TimeScale);
    }

    [Fact]
    public void A_press_that_slides_off_the_button_fails_and_only_a_clean_release_clicks()
    {
        using var host = Game();
        var button = HUD.Instance!.upgradesButton!;
        int clicks = 0;
        button.OnClicked.AddListener(() => clicks++);
        // The handlers are called directly, without the pointer, so the order of down, exit and up
        // is exactly what is written here.
        var data = new PointerEventData();
        button.OnPointerDown(data);
        // Leaving the button between press and release cancels the press, so the release that
        // follows counts for nothing.
        button.OnPointerExit(data);
        button.OnPointerUp(data);
        Assert.Equal(0, clicks);
        Assert.False(button.IsClicked);

        button.isInteractive = false;
        button.OnPointerDown(data);
        button.OnPointerUp(data);
        Assert.Equal(0, clicks);

        button.isInteractive = true;
        button.OnPointerDown(data);
        // Gives the press animation time to reach the pressed scale. The click itself is checked
        // right after the release, with no frame between, so it must not wait for the button to
        // grow back.
        host.Seconds(0.3f);
        Assert.Equal(button.scale.X, button.baseRect!.LocalScale.X, 2);
        button.OnPointerUp(data);
        Assert.Equal(1, clicks);
        host.Seconds(0.5f);
        Assert.Equal(1f, button.baseRect.LocalScale.X, 3);
    }

    /// <summary>
    /// Keys and stick are added and only a sum longer than 1 is shortened. W and D give (1, 1),
    /// length 1.414, so 0.7071 each; Up with the stick at (0.9, 0.9) gives (0.9, 1.9), length
    /// 2.102, so 0.428 and 0.904. Half a stick stays at 0.5, and A with D cancels to zero, which
    /// must not be divided by its length.
    /// </summary>
    [Theory]
    [InlineData(new[] { Key.D }, 0f, 0f, 1f, 0f)]
    [InlineData(new[] { Key.Left }, 0f, 0f, -1f, 0f)]
    [InlineData(new[] { Key.W, Key.D }, 0f, 0f, 0.7071f, 0.7071f)]
    [InlineData(new[] { Key.A, Key.D }, 0f, 0f, 0f, 0f)]
    [InlineData(new Key[0], 0f, -0.5f, 0f, -0.5f)]   // a gamepad stick half down
    [InlineData(new[] { Key.Up }, 0.9f, 0.9f, 0.4281f, 0.9038f)] // key and stick add up, at most 1 long
    public void Keys_and_the_stick_point_the_virtual_finger(Key[] keys, float stickX, float stickY, float x, float y)
    {
        // Direction needs nothing but an input state, so there is no host or scene here.
        var input = new InputState();
        foreach (var key in keys) input.PressKey(key);
        input.Stick = new Vector2(stickX, stickY);
        var d = KeyboardJoystick.Direction(input);
        Assert.Equal(x, d.X, 3);
        Assert.Equal(y, d.Y, 3);
    }

    /// <summary>
    /// Runs the input and returns how far the miner moved meanwhile. It takes the miner from the
    /// static Instance, so it must be called while that host's scene is the live one.
    /// </summary>
    private static Vector3 MinerAfter(TestHost host, Action<TestHost> input)
    {
        var character = PlayerController.Instance!.Player!;
        var start = character.Position;
        input(host);
        return character.Position - start;
    }

    [Fact]
    public void Holding_D_for_a_second_moves_the_miner_right_exactly_as_a_drag_to_the_right()
    {
        // Both distances come from scenes composed afresh in the same way, so the start is alike
        // and the input is the only difference.
        Vector3 byKey, byDrag;
        using (var host = Game())
        {
            byKey = MinerAfter(host, h =>
            {
                // As the window does: without a mouse press the host clears the touches before every frame.
                int frames = (int)MathF.Ceiling(1f / TestHost.FrameTime - 1e-4f);
                h.PressKey(Key.D);
                for (int i = 0; i < frames; i++) { h.NoTouch(); h.Frame(); }
                h.Scene.Input.ReleaseKey(Key.D);
                // Two frames after the release match the drag's release frame and empty frame, so
                // both runs last the same number of frames plus two.
                for (int i = 0; i < 2; i++) { h.NoTouch(); h.Frame(); }
            });
        }
        using (var host = Game())
        {
            float share = host.Scene.FindObjectOfType<KeyboardJoystick>()!.dragShare;
            float cx = Screen.Width * 0.5f, cy = Screen.Height * 0.5f;
            // The finger travels the share of the shorter screen side that the keyboard joystick
            // itself uses. With a share of 0.25 and a shorter side of 1000 that would be 250
            // pixels.
            float reach = share * MathF.Min(Screen.Width, Screen.Height);
            byDrag = MinerAfter(host, h =>
            {
                // The small amount is taken off before rounding up so that float error cannot add
                // a frame: at a sixtieth of a second, 60.000004 would otherwise become 61.
                int frames = (int)MathF.Ceiling(1f / TestHost.FrameTime - 1e-4f);
                // The finger first rests at the centre for one frame, which gives the drag its
                // origin, and moves out in the next. These two frames are why the holding loop
                // starts at 2.
                h.TouchDown(cx, cy);
                h.Frame();
                h.TouchMove(cx + reach, cy);
                h.Frame();
                for (int i = 2; i < frames; i++) { h.TouchHold(); h.Frame(); }
                h.TouchUp();
                h.Frame();
                h.NoTouch();
                h.Frame();
            });
        }
        // Without this check two miners that never moved would compare as equal. The next line
        // allows sideways drift of up to a fifth of the way.
        Assert.True(byKey.X > 1f, $"the miner moved {byKey}");
        Assert.True(MathF.Abs(byKey.Z) < 0.2f * byKey.X);
        Deepdrill.Tests.Engine.VectorAssert.Near(byDrag, byKey, 0.01f);
    }
}

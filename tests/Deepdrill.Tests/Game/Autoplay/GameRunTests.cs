/*
 * Plays the composed game scene with the bot through the headless host and checks progress,
 * purchases, level completion and the save. Each test composes the scene, runs it for a number of
 * frames at 60 to the second, and then reads counters on the bot, the log and the game's static
 * instances. The longer runs advance in slices, so they can stop soon after the awaited event. The
 * restart test carries a save from one host to a second one.
 */
using Deepdrill.Engine;
using Deepdrill.Game;
using Deepdrill.Hosting;
using Deepdrill.Tests.Game.Player.Controller;

namespace Deepdrill.Tests.Game.Autoplay;

/// <summary>The whole game scene played by the bot through the headless host, and a restart from the save file it leaves.</summary>
[Collection("Scene")]
public class GameRunTests
{
    /// <summary>
    /// Ids in backpack order, so comparing two of these arrays checks the order of the items as
    /// well as their number.
    /// </summary>
    private static int[] CarriedKinds() => PlayerController.Instance.Player!.Resources!.Backpack!.Items.Select(i => i.ID).ToArray();

    [Fact]
    public void Two_minutes_of_autoplay_carry_at_least_twenty_items_without_an_error()
    {
        using var host = ControllerTestKit.Host();
        GameScene.Compose(host.Scene, autoplay: true);
        new HeadlessHost(null).Run(host.Scene, 7200);

        Assert.Equal(0, Log.ErrorCount);
        Assert.True(CarriedKinds().Length >= 20, $"carried {CarriedKinds().Length}");
        Assert.True(host.Scene.FindObjectOfType<AutoplayBot>()!.CrystalsBurst >= 4);
        // This run does not ask the bot to pay for the ship, so no delivery may be counted.
        Assert.Equal(0, host.Scene.FindObjectOfType<AutoplayBot>()!.Deliveries);
    }

    [Fact]
    public void A_bot_that_buys_upgrades_sells_a_full_backpack_and_buys_a_pickaxe_level_through_the_window()
    {
        using var host = ControllerTestKit.Host();
        // Selling needs the section's area, which the guided first level keeps back.
        TutorialManager.Skip = true;
        GameScene.Compose(host.Scene, autoplay: true);
        var bot = host.Scene.FindObjectOfType<AutoplayBot>()!;
        bot.BuysUpgrades = true;
        var headless = new HeadlessHost(null);
        int frames = 0;
        // The bot is looked at only between slices of 120 frames. The limit of 14400 is four
        // minutes; reaching it ends the loop quietly and leaves the assertions to fail.
        while (bot.PickaxeLevelsBought == 0 && frames < 14400)
        {
            headless.Run(host.Scene, 120);
            frames += 120;
        }
        // One more slice after the purchase gives the bot time to close the window, which the last
        // assertion requires.
        headless.Run(host.Scene, 120);
        Assert.Equal(0, Log.ErrorCount);
        Assert.True(bot.Sales >= 1);
        Assert.Equal(2, PlayerController.Instance.Player!.pickaxeDamageLevel);
        Assert.Contains(Log.Recent(), l => l.Message == UpgradesWindow.PickaxeClickLog);
        Assert.False(UpgradesWindow.Instance.IsOpen);
    }

    [Fact]
    public void Four_minutes_of_autoplay_buy_the_gas_plant_fuel_the_ship_complete_level_one_and_go_on_to_level_two_without_an_error()
    {
        using var host = ControllerTestKit.Host();
        GameScene.Compose(host.Scene, autoplay: true, autoplayPaysShip: true);
        var bot = host.Scene.FindObjectOfType<AutoplayBot>()!;
        var headless = new HeadlessHost(null);
        int frames = 0;
        // Slices of one second stop the run soon after the press, before the bot gets far into the
        // second level.
        while (bot.NextPresses == 0 && frames < 14400)
        {
            headless.Run(host.Scene, 60);
            frames += 60;
        }

        Assert.Equal(0, Log.ErrorCount);
        Assert.True(bot.CrystalsBurst >= 4);
        Assert.True(bot.Deliveries >= 1);
        Assert.Equal(1, bot.NextPresses);
        // The ship was fuelled with gas the bot fetched from the gas plant it bought.
        Assert.True(bot.GasPlantTakes >= 1);
        Assert.True(bot.BuildingsBought >= 1);
        // Compared with the tuning table, not a fixed number, so a changed price does not break
        // the test.
        Assert.Equal(LevelTuning.ShipPrices().GetCurrentPrice(1)!.PriceGas, MainShip.GasDeliveredThisRun);
        // Exactly one message: completing the level must not be announced twice.
        Assert.Equal(1, Log.Recent().Count(l => l.Message == LevelController.CompleteLevelLog));
        Assert.Equal(2, LevelController.Instance.CurrentLevel);
        Assert.True(LevelController.Instance.IsOnLevel);
        // The new level's ship stands unbought with its full price, and the miner is back in play with an empty backpack.
        var ship = LevelsGenerator.Instance.CurrentLevel!.Ship!;
        Assert.False(ship.IsBoughtAndOpen);
        // Equal prices mean that nothing has been paid towards the new ship yet.
        Assert.Equal(ship.Price.PriceCrystals, ship.Price.CurrentPriceCrystals);
        Assert.True(PlayerController.Instance.Player!.GameObject.ActiveSelf);
        Assert.Empty(CarriedKinds());
    }

    [Theory]
    [InlineData(2, 1, false)]
    [InlineData(3, 2, true)]
    public void What_the_bot_carried_comes_back_after_a_restart_from_level_three_on_and_not_below(int level, int templateIndex, bool restored)
    {
        Dictionary<string, SaveValue> saved;
        int[] carried;
        // The first host is disposed at the end of this block, before the second one is made,
        // because both runs use the same static instances. Only the saved values and the carried
        // ids outlive it.
        using (var first = ControllerTestKit.Host())
        {
            // Stored before the scene is composed, so the game starts on the level under test.
            Flow.FlowTestKit.StoreSave((SaveKeys.CurrentLevel, level), (SaveKeys.CurrentLevelsIndex, templateIndex));
            GameScene.Compose(first.Scene, autoplay: true);
            new HeadlessHost(null).Run(first.Scene, 1800);
            carried = CarriedKinds();
            Assert.NotEmpty(carried);
            // The end of the program: the last frame's changes are written.
            first.Scene.Clear();
            // Read only after the scene is cleared, so that the last changes are in it.
            saved = Flow.FlowTestKit.ReadSave();
        }
        // Holds for both levels: the backpack is saved either way, and the level decides only
        // whether it is given back.
        Assert.Equal(carried, saved[SaveKeys.Backpack].As<int[]>());

        using var second = ControllerTestKit.Host();
        new LocalSaveHandler(false, null).Commit(saved, ZRSInitializer.MainSaveFileName);
        // No bot this time, so whatever the backpack holds after one frame can only have come from
        // the save.
        GameScene.Compose(second.Scene, autoplay: false);
        second.Frame();
        Assert.Equal(restored ? carried : Array.Empty<int>(), CarriedKinds());
    }
}

using Deepdrill.Engine;
using Deepdrill.Game;
using Deepdrill.Hosting;
using Deepdrill.Tests.Game.Player.Controller;

namespace Deepdrill.Tests.Game.Autoplay;

/// <summary>The bot on the third template level with its factory and belt open: it buys them, feeds the factory and the belt pays the ship's gas.</summary>
[Collection("Scene")]
public sealed class WorksBotTests
{
    [Fact]
    public void The_bot_buys_the_factory_and_every_belt_block_and_the_belt_brings_the_ship_gas()
    {
        using var host = ControllerTestKit.Host();
        LevelsGenerator.ModeOverride = LevelsMode.Templates;
        Flow.FlowTestKit.StoreSave((SaveKeys.CurrentLevel, 3), (SaveKeys.CurrentLevelsIndex, 2), (SaveKeys.MainBuildingCurrentLevel, 3));
        GameScene.Compose(host.Scene, autoplay: true, autoplayPaysShip: true);
        var headless = new HeadlessHost(null);
        headless.Run(host.Scene, 2);
        var level = LevelsGenerator.Instance.CurrentLevel!;
        var factory = Assert.Single(level.Factories);
        var belt = Assert.Single(level.Conveyors).Conveyor!;
        int gasAsked = level.Ship!.Price.PriceGas;
        Assert.True(gasAsked > 0);
        // The level's gas plant would fuel the ship first: out of the way, the works must.
        foreach (var plant in level.GasPlants) plant.Hide();

        for (int frames = 0; belt.DeliveredCount == 0 && frames < 60 * 60 * 8; frames += 60)
            headless.Run(host.Scene, 60);

        Assert.True(factory.IsBoughtAndOpen);
        Assert.True(belt.IsBoughtAndOpen);
        Assert.True(factory.ProducedCount > 0);
        Assert.True(belt.DeliveredCount > 0);
        Assert.Equal(0, Log.ErrorCount);
    }

    [Fact]
    public void With_crystals_beyond_the_ships_the_bot_feeds_a_factory_and_then_levels_a_booster()
    {
        using var host = ControllerTestKit.Host();
        LevelsGenerator.ModeOverride = LevelsMode.Templates;
        Flow.FlowTestKit.StoreSave((SaveKeys.CurrentLevel, 3), (SaveKeys.CurrentLevelsIndex, 2), (SaveKeys.MainBuildingCurrentLevel, 3));
        GameScene.Compose(host.Scene, autoplay: false);
        host.Frames(2);
        var level = LevelsGenerator.Instance.CurrentLevel!;
        var miner = PlayerController.Instance.Player!;
        // Everything else the bot could buy is bought or out of the way; the ship asks no gas and 2 crystals
        // of the many the level holds.
        foreach (var plant in level.GasPlants) plant.Hide();
        foreach (var warehouse in level.Warehouses) warehouse.Hide();
        foreach (var depot in level.DepotSegments) depot.Hide();
        var factory = Assert.Single(level.Factories);
        factory.Show();
        factory.DebugBuyAndOpen();
        foreach (var belt in level.Conveyors) { belt.Show(); belt.Conveyor!.DebugBuyAndOpen(); }
        var price = level.Ship!.Price;
        price.DecreaseCurrentPrice(ResourceType.Gas, price.CurrentPriceGas);
        price.DecreaseCurrentPrice(ResourceType.Crystal, price.CurrentPriceCrystals - 2);
        for (int i = 0; i < 2 + BuildingErrands.SpareWorthFeeding; i++) miner.Resources!.AddItemCrystalNow();
        host.Frames(2);

        var errands = new BuildingErrands();
        var feed = errands.Choose(miner, level, 3, backpackFull: false);
        Assert.Equal((BuildingErrands.Kind.Feed, (Building)factory), (feed?.What, feed?.Building));
        // The feeding goes on while spare crystals are carried; three are not worth the walk.
        Assert.False(errands.IsOver(feed!, miner, level, 0));
        var backpack = miner.Resources!.Backpack!;
        for (int i = 0; i < 3; i++) backpack.GetLastItem((int)ResourceType.Crystal)!.DestroyItem();
        Assert.Null(errands.Choose(miner, level, 3, backpackFull: false));
        for (int i = 0; i < 3; i++) backpack.GetLastItem((int)ResourceType.Crystal)!.DestroyItem();
        Assert.True(errands.IsOver(feed!, miner, level, 0));

        // A bought booster with its next level affordable is levelled once the factory is out of the
        // way, but not on a tutorial level.
        factory.Hide();
        var booster = Assert.Single(level.BackpackBoosters);
        booster.Show();
        booster.DebugBuyAndOpen();
        host.Frames(2);
        for (int i = 0; i < booster.CurrentBoosterPriceAtLevel.CurrentPriceCrystals; i++) miner.Resources.AddItemCrystalNow();
        Assert.Null(errands.Choose(miner, level, BuildingErrands.FirstLevelWithProgress - 1, backpackFull: false));
        // The section's next level comes first: at its level cap the booster's is next.
        var section = level.MainBuilding!;
        section.MakeFullyUpgraded();
        Assert.True(section.IsLevelLimitReached);
        var levelUp = errands.Choose(miner, level, BuildingErrands.FirstLevelWithProgress, backpackFull: false);
        Assert.Equal((BuildingErrands.Kind.LevelUp, (Building)booster), (levelUp?.What, levelUp?.Building));
        Assert.Equal(0, Log.ErrorCount);
    }
}

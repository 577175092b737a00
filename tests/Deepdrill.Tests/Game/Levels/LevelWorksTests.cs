using Deepdrill.Engine;
using Deepdrill.Game;
using Deepdrill.Tests.Game.Player.Controller;

namespace Deepdrill.Tests.Game.Levels;

/// <summary>The third template level in the whole game scene: its factory and belt show as the progression opens them, and the ship asks gas once gas can be made.</summary>
[Collection("Scene")]
public sealed class LevelWorksTests
{
    private static Level StartLevelThree(TestHost host, int mainBuildingLevel)
    {
        LevelsGenerator.ModeOverride = LevelsMode.Templates;
        Flow.FlowTestKit.StoreSave((SaveKeys.CurrentLevel, 3), (SaveKeys.CurrentLevelsIndex, 2), (SaveKeys.MainBuildingCurrentLevel, mainBuildingLevel));
        GameScene.Compose(host.Scene, autoplay: false);
        host.Frames(3);
        return LevelsGenerator.Instance.CurrentLevel!;
    }

    [Theory]
    [InlineData(1, false, false)]
    [InlineData(2, true, false)]
    [InlineData(3, true, true)]
    public void The_factory_and_the_belt_show_from_their_main_building_levels_and_the_ship_asks_gas_the_gas_plant_makes(int mainLevel, bool factoryShown, bool beltShown)
    {
        using var host = ControllerTestKit.Host();
        var level = StartLevelThree(host, mainLevel);
        var factory = Assert.Single(level.Factories);
        var belt = Assert.Single(level.Conveyors);
        Assert.Equal(factoryShown, factory.GameObject.ActiveSelf);
        Assert.Equal(beltShown, belt.GameObject.ActiveSelf);
        Assert.Equal(beltShown, belt.Conveyor!.Blocks.Count == 3 && belt.Conveyor.Blocks[0].GameObject.ActiveSelf);
        // The gas plant stands from the first main-building level: gas can always be made.
        Assert.True(level.Ship!.Price.CurrentPriceGas > 0);
        Assert.Same(level.Ship, belt.Conveyor.toBuilding);
        // The belt finds what feeds it when it first runs.
        if (beltShown) Assert.Same(factory, belt.Conveyor.fromBuilding);
        Assert.Equal(0, Log.ErrorCount);
    }

    [Fact]
    public void Opening_the_factory_during_play_leaves_the_ships_price_and_the_crystals_already_paid()
    {
        using var host = ControllerTestKit.Host();
        var level = StartLevelThree(host, 1);
        var ship = level.Ship!;
        int gas = ship.Price.CurrentPriceGas;
        Assert.True(gas > 0);
        int crystals = ship.Price.PriceCrystals;
        ship.Price.DecreaseCurrentPrice(ResourceType.Crystal, 3);

        level.MainBuilding!.LevelUp();

        Assert.True(level.Factories[0].GameObject.ActiveSelf);
        Assert.Equal(gas, ship.Price.CurrentPriceGas);
        Assert.Equal(crystals - 3, ship.Price.CurrentPriceCrystals);
    }
}

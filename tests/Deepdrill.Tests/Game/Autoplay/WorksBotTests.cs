using Deepdrill.Engine;
using Deepdrill.Game;
using Deepdrill.Game.Levels;
using Deepdrill.Game.Save;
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
}

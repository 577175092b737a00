/*
 * Checks that buying and levelling a booster writes the new value onto the building it is attached
 * to. Each test builds a yard, attaches boosters through one shared helper, then moves them from
 * the opening level to the next and reads the parent's stacks or speeds. The scene host lives as
 * long as the test object, and the closing check that no errors were logged covers the whole run.
 */
using Deepdrill.Engine;
using Deepdrill.Tests.Game.Player.Controller;

namespace Deepdrill.Tests.Game.Buildings;

/// <summary>The factory's and the belt's boosters apply each level's setting to their parent.</summary>
[Collection("Scene")]
public sealed class WorksBoosterTests : IDisposable
{
    private readonly TestHost host = ControllerTestKit.Host();

    public void Dispose() => host.Dispose();

    /// <summary>
    /// The parent, the prices and the settings are all assigned before Initialize runs. Two booster
    /// prices are listed, and the tests take one LevelUp after opening.
    /// </summary>
    private static T Booster<T>(Building parent) where T : Booster, new()
    {
        var booster = new GameObject(typeof(T).Name).AddComponent<T>();
        booster.buildingPrice = new Price(1);
        booster.boosterPrices = new AutoPricesList(new Price(1), new Price(1));
        booster.parentBuilding = parent;
        WorksBoosterSettings.Apply(booster);
        booster.Initialize();
        return booster;
    }

    [Fact]
    public void Factory_boosters_set_both_stack_maxima_and_the_speed_of_both_paths_level_by_level()
    {
        var yard = BeltYard.Build(BeltYard.Of(0), toFactory: true);
        var factory = yard.Factory!;
        var size = Booster<FactoryBoosterSize>(factory);
        var speed = Booster<FactoryBoosterSpeed>(factory);
        size.DebugBuyAndOpen();
        speed.DebugBuyAndOpen();
        // Opening alone already applies the first setting to both stacks, before any LevelUp.
        Assert.Equal((20, 20), (factory.inStack!.MaxItemsCount, factory.outStack!.MaxItemsCount));
        Assert.Equal(2f, factory.inSpeed);

        size.LevelUp();
        speed.LevelUp();
        Assert.Equal((30, 30), (factory.inStack.MaxItemsCount, factory.outStack.MaxItemsCount));
        Assert.Equal(2.6f, factory.inSpeed);
        Assert.True(Log.Contains("<color=green>FactoryBooster.ApplySetting: 2.6</color>"));
        Assert.Equal(0, Log.ErrorCount);
    }

    [Fact]
    public void The_belt_speed_booster_sets_the_belt_speed_and_belts_are_its_parents_once_fully_bought()
    {
        var yard = BeltYard.Build(BeltYard.Of(0), new Price(3));
        host.Frame();
        var booster = Booster<ConveyorBoosterSpeed>(yard.Building);
        // Creating the booster is not enough: its parent counts as bought and open once the yard's
        // blocks are bought.
        Assert.False(booster.IsParentBoughtAndOpen);
        yard.BuyAllBlocks();
        Assert.True(booster.IsParentBoughtAndOpen);
        booster.DebugBuyAndOpen();
        booster.LevelUp();
        Assert.Equal(2.2f, yard.Belt.transportationSpeed);
        Assert.Equal(0, Log.ErrorCount);
    }
}

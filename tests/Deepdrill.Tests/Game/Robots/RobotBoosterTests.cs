/*
 * Checks that buying or levelling a booster changes the robots or the store it acts on. The helper
 * assembles a booster by hand and initializes it; each test then buys it with DebugBuyAndOpen,
 * which puts the first level's settings into force, and LevelUp moves on to the next.
 */
using System.Numerics;
using Deepdrill.Engine;
using Deepdrill.Game.Robots;

namespace Deepdrill.Tests.Game.Robots;

[Collection("Scene")]
public class RobotBoosterTests
{
    /// <summary>
    /// The prices, parent and settings are in place before Initialize runs. The booster comes back
    /// unbought, so nothing is applied until the caller opens it.
    /// </summary>
    private static T Booster<T>(RobotYard yard, Building parent) where T : Booster, new()
    {
        var go = new GameObject(typeof(T).Name);
        go.Transform.SetParent(yard.Root.Transform, false);
        var booster = go.AddComponent<T>();
        booster.buildingPrice = new Price(5);
        booster.boosterPrices = new AutoPricesList(new Price(5));
        booster.parentBuilding = parent;
        RobotBoosterSettings.Apply(booster);
        booster.Initialize();
        return booster;
    }

    [Fact]
    public void The_warehouse_speed_booster_sets_its_robots_speed_and_a_robot_sent_out_later_gets_the_current_level()
    {
        using var yard = new RobotYard();
        yard.Bake();
        var first = yard.Warehouse(new Vector3(-6f, 0f, 0f));
        var speed = Booster<WarehouseBoosterSpeed>(yard, first);
        speed.DebugBuyAndOpen();
        // Purchase applies entry 0 of the speed table and LevelUp entry 1; acceleration follows at
        // ten times the speed.
        Assert.Equal(RobotBoosterSettings.RobotSpeed()[0].speed, yard.RobotOf(first).agent!.Speed);
        speed.LevelUp();
        Assert.Equal(RobotBoosterSettings.RobotSpeed()[1].speed, yard.RobotOf(first).agent!.Speed);
        Assert.Equal(10f * RobotBoosterSettings.RobotSpeed()[1].speed, yard.RobotOf(first).agent!.Acceleration);

        // This warehouse is not the booster's parent and opens after the level-up, yet its robot
        // starts at the current level.
        var second = yard.Warehouse(new Vector3(6f, 0f, 0f));
        Assert.Equal(RobotBoosterSettings.RobotSpeed()[1].speed, yard.RobotOf(second).agent!.Speed);
    }

    [Fact]
    public void The_warehouse_size_booster_sets_the_store_capacity_level_by_level()
    {
        using var yard = new RobotYard();
        // No ground is baked, since only the store's capacity is read and no robot has to drive.
        var warehouse = yard.Warehouse(Vector3.Zero);
        var size = Booster<WarehouseBoosterSize>(yard, warehouse);
        size.DebugBuyAndOpen();
        Assert.Equal(40, warehouse.Store!.MaxItemsCount);
        size.LevelUp();
        Assert.Equal(50, warehouse.Store.MaxItemsCount);
    }

    [Fact]
    public void The_depot_boosters_act_on_every_lanes_robot()
    {
        using var yard = new RobotYard();
        yard.Bake();
        var depot = yard.Depot(Vector3.Zero);
        var trunk = Booster<DepotBoosterSegmentsSize>(yard, depot);
        var pace = Booster<DepotBoosterSegmentsSpeed>(yard, depot);
        trunk.DebugBuyAndOpen();
        pace.DebugBuyAndOpen();
        // Only the free first lane is open, so there is exactly one robot to find.
        var firstRobot = (RobotV2)depot.GetAllRobots().Single();
        Assert.Equal(12, firstRobot.Backpack!.MaxItemsCount);
        Assert.Equal(0.45f, firstRobot.miningInterval);
        Assert.True(Log.Contains("<color=green>DepotBooster.ApplySetting: 12</color>"));

        Assert.Equal(3.6f, firstRobot.agent!.Speed);
    }
}

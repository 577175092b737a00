/*
 * Checks how a gas plant makes gas, limits it and shares it out. Plant builds one from a template
 * with a chosen level, capacity, speed and spacing; new gas rides the path and then lands in the
 * stack, and both places count against the capacity. From the stack it goes to a player in the
 * pick-up area, then to a parked robot, and last to a belt, an order kept by the plant's Priority.
 * FakeRobot and MinerAt supply the receivers, and host time drives the transfers.
 */
using System.Numerics;
using Deepdrill.Engine;
using Deepdrill.Tests.Game.Player.Controller;

namespace Deepdrill.Tests.Game.Buildings;

/// <summary>The gas plant of the levels, bought: what it makes along its path, what its stack holds, and who gets the gas first.</summary>
[Collection("Scene")]
public sealed class GasPlantTests : IDisposable
{
    private readonly TestHost host = ControllerTestKit.Host();

    public void Dispose() => host.Dispose();

    /// <summary>A gas robot reduced to its trunk; it records the two orders a full trunk gives.</summary>
    private sealed class FakeRobot : IGasRobot
    {
        public GameObject GameObject { get; }
        public Backpack? Trunk { get; }
        /// <summary>
        /// Both flags start false and are only ever set, so a test can tell that the order was
        /// given but not how often.
        /// </summary>
        public bool Stopped, SentHome;

        public FakeRobot(int capacity)
        {
            // The trunk sits on the robot's own GameObject, which is also the object the plant's
            // stack is asked about when a test checks whether unloading goes on.
            GameObject = new GameObject("GasRobot");
            var trunk = GameObject.AddComponent<Backpack>();
            trunk.SetCustomMaxItemsCount(capacity);
            Trunk = trunk;
        }

        public void StopReceivingGas() => Stopped = true;
        public void MoveBackToBase() => SentHome = true;
    }

    /// <summary>The levels' gas plant at the origin, bought on game level <paramref name="gameLevel"/>.</summary>
    private GasPlant Plant(int gameLevel = 3, int capacity = 100, float speed = 1f, float spacing = 1f, bool buy = true)
    {
        // The played level is answered through shared state, so it is set on each call and before
        // the plant is spawned: on level 1 the plant starts with gas already on its path.
        PlayedLevel.Answer = () => gameLevel;
        var root = new Template("Plant", () =>
        {
            var go = new GameObject("Buildings");
            var p = GasPlantModel.Build(go);
            p.outSpeed = speed;
            p.minDistance = spacing;
            p.gasStack!.initialMaxCount = capacity;
            return go;
        }).Spawn();
        var plant = root.GetComponentInChildren<GasPlant>()!;
        plant.Initialize(null);
        if (buy) plant.DebugBuyAndOpen();
        return plant;
    }

    /// <summary>
    /// Gas made but not yet handed out, riding or stacked. While nobody takes any, it equals the
    /// number produced.
    /// </summary>
    private static int Promised(GasPlant plant) => plant.gasOnConveyor.Count + plant.GasStack!.CurrentItemsCount;

    /// <summary>
    /// Ten seconds at speed over spacing give 10 × 1 / 1 = 10, 10 × 2 / 1 = 20 and 10 × 1 / 2 = 5.
    /// One more is allowed at the edge of the interval, and the default capacity of 100 never
    /// limits these rates.
    /// </summary>
    [Theory]
    [InlineData(1f, 1f, 10)]
    [InlineData(2f, 1f, 20)]
    [InlineData(1f, 2f, 5)]
    public void Gas_comes_at_the_speed_over_the_spacing_a_second(float speed, float spacing, int inTenSeconds)
    {
        var plant = Plant(speed: speed, spacing: spacing);
        host.Seconds(10f);
        Assert.InRange(plant.Produced, inTenSeconds, inTenSeconds + 1);
        Assert.Equal(plant.Produced, Promised(plant));
    }

    [Fact]
    public void The_stack_and_the_path_together_never_hold_more_than_the_stack_takes()
    {
        // At 3 gas a second, 20 seconds would give about 60, so only the capacity can hold
        // production at 6. With the stack full, the path must be empty as well.
        var plant = Plant(capacity: 6, speed: 3f);
        host.Seconds(20f);
        Assert.Equal(6, plant.GasStack!.CurrentItemsCount);
        Assert.Empty(plant.gasOnConveyor);
        Assert.Equal(6, plant.precalculatedStackCount);
        Assert.Equal(6, plant.Produced);
        Assert.Equal("6/6", plant.BackpackSizeTag!.text!.Content);
    }

    [Fact]
    public void On_the_first_level_three_gas_ride_the_path_at_once()
    {
        var plant = Plant(gameLevel: 1, spacing: 0.5f);
        var path = plant.outPath!;
        // One spacing as a fraction of the path; on a path 5 long it would be 0.5 / 5 = 0.1. The
        // three items sit at the prewarm fraction and one and two such steps behind it, read
        // before any frame moves them.
        float m = 0.5f / path.Length;
        var at = plant.gasOnConveyor.Select(g => path.Project(g.Position)).ToArray();
        Assert.Equal(3, at.Length);
        Assert.Equal(GasPlant.PrewarmFraction, at[0], 2);
        Assert.Equal(GasPlant.PrewarmFraction - m, at[1], 2);
        Assert.Equal(GasPlant.PrewarmFraction - 2 * m, at[2], 2);
    }

    /// <summary>The miner on the plant's pick-up area, or beside it.</summary>
    private PlayerRig MinerAt(GasPlant plant, bool inside)
    {
        var area = plant.collisionDetectors.First(d => d.Id == GasPlant.PickUpAreaId);
        // Outside means 6 units along x from the area's centre.
        return ControllerTestKit.Miner(inside ? area.Transform.Position : area.Transform.Position + new Vector3(6f, 0f, 0f));
    }

    [Fact]
    public void The_player_comes_before_a_parked_robot_and_the_robot_before_a_belt()
    {
        var plant = Plant();
        // Gas piles up first, so that a receiver left with nothing was refused and not merely
        // short of supply.
        host.Seconds(6f);
        var robot = new FakeRobot(20);
        var belt = new GameObject("Belt").AddComponent<SplinePath>();
        plant.Priority.SetConveyor(belt);
        plant.UnloadItemsTo(robot);
        var rig = MinerAt(plant, inside: true);
        host.Seconds(3f);

        // The player took over: gas goes to the backpack only, and the belt may take nothing.
        int toRobot = robot.Trunk!.CurrentItemsCount;
        Assert.True(rig.Character.Resources!.Backpack!.GetItemsCount(ResourceType.Gas) >= 3);
        host.Seconds(2f);
        Assert.Equal(toRobot, robot.Trunk.CurrentItemsCount);
        Assert.False(plant.Priority.IsConveyorCanLoad());

        // The player leaves in the middle of it: the robot is served again, and nothing more reaches the backpack.
        rig.Character.Warp(rig.Character.Position + new Vector3(6f, 0f, 0f));
        // Half a second lets the plant notice that the player has left and any transfer under way
        // finish before the backpack is counted.
        host.Seconds(0.5f);
        int carried = rig.Character.Resources.Backpack.GetItemsCount(ResourceType.Gas);
        host.Seconds(3f);
        Assert.Equal(carried, rig.Character.Resources.Backpack.GetItemsCount(ResourceType.Gas));
        Assert.True(robot.Trunk.CurrentItemsCount > toRobot);
        Assert.False(plant.Priority.IsConveyorCanLoad());

        // The robot leaves: only now may the belt load.
        plant.StopUnloadingTo(robot);
        Assert.True(plant.Priority.IsConveyorCanLoad());
    }

    [Fact]
    public void A_full_trunk_stops_the_robot_loading_and_sends_it_home()
    {
        var plant = Plant();
        host.Seconds(5f);
        // A trunk of 2 is smaller than what about five seconds of production offer, so the loading
        // ends because the trunk is full.
        var robot = new FakeRobot(2);
        plant.UnloadItemsTo(robot);
        host.Seconds(3f);
        Assert.Equal(2, robot.Trunk!.CurrentItemsCount);
        Assert.True(robot.Stopped && robot.SentHome);
        Assert.False(plant.GasStack!.IsUnloadingTo(robot.GameObject));
    }

    [Fact]
    public void A_player_who_may_not_pick_gas_gets_none_and_a_robot_registered_before_still_waits()
    {
        var plant = Plant();
        host.Seconds(5f);
        var robot = new FakeRobot(20);
        var rig = MinerAt(plant, inside: false);
        // Picking is forbidden before the miner enters the area, so no gas can slip into the
        // backpack on arrival.
        rig.Character.Resources!.DisallowPickingGas();
        rig.Character.Warp(plant.collisionDetectors.First(d => d.Id == GasPlant.PickUpAreaId).Transform.Position);
        host.Seconds(0.5f);
        // The robot registers while the player already stands in the area. The player keeps first
        // place even without the right to pick, so the robot gets nothing either.
        plant.UnloadItemsTo(robot);
        host.Seconds(3f);
        Assert.Equal(0, rig.Character.Resources.Backpack!.GetItemsCount(ResourceType.Gas));
        Assert.Equal(0, robot.Trunk!.CurrentItemsCount);
    }

    [Fact]
    public void A_stored_stack_comes_back_whole_even_on_a_plant_not_bought()
    {
        var plant = Plant(buy: false);
        // The plant is stored as not bought, with 4 gas. The stack must be restored regardless,
        // and the promised count with it, so that the capacity stays right once production starts.
        plant.LoadData(((false, new Price(8)), 4));
        host.Frame();
        Assert.False(plant.IsBoughtAndOpen);
        Assert.Equal(4, plant.GasStack!.CurrentItemsCount);
        Assert.Equal(4, plant.precalculatedStackCount);
        Assert.Equal(((false, plant.Price), 4), plant.GetSaveData());
    }
}

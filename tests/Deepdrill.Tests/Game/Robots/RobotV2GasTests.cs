/*
 * Follows a gas robot through its cycle of driving to a plant, receiving gas, returning and
 * unloading, and through the cases that hold it up. The robot takes its plant from the yard's
 * list, so plants are placed before the warehouse that sends it out. A plant's Priority records
 * who stands at it, player or robot, and decides who is served.
 */
using System.Numerics;
using Deepdrill.Game.Robots;

namespace Deepdrill.Tests.Game.Robots;

[Collection("Scene")]
public class RobotV2GasTests
{
    [Fact]
    public void A_gas_robot_parks_at_the_nearest_plant_is_filled_comes_home_unloads_and_sets_out_again()
    {
        using var yard = new RobotYard();
        yard.Bake();
        // From the warehouse at (0, -8) this plant is about 11.3 away and the other about 21.6.
        var near = yard.GasPlant(new Vector3(8f, 0f, 0f), stocked: 25);
        yard.GasPlant(new Vector3(-12f, 0f, 10f), stocked: 25);
        var warehouse = yard.GasWarehouse(new Vector3(0f, 0f, -8f));
        var robot = (RobotV2Gas)warehouse.Robot!;

        Assert.Same(near, robot.CurrentPlant);
        Assert.Equal(RobotV2Gas.State.MovingToFactory, robot.CurrentState);
        yard.Until(() => robot.CurrentState == RobotV2Gas.State.ReceivingGas, 20f);
        Assert.Same(robot, near.Priority.IsRobotInside);
        yard.Until(() => robot.CurrentState == RobotV2Gas.State.BackToBase, 20f);
        Assert.True(robot.Trunk!.IsFull);
        Assert.All(robot.Trunk.Items, i => Assert.Equal(ResourceType.Gas, i.Kind));
        // The robot must give up its place on leaving, or the plant would still count it as
        // parked.
        Assert.Null(near.Priority.IsRobotInside);

        yard.Until(() => robot.CurrentState == RobotV2Gas.State.Unload, 20f);
        yard.Until(() => robot.CurrentState == RobotV2Gas.State.MovingToFactory, 20f);
        Assert.Equal(robot.Trunk.MaxItemsCount, warehouse.Store!.GetItemsCount(ResourceType.Gas));
        Assert.Equal(robot.ItemsLoaded, robot.ItemsDelivered);
        Assert.False(robot.IsStuck);
    }

    [Fact]
    public void The_plants_priority_serves_the_player_first_and_the_parked_robot_once_the_player_leaves()
    {
        using var yard = new RobotYard();
        yard.Bake();
        var rig = yard.Player(new Vector3(12f, 0f, 12f));
        // The plant starts empty so that the robot parks and waits with an empty trunk, leaving
        // both player and robot in line when gas appears.
        var plant = yard.GasPlant(new Vector3(8f, 0f, 0f), stocked: 0);
        var robot = (RobotV2Gas)yard.GasWarehouse(new Vector3(0f, 0f, -8f)).Robot!;
        yard.Until(() => robot.CurrentState == RobotV2Gas.State.ReceivingGas, 20f);

        // The area's enter and exit handlers are called directly; the miner itself stays where it
        // was spawned.
        plant.OnPlayerEnter(GasPlant.PickUpAreaId);
        Assert.Same(rig.Character, plant.Priority.IsPlayerInside);
        for (int i = 0; i < 6; i++) plant.gasStack!.AddItem(ItemTemplates.Spawn(ResourceType.Gas)!, 0f, Vector3.Zero);
        yard.Seconds(4f);
        Assert.Equal(0, robot.Trunk!.CurrentItemsCount);
        Assert.True(rig.Character.Resources!.Backpack!.GetItemsCount(ResourceType.Gas) > 0);

        plant.OnPlayerExit(GasPlant.PickUpAreaId);
        // Fresh gas is added because the player may have taken the first six; four seconds is
        // enough for some to reach the robot, but not to fill it.
        for (int i = 0; i < 6; i++) plant.gasStack!.AddItem(ItemTemplates.Spawn(ResourceType.Gas)!, 0f, Vector3.Zero);
        yard.Seconds(4f);
        Assert.True(robot.Trunk.CurrentItemsCount > 0);
        Assert.Equal(RobotV2Gas.State.ReceivingGas, robot.CurrentState);
    }

    [Fact]
    public void With_the_nearest_plant_closed_the_robot_waits_at_home_until_a_plant_opens()
    {
        using var yard = new RobotYard();
        yard.Bake();
        var closed = yard.GasPlant(new Vector3(6f, 0f, -8f), stocked: 10, bought: false);
        // This plant is open but about 23 away against 6 for the closed one. The robot still stays
        // idle, so the choice goes by distance and a closed nearest plant is not skipped.
        yard.GasPlant(new Vector3(-12f, 0f, 12f), stocked: 10);
        var warehouse = yard.GasWarehouse(new Vector3(0f, 0f, -8f));
        var robot = (RobotV2Gas)warehouse.Robot!;
        yard.Seconds(3f);
        Assert.Equal(RobotV2Gas.State.Idle, robot.CurrentState);
        Assert.True((robot.Transform.Position - warehouse.robotSpawnPoint!.Position).Length() < 0.6f);

        closed.BuyAndOpen();
        // No frame runs in between: opening the plant sends the waiting robot off within the call.
        Assert.Equal(RobotV2Gas.State.MovingToFactory, robot.CurrentState);
        Assert.Same(closed, robot.CurrentPlant);
    }
}

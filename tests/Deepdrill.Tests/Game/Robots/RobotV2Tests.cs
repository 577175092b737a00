/*
 * Drives a crystal robot through its states: MovingToCrystal, Mining, BackToBase, Unload and out
 * again, with Idle when there is nowhere to go. Each test lays out crystals, bakes the ground and
 * only then buys a warehouse, because the robot picks its target as soon as it is sent out. Game
 * time is advanced with Until and Seconds, while reactions to events are checked with no frame in
 * between. Full stores, unreachable crystals, a permanent stop and a blocked drive are covered as
 * well.
 */
using System.Numerics;
using Deepdrill.Engine;
using Deepdrill.Game.Robots;

namespace Deepdrill.Tests.Game.Robots;

/// <summary>
/// Tests in one xUnit collection do not run in parallel, which matters because they share static
/// state such as RobotsWorld, RobotsReport and Log.
/// </summary>
[Collection("Scene")]
public class RobotV2Tests
{
    [Fact]
    public void A_robot_drives_to_the_nearest_crystal_fills_its_trunk_comes_home_unloads_and_sets_out_again()
    {
        using var yard = new RobotYard();
        // About 8.5 from the warehouse, against 12.7 for the other crystal.
        var near = yard.Crystal(new Vector3(6f, 0f, -6f));
        var far = yard.Crystal(new Vector3(-9f, 0f, 9f));
        yard.Bake();
        var warehouse = yard.Warehouse(Vector3.Zero);
        var robot = yard.RobotOf(warehouse);

        Assert.Equal(RobotV2.State.MovingToCrystal, robot.CurrentState);
        Assert.Same(near, robot.CurrentCrystal);
        yard.Until(() => robot.CurrentState == RobotV2.State.Mining, 20f);
        Assert.True(robot.IsSawEnabled);
        // minDistanceToCrystal is a squared distance, so its root is the reach on the ground; 0.1
        // is allowed for the last step.
        float reach = MathF.Sqrt(robot.minDistanceToCrystal);
        Assert.InRange(Flat(robot.Transform.Position - near.Transform.Position), 0.5f, reach + 0.1f);

        yard.Until(() => robot.CurrentState == RobotV2.State.BackToBase, 10f);
        Assert.Equal(robot.Backpack!.MaxItemsCount, robot.Backpack.CurrentItemsCount);
        Assert.False(near.IsDestroyed);
        Assert.Equal(0, robot.Backpack!.MaxItemsCount - robot.ItemsLoaded);

        yard.Until(() => robot.CurrentState == RobotV2.State.Unload, 20f);
        Assert.True(Flat(robot.Transform.Position - warehouse.robotSpawnPoint!.Position) < 0.5f);
        yard.Until(() => robot.CurrentState == RobotV2.State.MovingToCrystal, 20f);
        Assert.Equal(10, warehouse.Store!.CurrentItemsCount);
        Assert.True(robot.Backpack.IsEmpty);
        // Mining left the crystal standing, so it is still the nearest and is chosen again.
        Assert.Same(near, robot.CurrentCrystal);
        Assert.False(robot.IsStuck);
        _ = far;
    }

    [Fact]
    public void Mining_adds_one_item_a_slash_and_the_slash_that_finds_the_trunk_full_sends_it_home()
    {
        using var yard = new RobotYard();
        var crystal = yard.Crystal(new Vector3(4f, 0f, 0f));
        yard.Bake();
        var robot = yard.RobotOf(yard.Warehouse(new Vector3(-6f, 0f, 0f)));
        yard.Until(() => robot.CurrentState == RobotV2.State.Mining, 20f);
        // The first item comes with the start of mining, and one more follows every half second.
        Assert.Equal(1, robot.Backpack!.CurrentItemsCount);

        // Two seconds bring four more items, 1 + 4 = 5, and the next 2.5 seconds five more, which
        // fills the trunk at 10.
        yard.Seconds(2.0f);
        Assert.Equal(5, robot.Backpack.CurrentItemsCount);
        yard.Seconds(2.5f);
        Assert.Equal(10, robot.Backpack.CurrentItemsCount);
        Assert.Equal(RobotV2.State.Mining, robot.CurrentState);
        // A full trunk alone does not end mining. The next slash, half a second later, finds no
        // room and sends the robot home without loading an eleventh item.
        yard.Seconds(0.55f);
        Assert.Equal(RobotV2.State.BackToBase, robot.CurrentState);
        Assert.Equal(10, robot.ItemsLoaded);
        // Taking items does not wear the crystal down; its health is untouched.
        Assert.Equal(crystal.health, crystal.currentHealth);
    }

    [Fact]
    public void Destroying_the_crystal_being_mined_sends_the_robot_to_the_next_nearest_at_once()
    {
        using var yard = new RobotYard();
        // About 11.7 from the warehouse, against 14.1 for the second crystal, so this one is mined
        // first.
        var first = yard.Crystal(new Vector3(4f, 0f, 0f));
        var second = yard.Crystal(new Vector3(-4f, 0f, 8f));
        yard.Bake();
        var robot = yard.RobotOf(yard.Warehouse(new Vector3(-6f, 0f, -6f)));
        yard.Until(() => robot.CurrentState == RobotV2.State.Mining && robot.CurrentCrystal == first, 20f);

        // One more than the remaining health destroys it for certain. The robot must have switched
        // target and turned its saw off by the time the call returns.
        first.Damage(first.currentHealth + 1f, first.Transform.Position, null);

        Assert.Equal(RobotV2.State.MovingToCrystal, robot.CurrentState);
        Assert.Same(second, robot.CurrentCrystal);
        Assert.False(robot.IsSawEnabled);
        yard.Until(() => robot.CurrentState == RobotV2.State.Mining, 20f);
        Assert.Same(second, robot.CurrentCrystal);
    }

    [Fact]
    public void With_no_crystal_within_reach_the_robot_waits_at_home_until_crystals_are_added()
    {
        using var yard = new RobotYard();
        // Walled in all round: the grid leads nowhere near it.
        var walledIn = yard.Crystal(new Vector3(8f, 0f, 8f));
        // Each entry is a wall's centre (x, z) and its size (w, d). Together they close a square
        // from 5 to 11 on both axes around the crystal at (8, 8), overlapping at the corners. They
        // have to stand before Bake, which builds the grid from them.
        foreach (var (x, z, w, d) in new[] { (8f, 5.5f, 6f, 1f), (8f, 10.5f, 6f, 1f), (5.5f, 8f, 1f, 6f), (10.5f, 8f, 1f, 6f) })
        {
            var wall = new GameObject("Wall");
            wall.Transform.SetParent(yard.Root.Transform, false);
            wall.Transform.Position = new Vector3(x, 1f, z);
            wall.AddComponent<BoxCollider>().Size = new Vector3(w, 2f, d);
        }
        yard.Bake();
        var warehouse = yard.Warehouse(new Vector3(-6f, 0f, -6f));
        var robot = yard.RobotOf(warehouse);
        yard.Seconds(3f);
        Assert.Equal(RobotV2.State.Idle, robot.CurrentState);
        Assert.Null(robot.CurrentCrystal);
        Assert.True(Flat(robot.Transform.Position - warehouse.robotSpawnPoint!.Position) < 0.5f);
        Assert.False(robot.IsStuck);

        var added = yard.Crystal(new Vector3(-6f, 0f, 4f));
        yard.Host.Frame();
        // The waiting robot looks for a target again on this event, and has one before the call
        // returns.
        RobotsWorld.RaiseCrystalsAdded();
        Assert.Same(added, robot.CurrentCrystal);
        Assert.Equal(RobotV2.State.MovingToCrystal, robot.CurrentState);
        _ = walledIn;
    }

    [Fact]
    public void A_full_store_keeps_the_robot_unloading_at_home_until_the_player_takes_an_item()
    {
        using var yard = new RobotYard();
        yard.Crystal(new Vector3(4f, 0f, 0f));
        yard.Bake();
        var warehouse = yard.Warehouse(new Vector3(-6f, 0f, 0f));
        // The trunk holds 10, so the first trip leaves room for 3 and the second ends with the
        // store at 13 and 7 items still aboard.
        warehouse.SetMaxSize(13);
        var robot = yard.RobotOf(warehouse);
        yard.Until(() => warehouse.Store!.IsFull, 60f);
        yard.Seconds(2f);
        Assert.Equal(RobotV2.State.Unload, robot.CurrentState);
        Assert.False(robot.CanUnload);
        Assert.Equal(7, robot.Backpack!.CurrentItemsCount);
        // Waiting at a full store is ordinary, so it must not be logged as an error.
        Assert.DoesNotContain(Log.Recent(), e => e.Message == Warehouse.FullStoreError);

        // One item taken out (as handing it to the player does): the robot may unload one more.
        warehouse.Store!.GetLastItem()!.DestroyItem();
        // The item was destroyed directly, not handed to a player, so the test gives the
        // permission itself. One item goes in, 7 becomes 6, and the store is full again.
        robot.CanUnload = true;
        yard.Seconds(1f);
        Assert.Equal(6, robot.Backpack.CurrentItemsCount);
        Assert.True(warehouse.Store.IsFull);
        Assert.Equal(RobotV2.State.Unload, robot.CurrentState);
    }

    [Fact]
    public void Stopped_for_ever_a_robot_stays_idle_whatever_the_level_does()
    {
        using var yard = new RobotYard();
        var crystal = yard.Crystal(new Vector3(4f, 0f, 0f));
        yard.Bake();
        var robot = yard.RobotOf(yard.Warehouse(new Vector3(-6f, 0f, 0f)));
        yard.Until(() => robot.CurrentState == RobotV2.State.Mining, 20f);
        robot.StopForever();
        int loaded = robot.ItemsLoaded;
        yard.Crystal(new Vector3(-2f, 0f, 4f));
        // A new crystal and the loss of the current one each set a robot moving in the tests
        // above; after StopForever neither may.
        RobotsWorld.RaiseCrystalsAdded();
        crystal.Damage(crystal.currentHealth + 1f, crystal.Transform.Position, null);
        yard.Seconds(2f);
        Assert.Equal(RobotV2.State.Idle, robot.CurrentState);
        Assert.Equal(loaded, robot.ItemsLoaded);
        Assert.False(robot.IsSawEnabled);
    }

    [Fact]
    public void A_robot_that_gets_no_closer_to_where_it_drives_for_five_seconds_counts_as_stuck()
    {
        using var yard = new RobotYard();
        yard.Crystal(new Vector3(10f, 0f, 10f));
        yard.Bake();
        var robot = yard.RobotOf(yard.Warehouse(new Vector3(-6f, 0f, -6f)));
        yard.Seconds(1f);
        Assert.False(robot.IsStuck);

        // Held where it is, as a blocked way would hold it.
        robot.agent!.IsStopped = true;
        // At 4.5 seconds the five-second limit is not reached; at 6 it is passed. Driving on
        // clears the mark again.
        yard.Seconds(4.5f);
        Assert.False(robot.IsStuck);
        yard.Seconds(1.5f);
        Assert.True(robot.IsStuck);
        Assert.Equal(1, RobotsReport.StuckCount);

        robot.agent.IsStopped = false;
        yard.Seconds(1f);
        Assert.False(robot.IsStuck);
    }

    /// <summary>
    /// Distance over the ground, leaving height out: (3, 9, 4) gives 5.
    /// </summary>
    private static float Flat(Vector3 v) => MathF.Sqrt(v.X * v.X + v.Z * v.Z);
}

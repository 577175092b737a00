/*
 * Checks how a warehouse restores its saved state and how its store is emptied into the player's
 * backpack. Several tests spawn the warehouse directly instead of through the yard's helper,
 * because that one buys it at once and these need it unbought. LoadData then decides whether it
 * opens, gets items and sends out a robot.
 */
using System.Numerics;
using Deepdrill.Game.Robots;

namespace Deepdrill.Tests.Game.Robots;

[Collection("Scene")]
public class WarehouseTests
{
    [Fact]
    public void A_warehouse_loaded_as_bought_shows_its_stored_items_at_once_and_sends_its_robot()
    {
        using var yard = new RobotYard();
        yard.Bake();
        var warehouse = WarehouseModel.Warehouse.Spawn(Vector3.Zero, Quaternion.Identity, yard.Root.Transform).GetComponent<Warehouse>()!;
        warehouse.Initialize();
        Assert.Null(warehouse.Robot);

        // The saved form is ((bought, price), item count). Loading it as bought opens the
        // warehouse, so the robot absent after Initialize now exists.
        warehouse.LoadData(((true, new Price(20)), 7));

        Assert.Equal(7, warehouse.Store!.CurrentItemsCount);
        Assert.All(warehouse.Store.Items, i => Assert.Equal(ResourceType.Crystal, i.Kind));
        Assert.NotNull(warehouse.Robot);
        Assert.Equal(((true, warehouse.buildingPrice), 7), warehouse.GetSaveData());
    }

    [Fact]
    public void Data_of_another_shape_and_a_closed_warehouse_restore_no_items()
    {
        using var yard = new RobotYard();
        var warehouse = WarehouseModel.Warehouse.Spawn(Vector3.Zero, Quaternion.Identity, yard.Root.Transform).GetComponent<Warehouse>()!;
        warehouse.Initialize();
        // The first value has no item count, so its shape does not match; the second has the right
        // shape but says not bought, so its 5 items are not restored.
        warehouse.LoadData((true, new Price(20)));
        warehouse.LoadData(((false, new Price(20)), 5));
        Assert.Equal(0, warehouse.Store!.CurrentItemsCount);
        Assert.False(warehouse.IsBoughtAndOpen);
        Assert.Null(warehouse.Robot);
    }

    [Fact]
    public void Standing_in_the_pick_up_area_empties_the_store_into_the_backpack_and_lets_the_robot_unload_again()
    {
        using var yard = new RobotYard();
        yard.Bake();
        var rig = yard.Player(new Vector3(-10f, 0f, -10f));
        var warehouse = yard.Warehouse(Vector3.Zero);
        var robot = yard.RobotOf(warehouse);
        // A stopped robot brings nothing in, so the store holds just the 4 items loaded next.
        robot.StopForever();
        warehouse.LoadData(((true, warehouse.buildingPrice), 4));
        // Set by hand to the state a full store leaves behind, so that emptying the store has
        // something to undo.
        robot.CanUnload = false;
        var backpack = rig.Character.Resources!.Backpack!;
        int before = backpack.CurrentItemsCount;

        rig.Character.Transform.Position = warehouse.Transform.TransformPoint(WarehouseModel.PickUpCenter);
        yard.Seconds(3f);

        Assert.Equal(0, warehouse.Store!.CurrentItemsCount);
        Assert.Equal(before + 4, backpack.CurrentItemsCount);
        Assert.True(robot.CanUnload);
    }

    [Fact]
    public void A_closed_warehouse_gives_nothing_from_its_pick_up_area()
    {
        using var yard = new RobotYard();
        var warehouse = WarehouseModel.Warehouse.Spawn(Vector3.Zero, Quaternion.Identity, yard.Root.Transform).GetComponent<Warehouse>()!;
        warehouse.Initialize();
        // The handler is called directly, so being closed is what must keep unloading from
        // starting.
        warehouse.OnPlayerEnter(Warehouse.PickUpAreaId);
        Assert.False(warehouse.Store!.IsUnloading);
    }
}

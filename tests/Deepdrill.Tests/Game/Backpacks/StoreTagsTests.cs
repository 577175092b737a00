/*
 * Checks that a size tag reads the store it belongs to, and that the full warning lights up once
 * that store reaches its capacity. The tests spawn the game's own models while a test host is
 * running, find tag, store and warning in the spawned tree, and compare the references. They then
 * cap a store at two items, add two and run frames before reading text and icon.
 */
using Deepdrill.Engine;
using Deepdrill.Game.Robots;
using Deepdrill.Tests.Game.Player.Controller;

namespace Deepdrill.Tests.Game.Backpacks;

/// <summary>The size tags the game places: each reads the store it stands with, and turns red when that store is full.</summary>
[Collection("Scene")]
public sealed class StoreTagsTests
{
    /// <summary>
    /// What build returns is dropped: the component handed back is looked up in the spawned tree,
    /// so a test works with what the template spawned.
    /// </summary>
    private static T Spawn<T>(Func<GameObject, T> build) where T : Component
        => new Template("Holder", () =>
        {
            var go = new GameObject("Buildings");
            build(go);
            return go;
        }).Spawn().GetComponentInChildren<T>(true)!;

    [Fact]
    public void Each_warehouse_store_shows_its_count_and_capacity_and_turns_red_when_full()
    {
        using var host = ControllerTestKit.Host();
        foreach (var template in new[] { WarehouseModel.Warehouse, WarehouseModel.GasWarehouse })
        {
            var root = template.Spawn();
            var building = root.GetComponent<Building>()!;
            var tag = root.GetComponentInChildren<BackpackSizeTag>(true)!;
            var store = root.GetComponentInChildren<Backpack>(true)!;
            // Nothing buys the building here, so its content is switched on by hand before the
            // frames after which the tag is read.
            building.content!.SetActive(true);
            host.Frames(2);
            Assert.Same(store, tag.backpack);
            Assert.Equal($"0/{WarehouseModel.StoreMaxCount}", tag.text!.Content);
            var warning = root.GetComponentInChildren<BackpackFullWarning>(true)!;
            Assert.False(warning.icon!.GameObject.ActiveSelf);

            // With the capacity cut to 2, two crystals fill the store: the tag goes from 0 of
            // StoreMaxCount to 2/2 and the icon comes on.
            store.SetCustomMaxItemsCount(2);
            for (int i = 0; i < 2; i++) store.AddItem(ItemTemplates.Spawn(ResourceType.Crystal)!, 0f, System.Numerics.Vector3.Zero);
            host.Frames(2);
            Assert.Equal("2/2", tag.text.Content);
            Assert.True(warning.icon.GameObject.ActiveSelf);
        }
    }

    [Fact]
    public void The_miner_the_gas_plant_and_the_factory_output_each_show_their_own_store()
    {
        using var host = ControllerTestKit.Host();
        var rig = ControllerTestKit.Miner();
        var plant = Spawn(go => GasPlantModel.Build(go));
        var factory = Spawn(go => FactoryModel.Build(go, "Factory", new Price(10)));

        var minerTag = (BackpackSizeTag)rig.Character.View!.backpackSizeTag!;
        Assert.Same(rig.Character.Resources!.Backpack, minerTag.backpack);
        Assert.Same(plant.GasStack, plant.BackpackSizeTag!.backpack);
        Assert.Same(factory.outStack, factory.BackpackSizeTag!.backpack);

        var stack = plant.GasStack!;
        stack.SetCustomMaxItemsCount(2);
        for (int i = 0; i < 2; i++) stack.AddItem(ItemTemplates.Spawn(ResourceType.Gas)!, 0f, System.Numerics.Vector3.Zero);
        plant.content!.SetActive(true);
        host.Frames(2);
        Assert.Equal("2/2", plant.BackpackSizeTag.text!.Content);
        var warning = plant.GetComponentInChildren<BackpackFullWarning>(true)!;
        Assert.True(warning.icon!.GameObject.ActiveSelf);
    }
}

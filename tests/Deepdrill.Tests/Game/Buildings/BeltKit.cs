using System.Numerics;
using Deepdrill.Engine;

namespace Deepdrill.Tests.Game.Buildings;

/// <summary>
/// A small level for belts and factories, built from the game's own models and spawned as the
/// current level: a source building whose store holds items, a conveyor from it along x, and a
/// target (a building being paid, or a factory).
/// </summary>
internal sealed class BeltYard
{
    public Level Level = null!;
    public Building Source = null!;
    public Deepdrill.Game.Backpacks.Backpack Store = null!;
    public Building? Target;
    public Factory? Factory;
    public ConveyorBuilding Building = null!;
    public Conveyor Belt => Building.Conveyor!;
    public int Stocked;

    /// <summary>What the belt still holds: flying onto it, riding and waiting.</summary>
    public int OnBelt => Belt.immediateItems.Count + Belt.finishedItems.Count;
    public int TakenFromSource => Stocked - Store.CurrentItemsCount;

    /// <summary>
    /// A belt <paramref name="length"/> long in <paramref name="blocks"/> blocks from a store of
    /// <paramref name="stock"/> (kinds in order, the last on top) to a building asking
    /// <paramref name="targetPrice"/>, or to a factory when <paramref name="toFactory"/>.
    /// </summary>
    public static BeltYard Build(ResourceType[] stock, Price? targetPrice = null, bool toFactory = false, int blocks = 3, float length = 6f,
        int factoryStack = 20)
    {
        var yard = new BeltYard();
        var generator = new GameObject("Levels").AddComponent<LevelsGenerator>();
        generator.SpawnLevel(new Template("Yard", () =>
        {
            var level = new GameObject("Yard");
            level.AddComponent<Level>();
            var root = new GameObject("Buildings");
            root.Transform.SetParent(level.Transform, false);
            level.GetComponent<Level>()!.buildingsParent = root.Transform;
            var source = new GameObject("Source");
            source.Transform.SetParent(root.Transform, false);
            source.Transform.LocalPosition = new Vector3(-1.5f, 0f, 0f);
            yard.Source = source.AddComponent<Building>();
            yard.Source.buildingPrice = new Price(1);
            yard.Source.isOpenOnStart = true;
            var store = new GameObject("Store");
            store.Transform.SetParent(source.Transform, false);
            yard.Store = store.AddComponent<Deepdrill.Game.Backpacks.Backpack>();
            yard.Store.widthCount = 1;
            yard.Store.depthCount = 1;
            yard.Store.heightCount = 60;
            yard.Store.initialMaxCount = 60;
            yard.Store.heightSpacing = 0.13f;

            if (toFactory)
            {
                yard.Factory = FactoryModel.Build(root, "Factory", new Price(5));
                yard.Factory.Transform.LocalPosition = new Vector3(length + 1.6f, 0f, 1.5f);
                yard.Factory.inStack!.initialMaxCount = factoryStack;
                yard.Target = yard.Factory;
            }
            else
            {
                var target = new GameObject("Target");
                target.Transform.SetParent(root.Transform, false);
                target.Transform.LocalPosition = new Vector3(length + 1.5f, 0f, 0f);
                yard.Target = target.AddComponent<Building>();
                yard.Target.buildingPrice = targetPrice ?? new Price(10);
                yard.Target.movePlayerOnOpen = false;
            }
            yard.Building = ConveyorModel.Build(root, "Conveyor", new[] { Vector3.Zero, new Vector3(length, 0f, 0f) },
                yard.Store, yard.Target, new Price(2), blocks);
            return level;
        }));
        yard.Level = generator.CurrentLevel!;

        foreach (var kind in stock)
            Assert.True(yard.Store.AddItem(ItemTemplates.Spawn(kind)!, 0f, Vector3.Zero));
        yard.Stocked = stock.Length;
        // The level found, hid and initialized its buildings; the progression would show them.
        yard.Source.Show();
        yard.Target!.Show();
        yard.Building.Show();
        return yard;
    }

    public static ResourceType[] Of(int count, ResourceType kind = ResourceType.Crystal) => Enumerable.Repeat(kind, count).ToArray();

    public void BuyAllBlocks()
    {
        for (int i = 0; i < Belt.Blocks.Count; i++) Belt.Blocks[i].DebugBuyAndOpen();
    }
}

using System.Numerics;
using Deepdrill.Engine;
using Deepdrill.Game.Backpacks;
using Deepdrill.Game.Buildings;
using Deepdrill.Game.Economy;
using Deepdrill.Game.Levels;

namespace Deepdrill.Game.Flow;

/// <summary>
/// The developer scene "works": a yard where a factory and two belts work on their own from the
/// first frame. The factory's input is stocked with crystals, so its machine runs; its output
/// stack is kept stocked with gas, and both belts carry it, full from end to end, to a ship that
/// asks far more gas than they can bring. Nobody plays; it shows how belts and the factory look and
/// lets the window's frame rate be measured with two full belts.
/// </summary>
public static class WorksYardScene
{
    public const float CameraFov = 22f;
    public static readonly Vector3 MinerPosition = new(0.5f, 0f, -3.6f);

    public static void Build(Scene scene) => DeveloperYardScene.Build<WorksYard>(scene, MinerPosition, CameraFov);
}

/// <summary>
/// Spawns the works yard when it first runs, buys its factory and belts and stocks the factory;
/// from then on it keeps the factory's output stocked, so the belts stay full however long it runs.
/// </summary>
public sealed class WorksYard : Component
{
    private Factory? factory;

    public const int StockedCrystals = 20;
    public const int StockedGas = 160;
    public const int ShipGas = 100000;

    protected override void Start()
    {
        var generator = LevelsGenerator.Instance;
        generator.SpawnLevel(LevelTemplates.For(LevelLayouts.WorksYard));
        var level = generator.CurrentLevel;
        if (level?.Ship is not { } ship) return;
        ship.Show();
        ship.buildingPrice.InitializeFrom(new Price(-1, ShipGas));
        ship.UpdatePriceTag();
        foreach (var built in level.Factories)
        {
            built.Show();
            built.DebugBuyAndOpen();
            SetRoomFor(built.inStack, StockedCrystals);
            SetRoomFor(built.outStack, StockedGas);
            Stock(built.inStack, built.inType, StockedCrystals);
            Stock(built.outStack, built.OutType, StockedGas);
            factory = built;
        }
        foreach (var belt in level.Conveyors)
        {
            // Built when it first runs, the belt then starts out bought.
            if (belt.Conveyor != null) belt.Conveyor.openOnStart = true;
            belt.Show();
        }
    }

    protected override void Update()
    {
        if (factory?.outStack is { } output && output.CurrentItemsCount < StockedGas / 2)
            Stock(output, factory.OutType, StockedGas - output.CurrentItemsCount);
    }

    /// <summary>Room for twice <paramref name="count"/>: the stock, and as much again from the machine.</summary>
    private static void SetRoomFor(Backpack? stack, int count)
    {
        if (stack != null) stack.SetCustomMaxItemsCount(Math.Max(stack.MaxItemsCount, count * 2));
    }

    private static void Stock(Backpack? stack, ResourceType kind, int count)
    {
        if (stack == null) return;
        for (int i = 0; i < count; i++)
            if (ItemTemplates.Spawn(kind) is { } item && !stack.AddItem(item, 0f, Vector3.Zero)) item.DestroyItem();
    }
}

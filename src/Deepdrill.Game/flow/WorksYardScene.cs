using System.Numerics;
using Deepdrill.Engine;
using Deepdrill.Game.Backpacks;
using Deepdrill.Game.Buildings;
using Deepdrill.Game.Currency;
using Deepdrill.Game.Economy;
using Deepdrill.Game.Feedback;
using Deepdrill.Game.Levels;
using Deepdrill.Game.Player;
using Deepdrill.Game.Save;

namespace Deepdrill.Game.Flow;

/// <summary>
/// The developer scene "works": a yard where a factory and two belts work on their own from the
/// first frame. The factory's input is stocked with crystals, so its machine runs; its output
/// stack is stocked with gas, and both belts carry it, full from end to end, to a ship that asks
/// far more gas than they can bring. Nobody plays; it shows how belts and the factory look and
/// lets the window's frame rate be measured with two full belts.
/// </summary>
public static class WorksYardScene
{
    public const float CameraFov = 22f;
    public static readonly Vector3 MinerPosition = new(0.5f, 0f, -3.6f);

    public static void Build(Scene scene)
    {
        var previous = Scene.Current;
        Scene.Current = scene;
        try
        {
            new GameObject("Save").AddComponent<ZRSInitializer>();
            LevelContent.Spawn();
            new GameObject("Currency").AddComponent<CurrencyController>();
            var rig = PlayerTemplates.Spawn(MinerPosition);
            rig.Camera.fov = CameraFov;
            rig.Camera.ApplyFieldOfView();
            ParticleTemplates.Spawn();
            var sun = new GameObject("Sun");
            sun.AddComponent<Light>();
            sun.Transform.Rotation = Rotation.Euler(50f, -30f, 0f);
            new GameObject("WorksYard").AddComponent<WorksYard>();
            new GameObject("SavePuller").AddComponent<ZRSPuller>();
        }
        finally
        {
            Scene.Current = previous ?? scene;
        }
    }
}

/// <summary>Spawns the works yard when it first runs, buys its factory and belts and stocks the factory.</summary>
public sealed class WorksYard : Component
{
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
        foreach (var factory in level.Factories)
        {
            factory.Show();
            factory.DebugBuyAndOpen();
            Stock(factory.inStack, factory.inType, StockedCrystals);
            Stock(factory.outStack, factory.OutType, StockedGas);
        }
        foreach (var belt in level.Conveyors)
        {
            // Built when it first runs, the belt then starts out bought.
            if (belt.Conveyor != null) belt.Conveyor.openOnStart = true;
            belt.Show();
        }
    }

    /// <summary>Fills a stack with <paramref name="count"/> items, leaving it room for as many again.</summary>
    private static void Stock(Backpack? stack, ResourceType kind, int count)
    {
        if (stack == null) return;
        stack.SetCustomMaxItemsCount(Math.Max(stack.MaxItemsCount, count * 2));
        for (int i = 0; i < count; i++)
            if (ItemTemplates.Spawn(kind) is { } item && !stack.AddItem(item, 0f, Vector3.Zero)) item.DestroyItem();
    }
}

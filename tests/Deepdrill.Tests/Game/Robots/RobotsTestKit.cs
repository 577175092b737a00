using System.Numerics;
using Deepdrill.Engine;
using Deepdrill.Game.Robots;
using Deepdrill.Tests.Game.Levels;

namespace Deepdrill.Tests.Game.Robots;

/// <summary>
/// A flat yard for robots: walkable ground baked into the grid, crystals where a test puts them
/// (the robots' crystal list is the yard's own), and the game's warehouses and depots built on it.
/// </summary>
internal sealed class RobotYard : IDisposable
{
    public TestHost Host { get; }
    public GameObject Root { get; }
    public NavMeshSurface Surface { get; }
    public List<Cutable> Crystals { get; } = new();
    public List<GasPlant> GasPlants { get; } = new();

    public RobotYard(float halfSize = 15f)
    {
        Host = LevelsTestKit.Host();
        Root = new GameObject("Yard");
        Surface = Root.AddComponent<NavMeshSurface>();
        var ground = new GameObject("Ground");
        ground.Transform.SetParent(Root.Transform, false);
        ground.Transform.Position = new Vector3(0f, -0.5f, 0f);
        ground.AddComponent<BoxCollider>().Size = new Vector3(2f * halfSize, 1f, 2f * halfSize);
        RobotsWorld.Crystals = () => Crystals;
        RobotsWorld.GasPlants = () => GasPlants;
        Host.Frame();
    }

    /// <summary>Bakes the ground (carving crystals and buildings stand on it at run time) and lets a frame pass.</summary>
    public void Bake()
    {
        Surface.BuildNavMesh();
        Host.Frame();
    }

    public Cutable Crystal(Vector3 at, CrystalKind? kind = null)
    {
        var crystal = CrystalTemplates.Spawn(kind ?? CrystalTuning.Small, at, Root.Transform);
        Crystals.Add(crystal);
        return crystal;
    }

    /// <summary>A bought warehouse at <paramref name="at"/>; its robot has set out.</summary>
    public Warehouse Warehouse(Vector3 at)
    {
        var warehouse = WarehouseModel.Warehouse.Spawn(at, Quaternion.Identity, Root.Transform).GetComponent<Warehouse>()!;
        warehouse.Initialize();
        warehouse.DebugBuyAndOpen();
        return warehouse;
    }

    /// <summary>A bought segmented depot at <paramref name="at"/>, its first lane working.</summary>
    public DepotSegments Depot(Vector3 at)
    {
        var depot = DepotModel.Depot.Spawn(at, Quaternion.Identity, Root.Transform).GetComponent<DepotSegments>()!;
        depot.Initialize();
        depot.DebugBuyAndOpen();
        return depot;
    }

    /// <summary>The player side with the miner standing at <paramref name="at"/>, and the game's currency.</summary>
    public PlayerRig Player(Vector3 at)
    {
        var rig = PlayerTemplates.Spawn(at);
        new GameObject("Currency").AddComponent<CurrencyController>();
        Host.Frame();
        return rig;
    }

    /// <summary>A working gas plant at <paramref name="at"/> whose stack holds <paramref name="stocked"/> gas (it makes more slowly), its waitpoint in front of it.</summary>
    public GasPlant GasPlant(Vector3 at, int stocked, bool bought = true)
    {
        var go = new GameObject("GasPlant");
        go.Transform.SetParent(Root.Transform, false);
        go.Transform.Position = at;
        var plant = go.AddComponent<GasPlant>();
        plant.buildingPrice = new Price(5);
        plant.isOpenOnStart = bought;
        plant.minDistance = 0.5f;
        plant.outSpeed = 0.5f;
        var stack = new GameObject("GasStack");
        stack.Transform.SetParent(go.Transform, false);
        plant.gasStack = stack.AddComponent<Backpack>();
        plant.gasStack.SetCustomMaxItemsCount(40);
        var path = new GameObject("OutPath");
        path.Transform.SetParent(go.Transform, false);
        plant.outPath = path.AddComponent<SplinePath>();
        plant.outPath.SetPoints(new[] { new Vector3(-1f, 1f, 0f), new Vector3(1f, 1f, 0f) });
        var waitpoint = new GameObject("Waitpoint");
        waitpoint.Transform.SetParent(go.Transform, false);
        waitpoint.Transform.LocalPosition = new Vector3(0f, 0f, -2f);
        plant.waitpoint = waitpoint.Transform;
        plant.Initialize();
        for (int i = 0; i < stocked; i++) plant.gasStack.AddItem(ItemTemplates.Spawn(ResourceType.Gas)!, 0f, Vector3.Zero);
        plant.precalculatedStackCount = stocked;
        GasPlants.Add(plant);
        return plant;
    }

    /// <summary>A bought gas warehouse at <paramref name="at"/>; its robot has set out.</summary>
    public WarehouseGas GasWarehouse(Vector3 at)
    {
        var warehouse = WarehouseModel.GasWarehouse.Spawn(at, Quaternion.Identity, Root.Transform).GetComponent<WarehouseGas>()!;
        warehouse.Initialize();
        warehouse.DebugBuyAndOpen();
        return warehouse;
    }

    public RobotV2 RobotOf(Warehouse warehouse) => (RobotV2)warehouse.Robot!;

    /// <summary>Frames until <paramref name="condition"/> holds, or fails after <paramref name="seconds"/> of game time.</summary>
    public void Until(Func<bool> condition, float seconds = 60f) => Host.Until(condition, (int)(seconds * 60f));

    public void Seconds(float seconds) => Host.Seconds(seconds);

    public void Dispose() => Host.Dispose();
}

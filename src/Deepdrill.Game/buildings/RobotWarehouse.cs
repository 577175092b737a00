using System.Globalization;
using System.Numerics;
using Deepdrill.Engine;
using Deepdrill.Game.Backpacks;
using Deepdrill.Game.Economy;
using Deepdrill.Game.Player;

namespace Deepdrill.Game.Buildings;

/// <summary>
/// A building with a robot of its own and a store standing on the ground in front of it. Once
/// bought it spawns its robot, which fetches resources by itself and unloads them into the store;
/// the player empties the store by standing in its pick-up area (the detector with id 1). Only the
/// number of stored items is saved, not their kinds. The two kinds differ in the robot they send
/// and the items they keep: <see cref="Warehouse"/> crystals, <see cref="WarehouseGas"/> gas.
/// </summary>
public abstract class RobotWarehouse<TRobot> : Building where TRobot : class, IWorkerRobot
{
    public const int PickUpAreaId = 1;
    /// <summary>Leaving this area stops a pick-up too.</summary>
    public const int OuterAreaId = 3;
    public const string FullStoreError = "OnRobotItemUnloadedEventHandler must not be called! Forbid robot to unload in advance.";
    public static readonly Quaternion StoredItemRotation = Rotation.Euler(0f, 90f, 0f);

    public Template? robotTemplate;
    /// <summary>Where the robot is spawned and where it comes home to, facing its forward direction.</summary>
    public Transform? robotSpawnPoint;
    /// <summary>The store.</summary>
    public Backpack? store;
    /// <summary>Shows how full the store is ("count/capacity"), red while it is full.</summary>
    public BackpackSizeTag? backpackSizeTag;
    /// <summary>Seconds an item flies into or out of the store, and between items handed to the player.</summary>
    public float itemsInterval = 0.5f;

    private TRobot? robot;
    private Action<BackpackItem>? onRobotItemUnloaded;
    private Func<BackpackItem, bool>? pickUpMatch;
    private Action<BackpackItem>? pickUpProcess;
    private bool? lastPickUpAnswer;

    public TRobot? Robot => robot;
    public Backpack? Store => store;
    public bool IsFull => store == null || store.IsFull;
    /// <summary>What the player's collector is handed of the store.</summary>
    protected abstract bool Keeps(ResourceType kind);
    /// <summary>The scale an item takes in the store; zero keeps its own.</summary>
    protected abstract Vector3 StoredItemScale { get; }
    protected abstract void RaiseRobotSpawned(TRobot robot);
    protected abstract void InitializeRobot(TRobot robot, Transform spawnPoint);
    protected abstract ResourceType LoadedItemKind { get; }

    protected override void OnCopied(Component original)
    {
        base.OnCopied(original);
        robot = null;
        onRobotItemUnloaded = null;
        pickUpMatch = null;
        pickUpProcess = null;
        lastPickUpAnswer = null;
    }

    public override void Initialize()
    {
        if (isInitialized) return;
        base.Initialize();
        SpawnRobot();
    }

    protected override void OnBoughtAndOpen() => SpawnRobot();

    /// <summary>Spawns the robot at the spawn point once the warehouse is bought and open; once.</summary>
    public void SpawnRobot()
    {
        if (robot != null || !IsBoughtAndOpen || robotTemplate == null || robotSpawnPoint == null) return;
        var go = robotTemplate.Spawn(robotSpawnPoint.Position, robotSpawnPoint.Rotation, Transform.Parent);
        go.Name = go.Name + "_" + Name;
        var spawned = go.GetComponent<TRobot>();
        if (spawned == null)
        {
            GameObject.Destroy(go);
            return;
        }
        robot = spawned;
        InitializeRobot(spawned, robotSpawnPoint);
        RaiseRobotSpawned(spawned);
        onRobotItemUnloaded ??= OnRobotItemUnloadedEventHandler;
        spawned.OnItemUnloaded += onRobotItemUnloaded;
    }

    /// <summary>The robot hands over one item: it flies into the store, and a store now full stops the robot unloading.</summary>
    public void OnRobotItemUnloadedEventHandler(BackpackItem item)
    {
        if (store == null || store.IsFull)
        {
            Log.Error(FullStoreError, this);
            return;
        }
        store.AddItem(item, itemsInterval, StoredItemScale, StoredItemRotation, true);
        if (store.IsFull && robot != null) robot.CanUnload = false;
        OnNeedToSaveInvoke();
    }

    // ---- the player at the store ----

    public override void OnPlayerEnter(int id)
    {
        base.OnPlayerEnter(id);
        if (!IsBoughtAndOpen || id != PickUpAreaId || store == null) return;
        store.StopUnloading(GameObject);
        pickUpMatch ??= GivesToPlayer;
        pickUpProcess ??= HandToPlayer;
        lastPickUpAnswer = null;
        store.StartUnloading(GameObject, itemsInterval, pickUpMatch, pickUpProcess);
    }

    public override void OnPlayerExit(int id)
    {
        base.OnPlayerExit(id);
        if (IsBoughtAndOpen && id is PickUpAreaId or OuterAreaId) store?.StopUnloading(GameObject);
    }

    private bool GivesToPlayer(BackpackItem item)
    {
        bool result = PlayerCollector is { } collector && !collector.IsBackpackFull() && Keeps(item.Kind);
        // The store asks again every frame while the player waits; the log says when the answer changes.
        if (lastPickUpAnswer != result) Log.Info(string.Format(CultureInfo.InvariantCulture, "<color=white>result = {0}</color>", result));
        lastPickUpAnswer = result;
        return result;
    }

    private void HandToPlayer(BackpackItem item)
    {
        var collector = PlayerCollector;
        bool taken = collector != null && (item.Kind == ResourceType.Gas ? collector.AddItemGas(item) : collector.AddItemCrystal(item));
        // Refused after all (gas not allowed just now): the item goes back on the stack, nothing is lost.
        if (!taken) store?.AddItem(item, 0f, StoredItemScale, StoredItemRotation);
        if (robot != null) robot.CanUnload = true;
    }

    // ---- the store's size ----

    public void SetSize(Backpack.Size size)
    {
        store?.SetDimensions(size);
    }

    public void SetMaxSize(int maxSize)
    {
        store?.SetCustomMaxItemsCount(maxSize);
    }

    public override void HidePriceTags()
    {
        base.HidePriceTags();
        backpackSizeTag?.HideAnimated(PriceTagHideTime);
    }

    // ---- saving ----

    public override object GetSaveData() => (((bool, Price))base.GetSaveData(), store?.CurrentItemsCount ?? 0);

    /// <summary>Restores the building; a bought one gets back as many items as were stored, at once.</summary>
    public override void LoadData(object? data)
    {
        if (data is not ValueTuple<ValueTuple<bool, Price>, int> saved) return;
        base.LoadData(saved.Item1);
        if (!saved.Item1.Item1 || saved.Item2 <= 0 || store == null) return;
        for (int i = 0; i < saved.Item2 && !store.IsFull; i++)
        {
            var item = PlayerController.InstanceOrNull?.GetBackpackItemInstance(LoadedItemKind) ?? ItemTemplates.Spawn(LoadedItemKind);
            if (item == null) break;
            if (!store.AddItem(item, 0f, Vector3.Zero, StoredItemRotation)) item.DestroyItem();
        }
    }

    protected override void OnDestroy()
    {
        if (robot != null)
        {
            if (onRobotItemUnloaded != null) robot.OnItemUnloaded -= onRobotItemUnloaded;
            GameObject.Destroy(robot.GameObject);
        }
        base.OnDestroy();
    }
}

/// <summary>The crystal warehouse: its mining robot brings crystals and gold crystals.</summary>
public class Warehouse : RobotWarehouse<IMiningRobot>
{
    private static readonly SceneEvent<Action<IMiningRobot>> robotSpawned = new();
    /// <summary>Raised after a crystal warehouse spawned and set out its robot; speed boosters give it their speed.</summary>
    public static event Action<IMiningRobot>? OnRobotSpawned { add => robotSpawned.Add(value); remove => robotSpawned.Remove(value); }

    protected override bool Keeps(ResourceType kind) => kind is ResourceType.Crystal or ResourceType.GoldCrystal;
    protected override Vector3 StoredItemScale => Vector3.One;
    protected override ResourceType LoadedItemKind => ResourceType.Crystal;
    protected override void InitializeRobot(IMiningRobot robot, Transform spawnPoint) => robot.Initialize(spawnPoint, this);
    protected override void RaiseRobotSpawned(IMiningRobot robot) => robotSpawned.Handlers?.Invoke(robot);
}

/// <summary>The gas warehouse: its gas robot brings gas from the gas plants.</summary>
public class WarehouseGas : RobotWarehouse<IGasWarehouseRobot>
{
    private static readonly SceneEvent<Action<IGasWarehouseRobot>> robotSpawned = new();
    public static event Action<IGasWarehouseRobot>? OnRobotSpawned { add => robotSpawned.Add(value); remove => robotSpawned.Remove(value); }

    protected override bool Keeps(ResourceType kind) => kind == ResourceType.Gas;
    protected override Vector3 StoredItemScale => Vector3.Zero;
    protected override ResourceType LoadedItemKind => ResourceType.Gas;
    protected override void InitializeRobot(IGasWarehouseRobot robot, Transform spawnPoint) => robot.Initialize(spawnPoint, this);
    protected override void RaiseRobotSpawned(IGasWarehouseRobot robot) => robotSpawned.Handlers?.Invoke(robot);
}

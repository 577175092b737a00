using System.Numerics;
using Deepdrill.Engine;
using Deepdrill.Game.Backpacks;
using Deepdrill.Game.Buildings;
using Deepdrill.Game.Economy;
using Deepdrill.Game.Mining;
using Deepdrill.Game.Robots;
using Deepdrill.Game.Save;
using Deepdrill.Game.Util;

namespace Deepdrill.Game.Levels;

/// <summary>
/// The level in play: everything played on it lives below it, and the rest of the game finds
/// things through it (its crystals, its buildings by kind, its ground blocks). Initialized once,
/// from a template copy or by the generator; a generated level from level 3 on restores its
/// buildings' stored states and from then on stores a kind's states whenever one of them asks.
///
/// Stored building arrays are applied element by element; a stored array whose length differs from
/// the level's own (a level rebuilt with another number of buildings of a kind) is applied only over
/// the indices both have, so a stale save can neither crash the restore nor shift states onto the
/// wrong buildings beyond the shorter array.
/// </summary>
public sealed class Level : Component
{
    /// <summary>Property names of the ground's three holes; hole 1 is the water, 2 and 3 the cracks of the crystal line.</summary>
    public static readonly string[] HolePropertyNames = { "_Hole1CenterAndSize", "_Hole2CenterAndSize", "_Hole3CenterAndSize" };

    public const string BuildingsSearchSkipName = "onveyorBlock";
    /// <summary>Below this level number nothing is restored (the tutorial).</summary>
    public const int FirstRestoredLevel = 3;

    public int levelID;
    public List<LevelBlock>? initialBlocks;
    public List<Cutable> crystals = new();
    public MeshRenderer? groundRenderer;
    public ShipUpgradeSection? main;
    public MainShip? ship;
    private DepotSegments[] depotSegments = Array.Empty<DepotSegments>();
    private DepotBoosterSegmentsSize[] depotBoosterSegmentsSize = Array.Empty<DepotBoosterSegmentsSize>();
    private DepotBoosterSegmentsSpeed[] depotBoosterSegmentsSpeed = Array.Empty<DepotBoosterSegmentsSpeed>();
    public Factory[] factories = Array.Empty<Factory>();
    public FactoryBoosterSize[] factoryBoostersSize = Array.Empty<FactoryBoosterSize>();
    public FactoryBoosterSpeed[] factoryBoostersSpeed = Array.Empty<FactoryBoosterSpeed>();
    public BackpackBooster[] backpackBoosters = Array.Empty<BackpackBooster>();
    public GasPlant[] gasPlants = Array.Empty<GasPlant>();
    public GasBoosterSize[] gasBoostersSize = Array.Empty<GasBoosterSize>();
    public GasBoosterSpeed[] gasBoostersSpeed = Array.Empty<GasBoosterSpeed>();
    public ConveyorBuilding[] conveyors = Array.Empty<ConveyorBuilding>();
    public ConveyorBoosterSpeed[] conveyorBoostersSpeed = Array.Empty<ConveyorBoosterSpeed>();
    public Warehouse[] warehouses = Array.Empty<Warehouse>();
    public WarehouseBoosterSize[] warehouseBoostersSize = Array.Empty<WarehouseBoosterSize>();
    public WarehouseBoosterSpeed[] warehouseBoostersSpeed = Array.Empty<WarehouseBoosterSpeed>();
    public WarehouseGas[] warehousesGas = Array.Empty<WarehouseGas>();
    public WarehouseGasBoosterSize[] warehouseGasBoostersSize = Array.Empty<WarehouseGasBoosterSize>();
    public WarehouseGasBoosterSpeed[] warehouseGasBoostersSpeed = Array.Empty<WarehouseGasBoosterSpeed>();
    public List<LevelBlock> blocks = new();
    public bool isInitialized;
    public MaterialPropertyBlock? groundPropertyBlock;
    private List<OutpostLevelBlock> outpostLevelBlocks = new();
    public Transform? buildingsParent;
    public List<Building> allBuildings = new();
    /// <summary>The level's crystal line, on which its gas plants stand; cut into the ground as holes 2 and 3.</summary>
    public CrystalsLine? crystalsLine;
    public Area[] areas = Array.Empty<Area>();

    /// <summary>Raised when crystals are added in bulk; robots look for new work then.</summary>
    private static readonly SceneEvent<Action> onCrystalsAddedEvent = new();
    public static event Action? OnCrystalsAdded { add => onCrystalsAddedEvent.Add(value); remove => onCrystalsAddedEvent.Remove(value); }

    private Action<Cutable>? onCrystalDestroyed;
    private Action<Building>? onNeedToSave;
    private Action<Area>? onAreaOpened;

    // ---- read access ----

    public BackpackBooster[] BackpackBoosters => backpackBoosters;
    public int LevelID => levelID;
    public IReadOnlyList<Cutable> Crystals => crystals;
    public IReadOnlyList<LevelBlock> Blocks => blocks;
    public ShipUpgradeSection? MainBuilding => main;
    public MainShip? Ship => ship;
    public Transform? PlayerSpawnPoint => ship?.PlayerSpawnPoint;
    public IReadOnlyList<OutpostLevelBlock> OutpostLevelBlocks => outpostLevelBlocks;
    public CrystalsLine? CrystalsLine => crystalsLine;
    public DepotSegments[] DepotSegments => depotSegments;
    public DepotBoosterSegmentsSize[] DepotBoosterSegmentsSize => depotBoosterSegmentsSize;
    public DepotBoosterSegmentsSpeed[] DepotBoosterSegmentsSpeed => depotBoosterSegmentsSpeed;
    public Factory[] Factories => factories;
    public FactoryBoosterSize[] FactoryBoosterSize => factoryBoostersSize;
    public FactoryBoosterSpeed[] FactoryBoosterSpeed => factoryBoostersSpeed;
    public GasPlant[] GasPlants => gasPlants;
    public GasBoosterSize[] GasBoosterSize => gasBoostersSize;
    public GasBoosterSpeed[] GasBoosterSpeed => gasBoostersSpeed;
    public ConveyorBuilding[] Conveyors => conveyors;
    public Warehouse[] Warehouses => warehouses;
    public WarehouseBoosterSize[] WarehouseBoostersSize => warehouseBoostersSize;
    public WarehouseGas[] WarehousesGas => warehousesGas;

    /// <summary>True when a crystal of the level is a gold crystal or a factory makes gold crystals.</summary>
    public bool HasGoldCrystals
    {
        get
        {
            foreach (var c in crystals)
                if (c != null && c.Type == (int)ResourceType.GoldCrystal) return true;
            foreach (var f in factories)
                if (f != null && f.OutType == ResourceType.GoldCrystal) return true;
            return false;
        }
    }

    protected override void OnCopied(Component original)
    {
        crystals = new List<Cutable>(crystals);
        blocks = new List<LevelBlock>(blocks);
        outpostLevelBlocks = new List<OutpostLevelBlock>(outpostLevelBlocks);
        allBuildings = new List<Building>(allBuildings);
        groundPropertyBlock = null;
        onCrystalDestroyed = null;
        onNeedToSave = null;
        onAreaOpened = null;
    }

    protected override void OnDestroy()
    {
        if (onCrystalDestroyed != null) Cutable.OnCutableDestroyed -= onCrystalDestroyed;
        if (onNeedToSave != null) Building.OnNeedToSave -= onNeedToSave;
        if (onAreaOpened != null) foreach (var area in areas) area.OnOpened -= onAreaOpened;
        onCrystalDestroyed = null;
        onNeedToSave = null;
        onAreaOpened = null;
    }

    // ---- initialization ----

    /// <summary>Initialization of a template copy. A template level neither restores nor stores building states.</summary>
    public void Initialize()
    {
        if (isInitialized) return;
        Log.Info("<color=red>Initialize 1</color>");
        isInitialized = true;
        if (initialBlocks != null)
            foreach (var block in initialBlocks)
                block?.Initialize(this, (0, 0), null, -1);
        if (initialBlocks != null)
            foreach (var block in initialBlocks)
                if (block != null && block.IsOpen) AddBlockCrystals(block, false);
        StoredLevelBlocks.Restore(this);
        FindBuildings();
        CutCrystalLineCracks();
        InitializeAllBuildings();
        if (!HasGoldCrystals) DisallowGoldCrystals();
        ApplyShipPrice();
        SubscribeToCrystals();
    }

    /// <summary>Initialization of a level the generator assembled for main-building level <paramref name="number"/>.</summary>
    public void Initialize(int number, MeshRenderer? ground, CrystalsLine? line, Cutable[]? levelCrystals)
    {
        if (isInitialized) return;
        Log.Info("<color=white>Initialize 2</color>");
        levelID = number;
        isInitialized = true;
        groundRenderer = ground;
        crystals ??= new List<Cutable>();
        if (levelCrystals != null) AddCrystals(levelCrystals);
        crystalsLine = line;
        FindBuildings();
        CutCrystalLineCracks();
        InitializeAllBuildings();
        if (!HasGoldCrystals) DisallowGoldCrystals();
        ApplyShipPrice();
        SubscribeToCrystals();
        LoadAllBuildings();
        // Only now: restoring must not store anything back.
        onNeedToSave = OnNeedToSaveBuilding;
        Building.OnNeedToSave += onNeedToSave;
    }

    private void ApplyShipPrice()
    {
        if (ship != null) LevelsManager.InstanceOrNull?.ApplyShipPrice(ship);
    }

    private void SubscribeToCrystals()
    {
        onCrystalDestroyed = Remove;
        Cutable.OnCutableDestroyed += onCrystalDestroyed;
    }

    /// <summary>Finds the ship, the buildings and every kind of building, in hierarchy order, then hides them.</summary>
    public void FindBuildings()
    {
        ship = GameObject.GetComponentInChildren<MainShip>(true);
        if (buildingsParent == null) buildingsParent = ship?.Transform.Parent;
        var root = buildingsParent?.GameObject;
        allBuildings = new List<Building>();
        if (root == null)
        {
            main = null;
            HideAllBuildings();
            return;
        }
        foreach (var building in root.GetComponentsInChildren<Building>(false))
            if (!building.Name.Contains(BuildingsSearchSkipName, StringComparison.Ordinal)) allBuildings.Add(building);
        main = root.GetComponentInChildren<ShipUpgradeSection>(true);

        depotSegments = Find<DepotSegments>(root);
        depotBoosterSegmentsSize = Find<DepotBoosterSegmentsSize>(root);
        depotBoosterSegmentsSpeed = Find<DepotBoosterSegmentsSpeed>(root);
        factories = Find<Factory>(root);
        factoryBoostersSize = Find<FactoryBoosterSize>(root);
        factoryBoostersSpeed = Find<FactoryBoosterSpeed>(root);
        backpackBoosters = Find<BackpackBooster>(root);
        gasPlants = Find<GasPlant>(root);
        gasBoostersSize = Find<GasBoosterSize>(root);
        gasBoostersSpeed = Find<GasBoosterSpeed>(root);
        conveyors = Find<ConveyorBuilding>(root);
        conveyorBoostersSpeed = Find<ConveyorBoosterSpeed>(root);
        warehouses = Find<Warehouse>(root);
        warehouseBoostersSize = Find<WarehouseBoosterSize>(root);
        warehouseBoostersSpeed = Find<WarehouseBoosterSpeed>(root);
        warehousesGas = Find<WarehouseGas>(root);
        warehouseGasBoostersSize = Find<WarehouseGasBoosterSize>(root);
        warehouseGasBoostersSpeed = Find<WarehouseGasBoosterSpeed>(root);
        // A template level's line is found here; a generated level was handed its line and its crystals.
        if (crystalsLine == null)
        {
            crystalsLine = GameObject.GetComponentInChildren<CrystalsLine>(true);
            if (crystalsLine != null) AddCrystals(crystalsLine.GetComponentsInChildren<Cutable>(true).ToArray());
        }
        FindAreas();
        HideAllBuildings();
    }

    /// <summary>Listens to the level's areas: an area that opens brings its crystals onto the level.</summary>
    private void FindAreas()
    {
        onAreaOpened ??= area => AddCrystals(area.crystals);
        foreach (var area in areas) area.OnOpened -= onAreaOpened;
        areas = GameObject.GetComponentsInChildren<Area>(true).ToArray();
        foreach (var area in areas) area.OnOpened += onAreaOpened;
    }

    /// <summary>The crystal line's two cracks are holes 2 and 3 of the ground; a level without a line closes them.</summary>
    private void CutCrystalLineCracks()
    {
        SetHoleCrystalLine1(crystalsLine?.CrackRenderer01);
        SetHoleCrystalLine2(crystalsLine?.CrackRenderer02);
    }

    private static T[] Find<T>(GameObject root) where T : class => root.GetComponentsInChildren<T>(true).ToArray();

    /// <summary>Hides every building; the ship and its upgrade section stay. The progression shows what the ship's level allows.</summary>
    public void HideAllBuildings()
    {
        foreach (var building in allBuildings) building.Hide();
        ship?.Show();
        main?.Show();
    }

    /// <summary>Gas plants first, each given the level's crystal line; then every other building.</summary>
    public void InitializeAllBuildings()
    {
        foreach (var plant in gasPlants) plant.Initialize(crystalsLine);
        foreach (var building in allBuildings) building.Initialize();
    }

    /// <summary>Nothing on the level asks for gold crystals: neither a building's price nor a booster's level prices.</summary>
    public void DisallowGoldCrystals()
    {
        foreach (var building in allBuildings)
        {
            building.Price.DisallowGoldCrystals();
            if (building is Booster booster) booster.DisallowGoldCrystals();
        }
    }

    // ---- stored building states ----

    /// <summary>Restores every stored kind, boosters before the buildings they belong to; nothing during the tutorial.</summary>
    public void LoadAllBuildings()
    {
        if (TolerantStore.LoadInt(SaveKeys.CurrentLevel, 1) < FirstRestoredLevel) return;
        LoadKind(SaveKeys.GasBoostersSizeData, gasBoostersSize);
        LoadKind(SaveKeys.GasBoostersSpeedData, gasBoostersSpeed);
        LoadKind(SaveKeys.GasPlantsData, gasPlants);
        LoadKind(SaveKeys.FactoryBoostersSpeedData, factoryBoostersSpeed);
        LoadKind(SaveKeys.FactoryBoostersSizeData, factoryBoostersSize);
        LoadKind(SaveKeys.FactoriesData, factories);
        LoadKind(SaveKeys.BackpackBoostersData, backpackBoosters);
        LoadKind(SaveKeys.WarehouseBoostersSpeedData, warehouseBoostersSpeed);
        LoadKind(SaveKeys.WarehouseBoostersSizeData, warehouseBoostersSize);
        LoadKind(SaveKeys.WarehousesData, warehouses);
        LoadKind(SaveKeys.WarehouseGasBoostersSpeedData, warehouseGasBoostersSpeed);
        LoadKind(SaveKeys.WarehouseGasBoostersSizeData, warehouseGasBoostersSize);
        LoadKind(SaveKeys.WarehousesGasData, warehousesGas);
    }

    private static void LoadKind(string key, Building[] kind)
    {
        var stored = TolerantStore.LoadRecords(key);
        if (stored == null) return;
        int count = Math.Min(stored.Length, kind.Length);
        for (int i = 0; i < count; i++) kind[i].LoadData(stored[i]);
    }

    /// <summary>Stores the kind of <paramref name="building"/>; a booster stores every booster kind of the level.</summary>
    public void OnNeedToSaveBuilding(Building? building)
    {
        switch (building)
        {
            case GasPlant:
                SaveKind(SaveKeys.GasPlantsData, gasPlants);
                break;
            case Booster:
                SaveKind(SaveKeys.GasBoostersSpeedData, gasBoostersSpeed);
                SaveKind(SaveKeys.GasBoostersSizeData, gasBoostersSize);
                SaveKind(SaveKeys.BackpackBoostersData, backpackBoosters);
                SaveKind(SaveKeys.FactoryBoostersSpeedData, factoryBoostersSpeed);
                SaveKind(SaveKeys.FactoryBoostersSizeData, factoryBoostersSize);
                SaveKind(SaveKeys.WarehouseBoostersSpeedData, warehouseBoostersSpeed);
                SaveKind(SaveKeys.WarehouseBoostersSizeData, warehouseBoostersSize);
                SaveKind(SaveKeys.WarehouseGasBoostersSpeedData, warehouseGasBoostersSpeed);
                SaveKind(SaveKeys.WarehouseGasBoostersSizeData, warehouseGasBoostersSize);
                break;
            case Factory:
                SaveKind(SaveKeys.FactoriesData, factories);
                break;
            case WarehouseGas:
                SaveKind(SaveKeys.WarehousesGasData, warehousesGas);
                break;
            case Warehouse:
                SaveKind(SaveKeys.WarehousesData, warehouses);
                break;
        }
    }

    private static void SaveKind(string key, Building[] kind)
    {
        if (kind.Length == 0) return;
        var data = new object?[kind.Length];
        for (int i = 0; i < kind.Length; i++) data[i] = kind[i].GetSaveData();
        TolerantStore.Save(key, data);
    }

    /// <summary>Stores none under every building key, so the next level starts from nothing.</summary>
    public void ResetAllBuildingsSavedData()
    {
        foreach (var key in ResetOrder) TolerantStore.Save<object?>(key, null);
        StoredLevelBlocks.Clear();
    }

    /// <summary>The order in which <see cref="ResetAllBuildingsSavedData"/> clears the building keys.</summary>
    public static readonly IReadOnlyList<string> ResetOrder = new[]
    {
        SaveKeys.GasPlantsData, SaveKeys.GasBoostersSpeedData, SaveKeys.GasBoostersSizeData,
        SaveKeys.FactoriesData, SaveKeys.FactoryBoostersSpeedData, SaveKeys.FactoryBoostersSizeData,
        SaveKeys.BackpackBoostersData,
        SaveKeys.WarehousesData, SaveKeys.WarehouseBoostersSpeedData, SaveKeys.WarehouseBoostersSizeData,
        SaveKeys.WarehousesGasData, SaveKeys.WarehouseGasBoostersSpeedData, SaveKeys.WarehouseGasBoostersSizeData,
    };

    // ---- bulk operations of the level flow ----

    public void HideAllBuildingsPriceTags()
    {
        foreach (var building in allBuildings) building.HidePriceTags();
    }

    /// <summary>
    /// At the start of the final sequence and at completion everything on the level comes to rest:
    /// factories and gas plants stop producing, belts stop carrying, every robot stops for ever,
    /// boosters stop spinning.
    /// </summary>
    public void StopEverything()
    {
        foreach (var factory in factories) factory.StopGasProduction();
        foreach (var conveyor in conveyors) conveyor.Conveyor?.Stop();
        foreach (var robot in GetAllRobots()) robot.StopForever();
        foreach (var building in allBuildings)
            if (building is Booster booster) booster.Rotate = false;
        foreach (var plant in gasPlants) plant.StopGasProduction();
    }

    /// <summary>Every robot working on the level: the depots' lanes' first, then the warehouses', then the gas warehouses'.</summary>
    public List<IWorkerRobot> GetAllRobots()
    {
        var robots = new List<IWorkerRobot>();
        foreach (var depot in depotSegments) robots.AddRange(depot.GetAllRobots());
        foreach (var warehouse in warehouses)
            if (warehouse.Robot != null) robots.Add(warehouse.Robot);
        foreach (var warehouse in warehousesGas)
            if (warehouse.Robot != null) robots.Add(warehouse.Robot);
        return robots;
    }

    /// <summary>At a reset, on the new level: the ship's per-run upgrade count starts again and items left flying are removed.</summary>
    public void Clear()
    {
        main?.ResetCurrentMainUpgradesPerGameLevel();
        var root = Transform.Root;
        for (int i = root.ChildCount - 1; i >= 0; i--)
        {
            var child = root.GetChild(i).GameObject;
            if (child.GetComponent<BackpackItem>() != null) GameObject.Destroy(child);
        }
    }

    public void IterateAllBuildings(Action<Building> callback)
    {
        foreach (var building in allBuildings) callback(building);
    }

    /// <summary>A developer aid: removes a stray file of this level's number from the data directory.</summary>
    public void DeleteSave() => new LocalSaveHandler(false, null).Delete($"level{levelID}", null);

    // ---- crystals ----

    /// <summary>Lists a crystal once; one listed already stays where it is.</summary>
    public void AddCrystal(Cutable crystal)
    {
        // A robot waiting at home for work hears of every crystal that comes back.
        if (List(crystal)) RobotsWorld.RaiseCrystalsAdded();
    }

    public void AddCrystals(Cutable[] added)
    {
        foreach (var crystal in added) List(crystal);
        onCrystalsAddedEvent.Handlers?.Invoke();
        RobotsWorld.RaiseCrystalsAdded();
    }

    private bool List(Cutable crystal)
    {
        if (crystals.Contains(crystal)) return false;
        crystals.Add(crystal);
        return true;
    }

    /// <summary>
    /// The standing crystals of an open ground block join the level's crystals, so robots find
    /// them; <paramref name="announce"/> tells the robots.
    /// </summary>
    public void AddBlockCrystals(LevelBlock block, bool announce)
    {
        var added = new List<Cutable>();
        foreach (var crystal in block.crystals)
            if (crystal != null && !crystal.IsDestroyed && !crystals.Contains(crystal)) added.Add(crystal);
        if (added.Count == 0) return;
        if (announce) AddCrystals(added.ToArray());
        else foreach (var crystal in added) List(crystal);
    }

    public void Remove(Cutable crystal) => crystals.Remove(crystal);

    // ---- blocks ----

    /// <summary>The closed block showing the lowest remaining price, the nearest to
    /// <paramref name="from"/> of equals; null when no block is on offer.</summary>
    public LevelBlock? CheapestBlockOnOffer(Vector3 from)
    {
        LevelBlock? best = null;
        float bestDistance = float.PositiveInfinity;
        // The same blocks in the same order as AllBlocks, without its iterator: the dry-level guard asks often.
        if (initialBlocks != null) foreach (var block in initialBlocks) Consider(block);
        foreach (var block in blocks) Consider(block);
        return best;

        void Consider(LevelBlock? block)
        {
            if (block == null || !block.IsAlive || !block.IsOnOffer) return;
            float distance = Vector3.DistanceSquared(from, block.Transform.Position);
            if (best == null || block.CurrentPrice < best.CurrentPrice || (block.CurrentPrice == best.CurrentPrice && distance < bestDistance))
            {
                best = block;
                bestDistance = distance;
            }
        }
    }

    public void RegisterBlock(LevelBlock block) => blocks.Add(block);

    /// <summary>The authored blocks, then the spawned ones in the order they came.</summary>
    public IEnumerable<LevelBlock> AllBlocks()
    {
        if (initialBlocks != null)
            foreach (var block in initialBlocks)
                if (block != null && block.IsAlive) yield return block;
        foreach (var block in blocks)
            if (block != null && block.IsAlive) yield return block;
    }
    public void UnregisterBlock(LevelBlock block) => blocks.Remove(block);
    public void RegisterOutpostLevelBlock(OutpostLevelBlock block) => outpostLevelBlocks.Add(block);
    public void UnregisterOutpostLevelBlock(OutpostLevelBlock block) => outpostLevelBlocks.Remove(block);

    /// <summary>
    /// Whether a generated block may take the quarters <paramref name="target"/>, given the quarters
    /// the registered blocks hold. A fixed target must be wholly free; otherwise the lowest free
    /// quarter of it is given.
    /// </summary>
    public bool CheckIfArrangementFree(OutpostLevelBlockArrangement target, out OutpostLevelBlockArrangement arrangement, bool targetArrangementFixed)
    {
        var used = OutpostLevelBlockArrangement.None;
        foreach (var block in outpostLevelBlocks) used |= block.CurrnetArrangement;
        if (targetArrangementFixed)
        {
            bool free = (target & used) == 0;
            arrangement = free ? target : OutpostLevelBlockArrangement.None;
            return free;
        }
        if ((target & used) != 0) target &= ~used;
        if (target == OutpostLevelBlockArrangement.None)
        {
            arrangement = OutpostLevelBlockArrangement.None;
            return false;
        }
        arrangement = (OutpostLevelBlockArrangement)Utilities.SelectFirstSetBit((int)target);
        return true;
    }

    // ---- holes in the ground ----

    public void SetHoleWater(MeshRenderer? renderer) => SetHoleRenderer(renderer, 1);
    public void SetHoleCrystalLine1(MeshRenderer? renderer) => SetHoleRenderer(renderer, 2);
    public void SetHoleCrystalLine2(MeshRenderer? renderer) => SetHoleRenderer(renderer, 3);

    /// <summary>Cuts hole <paramref name="holeNumber"/> under the renderer's footprint; no renderer closes the hole.</summary>
    public void SetHoleRenderer(MeshRenderer? renderer, int holeNumber) => SetHole(HoleOf(renderer), holeNumber);

    /// <summary>(centre x, centre z, size x, size z) of the renderer's world bounds; zero without a renderer.</summary>
    public static Vector4 HoleOf(MeshRenderer? renderer)
    {
        if (renderer == null) return Vector4.Zero;
        var bounds = renderer.Bounds;
        return new Vector4(bounds.Center.X, bounds.Center.Z, bounds.Size.X, bounds.Size.Z);
    }

    /// <summary>Sets hole 1, 2 or 3 of the ground; any other number, or a level without a ground, changes nothing.</summary>
    public void SetHole(Vector4 value, int holeNumber)
    {
        if (holeNumber is < 1 or > 3) return;
        if (groundRenderer == null)
        {
            // A level of blocks has no ground of its own: its tiles share one ground material.
            BlocksGroundMaterial()?.SetVector(HolePropertyNames[holeNumber - 1], value);
            return;
        }
        groundPropertyBlock ??= new MaterialPropertyBlock();
        groundPropertyBlock.SetVector(HolePropertyNames[holeNumber - 1], value);
        groundRenderer.SetPropertyBlock(groundPropertyBlock);
    }

    private Material? BlocksGroundMaterial()
    {
        if (initialBlocks == null) return null;
        foreach (var block in initialBlocks)
            if (block?.meshRenderer?.Material is { } material) return material;
        return null;
    }

    // ---- navigation ----

    /// <summary>Bakes the level's walkable grid from its ground and carves what stands on it.</summary>
    public void RebuildNavigation() => GetComponent<NavMeshSurface>()?.BuildNavMesh();
}

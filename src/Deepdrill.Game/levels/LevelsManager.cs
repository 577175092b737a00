using Deepdrill.Engine;
using Deepdrill.Game.Buildings;
using Deepdrill.Game.Economy;
using Deepdrill.Game.Player;
using Deepdrill.Game.Save;
using Deepdrill.Game.Util;

namespace Deepdrill.Game.Levels;

/// <summary>
/// The progression settings. Progress is the level of the ship's upgrade section, the main-building
/// level, counted from 1: each level unlocks one kind of building (<see cref="mainSettings"/>) and
/// sets how far boosters may go. This holds the table, the main-building level with its load and
/// store, and the price lists of the ship and of water blocks.
///
/// At every level start the flow buys the level's upgrade section without payment; that puts the
/// section at the main-building level and restores every entry reached so far, quietly. A level
/// bought during play applies its entry with the camera flying to what it unlocks.
/// </summary>
public sealed class LevelsManager : Component, IBuildingUnlocks
{
    /// <summary>One entry of the table: which kind of building it unlocks and how far boosters of that kind may then go.</summary>
    [Serializable]
    public struct Settings
    {
        public enum BuildingTypes
        {
            Gas = 0,
            GasSize = 1,
            GasSpeed = 2,
            Factory = 3,
            FactorySize = 4,
            FactorySpeed = 5,
            Backpack = 6,
            Conveyor = 7,
            ConveyorSpeed = 8,
            Warehouse = 9,
            WarehouseSpeed = 10,
            WarehouseSize = 11,
            WarehouseGas = 12,
            WarehouseGasSpeed = 13,
            WarehouseGasSize = 14,
        }

        public BuildingTypes buildingToOpen;
        public int boosterMaxLevel;

        public Settings(BuildingTypes buildingToOpen, int boosterMaxLevel)
        {
            this.buildingToOpen = buildingToOpen;
            this.boosterMaxLevel = boosterMaxLevel;
        }

        public static bool IsBooster(BuildingTypes type) => type is not (BuildingTypes.Gas or BuildingTypes.Factory
            or BuildingTypes.Conveyor or BuildingTypes.Warehouse or BuildingTypes.WarehouseGas);

        /// <summary>
        /// The kind a building's class names in the table; none for a kind the table has no entry for
        /// (depots and their lanes, area openers, upgrade tables, shops, the ship), which the
        /// progression leaves alone. A building of no kind at all is reported, and has no kind either.
        /// </summary>
        public static BuildingTypes? GetType(Building? building)
        {
            switch (building)
            {
                case GasPlant: return BuildingTypes.Gas;
                case GasBoosterSize: return BuildingTypes.GasSize;
                case GasBoosterSpeed: return BuildingTypes.GasSpeed;
                case Factory: return BuildingTypes.Factory;
                case FactoryBoosterSize: return BuildingTypes.FactorySize;
                case FactoryBoosterSpeed: return BuildingTypes.FactorySpeed;
                case BackpackBooster: return BuildingTypes.Backpack;
                case ConveyorBuilding: return BuildingTypes.Conveyor;
                case ConveyorBoosterSpeed: return BuildingTypes.ConveyorSpeed;
                case Warehouse: return BuildingTypes.Warehouse;
                case WarehouseBoosterSize: return BuildingTypes.WarehouseSize;
                case WarehouseBoosterSpeed: return BuildingTypes.WarehouseSpeed;
                case WarehouseGas: return BuildingTypes.WarehouseGas;
                case WarehouseGasBoosterSize: return BuildingTypes.WarehouseGasSize;
                case WarehouseGasBoosterSpeed: return BuildingTypes.WarehouseGasSpeed;
                case Depot or DepotLane or DepotBoosterSegmentsSize or DepotBoosterSegmentsSpeed
                    or AreaOpener or UpgradeTable or UpgradableBuilding or Shop or MainShip or ShipUpgradeSection:
                    return null;
                default:
                    Log.Error(string.Format(System.Globalization.CultureInfo.InvariantCulture, "No buildding {0} type found.", building));
                    return null;
            }
        }

        /// <summary>The current level's array of the kind this entry unlocks; none for a kind outside the table or without a level.</summary>
        public readonly Building[]? GetBuildings()
        {
            var level = LevelsGenerator.InstanceOrNull?.CurrentLevel;
            if (level == null) return null;
            return buildingToOpen switch
            {
                BuildingTypes.Gas => level.gasPlants,
                BuildingTypes.GasSize => level.gasBoostersSize,
                BuildingTypes.GasSpeed => level.gasBoostersSpeed,
                BuildingTypes.Factory => level.factories,
                BuildingTypes.FactorySize => level.factoryBoostersSize,
                BuildingTypes.FactorySpeed => level.factoryBoostersSpeed,
                BuildingTypes.Backpack => level.backpackBoosters,
                BuildingTypes.Conveyor => level.conveyors,
                BuildingTypes.ConveyorSpeed => level.conveyorBoostersSpeed,
                BuildingTypes.Warehouse => level.warehouses,
                BuildingTypes.WarehouseSpeed => level.warehouseBoostersSpeed,
                BuildingTypes.WarehouseSize => level.warehouseBoostersSize,
                BuildingTypes.WarehouseGas => level.warehousesGas,
                BuildingTypes.WarehouseGasSpeed => level.warehouseGasBoostersSpeed,
                BuildingTypes.WarehouseGasSize => level.warehouseGasBoostersSize,
                _ => null,
            };
        }
    }

    /// <summary>The first level number from which the player pays everything carried into the ship; 0 or less: never.</summary>
    public int allowSpendingAllToShipFrom;
    public int allowCrystalsRegenerateFrom;
    public float payEverythingDelay = 1f;
    public AutoPricesList shipPrices = new();
    /// <summary>Entry k applies when the main-building level reaches k + 2.</summary>
    public List<Settings> mainSettings = new();
    public Settings settingsAtZeroLevel;
    public AutoPricesList waterBlockPrices = new();

    public static LevelsManager Instance => SceneServices.Current.GetOrFind<LevelsManager>();
    public static LevelsManager? InstanceOrNull => Scene.Current?.Services.TryGetOrFind<LevelsManager>();

    /// <summary>The main-building level, counted from 1; 0 until loaded.</summary>
    public int MainBuildingCurrentLevel { get; set; }

    public int SettingsCount => mainSettings.Count;

    /// <summary>The entry applied at the current main-building level.</summary>
    public Settings PreviousSetting => mainSettings[MainBuildingCurrentLevel - 2];

    /// <summary>How many section levels one level run may buy: the generator's rule for the main-building level, else no limit.</summary>
    public int MaxMainUpgradesCountPerGameLevel
        => LevelsGenerator.InstanceOrNull?.outpostLevelGenerator?.MainUpgradesCount(MainBuildingCurrentLevel) ?? int.MaxValue;
    public float PayEverythingDelay => payEverythingDelay;

    private static int CurrentLevel => PlayedLevel.NumberOr(TolerantStore.LoadInt(SaveKeys.CurrentLevel, 1));

    public bool IsAllowedToSpendAllToShip => allowSpendingAllToShipFrom > 0 && CurrentLevel >= allowSpendingAllToShipFrom;
    public bool IsCrystalsRegenerationAllowed => CurrentLevel >= allowCrystalsRegenerateFrom;

    protected override void Awake()
    {
        Services.Register(this);
        Services.Register<IBuildingUnlocks>(this);
    }

    protected override void OnDestroy()
    {
        Services.Unregister(this);
        Services.Unregister<IBuildingUnlocks>(this);
    }

    /// <summary>The stored main-building level, kept within 1 .. <see cref="SettingsCount"/> + 1.</summary>
    public void LoadMainBuildingCurrentLevel()
        => MainBuildingCurrentLevel = Math.Clamp(GetSavedMainBuildingCurrentLevel(), 1, SettingsCount + 1);

    public void SaveMainBuildingCurrentLevel() => TolerantStore.Save(SaveKeys.MainBuildingCurrentLevel, MainBuildingCurrentLevel);

    /// <summary>The stored value as it is (default 1).</summary>
    public int GetSavedMainBuildingCurrentLevel() => TolerantStore.LoadInt(SaveKeys.MainBuildingCurrentLevel, 1);

    /// <summary>
    /// Gives the ship of a new level its price: a partly paid ship keeps its stored remaining price;
    /// otherwise the price of the level number from <see cref="shipPrices"/>, which is stored. A
    /// level on which no gas can be made (no factory or gas plant that the progression has opened)
    /// asks no gas, or it could never be finished.
    /// </summary>
    public void ApplyShipPrice(MainShip ship)
    {
        var saved = ship.LoadShipPrice();
        if (saved == null || saved.IsPayedOut)
        {
            if (shipPrices.Length == 0) return;
            var price = shipPrices.GetCurrentPrice(CurrentLevel);
            if (price != null && price.PriceGas > 0 && !CanMakeGas(ship.GetComponentInParent<Level>()))
                price = new Price(price.PriceCrystals, -1, price.PriceGoldCrystals);
            if (price != null) ship.buildingPrice.InitializeFrom(price);
            ship.SaveShipPrice();
        }
        else ship.buildingPrice.CopyFrom(saved);
        ship.UpdatePriceTag();
    }

    /// <summary>The level has a gas plant, or a factory that makes gas, of a kind the progression has opened.</summary>
    public bool CanMakeGas(Level? level)
    {
        if (level == null) return false;
        foreach (var factory in level.Factories)
            if (factory.OutType == ResourceType.Gas && WasBuildingOpen(factory, false)) return true;
        foreach (var plant in level.GasPlants)
            if (WasBuildingOpen(plant, false)) return true;
        return false;
    }

    // ---- applying the table ----

    private Action? onMainBought;
    private Action<int>? onMainLevelUp;
    private ShipUpgradeSection? signedSection;

    /// <summary>After every spawn: listen to the new level's upgrade section, once.</summary>
    public void SignEventsToCurrentLevel()
    {
        onMainBought ??= MainBuilding_OnBought;
        onMainLevelUp ??= MainBuilding_OnLevelUp;
        if (signedSection != null)
        {
            signedSection.OnBought -= onMainBought;
            signedSection.OnLevelUpEvent -= onMainLevelUp;
        }
        signedSection = LevelsGenerator.InstanceOrNull?.CurrentLevel?.MainBuilding;
        if (signedSection == null) return;
        signedSection.OnBought -= onMainBought;
        signedSection.OnLevelUpEvent -= onMainLevelUp;
        signedSection.OnBought += onMainBought;
        signedSection.OnLevelUpEvent += onMainLevelUp;
    }

    /// <summary>The section was bought (at every level start): it takes the main-building level, and every entry reached comes back.</summary>
    public void MainBuilding_OnBought()
    {
        var section = LevelsGenerator.InstanceOrNull?.CurrentLevel?.MainBuilding;
        if (section != null)
        {
            section.SetCurrentLevel(MainBuildingCurrentLevel);
            section.SetLevelLimit(SettingsCount);
            section.CheckMainUpgradesPerGameLevel();
            section.UpdateBoosterPriceTag();
        }
        RestoreSettings();
    }

    /// <summary>Applies the zero entry and every entry up to the current main-building level, without showing anything off.</summary>
    public void RestoreSettings()
    {
        for (int i = 0; i < MainBuildingCurrentLevel; i++)
        {
            if (i == 0) ApplySettings(settingsAtZeroLevel, false, false);
            else if (i - 1 < mainSettings.Count) ApplySettings(mainSettings[i - 1], false, false);
        }
    }

    /// <summary>The section reached a new level: store it and show off what it unlocks.</summary>
    public void MainBuilding_OnLevelUp(int level)
    {
        MainBuildingCurrentLevel = level;
        if (!TutorialManager.IsTutorial) SaveMainBuildingCurrentLevel();
        if (level - 2 >= 0 && level - 2 < mainSettings.Count) ApplySettings(PreviousSetting, true, true);
    }

    /// <summary>
    /// Shows the buildings of one entry's kind and gives boosters of that kind its level limit; a
    /// building shown for the first time gets the camera's visit and a popup of its price.
    /// </summary>
    public void ApplySettings(Settings settings, bool showBuilding, bool showBooster)
    {
        var buildings = settings.GetBuildings();
        if (buildings == null)
        {
            Log.Warning(string.Format(System.Globalization.CultureInfo.InvariantCulture, "Rule {0}: no buildings found in CurrentLevel.", settings.buildingToOpen));
            return;
        }
        var camera = CameraController.InstanceOrNull?.MainCamera;
        foreach (var building in buildings)
        {
            if (building == null) continue;
            // A conveyor's building is a booster only in name: it has no parent and shows like any building.
            if (building is Booster booster && Settings.IsBooster(settings.buildingToOpen))
            {
                booster.SetLevelLimit(settings.boosterMaxLevel);
                booster.UpdateBoosterPriceTag();
                if (!showBooster && !booster.IsParentBoughtAndOpen) continue;
                booster.Show();
                if (showBuilding || !WasBuildingOpen(booster, false))
                    camera?.MoveAt(booster.Transform, () =>
                    {
                        if (booster.IsBoughtAndOpen) booster.PopupBoosterPriceTag();
                        else booster.PopupPriceTag();
                    }, null);
            }
            else
            {
                building.Show();
                if (showBuilding && !WasBuildingOpen(building, true))
                    camera?.MoveAt(building.Transform, building.PopupPriceTag, null);
            }
        }
        if (showBuilding && settings.buildingToOpen is Settings.BuildingTypes.Factory or Settings.BuildingTypes.Gas) AskShipGasOnceItCanBeMade();
    }

    /// <summary>
    /// Gas can now be made on this level: a ship that asked none because there was no way to make
    /// it now asks the gas of its level's price; what has been paid of its crystals stays paid.
    /// </summary>
    private void AskShipGasOnceItCanBeMade()
    {
        var level = LevelsGenerator.InstanceOrNull?.CurrentLevel;
        if (level?.Ship is not { IsBoughtAndOpen: false } ship || ship.buildingPrice.PriceGas > 0 || !CanMakeGas(level)) return;
        if (shipPrices.Length == 0 || shipPrices.GetCurrentPrice(CurrentLevel) is not { PriceGas: > 0 } listed) return;
        var price = ship.buildingPrice;
        int paidCrystals = price.PriceCrystals - price.CurrentPriceCrystals;
        price.InitializeFrom(new Price(price.PriceCrystals, listed.PriceGas, price.PriceGoldCrystals));
        if (paidCrystals > 0) price.DecreaseCurrentPrice(ResourceType.Crystal, paidCrystals);
        ship.SaveShipPrice();
        ship.UpdatePriceTag();
    }

    /// <summary>
    /// Whether an entry up to the current one (<paramref name="wasJustOpen"/> false), or before the
    /// one just applied (true), opened the kind of <paramref name="building"/>.
    /// </summary>
    public bool WasBuildingOpen(Building building, bool wasJustOpen)
    {
        // A kind the table does not name is not held back by the progression: it opens with its parent.
        if (Settings.GetType(building) is not { } type) return true;
        // What the first main-building level opens stands from the start: the gas plant.
        if (MainBuildingCurrentLevel >= 1 && settingsAtZeroLevel.buildingToOpen == type && !Settings.IsBooster(type)) return true;
        int n = MainBuildingCurrentLevel - 2 + (wasJustOpen ? 0 : 1);
        for (int i = 0; i < n && i < mainSettings.Count; i++)
            if (mainSettings[i].buildingToOpen == type) return true;
        return false;
    }

    public Price? GetCurrentWaterBlockPrice() => waterBlockPrices.GetCurrentPrice(MainBuildingCurrentLevel);
}

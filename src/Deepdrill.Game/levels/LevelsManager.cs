using Deepdrill.Engine;

namespace Deepdrill.Game;

/// <summary>
/// The progression settings. Progress is the level of the ship's upgrade section, the main-building
/// level, counted from 1: each level unlocks one kind of building (<see cref="mainSettings"/>) and
/// sets how far boosters may go. This holds the table, the main-building level with its load and
/// store, and the price lists of the ship and of water blocks.
///
/// Applying the table to a level (showing what a level unlocks, flying the camera to it) comes
/// with the buildings that it shows.
/// </summary>
public sealed class LevelsManager : Component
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

        /// <summary>The kind a building's class names; an unknown building is reported and counted as a backpack booster.</summary>
        public static BuildingTypes GetType(Building? building)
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
                default:
                    Log.Error(string.Format(System.Globalization.CultureInfo.InvariantCulture, "No buildding {0} type found.", building));
                    return BuildingTypes.Backpack;
            }
        }

        /// <summary>The current level's array of the kind this entry unlocks; none for a kind outside the table or without a level.</summary>
        public readonly Building[]? GetBuildings()
        {
            var level = LevelsGenerator.Instance?.CurrentLevel;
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

    private static LevelsManager? instance;

    public static LevelsManager? Instance => instance ??= Scene.Current?.FindObjectOfType<LevelsManager>(true);

    /// <summary>The main-building level, counted from 1; 0 until loaded.</summary>
    public int MainBuildingCurrentLevel { get; set; }

    public int SettingsCount => mainSettings.Count;
    public float PayEverythingDelay => payEverythingDelay;

    private static int CurrentLevel => LevelController.Instance?.CurrentLevel ?? LevelStore.LoadInt(SaveKeys.CurrentLevel, 1);

    public bool IsAllowedToSpendAllToShip => allowSpendingAllToShipFrom > 0 && CurrentLevel >= allowSpendingAllToShipFrom;
    public bool IsCrystalsRegenerationAllowed => CurrentLevel >= allowCrystalsRegenerateFrom;

    protected override void Awake() => instance = this;

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    /// <summary>The stored main-building level, kept within 1 .. <see cref="SettingsCount"/> + 1.</summary>
    public void LoadMainBuildingCurrentLevel()
        => MainBuildingCurrentLevel = Math.Clamp(GetSavedMainBuildingCurrentLevel(), 1, SettingsCount + 1);

    public void SaveMainBuildingCurrentLevel() => LevelStore.Save(SaveKeys.MainBuildingCurrentLevel, MainBuildingCurrentLevel);

    /// <summary>The stored value as it is (default 1).</summary>
    public int GetSavedMainBuildingCurrentLevel() => LevelStore.LoadInt(SaveKeys.MainBuildingCurrentLevel, 1);

    /// <summary>
    /// Gives the ship of a new level its price: a partly paid ship keeps its stored remaining price;
    /// otherwise the price of the level number from <see cref="shipPrices"/>, which is stored.
    /// </summary>
    public void ApplyShipPrice(MainShip ship)
    {
        var saved = ship.LoadShipPrice();
        if (saved == null || saved.IsPayedOut)
        {
            if (shipPrices.Length == 0) return;
            var price = shipPrices.GetCurrentPrice(CurrentLevel);
            if (price != null) ship.buildingPrice.InitializeFrom(price);
            ship.SaveShipPrice();
        }
        else ship.buildingPrice.CopyFrom(saved);
    }

    public Price? GetCurrentWaterBlockPrice() => waterBlockPrices.GetCurrentPrice(MainBuildingCurrentLevel);

    public static void ResetStatics() => instance = null;
}

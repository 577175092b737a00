namespace Deepdrill.Game.Save;

/// <summary>One key of the save: its name, the kind of value it holds, what reading it gives when
/// absent and, for numbers, the range a stored value must lie in (for a pair, its first member).</summary>
public sealed record SaveKeyInfo(string Key, SaveValueKind Kind, SaveValue DefaultValue, string Meaning, ValueRange? Range = null);

/// <summary>The numbers a key accepts, both ends included; NaN and infinities are never inside.</summary>
public readonly record struct ValueRange(double Min, double Max)
{
    public bool Contains(double value) => value >= Min && value <= Max && double.IsFinite(value);

    public override string ToString() => string.Format(System.Globalization.CultureInfo.InvariantCulture, "{0} to {1}", Min, Max);
}

/// <summary>
/// Every key the game keeps in the default save file, in one place: the constant names, the kind
/// stored under each and its default when absent (<see cref="Table"/>). A value is read back as the
/// kind in which it was stored. A few constants are kept for keys that nothing reads or writes any
/// more, so that old saves holding them stay explainable.
/// </summary>
public static class SaveKeys
{
    /// <summary>The highest level number the game keeps; the level count stops there rather than
    /// wrapping round.</summary>
    public const int MaxLevel = 100_000;

    /// <summary>The most gold or gems a save may hold: far beyond what playing earns, far below
    /// where the arithmetic of amounts could overflow.</summary>
    public const ulong MaxAmount = 1_000_000_000_000UL;

    public const string CommitTimestamp = ZRSFile.CommitTimestampKey;
    public const string CurrentLevel = "CurrentLevel";
    public const string CurrentLevelsIndex = "currentLevelsIndex";
    public const string MainBuildingCurrentLevel = "MainBuildingCurrentLevel";
    public const string LevelCompleteStatus = "levelCompleteStatus";
    public const string MainBuildingCurrentPrice = "MainBuildingCurrentPrice";
    public const string ShipUpgradeSectionCurrentPrice = "ShipUpgradeSectionCurrentPrice";
    public const string CurrentMainUpgradesPerGameLevel = "currentMainUpgradesPerGameLevel";
    public const string GoldAmount = "goldAmount";
    public const string GemsAmount = "gemsAmount";
    public const string Backpack = "backpack";
    public const string PickaxeDamageLevel = "pickaxeDamageLevel";
    public const string Score = "score";
    public const string BestScore = "bestScoreKey";
    public const string IsSoundEnabled = "IsSoundEnabled";
    public const string IsVibroEnabled = "isVibroEnabled";
    public const string WasAdditionalTextShown = "wasAdditionalTextShown";
    public const string LevelBlocksData = "levelBlocksData";

    // Building states: one element per building of the kind, in the order the level finds them.
    public const string GasPlantsData = "gasPlantsData";
    public const string GasBoostersSizeData = "gasBoostersSizeData";
    public const string GasBoostersSpeedData = "gasBoostersSpeedData";
    public const string FactoriesData = "factoriesData";
    public const string FactoryBoostersSizeData = "factoryBoostersSizeData";
    public const string FactoryBoostersSpeedData = "factoryBoostersSpeedData";
    public const string BackpackBoostersData = "backpackBoostersData";
    public const string WarehousesData = "warehousesData";
    public const string WarehouseBoostersSizeData = "warehouseBoostersSizeData";
    public const string WarehouseBoostersSpeedData = "warehouseBoostersSpeedData";
    public const string WarehousesGasData = "warehousesGasData";
    public const string WarehouseGasBoostersSizeData = "warehouseGasBoostersSizeData";
    public const string WarehouseGasBoostersSpeedData = "warehouseGasBoostersSpeedData";

    /// <summary>The backpack capacity level bought for gold in the upgrades window.</summary>
    public const string JarCapacityLevel = "jarCapacityLevel";

    // Keys of features that are gone; never written or read.
    public const string cachedCrystalFragmentsValue = "jarCurrentCapacity";
    public const string ConveyorsData = "conveyorsData";
    public const string ConveyorBoostersSpeedData = "conveyorBoostersSpeedData";

    /// <summary>The thirteen building keys, in the order the level stores them.</summary>
    public static readonly IReadOnlyList<string> BuildingKeys = new[]
    {
        GasPlantsData, GasBoostersSizeData, GasBoostersSpeedData,
        FactoriesData, FactoryBoostersSizeData, FactoryBoostersSpeedData,
        BackpackBoostersData,
        WarehousesData, WarehouseBoostersSizeData, WarehouseBoostersSpeedData,
        WarehousesGasData, WarehouseGasBoostersSizeData, WarehouseGasBoostersSpeedData,
    };

    /// <summary>Every key of the default file with its kind and its default when absent. A default
    /// of <see cref="SaveValue.None"/> means "nothing stored": the reader keeps what it has.</summary>
    public static readonly IReadOnlyList<SaveKeyInfo> Table = BuildTable();

    private static SaveKeyInfo[] BuildTable()
    {
        var rows = new List<SaveKeyInfo>
        {
            new(CommitTimestamp, SaveValueKind.Float, SaveValue.FromFloat(0f), "running total of real time up to each commit, over all runs; larger means later data", new(0, float.MaxValue)),
            new(CurrentLevel, SaveValueKind.Int, SaveValue.FromInt(1), "level number", new(1, MaxLevel)),
            // The level spawner checks the index against its own list of templates.
            new(CurrentLevelsIndex, SaveValueKind.Int, SaveValue.FromInt(0), "index of the level template", new(0, MaxLevel)),
            new(MainBuildingCurrentLevel, SaveValueKind.Int, SaveValue.FromInt(1), "main-ship level", new(1, MaxLevel)),
            new(LevelCompleteStatus, SaveValueKind.IntBoolPair, SaveValue.FromPair((-1, false)), "(main-ship level, completed) of the last generated level", new(-1, MaxLevel)),
            new(MainBuildingCurrentPrice, SaveValueKind.Price, SaveValue.None, "the ship's remaining price"),
            new(ShipUpgradeSectionCurrentPrice, SaveValueKind.Price, SaveValue.None, "remaining price of the ship upgrade section's current level"),
            new(CurrentMainUpgradesPerGameLevel, SaveValueKind.Int, SaveValue.FromInt(0), "ship upgrades bought in the current level run", new(0, MaxLevel)),
            new(GoldAmount, SaveValueKind.ULong, SaveValue.FromULong(0), "gold", new(0, MaxAmount)),
            new(GemsAmount, SaveValueKind.ULong, SaveValue.FromULong(0), "gems", new(0, MaxAmount)),
            new(Backpack, SaveValueKind.IntArray, SaveValue.None, "kind of every carried item in stack order"),
            new(PickaxeDamageLevel, SaveValueKind.Int, SaveValue.None, "pickaxe damage level bought in the upgrades window"),
            new(JarCapacityLevel, SaveValueKind.Int, SaveValue.FromInt(1), "backpack capacity level bought in the upgrades window", new(1, MaxLevel)),
            new(Score, SaveValueKind.Int, SaveValue.FromInt(0), "score", new(0, int.MaxValue)),
            new(BestScore, SaveValueKind.Int, SaveValue.FromInt(0), "best score", new(0, int.MaxValue)),
            new(IsSoundEnabled, SaveValueKind.Bool, SaveValue.FromBool(true), "sound switch"),
            new(IsVibroEnabled, SaveValueKind.Bool, SaveValue.FromBool(true), "vibration switch"),
            new(WasAdditionalTextShown, SaveValueKind.Bool, SaveValue.FromBool(false), "the backpack booster's extra hint was shown"),
            new(LevelBlocksData, SaveValueKind.IntArray, SaveValue.None, "ground blocks paid for on a template level: column, row and remaining price of each"),
        };
        foreach (var key in BuildingKeys)
            rows.Add(new SaveKeyInfo(key, SaveValueKind.Records, SaveValue.None, "save value of every building of the kind"));
        return rows.ToArray();
    }
}

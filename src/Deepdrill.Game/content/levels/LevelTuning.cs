using System.Numerics;
using Deepdrill.Engine;
using Deepdrill.Game.Economy;
using BuildingTypes = Deepdrill.Game.Levels.LevelsManager.Settings.BuildingTypes;

namespace Deepdrill.Game.Levels;

/// <summary>The physics layers of levels and the masks level spawning casts against.</summary>
public static class LevelLayers
{
    /// <summary>Every ground block's colliders, closed floor and open tile alike; neighbours are found on it.</summary>
    public const int Blocks = LevelBlock.BlockLayer;
    /// <summary>Ground that is not a block (a generated level's ground).</summary>
    public const int Ground = 6;
    /// <summary>Where no block may ever be spawned: the rim of a level and holes in its layout.</summary>
    public const int LevelBounds = 7;

    public const int GroundMask = (1 << Blocks) | (1 << Ground);
    public const int LevelBoundsMask = 1 << LevelBounds;

    private static readonly object gate = new();

    /// <summary>Names the layers once; harmless to call again.</summary>
    public static void Name()
    {
        lock (gate)
        {
            if (LayerMask.LayerToName(Blocks) == "LevelBlocks") return;
            LayerMask.SetLayerName(Blocks, "LevelBlocks");
            LayerMask.SetLayerName(Ground, "Ground");
            LayerMask.SetLayerName(LevelBounds, "LevelBounds");
        }
    }
}

/// <summary>Every number of level spawning, ground blocks and the progression settings, in one place.</summary>
public static class LevelTuning
{
    // ---- ground blocks ----

    /// <summary>Gold a block spawned during play asks for.</summary>
    public const int SpawnedBlockPrice = 60;
    /// <summary>Gold taken in each physics step the player stands on a closed block: 50 steps a second.</summary>
    public const int PriceReduceStep = 2;
    /// <summary>The price text floats this high over a closed block, this tall.</summary>
    public const float PriceTextHeight = 0.6f;
    public const float PriceTextSize = 1.1f;
    /// <summary>The outline of a closed block lies just above the floor, inset from its edge.</summary>
    public const float ClosedOutlineSize = 4.6f;
    public const float ClosedOutlineLift = 0.03f;
    public static readonly Color ClosedOutlineColor = new(1f, 1f, 1f, 0.75f);
    public static readonly Color ClosedFillColor = new(1f, 1f, 1f, 0.12f);

    // ---- bounds ----

    /// <summary>Bounds colliders sit well below the ground: rays find them, nothing walks into them.</summary>
    public const float BoundsDepth = -6f;

    // ---- the ship ----

    /// <summary>The authored price of a ship before the progression gives it the level's price.</summary>
    public const int ShipAuthoredPrice = 20;
    public const int UpgradeSectionAuthoredPrice = 10;

    /// <summary>The price of each level of the ship's upgrade section.</summary>
    public static AutoPricesList UpgradeSectionPrices() => PriceTable.UpgradeSectionPrices();

    /// <summary>Where the miner starts, in front of the ship (toward the camera).</summary>
    public static readonly Vector3 PlayerSpawnOffset = new(0f, 0f, -3.2f);

    // ---- the gas corner of a template level ----

    /// <summary>Where the boosters stand on the crystal line's block: the plant's two in front of the line, the backpack's behind it.</summary>
    public static readonly Vector3 GasSizeBoosterOffset = new(-1.3f, 0f, -1.5f);
    public static readonly Vector3 GasSpeedBoosterOffset = new(1.3f, 0f, -1.5f);
    public static readonly Vector3 BackpackBoosterOffset = new(0f, 0f, 1.85f);
    /// <summary>Crystals grow back once the level's crystals hold this many gem units or fewer (15 items).</summary>
    public const int RegenerateAtGemUnits = 150;

    // ---- the progression table ----

    /// <summary>
    /// One row per level, counted from 1: the kind of building the main-building level unlocks and
    /// how far boosters of that kind may then go, the price of an island at that main-building
    /// level, and the ship's crystals on the level of that number. Row 1 is what every level starts
    /// with, the gas plant; the factory and the belt come next, then the gas size booster, and rows
    /// up to 15 unlock the other kinds one by one; later rows raise the boosters' limits. Past the
    /// table an island costs one crystal more per level and the ship one more.
    /// The ship asks 35 on level 3 (levels 1 to 3 fit in the first five and a half minutes) and the
    /// same 50 from level 4 to 13, growing slowly after: what makes a later level
    /// longer is what it holds to buy (bigger blocks, islands, the robots' buildings and the walks
    /// to their stores), and a ship growing as fast on top of that took a player past 8 minutes a
    /// level from level 8 on. Islands stay cheap for the same reason.
    /// </summary>
    public static readonly IReadOnlyList<ProgressionRow> Progression = new ProgressionRow[]
    {
        //  level  unlocks                 booster max  island  ship
        new(1,  BuildingTypes.Gas,               1,    4,   15),
        new(2,  BuildingTypes.Factory,           2,    4,   20),
        new(3,  BuildingTypes.Conveyor,          2,    5,   25),
        new(4,  BuildingTypes.GasSize,           2,    5,   50),
        new(5,  BuildingTypes.Warehouse,         2,    6,   50),
        new(6,  BuildingTypes.WarehouseSpeed,    2,    6,   50),
        new(7,  BuildingTypes.WarehouseSize,     2,    7,   50),
        new(8,  BuildingTypes.Backpack,          2,    7,   50),
        new(9,  BuildingTypes.GasSpeed,          3,    8,   50),
        new(10, BuildingTypes.ConveyorSpeed,     3,    8,   50),
        new(11, BuildingTypes.FactorySpeed,      3,    9,   50),
        new(12, BuildingTypes.FactorySize,       3,    9,   50),
        new(13, BuildingTypes.WarehouseGas,      3,   10,   50),
        new(14, BuildingTypes.WarehouseGasSpeed, 3,   10,   51),
        new(15, BuildingTypes.WarehouseGasSize,  3,   11,   52),
        new(16, BuildingTypes.Backpack,          3,   11,   53),
        new(17, BuildingTypes.WarehouseSpeed,    4,   12,   54),
        new(18, BuildingTypes.WarehouseSize,     4,   12,   55),
        new(19, BuildingTypes.GasSpeed,          4,   13,   56),
        new(20, BuildingTypes.GasSize,           4,   13,   57),
        new(21, BuildingTypes.FactorySpeed,      4,   14,   58),
    };

    public const int IslandPriceIncrement = 1;
    public const int ShipPriceIncrement = 1;

    /// <summary>One row of <see cref="Progression"/>.</summary>
    public sealed record ProgressionRow(int Level, BuildingTypes Unlocks, int BoosterMaxLevel, int IslandPrice, int ShipPrice);

    /// <summary>What each main-building level from 2 on unlocks: entry k is applied at level k + 2.</summary>
    public static List<LevelsManager.Settings> MainSettings() => Progression.Skip(1).Select(r => new LevelsManager.Settings(r.Unlocks, r.BoosterMaxLevel)).ToList();

    /// <summary>What every level starts with, at main-building level 1.</summary>
    public static LevelsManager.Settings SettingsAtZeroLevel => new(Progression[0].Unlocks, Progression[0].BoosterMaxLevel);

    /// <summary>
    /// The ship's price by level number: crystals, and gas (its fuel), a little more every other
    /// level, where the level can make gas (see <see cref="LevelsManager.ApplyShipPrice"/>).
    /// </summary>
    public static AutoPricesList ShipPrices() => new(new Price(ShipPriceIncrement), Progression.Select(r => new Price(r.ShipPrice, ShipGas(r.Level))).ToArray());

    private static int ShipGas(int level) => 3 + level / 2;

    /// <summary>An island's price by main-building level.</summary>
    public static AutoPricesList WaterBlockPrices() => new(new Price(IslandPriceIncrement), Progression.Select(r => new Price(r.IslandPrice)).ToArray());

    /// <summary>The distinct kinds unlocked by main-building level <paramref name="level"/>, in the order they unlock.</summary>
    public static List<BuildingTypes> KindsUnlockedUpTo(int level) => Progression.Where(r => r.Level <= level).Select(r => r.Unlocks).Distinct().ToList();

    public const int AllowSpendingAllToShipFrom = 3;
    public const int AllowCrystalsRegenerateFrom = 3;
    public const float PayEverythingDelay = 1f;
}

using System.Numerics;
using Deepdrill.Engine;

namespace Deepdrill.Game;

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

    /// <summary>The ship's price by level number; past the list each level adds the increment.</summary>
    public static AutoPricesList ShipPrices() => new(
        new Price(15),
        new Price(20), new Price(30), new Price(45), new Price(60), new Price(80));

    /// <summary>The authored price of a ship before the progression gives it the level's price.</summary>
    public const int ShipAuthoredPrice = 20;
    public const int UpgradeSectionAuthoredPrice = 10;

    /// <summary>The price of each level of the ship's upgrade section; past the list each level adds 10 crystals.</summary>
    public static AutoPricesList UpgradeSectionPrices() => new(
        new Price(10),
        new Price(10), new Price(15), new Price(20), new Price(30), new Price(40));
    /// <summary>Where the miner starts, in front of the ship (toward the camera).</summary>
    public static readonly Vector3 PlayerSpawnOffset = new(0f, 0f, -3.2f);

    // ---- the progression table ----

    /// <summary>What each main-building level unlocks; the buildings themselves come with their kinds.</summary>
    public static List<LevelsManager.Settings> MainSettings() => new()
    {
        new(LevelsManager.Settings.BuildingTypes.Backpack, 2),
        new(LevelsManager.Settings.BuildingTypes.Warehouse, 2),
        new(LevelsManager.Settings.BuildingTypes.WarehouseSpeed, 3),
        new(LevelsManager.Settings.BuildingTypes.Conveyor, 3),
        new(LevelsManager.Settings.BuildingTypes.Factory, 3),
        new(LevelsManager.Settings.BuildingTypes.Gas, 4),
    };

    public static readonly LevelsManager.Settings SettingsAtZeroLevel = new(LevelsManager.Settings.BuildingTypes.Backpack, 1);
    public const int AllowSpendingAllToShipFrom = 3;
    public const int AllowCrystalsRegenerateFrom = 3;
    public const float PayEverythingDelay = 1f;

    public static AutoPricesList WaterBlockPrices() => new(new Price(10), new Price(20), new Price(30));
}

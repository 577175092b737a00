namespace Deepdrill.Game.Economy;

/// <summary>
/// What everything on a level costs, in one table. Crystals pay for building; gas fuels the ship.
/// A list's entry i is the price at level i + 1; past the list each level adds the increment.
///
///   the ship, by level number:     crystals + gas   15+3, 20+4, 35+4, then 50 (+ a little more gas)
///                                                   up to level 13 and one more a level after (the ship
///                                                   column of LevelTuning.Progression, beside what
///                                                   each main-building level unlocks)
///   an island, by main level:      crystals         4, 4, 5, 5, 6, ... +1 every other level (the
///                                                   island column there)
///   the ship's upgrade section:    crystals         10, 20, 20, 25, 30, 40, then +10 (the first level
///                                                   is bought on the tutorial's level 2)
///   a gas plant:                   crystals         8
///   a gas booster (to place it):   crystals         10; each further level 8, 12, 18, then +6
///   the backpack booster:          crystals         12; each further level 10, 15, 22, then +8
///   a warehouse, a depot, a lane:  crystals         10, 8, 8 (WarehouseModel, DepotModel): the
///                                                   robots pay back soon, or levels with them run long
///   ground blocks:                 gold, by layout (LevelLayouts), 60 for a block spawned in play
/// </summary>
public static class PriceTable
{
    public static AutoPricesList UpgradeSectionPrices() => new(
        new Price(10),
        new Price(10), new Price(20), new Price(20), new Price(25), new Price(30), new Price(40));

    public const int GasPlant = 8;

    public const int GasBooster = 10;
    public static AutoPricesList GasBoosterLevels() => new(new Price(6), new Price(8), new Price(12), new Price(18));

    public const int BackpackBooster = 12;
    public static AutoPricesList BackpackBoosterLevels() => new(new Price(8), new Price(10), new Price(15), new Price(22));
}

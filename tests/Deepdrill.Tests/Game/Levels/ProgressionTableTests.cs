/*
 * Compares the progression table with the data derived from it: the settings that unlock
 * buildings, the ship and island prices and the generation rules. One theory also generates a
 * level for each of the first 15 rows and looks for the unlocked building in it. Only that theory
 * needs a host, so it creates its own and the class keeps none.
 */
using BuildingTypes = Deepdrill.Game.Levels.LevelsManager.Settings.BuildingTypes;

namespace Deepdrill.Tests.Game.Levels;

/// <summary>The progression table walked level by level: each main-building level from 1 to 15 unlocks its own kind, and the generated level has it.</summary>
[Collection("Scene")]
public sealed class ProgressionTableTests
{
    public static IEnumerable<object[]> Unlocks()
        => LevelTuning.Progression.Where(r => r.Level <= 15).Select(r => new object[] { r.Level, r.Unlocks });

    [Fact]
    public void Levels_1_to_15_unlock_the_fifteen_kinds_one_each()
    {
        var kinds = LevelTuning.Progression.Where(r => r.Level <= 15).Select(r => r.Unlocks).ToList();
        // Sorting both sides ignores the order of unlocking, yet a missing or repeated kind would
        // still fail.
        Assert.Equal(Enum.GetValues<BuildingTypes>().OrderBy(k => k), kinds.OrderBy(k => k));
        Assert.Equal(kinds[0], LevelTuning.SettingsAtZeroLevel.buildingToOpen);
        // The first kind sits in the settings for level zero, so the main settings start one row
        // later and their first 14 entries match rows 2 to 15.
        Assert.Equal(kinds.Skip(1), LevelTuning.MainSettings().Take(14).Select(s => s.buildingToOpen));
    }

    [Theory]
    [MemberData(nameof(Unlocks))]
    public void The_level_generated_for_a_main_building_level_holds_the_kind_it_unlocks_and_shows_it(int mainBuildingLevel, BuildingTypes unlocks)
    {
        using var host = GeneratedLevelsTestKit.Host();
        GeneratedLevelsTestKit.Start(host, mainBuildingLevel);
        var buildings = new LevelsManager.Settings(unlocks, 1).GetBuildings()!;

        Assert.NotEmpty(buildings);
        // A booster shows once the building it improves is bought; every other kind shows at once.
        if (!LevelsManager.Settings.IsBooster(unlocks) || unlocks is BuildingTypes.Backpack or BuildingTypes.Conveyor)
            Assert.Contains(buildings, b => b.GameObject.ActiveInHierarchy);
    }

    [Theory]
    [InlineData(1, 15, 4)]
    [InlineData(15, 52, 11)]
    [InlineData(23, 60, 16)]
    public void Ship_and_island_prices_come_from_the_same_rows_and_grow_past_them(int level, int ship, int island)
    {
        Assert.Equal(ship, LevelTuning.ShipPrices().GetCurrentPrice(level)!.PriceCrystals);
        Assert.Equal(island, LevelTuning.WaterBlockPrices().GetCurrentPrice(level)!.PriceCrystals);
    }

    [Fact]
    public void Rules_end_in_ascending_order_past_level_20_and_only_the_first_spawns_the_tutorial()
    {
        var rules = OutpostRules.Rules();
        Assert.True(rules[0].spawnTutorial);
        Assert.All(rules.Skip(1), r => Assert.False(r.spawnTutorial));
        Assert.True(rules[^1].LevelUntil >= 20);
        // Comparing with a sorted copy proves the order but lets two neighbouring rules end at the
        // same level.
        Assert.Equal(rules.Select(r => r.LevelUntil).OrderBy(u => u), rules.Select(r => r.LevelUntil));
    }
}

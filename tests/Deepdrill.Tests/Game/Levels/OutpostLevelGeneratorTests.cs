/*
 * Checks how a level is generated for a main-building level: the choice of the rule, the placing
 * of blocks, and the finished level with its crystals, holes, islands and tutorial. The early
 * tests use rules that hold only a range and an upgrade count, or call the static calculations
 * directly. The tests of whole levels either let OutpostRules.Configure fill the generator and ask
 * for a level by number, or pass templates straight to the longer Generate, which needs no
 * matching rule.
 */
using System.Numerics;
using Deepdrill.Engine;
using Quarter = Deepdrill.Game.Levels.OutpostLevelBlockArrangement;
using Size = Deepdrill.Game.Levels.OutpostLevelBlockSize;

namespace Deepdrill.Tests.Game.Levels;

/// <summary>
/// The log and the manager instances are static, so these tests share a collection that xUnit runs
/// one test at a time.
/// </summary>
[Collection("Scene")]
public sealed class OutpostLevelGeneratorTests : IDisposable
{
    private readonly TestHost host = LevelsTestKit.Host();

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Each number becomes a rule ending at that level with ten times as many upgrades, so a count
    /// of 60 identifies the rule that ends at 6. Called without numbers it leaves an empty rule
    /// list.
    /// </summary>
    private static OutpostLevelGenerator Generator(params int[] untils)
    {
        var generator = new GameObject("Generator").AddComponent<OutpostLevelGenerator>();
        generator.rules = untils.Select(u => new OutpostLevelGeneratorRule { shipLevelUntil = u, shipUpgradesCount = u * 10 }).ToList();
        return generator;
    }

    /// <summary>
    /// With rules ending at 3, 6 and 10, the end belongs to the range: 3 still takes the first rule
    /// and 4 the second. Level 11 lies above them all and takes the last, and so does the negative
    /// level -5.
    /// </summary>
    [Theory]
    [InlineData(0, 3)]
    [InlineData(3, 3)]
    [InlineData(4, 6)]
    [InlineData(6, 6)]
    [InlineData(10, 10)]
    [InlineData(11, 10)]
    [InlineData(-5, 10)]
    public void A_level_takes_the_first_rule_whose_range_holds_it_and_the_last_above_every_range(int mainBuildingLevel, int expectedUntil)
    {
        var generator = Generator(3, 6, 10);
        Assert.True(generator.TryToFindRuleByMainBuilding(mainBuildingLevel, out var rule));
        Assert.Equal(expectedUntil, rule!.LevelUntil);
        Assert.Equal(expectedUntil * 10, generator.MainUpgradesCount(mainBuildingLevel));
    }

    [Fact]
    public void Without_rules_no_rule_is_found_and_nothing_is_generated()
    {
        // An empty list is not an error: the search returns false, and both the level and the
        // upgrade count come back as null.
        var generator = Generator();
        Assert.False(generator.TryToFindRuleByMainBuilding(1, out _));
        Assert.Null(generator.Generate(1));
        Assert.Null(generator.MainUpgradesCount(1));
    }

    /// <summary>
    /// The offset is half the block's footprint. Two medium blocks move 15 along x only, so top
    /// left and bottom left give the same place; with three or four blocks z moves as well. A count
    /// of 1 or 5, or two quarters combined, leaves the block at the centre.
    /// </summary>
    [Theory]
    [InlineData(Size.Medium, 2, Quarter.TopLeft, -15f, 0f)]
    [InlineData(Size.Medium, 2, Quarter.BottomLeft, -15f, 0f)]
    [InlineData(Size.Medium, 2, Quarter.TopRight, 15f, 0f)]
    [InlineData(Size.Small, 4, Quarter.TopLeft, -10f, 10f)]
    [InlineData(Size.Small, 3, Quarter.BottomRight, 10f, -10f)]
    [InlineData(Size.Big, 4, Quarter.BottomLeft, -20f, -20f)]
    [InlineData(Size.Big, 4, Quarter.TopLeft | Quarter.TopRight, 0f, 0f)]
    [InlineData(Size.Big, 1, Quarter.TopRight, 0f, 0f)]
    [InlineData(Size.Big, 5, Quarter.TopRight, 0f, 0f)]
    public void Blocks_stand_side_by_side_for_two_and_in_quarters_for_three_or_four(Size size, int count, Quarter quarter, float x, float z)
        => Assert.Equal(new Vector3(x, 0f, z), OutpostLevelGenerator.GetLocalPositionForBlock(size, count, quarter));

    [Fact]
    public void Footprints_are_twenty_thirty_and_forty_and_nothing_for_an_unknown_size()
    {
        Assert.Equal(new Vector3(20f, 0f, 20f), OutpostLevelGenerator.GetDimensions(Size.Small));
        Assert.Equal(new Vector3(30f, 0f, 30f), OutpostLevelGenerator.GetDimensions(Size.Medium));
        Assert.Equal(new Vector3(40f, 0f, 40f), OutpostLevelGenerator.GetDimensions(Size.Big));
        // 7 is not a defined size, and it yields zero instead of an exception.
        Assert.Equal(Vector3.Zero, OutpostLevelGenerator.GetDimensions((Size)7));
    }

    [Fact]
    public void The_restoration_value_is_half_the_gem_units_left_rounded_down()
    {
        var crystals = new[] { 5, 6, 8 }.Select(units =>
        {
            var crystal = CrystalTemplates.Spawn(CrystalTuning.Small, Vector3.Zero);
            // The amounts are set before Initialize, so the crystal starts out with them.
            crystal.gemsAmount = units;
            crystal.blockFillStep = 1;
            crystal.Initialize();
            return crystal;
        }).ToList();
        // The units add up to 19, half of which is 9.5, rounded down to 9. Halving and rounding
        // each crystal gives 2 + 3 + 4, the same result.
        Assert.Equal(9, OutpostLevelGenerator.CalculateCrystalsMinRestorationValue(crystals));
    }

    /// <summary>
    /// A template for a medium block with no content, only the fields that decide its quarter. Its
    /// copies carry the suffix "(Clone)", which the test below expects in the names.
    /// </summary>
    private static Template Block(string name, Quarter target, bool isFixed) => new(name, () =>
    {
        var go = new GameObject(name);
        var block = go.AddComponent<OutpostLevelBlock>();
        block.size = Size.Medium;
        block.targetArrangement = target;
        block.arrangementFixed = isFixed;
        return go;
    });

    /// <summary>
    /// The main block holds the top left and "Fixed" the top right. "Free" would accept the top
    /// right too, but finds it taken and gets the bottom right. "Taken" may stand only in the top
    /// right, so it is dropped.
    /// </summary>
    [Fact]
    public void A_fixed_block_takes_its_quarter_a_free_one_the_lowest_free_quarter_of_its_targets_and_a_taken_fixed_one_is_left_out()
    {
        var generator = Generator(5);
        var level = generator.Generate(1, Size.Medium, Array.Empty<Template>(), Array.Empty<Template>(), new[]
        {
            Block("Fixed", Quarter.TopRight, true),
            Block("Free", Quarter.TopRight | Quarter.BottomRight, false),
            Block("Taken", Quarter.TopRight, true),
        }, false, null, test: true);

        var blocks = level.OutpostLevelBlocks;
        // The main block comes first and the extra blocks follow in the order of their templates.
        Assert.Equal(new[] { "MainBlock", "Fixed(Clone)", "Free(Clone)" }, blocks.Select(b => b.Name));
        Assert.Equal(new[] { Quarter.TopLeft, Quarter.TopRight, Quarter.BottomRight }, blocks.Select(b => b.CurrnetArrangement));
        // Three blocks: each in its quarter; extra blocks turn their shore toward the middle.
        Assert.Equal(new Vector3(-15f, 0f, 15f), blocks[0].Transform.LocalPosition);
        Assert.Equal(new Vector3(15f, 0f, -15f), blocks[2].Transform.LocalPosition);
        Assert.Equal(90f, OutpostLevelGenerator.InwardTurn(Quarter.BottomRight));
        Assert.Equal("Level 1", level.Name);
    }

    [Fact]
    public void A_level_is_built_under_its_name_at_the_fourth_root_place_with_its_crystals_holes_and_buildings()
    {
        // Five roots exist beforehand, so a level merely appended to the scene would not stand at
        // the expected index.
        for (int i = 0; i < 5; i++) new GameObject("Root " + i);
        var manager = new GameObject("Progression").AddComponent<LevelsManager>();
        // The manager and its prices must exist before generating, because the islands are priced
        // from them. At level 2 the third price, 7, is expected.
        manager.waterBlockPrices = new AutoPricesList(new Price(1), new Price(4), new Price(7));
        manager.MainBuildingCurrentLevel = 2;
        var generator = new GameObject("Generator").AddComponent<OutpostLevelGenerator>();
        OutpostRules.Configure(generator);

        var level = generator.Generate(2)!;

        Assert.Equal("Level 2", level.Name);
        Assert.Same(level.GameObject, host.Scene.RootObjects[OutpostLevelGenerator.LevelRootIndex]);
        Assert.Equal(2, level.LevelID);
        Assert.NotNull(level.CrystalsLine);
        // Inactive crystals count too, so the level's list must hold each Cutable found under the
        // line.
        Assert.Equal(level.CrystalsLine!.GetComponentsInChildren<Cutable>(true).Count, level.Crystals.Count);
        Assert.All(level.Crystals, c => Assert.True(c.IsInitialized));
        Assert.NotNull(level.Ship);
        Assert.NotNull(level.MainBuilding);
        Assert.Equal(new[] { OutpostLevelBlockType.Main, OutpostLevelBlockType.Water }, level.OutpostLevelBlocks.Select(b => b.Type));

        // The water and the two cracks are cut out of the ground.
        var ground = level.groundRenderer!;
        Assert.NotNull(ground);
        // The water's hole is worked out from the renderer of the water block's additional data
        // and must be in the first hole property; the second crack's is in the third.
        var water = Level.HoleOf(level.OutpostLevelBlocks[1].AdditionalData!.GetComponent<MeshRenderer>());
        Assert.Equal(water, level.groundPropertyBlock!.GetVector(Level.HolePropertyNames[0]));
        Assert.Equal(Level.HoleOf(level.CrystalsLine.CrackRenderer02), level.groundPropertyBlock.GetVector(Level.HolePropertyNames[2]));

        // Islands take the water-block price of the main-building level; only the first is buyable.
        var islands = level.GetComponentsInChildren<Island>(true);
        Assert.All(islands, i => Assert.Equal(7, i.Price.CurrentPriceCrystals));
        Assert.Equal(new[] { true, false, false }, islands.Select(i => i.IsCanBePayed));
        Assert.Equal(0, Log.ErrorCount);
    }

    [Fact]
    public void A_rule_that_asks_for_the_tutorial_gets_it_with_the_crystal_line_and_the_ship()
    {
        new GameObject("Progression").AddComponent<LevelsManager>();
        var generator = new GameObject("Generator").AddComponent<OutpostLevelGenerator>();
        OutpostRules.Configure(generator);

        var level = generator.Generate(1)!;
        var tutorial = level.GetComponentInChildren<TutorialManager>(true)!;

        Assert.True(tutorial.IsInitialized);
        // The tutorial must refer to the level's own ship, not to another instance.
        Assert.Same(level.Ship, tutorial.ship);
        Assert.Equal(level.Crystals, tutorial.crystals);
        // The same generator makes a level for 3 without a tutorial, so the tutorial depends on
        // the rule and not on the template being set.
        Assert.Null(generator.Generate(3)!.GetComponentInChildren<TutorialManager>(true));
    }

    [Fact]
    public void A_crystal_line_without_its_component_is_reported_and_the_tutorial_without_a_ship_too()
    {
        var generator = new GameObject("Generator").AddComponent<OutpostLevelGenerator>();
        // No rules are configured here, so the tutorial template has to be set by hand.
        generator.tutorialTemplate = OutpostRules.Tutorial;
        var bareLine = new Template("BareLine", () => new GameObject("BareLine"));

        // One call must report both problems, which shows that the first one does not end the
        // generation.
        generator.Generate(1, Size.Small, new[] { bareLine }, Array.Empty<Template>(), Array.Empty<Template>(), true, null, false);

        Assert.True(Log.Contains("CrystalLine component not added to the prefab!"));
        Assert.True(Log.Contains("Tutorial spawn failed. Ship == null."));
    }
}

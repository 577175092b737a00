using Deepdrill.Engine;
using Deepdrill.Game.Player;
using Quarter = Deepdrill.Game.Levels.OutpostLevelBlockArrangement;
using Size = Deepdrill.Game.Levels.OutpostLevelBlockSize;

namespace Deepdrill.Game.Levels;

/// <summary>
/// The rules of the level generator, one line per range of main-building levels: where the range
/// ends, how many ship upgrades one run may buy, the block size, the ground, and the extra blocks.
/// Every rule draws from all four crystal-line shapes of its size and from two mirrored building
/// sets holding every kind its levels may unlock. Later rules are bigger and hold more.
/// </summary>
public static class OutpostRules
{
    /// <summary>One line of the table.</summary>
    public sealed record RuleLine(int Until, int Upgrades, Size Size, Template Ground, bool Tutorial, params Template[] Extra);

    private static readonly Lazy<RuleLine[]> lines = new(() => new RuleLine[]
    {
        new(1, 1, Size.Small, OutpostGrounds.Meadow, true,
            Water(OutpostWaterBlocks.Pond, Size.Small, Quarter.TopRight, true)),
        new(2, 1, Size.Small, OutpostGrounds.Meadow, false,
            Water(OutpostWaterBlocks.Pond, Size.Small, Quarter.TopRight, true)),
        new(4, 1, Size.Small, OutpostGrounds.Quarry, false,
            OutpostLandBlocks.Trench(Size.Small, Quarter.TopRight, true)),
        new(6, 1, Size.Medium, OutpostGrounds.Terrace, false,
            Water(OutpostWaterBlocks.Cove, Size.Medium, Quarter.TopRight, true),
            OutpostLandBlocks.Highground(Size.Medium, Quarter.TopRight | Quarter.BottomRight, false)),
        new(8, 1, Size.Medium, OutpostGrounds.Meadow, false,
            OutpostLandBlocks.Highground(Size.Medium, Quarter.TopRight, true),
            OutpostLandBlocks.Trench(Size.Medium, Quarter.TopRight | Quarter.BottomRight, false)),
        new(10, 1, Size.Medium, OutpostGrounds.Quarry, false,
            Water(OutpostWaterBlocks.Lagoon, Size.Medium, Quarter.TopRight, true),
            OutpostLandBlocks.Trench(Size.Medium, Quarter.BottomRight, true),
            OutpostLandBlocks.Highground(Size.Medium, Quarter.BottomLeft, true)),
        new(12, 1, Size.Medium, OutpostGrounds.Terrace, false,
            Water(OutpostWaterBlocks.Archipelago, Size.Medium, Quarter.TopRight, true),
            OutpostLandBlocks.Trench(Size.Medium, Quarter.BottomRight, true)),
        new(15, 1, Size.Big, OutpostGrounds.Meadow, false,
            Water(OutpostWaterBlocks.Archipelago, Size.Big, Quarter.TopRight, true),
            OutpostLandBlocks.Trench(Size.Big, Quarter.BottomRight, true),
            OutpostLandBlocks.Highground(Size.Big, Quarter.BottomLeft, true)),
        new(18, 1, Size.Big, OutpostGrounds.Quarry, false,
            OutpostLandBlocks.Highground(Size.Big, Quarter.TopRight, true),
            OutpostLandBlocks.Trench(Size.Big, Quarter.BottomRight | Quarter.BottomLeft, false),
            Water(OutpostWaterBlocks.Lagoon, Size.Big, Quarter.BottomRight | Quarter.BottomLeft, false)),
        new(21, 1, Size.Big, OutpostGrounds.Terrace, false,
            Water(OutpostWaterBlocks.Archipelago, Size.Big, Quarter.TopRight, true),
            OutpostLandBlocks.Highground(Size.Big, Quarter.BottomRight, true),
            OutpostLandBlocks.Trench(Size.Big, Quarter.BottomLeft, true)),
    });

    private static Template Water(OutpostWaterBlocks.LakePlan plan, Size size, Quarter target, bool arrangementFixed)
        => OutpostWaterBlocks.For(plan, size, target, arrangementFixed);

    public static IReadOnlyList<RuleLine> Lines => lines.Value;

    /// <summary>The rules in the generator's form.</summary>
    public static List<OutpostLevelGeneratorRule> Rules() => Lines.Select(ToRule).ToList();

    private static OutpostLevelGeneratorRule ToRule(RuleLine line)
    {
        var kinds = LevelTuning.KindsUnlockedUpTo(line.Until);
        return new OutpostLevelGeneratorRule
        {
            shipLevelUntil = line.Until,
            shipUpgradesCount = line.Upgrades,
            blockSize = line.Size,
            ground = line.Ground,
            crystalLines = OutpostCrystalLines.All(line.Size),
            buildings = new List<Template> { OutpostBuildingSets.For(line.Size, kinds, false), OutpostBuildingSets.For(line.Size, kinds, true) },
            additionalBlocks = line.Extra.ToList(),
            spawnTutorial = line.Tutorial,
        };
    }

    /// <summary>The generator with its rules, its default ground and its tutorial.</summary>
    public static void Configure(OutpostLevelGenerator generator)
    {
        generator.rules = Rules();
        generator.groundDefaultTemplate = OutpostGrounds.Meadow;
        generator.tutorialTemplate = Tutorial;
        generator.regeneratorTemplate = Regenerator;
        generator.navigationSettings = NavBakeSettings.Default with { AgentRadius = PlayerTuning.ColliderRadius + 0.05f };
    }

    /// <summary>Tries every two seconds, once the crystals left hold half of what the line held.</summary>
    public static readonly Template Regenerator = new("CrystalsRegenerator", () =>
    {
        var go = new GameObject("CrystalsRegenerator");
        go.AddComponent<CrystalsRegenerator>().restoreInterval = 2f;
        return go;
    });

    public static Template Tutorial => TutorialModel.Tutorial;
}

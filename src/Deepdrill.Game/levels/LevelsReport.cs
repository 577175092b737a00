using Deepdrill.Game.Mining;

namespace Deepdrill.Game.Levels;

/// <summary>The run report's view of the level in play: which it is, where it came from, its blocks and crystals.</summary>
internal static class LevelsReport
{
    /// <summary>The level flow reports the level number and the run under "level"; the layout joins it there.</summary>
    public const string SectionName = "level";
    public const string PartName = "layout";

    /// <summary>A generated level: the rule it was built by, its blocks in their quarters and its islands.</summary>
    private static Dictionary<string, object?> Generated(Level level)
    {
        var rule = OutpostLevelGenerator.InstanceOrNull?.LastRule;
        var islands = level.GetComponentsInChildren<Island>(true);
        return new Dictionary<string, object?>
        {
            ["rule"] = rule == null ? null : new Dictionary<string, object?>
            {
                ["mainBuildingLevelUntil"] = rule.LevelUntil,
                ["upgradesPerRun"] = rule.MainUpgradesCount,
                ["blockSize"] = rule.blockSize.ToString(),
                ["tutorial"] = rule.spawnTutorial,
            },
            ["blocks"] = level.OutpostLevelBlocks.Select(b => $"{b.Type} {b.CurrnetArrangement}").ToList(),
            ["islands"] = new Dictionary<string, object?>
            {
                ["count"] = islands.Count,
                ["bought"] = islands.Count(i => i.IsBoughtAndOpen),
                ["buyable"] = islands.Count(i => !i.IsBoughtAndOpen && i.IsCanBePayed),
            },
            ["obstaclesStanding"] = level.GetComponentsInChildren<Deepdrill.Game.Mining.Destroyable>(true).Count(d => !d.IsDestroyed),
        };
    }

    public static object? Read()
    {
        var generator = LevelsGenerator.InstanceOrNull;
        var level = generator?.CurrentLevel;
        if (generator == null) return null;
        var result = new Dictionary<string, object?>
        {
            ["template"] = new Dictionary<string, object?>
            {
                ["index"] = generator.currentLevelsIndex,
                ["mode"] = generator.Mode == LevelsMode.Generated ? "generated" : "templates",
            },
        };
        if (level == null || !level.IsAlive) return result;
        int count = 0, open = 0;
        void Count(LevelBlock? block)
        {
            if (block == null || !block.IsAlive) return;
            count++;
            if (block.IsOpen) open++;
        }
        if (level.initialBlocks != null) foreach (var b in level.initialBlocks) Count(b);
        foreach (var b in level.blocks) Count(b);
        // Standing crystals: those on closed blocks wait, hidden, until their block is bought.
        int crystals = 0, shown = 0;
        foreach (var c in level.GetComponentsInChildren<Cutable>(true))
        {
            if (c.IsDestroyed) continue;
            crystals++;
            if (c.GameObject.ActiveInHierarchy) shown++;
        }
        result["levelId"] = level.LevelID;
        result["name"] = level.Name;
        result["blocks"] = new Dictionary<string, object?> { ["count"] = count, ["open"] = open };
        result["crystals"] = new Dictionary<string, object?> { ["count"] = crystals, ["onOpenGround"] = shown };
        if (level.OutpostLevelBlocks.Count > 0) result["generated"] = Generated(level);
        return result;
    }
}

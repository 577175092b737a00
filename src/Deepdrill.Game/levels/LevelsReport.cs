namespace Deepdrill.Game;

/// <summary>The run report's view of the level in play: which it is, where it came from, its blocks and crystals.</summary>
internal static class LevelsReport
{
    /// <summary>The level flow reports the level number and the run under "level"; the layout joins it there.</summary>
    public const string SectionName = "level";
    public const string PartName = "layout";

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
        return result;
    }
}

using Deepdrill.Engine;
using Deepdrill.Game.Buildings;
using Deepdrill.Game.Util;

namespace Deepdrill.Game.Levels;

/// <summary>The run report's view of the level's working buildings: its conveyors and its factories.</summary>
internal static class BuildingsReport
{
    public const string SectionName = "buildings";

    /// <summary>What every belt and factory of the run did, on whichever level.</summary>
    private sealed class RunTotals
    {
        public int Delivered;
        public int Produced;
    }

    private static readonly SceneLocal<RunTotals> totals = new(static () => new RunTotals());

    /// <summary>Registers the report's parts and starts counting the run's totals in the current scene.</summary>
    public static void Register()
    {
        RunReportSections.RegisterPart(SectionName, "conveyors", Conveyors);
        RunReportSections.RegisterPart(SectionName, "factories", Factories);
        RunReportSections.RegisterPart(SectionName, "run", Run);
        var counted = totals.Value;
        Conveyor.OnItemDelivered += _ => counted.Delivered++;
        Factory.OnItemProduced += _ => counted.Produced++;
    }

    private static object? Run() => new Dictionary<string, object?>
    {
        ["itemsDeliveredByBelts"] = totals.Value.Delivered,
        ["itemsMadeByFactories"] = totals.Value.Produced,
    };

    private static Level? CurrentLevel => LevelsGenerator.InstanceOrNull?.CurrentLevel is { IsAlive: true } level ? level : null;

    private static object? Conveyors()
    {
        if (CurrentLevel is not { } level) return null;
        var list = new List<object?>();
        foreach (var building in level.Conveyors)
        {
            if (building.Conveyor is not { } belt) continue;
            int bought = 0;
            foreach (var block in belt.Blocks) if (block.IsBoughtAndOpen) bought++;
            list.Add(new Dictionary<string, object?>
            {
                ["name"] = building.Name,
                ["shown"] = building.GameObject.ActiveInHierarchy,
                ["blocks"] = belt.Blocks.Count,
                ["blocksBought"] = bought,
                ["running"] = belt.IsRunning,
                ["itemsRiding"] = belt.immediateItems.Count,
                ["itemsWaiting"] = belt.finishedItems.Count,
                ["itemsDelivered"] = belt.DeliveredCount,
                ["itemsPickedUp"] = belt.PickedUpCount,
            });
        }
        return new Dictionary<string, object?> { ["conveyors"] = list };
    }

    private static object? Factories()
    {
        if (CurrentLevel is not { } level) return null;
        var list = new List<object?>();
        foreach (var factory in level.Factories)
        {
            list.Add(new Dictionary<string, object?>
            {
                ["name"] = factory.Name,
                ["shown"] = factory.GameObject.ActiveInHierarchy,
                ["bought"] = factory.IsBoughtAndOpen,
                ["input"] = factory.inStack?.CurrentItemsCount ?? 0,
                ["buffer"] = factory.productionBuffer,
                ["output"] = factory.outStack?.CurrentItemsCount ?? 0,
                ["onPaths"] = factory.itemsInConveyour.Count + factory.itemsOutConveyour.Count,
                ["takenIn"] = factory.TakenInCount,
                ["produced"] = factory.ProducedCount,
            });
        }
        return new Dictionary<string, object?> { ["factories"] = list };
    }
}

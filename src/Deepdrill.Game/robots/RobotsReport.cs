using Deepdrill.Engine;
using Deepdrill.Game.Util;
namespace Deepdrill.Game.Robots;

/// <summary>
/// The run report's "robots" section: how many robots of each kind work on the level and what they
/// are doing, the items they loaded and delivered, how many are stuck (no headway toward where they
/// drive for five seconds), the gold the depots paid; under "run", the same summed over every level
/// of the run.
/// </summary>
public static class RobotsReport
{
    public const string SectionName = "robots";

    private static readonly SceneLocal<List<Robot>> working = new(static () => new List<Robot>());
    private static readonly SceneLocal<RunTotals> totals = new(static () => new RunTotals());

    /// <summary>What the robots of levels already gone did, and how many of each kind the run has seen.</summary>
    private sealed class RunTotals
    {
        public readonly SortedDictionary<string, int> Spawned = new(StringComparer.Ordinal);
        public long Mined, GasLoaded, Delivered;
    }
    private static readonly Func<object?> read = Read;

    /// <summary>The robots of the current scene.</summary>
    public static IReadOnlyList<Robot> Robots => working.Value;

    internal static void Add(Robot robot)
    {
        RunReportSections.Register(SectionName, read);
        working.Value.Add(robot);
        var spawned = totals.Value.Spawned;
        spawned[robot.KindName] = spawned.GetValueOrDefault(robot.KindName) + 1;
    }

    internal static void Remove(Robot robot)
    {
        if (!working.Value.Remove(robot)) return;
        var run = totals.Value;
        if (robot is RobotV2) run.Mined += robot.ItemsLoaded;
        else run.GasLoaded += robot.ItemsLoaded;
        run.Delivered += robot.ItemsDelivered;
    }

    public static int StuckCount
    {
        get
        {
            int n = 0;
            foreach (var robot in working.Value) if (robot.IsStuck) n++;
            return n;
        }
    }

    private static object? Read()
    {
        var byKind = new SortedDictionary<string, int>(StringComparer.Ordinal);
        var byState = new SortedDictionary<string, int>(StringComparer.Ordinal);
        int mined = 0, gasLoaded = 0, delivered = 0;
        var robots = working.Value;
        foreach (var robot in robots)
        {
            byKind[robot.KindName] = byKind.GetValueOrDefault(robot.KindName) + 1;
            byState[robot.StateName] = byState.GetValueOrDefault(robot.StateName) + 1;
            if (robot is RobotV2) mined += robot.ItemsLoaded;
            else gasLoaded += robot.ItemsLoaded;
            delivered += robot.ItemsDelivered;
        }
        return new Dictionary<string, object?>
        {
            ["count"] = robots.Count,
            ["byKind"] = byKind,
            ["byState"] = byState,
            ["itemsMined"] = mined,
            ["gasLoaded"] = gasLoaded,
            ["itemsDelivered"] = delivered,
            ["stuck"] = StuckCount,
            ["stuckRobots"] = StuckRobots(robots),
            ["depotGold"] = DepotGold(),
            ["depots"] = Depots(),
            ["run"] = new Dictionary<string, object?>
            {
                ["spawnedByKind"] = totals.Value.Spawned,
                ["itemsMined"] = totals.Value.Mined + mined,
                ["gasLoaded"] = totals.Value.GasLoaded + gasLoaded,
                ["itemsDelivered"] = totals.Value.Delivered + delivered,
                ["depotGold"] = Buildings.DepotLane.GoldPaidInScene,
            },
        };
    }

    /// <summary>Each stuck robot: its name, what it does, where it stands and where it drives to.</summary>
    private static List<Dictionary<string, object?>> StuckRobots(List<Robot> robots)
    {
        var list = new List<Dictionary<string, object?>>();
        foreach (var robot in robots)
        {
            if (!robot.IsStuck) continue;
            var at = robot.Transform.Position;
            var to = robot.DrivingTo ?? at;
            list.Add(new Dictionary<string, object?>
            {
                ["name"] = robot.Name,
                ["state"] = robot.StateName,
                ["position"] = new[] { Math.Round(at.X, 2), Math.Round(at.Z, 2) },
                ["drivingTo"] = new[] { Math.Round(to.X, 2), Math.Round(to.Z, 2) },
            });
        }
        return list;
    }

    /// <summary>Every depot of the scene: whether it is shown and bought, and how many of its lanes are shown and bought.</summary>
    private static List<Dictionary<string, object?>> Depots()
    {
        var list = new List<Dictionary<string, object?>>();
        foreach (var depot in Scene.Current?.FindObjectsOfType<Buildings.Depot>(true) ?? new List<Buildings.Depot>())
        {
            int shown = 0, bought = 0;
            foreach (var lane in depot.Lanes)
            {
                if (lane.GameObject.ActiveSelf) shown++;
                if (lane.IsBoughtAndOpen) bought++;
            }
            list.Add(new Dictionary<string, object?>
            {
                ["shown"] = depot.GameObject.ActiveInHierarchy,
                ["bought"] = depot.IsBoughtAndOpen,
                ["lanesShown"] = shown,
                ["lanesBought"] = bought,
            });
        }
        return list;
    }

    private static ulong DepotGold()
    {
        ulong gold = 0;
        foreach (var depot in Scene.Current?.FindObjectsOfType<Buildings.Depot>() ?? new List<Buildings.Depot>()) gold += depot.GoldEarned;
        return gold;
    }

}

using Deepdrill.Engine;
using Deepdrill.Game.Buildings;
using Deepdrill.Game.Util;
namespace Deepdrill.Game.Robots;

/// <summary>
/// The run report's "robots" section: how many robots of each kind work, the items they loaded and
/// delivered, and how many are stuck (no headway toward where they drive for five seconds).
/// </summary>
public static class RobotsReport
{
    public const string SectionName = "robots";

    private static readonly SceneLocal<List<Robot>> working = new(static () => new List<Robot>());
    private static readonly Func<object?> read = Read;

    /// <summary>The robots of the current scene.</summary>
    public static IReadOnlyList<Robot> Robots => working.Value;

    internal static void Add(Robot robot)
    {
        RunReportSections.Register(SectionName, read);
        working.Value.Add(robot);
    }

    internal static void Remove(Robot robot) => working.Value.Remove(robot);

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
        int mined = 0, gasLoaded = 0, delivered = 0;
        var robots = working.Value;
        foreach (var robot in robots)
        {
            byKind[robot.KindName] = byKind.GetValueOrDefault(robot.KindName) + 1;
            if (robot is RobotV2) mined += robot.ItemsLoaded;
            else gasLoaded += robot.ItemsLoaded;
            delivered += robot.ItemsDelivered;
        }
        return new Dictionary<string, object?>
        {
            ["count"] = robots.Count,
            ["byKind"] = byKind,
            ["itemsMined"] = mined,
            ["gasLoaded"] = gasLoaded,
            ["itemsDelivered"] = delivered,
            ["stuck"] = StuckCount,
            ["depotGold"] = DepotGold(),
        };
    }

    private static ulong DepotGold()
    {
        ulong gold = 0;
        foreach (var depot in Scene.Current?.FindObjectsOfType<Buildings.Depot>() ?? new List<Buildings.Depot>()) gold += depot.GoldEarned;
        return gold;
    }

}

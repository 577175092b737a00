using System.Runtime.CompilerServices;
using Deepdrill.Engine;
using Deepdrill.Game.Levels;
using Deepdrill.Game.Util;

namespace Deepdrill.Game.Flow;

/// <summary>
/// The managed heap at the start of every level, once the level before it is gone, for the run
/// report ("level.heapAtLevelStartKB", by level number): whatever a level leaves behind shows as
/// growth from one level to the next. The figure comes from a full collection in the frame after a
/// level was spawned, while the screen fades in from black.
/// </summary>
public sealed class LevelHeapRecord : Component
{
    // The level is known by its identity only: holding it would keep a finished level alive.
    private int measuredLevel;
    private bool waitedAFrame;
    private readonly SortedDictionary<string, long> kilobytesByLevel = new(StringComparer.Ordinal);

    protected override void Awake() => RunReportSections.RegisterPart("level", "heap", Report);

    protected override void Update()
    {
        var level = LevelsGenerator.InstanceOrNull?.CurrentLevel;
        if (level == null || RuntimeHelpers.GetHashCode(level) == measuredLevel) return;
        // A spawned level replaces the old one at the end of its frame: measure in the next.
        if (!waitedAFrame)
        {
            waitedAFrame = true;
            return;
        }
        waitedAFrame = false;
        measuredLevel = RuntimeHelpers.GetHashCode(level);
        int number = LevelController.InstanceOrNull?.CurrentLevel ?? 0;
        kilobytesByLevel[number.ToString("D4", System.Globalization.CultureInfo.InvariantCulture)] = GC.GetTotalMemory(forceFullCollection: true) / 1024;
    }

    private object Report() => new Dictionary<string, object?> { ["heapAtLevelStartKB"] = new Dictionary<string, long>(kilobytesByLevel) };
}

using Deepdrill.Engine;
using Deepdrill.Game.Util;

namespace Deepdrill.Game.Levels;

/// <summary>The run report's "tutorial" section: the level and step the tutorial is in, and the tutorial levels completed.</summary>
public static class TutorialReport
{
    public const string SectionName = "tutorial";

    private sealed class Record
    {
        public int Level;
        public int Step;
        public readonly List<int> Done = new();
    }

    // Each scene keeps its own record, made on first use.
    private static readonly SceneLocal<Record> record = new(static () => new Record());

    public static (int Level, int Step) Current
    {
        get => (record.Value.Level, record.Value.Step);
        set
        {
            var r = record.Value;
            r.Level = value.Level;
            r.Step = value.Step;
        }
    }

    public static IReadOnlyList<int> Done => record.Value.Done;

    public static void Completed(int level)
    {
        var done = record.Value.Done;
        if (!done.Contains(level)) done.Add(level);
    }

    public static void Register() => RunReportSections.Register(SectionName, Read);

    private static object Read() => new Dictionary<string, object?>
    {
        ["level"] = record.Value.Level,
        ["step"] = record.Value.Step,
        ["done"] = record.Value.Done.ToArray(),
    };
}

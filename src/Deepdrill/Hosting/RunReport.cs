using System.Text.Json;
using Deepdrill.Engine;
using Deepdrill.Game.Feedback;
using Deepdrill.Game.Util;

namespace Deepdrill.Hosting;

/// <summary>The JSON summary written at exit for checks and tools; its names are kept stable.</summary>
public static class RunReport
{
    /// <summary>The report's text, gathered while the scene still runs.</summary>
    public static string Build(Scene scene, double wallSeconds, FrameTimes frames, LogFile? logFile)
    {
        var report = new Dictionary<string, object?>
        {
            ["frames"] = scene.Clock.FrameCount,
            ["simulatedSeconds"] = Math.Round(scene.Clock.UnscaledTime, 4),
            ["wallSeconds"] = Math.Round(wallSeconds, 3),
            ["errorsLogged"] = Log.ErrorCount,
            ["warningsLogged"] = Log.WarningCount,
            ["frameTimes"] = frames.ToReport(),
            ["droppedWrites"] = new Dictionary<string, int>
            {
                ["logLines"] = logFile?.DroppedLines ?? 0,
                ["analyticsEvents"] = (Application.Analytics as AnalyticsFile)?.DroppedEvents ?? 0,
            },
            ["game"] = RunReportSections.Collect(scene),
        };
        return JsonSerializer.Serialize(report, new JsonSerializerOptions { WriteIndented = true }) + "\n";
    }

    /// <summary>Writes the report; false with the reason when the path cannot take it.</summary>
    public static bool TryWrite(string path, string text, out string? error)
    {
        error = null;
        try
        {
            string? dir = Path.GetDirectoryName(Path.GetFullPath(path));
            if (dir != null) Directory.CreateDirectory(dir);
            File.WriteAllText(path, text);
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            error = ex.Message;
            return false;
        }
    }
}

using System.Text.Json;
using Deepdrill.Engine;
using Deepdrill.Game;

namespace Deepdrill.Hosting;

/// <summary>The JSON summary written at exit for checks and tools; its names are kept stable.</summary>
public static class RunReport
{
    public static void Write(string path, Scene scene, double wallSeconds, FrameTimes frames)
    {
        var report = new Dictionary<string, object?>
        {
            ["frames"] = scene.Clock.FrameCount,
            ["simulatedSeconds"] = Math.Round(scene.Clock.UnscaledTime, 4),
            ["wallSeconds"] = Math.Round(wallSeconds, 3),
            ["errorsLogged"] = Log.ErrorCount,
            ["warningsLogged"] = Log.WarningCount,
            ["frameTimes"] = frames.ToReport(),
            ["game"] = RunReportSections.Collect(scene),
        };
        string? dir = Path.GetDirectoryName(Path.GetFullPath(path));
        if (dir != null) Directory.CreateDirectory(dir);
        File.WriteAllText(path, JsonSerializer.Serialize(report, new JsonSerializerOptions { WriteIndented = true }) + "\n");
    }
}

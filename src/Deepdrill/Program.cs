/*
 * Runs the program from command line to exit code. Help and save inspection return early;
 * otherwise Main loads the input script, prepares the process-wide state (data path, log, random
 * seed, developer aids) and hands over to GameLauncher, which returns once the run has ended. The
 * report is then gathered, the scene cleared and the report written, in that order.
 */
using System.Diagnostics;
using Deepdrill.Cli;
using Deepdrill.Engine;
using Deepdrill.Hosting;

namespace Deepdrill;

public static class Program
{
    public const int ExitOk = 0;
    /// <summary>
    /// The run threw, or a save file could not be read or a report written; ExitUsage means the
    /// command line or input script was rejected.
    /// </summary>
    public const int ExitFailure = 1;
    public const int ExitUsage = 2;

    public static int Main(string[] args)
    {
        var options = CommandLine.Parse(args, out string? error);
        if (options == null)
        {
            Console.Error.WriteLine($"deepdrill: {error}");
            Console.Error.WriteLine(CommandLine.Usage);
            return ExitUsage;
        }
        if (options.Help)
        {
            Console.WriteLine(CommandLine.Usage);
            return ExitOk;
        }

        // Returns before LogFile is created, since opening it truncates the log of the previous
        // run.
        if (options.InspectSave != null) return InspectSave(options.InspectSave);

        InputScript? script = null;
        if (options.InputFile != null)
        {
            try { script = InputScript.Load(options.InputFile); }
            catch (InputScript.FormatError ex)
            {
                Console.Error.WriteLine($"deepdrill: {ex.Message}");
                return ExitUsage;
            }
        }

        // The window's first frame waits on the compiler more than on anything else: compile ahead on spare cores.
        if (!options.Headless) JitWarmUp.Start(JitWarmUp.Threads);
        string dataDir = CommandLine.ResolveDataDir(options.DataDir);
        try { Directory.CreateDirectory(dataDir); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"deepdrill: cannot create the data directory {dataDir}: {ex.Message}; progress will not be saved");
        }
        Application.PersistentDataPath = dataDir;
        // Disposed when Main returns, after the scene is cleared, so lines logged during the
        // clearing still reach the file.
        using var logFile = new LogFile(dataDir, echoInfoToConsole: false);
        // Only a missing seed falls back to the tick count; an explicit 0 is used as given.
        // Seeding comes before Run because Run builds the scene.
        GameRandom.Seed(options.Seed ?? Environment.TickCount);
        Game.Util.DeveloperAids.Enabled = options.Dev;

        var clock = Stopwatch.StartNew();
        GameLauncher.Result run;
        try
        {
            run = GameLauncher.Run(options, script);
        }
        catch (Exception ex)
        {
            Log.Exception(ex);
            Console.Error.WriteLine($"deepdrill: {ex.Message}");
            return ExitFailure;
        }
        // Reads the live scene, so it must precede Clear; the wall time therefore covers building
        // and running the scene but not ending it.
        string? report = options.ReportFile != null ? RunReport.Build(run.Scene, clock.Elapsed.TotalSeconds, run.Frames, logFile) : null;
        // Ending the scene lets every component finish: the save store writes what the last frame
        // saved, before anything else can fail.
        run.Scene.Clear();
        if (options.ReportFile != null && !RunReport.TryWrite(options.ReportFile, report!, out string? reportError))
        {
            Console.Error.WriteLine($"deepdrill: cannot write the report {options.ReportFile}: {reportError}");
            return ExitFailure;
        }
        return ExitOk;
    }

    /// <summary>Prints a save file as JSON through the game's own safe reader; writes nothing.</summary>
    private static int InspectSave(string path)
    {
        try
        {
            Console.WriteLine(Game.Save.SaveInspector.ToJson(path));
            return ExitOk;
        }
        catch (Exception ex) when (ex is Game.Save.SaveFileUnreadableException or IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"deepdrill: cannot read the save file {path}: {ex.Message}");
            return ExitFailure;
        }
    }
}

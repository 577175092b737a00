/*
 * Turns the argument list into an Options record in one left-to-right pass, and separately works
 * out the data directory. Parse folds each recognised option into a fresh copy of the record,
 * while the helpers below it check numbers and window sizes. The first problem ends the pass
 * through Fail, which hands back null together with the message, so a caller gets either options
 * or an error. When an option is repeated, the last value wins.
 */
using System.Globalization;

namespace Deepdrill.Cli;

/// <summary>Parses the command line; anything it does not know is an error, never silently ignored.</summary>
public static class CommandLine
{
    /// <summary>
    /// The indentation of the closing quotes is stripped from each line, so the text must stay
    /// indented at least that far. Scene, level and quality names are written out here by hand as
    /// well as in the arrays below, so a new name has to be added in both places.
    /// </summary>
    public const string Usage = """
        Usage: deepdrill [options]

          --headless           run without a window, as fast as the CPU allows (1/60 s per frame)
          --frames N           run N frames, then exit 0
          --seed N             seed the shared random generator (runs repeat exactly)
          --data-dir DIR       where the save file and the log live
                               (default $XDG_DATA_HOME/deepdrill, else ~/.local/share/deepdrill)
          --size WxH           window size in pixels (default portrait, about 600x1000)
          --scene NAME         scene to run: game (default), sandbox, robots (a yard
                               where warehouse and depot robots work on their own), or works
                               (a factory and two full belts working on their own)
          --input FILE         scripted input, one event per line (see README)
          --autoplay           let the game play itself, through the same touches a player gives:
                               it mines crystals and carries the pieces
          --autoplay-levels    the same bot also pays the ship and plays level after level
          --autoplay-upgrades  the same bot also sells a full backpack at the ship's section
                               and buys pickaxe levels through the upgrades window
          --levels MODE        how every level is made: templates or generated
                               (default: the two tutorial levels from templates, then generated)
          --screenshot FILE    write a PNG of the last frame (window only)
          --report FILE        write a JSON report of the run at exit
          --font FILE          TTF font for all text (default: one found on the system)
          --quality MODE       low, high or auto (default): high smooths edges with 4x
                               multisampling, low does not; auto picks low on a software renderer
          --inspect-save FILE  print a save file's keys and values as JSON and exit (writes nothing)
          --dev                developer aids: the Win, Back and DevMenu buttons and the
                               developer keys (T time scale, Delete clears saves)
          --help               print this text
        """;

    /// <summary>
    /// These arrays serve both as the accepted values and as the list shown in the error message.
    /// Matching is exact, including case: "Game" is refused.
    /// </summary>
    public static readonly string[] SceneNames = ["game", "sandbox", "robots", "works"];
    public static readonly string[] LevelModes = ["templates", "generated"];
    public static readonly string[] QualityModes = ["auto", "low", "high"];

    /// <summary>The options, or null with the reason in <paramref name="error"/>.</summary>
    public static Options? Parse(IReadOnlyList<string> args, out string? error)
    {
        // Values not named on the command line keep whatever defaults Options starts with.
        var o = new Options();
        error = null;
        for (int i = 0; i < args.Count; i++)
        {
            string arg = args[i];
            // Takes the argument after the current option and advances the shared loop index, so
            // the loop does not read it again as an option. It returns null at the end of the list
            // or when the next argument starts with "--": "--frames --dev" reports a missing
            // number instead of swallowing --dev. A single dash passes, so "--seed -5" works.
            string? Value()
            {
                if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal)) return null;
                return args[++i];
            }
            switch (arg)
            {
                // Parsing carries on after this, so a bad option later in the list still makes the
                // whole call fail.
                case "--help": case "-h": o = o with { Help = true }; break;
                case "--headless": o = o with { Headless = true }; break;
                case "--dev": o = o with { Dev = true }; break;
                case "--autoplay": o = o with { Autoplay = true }; break;
                // The two longer autoplay options also switch on Autoplay itself, so neither needs
                // --autoplay beside it, and both can be given together.
                case "--autoplay-levels": o = o with { Autoplay = true, AutoplayLevels = true }; break;
                case "--autoplay-upgrades": o = o with { Autoplay = true, AutoplayUpgrades = true }; break;
                case "--frames":
                    // A missing value arrives as null, which fails the number parse, so missing,
                    // malformed, overflowing and non-positive values share one message.
                    if (!TryPositive(Value(), out int frames)) return Fail(out error, "--frames needs a whole number above 0");
                    o = o with { Frames = frames };
                    break;
                case "--seed":
                    // Zero and negative seeds are accepted, unlike frame counts.
                    if (!int.TryParse(Value(), NumberStyles.Integer, CultureInfo.InvariantCulture, out int seed)) return Fail(out error, "--seed needs a whole number");
                    o = o with { Seed = seed };
                    break;
                case "--size":
                    if (!TryParseSize(Value(), out var size)) return Fail(out error, "--size needs WIDTHxHEIGHT, for example 600x1000");
                    o = o with { Size = size };
                    break;
                case "--scene":
                    string? scene = Value();
                    if (scene == null || !SceneNames.Contains(scene)) return Fail(out error, $"--scene needs one of: {string.Join(", ", SceneNames)}");
                    o = o with { Scene = scene };
                    break;
                case "--levels":
                    string? levels = Value();
                    if (levels == null || !LevelModes.Contains(levels)) return Fail(out error, $"--levels needs one of: {string.Join(", ", LevelModes)}");
                    o = o with { Levels = levels };
                    break;
                case "--quality":
                    string? quality = Value();
                    if (quality == null || !QualityModes.Contains(quality)) return Fail(out error, $"--quality needs one of: {string.Join(", ", QualityModes)}");
                    o = o with { Quality = quality };
                    break;
                // The assignment inside the condition stores the value first and then tests the
                // stored property, so null means that no value followed the option. An empty
                // string counts as given. The path options below work the same way, and none of
                // them checks here that the path exists.
                case "--data-dir": if ((o = o with { DataDir = Value() }).DataDir == null) return Fail(out error, "--data-dir needs a directory"); break;
                case "--input": if ((o = o with { InputFile = Value() }).InputFile == null) return Fail(out error, "--input needs a file"); break;
                case "--screenshot": if ((o = o with { ScreenshotFile = Value() }).ScreenshotFile == null) return Fail(out error, "--screenshot needs a file"); break;
                case "--report": if ((o = o with { ReportFile = Value() }).ReportFile == null) return Fail(out error, "--report needs a file"); break;
                case "--inspect-save": if ((o = o with { InspectSave = Value() }).InspectSave == null) return Fail(out error, "--inspect-save needs a file"); break;
                case "--font": if ((o = o with { FontFile = Value() }).FontFile == null) return Fail(out error, "--font needs a file"); break;
                default: return Fail(out error, $"unknown option: {arg}");
            }
        }
        // Checked after the loop because the two options may come in either order.
        if (o.Headless && o.ScreenshotFile != null) return Fail(out error, "--screenshot needs a window; drop --headless");
        return o;
    }

    /// <summary>
    /// Sets the out parameter and returns null in one expression, so that a failing case can leave
    /// Parse with a single return statement.
    /// </summary>
    private static Options? Fail(out string? error, string message)
    {
        error = message;
        return null;
    }

    /// <summary>
    /// Parsing is culture-independent. On false the out value may still hold a parsed zero or
    /// negative number, so use it only when the result is true.
    /// </summary>
    private static bool TryPositive(string? s, out int value)
        => int.TryParse(s, NumberStyles.Integer, CultureInfo.InvariantCulture, out value) && value > 0;

    /// <summary>
    /// Accepts width and height joined by one "x" in either case, each from 160 to 16384 inclusive.
    /// "600x1000" gives (600, 1000); "600x" fails on its empty second half, "600x1000x2" on its
    /// third part, and "100x1000" on the lower bound. On failure size stays (0, 0).
    /// </summary>
    internal static bool TryParseSize(string? s, out (int, int) size)
    {
        size = default;
        if (s == null) return false;
        var parts = s.Split('x', 'X');
        if (parts.Length != 2 || !TryPositive(parts[0], out int w) || !TryPositive(parts[1], out int h)) return false;
        if (w < 160 || h < 160 || w > 16384 || h > 16384) return false;
        size = (w, h);
        return true;
    }

    /// <summary>The data directory: the option, else $XDG_DATA_HOME/deepdrill, else ~/.local/share/deepdrill.</summary>
    public static string ResolveDataDir(string? option)
    {
        // A relative option is resolved against the current directory, giving an absolute path. An
        // empty one falls through to the defaults.
        if (!string.IsNullOrEmpty(option)) return Path.GetFullPath(option);
        string? xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        // A relative XDG_DATA_HOME is ignored, as the XDG base directory convention asks, and the
        // home directory is used instead.
        if (!string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg)) return Path.Combine(xdg, "deepdrill");
        string home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        return Path.Combine(home, ".local", "share", "deepdrill");
    }
}

/*
 * Starts Program.Main with real arguments and judges it by its exit code, its console output and
 * the save, log, analytics and report files. Run supplies the shared arguments, with the host's
 * data directory among them, so a test can plant a broken save or an unwritable path there
 * beforehand. CommitTimestamp then reads the save back, and Captured takes the console output
 * where a message matters.
 */
using System.Formats.Nrbf;
using System.Text.Json;

namespace Deepdrill.Tests.Host;

/// <summary>The executable's entry point run headless in-process, checked through the files it leaves.</summary>
[Collection("Scene")]
public sealed class ProgramEndToEndTests : IDisposable
{
    /// <summary>
    /// xUnit creates the class anew for each test, so each one gets its own host, and Dispose ends
    /// it.
    /// </summary>
    private readonly TestHost host = new();
    private string Dir => host.DataDir;

    /// <summary>
    /// The frame count and the seed are fixed, and the extra arguments come last.
    /// </summary>
    private int Run(params string[] extra)
        => Program.Main(["--headless", "--frames", "600", "--seed", "5", "--data-dir", Dir, .. extra]);

    /// <summary>
    /// Reads the save with the platform's own NRBF decoder instead of the game's loader. It fails
    /// on a file that is not a serialised dictionary with exactly one float timestamp, so calling
    /// it and ignoring the result is already a check that the save is valid.
    /// </summary>
    private static float CommitTimestamp(string savePath)
    {
        using var file = File.OpenRead(savePath);
        var root = Assert.IsAssignableFrom<ClassRecord>(NrbfDecoder.Decode(file));
        Assert.True(root.TypeNameMatches(typeof(Dictionary<string, object>)));
        // A serialised Dictionary keeps its entries in an array named KeyValuePairs, each a record
        // with a key and a value.
        var pairs = ((SZArrayRecord<SerializationRecord>)root.GetArrayRecord("KeyValuePairs")!).GetArray().Cast<ClassRecord>();
        return Assert.IsType<float>(Assert.Single(pairs, p => p.GetString("key") == "ZRSCommitTimestamp").GetRawValue("value"));
    }

    [Fact]
    public void An_idle_run_leaves_a_readable_save_the_started_game_line_and_a_report()
    {
        string report = Path.Combine(Dir, "r.json");
        Assert.Equal(0, Run("--report", report));

        Assert.True(CommitTimestamp(Path.Combine(Dir, "main.save")) > 0f);
        // On an array of lines Contains compares whole elements, so the line must match exactly.
        Assert.Contains("{\"event\":\"game_started\",\"level\":\"0001\"}", File.ReadAllLines(Path.Combine(Dir, "analytics.jsonl")));
        using var json = JsonDocument.Parse(File.ReadAllText(report));
        Assert.Equal(600, json.RootElement.GetProperty("frames").GetInt32());
        Assert.Equal(0, json.RootElement.GetProperty("errorsLogged").GetInt32());
        Assert.Equal(1, json.RootElement.GetProperty("game").GetProperty("level").GetProperty("CurrentLevel").GetInt32());
        var frameTimes = json.RootElement.GetProperty("frameTimes");
        Assert.Equal(600, frameTimes.GetProperty("count").GetInt32());
        // The timings depend on the machine, so only their order is checked: the median may not
        // exceed the 99th percentile.
        Assert.InRange(frameTimes.GetProperty("medianMs").GetDouble(), 0.0, frameTimes.GetProperty("p99Ms").GetDouble());
        Assert.True(frameTimes.TryGetProperty("over33ms", out _));
    }

    [Fact]
    public void A_garbage_save_is_kept_aside_with_one_error_line_and_a_fresh_valid_save_replaces_it()
    {
        // The bytes start 3, 34, 65 and wrap at 256. They are the same on each run, so the copy
        // set aside can be compared byte for byte.
        var garbage = Enumerable.Range(0, 300).Select(i => (byte)(i * 31 + 3)).ToArray();
        File.WriteAllBytes(Path.Combine(Dir, "main.save"), garbage);

        Assert.Equal(0, Run());

        var kept = Assert.Single(Directory.GetFiles(Dir, "main.save.corrupt-*"));
        Assert.Equal(garbage, File.ReadAllBytes(kept));
        var errors = File.ReadAllLines(Path.Combine(Dir, "deepdrill.log")).Where(l => l.Contains("[ERROR]")).ToList();
        // The single error line must name the kept file, so that a player can find it.
        Assert.Contains(Path.GetFileName(kept), Assert.Single(errors));
        CommitTimestamp(Path.Combine(Dir, "main.save"));
    }

    /// <summary>Runs with stdout and stderr captured.</summary>
    private static (int Code, string Out, string Err) Captured(Func<int> run)
    {
        // The console writers belong to the whole process, so they are put back even if the run
        // throws.
        var (oldOut, oldErr) = (Console.Out, Console.Error);
        var (output, error) = (new StringWriter(), new StringWriter());
        Console.SetOut(output);
        Console.SetError(error);
        // Tuple elements are evaluated from left to right, so the run is over before the two texts
        // are read.
        try { return (run(), output.ToString(), error.ToString()); }
        finally
        {
            Console.SetOut(oldOut);
            Console.SetError(oldErr);
        }
    }

    [Fact]
    public void On_a_full_disk_the_log_and_analytics_lines_are_dropped_and_the_run_ends_well()
    {
        // Linux fails each write to /dev/full with "no space left". The links must be in place
        // before the run opens the files.
        File.CreateSymbolicLink(Path.Combine(Dir, "deepdrill.log"), "/dev/full");
        File.CreateSymbolicLink(Path.Combine(Dir, "analytics.jsonl"), "/dev/full");
        // The report goes beside the data directory under a random name, so the test deletes it
        // itself.
        string report = Path.Combine(host.DataDir, "..", Guid.NewGuid().ToString("N") + ".json");

        var (code, _, err) = Captured(() => Run("--report", report));

        Assert.Equal(0, code);
        // Many lines are lost, but the complaint about it appears once.
        Assert.Single(err.Split('\n'), l => l.Contains("cannot write the log file"));
        using var json = JsonDocument.Parse(File.ReadAllText(report));
        File.Delete(report);
        var dropped = json.RootElement.GetProperty("droppedWrites");
        Assert.True(dropped.GetProperty("logLines").GetInt32() > 0);
        Assert.True(dropped.GetProperty("analyticsEvents").GetInt32() > 0);
        CommitTimestamp(Path.Combine(Dir, "main.save"));
    }

    [Fact]
    public void A_report_that_cannot_be_written_is_one_error_line_and_exit_1_after_the_save()
    {
        // A path below a regular file cannot be created by any user, root included, which makes
        // the failure certain.
        File.WriteAllText(Path.Combine(Dir, "blocker"), "a file, not a directory");

        var (code, _, err) = Captured(() => Run("--report", Path.Combine(Dir, "blocker", "r.json")));

        Assert.Equal(1, code);
        Assert.Single(err.Split('\n'), l => l.Contains("cannot write the report"));
        // The exit code reports the failed report, yet the progress must already be saved.
        Assert.True(CommitTimestamp(Path.Combine(Dir, "main.save")) > 0f);
    }

    [Fact]
    public void Inspecting_a_save_prints_its_keys_as_json_and_a_garbage_file_is_refused_with_its_reason()
    {
        Assert.Equal(0, Run());
        string save = Path.Combine(Dir, "main.save");
        // The directory listing and the save's write time are taken before inspecting and compared
        // at the end, to prove that inspecting only reads.
        var before = Directory.GetFileSystemEntries(Dir).Order().ToArray();
        var stamp = File.GetLastWriteTimeUtc(save);

        var (code, output, _) = Captured(() => Program.Main(["--inspect-save", save]));
        Assert.Equal(0, code);
        using var json = JsonDocument.Parse(output);
        var gold = json.RootElement.GetProperty("goldAmount");
        Assert.Equal("ULong", gold.GetProperty("kind").GetString());
        Assert.Equal(0UL, gold.GetProperty("value").GetUInt64());
        Assert.Equal("Float", json.RootElement.GetProperty("ZRSCommitTimestamp").GetProperty("kind").GetString());

        string garbage = Path.Combine(Dir, "garbage.save");
        File.WriteAllBytes(garbage, new byte[] { 1, 2, 3, 4 });
        var (bad, badOutput, err) = Captured(() => Program.Main(["--inspect-save", garbage]));
        Assert.Equal(1, bad);
        // Standard output stays empty on failure, so a script reading the JSON never gets half a
        // document.
        Assert.Equal("", badOutput);
        Assert.Contains("not a valid NRBF stream", err);
        Assert.Equal(1, Captured(() => Program.Main(["--inspect-save", Path.Combine(Dir, "missing.save")])).Code);

        // The garbage file is the test's own and is missing from the first listing, so it has to
        // go before the comparison.
        File.Delete(garbage);
        Assert.Equal(before, Directory.GetFileSystemEntries(Dir).Order().ToArray());
        Assert.Equal(stamp, File.GetLastWriteTimeUtc(save));
    }

    public void Dispose() => host.Dispose();
}

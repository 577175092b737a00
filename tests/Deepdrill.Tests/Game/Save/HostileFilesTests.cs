/*
 * Puts awkward things in the data directory and checks that loading and saving neither hang,
 * destroy what is there nor accept bad values. Commits are queued and written in the background,
 * first to a temporary file that is then renamed over the save, so most tests place their obstacle
 * at one of those two paths. Pull and CommitNow wrap the handler so that a test sees finished
 * results. The later tests write a save file themselves and look at which entries survive being
 * read back.
 */
using System.Runtime.InteropServices;
using Deepdrill.Engine;

namespace Deepdrill.Tests.Game.Save;

/// <summary>What a player's data directory may hold besides a good save: pipes, links, a file that
/// cannot be moved, keys from elsewhere, values out of range.</summary>
[Collection("Scene")]
public sealed class HostileFilesTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so each has its own host, disposed
    /// afterwards.
    /// </summary>
    private readonly TestHost host = new();
    private string SavePath => Path.Join(host.DataDir, "main.save");
    private string TempPath => SavePath + ".tmp";

    public void Dispose() => host.Dispose();

    /// <summary>
    /// A Unix call, so these tests need a system whose C library has it. It returns 0 on success,
    /// which MakeFifo asserts.
    /// </summary>
    [DllImport("libc", SetLastError = true)]
    private static extern int mkfifo([MarshalAs(UnmanagedType.LPUTF8Str)] string path, uint mode);

    /// <summary>
    /// 0x1B6 is octal 666, read and write for everyone before the umask; C# has no octal literals.
    /// </summary>
    private static void MakeFifo(string path) => Assert.Equal(0, mkfifo(path, 0x1B6));

    /// <summary>Runs the action, failing the test instead of hanging when it blocks.</summary>
    private static void WithinSeconds(int seconds, Action action)
        => Assert.True(Task.Run(action).Wait(TimeSpan.FromSeconds(seconds)), "blocked");

    /// <summary>
    /// Data stays null when the handler hands over none. The result is read straight after Pull, so
    /// the callback has to have run by then.
    /// </summary>
    private static (bool Successful, Dictionary<string, SaveValue>? Data) Pull(LocalSaveHandler handler)
    {
        Dictionary<string, SaveValue>? data = null;
        handler.Pull("main.save", (_, d) => data = d);
        return (handler.LastPullResult.Successfull, data);
    }

    /// <summary>
    /// Commit only queues the data; waiting here makes sure it has been dealt with before a test
    /// looks at the disk.
    /// </summary>
    private static void CommitNow(LocalSaveHandler handler, params (string Key, object? Value)[] entries)
    {
        handler.Commit(FakeHandler.Data(entries), "main.save");
        handler.WaitForWrites();
    }

    [Fact]
    public void A_pipe_at_the_save_is_kept_aside_unopened_and_a_new_game_starts()
    {
        MakeFifo(SavePath);
        (bool Successful, Dictionary<string, SaveValue>? Data) result = default;
        // Opening a pipe to read blocks until someone opens it to write, so a handler that opened
        // it would hang; the time limit turns that into a failure.
        WithinSeconds(10, () => result = Pull(new LocalSaveHandler(false, null)));

        Assert.False(result.Successful);
        Assert.Null(result.Data);
        Assert.False(File.Exists(SavePath));
        // The pipe was moved under a new name, not deleted, and the last log message tells the
        // player where it went.
        var kept = Assert.Single(Directory.GetFiles(host.DataDir, "main.save.corrupt-*"));
        Assert.Contains("not a regular file", Assert.Single(Log.Recent(), e => e.Level == LogLevel.Error).Message);
        Assert.Contains(kept, Log.Recent()[^1].Message);
    }

    [Fact]
    public void A_pipe_at_the_temporary_file_is_replaced_and_the_commit_goes_through()
    {
        MakeFifo(TempPath);
        var handler = new LocalSaveHandler(false, null);
        // Opening a pipe to write blocks too, until a reader comes, so the leftover has to be
        // replaced rather than opened.
        WithinSeconds(10, () => CommitNow(handler, ("CurrentLevel", 4)));

        Assert.Equal(4, Pull(handler).Data!["CurrentLevel"].AsInt);
        // The rename onto the save used the temporary file up.
        Assert.False(File.Exists(TempPath));
        Assert.Equal(0, Samples.ErrorLines());
    }

    [Fact]
    public void A_link_at_the_temporary_file_never_writes_through_to_its_target()
    {
        string victim = Path.Join(host.DataDir, "precious.txt");
        File.WriteAllText(victim, "keep me");
        File.CreateSymbolicLink(TempPath, victim);

        CommitNow(new LocalSaveHandler(false, null), ("CurrentLevel", 6));

        Assert.Equal("keep me", File.ReadAllText(victim));
        // If the link had been kept and renamed into place, the save itself would now be a link to
        // the other file.
        Assert.Null(new FileInfo(SavePath).LinkTarget);
        Assert.Equal(6, Pull(new LocalSaveHandler(false, null)).Data!["CurrentLevel"].AsInt);
    }

    [Fact]
    public void A_file_that_cannot_be_moved_is_tried_once_left_untouched_and_never_written_over()
    {
        byte[] garbage = { 9, 9, 9 };
        File.WriteAllBytes(SavePath, garbage);
        int attempts = 0;
        // An immutable file: every rename of it is refused.
        var handler = new LocalSaveHandler(false, null)
        {
            MoveAside = (from, to) =>
            {
                attempts++;
                throw new UnauthorizedAccessException("Operation not permitted");
            },
        };

        // The second pull must not try the move again: the handler remembers the failure, and for
        // the same reason the commit leaves the save alone.
        Pull(handler);
        Pull(handler);
        CommitNow(handler, ("CurrentLevel", 2));

        Assert.Equal(1, attempts);
        Assert.Empty(Directory.GetFiles(host.DataDir, "main.save.corrupt-*"));
        Assert.Equal(garbage, File.ReadAllBytes(SavePath));
        Assert.Equal(2, Samples.ErrorLines()); // could not be moved; is not saved over
    }

    [Fact]
    public void The_directory_is_flushed_after_the_rename_with_the_new_file_in_place()
    {
        var handler = new LocalSaveHandler(false, null);
        var seen = new List<(string Directory, int Level)>();
        handler.FlushDirectory = dir =>
        {
            // Reading the save from inside the flush shows that the rename is already done: each
            // call sees the level just committed, not the one before.
            seen.Add((dir, LocalSaveHandler.ReadFile(SavePath)![SaveKeys.CurrentLevel].AsInt));
            return NativeFiles.FlushDirectory(dir);
        };
        CommitNow(handler, (SaveKeys.CurrentLevel, 3));
        CommitNow(handler, (SaveKeys.CurrentLevel, 4));

        Assert.Equal(new[] { (host.DataDir, 3), (host.DataDir, 4) }, seen);
        Assert.True(NativeFiles.FlushDirectory(host.DataDir));
        // A directory that does not exist gives false instead of an exception.
        Assert.False(NativeFiles.FlushDirectory(Path.Join(host.DataDir, "missing")));
    }

    [Fact]
    public void Commits_queued_behind_a_slow_write_are_coalesced_and_the_newest_wins()
    {
        var handler = new LocalSaveHandler(false, null);
        using var gate = new ManualResetEventSlim(false);
        var written = new List<int>();
        handler.BeforeReplace = path =>
        {
            // Holds the background write just before it replaces the save, so later commits pile
            // up behind it. If Commit wrote on the calling thread, the test would stop here, as
            // the gate opens only after the loop.
            gate.Wait();
            written.Add(0);
        };
        for (int level = 1; level <= 5; level++) handler.Commit(FakeHandler.Data((SaveKeys.CurrentLevel, level)), "main.save");
        gate.Set();
        handler.WaitForWrites();

        Assert.InRange(written.Count, 1, 2); // the first write, then at most the newest of the rest
        Assert.Equal(5, Pull(handler).Data![SaveKeys.CurrentLevel].AsInt);
    }

    [Fact]
    public void Keys_this_version_does_not_know_are_kept_within_a_budget_with_one_warning()
    {
        var data = new Dictionary<string, SaveValue> { [SaveKeys.CurrentLevel] = SaveValue.FromInt(7) };
        // Far more keys than the budget allows; the count below shows that exactly MaxUnknownKeys
        // of them are kept, while the known key is unaffected.
        for (int i = 0; i < 100_000; i++) data[$"future-{i}"] = SaveValue.FromInt(i);
        File.WriteAllBytes(SavePath, SaveFileWriter.ToBytes(data));

        var back = Pull(new LocalSaveHandler(false, null)).Data!;

        Assert.Equal(7, back[SaveKeys.CurrentLevel].AsInt);
        Assert.Equal(StoredValueRules.MaxUnknownKeys, back.Keys.Count(k => k.StartsWith("future-", StringComparison.Ordinal)));
        Assert.True(back.ContainsKey("future-0"));
        // One warning covers all the dropped keys, not one for each.
        Assert.Single(Log.Recent(), e => e.Level == LogLevel.Warning);
        Assert.True(SaveFileWriter.ToBytes(back).Length < StoredValueRules.MaxUnknownBytes);
    }

    /// <summary>
    /// The rows mix numbers beyond their limits, floats that are not finite or are negative, and
    /// values of the wrong kind, such as a number where a switch is stored or nothing where a level
    /// is required.
    /// </summary>
    public static TheoryData<string, object?> OutOfRange() => new()
    {
        { SaveKeys.CurrentLevel, 1_000_000_000 },
        { SaveKeys.CurrentLevel, int.MaxValue },
        { SaveKeys.CurrentLevel, 0 },
        { SaveKeys.CurrentLevelsIndex, -1 },
        { SaveKeys.CurrentLevelsIndex, int.MinValue },
        { SaveKeys.CurrentLevelsIndex, int.MaxValue },
        { SaveKeys.MainBuildingCurrentLevel, -5 },
        { SaveKeys.GemsAmount, ulong.MaxValue },
        { SaveKeys.GoldAmount, SaveKeys.MaxAmount + 1 },
        { SaveKeys.CommitTimestamp, float.NaN },
        { SaveKeys.CommitTimestamp, float.PositiveInfinity },
        { SaveKeys.CommitTimestamp, -1f },
        { SaveKeys.LevelCompleteStatus, (int.MinValue, true) },
        { SaveKeys.IsSoundEnabled, 1f },
        { SaveKeys.IsVibroEnabled, 0 },
        { SaveKeys.CurrentLevel, null },
        { SaveKeys.Backpack, 3 },
    };

    [Theory]
    [MemberData(nameof(OutOfRange), DisableDiscoveryEnumeration = true)]
    public void A_stored_value_out_of_its_range_or_kind_is_dropped_with_a_warning_naming_key_and_value(string key, object? value)
    {
        var stored = SaveValue.From(value);
        // The writer does not check ranges, so the bad value really reaches the file. The score
        // beside it shows that only the faulty entry is dropped, not the whole save.
        File.WriteAllBytes(SavePath, SaveFileWriter.ToBytes(new Dictionary<string, SaveValue>
        {
            [key] = stored,
            [SaveKeys.Score] = SaveValue.FromInt(12),
        }));

        var back = Pull(new LocalSaveHandler(false, null)).Data!;

        Assert.False(back.ContainsKey(key));
        Assert.Equal(12, back[SaveKeys.Score].AsInt);
        var warning = Assert.Single(Log.Recent(), e => e.Level == LogLevel.Warning).Message;
        Assert.Contains($"\"{key}\"", warning);
        // Only whole numbers are looked for by value, in the culture-independent form; for the
        // other kinds the key is enough.
        if (stored.Kind is SaveValueKind.Int or SaveValueKind.ULong)
            Assert.Contains(Convert.ToString(stored.ToObject(), System.Globalization.CultureInfo.InvariantCulture)!, warning);
    }

    [Fact]
    public void Values_at_the_ends_of_their_ranges_and_nones_where_nothing_may_be_stored_are_kept()
    {
        // These sit just inside the limits: index 0 is kept where -1 is dropped, and a missing
        // FactoriesData is allowed where a missing CurrentLevel is not.
        var data = FakeHandler.Data(
            (SaveKeys.CurrentLevel, SaveKeys.MaxLevel), (SaveKeys.CurrentLevelsIndex, 0), (SaveKeys.GemsAmount, SaveKeys.MaxAmount),
            (SaveKeys.LevelCompleteStatus, (-1, false)), (SaveKeys.CommitTimestamp, 0f), (SaveKeys.FactoriesData, null),
            (SaveKeys.MainBuildingCurrentPrice, null), (SaveKeys.IsSoundEnabled, false));
        File.WriteAllBytes(SavePath, SaveFileWriter.ToBytes(data));

        var back = Pull(new LocalSaveHandler(false, null)).Data!;

        Assert.Equal(data.Count, back.Count);
        // Accepted values must not leave even a warning.
        Assert.Empty(Log.Recent());
    }
}

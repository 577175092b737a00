/*
 * Runs the local save handler against real files in a temporary data directory. Most tests go
 * through two helpers: CommitNow writes a table and waits for the write to end, and PullNow reads
 * it back and returns the handler's result with the data. Tests often pull through a second
 * handler, so what they compare has come from the disk and not from the first handler's memory.
 * KeptAside lists the files that a failed pull has moved out of the way. The log, the data path
 * and the store are static, which is why the class shares the "Scene" collection: xUnit runs the
 * tests of one collection one after another.
 */
using System.Text.RegularExpressions;
using Deepdrill.Engine;

namespace Deepdrill.Tests.Game.Save;

/// <summary>The local file: real files in a fresh data directory per test.</summary>
[Collection("Scene")]
public sealed class LocalSaveHandlerTests : IDisposable
{
    private readonly TestHost host = new();
    private string SavePath => Path.Join(host.DataDir, "main.save");

    public void Dispose() => host.Dispose();

    /// <summary>
    /// The callback has to run before Pull returns. Without the flag, a pull that answered later
    /// would look the same as one that answered with null data. The result is read from
    /// LastPullResult only after the callback has run.
    /// </summary>
    private static (SaveHandlerPullResult Result, Dictionary<string, SaveValue>? Data) PullNow(LocalSaveHandler handler, string name = "main.save")
    {
        Dictionary<string, SaveValue>? data = null;
        bool answered = false;
        handler.Pull(name, (h, d) => { Assert.Same(handler, h); data = d; answered = true; });
        Assert.True(answered, "the local file answers inside the pull");
        return (handler.LastPullResult, data);
    }

    /// <summary>A commit, waited for until its write is over.</summary>
    private static void CommitNow(LocalSaveHandler handler, Dictionary<string, SaveValue> data)
    {
        handler.Commit(data, "main.save");
        handler.WaitForWrites();
    }

    /// <summary>
    /// The trailing wildcard also matches names that carry more than a time after "corrupt-", so
    /// several files kept within one second are all found.
    /// </summary>
    private string[] KeptAside() => Directory.GetFiles(host.DataDir, "main.save.corrupt-*");

    [Fact]
    public void Without_a_file_the_pull_succeeds_with_no_data_and_delete_reports_false()
    {
        var handler = new LocalSaveHandler(false, null);
        // A missing file counts as success with null data. That tells a new game apart from a
        // failed pull, which also gives null but is not Successfull.
        var (result, data) = PullNow(handler);
        Assert.True(result.Successfull);
        Assert.Null(data);

        // These start as null, so a callback that never ran fails the test: Assert.False does not
        // accept null.
        bool? exists = null, deleted = null;
        handler.Exists("main.save", e => exists = e);
        handler.Delete("main.save", d => deleted = d);
        Assert.False(exists);
        Assert.False(deleted);
    }

    [Fact]
    public void Every_key_of_the_table_reads_back_in_a_new_handler_with_the_kind_it_was_stored_as()
    {
        var data = new Dictionary<string, SaveValue>();
        // The loop follows the table, so a key added there is covered here too, as long as Samples
        // can give a value for its row.
        foreach (var row in SaveKeys.Table) data[row.Key] = SaveValue.From(Samples.ValueFor(row));
        data[SaveKeys.FactoriesData] = SaveValue.None; // a building key emptied at a level reset
        CommitNow(new LocalSaveHandler(false, null), data);

        var (result, back) = PullNow(new LocalSaveHandler(false, null));
        Assert.True(result.Successfull);
        Assert.Equal(data.Count, back!.Count);
        // With the counts equal, finding each written key in the read table also proves that no
        // other key has appeared.
        foreach (var (key, value) in data) Samples.AssertSameValue(value, back[key]);
        Assert.Equal(SaveValueKind.None, back[SaveKeys.FactoriesData].Kind);
    }

    [Fact]
    public void The_prefix_goes_before_the_file_name_and_exists_and_delete_find_the_file()
    {
        var handler = new LocalSaveHandler(false, "slot2-");
        // Callers go on using the plain name "main.save"; the handler puts the prefix before it
        // for commit, exists and delete alike.
        CommitNow(handler, FakeHandler.Data(("a", 1)));
        Assert.True(File.Exists(Path.Join(host.DataDir, "slot2-main.save")));
        Assert.False(File.Exists(SavePath));

        bool? exists = null, deleted = null;
        handler.Exists("main.save", e => exists = e);
        handler.Delete("main.save", d => deleted = d);
        Assert.True(exists);
        Assert.True(deleted);
        Assert.False(File.Exists(Path.Join(host.DataDir, "slot2-main.save")));
    }

    [Fact]
    public void An_editable_handler_reads_the_file_but_never_writes_it()
    {
        // An ordinary handler has to create the file first. The editable one then commits a
        // different value, 2, so a write that got through would change both the bytes and the
        // value pulled below.
        CommitNow(new LocalSaveHandler(false, null), FakeHandler.Data(("a", 1)));
        var before = File.ReadAllBytes(SavePath);
        var editable = new LocalSaveHandler(true, null);
        CommitNow(editable, FakeHandler.Data(("a", 2)));

        Assert.Equal(before, File.ReadAllBytes(SavePath));
        Assert.Equal(1, PullNow(editable).Data!["a"].AsInt);
    }

    [Fact]
    public void The_debug_switch_fails_every_pull_without_reading()
    {
        // These three bytes are no valid save. Had the pull read them, the file would have been
        // moved aside, so finding it still in place shows that the switch acts before the read.
        File.WriteAllBytes(SavePath, new byte[] { 1, 2, 3 });
        var handler = new LocalSaveHandler(false, null) { DebugTempFailToLoad = true };
        var (result, data) = PullNow(handler);
        Assert.False(result.Successfull);
        Assert.Null(data);
        Assert.True(File.Exists(SavePath)); // not read, so not judged
        Assert.Empty(KeptAside());
    }

    /// <summary>
    /// Each case breaks at a different depth. The garbage bytes wrap at 256 (i = 9 gives 279,
    /// stored as 23). The truncated file keeps 40 bytes, enough for the 17-byte header and the
    /// start of the root record. In the last case record 12 names itself as its own first item.
    /// </summary>
    public static TheoryData<string, byte[]> Unreadable() => new()
    {
        { "garbage", Enumerable.Range(0, 300).Select(i => (byte)(i * 31)).ToArray() },
        { "empty", Array.Empty<byte>() },
        { "truncated", SaveFileWriter.ToBytes(FakeHandler.Data(("CurrentLevel", 5), ("backpack", new[] { 1, 2 })))[..40] },
        { "unknown class", NrbfBytes.Dictionary("x", v => v.Ref(10), a => a.SystemClass(10, "System.Diagnostics.Process")) },
        { "a record that contains itself", NrbfBytes.WithRecord(r => r
            .SystemClass(12, $"System.ValueTuple`2[[{NrbfBytes.PairName("System.Int32", "System.Int32")}, {NrbfBytes.Core}],[System.Int32, {NrbfBytes.Core}]]",
                ("Item1", 3, NrbfBytes.PairName("System.Int32", "System.Int32")), ("Item2", 0, (byte)8))
            .Ref(12).I(1)) },
    };

    [Theory]
    [MemberData(nameof(Unreadable), DisableDiscoveryEnumeration = true)]
    public void An_unreadable_file_fails_the_pull_and_is_kept_aside_whole_with_one_error_line_naming_it(string name, byte[] bytes)
    {
        File.WriteAllBytes(SavePath, bytes);
        var (result, data) = PullNow(new LocalSaveHandler(false, null));

        Assert.False(result.Successfull, name);
        Assert.Null(data);
        // The file is moved, not copied: its old name is free for the next commit, which therefore
        // cannot overwrite the bytes that were kept.
        Assert.False(File.Exists(SavePath));
        var kept = Assert.Single(KeptAside());
        Assert.Matches(new Regex(@"main\.save\.corrupt-\d{8}-\d{6}$"), kept);
        Assert.Equal(bytes, File.ReadAllBytes(kept));
        var error = Assert.Single(Log.Recent(), e => e.Level == LogLevel.Error);
        Assert.Contains(kept, error.Message);
    }

    [Fact]
    public void A_file_over_16_MiB_is_kept_aside_without_being_read()
    {
        // SetLength makes the file one byte longer than the limit without the test having to write
        // 16 MiB of content.
        using (var f = File.Create(SavePath)) f.SetLength(SaveFileReader.MaxFileBytes + 1L);
        var (result, _) = PullNow(new LocalSaveHandler(false, null));
        Assert.False(result.Successfull);
        Assert.Single(KeptAside());
    }

    [Fact]
    public void A_second_bad_file_in_the_same_second_never_overwrites_the_first_kept_one()
    {
        // The three pulls normally fall within one second, so a name made from the time alone
        // would be the same for each of them. The single byte in each file tells which one it was;
        // they are sorted because the listing order says nothing about age.
        var handler = new LocalSaveHandler(false, null);
        File.WriteAllBytes(SavePath, new byte[] { 1 });
        PullNow(handler);
        File.WriteAllBytes(SavePath, new byte[] { 2 });
        PullNow(handler);
        File.WriteAllBytes(SavePath, new byte[] { 3 });
        PullNow(handler);

        var kept = KeptAside().Select(File.ReadAllBytes).Select(b => b[0]).Order();
        Assert.Equal(new byte[] { 1, 2, 3 }, kept);
    }

    [Fact]
    public void A_commit_stopped_between_writing_and_renaming_leaves_the_old_file_whole()
    {
        var handler = new LocalSaveHandler(false, null);
        CommitNow(handler, FakeHandler.Data(("CurrentLevel", 3)));
        // The hook runs once the temporary file is written and before it takes the place of the
        // save. The exception does not leave the commit; it ends up in the log, and the stored
        // level stays 3.
        handler.BeforeReplace = _ => throw new IOException("power lost");

        CommitNow(handler, FakeHandler.Data(("CurrentLevel", 4)));

        Assert.Equal(3, PullNow(new LocalSaveHandler(false, null)).Data!["CurrentLevel"].AsInt);
        Assert.Single(Log.Recent(), e => e.Level == LogLevel.Error && e.Message.Contains("power lost"));
    }

    [Fact]
    public void A_temporary_file_left_by_a_crash_is_ignored_by_the_pull_and_replaced_by_the_next_commit()
    {
        var handler = new LocalSaveHandler(false, null);
        CommitNow(handler, FakeHandler.Data(("CurrentLevel", 3)));
        // This is the name a commit writes to before renaming. The pull must look only at
        // main.save, and the next commit must be able to write over the leftover. The rename then
        // makes it disappear.
        File.WriteAllBytes(SavePath + ".tmp", new byte[] { 0, 1, 2 }); // half-written when the power went

        Assert.Equal(3, PullNow(handler).Data!["CurrentLevel"].AsInt);
        CommitNow(handler, FakeHandler.Data(("CurrentLevel", 4)));
        Assert.Equal(4, PullNow(handler).Data!["CurrentLevel"].AsInt);
        Assert.False(File.Exists(SavePath + ".tmp"));
    }

    [Fact]
    public void A_failing_write_is_logged_once_keeps_the_old_file_and_the_next_commit_after_recovery_writes()
    {
        var handler = new LocalSaveHandler(false, null);
        CommitNow(handler, FakeHandler.Data(("CurrentLevel", 3)));
        // A directory of that name blocks the creation of the file until it is deleted, so the
        // failure can be switched on and off. Two commits fail in a row, yet only one error line
        // may appear.
        Directory.CreateDirectory(SavePath + ".tmp"); // the temporary file cannot be created

        CommitNow(handler, FakeHandler.Data(("CurrentLevel", 4)));
        CommitNow(handler, FakeHandler.Data(("CurrentLevel", 5)));
        Assert.Equal(1, Samples.ErrorLines());
        Assert.Equal(3, PullNow(handler).Data!["CurrentLevel"].AsInt);

        Directory.Delete(SavePath + ".tmp");
        CommitNow(handler, FakeHandler.Data(("CurrentLevel", 6)));
        Assert.Equal(6, PullNow(handler).Data!["CurrentLevel"].AsInt);
        Assert.True(Log.Contains($"Saving works again: {SavePath}"));
    }

    [Fact]
    public void A_data_directory_that_cannot_exist_means_one_error_line_and_no_crash()
    {
        // No directory can be created below a plain file, so all five commits fail. The log must
        // still hold a single error, and it must name the full path.
        File.WriteAllText(Path.Join(host.DataDir, "blocker"), "a file where the directory should be");
        Application.PersistentDataPath = Path.Join(host.DataDir, "blocker", "deepdrill");
        var handler = new LocalSaveHandler(false, null);

        for (int i = 0; i < 5; i++) CommitNow(handler, FakeHandler.Data(("CurrentLevel", i)));
        var (result, data) = PullNow(handler);

        var error = Assert.Single(Log.Recent(), e => e.Level == LogLevel.Error);
        Assert.Contains(Path.Join(host.DataDir, "blocker", "deepdrill", "main.save"), error.Message);
        Assert.True(result.Successfull); // nothing there to read: a new game
        Assert.Null(data);
    }

    [Fact]
    public void Through_the_store_a_failed_commit_keeps_the_data_in_memory_for_the_next_one()
    {
        var handler = new LocalSaveHandler(false, null);
        // The store reads its frame number through this captured variable, so frame++ moves its
        // clock on before each Update.
        int frame = 10;
        ZRS.FrameCount = () => frame;
        ZRS.Initialize(1, new[] { new ZRSFile("main.save", new IZRSFileSaveHandler[] { handler }) });
        ZRS.Pull(-1);
        Directory.CreateDirectory(SavePath + ".tmp");

        ZRS.Save(SaveKeys.GoldAmount, 77UL, -1);
        frame++; ZRS.Update(); handler.WaitForWrites();
        // The blocked write left nothing on disk, so from here on the gold amount exists only in
        // the store's memory.
        Assert.False(File.Exists(SavePath));
        Directory.Delete(SavePath + ".tmp");

        // Only the gems change here. Gold still being 77 in the file shows that this commit also
        // wrote what the failed one could not.
        ZRS.Save(SaveKeys.GemsAmount, 5UL, -1);
        frame++; ZRS.Update(); handler.WaitForWrites();
        var back = PullNow(new LocalSaveHandler(false, null)).Data!;
        Assert.Equal(77UL, back[SaveKeys.GoldAmount].AsULong);
        Assert.Equal(5UL, back[SaveKeys.GemsAmount].AsULong);
    }
}

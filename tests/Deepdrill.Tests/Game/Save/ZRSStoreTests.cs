/*
 * Tests the static store ZRS against in-memory handlers, without a scene loop or files. The
 * constructor replaces the store's frame count and clock with fields of the test, Setup installs
 * one save file, and ZRS.Pull must run before saves count. Frame then plays one frame: it sets the
 * number, saves if asked and calls ZRS.Update, where commits happen. The handlers record the
 * commits, and defaultPulls counts how often the default file's pull event was raised.
 */
using Deepdrill.Engine;

namespace Deepdrill.Tests.Game.Save;

/// <summary>The store against handlers kept in memory, with the frame count and clock in the test's hands.</summary>
[Collection("Scene")]
public sealed class ZRSStoreTests : IDisposable
{
    private readonly TestHost host = new();
    private int frame;
    /// <summary>
    /// The store's clock in seconds; it moves only when a test assigns it.
    /// </summary>
    private float realtime;
    private int defaultPulls;

    public ZRSStoreTests()
    {
        // The lambdas read the fields at each call, so a test moves the store's time by assigning
        // frame or realtime.
        ZRS.FrameCount = () => frame;
        ZRS.RealtimeSinceStartup = () => realtime;
        // Registered before any test body runs, at a step ahead of those the tests add, so it
        // counts events without disturbing the order they check.
        ZRS.AddPullHandler(RestoreStep.LevelTemplate, () => defaultPulls++);
    }

    public void Dispose() => host.Dispose();

    private static ZRSFile Setup(params IZRSFileSaveHandler[] handlers)
    {
        var file = new ZRSFile("main.save", handlers);
        // Number 1 makes the only file the default one, which is also what index -1 refers to.
        ZRS.Initialize(1, new[] { file });
        return file;
    }

    /// <summary>Saves (if asked) then runs the store's update, as a frame does when the saver comes first.</summary>
    private void Frame(int number, Action? save = null)
    {
        frame = number;
        save?.Invoke();
        // Runs after the save, so a save made in this frame is seen by this update but can be
        // committed in the next one at the earliest.
        ZRS.Update();
    }

    [Fact]
    public void Pull_handlers_run_by_their_declared_step_whoever_added_them_first()
    {
        var ran = new List<string>();
        void Add(RestoreStep step, string name) => ZRS.AddPullHandler(step, () => ran.Add(name));
        Add(RestoreStep.Feedback, "sound");
        Add(RestoreStep.ColourTheme, "theme");
        Add(RestoreStep.Player, "player");
        Add(RestoreStep.LevelFlow, "flow");
        // Shares its step with "sound", which was added earlier; within a step the order of adding
        // decides, so "sound" runs first.
        Add(RestoreStep.Feedback, "vibrations");
        Action currency = () => ran.Add("currency");
        ZRS.AddPullHandler(RestoreStep.Currency, currency);
        ZRS.AddPullHandler(RestoreStep.Currency, currency);
        // The same delegate was added twice and is removed once, so "currency" must run exactly
        // once.
        ZRS.RemovePullHandler(currency);
        Setup(new FakeHandler());

        ZRS.Pull(-1);
        // The test's own counter was added first, at the first step.
        Assert.Equal(new[] { "flow", "currency", "player", "theme", "sound", "vibrations" }, ran);
        Assert.Equal(1, defaultPulls);
    }

    [Fact]
    public void A_first_pull_without_stored_data_starts_new_empty_data_and_raises_the_default_event_once()
    {
        var file = Setup(new FakeHandler());
        ZRS.Pull(-1);

        Assert.Equal(1, defaultPulls);
        Assert.True(file.PullResults.IsDataNew);
        Assert.True(file.PullResults.IsComplete);
        Assert.Equal("{IsDataNew = True, IsComplete = True, Data by = null}", file.PullResults.ToString());
        Assert.Equal(1, ZRS.Load(SaveKeys.CurrentLevel, 1, -1));
        // The default itself comes back for a missing key, even when it is null.
        Assert.Null(ZRS.Load<Price>(SaveKeys.MainBuildingCurrentPrice, null!, -1));
        // New data gets no timestamp at the pull, unlike stored data that lacks one, which is
        // given 0.
        Assert.False(ZRS.KeyExists(SaveKeys.CommitTimestamp, -1));
        // The overload without a default throws for a missing key.
        Assert.Throws<KeyNotFoundException>(() => ZRS.Load<int>(SaveKeys.CurrentLevel, -1));
    }

    [Fact]
    public void Pulled_data_without_a_timestamp_gets_a_float_zero_and_names_its_handler()
    {
        var handler = new FakeHandler { Stored = FakeHandler.Data(("CurrentLevel", 4)) };
        var file = Setup(handler);
        ZRS.Pull(-1);

        Assert.Equal("{IsDataNew = False, IsComplete = True, Data by = FakeHandler}", file.PullResults.ToString());
        Assert.Same(handler, file.PullResults.HandlerThatDataLoadedFrom);
        // The stored data had no timestamp, so reading it without a default would throw if the
        // pull had not added a float 0.
        Assert.Equal(0f, ZRS.Load<float>(SaveKeys.CommitTimestamp, -1));
        Assert.Equal(4, ZRS.Load(SaveKeys.CurrentLevel, 1, -1));
    }

    [Fact]
    public void Every_pull_line_is_logged_with_its_exact_text_while_logging_is_on()
    {
        // Two entries are stored, including the timestamp, so nothing is added and the logged
        // count is 2.
        Setup(new FakeHandler { Stored = FakeHandler.Data(("CurrentLevel", 4), ("ZRSCommitTimestamp", 12.5f)) });
        ZRS.Pull(-1);

        Assert.True(Log.Contains("ZRS - data 1 loaded by FakeHandler, success = True"));
        Assert.True(Log.Contains("ZRS - data = 2"));
        Assert.True(Log.Contains("ZRS - data ZRSCommitTimestamp = 12.5"));
        Assert.True(Log.Contains("ZRS - data pulled, data count = 2, Pull Results = {IsDataNew = False, IsComplete = True, Data by = FakeHandler}"));
    }

    [Theory]
    [InlineData(5f, 9f, 1)]
    [InlineData(9f, 5f, 0)]
    [InlineData(7f, 7f, 0)] // equal: the first to arrive
    public void Of_two_handlers_the_data_with_the_later_timestamp_wins(float first, float second, int winner)
    {
        // Both answers are held back, so the test decides that a arrives first and can look at the
        // store between the two.
        var a = new FakeHandler { Stored = FakeHandler.Data(("ZRSCommitTimestamp", first), ("who", 0)), AnswerLater = true };
        var b = new OtherHandler { Stored = FakeHandler.Data(("ZRSCommitTimestamp", second), ("who", 1)), AnswerLater = true };
        var file = Setup(a, b);
        ZRS.Pull(-1);
        a.AnswerNow();
        Assert.Equal(0, defaultPulls); // waits for every handler
        // After one of two answers nothing is taken over yet; the choice needs all timestamps.
        Assert.False(file.HasData);
        b.AnswerNow();

        Assert.Equal(1, defaultPulls);
        Assert.Equal(winner, ZRS.Load<int>("who", -1));
        Assert.Equal(winner == 0 ? "FakeHandler" : "OtherHandler", file.PullResults.HandlerThatDataLoadedFrom!.GetType().Name);
    }

    [Fact]
    public void Of_three_handlers_the_greatest_timestamp_wins()
    {
        // The greatest timestamp sits in the middle, so neither taking the first nor taking the
        // last answer would pass.
        var file = Setup(
            new FakeHandler { Stored = FakeHandler.Data(("ZRSCommitTimestamp", 5f), ("who", 0)) },
            new FakeHandler { Stored = FakeHandler.Data(("ZRSCommitTimestamp", 9f), ("who", 1)) },
            new FakeHandler { Stored = FakeHandler.Data(("ZRSCommitTimestamp", 7f), ("who", 2)) });
        ZRS.Pull(-1);
        Assert.Equal(1, ZRS.Load<int>("who", -1));
    }

    [Fact]
    public void A_timestamp_that_is_not_a_float_is_a_type_mismatch_when_choosing()
    {
        // The 5 without a suffix is stored as an int. Both handlers answer inside the call, so the
        // exception reaches the caller of Pull.
        Setup(new FakeHandler { Stored = FakeHandler.Data(("ZRSCommitTimestamp", 5)) },
              new FakeHandler { Stored = FakeHandler.Data(("ZRSCommitTimestamp", 6f)) });
        Assert.Throws<InvalidCastException>(() => ZRS.Pull(-1));
    }

    [Fact]
    public void A_failed_handler_makes_the_pull_incomplete_but_the_others_data_is_taken()
    {
        var good = new FakeHandler { Stored = FakeHandler.Data(("CurrentLevel", 6)) };
        var file = Setup(good, new OtherHandler { Succeeds = false });
        ZRS.Pull(-1);

        // The two flags are independent: data was found, so it is not new, yet one handler failed,
        // so the pull is incomplete.
        Assert.Equal("{IsDataNew = False, IsComplete = False, Data by = FakeHandler}", file.PullResults.ToString());
        Assert.Equal(6, ZRS.Load(SaveKeys.CurrentLevel, 1, -1));
    }

    [Fact]
    public void Saving_before_the_first_pull_is_ignored_and_loading_gives_defaults()
    {
        var handler = new FakeHandler();
        Setup(handler);
        ZRS.Save(SaveKeys.CurrentLevel, 9, -1);
        Assert.False(ZRS.KeyExists(SaveKeys.CurrentLevel, -1));
        Assert.Equal(1, ZRS.Load(SaveKeys.CurrentLevel, 1, -1));

        ZRS.Pull(-1);
        // The early save was dropped, not queued: the key is still missing once the pull has
        // created data.
        Assert.False(ZRS.KeyExists(SaveKeys.CurrentLevel, -1));
    }

    [Fact]
    public void Saved_values_load_as_their_kind_a_stored_none_loads_as_none_and_another_kind_is_a_mismatch()
    {
        Setup(new FakeHandler());
        ZRS.Pull(-1);
        ZRS.Save(SaveKeys.GoldAmount, 5_000_000_000UL, -1);
        // Null is stored as a value of kind None, which differs from a missing key: the key
        // exists, and loading gives null instead of the default.
        ZRS.Save<object?[]?>(SaveKeys.WarehousesData, null, -1);

        Assert.Equal(5_000_000_000UL, ZRS.Load(SaveKeys.GoldAmount, 0UL, -1));
        Assert.True(ZRS.KeyExists(SaveKeys.WarehousesData, -1));
        Assert.Null(ZRS.Load(SaveKeys.WarehousesData, new object?[] { (true, new Price()) }, -1));
        // The default 0 is an int, so this asks for an int where a ulong is stored, and that
        // throws instead of converting.
        Assert.Throws<InvalidCastException>(() => ZRS.Load(SaveKeys.GoldAmount, 0, -1));

        ZRS.RemoveKey(SaveKeys.GoldAmount, -1);
        Assert.Equal(3UL, ZRS.Load(SaveKeys.GoldAmount, 3UL, -1));
    }

    [Fact]
    public void Two_saves_in_one_frame_make_one_commit_in_the_next_frames_update()
    {
        var handler = new FakeHandler();
        Setup(handler);
        ZRS.Pull(-1);

        // Both saves fall in frame 10, whose own update does not commit. Frame 11 writes them
        // together, and frame 12 finds nothing left to write.
        Frame(10, () => { ZRS.Save("a", 1, -1); ZRS.Save("b", 2, -1); });
        Assert.Empty(handler.Commits);
        Frame(11);
        Frame(12);

        var commit = Assert.Single(handler.Commits);
        Assert.Equal(1, commit["a"].AsInt);
        Assert.Equal(2, commit["b"].AsInt);
        Assert.Equal(11, ZRS.LastCommitFrame);
    }

    [Fact]
    public void A_save_in_frame_2_is_not_written_by_itself_but_with_the_next_save_from_frame_5_on()
    {
        var handler = new FakeHandler();
        Setup(handler);
        ZRS.Pull(-1);

        // A save this early changes the data but does not schedule a commit, and reaching frame 5
        // does not schedule one afterwards either.
        Frame(2, () => ZRS.Save("early", 1, -1));
        for (int f = 3; f <= 8; f++) Frame(f);
        Assert.Empty(handler.Commits);

        Frame(9, () => ZRS.Save("late", 2, -1));
        Frame(10);
        var commit = Assert.Single(handler.Commits);
        // A commit writes the whole data, so the save of frame 9 carries the one of frame 2 along.
        Assert.True(commit.ContainsKey("early"));
        Assert.True(commit.ContainsKey("late"));
    }

    [Fact]
    public void A_save_of_the_first_frames_that_no_later_save_carries_out_is_written_at_the_end()
    {
        var handler = new FakeHandler();
        Setup(handler);
        ZRS.Pull(-1);

        Frame(2, () => ZRS.Save("early", 1, -1));
        // Runs far past the first frames to show that waiting alone never writes the early save.
        for (int f = 3; f <= 600; f++) Frame(f);
        Assert.Empty(handler.Commits);

        // Writes changes that no scheduled commit covers; a second call adds nothing, because the
        // first left no change unwritten.
        ZRS.CommitPending();
        Assert.Equal(1, Assert.Single(handler.Commits)["early"].AsInt);
        ZRS.CommitPending();
        Assert.Single(handler.Commits); // nothing left to write
    }

    [Fact]
    public void Saving_every_frame_before_the_stores_update_keeps_the_commit_waiting()
    {
        var handler = new FakeHandler();
        Setup(handler);
        ZRS.Pull(-1);
        // Each save moves the mark to its own frame, and an update does not commit in the frame of
        // the latest save. Frames 10 to 19 therefore write nothing, and frame 20, the first
        // without a save, commits the last value, 19.
        for (int f = 10; f < 20; f++) Frame(f, () => ZRS.Save("n", f, -1));
        Assert.Empty(handler.Commits);
        Frame(20);
        Assert.Equal(19, Assert.Single(handler.Commits)["n"].AsInt);
    }

    [Fact]
    public void Without_auto_commit_a_save_marks_nothing()
    {
        var handler = new FakeHandler();
        Setup(handler);
        ZRS.Pull(-1);
        // Turned off before the save, since it is saving that would schedule the commit.
        ZRS.AutoCommit = false;
        Frame(10, () => ZRS.Save("a", 1, -1));
        Frame(11);
        Assert.Empty(handler.Commits);
    }

    [Fact]
    public void The_timestamp_adds_the_real_time_since_the_last_commit_and_the_commit_lines_are_exact()
    {
        var handler = new FakeHandler { Stored = FakeHandler.Data(("ZRSCommitTimestamp", 100f)) };
        Setup(handler);
        ZRS.Pull(-1);

        realtime = 2.5f;
        Frame(10, () => ZRS.Save("a", 1, -1));
        Frame(11);
        realtime = 4f;
        Frame(12, () => ZRS.Save("a", 2, -1));
        Frame(13);

        // The stored 100 plus 2.5 seconds gives 102.5 in frame 11. Frame 13 adds only the 1.5
        // seconds from 2.5 to 4, giving 104. These values are exact as floats, so plain equality
        // works.
        Assert.Equal(new[] { 102.5f, 104f }, handler.Commits.Select(c => c["ZRSCommitTimestamp"].AsFloat));
        Assert.True(Log.Contains("ZRS - CommitMarkDirty"));
        Assert.True(Log.Contains("ZRS - Commiting at frame 11"));
        Assert.True(Log.Contains("ZRS - Commit, Timestamp = 102.5"));
        Assert.True(Log.Contains("ZRS - Commit, Timestamp = 104"));
    }

    [Fact]
    public void With_logging_off_the_store_writes_no_lines()
    {
        Setup(new FakeHandler { Stored = FakeHandler.Data(("a", 1)) });
        ZRS.Logging = false;
        ZRS.Pull(-1);
        Frame(10, () => ZRS.Save("a", 2, -1));
        Frame(11);
        // Only lines with the store's prefix count, so messages from elsewhere do not matter.
        Assert.DoesNotContain(Log.Recent(), e => e.Message.StartsWith("ZRS - ", StringComparison.Ordinal));
    }

    [Fact]
    public void The_default_number_counts_from_one_explicit_indices_from_zero_and_the_event_follows_the_default_only()
    {
        var first = new FakeHandler { Stored = FakeHandler.Data(("who", 0)) };
        var second = new FakeHandler { Stored = FakeHandler.Data(("who", 1)) };
        // Default number 2 means the second file, at index 1, so -1 and 1 reach the same data
        // while 0 reaches the other file.
        ZRS.Initialize(2, new[] { new ZRSFile("a", new IZRSFileSaveHandler[] { first }), new ZRSFile("b", new IZRSFileSaveHandler[] { second }) });

        // Pulls a file that is not the default one, so the default event stays silent.
        ZRS.Pull(0);
        Assert.Equal(0, defaultPulls);
        ZRS.Pull(-1);
        Assert.Equal(1, defaultPulls);
        Assert.Equal(1, ZRS.Load<int>("who", -1));
        Assert.Equal(1, ZRS.Load<int>("who", 1));
        Assert.Equal(0, ZRS.Load<int>("who", 0));

        // Makes index 0 the default. From here a pull of index 1 raises nothing, and a pull of
        // index 0 raises the event.
        ZRS.DefaultSaveNumber = 1;
        ZRS.Pull(1);
        Assert.Equal(1, defaultPulls);
        ZRS.Pull(0);
        Assert.Equal(2, defaultPulls);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(-3)]
    public void A_default_number_below_one_is_an_error_and_changes_nothing(int value)
    {
        var file = Setup(new FakeHandler());
        // Values below one are logged and ignored, while a number past the last file throws; in
        // both cases the old default stays in use.
        ZRS.DefaultSaveNumber = value;

        Assert.True(Log.Contains("DefaultSaveNumber cant be lesser that 1"));
        Assert.Equal(1, ZRS.DefaultSaveNumber);
        Assert.Same(file, ZRS.DefaultZRSFile);
        ZRS.Pull(-1);
        Assert.Equal(1, defaultPulls);
    }

    [Fact]
    public void A_number_or_index_past_the_files_is_an_out_of_range_error_that_changes_nothing()
    {
        var file = Setup(new FakeHandler());
        // With one file the highest number is 1 and the highest index is 0, so number 2 and index
        // 1 are each the first value out of range.
        Assert.Throws<ArgumentOutOfRangeException>(() => ZRS.DefaultSaveNumber = 2);
        Assert.Throws<ArgumentOutOfRangeException>(() => ZRS.Pull(1));
        Assert.Same(file, ZRS.DefaultZRSFile);
        ZRS.Pull(-1);
        Assert.Equal(1, defaultPulls);
    }

    [Fact]
    public void A_repeated_pull_after_a_complete_pull_does_nothing()
    {
        var handler = new FakeHandler();
        Setup(handler);
        ZRS.Pull(-1);
        bool called = false;
        ZRS.RepeatPull((_, _) => called = true, -1);

        // Not even the callback is invoked, so a caller must not wait for it after a complete
        // pull.
        Assert.False(called);
        Assert.Equal(1, handler.PullCount);
        Assert.False(Log.Contains("ZRS - RepeatPull called"));
    }

    [Fact]
    public void A_repeated_pull_asks_only_the_failed_handlers_and_waits_for_the_callers_decision()
    {
        var good = new FakeHandler { Stored = FakeHandler.Data(("CurrentLevel", 3)) };
        // Has data but reports failure, so the first pull takes level 3 from the other handler and
        // leaves 8 to be found later.
        var flaky = new OtherHandler { Succeeds = false, Stored = FakeHandler.Data(("CurrentLevel", 8)) };
        var file = Setup(good, flaky);
        ZRS.Pull(-1);
        Assert.False(file.PullResults.IsComplete);

        flaky.Succeeds = true;
        (ZRSFile File, bool Found)? result = null;
        ZRS.RepeatPull((f, found) => result = (f, found), -1);

        Assert.Equal((file, true), result);
        // The handler that succeeded is not asked again; its count stays at the one from the first
        // pull.
        Assert.Equal(1, good.PullCount);
        Assert.True(file.PullResults.IsComplete);
        Assert.True(Log.Contains("ZRS - RepeatPull called"));
        Assert.True(Log.Contains("ZRS - RepeatPull at OtherHandler"));
        Assert.Equal(3, ZRS.Load<int>(SaveKeys.CurrentLevel, -1)); // nothing changes until the caller decides
        // The new answer is parked here, beside the data in use, until one of the two resolve
        // methods is called.
        Assert.Equal(8, file.RepeatedPullData!["CurrentLevel"].AsInt);
        Assert.Equal(1, defaultPulls);

        // Puts the parked data in use, clears it and raises the default event a second time, so
        // components can restore themselves from the new values.
        file.ResolveRepetedPullByAcceptingNew();
        Assert.Equal(8, ZRS.Load<int>(SaveKeys.CurrentLevel, -1));
        Assert.Null(file.RepeatedPullData);
        Assert.Equal(2, defaultPulls);
    }

    [Fact]
    public void Keeping_the_current_data_forgets_what_the_repeated_pull_found()
    {
        var flaky = new FakeHandler { Succeeds = false, Stored = FakeHandler.Data(("CurrentLevel", 8)) };
        var file = Setup(flaky);
        ZRS.Pull(-1);
        // The failed pull still left new data to save into, so 2 is the current value when the
        // handler later offers 8.
        ZRS.Save(SaveKeys.CurrentLevel, 2, -1);
        flaky.Succeeds = true;
        ZRS.RepeatPull((_, _) => { }, -1);

        file.ResolveRepetedPullByKeepingCurrent();
        Assert.Null(file.RepeatedPullData);
        Assert.Equal(2, ZRS.Load<int>(SaveKeys.CurrentLevel, -1));
        // Keeping the current data raises no further event, since components have nothing new to
        // restore.
        Assert.Equal(1, defaultPulls);
    }

    [Fact]
    public void A_repeated_pull_that_finds_nothing_reports_false()
    {
        var flaky = new FakeHandler { Succeeds = false };
        var file = Setup(flaky);
        ZRS.Pull(-1);
        bool? found = null;
        ZRS.RepeatPull((_, f) => found = f, -1);
        // The variable starts as null, which this check also rejects, so it proves that the
        // callback ran and reported false.
        Assert.False(found);
        Assert.Null(file.RepeatedPullData);
        Assert.False(file.PullResults.IsComplete);
    }

    [Fact]
    public void A_repeated_pull_of_several_failed_handlers_that_answer_at_once_resolves_once_with_all_answers()
    {
        var a = new FakeHandler { Succeeds = false, Stored = FakeHandler.Data(("ZRSCommitTimestamp", 1f), ("who", 0)) };
        var b = new OtherHandler { Succeeds = false, Stored = FakeHandler.Data(("ZRSCommitTimestamp", 2f), ("who", 1)) };
        var file = Setup(a, b);
        ZRS.Pull(-1);
        // Both handlers now answer inside the RepeatPull call, so the first answer is in before
        // the second handler is asked. The callback must still wait for both.
        a.Succeeds = b.Succeeds = true;
        int calls = 0;
        ZRS.RepeatPull((_, _) => calls++, -1);

        Assert.Equal(1, calls);
        // The later timestamp decides here as well: 2 beats 1, so the answer of b is the one
        // parked.
        Assert.Equal(1, file.RepeatedPullData!["who"].AsInt);
    }
}

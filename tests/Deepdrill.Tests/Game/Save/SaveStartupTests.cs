/*
 * Runs the save store through the real start-up objects, with real ticks and a real file in the
 * test host's data directory. BuildScene creates the initializer, then a component that restores
 * itself, then the puller, so a pull finds the restoring handler already registered. Tests advance
 * time with Frames and call ZRS.Save either between ticks or from inside a component's Update.
 * Restart plays a second run on the same directory, and checks on disk first let pending writes
 * finish through Samples.Settled.
 */
using System.Formats.Nrbf;
using Deepdrill.Engine;

namespace Deepdrill.Tests.Game.Save;

/// <summary>The store as the game starts it: initializer, a restoring component, the puller, real frames and a real file.</summary>
[Collection("Scene")]
public sealed class SaveStartupTests : IDisposable
{
    private readonly TestHost host = new();
    private string SavePath => Path.Join(host.DataDir, "main.save");

    public void Dispose() => host.Dispose();

    /// <summary>Stands for any component that restores itself from the save and saves as it plays.</summary>
    private sealed class Restorer : Component
    {
        /// <summary>
        /// Holds the frame number of each pull, so one list shows both how often and when the
        /// restore ran.
        /// </summary>
        public readonly List<int> PulledInFrames = new();
        public int Level;
        /// <summary>
        /// Runs inside Update, which lets a test save in the middle of a frame instead of between
        /// two ticks.
        /// </summary>
        public Action? EveryFrame;

        protected override void Awake() => ZRS.AddPullHandler(RestoreStep.LevelFlow, OnPulled);

        private void OnPulled()
        {
            PulledInFrames.Add(Time.FrameCount);
            // The 1 comes back when the save has no level, and -1 selects the default save file.
            Level = ZRS.Load(SaveKeys.CurrentLevel, 1, -1);
        }

        protected override void Update() => EveryFrame?.Invoke();
    }

    /// <summary>The scene's save objects, created in the order the game creates them.</summary>
    private static Restorer BuildScene()
    {
        var root = new GameObject("Save");
        root.AddComponent<ZRSInitializer>();
        var restorer = new GameObject("Restorer").AddComponent<Restorer>();
        new GameObject("Puller").AddComponent<ZRSPuller>();
        return restorer;
    }

    /// <summary>Ends the run as a closed program would and starts a new one on the same data directory.</summary>
    private static Restorer Restart()
    {
        // Clearing must come first: the ending scene writes what is still pending, and the next
        // run reads that file.
        Scene.Current!.Clear();
        Scene.CreateCurrent("Next run");
        return BuildScene();
    }

    private static void Frames(int count)
    {
        for (int i = 0; i < count; i++) Scene.Current!.Tick(TestHost.FrameTime);
    }

    [Fact]
    public void The_first_run_pulls_once_in_the_first_frame_and_starts_a_new_game()
    {
        var restorer = BuildScene();
        Assert.False(ZRS.Logging);
        Assert.Empty(restorer.PulledInFrames);

        Frames(3);
        // The first tick is frame 1, so the list is exactly { 1 }; the two further ticks must not
        // pull again.
        Assert.Equal(new[] { 1 }, restorer.PulledInFrames);
        Assert.Equal(1, restorer.Level);
        Assert.Equal("{IsDataNew = True, IsComplete = True, Data by = null}", ZRS.DefaultZRSFile.PullResults.ToString());
        Assert.Equal(0, Samples.ErrorLines());
    }

    [Fact]
    public void Early_saves_wait_for_a_save_from_frame_5_on_and_a_new_run_reads_everything_back()
    {
        var restorer = BuildScene();
        Frames(1);
        ZRS.Save(SaveKeys.CurrentLevel, 4, -1); // during frame 1's restore
        // This save comes too early to start a commit. Ten more frames pass, well beyond frame 5,
        // without a new save, so there is still no file.
        Frames(10);
        Assert.False(File.Exists(Samples.Settled(SavePath)));

        // Saves once, in frame 12, then unhooks itself. The commit follows in frame 13, which is
        // why two frames are run; saving in both would keep postponing the commit.
        restorer.EveryFrame = () => { ZRS.Save(SaveKeys.GoldAmount, 12UL, -1); restorer.EveryFrame = null; };
        Frames(2);
        Assert.True(File.Exists(Samples.Settled(SavePath)));
        Assert.Equal(1, ZRS.CommitCount);

        var next = Restart();
        Frames(1);
        // Level 4 was saved in frame 1 and reaches the file only because the gold save's commit
        // writes the whole data.
        Assert.Equal(4, next.Level);
        Assert.Equal(12UL, ZRS.Load(SaveKeys.GoldAmount, 0UL, -1));
        Assert.True(ZRS.Load(SaveKeys.CommitTimestamp, 0f, -1) > 0f);
    }

    [Fact]
    public void A_save_in_the_last_frame_is_written_when_the_scene_ends()
    {
        var restorer = BuildScene();
        Frames(6);
        // Frames 7, 8 and 9 each save their own number, and each save puts the commit off again.
        // Only the clearing of the scene writes, so the file must hold 9.
        restorer.EveryFrame = () => ZRS.Save(SaveKeys.CurrentLevel, Time.FrameCount, -1);
        Frames(3);
        Scene.Current!.Clear();

        var back = new LocalSaveHandler(false, null).LoadBinaryFile<Dictionary<string, SaveValue>>("main.save")!;
        Assert.Equal(9, back[SaveKeys.CurrentLevel].AsInt);
    }

    [Fact]
    public void The_file_a_run_leaves_decodes_to_a_dictionary_holding_a_float_timestamp()
    {
        var restorer = BuildScene();
        // Brings the run to frame 6, late enough for a save to be committed by itself in the frame
        // after it.
        Frames(6);
        ZRS.Save(SaveKeys.CurrentLevel, 2, -1);
        Frames(1);

        using var file = File.OpenRead(Samples.Settled(SavePath));
        // The decoder reads the binary format into records without creating the stored types, so
        // the test sees the file's own type names and not what the loader makes of them.
        var root = Assert.IsAssignableFrom<ClassRecord>(NrbfDecoder.Decode(file));
        // The file names object as the value type, although the game code works with SaveValue in
        // memory.
        Assert.True(root.TypeNameMatches(typeof(Dictionary<string, object>)));
        // A serialized Dictionary keeps its entries in an array called KeyValuePairs, in which
        // each entry is a record with the members key and value.
        var pairs = ((SZArrayRecord<SerializationRecord>)root.GetArrayRecord("KeyValuePairs")!).GetArray().Cast<ClassRecord>();
        var stamp = Assert.Single(pairs, p => p.GetString("key") == SaveKeys.CommitTimestamp);
        // The raw type matters: choosing between handlers reads the timestamp as a float and
        // throws on any other kind.
        Assert.IsType<float>(stamp.GetRawValue("value"));
    }

    [Fact]
    public void A_garbage_save_is_kept_aside_the_game_starts_fresh_and_writes_a_valid_new_save()
    {
        // A fixed pattern that wraps at 256 (7, 20, 33 and so on; index 20 gives 267, stored as
        // 11), so the copy set aside can be compared byte by byte.
        var garbage = Enumerable.Range(0, 500).Select(i => (byte)(i * 13 + 7)).ToArray();
        File.WriteAllBytes(SavePath, garbage);
        var restorer = BuildScene();
        Frames(1);

        Assert.Equal(new[] { 1 }, restorer.PulledInFrames);
        Assert.Equal(1, restorer.Level);
        // The data is new as in a first run, but the pull is incomplete, because a file was there
        // and could not be read.
        Assert.Equal("{IsDataNew = True, IsComplete = False, Data by = null}", ZRS.DefaultZRSFile.PullResults.ToString());
        var kept = Assert.Single(Directory.GetFiles(host.DataDir, "main.save.corrupt-*"));
        Assert.Equal(garbage, File.ReadAllBytes(kept));
        // Exactly one error is logged, and it names the path where the unreadable file was kept.
        Assert.Contains(kept, Assert.Single(Log.Recent(), e => e.Level == LogLevel.Error).Message);

        Frames(6);
        ZRS.Save(SaveKeys.CurrentLevel, 2, -1);
        Frames(1);
        var next = Restart();
        Frames(1);
        Assert.Equal(2, next.Level);
        Assert.True(ZRS.DefaultZRSFile.PullResults.IsComplete);
        // The later commit and the second run must leave the kept copy untouched.
        Assert.Equal(garbage, File.ReadAllBytes(kept));
    }

    [Fact]
    public void The_delete_key_clears_the_file_with_its_two_messages_and_the_next_commit_writes_the_state_again()
    {
        BuildScene();
        Frames(6);
        ZRS.Save(SaveKeys.CurrentLevel, 5, -1);
        Frames(1);
        Assert.True(File.Exists(Samples.Settled(SavePath)));

        Scene.Current!.Input.PressKey(Key.Delete);
        Frames(1);
        Assert.False(File.Exists(Samples.Settled(SavePath)));
        // The message for a successful deletion is also logged at error level.
        Assert.Contains(Log.Recent(), e => e.Level == LogLevel.Error && e.Message == "ZRS Saves Deleted!");

        // The file is already gone, so the second press leads to the failure message.
        Scene.Current!.Input.PressKey(Key.Delete);
        Frames(1);
        Assert.Contains(Log.Recent(), e => e.Level == LogLevel.Error && e.Message == "ZRS Error while deleting saves!");

        ZRS.Save(SaveKeys.GoldAmount, 1UL, -1);
        Frames(1);
        var back = new LocalSaveHandler(false, null).LoadBinaryFile<Dictionary<string, SaveValue>>("main.save")!;
        // Deleting removes the file but not the data in memory, so a commit caused by the gold
        // save writes level 5 again.
        Assert.Equal(5, back[SaveKeys.CurrentLevel].AsInt);
    }

    [Fact]
    public void Clearing_the_saves_also_removes_a_stray_file_of_the_spawned_level()
    {
        BuildScene();
        Frames(1);
        File.WriteAllText(Path.Join(host.DataDir, "level7"), "left from elsewhere");
        File.WriteAllText(Path.Join(host.DataDir, "level8"), "another level");
        // With 7 as the spawned level, clearing removes the file level7 in the data directory and
        // leaves level8 alone.
        ZRSInitializer.SpawnedLevelId = () => 7;

        ZRSInitializer.Instance.ClearAllSaves();
        Assert.False(File.Exists(Path.Join(host.DataDir, "level7")));
        Assert.True(File.Exists(Path.Join(host.DataDir, "level8")));
    }

    [Fact]
    public void Without_its_handler_clearing_makes_a_temporary_one_and_lets_it_go_again()
    {
        BuildScene();
        Frames(6);
        ZRS.Save(SaveKeys.CurrentLevel, 5, -1);
        Frames(1);
        var initializer = ZRSInitializer.Instance;
        // Takes away the handler that clearing would otherwise use; afterwards the field must be
        // null again, so the temporary handler is not kept.
        initializer.localHandler = null;

        initializer.ClearAllSaves();
        Assert.False(File.Exists(Samples.Settled(SavePath)));
        Assert.Null(initializer.localHandler);
        Assert.True(Log.Contains("ZRS Saves Deleted!"));
    }
}

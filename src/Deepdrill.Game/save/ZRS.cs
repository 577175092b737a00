using System.Globalization;
using Deepdrill.Engine;

namespace Deepdrill.Game.Save;

/// <summary>
/// The keyed save store: every piece of lasting state lives here, in the dictionaries of the
/// registered <see cref="ZRSFile"/>s. Writers change values in memory and mark the store dirty;
/// <see cref="Update"/>, called once every frame, writes everything at most once per frame, in the
/// first frame in which nothing was marked before the store's update. Nothing is written in the
/// first five frames (frame counts 0 to 4); changes made then go out with the next commit.
///
/// File selection: a <c>fileIndex</c> of -1 selects the default file; any other value is a
/// position in <see cref="ZRSFiles"/> counted from 0. <see cref="DefaultSaveNumber"/> counts from 1.
/// Readers load inside a pull handler (<see cref="AddPullHandler"/>), which runs at its declared
/// <see cref="RestoreStep"/>; saves before the first pull are ignored. The keys and their kinds are
/// listed in <see cref="SaveKeys"/>. The store belongs to the current scene: a new scene (a new run)
/// starts with no files, no handlers, logging and auto commit on.
/// </summary>
public static class ZRS
{
    /// <summary>No commit happens while the frame count is below this.</summary>
    public const int FirstCommitFrame = 5;

    /// <summary>What one scene's store holds.</summary>
    private sealed class Store
    {
        public readonly List<ZRSFile> Files = new();
        public readonly List<(RestoreStep Step, Action Handler)> PullHandlers = new();
        public int CommitDirtyFrame;
        public bool IsCommitDirty;
        // Marked changes that no commit has written yet. The frame guard can swallow a commit (changes
        // made in the first frames); the program's end still writes them, so no change is lost.
        public bool HasUnwrittenChanges;
        public int DefaultSaveNumber = -1;
        public bool Logging = true;
        public bool AutoCommit = true;
        public int CommitCount;
        public int LastCommitFrame = -1;
        public Func<int> FrameCount = DefaultFrameCount;
        public Func<float> RealtimeSinceStartup = DefaultRealtime;
    }

    private static readonly SceneLocal<Store> storeOfScene = new(static () => new Store());
    private static Store S => storeOfScene.Value;

    /// <summary>When true the store writes its "ZRS - " messages to the log.</summary>
    public static bool Logging { get => S.Logging; set => S.Logging = value; }

    /// <summary>When true every <see cref="Save{T}"/> marks the store dirty.</summary>
    public static bool AutoCommit { get => S.AutoCommit; set => S.AutoCommit = value; }

    public static List<ZRSFile> ZRSFiles => S.Files;

    /// <summary>Commits that reached the files' handlers in this run.</summary>
    public static int CommitCount => S.CommitCount;

    /// <summary>Frame count of the last commit that reached the handlers; -1 before the first.</summary>
    public static int LastCommitFrame => S.LastCommitFrame;

    /// <summary>The frame count the store goes by; the current scene's unless a test replaces it.</summary>
    internal static Func<int> FrameCount { get => S.FrameCount; set => S.FrameCount = value; }

    /// <summary>Real time since start-up, for the commit timestamp.</summary>
    internal static Func<float> RealtimeSinceStartup { get => S.RealtimeSinceStartup; set => S.RealtimeSinceStartup = value; }

    private static int DefaultFrameCount() => Scene.Current?.Clock.FrameCount ?? 0;
    private static float DefaultRealtime() => Scene.Current?.Clock.RealtimeSinceStartup ?? 0f;

    public static ZRSFile DefaultZRSFile => S.Files[S.DefaultSaveNumber - 1];

    /// <summary>Position of the default file counted from 1. Setting it moves the pull handlers to
    /// follow the new default file only.</summary>
    public static int DefaultSaveNumber
    {
        get => S.DefaultSaveNumber;
        set
        {
            if (value <= 0)
            {
                Log.Error("DefaultSaveNumber cant be lesser that 1");
                return;
            }
            var next = S.Files[value - 1]; // a number past the registered files is a caller error
            if (S.DefaultSaveNumber != -1) DefaultZRSFile.OnPulled -= RunPullHandlers;
            S.DefaultSaveNumber = value;
            next.OnPulled += RunPullHandlers;
        }
    }

    /// <summary>
    /// Adds a handler that runs each time the default file finishes a pull (or accepts a repeated
    /// pull). Handlers run by their <see cref="RestoreStep"/>, whoever subscribed first; handlers of
    /// one step run in the order they were added.
    /// </summary>
    public static void AddPullHandler(RestoreStep step, Action handler)
    {
        var handlers = S.PullHandlers;
        int i = handlers.Count;
        while (i > 0 && handlers[i - 1].Step > step) i--;
        handlers.Insert(i, (step, handler));
    }

    public static void RemovePullHandler(Action handler)
    {
        var handlers = S.PullHandlers;
        int i = handlers.FindLastIndex(h => h.Handler == handler);
        if (i >= 0) handlers.RemoveAt(i);
    }

    private static void RunPullHandlers()
    {
        // A handler may add or remove others while the restore runs: go over a copy.
        foreach (var (_, handler) in S.PullHandlers.ToArray()) handler();
    }

    public static void Initialize(int defaultSaveNumber, ZRSFile[] files)
    {
        foreach (var file in files) RegisterZRSFile(file);
        DefaultSaveNumber = defaultSaveNumber;
    }

    public static void RegisterZRSFile(ZRSFile file) => S.Files.Add(file);

    private static ZRSFile Select(int fileIndex) => fileIndex == -1 ? DefaultZRSFile : S.Files[fileIndex];

    // ---- keyed operations ----

    public static bool KeyExists(string key, int fileIndex) => Select(fileIndex).KeyExists(key);

    public static void Save<T>(string key, T value, int fileIndex)
    {
        Select(fileIndex).Save(key, value);
        if (S.AutoCommit) CommitMarkDirty();
    }

    public static T Load<T>(string key, int fileIndex) => Select(fileIndex).Load<T>(key);

    public static T Load<T>(string key, T defaultValue, int fileIndex) => Select(fileIndex).Load(key, defaultValue);

    public static void RemoveKey(string key, int fileIndex) => Select(fileIndex).RemoveKey(key);

    // ---- the commit ----

    public static void CommitMarkDirty()
    {
        var s = S;
        if (s.Logging) Log.Info("ZRS - CommitMarkDirty");
        s.IsCommitDirty = true;
        s.HasUnwrittenChanges = true;
        s.CommitDirtyFrame = s.FrameCount();
    }

    /// <summary>The per-frame commit check: commits once the frame that marked the store is over.</summary>
    public static void Update()
    {
        var s = S;
        if (!s.IsCommitDirty || s.CommitDirtyFrame == s.FrameCount()) return;
        Commit();
        s.IsCommitDirty = false;
    }

    /// <summary>Commits now if any marked change is still unwritten. For the end of the program:
    /// changes of its last frame, and changes of the first frames that no later save carried out,
    /// would otherwise never reach storage.</summary>
    public static void CommitPending()
    {
        var s = S;
        if (!s.IsCommitDirty && !s.HasUnwrittenChanges) return;
        Commit();
        s.IsCommitDirty = false;
    }

    /// <summary>Commits every registered file now, unless it is one of the first frames.</summary>
    public static void Commit()
    {
        var s = S;
        int frame = s.FrameCount();
        if (frame < FirstCommitFrame) return;
        if (s.Logging) Log.Info(string.Format(CultureInfo.InvariantCulture, "ZRS - Commiting at frame {0}", frame));
        foreach (var file in s.Files) file.Commit();
        s.HasUnwrittenChanges = false;
        s.CommitCount++;
        s.LastCommitFrame = frame;
    }

    // ---- pulls ----

    public static void Pull(int fileIndex) => Select(fileIndex).Pull();

    public static void RepeatPull(Action<ZRSFile, bool> onPulled, int fileIndex) => Select(fileIndex).RepeatPull(onPulled);
}

using System.Globalization;
using Deepdrill.Engine;

namespace Deepdrill.Game;

/// <summary>
/// The keyed save store: every piece of lasting state lives here, in the dictionaries of the
/// registered <see cref="ZRSFile"/>s. Writers change values in memory and mark the store dirty;
/// <see cref="Update"/>, called once every frame, writes everything at most once per frame, in the
/// first frame in which nothing was marked before the store's update. Nothing is written in the
/// first five frames (frame counts 0 to 4); changes made then go out with the next commit.
///
/// File selection: a <c>fileIndex</c> of -1 selects the default file; any other value is a
/// position in <see cref="ZRSFiles"/> counted from 0. <see cref="DefaultSaveNumber"/> counts from 1.
/// Readers load inside <see cref="OnDefaultSavePulled"/>; saves before the first pull are ignored.
/// The keys and their kinds are listed in <see cref="SaveKeys"/>.
/// </summary>
public static class ZRS
{
    /// <summary>No commit happens while the frame count is below this.</summary>
    public const int FirstCommitFrame = 5;

    private static readonly List<ZRSFile> zrsFiles = new();
    private static int isCommitDirtyFrame;
    private static bool isCommitDirty;
    // Marked changes that no commit has written yet. The frame guard can swallow a commit (changes
    // made in the first frames); the program's end still writes them, so no change is lost.
    private static bool hasUnwrittenChanges;
    private static int defaultSaveNumber = -1;

    /// <summary>Raised each time the default file finishes a pull (or accepts a repeated pull).</summary>
    public static event Action? OnDefaultSavePulled;

    /// <summary>When true the store writes its "ZRS - " messages to the log.</summary>
    public static bool Logging { get; set; } = true;

    /// <summary>When true every <see cref="Save{T}"/> marks the store dirty.</summary>
    public static bool AutoCommit { get; set; } = true;

    public static List<ZRSFile> ZRSFiles => zrsFiles;

    /// <summary>Commits that reached the files' handlers in this run.</summary>
    public static int CommitCount { get; private set; }

    /// <summary>Frame count of the last commit that reached the handlers; -1 before the first.</summary>
    public static int LastCommitFrame { get; private set; } = -1;

    /// <summary>The frame count the store goes by; the current scene's unless a test replaces it.</summary>
    internal static Func<int> FrameCount { get; set; } = DefaultFrameCount;

    /// <summary>Real time since start-up, for the commit timestamp.</summary>
    internal static Func<float> RealtimeSinceStartup { get; set; } = DefaultRealtime;

    private static int DefaultFrameCount() => Scene.Current?.Clock.FrameCount ?? 0;
    private static float DefaultRealtime() => Scene.Current?.Clock.RealtimeSinceStartup ?? 0f;

    public static ZRSFile DefaultZRSFile => zrsFiles[defaultSaveNumber - 1];

    /// <summary>Position of the default file counted from 1. Setting it moves
    /// <see cref="OnDefaultSavePulled"/> to follow the new default file only.</summary>
    public static int DefaultSaveNumber
    {
        get => defaultSaveNumber;
        set
        {
            if (value <= 0)
            {
                Log.Error("DefaultSaveNumber cant be lesser that 1");
                return;
            }
            var next = zrsFiles[value - 1]; // a number past the registered files is a caller error
            if (defaultSaveNumber != -1) DefaultZRSFile.OnPulled -= ForwardDefaultPulled;
            defaultSaveNumber = value;
            next.OnPulled += ForwardDefaultPulled;
        }
    }

    private static void ForwardDefaultPulled() => OnDefaultSavePulled?.Invoke();

    public static void Initialize(int defaultSaveNumber, ZRSFile[] files)
    {
        foreach (var file in files) RegisterZRSFile(file);
        DefaultSaveNumber = defaultSaveNumber;
    }

    public static void RegisterZRSFile(ZRSFile file) => zrsFiles.Add(file);

    private static ZRSFile Select(int fileIndex) => fileIndex == -1 ? DefaultZRSFile : zrsFiles[fileIndex];

    // ---- keyed operations ----

    public static bool KeyExists(string key, int fileIndex) => Select(fileIndex).KeyExists(key);

    public static void Save<T>(string key, T value, int fileIndex)
    {
        Select(fileIndex).Save(key, value);
        if (AutoCommit) CommitMarkDirty();
    }

    public static T Load<T>(string key, int fileIndex) => Select(fileIndex).Load<T>(key);

    public static T Load<T>(string key, T defaultValue, int fileIndex) => Select(fileIndex).Load(key, defaultValue);

    public static void RemoveKey(string key, int fileIndex) => Select(fileIndex).RemoveKey(key);

    // ---- the commit ----

    public static void CommitMarkDirty()
    {
        if (Logging) Log.Info("ZRS - CommitMarkDirty");
        isCommitDirty = true;
        hasUnwrittenChanges = true;
        isCommitDirtyFrame = FrameCount();
    }

    /// <summary>The per-frame commit check: commits once the frame that marked the store is over.</summary>
    public static void Update()
    {
        if (!isCommitDirty || isCommitDirtyFrame == FrameCount()) return;
        Commit();
        isCommitDirty = false;
    }

    /// <summary>Commits now if any marked change is still unwritten. For the end of the program:
    /// changes of its last frame, and changes of the first frames that no later save carried out,
    /// would otherwise never reach storage.</summary>
    public static void CommitPending()
    {
        if (!isCommitDirty && !hasUnwrittenChanges) return;
        Commit();
        isCommitDirty = false;
    }

    /// <summary>Commits every registered file now, unless it is one of the first frames.</summary>
    public static void Commit()
    {
        int frame = FrameCount();
        if (frame < FirstCommitFrame) return;
        if (Logging) Log.Info(string.Format(CultureInfo.InvariantCulture, "ZRS - Commiting at frame {0}", frame));
        foreach (var file in zrsFiles) file.Commit();
        hasUnwrittenChanges = false;
        CommitCount++;
        LastCommitFrame = frame;
    }

    // ---- pulls ----

    public static void Pull(int fileIndex) => Select(fileIndex).Pull();

    public static void RepeatPull(Action<ZRSFile, bool> onPulled, int fileIndex) => Select(fileIndex).RepeatPull(onPulled);

    /// <summary>Back to the state at program start: no files, no subscribers, logging and auto
    /// commit on. The store lives for the whole run; tests and a fresh in-process run call this.</summary>
    public static void Reset()
    {
        zrsFiles.Clear();
        isCommitDirtyFrame = 0;
        isCommitDirty = false;
        hasUnwrittenChanges = false;
        defaultSaveNumber = -1;
        OnDefaultSavePulled = null;
        Logging = true;
        AutoCommit = true;
        CommitCount = 0;
        LastCommitFrame = -1;
        FrameCount = DefaultFrameCount;
        RealtimeSinceStartup = DefaultRealtime;
    }
}

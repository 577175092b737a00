using Deepdrill.Engine;
using Deepdrill.Game.Util;

namespace Deepdrill.Game.Save;

/// <summary>
/// Sets up the save store when the scene's objects are created: one file, "main.save", written by
/// one <see cref="LocalSaveHandler"/>, registered as the default file with the store's own log
/// lines turned off. Every frame it runs the store's commit check, then looks at the developer key
/// Delete, which clears all saves. It comes first in the scene, so that the store's file exists when
/// the others wake, and the pull itself waits for <see cref="ZRSPuller"/>.
/// </summary>
public sealed class ZRSInitializer : Component
{
    public const string MainSaveFileName = "main.save";

    /// <summary>The last created initializer.</summary>
    public static ZRSInitializer Instance => SceneServices.Current.Get<ZRSInitializer>();
    public static ZRSInitializer? InstanceOrNull => Scene.Current?.Services.TryGet<ZRSInitializer>();

    /// <summary>The number (LevelID) of the level that is spawned, if any. Level spawning supplies
    /// it, so that clearing the saves also removes a stray file of that level.</summary>
    public static Func<int?>? SpawnedLevelId { get => spawnedLevelId.Value; set => spawnedLevelId.Value = value; }
    private static readonly SceneLocal<Func<int?>?> spawnedLevelId = new(static () => null);

    internal IZRSFileSaveHandler? localHandler;

    protected override void Awake()
    {
        Services.Register(this);
        localHandler = new LocalSaveHandler(false, null);
        var file = new ZRSFile(MainSaveFileName, new[] { localHandler });
        ZRS.Initialize(1, new[] { file });
        ZRS.Logging = false;
        RunReportSections.Register("save", Report);
    }

    protected override void Update()
    {
        ZRS.Update();
        if (DeveloperAids.Enabled && Input.GetKeyDown(Key.Delete)) ClearAllSaves();
    }

    /// <summary>The scene ends with the program: what was saved in its last frame is written now,
    /// and the program waits until the file is on the disk.</summary>
    protected override void OnDestroy()
    {
        ZRS.CommitPending();
        (localHandler as LocalSaveHandler)?.WaitForWrites();
        Services.Unregister(this);
    }

    /// <summary>A developer aid: deletes the save file. The store in memory is kept, so the next
    /// commit writes the current state again.</summary>
    public void ClearAllSaves()
    {
        if (localHandler != null)
        {
            localHandler.Delete(MainSaveFileName, LogDeleted);
        }
        else
        {
            localHandler = new LocalSaveHandler(false, null);
            localHandler.Delete(MainSaveFileName, deleted =>
            {
                localHandler = null;
                LogDeleted(deleted);
            });
        }
        // No level file is ever written by the game; this only removes one left from elsewhere.
        if (SpawnedLevelId?.Invoke() is int level)
            new LocalSaveHandler(false, null).Delete($"level{level}", null);
    }

    private static void LogDeleted(bool deleted) => Log.Error(deleted ? "ZRS Saves Deleted!" : "ZRS Error while deleting saves!");

    private static object Report()
    {
        var file = ZRS.DefaultSaveNumber >= 1 && ZRS.DefaultSaveNumber <= ZRS.ZRSFiles.Count ? ZRS.DefaultZRSFile : null;
        return new Dictionary<string, object?>
        {
            ["commits"] = ZRS.CommitCount,
            ["lastCommitFrame"] = ZRS.LastCommitFrame,
            ["dataDirectory"] = Application.PersistentDataPath,
            ["lastPull"] = file == null || !file.HasData ? null : file.PullResults.ToString(),
        };
    }
}

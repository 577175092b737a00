using System.Globalization;
using Deepdrill.Engine;

namespace Deepdrill.Game.Save;

/// <summary>
/// Keeps a save file's dictionary as one binary (MS-NRBF) file in the application's persistent
/// data directory, at the directory, a slash, the prefix and the file name.
///
/// Nothing the disk does may lose progress, stop the game or stall a frame:
/// - A commit costs the main thread only the encoding into a reused buffer; a writer thread writes
///   the file through an <see cref="AtomicFile"/> (temporary file created fresh, flushed, renamed
///   over, directory flushed), so a crash at any moment leaves the old or the new complete file.
///   Every read, existence check and delete of a path first waits for the writes of that path.
/// - A failed write is logged once (until a write succeeds again); the store keeps its data in
///   memory and the next commit tries again. An unwritable data directory or a full disk therefore
///   means a game that runs unsaved, with one error line saying so.
/// - A file that cannot be read (truncated, corrupt, hostile, too large, not a regular file) makes
///   the pull fail with no data, so the store starts a new game and marks the pull incomplete. The
///   bad file is first moved aside, once, as "&lt;name&gt;.corrupt-&lt;yyyyMMdd-HHmmss&gt;" (never
///   overwritten, never deleted) and one error line names it; if that move fails, the file is left
///   alone, never written over, and the run is not saved.
/// - What a readable file holds is checked against the key table (<see cref="StoredValueRules"/>):
///   values out of range are dropped with a warning, unknown keys are kept within a budget.
///
/// Editable mode is for a hand-kept file: it is read like any other but never written or moved.
/// </summary>
public sealed class LocalSaveHandler : IZRSFileSaveHandler
{
    public const string TemporarySuffix = AtomicFile.TemporarySuffix;
    public const string KeptAsideInfix = ".corrupt-";

    private readonly bool isEditable;
    private readonly string fileNamePrefix;
    private SaveHandlerPullResult lastPullResult;
    private bool writeFailureReported;
    private readonly HashSet<string> unreadableLeftInPlace = new(StringComparer.Ordinal);
    private readonly AtomicFile file = new();
    private readonly BackgroundSaveWriter background;
    private readonly SaveFileWriter encoder = new();
    private string? lastFileName, lastPath;

    public LocalSaveHandler(bool isSaveEditable, string? fileNamePrefix)
    {
        isEditable = isSaveEditable;
        this.fileNamePrefix = fileNamePrefix ?? "";
        background = new BackgroundSaveWriter(file);
    }

    public SaveHandlerPullResult LastPullResult => lastPullResult;

    /// <summary>When true every pull fails without reading (a debugging aid).</summary>
    public bool DebugTempFailToLoad { get; set; }

    public bool IsEditable => isEditable;

    /// <summary>Called with the save's path once the temporary file is complete and flushed, just
    /// before it replaces the save (on the writer thread). Tests use it to stop a commit at its most
    /// delicate moment.</summary>
    internal Action<string>? BeforeReplace
    {
        get => file.BeforeReplace;
        set => file.BeforeReplace = value;
    }

    /// <summary>Flushes the directory after a rename; tests watch it.</summary>
    internal Func<string, bool> FlushDirectory
    {
        get => file.FlushDirectory;
        set => file.FlushDirectory = value;
    }

    /// <summary>Moves an unreadable file aside (a rename that never copies); tests make it fail.</summary>
    internal Action<string, string> MoveAside { get; set; } = static (from, to) => File.Move(from, to, overwrite: true);

    /// <summary>Where a file of the given name lives.</summary>
    public string PathOf(string fileName)
    {
        // Commits come every few frames with the same name: the path is worked out once.
        if (fileName != lastFileName)
        {
            lastPath = Path.Join(Application.PersistentDataPath, fileNamePrefix + fileName);
            lastFileName = fileName;
        }
        return lastPath!;
    }

    // ---- the handler's operations ----

    /// <summary>Encodes the dictionary now and has it written off the main thread.</summary>
    public void Commit(Dictionary<string, SaveValue> data, string fileName)
    {
        if (isEditable) return;
        ReportWrites();
        string path = PathOf(fileName);
        if (unreadableLeftInPlace.Contains(path))
        {
            ReportWriteFailure($"Progress is not saved: {path} could not be read earlier and is kept untouched rather than written over.");
            return;
        }
        encoder.Encode(background.Buffer, data);
        background.Submit(path);
    }

    /// <summary>Blocks until every commit made so far is on the disk (or has failed), and logs how
    /// they went. The end of the program calls it.</summary>
    public void WaitForWrites()
    {
        background.WaitUntilWritten();
        ReportWrites();
    }

    private void ReportWrites()
    {
        var (failure, latestSucceeded) = background.TakeOutcome();
        string path = lastPath ?? PathOf(ZRSInitializer.MainSaveFileName);
        if (failure != null)
            ReportWriteFailure($"Could not save to {path} ({failure}). The game goes on; progress stays in memory and is written as soon as saving works again.");
        if (latestSucceeded && writeFailureReported)
        {
            writeFailureReported = false;
            Log.Info($"Saving works again: {path}");
        }
    }

    private void ReportWriteFailure(string message)
    {
        if (writeFailureReported) return;
        writeFailureReported = true;
        Log.Error(message);
    }

    /// <summary>Reads the file and answers before returning. A missing file is a successful pull
    /// without data; an unreadable one a failed pull without data (see the class notes).</summary>
    public void Pull(string fileName, PullCallback onPulled)
    {
        if (DebugTempFailToLoad)
        {
            lastPullResult = new SaveHandlerPullResult(false);
            onPulled(this, null);
            return;
        }
        Dictionary<string, SaveValue>? data = null;
        try
        {
            data = LoadBinaryFile<Dictionary<string, SaveValue>>(fileName);
            lastPullResult = new SaveHandlerPullResult(true);
        }
        catch (Exception ex) when (ex is SaveFileUnreadableException or IOException or UnauthorizedAccessException)
        {
            lastPullResult = new SaveHandlerPullResult(false);
            KeepAside(PathOf(fileName), ex.Message);
        }
        if (data != null) StoredValueRules.Apply(data);
        // Outside the try: a subscriber's failure is not the file's.
        onPulled(this, data);
    }

    public void Exists(string fileName, Action<bool> callback)
    {
        string path = PathOf(fileName);
        BackgroundSaveWriter.WaitForPath(path);
        callback(File.Exists(path));
    }

    /// <summary>Deletes the file (and a temporary file a crash may have left) and reports whether
    /// there was a file to delete. Files kept aside after a failed read are never deleted.</summary>
    public void Delete(string fileName, Action<bool>? callback)
    {
        string path = PathOf(fileName);
        BackgroundSaveWriter.WaitForPath(path);
        bool deleted = false;
        try
        {
            if (File.Exists(path))
            {
                File.Delete(path);
                deleted = true;
            }
            File.Delete(path + TemporarySuffix);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Could not delete {path}: {ex.Message}");
        }
        unreadableLeftInPlace.Remove(path);
        callback?.Invoke(deleted);
    }

    // ---- the file itself ----

    /// <summary>Writes the dictionary now, on the calling thread, after any commit still on its way.
    /// I/O errors pass to the caller; the old file is then untouched.</summary>
    public void SaveBinaryFile<T>(T data, string fileName)
    {
        if (data is not Dictionary<string, SaveValue> dictionary)
            throw new ArgumentException($"Only the store's dictionary can be written, not a {data?.GetType().Name ?? "null"}.", nameof(data));
        string path = PathOf(fileName);
        BackgroundSaveWriter.WaitForPath(path);
        var bytes = SaveFileWriter.ToBytes(dictionary);
        file.Replace(path, bytes, bytes.Length);
    }

    /// <summary>Reads the file; null when there is none. An unreadable file is a
    /// <see cref="SaveFileUnreadableException"/>, a root of another type than asked an
    /// <see cref="InvalidCastException"/>; I/O errors pass to the caller.</summary>
    public T? LoadBinaryFile<T>(string fileName) where T : class
    {
        string path = PathOf(fileName);
        BackgroundSaveWriter.WaitForPath(path);
        var dictionary = ReadFile(path);
        if (dictionary == null) return null;
        return dictionary as T ?? throw new InvalidCastException($"A save file holds a dictionary, not a {typeof(T).Name}.");
    }

    /// <summary>The safe reader: the file's dictionary exactly as stored, or null when there is no
    /// file. Opens only a regular file; anything unreadable is a <see cref="SaveFileUnreadableException"/>.</summary>
    public static Dictionary<string, SaveValue>? ReadFile(string path)
    {
        var bytes = AtomicFile.ReadRegular(path, SaveFileReader.MaxFileBytes);
        return bytes == null ? null : SaveFileReader.Read(bytes);
    }

    // ---- unreadable files ----

    /// <summary>Moves an unreadable file aside under a free name, trying once: a file that cannot be
    /// moved (immutable, on a read-only disk) is left alone and this run is not saved over it.</summary>
    private void KeepAside(string path, string reason)
    {
        if (isEditable || NativeFiles.KindOf(path) == NativeFiles.Kind.Missing)
        {
            Log.Error($"The save file {path} could not be read ({reason}); it is left as it is and a new game starts.");
            return;
        }
        if (unreadableLeftInPlace.Contains(path)) return; // already reported in this run
        string target = FreeKeptAsideName(path);
        try
        {
            MoveAside(path, target);
            Log.Error($"The save file {path} could not be read ({reason}); it is kept as {target} and a new game starts.");
            return;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            unreadableLeftInPlace.Add(path);
            Log.Error($"The save file {path} could not be read ({reason}) nor moved aside ({ex.Message}); it is left untouched, a new game starts and this run is not saved.");
        }
    }

    private static string FreeKeptAsideName(string path)
    {
        string baseName = path + KeptAsideInfix + DateTime.Now.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        string target = baseName;
        for (int n = 2; NativeFiles.KindOf(target) != NativeFiles.Kind.Missing; n++) target = $"{baseName}-{n}";
        return target;
    }
}

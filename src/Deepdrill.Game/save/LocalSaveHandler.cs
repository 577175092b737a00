using System.Globalization;
using Deepdrill.Engine;

namespace Deepdrill.Game;

/// <summary>
/// Keeps a save file's dictionary as one binary (MS-NRBF) file in the application's persistent
/// data directory, at the directory, a slash, the prefix and the file name.
///
/// Nothing the disk does may lose progress or stop the game:
/// - Writing is atomic: the new content goes to "&lt;name&gt;.tmp", is flushed to the disk and then
///   renamed over the file, so a crash at any moment leaves the old or the new complete file.
/// - A failed write is logged once (until a write succeeds again); the store keeps its data in
///   memory and the next commit tries again. An unwritable data directory therefore means a game
///   that runs unsaved, with one error line saying so.
/// - A file that cannot be read (truncated, corrupt, hostile, too large) makes the pull fail with no
///   data, so the store starts a new game and marks the pull incomplete. The bad file is first moved
///   aside as "&lt;name&gt;.corrupt-&lt;yyyyMMdd-HHmmss&gt;" (never overwritten, never deleted) and one
///   error line names it; if even that move fails, the file is left alone and never written over.
///
/// Editable mode is for a hand-kept file: it is read like any other but never written or moved.
/// </summary>
public sealed class LocalSaveHandler : IZRSFileSaveHandler
{
    public const string TemporarySuffix = ".tmp";
    public const string KeptAsideInfix = ".corrupt-";

    private readonly bool isEditable;
    private readonly string fileNamePrefix;
    private SaveHandlerPullResult lastPullResult;
    private bool writeFailureReported;
    private readonly HashSet<string> unreadableLeftInPlace = new(StringComparer.Ordinal);
    private readonly MemoryStream encoded = new();

    public LocalSaveHandler(bool isSaveEditable, string? fileNamePrefix)
    {
        isEditable = isSaveEditable;
        this.fileNamePrefix = fileNamePrefix ?? "";
    }

    public SaveHandlerPullResult LastPullResult => lastPullResult;

    /// <summary>When true every pull fails without reading (a debugging aid).</summary>
    public bool DebugTempFailToLoad { get; set; }

    public bool IsEditable => isEditable;

    /// <summary>Called with the save's path once the temporary file is complete and flushed, just
    /// before it replaces the save. Tests use it to stop a commit at its most delicate moment.</summary>
    internal Action<string>? BeforeReplace { get; set; }

    /// <summary>Where a file of the given name lives.</summary>
    public string PathOf(string fileName) => Path.Join(Application.PersistentDataPath, fileNamePrefix + fileName);

    // ---- the handler's operations ----

    public void Commit(Dictionary<string, SaveValue> data, string fileName)
    {
        if (isEditable) return;
        string path = PathOf(fileName);
        if (unreadableLeftInPlace.Contains(path))
        {
            ReportWriteFailure($"Progress is not saved: {path} could not be read earlier and is kept untouched rather than written over.");
            return;
        }
        try
        {
            SaveBinaryFile(data, fileName);
            if (writeFailureReported)
            {
                writeFailureReported = false;
                Log.Info($"Saving works again: {path}");
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            ReportWriteFailure($"Could not save to {path} ({ex.Message}). The game goes on; progress stays in memory and is written as soon as saving works again.");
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
        // Outside the try: a subscriber's failure is not the file's.
        onPulled(this, data);
    }

    public void Exists(string fileName, Action<bool> callback) => callback(File.Exists(PathOf(fileName)));

    /// <summary>Deletes the file (and a temporary file a crash may have left) and reports whether
    /// there was a file to delete. Files kept aside after a failed read are never deleted.</summary>
    public void Delete(string fileName, Action<bool>? callback)
    {
        string path = PathOf(fileName);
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

    /// <summary>Writes the dictionary atomically: temporary file, flush to the disk, rename over.
    /// I/O errors pass to the caller; the old file is then untouched.</summary>
    public void SaveBinaryFile<T>(T data, string fileName)
    {
        if (data is not IReadOnlyDictionary<string, SaveValue> dictionary)
            throw new ArgumentException($"Only the store's dictionary can be written, not a {data?.GetType().Name ?? "null"}.", nameof(data));
        string path = PathOf(fileName);
        string temporary = path + TemporarySuffix;
        string? directory = Path.GetDirectoryName(path);
        if (!string.IsNullOrEmpty(directory)) Directory.CreateDirectory(directory);
        // Encoded in memory first, so the disk sees one write of a finished file; the buffer is
        // kept between commits, which may come every frame.
        encoded.SetLength(0);
        SaveFileWriter.Write(encoded, dictionary);
        try
        {
            using (var stream = new FileStream(temporary, FileMode.Create, FileAccess.Write, FileShare.None, bufferSize: 0))
            {
                stream.Write(encoded.GetBuffer(), 0, (int)encoded.Length);
                stream.Flush(flushToDisk: true);
            }
            BeforeReplace?.Invoke(path);
            File.Move(temporary, path, overwrite: true);
        }
        catch
        {
            TryDelete(temporary);
            throw;
        }
    }

    /// <summary>Reads the file; null when there is none. An unreadable file is a
    /// <see cref="SaveFileUnreadableException"/>, a root of another type than asked an
    /// <see cref="InvalidCastException"/>; I/O errors pass to the caller.</summary>
    public T? LoadBinaryFile<T>(string fileName) where T : class
    {
        string path = PathOf(fileName);
        if (!File.Exists(path)) return null;
        byte[] bytes;
        using (var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read))
        {
            if (stream.Length > SaveFileReader.MaxFileBytes)
                throw new SaveFileUnreadableException($"the file is {stream.Length} bytes, more than the {SaveFileReader.MaxFileBytes} a save may have");
            bytes = new byte[stream.Length];
            stream.ReadExactly(bytes);
        }
        var dictionary = SaveFileReader.Read(bytes);
        return dictionary as T ?? throw new InvalidCastException($"A save file holds a dictionary, not a {typeof(T).Name}.");
    }

    // ---- unreadable files ----

    private void KeepAside(string path, string reason)
    {
        if (isEditable || !File.Exists(path))
        {
            Log.Error($"The save file {path} could not be read ({reason}); it is left as it is and a new game starts.");
            return;
        }
        string stamp = DateTime.Now.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        string baseName = path + KeptAsideInfix + stamp;
        Exception? last = null;
        for (int attempt = 1; attempt <= 100; attempt++)
        {
            string target = attempt == 1 ? baseName : $"{baseName}-{attempt}";
            if (File.Exists(target)) continue;
            try
            {
                File.Move(path, target, overwrite: false);
                Log.Error($"The save file {path} could not be read ({reason}); it is kept as {target} and a new game starts.");
                return;
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                last = ex;
                if (!File.Exists(target)) break; // not a name clash: moving is impossible
            }
        }
        unreadableLeftInPlace.Add(path);
        Log.Error($"The save file {path} could not be read ({reason}) nor moved aside ({last?.Message ?? "no free name"}); it is left untouched, a new game starts and this run is not saved.");
    }

    private static void TryDelete(string path)
    {
        try { File.Delete(path); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { }
    }
}

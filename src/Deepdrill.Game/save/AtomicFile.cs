namespace Deepdrill.Game.Save;

/// <summary>
/// Replaces a file whole and reads one back, with nothing at either path able to hang the game or
/// to be written through:
/// - the new bytes go to "&lt;name&gt;.tmp", created fresh and exclusively (whatever stood there,
///   a stale file, a named pipe or a symbolic link, is removed first and never opened), are flushed
///   to the disk and renamed over the file; the directory is flushed after the rename, so a power
///   cut right after a commit keeps it;
/// - only a regular file is read; anything else at the path (a named pipe, a device) is refused
///   unopened, as an unreadable file.
/// </summary>
internal sealed class AtomicFile
{
    public const string TemporarySuffix = ".tmp";

    /// <summary>Called with the file's path once the temporary file is complete and flushed, just
    /// before it replaces the file. Tests use it to stop a commit at its most delicate moment.</summary>
    public Action<string>? BeforeReplace { get; set; }

    /// <summary>Flushes a directory's entries; tests watch it.</summary>
    public Func<string, bool> FlushDirectory { get; set; } = NativeFiles.FlushDirectory;

    /// <summary>Writes <paramref name="length"/> bytes as the file's new content. I/O errors pass to
    /// the caller; the old file is then untouched.</summary>
    public void Replace(string path, byte[] bytes, int length)
    {
        string temporary = path + TemporarySuffix;
        string directory = Path.GetDirectoryName(path) ?? ".";
        if (directory.Length > 0) Directory.CreateDirectory(directory);
        // A directory there is not ours to remove: deleting it fails and so does this commit.
        File.Delete(temporary);
        try
        {
            using (var stream = new FileStream(temporary, FileMode.CreateNew, FileAccess.Write, FileShare.None, bufferSize: 0))
            {
                stream.Write(bytes, 0, length);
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
        FlushDirectory(directory.Length > 0 ? directory : ".");
    }

    /// <summary>The file's bytes; null when nothing is there. Anything but a regular file, or a file
    /// over <paramref name="maxBytes"/>, is a <see cref="SaveFileUnreadableException"/>.</summary>
    public static byte[]? ReadRegular(string path, int maxBytes)
    {
        switch (NativeFiles.KindOf(path))
        {
            case NativeFiles.Kind.Missing: return null;
            case NativeFiles.Kind.Directory: throw new SaveFileUnreadableException("it is a directory, not a file");
            case NativeFiles.Kind.Other: throw new SaveFileUnreadableException("it is not a regular file but a pipe, a device or a socket");
        }
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read);
        if (stream.Length > maxBytes)
            throw new SaveFileUnreadableException($"the file is {stream.Length} bytes, more than the {maxBytes} a save may have");
        var bytes = new byte[stream.Length];
        stream.ReadExactly(bytes);
        return bytes;
    }

    private static void TryDelete(string path)
    {
        try { File.Delete(path); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { }
    }
}

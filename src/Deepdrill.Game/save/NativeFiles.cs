using System.Runtime.InteropServices;

namespace Deepdrill.Game.Save;

/// <summary>
/// The two things about files that .NET does not say on Linux: what kind of file a path names (a
/// named pipe looks like any other file, and opening one blocks until someone writes to it), and
/// flushing a directory, without which a rename can be lost to a power cut. On other systems the
/// answers fall back to what .NET knows, and a directory is not flushed.
/// </summary>
internal static class NativeFiles
{
    public enum Kind { Missing, Regular, Directory, Other }

    private const int AtFdCwd = -100;
    private const uint StatxType = 0x1;
    private const int StatxModeOffset = 28;
    private const int FileTypeMask = 0xF000, RegularFileType = 0x8000, DirectoryType = 0x4000;
    private const int OpenReadOnlyCloseOnExec = 0x80000;

    /// <summary>What the path names, following symbolic links.</summary>
    public static Kind KindOf(string path)
    {
        if (!OperatingSystem.IsLinux()) return ManagedKindOf(path);
        var buffer = new byte[256];
        try
        {
            if (statx(AtFdCwd, path, 0, StatxType, buffer) != 0) return Kind.Missing;
        }
        catch (Exception ex) when (ex is EntryPointNotFoundException or DllNotFoundException)
        {
            return ManagedKindOf(path);
        }
        return (BitConverter.ToUInt16(buffer, StatxModeOffset) & FileTypeMask) switch
        {
            RegularFileType => Kind.Regular,
            DirectoryType => Kind.Directory,
            _ => Kind.Other,
        };
    }

    private static Kind ManagedKindOf(string path)
    {
        if (Directory.Exists(path)) return Kind.Directory;
        if (!File.Exists(path)) return Kind.Missing;
        return (File.GetAttributes(path) & FileAttributes.Device) != 0 ? Kind.Other : Kind.Regular;
    }

    /// <summary>Flushes the directory's entries to the disk, so a rename in it survives a power
    /// cut. False when the platform cannot or the flush failed.</summary>
    public static bool FlushDirectory(string directory)
    {
        if (!OperatingSystem.IsLinux()) return false;
        try
        {
            int fd = open(directory, OpenReadOnlyCloseOnExec);
            if (fd < 0) return false;
            bool flushed = fsync(fd) == 0;
            close(fd);
            return flushed;
        }
        catch (Exception ex) when (ex is EntryPointNotFoundException or DllNotFoundException)
        {
            return false;
        }
    }

    [DllImport("libc", SetLastError = true)]
    private static extern int statx(int dirfd, [MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags, uint mask, byte[] buffer);

    [DllImport("libc", SetLastError = true)]
    private static extern int open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags);

    [DllImport("libc", SetLastError = true)]
    private static extern int fsync(int fd);

    [DllImport("libc")]
    private static extern int close(int fd);
}

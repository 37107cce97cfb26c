using System.Runtime.InteropServices;

namespace Marrowgate.Engine.Prefs;

/// <summary>
/// The two file-system questions the managed library cannot answer on Unix: what kind of node a path names (a pipe
/// or a device looks like an empty file there, and opening a pipe blocks until someone writes to it), and syncing a
/// folder so a rename inside it survives a power cut.
/// </summary>
internal static class SaveFileSystem
{
    const int AtCurrentFolder = -100;
    const uint StatxType = 0x1;
    const int StatxSize = 256;
    const int StatxModeOffset = 28;
    const int TypeMask = 0xF000;
    const int RegularType = 0x8000;
    const int FolderType = 0x4000;
    const int ReadOnly = 0;

    public static SavePathKind KindOf(string path)
    {
        if (!OperatingSystem.IsLinux()) return ManagedKindOf(path);
        var buffer = new byte[StatxSize];
        try
        {
            if (statx(AtCurrentFolder, path, 0, StatxType, buffer) != 0) return ManagedKindOf(path);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { return ManagedKindOf(path); }
        return (BitConverter.ToUInt16(buffer, StatxModeOffset) & TypeMask) switch
        {
            RegularType => SavePathKind.RegularFile,
            FolderType => SavePathKind.Folder,
            _ => SavePathKind.Other,
        };
    }

    static SavePathKind ManagedKindOf(string path)
    {
        if (Directory.Exists(path)) return SavePathKind.Folder;
        return File.Exists(path) ? SavePathKind.RegularFile : SavePathKind.Missing;
    }

    /// <summary>Whether anything, even a link to nothing, holds the name.</summary>
    public static bool IsTaken(string path) => Path.Exists(path) || new FileInfo(path).LinkTarget is not null;

    /// <summary>Flushes the folder's own entries (the names in it) to disk; a no-op where folders cannot be synced.</summary>
    public static void SyncFolder(string folder)
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsMacOS()) return;
        int fd;
        try { fd = open(folder, ReadOnly); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { return; }
        if (fd < 0) throw new IOException($"The folder {folder} could not be opened to sync it (error {Marshal.GetLastPInvokeError()}).");
        try
        {
            if (fsync(fd) != 0) throw new IOException($"The folder {folder} could not be synced (error {Marshal.GetLastPInvokeError()}).");
        }
        finally { _ = close(fd); }
    }

    [DllImport("libc", SetLastError = true)]
    static extern int statx(int dirfd, string path, int flags, uint mask, byte[] buffer);

    [DllImport("libc", SetLastError = true)]
    static extern int open(string path, int flags);

    [DllImport("libc", SetLastError = true)]
    static extern int fsync(int fd);

    [DllImport("libc")]
    static extern int close(int fd);
}

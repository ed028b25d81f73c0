using System.Runtime.InteropServices;
using Engine.Diagnostics;

namespace Engine.Persistence;

/// <summary>
/// Whole-file writes that a crash or a kill cannot tear: the bytes go to a temporary file in the same
/// folder, are flushed to disk, and the temporary file is renamed over the target, so the target always
/// holds either the old or the new content. The old content can be kept as a backup beside it, which is
/// itself only ever replaced by a rename, so a kill never leaves the target without one.
/// </summary>
internal static class AtomicFile
{
    public static string TempPath(string path) => path + ".tmp";
    public static string BackupPath(string path) => path + ".bak";
    static string BackupTempPath(string path) => path + ".bak.tmp";

    /// <summary>Replaces <paramref name="path"/> with <paramref name="bytes"/>.</summary>
    /// <remarks>A folder standing where the target, its temporary file or its backup must go is moved aside first.</remarks>
    /// <exception cref="IOException">The disk refused the write; the target is untouched.</exception>
    /// <exception cref="UnauthorizedAccessException">No permission; the target is untouched.</exception>
    public static void Write(string path, ReadOnlySpan<byte> bytes, bool keepBackup)
    {
        var directory = Path.GetDirectoryName(Path.GetFullPath(path))!;
        Directory.CreateDirectory(directory);
        var temp = TempPath(path);
        ClearFolderObstacle(temp);
        ClearFolderObstacle(path);
        try
        {
            using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                stream.Write(bytes);
                stream.Flush(flushToDisk: true);
            }
            if (keepBackup && File.Exists(path)) ReplaceBackup(path);
            File.Move(temp, path, overwrite: true);
        }
        catch
        {
            TryDeleteFile(temp);
            throw;
        }
        SyncDirectory(directory);
    }

    // The new backup is made whole under a name of its own and renamed over the old one: unlinking the old
    // backup first (as File.Replace does) leaves none at all when the process dies in between.
    static void ReplaceBackup(string path)
    {
        var backup = BackupPath(path);
        var staging = BackupTempPath(path);
        ClearFolderObstacle(backup);
        ClearFolderObstacle(staging);
        TryDeleteFile(staging);
        // a hard link costs no copy and holds the old content after the target is renamed over
        if (OperatingSystem.IsWindows() || link(path, staging) != 0) File.Copy(path, staging, overwrite: true);
        File.Move(staging, backup, overwrite: true);
    }

    /// <summary>Moves a folder that stands where a file must be written out of the way, with one warning.</summary>
    /// <exception cref="IOException">The folder could not be moved; the message names it.</exception>
    static void ClearFolderObstacle(string path)
    {
        if (!Directory.Exists(path)) return;
        var movedTo = MoveAside(path)
            ?? throw new IOException($"a folder named {Path.GetFileName(path)} stands where the file must go and could not be moved aside");
        Log.Warning("Files: a folder named {0} stood where a file must go; it was moved to {1}", path, Path.GetFileName(movedTo));
    }

    /// <summary>Renames a damaged file (or a folder in the way) out of the way, never deleting it; returns the new path, or null when that failed.</summary>
    public static string? MoveAside(string path)
    {
        var stamp = DateTime.UtcNow.ToString("yyyyMMdd-HHmmss", System.Globalization.CultureInfo.InvariantCulture);
        var isFolder = Directory.Exists(path);
        for (var n = 0; n < 100; n++)
        {
            var target = n == 0 ? $"{path}.corrupt-{stamp}" : $"{path}.corrupt-{stamp}-{n}";
            if (Path.Exists(target)) continue;
            try
            {
                if (isFolder) Directory.Move(path, target);
                else File.Move(path, target);
                return target;
            }
            catch (IOException) when (Path.Exists(target)) { }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return null; }
        }
        return null;
    }

    static void TryDeleteFile(string path)
    {
        try
        {
            if (File.Exists(path)) File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }

    // the rename is only durable once the folder entry itself reaches the disk
    static void SyncDirectory(string directory)
    {
        if (OperatingSystem.IsWindows()) return;
        var fd = open(directory, 0);
        if (fd < 0) return;
        fsync(fd);
        close(fd);
    }

    [DllImport("libc", SetLastError = true)]
    static extern int open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags);

    [DllImport("libc", SetLastError = true)]
    static extern int link([MarshalAs(UnmanagedType.LPUTF8Str)] string existing, [MarshalAs(UnmanagedType.LPUTF8Str)] string created);

    [DllImport("libc", SetLastError = true)]
    static extern int fsync(int fd);

    [DllImport("libc")]
    static extern int close(int fd);
}

using System.Runtime.InteropServices;

namespace Vantorel.Engine;

/// <summary>
/// Replaces a file so that a crash at any moment leaves either the old content or the new content, never a mix:
/// the new bytes go to a temporary file beside the target, are forced to the disk, and the temporary file is then
/// renamed over the target (an atomic step on the file systems we run on); finally the folder entry is forced to the disk.
/// </summary>
public static class DurableFile
{
    /// <summary>Ending of the temporary file written beside a target while it is replaced.</summary>
    public const string TempSuffix = ".tmp";

    public static string TempPathFor(string path) => path + TempSuffix;

    /// <summary>
    /// The mode of every file the game writes on a Unix system: read and write for the user only. A save or the
    /// preferences are nobody else's business on a shared machine.
    /// </summary>
    public const UnixFileMode PrivateFileMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;

    /// <summary>
    /// Creates (or truncates) the temporary file of <paramref name="path"/> for writing, readable by the user only.
    /// A link or a special file under the temporary name is removed first (never what it points to); a folder there
    /// is refused with a message naming it.
    /// </summary>
    public static FileStream CreateTemp(string path)
    {
        string temp = TempPathFor(path);
        var kind = PlainFile.KindOf(temp);
        if (kind is EntryKind.Link or EntryKind.Other) PlainFile.DeleteEntry(temp);
        return CreatePrivate(temp, FileMode.Create);
    }

    /// <summary>
    /// Opens a file for writing that only the user may read (<see cref="PrivateFileMode"/>), never through a link
    /// (<see cref="PlainFile.OpenWrite"/>): a new file is made with that mode, and an existing one (written by an
    /// older version) is narrowed to it.
    /// </summary>
    public static FileStream CreatePrivate(string path, FileMode mode)
    {
        var stream = PlainFile.OpenWrite(path, mode);
        if (!OperatingSystem.IsWindows())
        {
            try { File.SetUnixFileMode(stream.SafeFileHandle, PrivateFileMode); }
            catch (Exception) { /* a file system without modes: nothing to narrow */ }
        }
        return stream;
    }

    /// <summary>Forces the written bytes to the disk and closes the stream. Throws when either fails.</summary>
    public static void FlushAndClose(FileStream temp)
    {
        try { temp.Flush(flushToDisk: true); }
        finally { temp.Dispose(); }
    }

    /// <summary>Renames the finished temporary file over <paramref name="path"/> and forces the folder entry to the disk.</summary>
    public static void ReplaceWithTemp(string path)
    {
        // A folder under the target's name cannot be replaced: say so rather than pass on the system's bare message.
        if (PlainFile.KindOf(path) == EntryKind.Directory) throw new NotPlainFileException(path, EntryKind.Directory);
        File.Move(TempPathFor(path), path, overwrite: true);
        SyncDirectory(Path.GetDirectoryName(Path.GetFullPath(path)));
    }

    /// <summary>Removes a left-over temporary file; never throws.</summary>
    public static void DeleteTemp(string path)
    {
        try { PlainFile.DeleteEntry(TempPathFor(path)); }
        catch (Exception) { /* nothing to clean, or it cannot be removed: the next write truncates it */ }
    }

    /// <summary>Writes <paramref name="bytes"/> as the whole new content of <paramref name="path"/>, durably. Throws on failure; the old content is then untouched.</summary>
    public static void WriteAllBytes(string path, ReadOnlySpan<byte> bytes)
    {
        try
        {
            var temp = CreateTemp(path);
            try { temp.Write(bytes); }
            catch { temp.Dispose(); throw; }
            FlushAndClose(temp);
            ReplaceWithTemp(path);
        }
        catch
        {
            DeleteTemp(path);
            throw;
        }
    }

    /// <summary>
    /// True when the failure (or one it wraps) is a disk without room: no space left (ENOSPC), a quota used up (EDQUOT),
    /// or the Windows "disk full" errors.
    /// </summary>
    public static bool IsDiskFull(Exception? e)
    {
        for (; e is not null; e = e.InnerException)
        {
            if (e is not IOException) continue;
            int code = e.HResult & 0xFFFF;
            if (OperatingSystem.IsWindows() ? code is 0x70 or 0x27 : e.HResult is 28 or 122) return true;
            if (e.Message.Contains("No space left on device", StringComparison.Ordinal) || e.Message.Contains("Disk quota exceeded", StringComparison.Ordinal)) return true;
        }
        return false;
    }

    /// <summary>Forces a folder's entries (a rename) to the disk where the platform allows it; best effort.</summary>
    public static void SyncDirectory(string? directory)
    {
        if (string.IsNullOrEmpty(directory) || OperatingSystem.IsWindows()) return;
        try
        {
            int fd = open(directory, 0 /* O_RDONLY */);
            if (fd < 0) return;
            try { fsync(fd); }
            finally { close(fd); }
        }
        catch (Exception) { /* no libc to call: the rename is still atomic, only its durability across power loss is weaker */ }
    }

    [DllImport("libc", SetLastError = true)]
    private static extern int open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags);

    [DllImport("libc", SetLastError = true)]
    private static extern int fsync(int fd);

    [DllImport("libc", SetLastError = true)]
    private static extern int close(int fd);
}

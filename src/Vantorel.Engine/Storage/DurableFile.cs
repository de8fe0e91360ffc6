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

    /// <summary>Creates (or truncates) the temporary file of <paramref name="path"/> for writing, readable by the user only.</summary>
    public static FileStream CreateTemp(string path) => CreatePrivate(TempPathFor(path), FileMode.Create);

    /// <summary>
    /// Opens a file for writing that only the user may read (<see cref="PrivateFileMode"/>): a new file is made
    /// with that mode, and an existing one (written by an older version) is narrowed to it.
    /// </summary>
    public static FileStream CreatePrivate(string path, FileMode mode)
    {
        // Unbuffered: every writer hands over its whole content in one write, so a buffer would only be copied through.
        var options = new FileStreamOptions { Mode = mode, Access = FileAccess.Write, Share = FileShare.None, BufferSize = 0 };
        if (!OperatingSystem.IsWindows()) options.UnixCreateMode = PrivateFileMode;
        var stream = new FileStream(path, options);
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
        File.Move(TempPathFor(path), path, overwrite: true);
        SyncDirectory(Path.GetDirectoryName(Path.GetFullPath(path)));
    }

    /// <summary>Removes a left-over temporary file; never throws.</summary>
    public static void DeleteTemp(string path)
    {
        try { File.Delete(TempPathFor(path)); }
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

using System.Runtime.InteropServices;
using System.Text;
using Microsoft.Win32.SafeHandles;

namespace Vantorel.Engine;

/// <summary>What a name in a folder is, seen without following a link.</summary>
public enum EntryKind { Missing, Regular, Directory, Link, Other }

/// <summary>
/// Opens the files of the data folder (and every other file the game reads) as plain files only: a FIFO, a device,
/// a socket or a folder under a file's name is refused before anything waits on it, a link in the last part of the
/// name is never followed (for reads and writes), and a read stops at a size cap instead of trusting the length the
/// file reports. Anyone with the disk can put anything under these names; none of it may hang, flood or mislead the game.
/// </summary>
/// <remarks>
/// On Linux the file is opened with O_NOFOLLOW | O_NONBLOCK (a FIFO opens at once instead of waiting for a writer)
/// and its kind checked on the open file (statx), so nothing can be swapped between the check and the read. On other
/// systems the name is checked first (no link, no folder), then opened.
/// </remarks>
public static class PlainFile
{
    /// <summary>The cap of the reads that name none: more than any file of ours holds.</summary>
    public const long DefaultMaxBytes = 64L * 1024 * 1024;

    /// <summary>The kind of the entry, without following a link. Never throws.</summary>
    public static EntryKind KindOf(string path)
    {
        try
        {
            if (Linux.Available && Linux.Kind(path, followLink: false) is { } kind) return kind;
            var info = new FileInfo(path);
            if (!info.Exists)
            {
                if (Directory.Exists(path)) return new DirectoryInfo(path).LinkTarget is not null ? EntryKind.Link : EntryKind.Directory;
                return info.LinkTarget is not null ? EntryKind.Link : EntryKind.Missing;
            }
            return info.LinkTarget is not null ? EntryKind.Link : EntryKind.Regular;
        }
        catch (Exception)
        {
            return EntryKind.Other;
        }
    }

    /// <summary>True when a plain file (not a link) is under the name.</summary>
    public static bool IsRegular(string path) => KindOf(path) == EntryKind.Regular;

    /// <summary>A short description of what is there, for a message ("a directory", "a link", …).</summary>
    public static string Describe(EntryKind kind) => kind switch
    {
        EntryKind.Missing => "nothing",
        EntryKind.Regular => "a file",
        EntryKind.Directory => "a directory",
        EntryKind.Link => "a link",
        _ => "a special file (a pipe, a device or a socket)",
    };

    /// <summary>
    /// Opens a plain file for reading. Throws <see cref="FileNotFoundException"/> when nothing is there and
    /// <see cref="NotPlainFileException"/> (an <see cref="IOException"/>) when something else is.
    /// </summary>
    public static FileStream OpenRead(string path)
    {
        if (Linux.Available) return Linux.Open(path, Linux.O_RDONLY, FileAccess.Read, create: false);
        Precheck(path, mustExist: true);
        return new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, 0);
    }

    /// <summary>
    /// Opens a plain file for writing, never through a link: a new file is made readable and writable by the user
    /// only. <paramref name="mode"/> is <see cref="FileMode.Create"/> (emptied), <see cref="FileMode.Append"/> (at its end)
    /// or <see cref="FileMode.CreateNew"/>. A link under the name is refused (<see cref="NotPlainFileException"/>).
    /// </summary>
    public static FileStream OpenWrite(string path, FileMode mode)
    {
        if (Linux.Available)
        {
            int flags = Linux.O_WRONLY | Linux.O_CREAT | mode switch
            {
                FileMode.Create => Linux.O_TRUNC,
                FileMode.Append => Linux.O_APPEND,
                FileMode.CreateNew => Linux.O_EXCL,
                _ => throw new ArgumentOutOfRangeException(nameof(mode)),
            };
            var stream = Linux.Open(path, flags, FileAccess.Write, create: true);
            if (mode == FileMode.Append) stream.Seek(0, SeekOrigin.End);
            return stream;
        }
        Precheck(path, mustExist: false);
        var options = new FileStreamOptions { Mode = mode, Access = FileAccess.Write, Share = mode == FileMode.Append ? FileShare.Read : FileShare.None, BufferSize = 0 };
        if (!OperatingSystem.IsWindows()) options.UnixCreateMode = DurableFile.PrivateFileMode;
        return new FileStream(path, options);
    }

    /// <summary>The whole file when it is a plain file of at most <paramref name="maxBytes"/>; null when nothing is there. Throws an <see cref="IOException"/> naming the reason otherwise.</summary>
    public static byte[]? ReadAllBytes(string path, long maxBytes)
    {
        FileStream stream;
        try { stream = OpenRead(path); }
        catch (FileNotFoundException) { return null; }
        catch (DirectoryNotFoundException) { return null; }
        using (stream) return ReadBounded(stream, path, maxBytes);
    }

    /// <summary>As <see cref="ReadAllBytes"/>, as UTF-8 text (a byte-order mark is dropped).</summary>
    public static string? ReadAllText(string path, long maxBytes)
    {
        var bytes = ReadAllBytes(path, maxBytes);
        if (bytes is null) return null;
        var span = bytes.AsSpan();
        if (span.StartsWith(Encoding.UTF8.Preamble)) span = span[3..];
        return Encoding.UTF8.GetString(span);
    }

    /// <summary>The whole plain file, at most <see cref="DefaultMaxBytes"/>; throws <see cref="FileNotFoundException"/> when it is missing (for readers of authored content).</summary>
    public static byte[] ReadAll(string path) => ReadAllBytes(path, DefaultMaxBytes) ?? throw new FileNotFoundException($"Could not find file '{path}'.", path);

    /// <summary>As <see cref="ReadAll"/>, as UTF-8 text.</summary>
    public static string ReadAllText(string path) => ReadAllText(path, DefaultMaxBytes) ?? throw new FileNotFoundException($"Could not find file '{path}'.", path);

    /// <summary>Reads the stream to its end, refusing more than <paramref name="maxBytes"/> (the reported length is not trusted).</summary>
    public static byte[] ReadBounded(Stream stream, string path, long maxBytes)
    {
        // A plain file that says it is larger is refused unread; one that says less is still read only up to the cap.
        long said = stream.CanSeek ? stream.Length : 0;
        if (said > maxBytes) throw new FileTooLargeException(path, maxBytes);
        var output = new MemoryStream((int)Math.Min(said + 1, maxBytes + 1));
        var buffer = new byte[81920];
        int read;
        while ((read = stream.Read(buffer, 0, buffer.Length)) > 0)
        {
            if (output.Length + read > maxBytes) throw new FileTooLargeException(path, maxBytes);
            output.Write(buffer, 0, read);
        }
        return output.ToArray();
    }

    /// <summary>Makes a folder (and its parents) that only the user may enter on a Unix system; an existing folder is left as it is.</summary>
    public static void CreatePrivateDirectory(string path)
    {
        if (OperatingSystem.IsWindows()) Directory.CreateDirectory(path);
        else Directory.CreateDirectory(path, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
    }

    /// <summary>Removes a plain file, a link or a special file under the name (never a folder, never what a link points to). True when something was removed.</summary>
    public static bool DeleteEntry(string path)
    {
        var kind = KindOf(path);
        if (kind is EntryKind.Missing or EntryKind.Directory) return false;
        File.Delete(path);
        return true;
    }

    private static void Precheck(string path, bool mustExist)
    {
        var kind = KindOf(path);
        if (kind == EntryKind.Missing)
        {
            if (mustExist) throw new FileNotFoundException($"Could not find file '{path}'.", path);
            return;
        }
        if (kind != EntryKind.Regular) throw new NotPlainFileException(path, kind);
    }

    /// <summary>The calls of the C library on Linux, where the flags and the statx layout are known.</summary>
    private static class Linux
    {
        public static readonly bool Available = OperatingSystem.IsLinux()
            && RuntimeInformation.ProcessArchitecture is Architecture.X64 or Architecture.Arm64 or Architecture.X86 or Architecture.Arm;

        public const int O_RDONLY = 0, O_WRONLY = 1, O_CREAT = 0x40, O_EXCL = 0x80, O_NOCTTY = 0x100, O_TRUNC = 0x200,
            O_APPEND = 0x400, O_NONBLOCK = 0x800, O_CLOEXEC = 0x80000;

        private static readonly int O_NOFOLLOW = RuntimeInformation.ProcessArchitecture is Architecture.Arm64 or Architecture.Arm ? 0x8000 : 0x20000;

        private const int AT_FDCWD = -100, AT_SYMLINK_NOFOLLOW = 0x100, AT_EMPTY_PATH = 0x1000, STATX_TYPE = 1;
        private const int ENOENT = 2, ENXIO = 6, ELOOP = 40;
        private static bool statxMissing;

        public static FileStream Open(string path, int flags, FileAccess access, bool create)
        {
            int fd = open(path, flags | O_NOFOLLOW | O_NONBLOCK | O_CLOEXEC | O_NOCTTY, create ? 0x180 /* 0600 */ : 0);
            if (fd < 0)
            {
                int errno = Marshal.GetLastPInvokeError();
                if (errno == ENOENT) throw new FileNotFoundException($"Could not find file '{path}'.", path);
                // A link (ELOOP), or a FIFO opened for writing with no reader (ENXIO): say what is there.
                if (errno is ELOOP or ENXIO) throw new NotPlainFileException(path, Kind(path, followLink: false) ?? EntryKind.Other);
                var kind = Kind(path, followLink: false);
                if (kind is EntryKind.Directory or EntryKind.Other or EntryKind.Link) throw new NotPlainFileException(path, kind.Value);
                throw ErrnoException(errno, path);
            }
            var handle = new SafeFileHandle(fd, ownsHandle: true);
            try
            {
                var kind = KindOfOpen(fd);
                if (kind is not (null or EntryKind.Regular)) throw new NotPlainFileException(path, kind.Value);
                return new FileStream(handle, access, 0);
            }
            catch
            {
                handle.Dispose();
                throw;
            }
        }

        /// <summary>The kind by name, or null when statx cannot be called.</summary>
        public static EntryKind? Kind(string path, bool followLink)
        {
            var buffer = new byte[256];
            int r;
            try { r = statx(AT_FDCWD, path, followLink ? 0 : AT_SYMLINK_NOFOLLOW, STATX_TYPE, buffer); }
            catch (EntryPointNotFoundException) { statxMissing = true; return null; }
            if (r != 0) return Marshal.GetLastPInvokeError() == ENOENT ? EntryKind.Missing : EntryKind.Other;
            return FromMode(buffer);
        }

        private static EntryKind? KindOfOpen(int fd)
        {
            if (statxMissing) return null;
            var buffer = new byte[256];
            int r;
            try { r = statx(fd, "", AT_EMPTY_PATH, STATX_TYPE, buffer); }
            catch (EntryPointNotFoundException) { statxMissing = true; return null; }
            return r != 0 ? null : FromMode(buffer);
        }

        // struct statx: u32 mask, u32 blksize, u64 attributes, u32 nlink, u32 uid, u32 gid, u16 mode (offset 28).
        private static EntryKind FromMode(byte[] buffer) => (BitConverter.ToUInt16(buffer, 28) & 0xF000) switch
        {
            0x8000 => EntryKind.Regular,
            0x4000 => EntryKind.Directory,
            0xA000 => EntryKind.Link,
            _ => EntryKind.Other,
        };

        private static Exception ErrnoException(int errno, string path)
        {
            string message = Marshal.GetPInvokeErrorMessage(errno);
            if (errno is 1 or 13) return new UnauthorizedAccessException($"Access to the path '{path}' is denied ({message}).");
            return new IOException($"'{path}': {message}", errno);
        }

        [DllImport("libc", SetLastError = true)]
        private static extern int open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags, int mode);

        [DllImport("libc", SetLastError = true)]
        private static extern int statx(int dirfd, [MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags, int mask, byte[] buffer);
    }
}

/// <summary>Something other than a plain file is under a name where the game keeps a file.</summary>
public sealed class NotPlainFileException : IOException
{
    public NotPlainFileException(string path, EntryKind kind)
        : base($"'{path}' is {PlainFile.Describe(kind)}, not a plain file; it is not opened.")
    {
        Path = path;
        Kind = kind;
    }

    public string Path { get; }
    public EntryKind Kind { get; }
}

/// <summary>A file larger than any file of ours of its kind; it is not read.</summary>
public sealed class FileTooLargeException : IOException
{
    public FileTooLargeException(string path, long maxBytes)
        : base($"'{path}' holds more than {maxBytes:N0} bytes, more than any file of its kind; it is not read.")
    {
        Path = path;
    }

    public string Path { get; }
}

/*
 * Checks the preference store against real files in a temporary folder that each test case gets
 * for itself. Values are set in one store, written by Save, and read back through a newly opened
 * store, so the checks see what is on disk and not what is in memory. Saving goes through a
 * temporary file beside the real one, and several tests block or damage that name to show that the
 * previous content survives. Others plant broken or odd files first and expect an empty store, a
 * logged message and a working save afterwards. The host field collects the log messages these
 * tests look for.
 */
using System.Text;
using Vantorel.Engine;

namespace Vantorel.Engine.Tests.Storage;

public sealed class FilePreferenceStoreTests : IDisposable
{
    private readonly HeadlessHost host = new();
    private readonly string folder = Directory.CreateTempSubdirectory("vantorel-prefs-").FullName;
    private string PrefsPath => Path.Combine(folder, FilePreferenceStore.DefaultFileName);

    public void Dispose()
    {
        host.Dispose();
        // A folder that cannot be removed because of an I/O error must not turn a passed test into
        // a failed one.
        try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
    }

    /// <summary>
    /// Each call reads the file afresh, so Open().GetInt(...) shows the state of the last
    /// successful save, whatever an older store still holds in memory.
    /// </summary>
    private FilePreferenceStore Open() => FilePreferenceStore.InFolder(folder);

    [Fact]
    public void SavedValuesOfEveryKindComeBackInANewStore()
    {
        var store = Open();
        store.SetString("path", "/data/QRXPlayerPrefsA.txt");
        store.SetString("empty", "");
        store.SetString("text", "é ; : \\ \"quoted\" \n line 漢字");
        store.SetInt("min", int.MinValue);
        // The floats are compared exactly later, so the file must keep enough digits to restore
        // the same value. NaN and infinity have no JSON number form and need a form of their own
        // in the file.
        store.SetFloat("third", 1f / 3f);
        store.SetFloat("tiny", float.Epsilon);
        store.SetFloat("nan", float.NaN);
        store.SetFloat("inf", float.NegativeInfinity);
        // A key holds one value of one kind: the later string takes the place of the number.
        store.SetInt("replaced", 1);
        store.SetString("replaced", "now text");
        store.Save();

        var back = Open();
        Assert.Equal("/data/QRXPlayerPrefsA.txt", back.GetString("path"));
        Assert.Equal("", back.GetString("empty", "default"));
        Assert.Equal("é ; : \\ \"quoted\" \n line 漢字", back.GetString("text"));
        Assert.Equal(int.MinValue, back.GetInt("min"));
        Assert.Equal(1f / 3f, back.GetFloat("third"));
        Assert.Equal(float.Epsilon, back.GetFloat("tiny"));
        Assert.True(float.IsNaN(back.GetFloat("nan")));
        Assert.Equal(float.NegativeInfinity, back.GetFloat("inf"));
        Assert.Equal("now text", back.GetString("replaced"));
        Assert.Equal(7, back.GetInt("replaced", 7)); // a value of another kind reads as the default
        Assert.False(back.HasKey("missing"));
    }

    [Fact]
    public void OnlySaveWritesTheFile_AndDeletionsAreSavedToo()
    {
        var store = Open();
        store.SetInt("a", 1);
        store.SetInt("b", 2);
        Assert.False(File.Exists(PrefsPath));
        store.Save();
        store.DeleteKey("a");
        // The deletion is so far known to the first store alone; the file still has the key until
        // the next Save.
        Assert.True(Open().HasKey("a"));
        store.Save();
        Assert.False(Open().HasKey("a"));
        Assert.Equal(2, Open().GetInt("b"));
        store.DeleteAll();
        store.Save();
        Assert.False(Open().HasKey("b"));
    }

    [Fact]
    public void ASaveThatCannotWriteThrows_AndLeavesThePreviousFile()
    {
        var store = Open();
        store.SetString("k", "old");
        store.Save();
        var before = File.ReadAllBytes(PrefsPath);

        Directory.CreateDirectory(DurableFile.TempPathFor(PrefsPath)); // the temporary file cannot be created
        store.SetString("k", "new");
        // The save has to fail before it touches the real file, which the byte comparison below
        // confirms.
        Assert.ThrowsAny<IOException>(store.Save);
        Assert.Equal(before, File.ReadAllBytes(PrefsPath));
        Assert.Equal("old", Open().GetString("k"));

        Directory.Delete(DurableFile.TempPathFor(PrefsPath));
        store.Save(); // still marked as changed, so the next save writes it
        Assert.Equal("new", Open().GetString("k"));
    }

    [Fact]
    public void AWriteCutShortLeavesOnlyATemporaryFile_AndThePreviousContentLoads()
    {
        var store = Open();
        store.SetInt("seq", 41);
        store.Save();
        // What a crash in the middle of the next save leaves behind: a partial temporary file.
        File.WriteAllText(DurableFile.TempPathFor(PrefsPath), "{\"seq\":{\"int\":4");
        // Loading reads the real file and does not pick up the partial temporary one.
        Assert.Equal(41, Open().GetInt("seq"));

        var again = Open();
        again.SetInt("seq", 42);
        // The leftover must not block this save: it is replaced, and after the save no file
        // remains under the temporary name.
        again.Save();
        Assert.Equal(42, Open().GetInt("seq"));
        Assert.False(File.Exists(DurableFile.TempPathFor(PrefsPath)));
    }

    /// <summary>
    /// The truncated case has a complete entry "a" before the cut. The test expects "a" to be
    /// missing, so a file that fails to parse yields nothing at all, not the part that was read.
    /// </summary>
    public static TheoryData<string, byte[]> UnreadableFiles => new()
    {
        { "truncated", Encoding.UTF8.GetBytes("{\"a\":{\"int\":1},\"b\":{\"str") },
        { "garbage", new byte[] { 0x00, 0xFF, 0x13, 0x37, 0xC3, 0x28 } },
        { "not an object", Encoding.UTF8.GetBytes("[1,2,3]") },
        { "bad UTF-8", new byte[] { (byte)'{', (byte)'"', 0xC3, 0x28, (byte)'"', (byte)':', (byte)'1', (byte)'}' } },
    };

    [Theory]
    [MemberData(nameof(UnreadableFiles))]
    public void AnUnreadableFileStartsEmpty_IsLogged_AndIsKeptAside(string name, byte[] content)
    {
        File.WriteAllBytes(PrefsPath, content);
        var store = Open();
        Assert.False(store.HasKey("a"), name);
        Assert.True(host.Logged("could not be read"), name);
        // The copy is compared byte for byte, so the content is set aside raw and not rewritten.
        // The save below then puts a good file under the normal name.
        Assert.Equal(content, File.ReadAllBytes(PrefsPath + FilePreferenceStore.UnreadableSuffix));
        store.SetInt("a", 5);
        store.Save();
        Assert.Equal(5, Open().GetInt("a"));
    }

    [Fact]
    public void AnEntryOfUnknownShapeIsSkipped_TheOthersLoad()
    {
        // "odd" is a bare number where an object naming the kind is expected, and "big" exceeds
        // int.MaxValue (2147483647). Both are dropped, the latter without being wrapped or
        // clamped, while "a" before and "b" after them load.
        File.WriteAllText(PrefsPath, "{\"a\":{\"int\":1},\"odd\":5,\"big\":{\"int\":99999999999},\"b\":{\"string\":\"x\"}}");
        var store = Open();
        Assert.Equal(1, store.GetInt("a"));
        Assert.Equal("x", store.GetString("b"));
        Assert.False(store.HasKey("odd"));
        Assert.False(store.HasKey("big"));
        Assert.True(host.Logged("'odd'"));
    }

    [Fact]
    public void TheEngineFacadeReadsAndWritesTheRuntimesFileStore()
    {
        // PlayerPrefs is static and takes its store from the running host, so this second host,
        // made with the file store, is the one the calls below reach.
        using var fileHost = new HeadlessHost(preferences: Open());
        PlayerPrefs.SetString("QRX_LastSaveMethod", "FileSave");
        PlayerPrefs.Save();
        Assert.Equal("FileSave", Open().GetString("QRX_LastSaveMethod"));
    }

    /// <summary>
    /// Each row gives a name, an action that plants the entry at the preference path, and a piece
    /// of the message expected in the log. Reading the pipe would block for want of a writer, and
    /// /dev/zero has no end, so both must be recognised before reading. The huge file is one byte
    /// over the limit and gets its length without its content being written.
    /// </summary>
    public static TheoryData<string, Action<string>, string> OddFiles => new()
    {
        { "a pipe", path => System.Diagnostics.Process.Start("mkfifo", new[] { path })!.WaitForExit(), "special file" },
        { "a folder", path => Directory.CreateDirectory(path), "is a directory" },
        { "a link to /dev/zero", path => File.CreateSymbolicLink(path, "/dev/zero"), "is a link" },
        { "a link to a file elsewhere", path => File.CreateSymbolicLink(path, OutsideFile), "is a link" },
        { "a huge file", path => { using var f = File.Create(path); f.SetLength(FilePreferenceStore.MaxFileBytes + 1); }, "more than" },
        { "an empty file", path => File.WriteAllBytes(path, Array.Empty<byte>()), "is empty" },
    };

    /// <summary>
    /// The process id keeps test runs in parallel processes from sharing this file.
    /// </summary>
    private static readonly string OutsideFile = Path.Combine(Path.GetTempPath(), "vantorel-prefs-outside-" + Environment.ProcessId + ".json");

    /// <summary>Whether <paramref name="open"/> returns within <paramref name="limit"/> (on a worker, so that a hang cannot hold the test).</summary>
    private static bool OpensWithin(Action open, TimeSpan limit) => Task.Run(open).Wait(limit);

    [Theory]
    [MemberData(nameof(OddFiles))]
    public void APreferenceFileOfAnyOtherKind_OpensAtOnce_StartsEmptyWithOneMessage_AndIsNeverWrittenThrough(string kind, Action<string> plant, string said)
    {
        // Pipes, /dev/zero and Unix file modes are not available there, so the cases pass without
        // checking anything.
        if (OperatingSystem.IsWindows()) return;
        // The link's target is a valid file with a key "a", so finding "a" later would show that
        // the link was followed.
        File.WriteAllText(OutsideFile, "{\"a\":{\"int\":1}}");
        try
        {
            plant(PrefsPath);
            FilePreferenceStore? store = null;
            Assert.True(OpensWithin(() => store = Open(), TimeSpan.FromSeconds(10)), kind + ": opening hung");
            Assert.False(store!.HasKey("a"), kind);
            Assert.True(host.Logged(said), kind);
            Assert.False(File.Exists(PrefsPath + FilePreferenceStore.UnreadableSuffix), kind); // nothing of these is worth a copy

            store.SetInt("b", 2);
            // A save can replace the other kinds with a regular file, but not a folder, so this
            // case ends with the error. The finally block still runs on this return.
            if (kind == "a folder")
            {
                var e = Assert.ThrowsAny<IOException>(store.Save);
                Assert.Contains("is a directory", e.Message);
                return;
            }
            store.Save();
            Assert.Equal(2, Open().GetInt("b"));
            // Save must replace the link itself; writing through it would have changed this file.
            Assert.Equal("{\"a\":{\"int\":1}}", File.ReadAllText(OutsideFile));
            Assert.Equal(EntryKind.Regular, PlainFile.KindOf(PrefsPath));
            Assert.Equal(DurableFile.PrivateFileMode, File.GetUnixFileMode(PrefsPath));
        }
        finally { File.Delete(OutsideFile); }
    }

    [Fact]
    public void AFolderUnderTheTemporaryName_IsNamedOnce_AndTheSaveSaysWhatIsInTheWay()
    {
        if (OperatingSystem.IsWindows()) return;
        Directory.CreateDirectory(DurableFile.TempPathFor(PrefsPath));
        var store = Open();
        // Opening also looks at the temporary name and reports the obstacle before any save is
        // tried.
        Assert.True(host.Logged("is a directory in the way"));
        store.SetInt("a", 1);
        var e = Assert.ThrowsAny<IOException>(store.Save);
        Assert.Contains("is a directory", e.Message);
        Assert.True(Directory.Exists(DurableFile.TempPathFor(PrefsPath))); // someone's folder is never removed
    }
}

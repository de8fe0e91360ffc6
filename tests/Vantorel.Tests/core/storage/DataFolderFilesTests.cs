/*
 * Damages or replaces files in a save folder and checks that loading still finds the best
 * remaining save and that later saves work. The store alternates between two files, A and B, and
 * keeps the path of the last one written as a record in the preferences; the tests disturb either
 * the files or that record. The fixture supplies the folder, the preferences, the list of reported
 * failures, and the Save and LoadSeq helpers. These write and read back a number, seq, which tells
 * the saves apart.
 */
using System.Diagnostics;
using Vantorel.Core;
using Vantorel.Engine;

namespace Vantorel.Tests.core.storage;

/// <summary>
/// What anyone with the disk can leave in the data folder: save files of every kind (pipes, folders, links, huge,
/// empty), a lost record of the last save, damaged entries, a disk without room. None of it may hang the load, be
/// written through, or cost the newer save.
/// </summary>
public sealed class DataFolderFilesTests : StorageFixture
{
    /// <summary>Runs the step on another thread and fails (rather than hangs) when it takes longer than 10 s.</summary>
    private static void WithinSeconds(Action step, string what)
    {
        var task = Task.Run(step);
        Assert.True(task.Wait(TimeSpan.FromSeconds(10)), what + " took more than 10 s (a hang)");
    }

    /// <summary>
    /// Leaves save 1 in A and save 2 in B with nothing to say which came last, so the loader has to
    /// find out from the files.
    /// </summary>
    private void SaveTwiceAndForgetTheRecord()
    {
        var store = new QRXPlayerPrefs(folder);
        Save(store, 1); // A
        Save(store, 2); // B
        prefs.DeleteKey(QRXFileSaveLoad.LAST_SAVE_FILE_KEY);
    }

    /// <summary>
    /// Runs with either file as the newer one, so a loader that simply preferred A or B would fail
    /// one of the cases.
    /// </summary>
    [Theory]
    [InlineData(QRXFileSaveLoad.FILE_NAME_A)]
    [InlineData(QRXFileSaveLoad.FILE_NAME_B)]
    public void WithoutARecordOfTheLastSave_TheNewerFileLoads_AndTheNextSaveKeepsIt(string newer)
    {
        SaveTwiceAndForgetTheRecord();
        string newerPath = Path.Combine(folder, newer), olderPath = QRXFileSaveLoad.GetAlternateFilePath(newerPath);
        byte[] one = File.ReadAllBytes(PathA), two = File.ReadAllBytes(PathB);
        // The contents are put in place first and the times set afterwards, because writing a file
        // renews its time. The newer path gets save 2 and is dated one minute ago, the older gets
        // save 1 at five minutes.
        File.WriteAllBytes(newerPath, two);
        File.WriteAllBytes(olderPath, one);
        File.SetLastWriteTimeUtc(olderPath, DateTime.UtcNow.AddMinutes(-5));
        File.SetLastWriteTimeUtc(newerPath, DateTime.UtcNow.AddMinutes(-1));

        var loaded = new QRXPlayerPrefs(folder);
        loaded.LoadPrefs();
        Assert.Equal(2, loaded.GetInt("seq", -1));
        Assert.True(host.Logged("the newest one is loaded first"));

        // The next save must overwrite the older file, so that save 2 survives if this write goes
        // wrong. The record is then deleted again, which makes the final LoadSeq choose by file
        // time: the file just written beats the one dated a minute ago.
        Save(loaded, 3);
        prefs.DeleteKey(QRXFileSaveLoad.LAST_SAVE_FILE_KEY);
        // The save went to the older file; the newer one still holds save 2.
        var back = new QRXPlayerPrefs(folder);
        Assert.True(new QRXFileSaveLoad(null, folder, true).LoadPrefsFromFile(back, newerPath));
        Assert.Equal(2, back.GetInt("seq", -1));
        Assert.Equal(3, LoadSeq());
    }

    /// <summary>
    /// Each entry pairs a description with an action that puts the odd thing at the given path. A
    /// pipe without a writer blocks whoever opens it to read, and /dev/zero has no end, so either
    /// can hang a careless load. The huge file is one byte over the size limit. The pipe entry
    /// waits for mkfifo to exit, so that the load does not run ahead of it.
    /// </summary>
    public static TheoryData<string, Action<string>> OddFiles => new()
    {
        { "a pipe", path => Assert.Equal(0, Process.Start("mkfifo", new[] { path })!.WaitForExitAsync().ContinueWith(_ => 0).Result) },
        { "a folder", path => Directory.CreateDirectory(path) },
        { "a link to /dev/zero", path => File.CreateSymbolicLink(path, "/dev/zero") },
        { "a link to a file elsewhere", path => File.CreateSymbolicLink(path, OutsideFile) },
        { "a huge file", path => { using var f = File.Create(path); f.SetLength(QRXFileSaveLoad.MaxSaveFileBytes + 1); } },
        { "an empty file", path => File.WriteAllBytes(path, Array.Empty<byte>()) },
    };

    /// <summary>
    /// The process id keeps test runs going on at the same time from sharing, or deleting, the same
    /// file.
    /// </summary>
    private static readonly string OutsideFile = Path.Combine(Path.GetTempPath(), "vantorel-outside-" + Environment.ProcessId + ".txt");

    /// <summary>
    /// The record names B, which is then replaced by something that is not a usable save, so the
    /// load has to fall back to save 1 in A. Links get special attention: the text outside the
    /// folder must be unchanged after saving, which shows that the link was not written through.
    /// </summary>
    [Theory]
    [MemberData(nameof(OddFiles))]
    public void ASaveFileOfAnyOtherKind_NeverHangsTheLoad_TheOtherFileLoads_AndSavesNeverWriteThroughIt(string kind, Action<string> plant)
    {
        // Windows has neither mkfifo nor /dev/zero.
        if (OperatingSystem.IsWindows()) return;
        File.WriteAllText(OutsideFile, "someone else's file");
        try
        {
            var store = new QRXPlayerPrefs(folder);
            Save(store, 1); // A
            Save(store, 2); // B: the record names it
            File.Delete(PathB);
            plant(PathB);

            int seq = -1;
            WithinSeconds(() => seq = LoadSeq(), "loading with " + kind);
            Assert.Equal(1, seq);

            var again = new QRXPlayerPrefs(folder);
            // Saves twice because the files alternate: between them the two saves come to both
            // paths, including the planted one.
            WithinSeconds(() => { again.LoadPrefs(); Save(again, 3); Save(again, 4); }, "saving with " + kind);
            Assert.Equal("someone else's file", File.ReadAllText(OutsideFile));
            Assert.Equal(4, LoadSeq());
        }
        finally { File.Delete(OutsideFile); }
    }

    /// <summary>
    /// Entries are separated by semicolons and hold key, value and type. Two of the four are bad:
    /// "many" is not an Int32, and the second seq repeats a key. Both are reported, the first seq
    /// (5) wins over the later 9, level gives its default, and the save as a whole still counts as
    /// readable.
    /// </summary>
    [Fact]
    public void ASaveWithOneBadEntry_KeepsEveryOtherEntry_AndTheWholeFileIsCopiedAside()
    {
        string text = "seq : 5 : System.Int32 ; name : save 5 : System.String ; level : many : System.Int32 ; seq : 9 : System.Int32";
        var file = new QRXFileSaveLoad(null, folder, true);
        // Builds the file with the same encryption and key as a real save, so the load gets as far
        // as the entries. The next line records A as the last save.
        Assert.True(file.SavePrefsToFile(QRXUtil.DESEncryptToBase64(text, QRXPlayerPrefs.BuildEnvelopeKey(StoreKeySetting.MaterialBytes)), PathA));
        prefs.SetString(QRXFileSaveLoad.LAST_SAVE_FILE_KEY, PathA);
        byte[] original = File.ReadAllBytes(PathA);

        var loaded = new QRXPlayerPrefs(folder);
        loaded.LoadPrefs();
        Assert.Equal(5, loaded.GetInt("seq", -1));
        Assert.Equal(-1, loaded.GetInt("level", -1));
        Assert.False(loaded.SavedProgressUnreadable);
        Assert.Equal(2, failures.Count(f => f.type == "DeserializeFail"));

        // Saving again would lose the entries that could not be read, so an exact byte copy of the
        // old file must exist beside it by then.
        Save(loaded, 6);
        var aside = Directory.GetFiles(folder, QRXFileSaveLoad.FILE_NAME_A + QRXPlayerPrefs.UnreadableSuffix + "*");
        Assert.Equal(original, File.ReadAllBytes(Assert.Single(aside)));
        Assert.Equal(6, LoadSeq());
    }

    /// <summary>
    /// Copies made within the same second share a time stamp and differ by a number at the end, the
    /// first having none. Sorted as text, -10 comes before -2 and the newest could be pruned.
    /// Eleven copies exist; the unreadable save adds -12, and the three highest numbers remain.
    /// </summary>
    [Fact]
    public void CopiesKeptAsideWithOneTime_ArePrunedByTheirNumber_NeverTheNewest()
    {
        const string stamp = "20260101T000000Z";
        string prefix = PathA + QRXPlayerPrefs.UnreadableSuffix + stamp;
        File.WriteAllText(prefix, "copy 1");
        for (int n = 2; n <= 11; n++) File.WriteAllText(prefix + "-" + n, "copy " + n);
        // The clock is fixed at the moment written in the stamp, so the new copy gets the same
        // name as the old ones and needs the next number. It is static, hence the reset in the
        // finally block.
        QRXDateTime.SetClock(() => new DateTime(2026, 1, 1, 0, 0, 0, DateTimeKind.Utc));
        try
        {
            File.WriteAllText(PathA, "AAAAAAAAAAAAAAAAAAAAAA==");
            var store = new QRXPlayerPrefs(folder);
            store.LoadPrefs();
            Save(store, 1);
        }
        finally { QRXDateTime.SetClock(null); }
        var kept = Directory.GetFiles(folder, QRXFileSaveLoad.FILE_NAME_A + QRXPlayerPrefs.UnreadableSuffix + "*").Select(Path.GetFileName).Order().ToList();
        Assert.Equal(new[] { "-10", "-11", "-12" }.Select(n => Path.GetFileName(prefix) + n), kept);
    }

    /// <summary>
    /// The first failure is logged and raises a notice for the player; repeated failures do
    /// neither. The counter FailedSavesInARow returns to 0 with the next save that succeeds, which
    /// is logged once more.
    /// </summary>
    [Fact]
    public void ASaveWithoutRoom_FailsOnce_IsRetriedQuietly_TellsThePlayerOnce_AndSavingResumes()
    {
        var store = new QRXPlayerPrefs(folder);
        Save(store, 1);
        // Both save files and the preferences refuse the write for want of space.
        Directory.CreateDirectory(DurableFile.TempPathFor(PathA));
        Directory.CreateDirectory(DurableFile.TempPathFor(PathB));
        // A folder now stands where each save's temporary file must be written, which blocks both
        // files. The preferences have to fail too, and their exception carries the message about
        // missing space.
        prefs.FailSave = true;
        prefs.Failure = new IOException("No space left on device", 28);

        Save(store, 2);
        Assert.Equal(1, store.FailedSavesInARow);
        Assert.True(store.SpaceNoticeDue);
        // Cleared by hand, as if the notice had been shown, so that the check after the five
        // retries can tell whether it was raised again.
        store.SpaceNoticeDue = false;
        int logged = host.Runtime.Log.Count;
        Assert.True(host.Logged("the disk is full"));
        for (int i = 0; i < 5; i++) Save(store, 3 + i);
        Assert.Equal(logged, host.Runtime.Log.Count); // the retries say nothing more
        Assert.False(store.SpaceNoticeDue); // told once a run

        Directory.Delete(DurableFile.TempPathFor(PathA));
        Directory.Delete(DurableFile.TempPathFor(PathB));
        prefs.FailSave = false;
        Save(store, 9);
        Assert.Equal(0, store.FailedSavesInARow);
        Assert.True(host.Logged("Saving works again"));
        Assert.Equal(9, LoadSeq());
    }


    /// <summary>
    /// A version text of 20,000 characters is rejected on loading and replaced by the current full
    /// version. Without this the text would be carried from save to save, since the session object
    /// writes back what it holds. The second store starts empty, so the value read from it comes
    /// from SaveMyData.
    /// </summary>
    [Fact]
    public void AnOverlongSavedVersionText_IsLoggedAndDefaulted_AndSoNotSavedAgain()
    {
        var saved = new QRXPlayerPrefs(folder);
        saved.SetDateTime(QRXAppSessionInfo.FRESH_INSTALL_TIME_KEY, new DateTime(2026, 1, 1));
        saved.SetString(QRXAppSessionInfo.LAST_APP_VERSION_RAN_KEY, QRXUtil.versionFull);
        saved.SetString(QRXAppSessionInfo.OLDEST_APP_VERSION_RAN_KEY, new string('9', 20_000));
        QRXAppSessionInfo.instance.LoadMyData(saved, null, null);
        Assert.True(host.Logged("\"OldestAppVersionRan\" is 20000 characters long"));

        var written = new QRXPlayerPrefs(folder);
        QRXAppSessionInfo.instance.SaveMyData(written);
        Assert.Equal(QRXUtil.versionFull, written.GetString(QRXAppSessionInfo.OLDEST_APP_VERSION_RAN_KEY, ""));
    }
}

/*
 * Runs the save and load code against a temporary folder and an in-memory preference store, and
 * checks which copy a load picks. Most tests save numbered states through the fixture, then
 * damage, delete or redate a copy, and load again into a new store object, so state passes between
 * the two only through the files and the preferences. The fixture gathers the reported failures in
 * one list, which tests clear before a step whose reports they want to judge alone. Saves are
 * expected to alternate between file A and file B, with an entry in the preferences as the
 * fallback when no file can be written.
 */
using System.Text;
using Vantorel.Core;
using Vantorel.Engine;

namespace Vantorel.Tests.core.storage;

public sealed class SaveChainTests : StorageFixture
{
    /// <summary>
    /// Each call gives a separate object over the same folder unless another is named, so a second
    /// store sees only what the first one put on disk or in the preferences.
    /// </summary>
    private QRXPlayerPrefs NewStore(string? directory = null) => new(directory ?? folder);

    [Fact]
    public void SavesAlternateBetweenAAndB_AndALoadTakesTheNewest()
    {
        var store = NewStore();
        Save(store, 1);
        Assert.True(File.Exists(PathA));
        Assert.False(File.Exists(PathB));
        Assert.Equal(PathA, LastSaveFile);
        Assert.Equal("FileSave", prefs.GetString(QRXPlayerPrefsSaveLoad.LAST_SAVE_METHOD_KEY));

        // The second save goes to the other file, which leaves save 1 whole in A while 2 is
        // written. The third returns to A, so at this point B still holds 2 as the fallback.
        Save(store, 2);
        Assert.Equal(PathB, LastSaveFile);
        Assert.Equal(2, LoadSeq());
        Save(store, 3);
        Assert.Equal(PathA, LastSaveFile);
        Assert.Equal(3, LoadSeq());
        Assert.Empty(failures);

        // The file holds only the envelope: Base64 text, no byte-order mark, no line break.
        var bytes = File.ReadAllBytes(PathA);
        Assert.Matches("^[A-Za-z0-9+/]+={0,2}$", Encoding.ASCII.GetString(bytes));
        // The save is first written under a temporary name. That file must be gone afterwards, or
        // a finished save would leave a stray copy beside the real one.
        Assert.False(File.Exists(DurableFile.TempPathFor(PathA)));
    }

    [Fact]
    public void ADamagedNewestFileLoadsThePreviousSave_AndReportsTheDecryptionFailure()
    {
        var store = NewStore();
        Save(store, 1);
        Save(store, 2);
        // The text has the form of Base64 but is no envelope made with the store's key, so the
        // load gets as far as decryption and reports that step. It then goes on to A, which still
        // holds save 1.
        File.WriteAllText(PathB, "AAAAAAAAAAAAAAAAAAAAAA==");
        Assert.Equal(1, LoadSeq());
        Assert.Equal(new[] { "FileDecryptionFail" }, FailureTypes);
        Assert.Contains(PathB, failures[0].desc);
    }

    [Fact]
    public void AMissingNewestFileLoadsThePreviousSave_WithoutAReport()
    {
        var store = NewStore();
        Save(store, 1);
        Save(store, 2);
        // A file that is gone is passed over without a report, unlike one that is there but
        // unreadable, as long as another copy loads.
        File.Delete(PathB);
        Assert.Equal(1, LoadSeq());
        Assert.Empty(failures);
    }

    [Fact]
    public void LoadingFromAFileRecordsItsPathInTheStore()
    {
        // A different object does the saving, so the path found in the second store can only have
        // been put there by its own load. A loaded store therefore holds one entry more than was
        // saved.
        Save(NewStore(), 1);
        var store = NewStore();
        store.LoadPrefs();
        Assert.Equal(PathA, store.GetString(QRXFileSaveLoad.LAST_SAVE_FILE_KEY, ""));
    }

    [Fact]
    public void NothingStoredGivesDefaults_AndNoReport()
    {
        var store = NewStore();
        store.LoadPrefs();
        // The count of zero also shows that a load which found no file adds no path entry of its
        // own.
        Assert.Equal(0, store.Count);
        Assert.Equal(-1, store.GetInt("seq", -1));
        Assert.Empty(failures);
    }

    [Fact]
    public void AnUnwritableFolderFallsBackToThePreferenceEntry_WhichTheNextLoadTakesFirst()
    {
        // A plain file occupies the folder's path, so neither A nor B can be created beneath it.
        // This makes writes fail without depending on access rights.
        string notAFolder = Path.Combine(folder, "occupied");
        File.WriteAllText(notAFolder, "a file where the save folder should be");
        // The data folder must point to the same unusable place. If it were left alone, the save
        // would succeed there and the preference entry would not be reached.
        host.Runtime.Application.PersistentDataPath = notAFolder;

        var store = NewStore(notAFolder);
        Save(store, 7);
        Assert.Equal(2, failures.Count); // A, then its alternate B
        Assert.All(failures, f => Assert.StartsWith("FileSave", f.type));
        Assert.Equal("PlatformPrefsSave", prefs.GetString(QRXPlayerPrefsSaveLoad.LAST_SAVE_METHOD_KEY));
        Assert.NotEqual("", prefs.GetString(QRXPlayerPrefsSaveLoad.PLAYER_PREFS_STORAGE_KEY));
        // With no file written there must be no recorded path, or a later load would follow a
        // record to a file that does not exist.
        Assert.False(prefs.HasKey(QRXFileSaveLoad.LAST_SAVE_FILE_KEY));

        failures.Clear();
        // The recorded save method sends the load to the preference entry first. The unusable
        // folder is not tried before it, so no failure is reported.
        Assert.Equal(7, LoadSeq(notAFolder));
        Assert.Empty(failures);
    }

    [Fact]
    public void AnUnwritableSaveFolderApartFromTheDataFolder_RecordsTheFileWrittenInTheDataFolder()
    {
        string notAFolder = Path.Combine(folder, "occupied");
        File.WriteAllText(notAFolder, "");
        // Here only the store's own folder is unusable, while the data folder is still the good
        // one. A and B fail in the first, giving the two reports, and the third attempt writes A
        // in the data folder.
        var store = NewStore(notAFolder);
        Save(store, 4);
        Assert.Equal(2, failures.Count);
        Assert.Equal(PathA, LastSaveFile);
        failures.Clear();
        Assert.Equal(4, LoadSeq(notAFolder));
    }

    [Fact]
    public void AfterAPreferenceSave_TheEntryIsLoadedFirstEvenWhenFilesExist()
    {
        Save(NewStore(), 1); // A holds 1
        var store = NewStore();
        // The entries are set by hand because the Save helper would also call SavePrefs and write
        // a file. The preference copy is then written directly, which leaves A at 1 and the entry
        // at 2, so the loaded number tells which source was used.
        store.DeleteAll();
        store.SetInt("seq", 2);
        store.SetString("name", "save 2");
        Assert.True(new QRXPlayerPrefsSaveLoad(null).AttemptSave(store.SerializeAndEncrypt()));
        Assert.Equal(2, LoadSeq());
        Assert.Empty(failures);
    }

    [Fact]
    public void AFileThatCannotBeCompletedIsAFailedSave_TheAlternateIsWrittenAndNamed()
    {
        var store = NewStore();
        Save(store, 1); // A
        // B cannot be put in place: a folder with content stands at its path, so the finished copy cannot be renamed onto it.
        Directory.CreateDirectory(PathB);
        File.WriteAllText(Path.Combine(PathB, "keep"), "");

        Save(store, 2);
        // One report for B is enough, because the alternate A then takes the save. A held save 1
        // until now and holds 2 afterwards, which is why the record still names A.
        Assert.Equal(new[] { "FileSaveFlushException" }, FailureTypes);
        Assert.Equal("Exception when closing save stream.", failures[0].desc);
        Assert.Equal(PathA, LastSaveFile);
        // The temporary copy of the failed file has to be removed too, although it could not be
        // moved into place.
        Assert.False(File.Exists(DurableFile.TempPathFor(PathB)));
        failures.Clear();
        Assert.Equal(2, LoadSeq());
    }

    [Fact]
    public void AFileSaveClearsAnOlderPreferenceCopy_SoItCannotComeBackLater()
    {
        string notAFolder = Path.Combine(folder, "occupied");
        File.WriteAllText(notAFolder, "");
        host.Runtime.Application.PersistentDataPath = notAFolder;
        Save(NewStore(notAFolder), 1); // files fail: the entry holds 1
        Assert.True(prefs.HasKey(QRXPlayerPrefsSaveLoad.PLAYER_PREFS_STORAGE_KEY));

        host.Runtime.Application.PersistentDataPath = folder;
        var store = NewStore();
        // Two saves fill both files with newer states. Once both are damaged below, the preference
        // entry is the only place from which save 1 could return.
        Save(store, 2);
        Save(store, 3);
        Assert.False(prefs.HasKey(QRXPlayerPrefsSaveLoad.PLAYER_PREFS_STORAGE_KEY));

        File.WriteAllText(PathA, "damaged");
        File.WriteAllText(PathB, "damaged");
        failures.Clear();
        Assert.Equal(-1, LoadSeq()); // a fresh start, not the save 1 of long ago
        Assert.Contains("FileDecryptionFail", FailureTypes);
    }

    [Fact]
    public void AnOldPreferenceCopyFoundAfterUnreadableFilesIsNotLoadedSilently()
    {
        var store = NewStore();
        Save(store, 5);
        // The entry is placed after a file save, so the recorded method still says file and the
        // load tries the files first. A is damaged and B was not written, which leaves the entry
        // with save 1 as the last source.
        prefs.SetString(QRXPlayerPrefsSaveLoad.PLAYER_PREFS_STORAGE_KEY, EnvelopeOf(1));
        File.WriteAllText(PathA, "damaged");
        Assert.Equal(1, LoadSeq());
        // An older state is accepted here rather than a fresh start, but the log has to say so,
        // since 5 has become 1.
        Assert.True(host.Logged("the copy kept in the engine preferences was loaded instead"));
        Assert.Contains("FileDecryptionFail", FailureTypes);
    }

    [Fact]
    public void WhenThePreferencesCannotBeWritten_TheSaveGoesToBothFiles_AndNoFailureIsReported()
    {
        var store = NewStore();
        Save(store, 1);
        // From here the files can be written but the record of which one is newest cannot be
        // stored.
        prefs.FailSave = true;
        Save(store, 2);
        // The same number is saved a second time so that A and B both hold 2. The repeat also
        // shows that the notice about the record is logged once for two saves, not once for each.
        Save(store, 2);
        Assert.Empty(failures);
        Assert.False(host.Logged("All attempts to save have failed!"));
        Assert.Equal(1, host.Runtime.Log.Count(r => r.Message.Contains("could not be recorded", StringComparison.Ordinal)));
        Assert.Equal(2, LoadSeq()); // whichever file the old record names holds the save
        prefs.FailSave = false;
        failures.Clear();
        Save(store, 3);
        Assert.Empty(failures);
        Assert.Equal(3, LoadSeq());
    }

    [Fact]
    public void SavingAnEmptyStoreDeletesTheFiles_AndWritesAnEmptySave()
    {
        var store = NewStore();
        Save(store, 1);
        Save(store, 2);
        store.DeleteAll();
        store.SavePrefs();
        // B is deleted and not merely left behind, because it held save 2 and a load falling back
        // to it would undo the emptying.
        Assert.Equal(PathA, LastSaveFile);
        Assert.Equal(0, new FileInfo(PathA).Length);
        Assert.False(File.Exists(PathB));
        Assert.Equal(-1, LoadSeq());

        // Loading the empty file may itself have added a report, so the list is cleared before the
        // unchanged save is judged.
        failures.Clear();
        // The counter rises only when a preference write succeeds, so an equal value afterwards
        // shows that the preferences were not written either.
        int saves = prefs.Saves;
        var written = File.GetLastWriteTimeUtc(PathA);
        store.SavePrefs(); // nothing changed since: the disk is left alone
        Assert.Equal(saves, prefs.Saves);
        Assert.Equal(written, File.GetLastWriteTimeUtc(PathA));
        Assert.Empty(failures);
    }

    [Fact]
    public void ACandidateListStartsWithTheFileWrittenLast_AndABareNameIsNoCandidate()
    {
        string altB = Path.Combine(QRXFileSaveLoad.ALT_ANDROID_PATH, QRXFileSaveLoad.FILE_NAME_B);
        // The record names B in the Android folder, so that file leads, followed by its partner A
        // in the same folder. The default folder comes after them in the order A, B.
        prefs.SetString(QRXFileSaveLoad.LAST_SAVE_FILE_KEY, altB);
        var paths = QRXFileSaveLoad.GetPossibleFilePaths(folder, checkFileAFirst: true);
        Assert.Equal(new[] { altB, Path.Combine(QRXFileSaveLoad.ALT_ANDROID_PATH, QRXFileSaveLoad.FILE_NAME_A), PathA, PathB }, paths.Take(4));
        Assert.Equal(4, paths.Count); // the data folder is the default folder, and the Android folder is already in

        // A name without a folder does not say which file was meant, so it is ignored and the flag
        // alone decides that A leads.
        prefs.SetString(QRXFileSaveLoad.LAST_SAVE_FILE_KEY, QRXFileSaveLoad.FILE_NAME_B);
        Assert.Equal(PathA, QRXFileSaveLoad.GetPossibleFilePaths(folder, checkFileAFirst: true)[0]);
    }

    /// <summary>
    /// The cases are a device, an unrelated file, a right name in a wrong folder, a path that
    /// starts with the data folder but climbs out of it, a subfolder, and a wrong name in the right
    /// folder. Folder and name must both match for a recorded path to count.
    /// </summary>
    [Theory]
    [InlineData("/dev/zero")]
    [InlineData("/etc/passwd")]
    [InlineData("/elsewhere/QRXPlayerPrefsB.txt")]
    [InlineData("{data}/../QRXPlayerPrefsA.txt")]
    [InlineData("{data}/sub/QRXPlayerPrefsA.txt")]
    [InlineData("{data}/other.txt")]
    public void ALastSavePathOutsideTheKnownSaveFilesIsNeverOpened_AndLoggedAsAShortExcerpt(string last)
    {
        var store = NewStore();
        Save(store, 7);
        // Attribute arguments must be constants, so the temporary folder is filled in here through
        // a placeholder.
        last = last.Replace("{data}", folder);
        prefs.SetString(QRXFileSaveLoad.LAST_SAVE_FILE_KEY, last);
        var paths = QRXFileSaveLoad.GetPossibleFilePaths(folder, checkFileAFirst: true);
        Assert.DoesNotContain(last, paths);
        Assert.All(paths, p => Assert.True(QRXFileSaveLoad.IsKnownSaveFile(p, new[] { folder, QRXFileSaveLoad.ALT_ANDROID_PATH }), p));
        // Dropping the bad record does not cost the save: the known files are still candidates,
        // and A holds 7.
        Assert.Equal(7, LoadSeq());
    }

    /// <summary>
    /// A data folder copied or moved elsewhere: its record still names the save file by the old folder's path and the
    /// copy gave the older file the newer time. The file of that name in this folder is loaded first (the old path is
    /// never opened), so the last save is kept, nothing is reported as an error, and a load says so once.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void AFolderMovedElsewhere_LoadsItsLastSave_NotTheFileTheCopyMadeNewer(int saves)
    {
        var store = NewStore();
        for (int i = 1; i <= saves + 1; i++) Save(store, i); // the last save went to B (two saves) or A (three)
        string newest = LastSaveFile, older = newest == PathA ? PathB : PathA;
        // The file times are turned round: the last save is made two minutes older than the one
        // before it. A load that went by time would return the number before the expected one.
        File.SetLastWriteTimeUtc(newest, DateTime.UtcNow.AddMinutes(-2));
        File.SetLastWriteTimeUtc(older, DateTime.UtcNow);
        prefs.SetString(QRXFileSaveLoad.LAST_SAVE_FILE_KEY, Path.Combine("/moved/from/elsewhere", Path.GetFileName(newest)));
        var paths = QRXFileSaveLoad.GetPossibleFilePaths(folder, checkFileAFirst: true);
        Assert.Equal(newest, paths[0]);
        int MovedLines() => host.Runtime.Log.Count(r => r.Message.Contains("names a save file of another folder", StringComparison.Ordinal));
        // The baseline is read after the candidate list was built, because building it may log the
        // same line. Only lines added by the load are then counted.
        int before = MovedLines();
        Assert.Equal(saves + 1, LoadSeq());
        Assert.Equal(before + 1, MovedLines());
        Assert.Empty(failures);
    }

    [Fact]
    public void DeletingLocalDataLeavesNothingToLoad()
    {
        var store = NewStore();
        Save(store, 1);
        Save(store, 2);
        // Both deletions are needed, since a load can draw on the files and on the preference
        // entry.
        QRXFileSaveLoad.DeleteAllFilesOnDiskInKnownDirectories();
        QRXPlayerPrefsSaveLoad.DeleteKnownPlayerDataFromPlayerPrefs();
        Assert.False(File.Exists(PathA) || File.Exists(PathB));
        Assert.False(prefs.HasKey(QRXFileSaveLoad.LAST_SAVE_FILE_KEY));
        Assert.Equal(-1, LoadSeq());
        Assert.Empty(failures);
    }

    /// <summary>
    /// Holds the same two entries as the Save helper writes, so the name check in LoadSeq passes,
    /// but returns the envelope and leaves disk and preferences alone.
    /// </summary>
    private string EnvelopeOf(int seq)
    {
        var s = NewStore();
        s.SetInt("seq", seq);
        s.SetString("name", $"save {seq}");
        return s.SerializeAndEncrypt();
    }

    // ----- bad input -----

    public static TheoryData<string, Func<string, byte[]>> BadFiles => new()
    {
        { "empty", _ => Array.Empty<byte>() },
        { "truncated", good => Encoding.ASCII.GetBytes(good[..(good.Length / 2)]) },
        { "truncated to whole blocks", good => Encoding.ASCII.GetBytes(Convert.ToBase64String(Convert.FromBase64String(good)[..8])) },
        { "not Base64", _ => Encoding.ASCII.GetBytes("this is %%% not base64 !!") },
        { "wrong key", _ => Encoding.ASCII.GetBytes(EnvelopeWithOtherKey("seq : 99 : System.Int32 ; name : save 99 : System.String")) },
        { "garbage bytes", _ => Enumerable.Range(0, 4096).Select(i => (byte)(i * 73 + 11)).ToArray() },
        { "Base64 of garbage", _ => Encoding.ASCII.GetBytes(Convert.ToBase64String(Enumerable.Range(0, 256).Select(i => (byte)(i * 31)).ToArray())) },
        { "one flipped character", good => Encoding.ASCII.GetBytes(good[..10] + (good[10] == 'Q' ? 'R' : 'Q') + good[11..]) },
    };

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void ABadNewestFileGivesAReportAndThePreviousSave(string name, Func<string, byte[]> damage)
    {
        var store = NewStore();
        Save(store, 1);
        Save(store, 2);
        // Each case receives the good text of B and returns the bytes to put in its place; some
        // ignore it. Cutting to 8 bytes, for example, leaves one full DES block, so the Base64 and
        // the block length are still right and only the content is wrong.
        File.WriteAllBytes(PathB, damage(File.ReadAllText(PathB)));

        Assert.Equal(1, LoadSeq());
        Assert.NotEmpty(failures);
        // Which report comes depends on how far the damage gets: it may fail at decoding or
        // decrypting, or decrypt to something that is not store text.
        Assert.All(failures, f => Assert.Contains(f.type, new[] { "FileDecryptionFail", "FileDecryptionException", "DeserializeFail" }));
        Assert.False(host.Logged("Vt0rQ7lx"), name);
    }

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void BadFilesEverywhereGiveAReportAndTheDefaults_AndAreKeptAsideByteForByteBeforeTheNextSave(string name, Func<string, byte[]> damage)
    {
        var store = NewStore();
        Save(store, 1);
        Save(store, 2);
        // Both sets of bad bytes are worked out before either file is overwritten, and kept to
        // compare with the copies set aside later.
        byte[] badB = damage(File.ReadAllText(PathB)), badA = damage(File.ReadAllText(PathA));
        File.WriteAllBytes(PathB, badB);
        File.WriteAllBytes(PathA, badA);

        var loaded = NewStore();
        loaded.LoadPrefs();
        Assert.Equal(-1, loaded.GetInt("seq", -1));
        // The files are there: each is reported as unreadable (an empty one as empty), none as not found.
        Assert.DoesNotContain("SavedFileNotFound", FailureTypes);
        // At least one report per file, so neither A nor B was passed over in silence.
        Assert.True(failures.Count >= 2, name);
        bool empty = badA.Length == 0;
        Assert.Equal(empty, failures.Any(f => f.desc.StartsWith("The save file is empty.", StringComparison.Ordinal)));
        // An empty file held nothing: no notice, nothing to keep.
        Assert.Equal(!empty, loaded.SavedProgressUnreadable);

        // This save would overwrite a bad file, so the unreadable bytes must have been set aside
        // first. It has to be the store that did the loading, as that one knows the files were
        // unreadable.
        Save(loaded, 3);
        Assert.Equal(3, LoadSeq());
        foreach (var (path, bytes) in new[] { (PathA, badA), (PathB, badB) })
        {
            // The copy's name is the save file's name, the suffix and some ending, hence the
            // wildcard. Exactly one copy per bad file is expected.
            var aside = Directory.GetFiles(folder, Path.GetFileName(path) + QRXPlayerPrefs.UnreadableSuffix + "*");
            if (empty) Assert.Empty(aside);
            else Assert.Equal(bytes, File.ReadAllBytes(Assert.Single(aside)));
        }
    }

    [Fact]
    public void TheManagerHandsOutTheEmptiedWriterAndTheReloadedReader()
    {
        var manager = new GameObject("storage").AddComponent<QRXStorageManager>();
        Assert.Same(manager, QRXStorageManager.instance);
        // The folder does not exist yet, so the save has to create it.
        string dir = Path.Combine(folder, "new-folder");

        var writer = manager.GetAndResetStorageWriter(dir);
        writer.SetInt("seq", 9);
        writer.SetString("name", "save 9");
        manager.WriteStorageValues(dir);
        Assert.True(File.Exists(Path.Combine(dir, QRXFileSaveLoad.FILE_NAME_A)));

        // Asking for the writer again empties it in memory. Neither this nor the clearing below
        // removes the saved file, as the reload still gives 9.
        writer = manager.GetAndResetStorageWriter(dir);
        Assert.False(((QRXIStorageReader)writer).HasKey("seq"));
        manager.ClearAndDeleteCurrPlayerPrefs();

        var reader = manager.GetAndReloadStorageReader(dir);
        Assert.Equal(9, reader.GetInt("seq", 0));
        Assert.Same(reader, manager.GetStorageReader("ignored: the store keeps its folder"));
        Assert.Empty(failures);
    }
}

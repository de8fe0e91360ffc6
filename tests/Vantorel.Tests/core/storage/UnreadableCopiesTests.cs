/*
 * Exercises how the save store treats copies it cannot read, using real files in the test's
 * folder. A load moves nothing; the next save puts the unreadable copy aside under its own name
 * plus a suffix. The tests therefore damage a copy, load, check, save and look in the folder
 * again, in that order. The later ones cover a missing file and stale temporary files, which are
 * cleared when a store is loaded or opened.
 */
using Vantorel.Core;
using Vantorel.Engine;

namespace Vantorel.Tests.core.storage;

/// <summary>Save copies that cannot be read are kept aside before a new save can replace them; a save cut short leaves no temporary file behind.</summary>
public sealed class UnreadableCopiesTests : StorageFixture
{
    private const string Damaged = "AAAAAAAAAAAAAAAAAAAAAA==";

    private string[] Aside(string name) => Directory.GetFiles(folder, name + QRXPlayerPrefs.UnreadableSuffix + "*");

    /// <summary>
    /// The two saves land in different files: with the second one damaged, the load falls back to
    /// sequence 1. That success keeps SavedProgressUnreadable false although a copy was bad, and
    /// the bad copy must still outlive the third save.
    /// </summary>
    [Fact]
    public void ADamagedNewestCopy_IsKeptAsideAtTheNextSave_ThoughTheOlderOneLoaded_AndNoNoticeIsDue()
    {
        var store = new QRXPlayerPrefs(folder);
        Save(store, 1);
        Save(store, 2);
        File.WriteAllText(PathB, Damaged);

        var loaded = new QRXPlayerPrefs(folder);
        loaded.LoadPrefs();
        Assert.Equal(1, loaded.GetInt("seq", -1));
        Assert.False(loaded.SavedProgressUnreadable);
        Assert.Empty(Aside(QRXFileSaveLoad.FILE_NAME_B)); // nothing moves before a save

        Save(loaded, 3);
        Assert.Equal(Damaged, File.ReadAllText(Assert.Single(Aside(QRXFileSaveLoad.FILE_NAME_B))));
        Assert.True(host.Logged($"The save file '{PathB}' could not be read; it was kept as '"));
    }

    [Fact]
    public void AtMostThreeCopiesOfANameAreKept_TheNewest()
    {
        // The stamps rise with i, so "old 0" is the oldest. The save adds the damaged file as a
        // fourth copy, and the limit of three then drops "old 0".
        for (int i = 0; i < 3; i++) File.WriteAllText(PathA + QRXPlayerPrefs.UnreadableSuffix + "2026010" + (i + 1) + "T000000Z", "old " + i);
        File.WriteAllText(PathA, Damaged);
        var store = new QRXPlayerPrefs(folder);
        store.LoadPrefs();
        Assert.True(store.SavedProgressUnreadable);
        Save(store, 1);

        var kept = Aside(QRXFileSaveLoad.FILE_NAME_A).Select(File.ReadAllText).ToList();
        Assert.Equal(3, kept.Count);
        Assert.Contains(Damaged, kept);
        Assert.DoesNotContain("old 0", kept);
    }

    [Fact]
    public void AnUnreadablePreferenceCopy_IsWrittenBesideTheSaveFiles_BeforeAFileSaveRemovesIt()
    {
        // Progress exists only in the preferences here, and the first key names that method as the
        // last one used. A save to files deletes the preference entry, so its text must already be
        // on disk or it would be lost.
        prefs.SetString(QRXPlayerPrefsSaveLoad.LAST_SAVE_METHOD_KEY, QRXPlayerPrefsSaveLoad.PLATFORM_PREFS_SAVE);
        prefs.SetString(QRXPlayerPrefsSaveLoad.PLAYER_PREFS_STORAGE_KEY, Damaged);
        var store = new QRXPlayerPrefs(folder);
        store.LoadPrefs();
        Assert.True(store.SavedProgressUnreadable);

        Save(store, 1);
        Assert.False(prefs.HasKey(QRXPlayerPrefsSaveLoad.PLAYER_PREFS_STORAGE_KEY));
        Assert.Equal(Damaged, File.ReadAllText(Assert.Single(Aside(QRXPlayerPrefs.PreferenceCopyName))));
    }

    [Fact]
    public void ARunThatKeepsNothing_MovesNothing_AndWritesNothing()
    {
        File.WriteAllText(PathA, Damaged);
        host.Runtime.Application.SavesDisabled = true;
        var store = new QRXPlayerPrefs(folder);
        store.LoadPrefs();
        Assert.True(store.SavedProgressUnreadable);
        Save(store, 1);
        Assert.Equal(Damaged, File.ReadAllText(PathA));
        // Listing the whole folder also rules out a second save file, a kept copy and a leftover
        // temporary file.
        Assert.Equal(new[] { PathA }, Directory.GetFiles(folder));
    }

    [Fact]
    public void AMissingExpectedFile_IsStillReportedAsNotFound()
    {
        Save(new QRXPlayerPrefs(folder), 1);
        File.Delete(PathA);
        Assert.Equal(-1, LoadSeq());
        Assert.Equal(new[] { "SavedFileNotFound" }, FailureTypes);
    }

    [Fact]
    public void TemporaryFilesLeftByASaveCutShort_AreRemovedAtTheLoad()
    {
        Save(new QRXPlayerPrefs(folder), 1);
        foreach (var path in new[] { PathA, PathB }) File.WriteAllText(DurableFile.TempPathFor(path), "half a save");
        Assert.Equal(1, LoadSeq());
        Assert.False(File.Exists(DurableFile.TempPathFor(PathA)));
        Assert.False(File.Exists(DurableFile.TempPathFor(PathB)));
    }

    [Fact]
    public void ThePreferenceFile_RemovesItsStaleTemporaryFile_AndAReadOnlyStoreWritesNothing()
    {
        string file = Path.Combine(folder, FilePreferenceStore.DefaultFileName);
        File.WriteAllText(DurableFile.TempPathFor(file), "{\"half");
        var store = FilePreferenceStore.InFolder(folder);
        Assert.False(File.Exists(DurableFile.TempPathFor(file)));

        var readOnly = FilePreferenceStore.InFolder(folder, readOnly: true);
        readOnly.SetInt("k", 1);
        readOnly.Save();
        // Checked before the writable store saves, since that save creates the file and would hide
        // a write by the read-only one.
        Assert.False(File.Exists(file));
        store.SetInt("k", 2);
        store.Save();
        Assert.Equal(2, FilePreferenceStore.InFolder(folder, readOnly: true).GetInt("k"));
    }
}

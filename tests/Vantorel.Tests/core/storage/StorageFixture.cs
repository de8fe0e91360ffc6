using Vantorel.Core;
using Vantorel.Engine;

namespace Vantorel.Tests.core.storage;

/// <summary>A preference store whose writes to disk can be made to fail.</summary>
public sealed class FlakyPreferenceStore : MemoryPreferenceStore
{
    public bool FailSave;
    /// <summary>What a failing save throws (a plain write error unless set).</summary>
    public Exception? Failure;
    public int Saves;

    public override void Save()
    {
        if (FailSave) throw Failure ?? new IOException("disk full");
        Saves++;
    }
}

/// <summary>A fresh world with its own data folder, preferences and a record of every reported save or load failure.</summary>
public abstract class StorageFixture : IDisposable
{
    protected readonly FlakyPreferenceStore prefs = new();
    protected readonly HeadlessHost host;
    protected readonly string folder = Directory.CreateTempSubdirectory("vantorel-save-").FullName;
    protected readonly List<(string type, string desc)> failures = new();

    protected StorageFixture()
    {
        host = new HeadlessHost(preferences: prefs);
        host.Runtime.Application.PersistentDataPath = folder;
        QRXPlayerPrefs.onSaveLoadFailure += OnFailure;
    }

    public virtual void Dispose()
    {
        QRXPlayerPrefs.onSaveLoadFailure -= OnFailure;
        host.Dispose();
        try { Directory.Delete(folder, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    private void OnFailure(string type, string desc) => failures.Add((type, desc));

    protected string PathA => Path.Combine(folder, QRXFileSaveLoad.FILE_NAME_A);
    protected string PathB => Path.Combine(folder, QRXFileSaveLoad.FILE_NAME_B);
    protected string[] FailureTypes => failures.Select(f => f.type).ToArray();
    protected string LastSaveFile => prefs.GetString(QRXFileSaveLoad.LAST_SAVE_FILE_KEY, "<none>");

    /// <summary>Rebuilds the store as a save does, writes one int under "seq" (and any extra entries), and saves it.</summary>
    protected void Save(QRXPlayerPrefs store, int seq, Action<QRXIStorageWriter>? more = null)
    {
        store.DeleteAll();
        store.SetInt("seq", seq);
        store.SetString("name", $"save {seq}");
        more?.Invoke(store);
        store.SavePrefs();
    }

    /// <summary>Loads into a new store, as the next start of the program does; returns the loaded "seq" or -1.</summary>
    protected int LoadSeq(string? directory = null)
    {
        var store = new QRXPlayerPrefs(directory ?? folder);
        store.LoadPrefs();
        int seq = store.GetInt("seq", -1);
        if (seq >= 0) Assert.Equal($"save {seq}", store.GetString("name", ""));
        return seq;
    }

    /// <summary>An envelope written with a different key material.</summary>
    protected static string EnvelopeWithOtherKey(string text)
        => QRXUtil.DESEncryptToBase64(text, QRXPlayerPrefs.BuildEnvelopeKey("Other123"u8.ToArray()));
}

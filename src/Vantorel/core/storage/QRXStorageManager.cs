using Vantorel.Engine;

namespace Vantorel.Core;

/// <summary>
/// Owns the one store of saved state and hands it out as writer and reader. A save is
/// <c>GetAndResetStorageWriter(dir)</c>, every manager writing its keys, then <c>WriteStorageValues(dir)</c>;
/// a load is <c>GetAndReloadStorageReader(dir)</c> and every manager reading its keys with defaults.
/// Failures on the way are reported through <see cref="QRXPlayerPrefs.onSaveLoadFailure"/>; none is thrown.
/// </summary>
public sealed class QRXStorageManager : QRXSingletonManagerBehaviour<QRXStorageManager>
{
    public QRXPlayerPrefs? thePlayerPrefs;

    public override void DoFirstUpdate() { }
    public override void DoUpdate(QRXTimeVals argTimeVals) { }
    public override void LoadMyData(QRXIStorageReader argReader) { }
    public override void SaveMyData(QRXIStorageWriter argWriter) { }

    /// <summary>Creates the store for the folder when there is none; an existing store keeps its folder.</summary>
    public QRXPlayerPrefs Initialize(string directory)
    {
        if (thePlayerPrefs is null)
        {
            if (EngineRuntime.CurrentOrNull?.Application.SavesDisabled != true)
            {
                try { PlainFile.CreatePrivateDirectory(directory); }
                catch (Exception) { /* reported by the first save that cannot write there */ }
            }
            thePlayerPrefs = new QRXPlayerPrefs(directory);
        }
        return thePlayerPrefs;
    }

    /// <summary>The emptied store, for a save that rebuilds it from every manager's state.</summary>
    public QRXIStorageWriter GetAndResetStorageWriter(string directory)
    {
        var store = Initialize(directory);
        store.DeleteAll();
        return store;
    }

    public QRXIStorageWriter GetStorageWriter(string directory) => Initialize(directory);

    /// <summary>Writes the store through the save chain (when it changed); false when it could be written nowhere.</summary>
    public bool WriteStorageValues(string directory) => Initialize(directory).SavePrefs();

    /// <summary>The store reloaded from the newest readable copy (empty on a first run or when nothing could be read).</summary>
    public QRXIStorageReader GetAndReloadStorageReader(string directory)
    {
        var store = Initialize(directory);
        store.LoadPrefs();
        return store;
    }

    public QRXIStorageReader GetStorageReader(string directory) => Initialize(directory);

    /// <summary>Empties and drops the store; the next call creates a new one.</summary>
    public void ClearAndDeleteCurrPlayerPrefs()
    {
        if (thePlayerPrefs is null) return;
        thePlayerPrefs.DeleteAll();
        thePlayerPrefs = null;
    }
}

using Vantorel.Engine;

namespace Vantorel.Core;

/// <summary>One backend of the save and load chains; the store walks the chain itself (<see cref="QRXPlayerPrefs.SavePrefs"/>, <see cref="QRXPlayerPrefs.LoadPrefs"/>).</summary>
public abstract class QRXSaveLoadChain
{
    private QRXSaveLoadChain? _nextChain;

    protected QRXSaveLoadChain(QRXSaveLoadChain? next)
    {
        _nextChain = next;
    }

    public QRXSaveLoadChain? nextChain
    {
        get => _nextChain;
        set => _nextChain = value;
    }

    public abstract void LoadFailed();
    public abstract bool AttemptLoad(QRXPlayerPrefs argPlayerPrefs);
    public abstract bool AttemptSave(string argSaveData);

    /// <summary>
    /// Saves the store's envelope. Links that keep text get it as text; the file link writes it into its file as the
    /// store makes it, a piece at a time.
    /// </summary>
    public virtual bool AttemptSave(QRXPlayerPrefs argStore) => AttemptSave(argStore.SerializeAndEncrypt());
    public abstract void SaveFailed();

    public bool Save(string argSaveData)
    {
        if (AttemptSave(argSaveData)) return true;
        SaveFailed();
        return false;
    }

    public bool Load(QRXPlayerPrefs argPlayerPrefs)
    {
        if (AttemptLoad(argPlayerPrefs)) return true;
        LoadFailed();
        return false;
    }
}

/// <summary>The fallback backend: the envelope in the engine preference "PlayerPrefsStorage".</summary>
public sealed class QRXPlayerPrefsSaveLoad : QRXSaveLoadChain
{
    public const string PLAYER_PREFS_STORAGE_KEY = "PlayerPrefsStorage";
    public const string LAST_SAVE_METHOD_KEY = "QRX_LastSaveMethod";
    public const string PLATFORM_PREFS_SAVE = "PlatformPrefsSave";

    private readonly bool isNewestCopy;

    /// <param name="isNewestCopy">True when the last save went to the preferences, so the entry is the newest copy; otherwise loading it is a fallback and is logged.</param>
    public QRXPlayerPrefsSaveLoad(QRXSaveLoadChain? next, bool isNewestCopy = false) : base(next)
    {
        this.isNewestCopy = isNewestCopy;
    }

    public static bool LastSaveWentToPreferences() => PlayerPrefs.GetString(LAST_SAVE_METHOD_KEY, "") == PLATFORM_PREFS_SAVE;

    public override void LoadFailed() { }
    public override void SaveFailed() { }

    public override bool AttemptSave(string argSaveData) => SavePrefsToPlayerPrefs(argSaveData);

    public bool SavePrefsToPlayerPrefs(string argSaveData)
    {
        try
        {
            PlayerPrefs.SetString(PLAYER_PREFS_STORAGE_KEY, argSaveData);
            PlayerPrefs.SetString(LAST_SAVE_METHOD_KEY, PLATFORM_PREFS_SAVE);
            PlayerPrefs.Save();
            return true;
        }
        catch (Exception e)
        {
            QRXPlayerPrefs.LogFailure("PlayerPrefsSaveException", "Saving the data into the engine preferences failed.", e);
            return false;
        }
    }

    public override bool AttemptLoad(QRXPlayerPrefs argPlayerPrefs) => LoadPrefsFromPlayerPrefs(argPlayerPrefs);

    public bool LoadPrefsFromPlayerPrefs(QRXPlayerPrefs argPlayerPrefs)
    {
        const string failure = "PlayerPrefsLoadException";
        const string description = "Loading the data from the engine preferences failed.";
        argPlayerPrefs.DeleteAll();
        try
        {
            string text = PlayerPrefs.GetString(PLAYER_PREFS_STORAGE_KEY, "");
            if (string.IsNullOrEmpty(text)) return false;
            if (argPlayerPrefs.DecryptAndDeserialize(text))
            {
                if (!isNewestCopy)
                    QRXLogger.LogWarning("The save files could not be read; the copy kept in the engine preferences was loaded instead.");
                return true;
            }
            argPlayerPrefs.NoteUnreadablePreferenceCopy(text);
            QRXPlayerPrefs.LogFailure(failure, description, null);
            return false;
        }
        catch (Exception e)
        {
            argPlayerPrefs.NoteUnreadablePreferenceCopy(PlayerPrefs.GetString(PLAYER_PREFS_STORAGE_KEY, ""));
            QRXPlayerPrefs.LogFailure(failure, description, e);
            QRXPlayerPrefs.LogFailure(failure, description, null);
            return false;
        }
    }

    /// <summary>Deletes every engine preference entry and writes the emptied preferences out; a failure is logged.</summary>
    public static void DeleteKnownPlayerDataFromPlayerPrefs()
    {
        try
        {
            PlayerPrefs.DeleteAll();
            PlayerPrefs.Save();
        }
        catch (Exception e)
        {
            QRXLogger.LogException(e);
        }
    }
}

/// <summary>The end of both chains: a save that reached it has failed everywhere; a load that reached it starts fresh.</summary>
public sealed class QRXSaveLoadFailed : QRXSaveLoadChain
{
    public QRXSaveLoadFailed() : base(null) { }

    public override void LoadFailed() { }
    public override void SaveFailed() { }

    public override bool AttemptSave(string argSaveData)
    {
        QRXLogger.LogError("All attempts to save have failed!");
        return true;
    }

    public override bool AttemptSave(QRXPlayerPrefs argStore) => AttemptSave("");

    public override bool AttemptLoad(QRXPlayerPrefs argPlayerPrefs)
    {
        if (PlayerPrefs.HasKey(QRXPlayerPrefsSaveLoad.PLAYER_PREFS_STORAGE_KEY))
            QRXPlayerPrefs.LogFailure("FailedToLoadAll", "No file was loaded, and player prefs could not be loaded either.", null);
        return true;
    }
}

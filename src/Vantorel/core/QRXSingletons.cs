using Vantorel.Engine;

namespace Vantorel.Core;

/// <summary>Objects with per-frame work driven by the application manager.</summary>
public interface QRXIUpdatable
{
    void DoUpdate(QRXTimeVals timeVals);
}

/// <summary>Objects that write and read their own keys of the saved state.</summary>
public interface QRXISaveable
{
    void SaveMyData(QRXIStorageWriter writer);
    void LoadMyData(QRXIStorageReader reader);
}

/// <summary>What the application manager calls on every manager it lists: start, per-frame update, save and load.</summary>
public interface QRXIManager : QRXIUpdatable, QRXISaveable
{
    void DoFirstUpdate();
}

/// <summary>
/// Base of every scene singleton: the first component of the type created registers as <see cref="instance"/>;
/// a later one logs "Singleton object already exists!" and stays unregistered.
/// The slot is a <see cref="RuntimeLocal{T}"/>: it belongs to the running world, so a new world (a new host)
/// starts with every slot empty.
/// </summary>
public abstract class QRXSingletonBehaviour<SingletonType> : MonoBehaviour where SingletonType : class
{
    private static readonly RuntimeLocal<SingletonType?> slot = new();

    /// <summary>The registered component of the type, or null (also once it was destroyed).</summary>
    public static SingletonType? instance => slot.Value;

    protected override void Awake()
    {
        if (instance is not null)
        {
            QRXLogger.LogError("Singleton object already exists!");
            return;
        }
        slot.Value = this as SingletonType;
    }
}

/// <summary>Base of every manager: started, driven, saved and restored by the application manager only.</summary>
public abstract class QRXSingletonManagerBehaviour<SingletonType> : QRXSingletonBehaviour<SingletonType>, QRXIManager
    where SingletonType : class
{
    public abstract void DoFirstUpdate();
    public abstract void DoUpdate(QRXTimeVals argTimeVals);
    public abstract void LoadMyData(QRXIStorageReader argReader);
    public abstract void SaveMyData(QRXIStorageWriter argWriter);
}

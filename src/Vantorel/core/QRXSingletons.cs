using Vantorel.Engine;

namespace Vantorel;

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
/// The slot belongs to the running world, so a new world (a new host) starts with every slot empty.
/// </summary>
public abstract class QRXSingletonBehaviour<SingletonType> : MonoBehaviour where SingletonType : class
{
    private static QRXWorldSlot<SingletonType> slot;

    /// <summary>The registered component of the type, or null (also once it was destroyed).</summary>
    public static SingletonType? instance => slot.Get();

    protected override void Awake()
    {
        if (instance is not null)
        {
            QRXLogger.LogError("Singleton object already exists!");
            return;
        }
        slot.Set(this as SingletonType);
    }
}

/// <summary>
/// A static slot that belongs to the running world: it reads as empty in another world (a new host), and an
/// engine object held in it reads as empty once destroyed.
/// </summary>
public struct QRXWorldSlot<T> where T : class
{
    private T? value;
    private EngineRuntime? runtime;

    public readonly T? Get()
    {
        if (value is null || !ReferenceEquals(runtime, EngineRuntime.CurrentOrNull)) return null;
        if (value is EngineObject eo && !EngineObject.IsAlive(eo)) return null;
        return value;
    }

    public void Set(T? newValue)
    {
        value = newValue;
        runtime = EngineRuntime.CurrentOrNull;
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

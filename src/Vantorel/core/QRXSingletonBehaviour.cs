using Vantorel.Engine;

namespace Vantorel.Core;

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

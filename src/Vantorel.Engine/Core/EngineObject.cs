using System.Runtime.CompilerServices;

namespace Vantorel.Engine;

/// <summary>
/// Base of everything that lives in the engine's world (game objects and components).
/// A destroyed object compares equal to null and converts to false, so code can simply test
/// <c>if (brick == null)</c> or <c>if (!ball)</c> after a destruction, as the game does everywhere.
/// Use <c>is null</c> only when you want the raw reference test.
/// </summary>
public abstract class EngineObject
{
    private string name = "";

    /// <summary>Set once the object has really gone (at the end of the frame it was destroyed in).</summary>
    internal bool destroyed;

    /// <summary>Set when <see cref="Destroy"/> was called; the object still answers until the end of the frame.</summary>
    internal bool destroyPending;

    public virtual string Name
    {
        get => name;
        set => name = value ?? "";
    }

    /// <summary>True once the object is gone for good.</summary>
    public bool IsDestroyed => destroyed;

    /// <summary>True from the call to <see cref="Destroy"/> on (until and after the end of the frame).</summary>
    public bool IsBeingDestroyed => destroyPending || destroyed;

    public static bool IsAlive([System.Diagnostics.CodeAnalysis.NotNullWhen(true)] EngineObject? o) => o is not null && !o.destroyed;

    public static bool operator ==(EngineObject? a, EngineObject? b)
    {
        bool aGone = a is null || a.destroyed;
        bool bGone = b is null || b.destroyed;
        if (aGone && bGone) return true;
        if (aGone || bGone) return false;
        return ReferenceEquals(a, b);
    }

    public static bool operator !=(EngineObject? a, EngineObject? b) => !(a == b);

    public static implicit operator bool(EngineObject? o) => o is not null && !o.destroyed;

    public override bool Equals(object? obj) => obj is EngineObject other ? this == other : obj is null && destroyed;

    public override int GetHashCode() => RuntimeHelpers.GetHashCode(this);

    public override string ToString() => $"{Name} ({GetType().Name})";

    /// <summary>Destroys a game object (with its children) or a component at the end of the frame, or after <paramref name="delay"/> seconds of scaled time.</summary>
    public static void Destroy(EngineObject? obj, float delay = 0f)
    {
        if (!IsAlive(obj)) return;
        EngineRuntime.Current.ScheduleDestroy(obj, delay);
    }

    /// <summary>Destroys at once, outside the end-of-frame pass. Meant for tools and tests.</summary>
    public static void DestroyImmediate(EngineObject? obj)
    {
        if (!IsAlive(obj)) return;
        EngineRuntime.Current.DestroyNow(obj);
    }

    /// <summary>Clones a game object (deep, with its children and components) or the game object of a component.</summary>
    public static T Instantiate<T>(T original, Transform? parent = null, bool worldPositionStays = false) where T : EngineObject
        => ObjectCloner.Instantiate(original, parent, worldPositionStays, null, null);

    public static T Instantiate<T>(T original, System.Numerics.Vector3 position, System.Numerics.Quaternion rotation, Transform? parent = null) where T : EngineObject
        => ObjectCloner.Instantiate(original, parent, true, position, rotation);

    /// <summary>Keeps a root object alive when a scene is loaded in single mode.</summary>
    public static void DontDestroyOnLoad(EngineObject obj)
    {
        var go = obj as GameObject ?? (obj as Component)?.gameObject;
        if (go is null) return;
        go.transform.Root.gameObject.persistent = true;
    }

    internal object ShallowCopy() => MemberwiseClone();
}

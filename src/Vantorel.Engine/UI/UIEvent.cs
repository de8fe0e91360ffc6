namespace Vantorel.Engine.UI;

/// <summary>
/// A list of listeners called in the order they were added (a listener added twice is called twice). A null
/// listener is refused with a logged error (kept, it would fail at every call).
/// </summary>
public class UIEvent
{
    private readonly List<Action> listeners = new();

    public void AddListener(Action? listener)
    {
        if (listener is null) UIEventListeners.RefuseNull();
        else listeners.Add(listener);
    }
    public void RemoveListener(Action listener) => listeners.Remove(listener);
    public void RemoveAllListeners() => listeners.Clear();
    public int ListenerCount => listeners.Count;

    public void Invoke()
    {
        foreach (var l in listeners.ToArray())
        {
            try { l(); }
            catch (Exception e) { EngineLog.Exception(e); }
        }
    }
}

/// <summary>Listeners of one argument.</summary>
public class UIEvent<T>
{
    private readonly List<Action<T>> listeners = new();

    public void AddListener(Action<T>? listener)
    {
        if (listener is null) UIEventListeners.RefuseNull();
        else listeners.Add(listener);
    }
    public void RemoveListener(Action<T> listener) => listeners.Remove(listener);
    public void RemoveAllListeners() => listeners.Clear();
    public int ListenerCount => listeners.Count;

    public void Invoke(T value)
    {
        foreach (var l in listeners.ToArray())
        {
            try { l(value); }
            catch (Exception e) { EngineLog.Exception(e); }
        }
    }
}

internal static class UIEventListeners
{
    public static void RefuseNull() => EngineLog.Error("UIEvent - a null listener was not added");
}

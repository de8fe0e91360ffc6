using System.Collections;

namespace Vantorel.Engine;

/// <summary>A part of a game object. Plain components have no callbacks; <see cref="Behaviour"/> adds them.</summary>
public abstract class Component : EngineObject
{
    private GameObject? owner;

    /// <summary>The object this component belongs to.</summary>
    public GameObject gameObject => owner ?? throw new InvalidOperationException("Component is not attached to a game object.");

    public Transform transform => gameObject.transform;

    public override string Name
    {
        get => owner?.Name ?? base.Name;
        set { if (owner is not null) owner.Name = value; else base.Name = value; }
    }

    public string Tag
    {
        get => gameObject.Tag;
        set => gameObject.Tag = value;
    }

    internal virtual void Attach(GameObject go) => owner = go;

    /// <summary>What the UI's walks take this component for (<see cref="UI.UIKinds"/>; worked out once: a type never changes); 0 before.</summary>
    [NonSerialized] internal byte uiKind;

    internal bool IsAttached => owner is not null;

    public T? GetComponent<T>() where T : class => gameObject.GetComponent<T>();
    public Component? GetComponent(Type type) => gameObject.GetComponent(type);
    public bool TryGetComponent<T>(out T component) where T : class => gameObject.TryGetComponent(out component);
    public T[] GetComponents<T>() where T : class => gameObject.GetComponents<T>();
    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class => gameObject.GetComponentInParent<T>(includeInactive);
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => gameObject.GetComponentInChildren<T>(includeInactive);
    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class => gameObject.GetComponentsInChildren<T>(includeInactive);
    public bool CompareTag(string tag) => gameObject.CompareTag(tag);
}

/// <summary>
/// A component with an enabled flag and lifecycle callbacks:
/// <see cref="Awake"/> when created (or when its object first becomes active), <see cref="OnEnable"/>,
/// <see cref="Start"/> before its first update, <see cref="Update"/> / <see cref="LateUpdate"/> every frame,
/// <see cref="FixedUpdate"/> every fixed step, <see cref="OnDisable"/>, <see cref="OnDestroy"/>, and the
/// application pause / focus / quit notices.
/// </summary>
public abstract class Behaviour : Component
{
    private bool enabledField = true;
    internal bool awoken;
    internal bool started;
    internal bool callbacksEnabled; // OnEnable has run and OnDisable has not
    internal int enabledIndex = -1; // where the runtime lists it among the enabled behaviours
    internal BehaviourInfo? info; // which per-frame callbacks its type overrides, looked up once
    internal readonly List<Routine> routines = new();

    public bool enabled
    {
        get => enabledField;
        set
        {
            if (enabledField == value) return;
            enabledField = value;
            if (IsAttached && !destroyed) EngineRuntime.Current.OnBehaviourEnabledChanged(this);
        }
    }

    /// <summary>Enabled and on an object that is active in the hierarchy.</summary>
    public bool isActiveAndEnabled => enabledField && callbacksEnabled;

    protected virtual void Awake() { }
    protected virtual void OnEnable() { }
    protected virtual void Start() { }
    protected virtual void Update() { }
    protected virtual void LateUpdate() { }
    protected virtual void FixedUpdate() { }
    protected virtual void OnDisable() { }
    protected virtual void OnDestroy() { }
    protected virtual void OnApplicationPause(bool paused) { }
    protected virtual void OnApplicationFocus(bool focused) { }
    protected virtual void OnApplicationQuit() { }

    // The runtime calls the callbacks through these.
    internal void CallAwake() => Awake();
    internal void CallOnEnable() => OnEnable();
    internal void CallStart() => Start();
    internal void CallUpdate() => Update();
    internal void CallLateUpdate() => LateUpdate();
    internal void CallFixedUpdate() => FixedUpdate();
    internal void CallOnDisable() => OnDisable();
    internal void CallOnDestroy() => OnDestroy();
    internal void CallOnApplicationPause(bool paused) => OnApplicationPause(paused);
    internal void CallOnApplicationFocus(bool focused) => OnApplicationFocus(focused);
    internal void CallOnApplicationQuit() => OnApplicationQuit();

    /// <summary>Starts a routine that runs at once up to its first wait and then resumes as each wait is over.
    /// It stops when this behaviour is destroyed or its object becomes inactive.</summary>
    public Routine StartCoroutine(IEnumerator routine) => EngineRuntime.Current.Routines.Start(this, routine);

    public void StopCoroutine(Routine? routine) => routine?.Stop();

    public void StopAllCoroutines()
    {
        foreach (var r in routines.ToArray()) r.Stop();
        routines.Clear();
    }

    /// <summary>Calls a method-like action after a delay in scaled seconds (as a routine on this behaviour).</summary>
    public Routine Invoke(Action action, float delaySeconds) => StartCoroutine(InvokeAfter(action, delaySeconds));

    private static IEnumerator InvokeAfter(Action action, float delay)
    {
        yield return new WaitForSeconds(delay);
        action();
    }
}

/// <summary>Script base for game code (the usual base of game components).</summary>
public abstract class MonoBehaviour : Behaviour { }

namespace Vantorel.Engine;

/// <summary>
/// A scene object: a name, an active flag, a layer and tag, a transform (with parent and ordered children)
/// and a list of components. Creating one puts it at the root of the scene under construction (or the active scene).
/// </summary>
public sealed class GameObject : EngineObject
{
    internal readonly List<Component> components;
    internal bool activeSelf = true;
    internal bool persistent;
    internal bool isTemplate;
    internal Scene? scene;
    private Transform transformField;
    /// <summary>The pool this object is a copy from (roots of pooled copies only).</summary>
    internal ObjectPool? pool;
    /// <summary>The copy's objects in its pool's order (roots of pooled copies only).</summary>
    internal EngineObject[]? poolSlots;
    /// <summary>Set when the object goes back to <see cref="pool"/> at the end of the frame instead of being destroyed.</summary>
    internal bool releasePending;
    // How many times its pool has handed this copy out: a delayed release asked for in one use is void in the next.
    internal int poolUses;

    private int layer;

    public int Layer
    {
        get => layer;
        set
        {
            if (layer == value) return;
            layer = value;
            transformField.NotifyPhysics();
        }
    }
    public string Tag { get; set; } = "Untagged";

    public GameObject(string name = "GameObject") : this(name, (Transform?)null) { }

    public GameObject(string name, params Type[] componentTypes) : this(name, (Transform?)null)
    {
        foreach (var t in componentTypes) AddComponent(t);
    }

    private GameObject(string name, Transform? transform)
    {
        Name = name;
        components = new List<Component>();
        Init(transform);
    }

    /// <summary>An object around a given transform, with room for its components (the copier makes copies so).</summary>
    internal GameObject(string name, Transform transform, int componentCapacity)
    {
        Name = name;
        components = new List<Component>(componentCapacity);
        Init(transform);
    }

    [System.Diagnostics.CodeAnalysis.MemberNotNull(nameof(transformField))]
    private void Init(Transform? transform)
    {
        var runtime = EngineRuntime.Current;
        transformField = transform ?? new Transform();
        transformField.Attach(this);
        components.Add(transformField);
        // Objects made while a template is built stay inert until copied.
        isTemplate = runtime.creatingTemplate;
        scene = runtime.SceneForNewObjects;
        scene?.AddRoot(this);
    }

    /// <summary>Creates an object whose transform is of a derived kind (for example a rect transform).</summary>
    public static GameObject Create<TTransform>(string name, Transform? parent = null) where TTransform : Transform, new()
    {
        var go = new GameObject(name, new TTransform());
        if (parent is not null) go.transform.SetParent(parent, false);
        return go;
    }

    public Transform transform => transformField;

    public GameObject gameObject => this;

    public bool ActiveSelf => activeSelf;

    /// <summary>Active itself and all its parents (and not a template).</summary>
    public bool ActiveInHierarchy
    {
        get
        {
            if (isTemplate || destroyed) return false;
            for (var t = transformField; t is not null; t = t.parent)
            {
                var g = t.gameObject;
                if (!g.activeSelf || g.isTemplate) return false;
            }
            return true;
        }
    }

    public Scene? Scene => scene;

    public void SetActive(bool value)
    {
        if (activeSelf == value || destroyed) return;
        bool wasActive = ActiveInHierarchy;
        activeSelf = value;
        bool isActive = ActiveInHierarchy;
        if (wasActive != isActive) EngineRuntime.Current.OnHierarchyActiveChanged(this, isActive);
    }

    /// <summary>Sets the layer of this object and every descendant.</summary>
    public void SetLayerRecursively(int layer)
    {
        Layer = layer;
        foreach (var c in transformField.children) c.gameObject.SetLayerRecursively(layer);
    }

    public bool CompareTag(string tag) => Tag == tag;

    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(typeof(T));

    public Component AddComponent(Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type)) throw new ArgumentException($"{type} is not a component", nameof(type));
        var c = (Component)Activator.CreateInstance(type)!;
        if (c is Transform newTransform)
        {
            ReplaceTransform(newTransform);
            return newTransform;
        }
        c.Attach(this);
        components.Add(c);
        EngineRuntime.Current.OnComponentAdded(c);
        return c;
    }

    /// <summary>Swaps the plain transform for a derived kind, keeping parent, children and pose.</summary>
    private void ReplaceTransform(Transform replacement)
    {
        var old = transformField;
        replacement.Attach(this);
        replacement.CopyPoseFrom(old);
        var parent = old.parent;
        int index = old.GetSiblingIndex();
        replacement.children.AddRange(old.children);
        foreach (var child in old.children) child.parent = replacement;
        old.children.Clear();
        if (parent is not null)
        {
            parent.children[index] = replacement;
            replacement.parent = parent;
        }
        old.parent = null;
        components[components.IndexOf(old)] = replacement;
        transformField = replacement;
        old.destroyed = true;
        // The physics world watching the object watches the new transform, and its bodies' write-back follows it.
        var watcher = old.physicsWatcher;
        replacement.physicsWatcher = watcher;
        replacement.MarkDirty();
        watcher?.TransformReplaced(old, replacement);
    }


    public T? GetComponent<T>() where T : class
    {
        foreach (var c in components)
            if (c is T t && !c.destroyed) return t;
        return null;
    }

    public Component? GetComponent(Type type)
    {
        foreach (var c in components)
            if (type.IsInstanceOfType(c) && !c.destroyed) return c;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component is not null;
    }

    public T[] GetComponents<T>() where T : class
    {
        var list = new List<T>();
        GetComponents(list);
        return list.ToArray();
    }

    /// <summary>As the array form, into <paramref name="results"/> (emptied first): no allocation.</summary>
    public void GetComponents<T>(List<T> results) where T : class
    {
        results.Clear();
        foreach (var c in components)
            if (c is T t && !c.destroyed) results.Add(t);
    }

    /// <summary>First component of the type on this object or its parents (active objects only unless asked).</summary>
    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class
    {
        for (var t = transformField; t is not null; t = t.parent)
        {
            var g = t.gameObject;
            if (!includeInactive && !g.ActiveInHierarchy) continue;
            var found = g.GetComponent<T>();
            if (found is not null) return found;
        }
        return null;
    }

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return null;
        var own = GetComponent<T>();
        if (own is not null) return own;
        foreach (var child in transformField.children)
        {
            var found = child.gameObject.GetComponentInChildren<T>(includeInactive);
            if (found is not null) return found;
        }
        return null;
    }

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        CollectInChildren(list, includeInactive);
        return list.ToArray();
    }

    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class
    {
        results.Clear();
        CollectInChildren(results, includeInactive);
    }

    private void CollectInChildren<T>(List<T> list, bool includeInactive) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return;
        foreach (var c in components)
            if (c is T t && !c.destroyed) list.Add(t);
        foreach (var child in transformField.children) child.gameObject.CollectInChildren(list, includeInactive);
    }

    /// <summary>Finds an active root-or-descendant object by name in the loaded scenes.</summary>
    public static GameObject? Find(string name)
    {
        foreach (var scene in EngineRuntime.Current.Scenes.LoadedScenes)
            foreach (var root in scene.RootObjects)
            {
                var found = root.transform.FindDeep(name, activeOnly: true);
                if (found is not null) return found.gameObject;
            }
        return null;
    }

    /// <summary>Every live component of the type in the loaded scenes.</summary>
    public static List<T> FindObjectsOfType<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        foreach (var scene in EngineRuntime.Current.Scenes.LoadedScenes)
            foreach (var root in scene.RootObjects)
                list.AddRange(root.GetComponentsInChildren<T>(includeInactive));
        return list;
    }

    public static T? FindObjectOfType<T>(bool includeInactive = false) where T : class
    {
        var all = FindObjectsOfType<T>(includeInactive);
        return all.Count > 0 ? all[0] : null;
    }
}

using System.Collections;
using System.Numerics;
using System.Reflection;

namespace Vantorel.Engine;

/// <summary>
/// Deep copy of a game object hierarchy (templates and live objects alike).
/// Every component is copied field by field; references to objects inside the copied hierarchy are pointed at
/// their copies, references outside it are kept; lists and arrays are copied (their object references remapped), and
/// so are objects of plain classes marked [Serializable] (a colour target of a toggle, a transition target of a button),
/// field by field; delegates and events are not copied (a copy starts with no listeners); fields marked
/// <see cref="NonSerializedAttribute"/> start at their default. Other objects held by reference are shared, so
/// components that own mutable helper objects should create them in Awake or on first use. Awake and OnEnable run on the copy once it is complete.
/// </summary>
internal static class ObjectCloner
{
    private static readonly Dictionary<Type, CopyPlan> planCache = new();
    private static readonly FieldInfo TransformChildren = typeof(Transform).GetField("children", BindingFlags.Instance | BindingFlags.NonPublic)!;
    private static readonly FieldInfo BehaviourRoutines = typeof(Behaviour).GetField("routines", BindingFlags.Instance | BindingFlags.NonPublic)!;

    // The map and the list of copies of one instantiation, kept for the next (a copy made inside Awake takes another pair).
    private static readonly Stack<(Dictionary<EngineObject, EngineObject> map, List<(Component, Component)> copies)> scratch = new();

    /// <summary>What a component type's copy needs after the shallow copy: fields to reset, fields holding references to map or copy.</summary>
    private sealed class CopyPlan
    {
        public required (FieldInfo field, object? value)[] Resets;
        public required FieldInfo[] References;
        public required FieldInfo[] KeptLists;
    }

    public static T Instantiate<T>(T original, Transform? parent, bool worldPositionStays, Vector3? position, Quaternion? rotation) where T : EngineObject
    {
        if (!EngineObject.IsAlive(original)) throw new ArgumentException("Cannot instantiate an object that is gone.", nameof(original));
        var sourceGo = original as GameObject ?? (original as Component)?.gameObject
            ?? throw new ArgumentException("Only game objects and components can be instantiated.", nameof(original));

        var runtime = EngineRuntime.Current;
        var (map, copies) = scratch.Count > 0 ? scratch.Pop() : (new Dictionary<EngineObject, EngineObject>(ReferenceEqualityComparer.Instance), new List<(Component, Component)>());
        GameObject root;
        EngineObject result;
        try
        {
            bool wasCreatingTemplate = runtime.creatingTemplate;
            runtime.creatingTemplate = true; // build detached, then attach
            try { root = CopyHierarchy(sourceGo, null, map, copies); }
            finally { runtime.creatingTemplate = wasCreatingTemplate; }

            foreach (var (src, dst) in copies) RemapFields(src, dst, map);
            result = original is GameObject ? root : map[original];
        }
        finally
        {
            map.Clear();
            copies.Clear();
            scratch.Push((map, copies));
        }

        PlaceAndActivate(root, sourceGo, parent, worldPositionStays, position, rotation);
        return (T)result;
    }

    /// <summary>A copy of <paramref name="source"/> that is a template: inert, in no scene, lasting until destroyed.</summary>
    internal static GameObject CopyAsTemplate(GameObject source)
    {
        var runtime = EngineRuntime.Current;
        var map = new Dictionary<EngineObject, EngineObject>(ReferenceEqualityComparer.Instance);
        var copies = new List<(Component, Component)>();
        bool wasCreatingTemplate = runtime.creatingTemplate;
        runtime.creatingTemplate = true;
        GameObject root;
        try { root = CopyHierarchy(source, null, map, copies); }
        finally { runtime.creatingTemplate = wasCreatingTemplate; }
        foreach (var (src, dst) in copies) RemapFields(src, dst, map);
        root.scene = null;
        root.isTemplate = true;
        return root;
    }

    /// <summary>Puts a finished copy into the scene (under <paramref name="parent"/>, or as a root), poses it and, when it
    /// is active there, runs its Awake and OnEnable callbacks. Pooled copies taken again go through here too.</summary>
    internal static void PlaceAndActivate(GameObject root, GameObject sourceGo, Transform? parent, bool worldPositionStays, Vector3? position, Quaternion? rotation)
    {
        var runtime = EngineRuntime.Current;
        root.scene = null;
        var scene = parent?.gameObject.Scene ?? runtime.SceneForNewObjects;
        SetScene(root, scene);
        if (parent is not null)
        {
            root.transform.parent = parent;
            parent.children.Add(root.transform);
        }
        else scene?.AddRoot(root);

        var t = root.transform;
        if (position.HasValue) t.Position = position.Value;
        if (rotation.HasValue) t.Rotation = rotation.Value;
        if (!position.HasValue && parent is not null && worldPositionStays)
        {
            t.Position = sourceGo.transform.Position;
            t.Rotation = sourceGo.transform.Rotation;
        }
        t.MarkDirty();

        if (root.ActiveInHierarchy) runtime.OnHierarchyActiveChanged(root, true);
    }

    private static void SetScene(GameObject go, Scene? scene)
    {
        go.scene = scene;
        foreach (var c in go.transform.children) SetScene(c.gameObject, scene);
    }

    private static GameObject CopyHierarchy(GameObject src, Transform? parent, Dictionary<EngineObject, EngineObject> map, List<(Component, Component)> copies)
    {
        // The transform is a copy of the source's, of its kind; the object is made around it.
        var srcT = src.transform;
        var dstT = (Transform)srcT.ShallowCopy();
        ResetEngineState(dstT);
        var dst = new GameObject(src.Name, dstT, src.components.Count) { Layer = src.Layer, Tag = src.Tag };
        dst.activeSelf = src.activeSelf;
        dst.isTemplate = false;
        map[src] = dst;
        map[srcT] = dstT;
        copies.Add((srcT, dstT));
        if (parent is not null)
        {
            dstT.parent = parent;
            parent.children.Add(dstT);
        }

        foreach (var c in src.components)
        {
            if (c is Transform || c.destroyed) continue;
            var copy = (Component)c.ShallowCopy();
            ResetEngineState(copy);
            copy.Attach(dst);
            dst.components.Add(copy);
            map[c] = copy;
            copies.Add((c, copy));
        }

        foreach (var child in srcT.children) CopyHierarchy(child.gameObject, dstT, map, copies);
        return dst;
    }

    private static void ResetEngineState(Component c)
    {
        c.destroyed = false;
        c.destroyPending = false;
        if (c is Transform t)
        {
            // Fresh child list; the pose fields are kept by the shallow copy.
            TransformChildren.SetValue(t, new List<Transform>(t.children.Count));
            t.parent = null;
            // Not watched by any physics world until its own colliders or body register.
            t.physicsWatcher = null;
            t.physicsQueued = false;
        }
        if (c is Behaviour b)
        {
            b.awoken = false;
            b.started = false;
            b.callbacksEnabled = false;
            BehaviourRoutines.SetValue(b, new List<Routine>());
        }
    }

    internal static void Prepare(Type type) => PlanOf(type);

    private static CopyPlan PlanOf(Type type)
    {
        lock (planCache)
        {
            if (planCache.TryGetValue(type, out var plan)) return plan;
            var resets = new List<(FieldInfo, object?)>();
            var references = new List<FieldInfo>();
            var keptLists = new List<FieldInfo>();
            foreach (var field in CopiedFields.Of(type))
            {
                var f = field.Info;
                if (field.ReadOnly && field.IsValueType) continue;
                if (field.IsKeptList && !field.ReadOnly) { keptLists.Add(f); continue; }
                // A field marked non-serialized starts at its default (one boxed default per field, copied in by SetValue).
                if (field.Kind == CopiedFields.Kind.NonSerialized) resets.Add((f, field.IsValueType ? Activator.CreateInstance(f.FieldType) : null));
                // Values are copied by the shallow copy; only references may need mapping or copying.
                else if (field.Kind is CopiedFields.Kind.Reference or CopiedFields.Kind.Delegate) references.Add(f);
            }
            plan = new CopyPlan { Resets = resets.ToArray(), References = references.ToArray(), KeptLists = keptLists.ToArray() };
            planCache[type] = plan;
            return plan;
        }
    }

    private static void RemapFields(Component src, Component dst, Dictionary<EngineObject, EngineObject> map)
    {
        var plan = PlanOf(src.GetType());
        foreach (var (f, value) in plan.Resets) f.SetValue(dst, value);
        foreach (var f in plan.KeptLists) f.SetValue(dst, Activator.CreateInstance(f.FieldType, CopiedFields.KeptListCapacity));
        foreach (var f in plan.References)
        {
            var value = f.GetValue(src);
            if (value is null || value is string) continue;
            var copy = CopyValue(value, map, 0);
            if (!ReferenceEquals(copy, value)) f.SetValue(dst, copy);
        }
    }

    /// <summary>
    /// The copy's value of a field: objects of the copied hierarchy mapped to their copies, lists and arrays copied,
    /// plain [Serializable] objects copied field by field (so their object references are mapped too), delegates dropped,
    /// everything else shared.
    /// </summary>
    private static object? CopyValue(object? value, Dictionary<EngineObject, EngineObject> map, int depth)
    {
        switch (value)
        {
            case null:
            case string:
                return value;
            case Delegate:
                return null;
            case EngineObject eo:
                return map.TryGetValue(eo, out var mapped) ? mapped : eo;
            case Array arr:
            {
                var copy = (Array)arr.Clone();
                if (!arr.GetType().GetElementType()!.IsValueType)
                    for (int i = 0; i < copy.Length; i++) copy.SetValue(CopyValue(copy.GetValue(i), map, depth + 1), i);
                return copy;
            }
        }
        var type = value.GetType();
        if (type.IsValueType) return value;
        if (value is IList list && type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
        {
            var copy = (IList)Activator.CreateInstance(type)!;
            foreach (var item in list) copy.Add(CopyValue(item, map, depth + 1));
            return copy;
        }
        if (depth < CopiedFields.MaxPlainDepth && CopiedFields.IsPlainSerializable(type))
        {
            var copy = System.Runtime.CompilerServices.RuntimeHelpers.GetUninitializedObject(type);
            foreach (var field in CopiedFields.Of(type))
            {
                var f = field.Info;
                if (field.Kind == CopiedFields.Kind.NonSerialized) { f.SetValue(copy, field.IsValueType ? Activator.CreateInstance(f.FieldType) : null); continue; }
                var v = f.GetValue(value);
                f.SetValue(copy, v is null || field.IsValueType ? v : CopyValue(v, map, depth + 1));
            }
            return copy;
        }
        return value;
    }
}

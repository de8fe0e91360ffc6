using System.Numerics;

namespace Vantorel.Engine;

/// <summary>
/// Copies of one template kept for reuse instead of being made and destroyed again: objects that come and go all the
/// time (balls, effects) cost nothing once the pool holds enough of them.
///
/// <see cref="Take"/> hands out a copy as <see cref="EngineObject.Instantiate{T}(T, Vector3, Quaternion, Transform)"/>
/// would make it: every field of every component and object set again from the template (fields marked
/// <see cref="NonSerializedAttribute"/> at their default, delegates empty, references into the template pointed at the
/// copy's own objects), placed, and Awake, OnEnable and Start run as on a new copy. <see cref="Release"/> takes the
/// place of <see cref="EngineObject.Destroy"/>: at the end of the frame, in the order of that frame's destroys, the copy
/// gets the same OnDisable callbacks, leaves its parent, and is gone (== null) for everyone who still holds it. So the
/// order in which behaviours run and colliders and bodies join the physics is the one fresh copies would have.
///
/// A copy comes back only if its make-up is the template's: components destroyed on it (a ball's body) are put back,
/// but a copy that was given more components or children, lost a child, or lost a component whose type has an
/// OnDestroy, is destroyed instead. Copies released come out again only after <see cref="Reopen"/>, so that whoever
/// still held one from its last use (a list of balls, a running tween) has let go of it first.
/// </summary>
public sealed partial class ObjectPool
{
    private readonly GameObject template;
    // The template's objects, depth first: for each node its game object, then its components (the transform first).
    private readonly EngineObject[] slots;
    private readonly Node[] nodes;
    private readonly Dictionary<EngineObject, int> slotOf = new(ReferenceEqualityComparer.Instance);
    private readonly Stack<GameObject> ready = new();
    private readonly List<GameObject> resting = new();

    /// <summary>One object of the template: where its slots start, how many components, its parent node (-1 for the root).</summary>
    private readonly record struct Node(int Slot, int ComponentCount, int Parent, int ChildCount);

    public ObjectPool(GameObject template)
    {
        if (!EngineObject.IsAlive(template)) throw new ArgumentException("A pool needs a template that is not gone.", nameof(template));
        this.template = template;
        var slotList = new List<EngineObject>();
        var nodeList = new List<Node>();
        AddNode(template, -1, slotList, nodeList);
        slots = slotList.ToArray();
        nodes = nodeList.ToArray();
        for (int i = 0; i < slots.Length; i++) slotOf[slots[i]] = i;
    }

    private static void AddNode(GameObject go, int parent, List<EngineObject> slotList, List<Node> nodeList)
    {
        int index = nodeList.Count;
        int liveComponents = 0;
        foreach (var c in go.components) if (!c.destroyed) liveComponents++;
        int liveChildren = 0;
        foreach (var child in go.transform.children) if (!child.gameObject.destroyed) liveChildren++;
        nodeList.Add(new Node(slotList.Count, liveComponents, parent, liveChildren));
        slotList.Add(go);
        foreach (var c in go.components) if (!c.destroyed) slotList.Add(c);
        foreach (var child in go.transform.children)
            if (!child.gameObject.destroyed) AddNode(child.gameObject, index, slotList, nodeList);
    }

    public GameObject Template => template;

    /// <summary>Whether <paramref name="go"/> is a template (a registered one, a part of one, or a lasting copy made as
    /// one): what a pool of the world may be made of, as it lives as long as the world.</summary>
    public static bool IsTemplate(GameObject? go) => EngineObject.IsAlive(go) && go.isTemplate;

    /// <summary>The pool of <paramref name="template"/> in the current world (made on first use; it lives as long as the world).</summary>
    public static ObjectPool Of(GameObject template) => Of(EngineRuntime.Current, template);

    public static ObjectPool Of(EngineRuntime runtime, GameObject template)
    {
        var pools = runtime.GetOrAddService(static _ => new Registry()).pools;
        if (!pools.TryGetValue(template, out var pool) || !EngineObject.IsAlive(pool.template)) pools[template] = pool = new ObjectPool(template);
        return pool;
    }

    /// <summary>The pools of templates made so far in <paramref name="runtime"/> (not the keyed ones), in no set order.</summary>
    public static IReadOnlyCollection<ObjectPool> PoolsOf(EngineRuntime runtime) =>
        runtime.GetService<Registry>()?.pools.Values ?? (IReadOnlyCollection<ObjectPool>)Array.Empty<ObjectPool>();

    /// <summary>
    /// The pool under <paramref name="key"/> in the current world, whose template is a lasting copy of
    /// <paramref name="source"/> made the first time: for parts of live objects that are all alike and go when their
    /// owner goes (the floating score every brick carries).
    /// </summary>
    public static ObjectPool OfCopy(object key, GameObject source)
    {
        var keyed = EngineRuntime.Current.GetOrAddService(static _ => new Registry()).keyed;
        if (!keyed.TryGetValue(key, out var pool) || !EngineObject.IsAlive(pool.template))
            keyed[key] = pool = new ObjectPool(ObjectCloner.CopyAsTemplate(source));
        return pool;
    }

    /// <summary>A world's pools, by template and by key.</summary>
    private sealed class Registry
    {
        public readonly Dictionary<GameObject, ObjectPool> pools = new(ReferenceEqualityComparer.Instance);
        public readonly Dictionary<object, ObjectPool> keyed = new(ReferenceEqualityComparer.Instance);
    }

    /// <summary>Copies ready to be taken.</summary>
    public int ReadyCount => ready.Count;

    /// <summary>Copies released since the last <see cref="Reopen"/>.</summary>
    public int RestingCount => resting.Count;

    /// <summary>A copy of the template placed under <paramref name="parent"/> at a world position and rotation: one
    /// from the pool when it has one ready, a new one otherwise.</summary>
    public GameObject Take(Vector3 position, Quaternion rotation, Transform? parent = null) => Take(parent, false, position, rotation);

    /// <summary>A copy of the template under <paramref name="parent"/>, at the template's local pose.</summary>
    public GameObject Take(Transform? parent = null) => Take(parent, false, null, null);

    /// <summary>
    /// A copy of <paramref name="original"/> under <paramref name="parent"/>: from its pool, with the copies released so
    /// far made ready first (for copies nobody holds once released: an effect whose own motion ended it), when it is a
    /// registered template; a plain copy otherwise.
    /// </summary>
    public static GameObject TakeAgain(GameObject original, Transform? parent = null)
    {
        if (!IsTemplate(original)) return EngineObject.Instantiate(original, parent);
        var pool = Of(original);
        pool.Reopen();
        return pool.Take(parent);
    }

    private GameObject Take(Transform? parent, bool worldPositionStays, Vector3? position, Quaternion? rotation)
    {
        if (!EngineObject.IsAlive(template)) throw new InvalidOperationException("The pool's template is gone.");
        while (ready.Count > 0)
        {
            var go = ready.Pop();
            if (go.poolSlots is not { } own) continue;
            ResetFromTemplate(own);
            go.poolUses++;
            ObjectCloner.PlaceAndActivate(go, template, parent, worldPositionStays, position, rotation);
            return go;
        }
        var copy = position.HasValue
            ? EngineObject.Instantiate(template, position.Value, rotation ?? Quaternion.Identity, parent)
            : EngineObject.Instantiate(template, parent, worldPositionStays);
        copy.pool = this;
        copy.poolSlots = SlotsOf(copy);
        return copy;
    }

    /// <summary>Sends a copy back to its pool at the end of the frame; an object from no pool is destroyed.</summary>
    public static void Release(GameObject? go)
    {
        if (!EngineObject.IsAlive(go)) return;
        if (go.pool is null) EngineObject.Destroy(go);
        else EngineRuntime.Current.ScheduleRelease(go);
    }

    /// <summary>Makes the room for <paramref name="count"/> releases and destroys in one frame of the current world.</summary>
    public static void ReserveReleases(int count) => EngineRuntime.Current.ReserveDestroys(count);

    /// <summary>
    /// Sends a copy back to its pool after <paramref name="delay"/> seconds of scaled time, at the end of the frame in
    /// which that time has passed, as <c>Destroy(go, delay)</c> would take it (an object from no pool is destroyed so).
    /// A copy destroyed or released before then is not released again, nor is it when it was taken again meanwhile.
    /// </summary>
    public static void Release(GameObject? go, float delay)
    {
        if (!EngineObject.IsAlive(go)) return;
        if (go.pool is null) EngineObject.Destroy(go, delay);
        else EngineRuntime.Current.ScheduleRelease(go, delay);
    }

    /// <summary>
    /// Makes copies until <paramref name="count"/> are ready, to be taken later without copying then. They are made
    /// inert, as templates are: nothing of them runs, joins the physics or is drawn until taken, and a taken one
    /// starts as a new copy would.
    /// </summary>
    public void Prepare(int count) => Prepare(count, null);

    /// <summary>
    /// As <see cref="Prepare(int)"/>, calling <paramref name="made"/> with each copy made (still inert), for what its
    /// owner keeps with every copy. The code that sets a copy taken again is made now too, not at its first reuse.
    /// </summary>
    public void Prepare(int count, Action<GameObject>? made)
    {
        if (!EngineObject.IsAlive(template)) return;
        if (!resettersMade)
        {
            foreach (var slot in slots)
                if (slot is Component c) FieldResetter.For(c.GetType());
            resettersMade = true;
        }
        // Room for every copy to come back at once (500 balls home in one frame grew the list of resting ones).
        int all = Math.Max(count, ready.Count + resting.Count);
        ready.EnsureCapacity(all);
        resting.EnsureCapacity(all);
        while (ready.Count < count)
        {
            var copy = ObjectCloner.CopyAsTemplate(template);
            copy.pool = this;
            copy.poolSlots = SlotsOf(copy);
            ready.Push(copy);
            made?.Invoke(copy);
        }
    }

    private bool resettersMade;

    /// <summary>
    /// Lets go of copies until at most <paramref name="keep"/> are kept, the ready ones first, then resting ones (a
    /// supershot's balls that all came home since the last <see cref="Reopen"/>): for a pool that a busy moment grew
    /// and whose next moments need fewer. A resting copy let go of is never handed out again, so whoever still holds it
    /// from its last use is not disturbed. The copies let go of go with the next collection; <see cref="Prepare(int)"/>
    /// makes copies again when more are needed. The lists keep their room (a few bytes a copy): copies coming back
    /// in a busy moment go into it without growing it.
    /// </summary>
    public void Trim(int keep)
    {
        keep = Math.Max(0, keep);
        if (ready.Count + resting.Count <= keep) return;
        while (ready.Count > 0 && ready.Count + resting.Count > keep) ready.Pop();
        if (resting.Count > keep) resting.RemoveRange(keep, resting.Count - keep);
    }

    /// <summary>Makes the copies released so far ready to be taken again.</summary>
    public void Reopen()
    {
        foreach (var go in resting) ready.Push(go);
        resting.Clear();
    }

    /// <summary>A new copy's objects, in the template's order (the copier makes the same tree).</summary>
    private EngineObject[] SlotsOf(GameObject copy)
    {
        var own = new EngineObject[slots.Length];
        int n = 0;
        Fill(copy);
        return own;

        void Fill(GameObject go)
        {
            own[n++] = go;
            foreach (var c in go.components) if (!c.destroyed) own[n++] = c;
            foreach (var child in go.transform.children) if (!child.gameObject.destroyed) Fill(child.gameObject);
        }
    }

    /// <summary>Whether a released copy still has the template's make-up (see the class notes).</summary>
    internal bool CanTakeBack(GameObject go)
    {
        if (!ReferenceEquals(go.pool, this) || go.poolSlots is not { } own || own.Length != slots.Length || !EngineObject.IsAlive(template)) return false;
        for (int k = 0; k < nodes.Length; k++)
        {
            var node = nodes[k];
            if (own[node.Slot] is not GameObject g || g.destroyed) return false;
            // The node's parent is the copy's parent node (the root's is wherever it was put).
            if (node.Parent >= 0 && !ReferenceEquals(g.transform.parent?.gameObject, own[nodes[node.Parent].Slot])) return false;
            if (g.transform.children.Count != node.ChildCount) return false;
            // Its live components are its slots', in order; a missing one was destroyed and may come back.
            int s = node.Slot + 1, end = node.Slot + 1 + node.ComponentCount;
            foreach (var c in g.components)
            {
                while (s < end && !ReferenceEquals(own[s], c))
                {
                    if (!CanComeBack(own[s])) return false;
                    s++;
                }
                if (s == end) return false; // a component the template has not
                s++;
            }
            for (; s < end; s++) if (!CanComeBack(own[s])) return false;
        }
        return true;
    }

    private static bool CanComeBack(EngineObject slot) =>
        slot is Component c && c is not Transform && c.destroyed && (c is not Behaviour b || !BehaviourInfo.Of(b).HasOnDestroy);

    internal void TakeBack(GameObject go) => resting.Add(go);

    /// <summary>Sets every object of a kept copy back to the template's state, as a new copy would be.</summary>
    private void ResetFromTemplate(EngineObject[] own)
    {
        for (int k = 0; k < nodes.Length; k++)
        {
            var node = nodes[k];
            var src = (GameObject)slots[node.Slot];
            var dst = (GameObject)own[node.Slot];
            dst.destroyed = false;
            dst.destroyPending = false;
            dst.releasePending = false;
            dst.Name = src.Name;
            dst.Layer = src.Layer;
            dst.Tag = src.Tag;
            dst.activeSelf = src.activeSelf;
            dst.isTemplate = false;
            dst.persistent = false;
            dst.components.Clear();
            for (int s = node.Slot + 1; s <= node.Slot + node.ComponentCount; s++)
            {
                var c = (Component)own[s];
                c.destroyed = false;
                c.destroyPending = false;
                dst.components.Add(c);
            }
            var t = dst.transform;
            t.children.Clear();
            t.parent = node.Parent >= 0 ? ((GameObject)own[nodes[node.Parent].Slot]).transform : null;
            if (t.parent is not null) t.parent.children.Add(t);
        }
        for (int s = 0; s < slots.Length; s++)
            if (slots[s] is Component c) FieldResetter.For(c.GetType()).Reset(c, (Component)own[s], this, own);
    }

    /// <summary>The copy's counterpart of an object of the template; anything else is itself.</summary>
    internal object? Map(object? value, EngineObject[] own) =>
        value is EngineObject eo && slotOf.TryGetValue(eo, out int i) ? own[i] : value;
}

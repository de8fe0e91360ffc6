using System.Reflection;

namespace Vantorel.Engine;

/// <summary>
/// One running world: clocks, scenes, objects and their callbacks, routines, input, screen, resources and
/// preferences. A host (headless or desktop) creates it, feeds it input and calls <see cref="Tick"/> once a frame.
///
/// Frame order: clocks → input → starts → fixed steps (FixedUpdate, <see cref="FixedStep"/> hooks, fixed-step routines)
/// → <see cref="EarlyUpdate"/> hooks (UI events) → starts → Update → routines → LateUpdate → <see cref="LateFrame"/> hooks
/// (layout) → <see cref="Render"/> → end-of-frame routines → destruction of objects destroyed this frame.
/// </summary>
public sealed class EngineRuntime
{
    private static EngineRuntime? current;

    public static EngineRuntime Current => current ?? throw new InvalidOperationException("No engine runtime is running. Create a host first.");
    public static EngineRuntime? CurrentOrNull => current;

    // The world current where the code running now was started from, flowing with the execution context into the
    // threads and tasks started there (see OfThisFlow).
    private static readonly AsyncLocal<EngineRuntime?> flowWorld = new();

    /// <summary>
    /// The world the code running now works for: the world that was current on the thread (or in the task) that
    /// started this thread or task, when it was started, as the execution context carries it; the current world
    /// where none was. A plug-in's worker answers on a thread of its own, perhaps once another world is current (the
    /// tests make many worlds in one process): this is the world that asked.
    /// </summary>
    public static EngineRuntime? OfThisFlow => flowWorld.Value ?? current;

    /// <summary>True once <see cref="DestroyWorld"/> has ended this world.</summary>
    public bool HasEnded { get; private set; }

    /// <summary>
    /// Held while <see cref="DestroyWorld"/> marks the world ended. Another thread that hands work to this world
    /// tests <see cref="HasEnded"/> and hands the work over under it, so that the world cannot end in between.
    /// </summary>
    public object EndLock { get; } = new();

    private void BecomeCurrent()
    {
        current = this;
        if (!ReferenceEquals(flowWorld.Value, this)) flowWorld.Value = this;
    }

    // In the order they were enabled (the order they are updated in). A disabled behaviour leaves a hole that the
    // next snapshot closes, so that switching thousands of bricks off and on is linear, not quadratic.
    private readonly List<Behaviour?> enabledBehaviours = new();
    private int enabledHoles;
    private Behaviour[] enabledSnapshot = Array.Empty<Behaviour>();
    private int snapshotCount;
    private int snapshotReaders;
    private bool snapshotDirty;
    private List<Behaviour> pendingStart = new();
    private List<Behaviour> startBatch = new();
    private List<EngineObject> pendingDestroy = new();
    private List<EngineObject> destroyBatch = new();
    // Destroys and pool releases asked for after a delay: each goes the way it was asked for when its time comes.
    private readonly List<(EngineObject obj, double at, int release)> delayedDestroy = new(); // release: the copy's use + 1, or 0
    private readonly Dictionary<Type, object> services = new();

    public EngineRuntime(IPreferenceStore? preferences = null)
    {
        BecomeCurrent();
        Time = new TimeState();
        Scenes = new SceneManager(this);
        Routines = new RoutineScheduler(this);
        Input = new InputState();
        Screen = new ScreenState();
        Application = new ApplicationState();
        Resources = new ResourceRegistry(this);
        Preferences = preferences ?? new MemoryPreferenceStore();
        Locals = new RuntimeLocals();
        SetService(Locals);
    }

    public TimeState Time { get; }
    public SceneManager Scenes { get; }
    public RoutineScheduler Routines { get; }
    public InputState Input { get; }
    public ScreenState Screen { get; }
    public ApplicationState Application { get; }
    public ResourceRegistry Resources { get; }
    /// <summary>This world's copies of every <see cref="RuntimeLocal{T}"/> (also a service).</summary>
    public RuntimeLocals Locals { get; }
    public IPreferenceStore Preferences { get; set; }
    public LogRecords Log { get; } = new();

    /// <summary>True when a host without window, GPU or sound runs this world.</summary>
    public bool IsHeadless { get; set; } = true;

    /// <summary>Hooks run once per fixed step after the FixedUpdate callbacks.</summary>
    public event Action? FixedStep;
    /// <summary>Hooks run each frame after input and before the Update callbacks (UI event dispatch).</summary>
    public event Action? EarlyUpdate;
    /// <summary>Hooks run each frame after LateUpdate (layout, canvases, camera sizing).</summary>
    public event Action? LateFrame;
    /// <summary>Raised when the frame is to be drawn.</summary>
    public event Action? Render;
    /// <summary>Raised at the very end of each frame.</summary>
    public event Action? FrameEnded;

    /// <summary>Engine subsystems (physics world, audio backend, drawing) attach themselves here by type.</summary>
    public T? GetService<T>() where T : class => services.TryGetValue(typeof(T), out var s) ? (T)s : null;
    public void SetService<T>(T service) where T : class => services[typeof(T)] = service;
    public T GetOrAddService<T>(Func<T> create) where T : class
    {
        var s = GetService<T>();
        if (s is null) { s = create(); SetService(s); }
        return s;
    }

    /// <summary>As <see cref="GetOrAddService{T}(Func{T})"/>, with a maker given this runtime (a static lambda: no closure per call).</summary>
    public T GetOrAddService<T>(Func<EngineRuntime, T> create) where T : class
    {
        var s = GetService<T>();
        if (s is null) { s = create(this); SetService(s); }
        return s;
    }

    internal Scene? SceneForNewObjects => creatingTemplate ? null : Scenes.BuildingScene ?? Scenes.ActiveScene;
    internal bool creatingTemplate;

    /// <summary>Makes this runtime the current one (hosts call it; tests that juggle hosts may too).</summary>
    public void MakeCurrent() => BecomeCurrent();

    internal static void ClearCurrent(EngineRuntime runtime)
    {
        if (ReferenceEquals(current, runtime)) current = null;
        if (ReferenceEquals(flowWorld.Value, runtime)) flowWorld.Value = null;
    }

    /// <summary>Runs one frame whose real duration was <paramref name="unscaledDeltaSeconds"/>.</summary>
    public void Tick(double unscaledDeltaSeconds)
    {
        BecomeCurrent();
        if (unscaledDeltaSeconds < 0) unscaledDeltaSeconds = 0;
        var t = Time;
        t.FrameCount++;
        float capped = (float)Math.Min(unscaledDeltaSeconds, t.MaximumDeltaTime);
        t.UnscaledDeltaTime = (float)unscaledDeltaSeconds;
        t.DeltaTime = capped * t.TimeScale;
        t.SmoothDeltaTime = t.FrameCount == 1 ? t.DeltaTime : t.SmoothDeltaTime + (t.DeltaTime - t.SmoothDeltaTime) * 0.2f;
        t.TimeAsDouble += t.DeltaTime;
        t.UnscaledTimeAsDouble += unscaledDeltaSeconds;
        t.RealtimeSinceStartupAsDouble += unscaledDeltaSeconds;

        Input.BeginFrame();
        RunPendingStarts();

        t.fixedAccumulator += t.DeltaTime;
        float fixedDt = t.FixedDeltaTime;
        while (fixedDt > 0 && t.fixedAccumulator >= fixedDt - 1e-9)
        {
            t.fixedAccumulator -= fixedDt;
            t.FixedTimeAsDouble += fixedDt;
            t.InFixedStep = true;
            try
            {
                RunPendingStarts();
                RunPhase(BehaviourPhase.FixedUpdate);
                SafeInvoke(FixedStep);
                Routines.Run(RoutineScheduler.Phase.FixedUpdate);
            }
            finally { t.InFixedStep = false; }
        }

        SafeInvoke(EarlyUpdate);
        RunPendingStarts();
        RunPhase(BehaviourPhase.Update);
        Routines.Run(RoutineScheduler.Phase.Update);
        RunPhase(BehaviourPhase.LateUpdate);
        SafeInvoke(LateFrame);
        SafeInvoke(Render);
        Routines.Run(RoutineScheduler.Phase.EndOfFrame);
        ProcessDestroys();
        SafeInvoke(FrameEnded);
        Input.EndFrame();
    }

    private enum BehaviourPhase { FixedUpdate, Update, LateUpdate }

    /// <summary>Calls one per-frame callback on every behaviour of the snapshot that overrides it.</summary>
    private void RunPhase(BehaviourPhase phase)
    {
        var (items, count) = PhaseSnapshot(phase);
        snapshotReaders++;
        try
        {
            for (int i = 0; i < count; i++)
            {
                var b = items[i];
                if (!b.callbacksEnabled) continue;
                try
                {
                    switch (phase)
                    {
                        case BehaviourPhase.FixedUpdate: b.CallFixedUpdate(); break;
                        case BehaviourPhase.Update: b.CallUpdate(); break;
                        default: b.CallLateUpdate(); break;
                    }
                }
                catch (Exception e) { EngineLog.Exception(e); }
            }
        }
        finally { snapshotReaders--; }
    }

    // Per phase, the behaviours of the snapshot (in its order) whose type has that callback: most (renderers, UI
    // graphics) have none, and a phase need not visit them. Made again when the snapshot was refilled.
    private readonly Behaviour[][] phaseItems = { Array.Empty<Behaviour>(), Array.Empty<Behaviour>(), Array.Empty<Behaviour>() };
    private readonly int[] phaseCounts = new int[3];
    private readonly int[] phaseGenerations = { -1, -1, -1 };
    private int snapshotGeneration;

    private (Behaviour[] items, int count) PhaseSnapshot(BehaviourPhase phase)
    {
        var (items, count) = Snapshot();
        int p = (int)phase;
        if (phaseGenerations[p] != snapshotGeneration)
        {
            var old = phaseItems[p];
            // As with the snapshot: while a walk is on, the new list goes to a new array.
            var target = snapshotReaders > 0 || old.Length < count ? new Behaviour[Math.Max(count, Math.Max(old.Length * 2, reservedBehaviours))] : old;
            int n = 0;
            for (int i = 0; i < count; i++)
            {
                var b = items[i];
                var info = b.info ??= BehaviourInfo.Of(b);
                bool has = phase switch
                {
                    BehaviourPhase.FixedUpdate => info.HasFixedUpdate,
                    BehaviourPhase.Update => info.HasUpdate,
                    _ => info.HasLateUpdate,
                };
                if (has) target[n++] = b;
            }
            if (ReferenceEquals(target, old) && phaseCounts[p] > n) Array.Clear(target, n, phaseCounts[p] - n);
            phaseItems[p] = target;
            phaseCounts[p] = n;
            phaseGenerations[p] = snapshotGeneration;
        }
        return (phaseItems[p], phaseCounts[p]);
    }

    // The hooks of each event as an array, kept until the event changes (no invocation list a frame).
    private readonly Dictionary<Action, Delegate[]> hookLists = new(ReferenceEqualityComparer.Instance);

    private void SafeInvoke(Action? hooks)
    {
        if (hooks is null) return;
        if (!hookLists.TryGetValue(hooks, out var list))
        {
            // A changed event is a new delegate: forget the old ones so the cache stays as small as the events.
            if (hookLists.Count > 16) hookLists.Clear();
            hookLists[hooks] = list = hooks.GetInvocationList();
        }
        foreach (var d in list)
        {
            try { ((Action)d)(); }
            catch (Exception e) { EngineLog.Exception(e); }
        }
    }

    /// <summary>
    /// The enabled behaviours as they were when the phase began. The array is kept and refilled when the set
    /// changed; while a phase walks it (a callback broadcasting, say) a refill goes to a new array instead.
    /// </summary>
    private (Behaviour[] items, int count) Snapshot()
    {
        if (snapshotDirty)
        {
            CloseEnabledHoles();
            int n = enabledBehaviours.Count;
            var target = snapshotReaders > 0 || enabledSnapshot.Length < n
                ? new Behaviour[snapshotReaders > 0 ? n : Math.Max(n, Math.Max(enabledSnapshot.Length * 2, reservedBehaviours))]
                : enabledSnapshot;
            enabledBehaviours.CopyTo(target!);
            if (ReferenceEquals(target, enabledSnapshot) && snapshotCount > n) Array.Clear(target, n, snapshotCount - n);
            enabledSnapshot = target;
            snapshotCount = n;
            snapshotDirty = false;
            snapshotGeneration++;
        }
        return (enabledSnapshot, snapshotCount);
    }

    private void CloseEnabledHoles()
    {
        if (enabledHoles == 0) return;
        int w = 0;
        for (int i = 0; i < enabledBehaviours.Count; i++)
        {
            if (enabledBehaviours[i] is not { } b) continue;
            b.enabledIndex = w;
            enabledBehaviours[w++] = b;
        }
        enabledBehaviours.RemoveRange(w, enabledBehaviours.Count - w);
        enabledHoles = 0;
    }

    private static void Call(Behaviour b, Action<Behaviour> callback)
    {
        try { callback(b); }
        catch (Exception e) { EngineLog.Exception(e); }
    }

    private void RunPendingStarts()
    {
        while (pendingStart.Count > 0)
        {
            // A Start may enable more behaviours: they queue on the other list and run in the next round.
            var batch = pendingStart;
            pendingStart = startBatch;
            startBatch = batch;
            foreach (var b in batch)
            {
                if (b.started || b.destroyed || !b.callbacksEnabled) continue;
                b.started = true;
                Call(b, static x => x.CallStart());
            }
            batch.Clear();
        }
    }

    // ----- lifecycle bookkeeping -----

    internal void OnComponentAdded(Component c)
    {
        if (c is not Behaviour b) return;
        if (!b.gameObject.ActiveInHierarchy) return;
        Awaken(b);
        if (b.enabled && !b.destroyed) EnableCallbacks(b);
    }

    private static void Awaken(Behaviour b)
    {
        if (b.awoken) return;
        b.awoken = true;
        Call(b, static x => x.CallAwake());
    }

    private void EnableCallbacks(Behaviour b)
    {
        if (b.callbacksEnabled) return;
        b.callbacksEnabled = true;
        b.enabledIndex = enabledBehaviours.Count;
        enabledBehaviours.Add(b);
        snapshotDirty = true;
        if (!b.started) pendingStart.Add(b);
        Call(b, static x => x.CallOnEnable());
    }

    private void DisableCallbacks(Behaviour b)
    {
        if (!b.callbacksEnabled) return;
        b.callbacksEnabled = false;
        // The index is checked against the list: a copied behaviour carries its original's index.
        int at = b.enabledIndex;
        if ((uint)at < (uint)enabledBehaviours.Count && ReferenceEquals(enabledBehaviours[at], b))
        {
            enabledBehaviours[at] = null;
            enabledHoles++;
        }
        else if (enabledBehaviours.IndexOf(b) is var found and >= 0)
        {
            enabledBehaviours[found] = null;
            enabledHoles++;
        }
        b.enabledIndex = -1;
        snapshotDirty = true;
        Call(b, static x => x.CallOnDisable());
    }

    internal void OnBehaviourEnabledChanged(Behaviour b)
    {
        if (!b.gameObject.ActiveInHierarchy) return;
        if (b.enabled)
        {
            Awaken(b);
            if (b.enabled) EnableCallbacks(b);
        }
        else DisableCallbacks(b);
    }

    internal void OnHierarchyActiveChanged(GameObject root, bool active)
    {
        if (active) Activate(root);
        else Deactivate(root);
    }

    private void Activate(GameObject go)
    {
        if (!go.activeSelf || go.destroyed) return;
        var components = ListPool<Component>.RentCopyOf(go.components);
        try
        {
            foreach (var c in components)
            {
                if (c is not Behaviour b || b.destroyed) continue;
                if (!go.ActiveInHierarchy) return; // a callback switched the object off again
                Awaken(b);
                if (b.enabled && !b.destroyed) EnableCallbacks(b);
            }
        }
        finally { ListPool<Component>.Return(components); }
        var children = ListPool<Transform>.RentCopyOf(go.transform.children);
        try { foreach (var child in children) Activate(child.gameObject); }
        finally { ListPool<Transform>.Return(children); }
    }

    private void Deactivate(GameObject go)
    {
        var components = ListPool<Component>.RentCopyOf(go.components);
        try
        {
            foreach (var c in components)
            {
                if (c is not Behaviour b) continue;
                DisableCallbacks(b);
                Routines.StopAllOf(b);
            }
        }
        finally { ListPool<Component>.Return(components); }
        var children = ListPool<Transform>.RentCopyOf(go.transform.children);
        try
        {
            foreach (var child in children)
                if (child.gameObject.activeSelf) Deactivate(child.gameObject);
        }
        finally { ListPool<Transform>.Return(children); }
    }

    // ----- destruction -----

    internal void ScheduleDestroy(EngineObject obj, float delay)
    {
        if (delay > 0)
        {
            delayedDestroy.Add((obj, Time.TimeAsDouble + delay, 0));
            return;
        }
        if (obj.destroyPending) return;
        MarkPending(obj);
        pendingDestroy.Add(obj);
    }

    /// <summary>Makes the room for <paramref name="count"/> destroys and releases in one frame (a volley's balls coming
    /// home at once), so that the frame's lists do not grow then.</summary>
    internal void ReserveDestroys(int count)
    {
        pendingDestroy.EnsureCapacity(count);
        destroyBatch.EnsureCapacity(count);
    }

    /// <summary>
    /// Makes room in the update lists (the enabled behaviours, the snapshot a phase walks and each phase's own list,
    /// the starts waiting to run) for <paramref name="count"/> behaviours, rounded up to a power of two, so that
    /// enabling up to that many later grows none of them. Sized once for the most a world's content can enable at
    /// once, they stay the same size for as long as the world runs; they only grow (by doubling) past that.
    /// </summary>
    public void ReserveBehaviours(int count)
    {
        if (count <= 0) return;
        int room = (int)Math.Min(Array.MaxLength, System.Numerics.BitOperations.RoundUpToPowerOf2((uint)count));
        reservedBehaviours = Math.Max(reservedBehaviours, room);
        if (enabledBehaviours.Capacity < room) enabledBehaviours.Capacity = room;
        if (pendingStart.Capacity < room) pendingStart.Capacity = room;
        if (startBatch.Capacity < room) startBatch.Capacity = room;
        // A walk in progress keeps the array it walks (its own local), so the fields may take new ones.
        enabledSnapshot = WithRoom(enabledSnapshot, snapshotCount, room);
        for (int p = 0; p < phaseItems.Length; p++) phaseItems[p] = WithRoom(phaseItems[p], phaseCounts[p], room);
    }

    // The room asked for: an array a walk made anew (of its own size) takes it back at the next refill.
    private int reservedBehaviours;

    private static Behaviour[] WithRoom(Behaviour[] items, int count, int room)
    {
        if (items.Length >= room) return items;
        var larger = new Behaviour[room];
        Array.Copy(items, larger, count);
        return larger;
    }

    /// <summary>The room of the update lists, in behaviours (a diagnostic: the list of the enabled ones).</summary>
    public int BehaviourRoom => enabledBehaviours.Capacity;

    /// <summary>A pooled copy's release after <paramref name="delay"/> seconds of scaled time, as a delayed destroy
    /// would take it then.</summary>
    internal void ScheduleRelease(GameObject go, float delay)
    {
        if (delay > 0) delayedDestroy.Add((go, Time.TimeAsDouble + delay, go.poolUses + 1));
        else ScheduleRelease(go);
    }

    /// <summary>Sends a pooled copy back to its pool at the end of the frame, at the moment a destroy would take it.</summary>
    internal void ScheduleRelease(GameObject go)
    {
        if (go.destroyPending) return;
        go.releasePending = true;
        MarkPending(go);
        pendingDestroy.Add(go);
    }

    /// <summary>Counts the calls that marked objects as being destroyed, so that a system holding many objects can
    /// tell that none of them was marked since it last looked without walking them.</summary>
    internal int DestroyMarks { get; private set; }

    private void MarkPending(EngineObject obj)
    {
        DestroyMarks++;
        MarkSubtreePending(obj);
    }

    private static void MarkSubtreePending(EngineObject obj)
    {
        obj.destroyPending = true;
        if (obj is GameObject go)
        {
            foreach (var c in go.components) c.destroyPending = true;
            foreach (var child in go.transform.children) MarkSubtreePending(child.gameObject);
        }
    }

    /// <summary>
    /// Ends the world: every object of every loaded scene (the kept ones included) is destroyed at once, so that its
    /// OnDisable and OnDestroy run as they would at the end of a frame, and what they destroy in turn goes too.
    /// Returns how many root objects the scenes still held (none when the world was ended before).
    /// </summary>
    public int DestroyWorld()
    {
        lock (EndLock) HasEnded = true;
        var previous = current;
        current = this;
        int roots = 0;
        try
        {
            foreach (var scene in Scenes.LoadedScenes.ToList())
                foreach (var root in scene.RootObjects.ToList())
                    if (IsAliveRoot(root))
                    {
                        roots++;
                        DestroyNow(root);
                    }
            ProcessDestroys();
        }
        finally { current = previous; }
        return roots;
    }

    private static bool IsAliveRoot(GameObject root) => !root.destroyed;

    private void ProcessDestroys()
    {
        if (delayedDestroy.Count > 0)
        {
            double now = Time.TimeAsDouble;
            for (int i = delayedDestroy.Count - 1; i >= 0; i--)
            {
                var (obj, at, release) = delayedDestroy[i];
                if (at > now) continue;
                delayedDestroy.RemoveAt(i);
                if (!EngineObject.IsAlive(obj) || obj.destroyPending) continue;
                if (release > 0)
                {
                    if (obj is not GameObject go || go.poolUses != release - 1) continue; // taken again since
                    go.releasePending = true;
                }
                MarkPending(obj);
                pendingDestroy.Add(obj);
            }
        }
        // Destroying can call OnDestroy, which may destroy more; drain until quiet.
        while (pendingDestroy.Count > 0)
        {
            var batch = pendingDestroy;
            pendingDestroy = destroyBatch;
            destroyBatch = batch;
            foreach (var obj in batch) DestroyNow(obj);
            batch.Clear();
        }
    }

    internal void DestroyNow(EngineObject obj)
    {
        if (obj.destroyed) return;
        switch (obj)
        {
            case GameObject { releasePending: true } go:
                ReleaseGameObject(go);
                break;
            case GameObject go:
                DestroyGameObject(go);
                break;
            case Transform t:
                DestroyGameObject(t.gameObject);
                break;
            case Component c:
                DestroyComponent(c);
                break;
        }
    }

    private void DestroyGameObject(GameObject go)
    {
        if (go.destroyed) return;
        MarkPending(go);
        // Callbacks first for the whole subtree, then cut it loose.
        DisableSubtree(go);
        DestroySubtreeCallbacks(go);
        // What the subtree's own OnDisable and OnDestroy made or enabled in it (an object copied under a parent that
        // is going, say) goes with it: once marked destroyed nothing would take it out of the update lists again,
        // and it would be called, and hold what it holds, for as long as the world lives.
        for (int round = 0; round < 8 && DisableLateComers(go); round++) { }
        var parent = go.transform.parent;
        if (parent is not null) parent.children.Remove(go.transform);
        else go.Scene?.RemoveRoot(go);
        go.transform.parent = null;
        MarkDestroyed(go);
    }

    /// <summary>Disables the behaviours of the subtree still taking callbacks; whether there were any.</summary>
    private bool DisableLateComers(GameObject go)
    {
        bool any = false;
        var components = ListPool<Component>.RentCopyOf(go.components);
        try
        {
            foreach (var c in components)
                if (c is Behaviour { callbacksEnabled: true } b)
                {
                    any = true;
                    DisableCallbacks(b);
                    Routines.StopAllOf(b);
                }
        }
        finally { ListPool<Component>.Return(components); }
        var children = ListPool<Transform>.RentCopyOf(go.transform.children);
        try { foreach (var child in children) any |= DisableLateComers(child.gameObject); }
        finally { ListPool<Transform>.Return(children); }
        return any;
    }

    /// <summary>
    /// As <see cref="DestroyGameObject"/> for a copy that goes back to its pool: the same OnDisable callbacks in the
    /// same order, cut loose from its parent, and from then on gone for everyone who still holds it; but kept whole, and
    /// without OnDestroy. A copy whose make-up changed since it was taken (something added, a child removed), or that
    /// lost a component whose type has an OnDestroy, is destroyed instead.
    /// </summary>
    private void ReleaseGameObject(GameObject go)
    {
        go.releasePending = false;
        var pool = go.pool;
        if (pool is null || !pool.CanTakeBack(go))
        {
            DestroyGameObject(go);
            return;
        }
        DisableSubtree(go);
        var parent = go.transform.parent;
        if (parent is not null) parent.children.Remove(go.transform);
        else go.Scene?.RemoveRoot(go);
        go.transform.parent = null;
        MarkDestroyed(go);
        pool.TakeBack(go);
    }

    private void DisableSubtree(GameObject go)
    {
        foreach (var c in go.components)
            if (c is Behaviour b) { DisableCallbacks(b); Routines.StopAllOf(b); }
        var children = ListPool<Transform>.RentCopyOf(go.transform.children);
        try { foreach (var child in children) DisableSubtree(child.gameObject); }
        finally { ListPool<Transform>.Return(children); }
    }

    private void DestroySubtreeCallbacks(GameObject go)
    {
        var components = ListPool<Component>.RentCopyOf(go.components);
        try
        {
            foreach (var c in components)
                if (c is Behaviour b && b.awoken && !b.destroyed) Call(b, static x => x.CallOnDestroy());
        }
        finally { ListPool<Component>.Return(components); }
        var children = ListPool<Transform>.RentCopyOf(go.transform.children);
        try { foreach (var child in children) DestroySubtreeCallbacks(child.gameObject); }
        finally { ListPool<Transform>.Return(children); }
    }

    private static void MarkDestroyed(GameObject go)
    {
        go.destroyed = true;
        foreach (var c in go.components) c.destroyed = true;
        foreach (var child in go.transform.children) MarkDestroyed(child.gameObject);
    }

    private void DestroyComponent(Component c)
    {
        if (c is Behaviour b)
        {
            DisableCallbacks(b);
            Routines.StopAllOf(b);
            if (b.awoken) Call(b, static x => x.CallOnDestroy());
        }
        c.destroyed = true;
        c.gameObject.components.Remove(c);
    }

    // ----- application notices -----

    public void SendApplicationPause(bool paused) => Broadcast(b => b.CallOnApplicationPause(paused));
    public void SendApplicationFocus(bool focused)
    {
        Application.IsFocused = focused;
        Broadcast(b => b.CallOnApplicationFocus(focused));
    }

    public void SendApplicationQuit()
    {
        Application.IsQuitting = true;
        Broadcast(b => b.CallOnApplicationQuit());
    }

    private void Broadcast(Action<Behaviour> action)
    {
        var (items, count) = Snapshot();
        snapshotReaders++;
        try
        {
            for (int i = 0; i < count; i++)
                if (items[i].callbacksEnabled) Call(items[i], action);
        }
        finally { snapshotReaders--; }
    }

    /// <summary>Live behaviours with callbacks on, in the order they were enabled.</summary>
    public IReadOnlyList<Behaviour> EnabledBehaviours
    {
        get
        {
            CloseEnabledHoles();
            return enabledBehaviours!;
        }
    }
}

/// <summary>Which per-frame callbacks a behaviour type overrides, so idle ones cost nothing.</summary>
internal sealed class BehaviourInfo
{
    private static readonly Dictionary<Type, BehaviourInfo> cache = new();
    public bool HasUpdate, HasLateUpdate, HasFixedUpdate, HasOnDestroy;

    public static BehaviourInfo Of(Behaviour b) => Of(b.GetType());

    public static BehaviourInfo Of(Type type)
    {
        lock (cache)
        {
            if (cache.TryGetValue(type, out var info)) return info;
            info = new BehaviourInfo
            {
                HasUpdate = Overrides(type, "Update"),
                HasLateUpdate = Overrides(type, "LateUpdate"),
                HasFixedUpdate = Overrides(type, "FixedUpdate"),
                HasOnDestroy = Overrides(type, "OnDestroy"),
            };
            cache[type] = info;
            return info;
        }
    }

    private static bool Overrides(Type type, string name)
    {
        var m = type.GetMethod(name, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public, Type.EmptyTypes);
        return m is not null && m.DeclaringType != typeof(Behaviour);
    }
}

using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Numerics;
using Vantorel.Engine.Physics;

namespace Vantorel.Engine;

/// <summary>
/// The 2D physics of one engine runtime: every enabled collider and body of its loaded scenes, over a
/// <see cref="SweepSpace"/>. Nothing moves it but <see cref="Step"/>, which the game calls from its fixed-step
/// callback as often as it likes. Transforms are read when it steps or answers a query, so colliders may be moved,
/// turned, enabled and disabled at any time and the next step or query sees them. Contact and trigger callbacks run
/// inside the step, on the ball's object and on the other collider's object.
/// </summary>
[SkipLocalsInit] // every local is assigned before use; the step's frames need no zeroing
public sealed class PhysicsWorld2D : ISweepEvents
{
    private readonly List<Collider2D> statics = new();
    // The bodies in the world, each with what the write-back needs at hand (its transform, and what was last written
    // to it), so that the step's write-back reads one entry and the body's transform per body.
    private BodyLink[] bodies = new BodyLink[16];
    private int bodyCount;
    private readonly Collision2D collisionForBall = new();
    private readonly Collision2D collisionForOther = new();
    private readonly List<ShapeRef> shapeScratch = new();
    private readonly List<SweepHit> hitScratch = new();
    private readonly List<Transform> changed = new();
    private double currentDt;
    private readonly EngineRuntime? runtime; // tells when objects were marked for destruction (see SyncBodies)
    private int seenDestroyMarks;
    private bool bodiesSynced; // every body's enabled state was set since the last destruction mark
    internal bool forcesPending; // some body in the world has a force to apply at the next step

    public PhysicsWorld2D(double cellSize = 1.0) { Space = new SweepSpace(cellSize); }

    private PhysicsWorld2D(EngineRuntime runtime) : this()
    {
        this.runtime = runtime;
        runtime.FrameEnded += ForgetDestroyed;
    }

    private int forgottenDestroyMarks;

    /// <summary>
    /// After the frame's destruction: the transforms queued for the next step that were destroyed meanwhile are let go
    /// (there is nothing left of them to bring up to date), so that objects that are gone, a finished stage's, are not
    /// held until a step comes, which may be long after.
    /// </summary>
    private void ForgetDestroyed()
    {
        if (changed.Count == 0 || runtime!.DestroyMarks == forgottenDestroyMarks) return;
        forgottenDestroyMarks = runtime.DestroyMarks;
        changed.RemoveAll(static t => !EngineObject.IsAlive(t));
    }

    /// <summary>The world of a runtime (made on first use).</summary>
    public static PhysicsWorld2D Of(EngineRuntime runtime) => runtime.GetOrAddService(static r => new PhysicsWorld2D(r));

    /// <summary>The world of the current runtime.</summary>
    public static PhysicsWorld2D Current => Of(EngineRuntime.Current);

    /// <summary>The solver underneath.</summary>
    public SweepSpace Space { get; }

    /// <summary>Whether queries report trigger colliders (on by default).</summary>
    public bool QueriesHitTriggers { get; set; } = true;

    /// <summary>Whether a cast that starts inside a collider reports it at distance 0 (on by default).</summary>
    public bool QueriesStartInColliders { get; set; } = true;

    public int ColliderCount => statics.Count;
    public int BodyCount => bodyCount;

    public void IgnoreLayerCollision(int layerA, int layerB, bool ignore = true) => Space.IgnoreLayerCollision(layerA, layerB, ignore);
    public bool GetIgnoreLayerCollision(int layerA, int layerB) => Space.GetIgnoreLayerCollision(layerA, layerB);

    // ----- registration (from the components' enable and disable) -----

    internal void Register(Collider2D c)
    {
        if (c.world is not null) return;
        c.world = this;
        var body = FindBody(c);
        if (body is not null)
        {
            Attach(body, c);
            return;
        }
        AddStatic(c);
    }

    internal void Unregister(Collider2D c)
    {
        if (!ReferenceEquals(c.world, this)) return;
        if (c.attachedBody is { } body)
        {
            body.colliders?.Remove(c);
            c.attachedBody = null;
            RefreshBodyShape(body);
        }
        else RemoveStatic(c);
        c.world = null;
        GiveBack(ref c.handlers);
    }

    // The contact handler caches of colliders and bodies that left, for those that join next: a ball's body is made
    // again at every launch of a pooled ball, and a deal's bricks take the caches of the bricks broken before.
    private readonly Stack<HandlerCache> spareHandlers = new();

    /// <summary>
    /// Makes now the contact handler caches of <paramref name="bodies"/> bodies about to join, objects like
    /// <paramref name="like"/> (a volley's balls), and room for every cache to come back, so that neither their first
    /// contacts nor the breaks in between allocate.
    /// </summary>
    public void ReserveContactCaches(int bodies, GameObject like)
    {
        int components = like.components.Count;
        spareHandlers.EnsureCapacity(spareHandlers.Count + statics.Count + bodyCount + bodies);
        while (spareHandlers.Count < bodies)
        {
            var cache = new HandlerCache();
            cache.Reserve(components);
            spareHandlers.Push(cache);
        }
    }

    /// <summary>Room in the queries' own lists for <paramref name="shapes"/> results (a ray across the whole field).</summary>
    public void ReserveQueries(int shapes)
    {
        hitScratch.EnsureCapacity(shapes);
        shapeScratch.EnsureCapacity(shapes);
    }

    /// <summary>
    /// Room in the queries' own lists for <paramref name="shapes"/> results, no more and no less (before the first busy
    /// moment of a stretch whose needs are known then, a stage's first volley): what a larger field grew is let go.
    /// </summary>
    public void FitQueries(int shapes)
    {
        hitScratch.Capacity = Math.Max(hitScratch.Count, shapes);
        shapeScratch.Capacity = Math.Max(shapeScratch.Count, shapes);
    }

    private HandlerCache HandlersFor(GameObject go)
    {
        var cache = spareHandlers.Count > 0 ? spareHandlers.Pop() : new HandlerCache();
        cache.Reserve(go.components.Count);
        return cache;
    }

    /// <summary>Takes a leaving collider's or body's handler cache back for those that join next; one whose handlers
    /// are being called is taken back when the call ends.</summary>
    private void GiveBack(ref HandlerCache? cache)
    {
        if (cache is null) return;
        if (cache.inUse > 0) cache.released = true;
        else
        {
            cache.Forget();
            spareHandlers.Push(cache);
        }
        cache = null;
    }

    private static Rigidbody2D? FindBody(Collider2D c)
    {
        for (var t = c.transform; t is not null; t = t.Parent)
        {
            var rb = t.gameObject.GetComponent<Rigidbody2D>();
            if (rb is not null && rb.IsSimulated) return rb;
        }
        return null;
    }

    private void AddStatic(Collider2D c)
    {
        var t = c.transform;
        t.physicsWatcher = this;
        c.staticId = Space.AddStatic(c);
        // Its contact handlers' cache is had when it joins (a brick's at its deal), not at its first contact.
        c.handlers ??= HandlersFor(c.gameObject);
        c.listIndex = statics.Count;
        statics.Add(c);
        c.syncedTransformVersion = c.syncedShapeVersion = c.syncedLayer = -1;
        // Its shape is filed by the next step or query, which read the changed transforms first: a new stage's
        // colliders are made where their templates put them and then moved and sized by its layout, and would
        // otherwise be filed twice. One enabled by a handler inside a step takes part in that step at once.
        if (Space.IsStepping) SyncStatic(c);
        else if (!t.physicsQueued) Changed(t);
    }

    private void RemoveStatic(Collider2D c)
    {
        if (c.staticId < 0) return;
        Space.RemoveStatic(c.staticId);
        SwapRemove(statics, c.listIndex, static (x, i) => x.listIndex = i);
        c.staticId = -1;
        c.listIndex = -1;
    }

    /// <summary>Removes an entry by moving the last one into its place (telling the moved one its new index).</summary>
    private static void SwapRemove<T>(List<T> list, int index, Action<T, int> setIndex)
    {
        var last = list[^1];
        list[index] = last;
        setIndex(last, index);
        list.RemoveAt(list.Count - 1);
    }

    private void Attach(Rigidbody2D body, Collider2D c)
    {
        c.attachedBody = body;
        c.staticId = -1;
        (body.colliders ??= new()).Add(c);
        RefreshBodyShape(body);
    }

    internal void RegisterBody(Rigidbody2D rb)
    {
        if (rb.world is not null) return;
        rb.world = this;
        rb.transform.physicsWatcher = this;
        rb.bodyId = Space.AddBody(rb);
        rb.listIndex = bodyCount;
        if (bodyCount == bodies.Length) Array.Resize(ref bodies, bodies.Length * 2);
        ref var link = ref bodies[bodyCount++];
        var t = rb.transform;
        var pos = t.Position;
        link = new BodyLink { Body = rb, Transform = t, Z = pos.Z, WrittenVersion = t.Version };
        Space.SetBodyPosition(rb.bodyId, new Vector2D(pos.X, pos.Y));
        Space.SetBodyVelocity(rb.bodyId, rb.StoredVelocity);
        Space.SetBodyEnabled(rb.bodyId, !rb.IsBeingDestroyed);
        if (rb.pendingForce != default) forcesPending = true;
        rb.colliders ??= new();
        rb.colliders.Clear();
        // Colliders enabled before the body were filed as statics: they are the body's now.
        var found = ListPool<Collider2D>.Rent();
        try
        {
            rb.gameObject.GetComponentsInChildren(found);
            foreach (var c in found)
            {
                if (!ReferenceEquals(c.world, this) || c.attachedBody is not null) continue;
                if (!ReferenceEquals(FindBody(c), rb)) continue;
                RemoveStatic(c);
                Attach(rb, c);
            }
        }
        finally { ListPool<Collider2D>.Return(found); }
        RefreshBodyShape(rb);
    }

    internal void UnregisterBody(Rigidbody2D rb)
    {
        if (!ReferenceEquals(rb.world, this) || rb.bodyId < 0) return;
        rb.RememberVelocity(Space.GetBodyVelocity(rb.bodyId).ToVector2());
        Space.RemoveBody(rb.bodyId);
        int at = rb.listIndex, last = --bodyCount;
        bodies[at] = bodies[last];
        bodies[at].Body.listIndex = at;
        bodies[last] = default;
        rb.bodyId = -1;
        rb.listIndex = -1;
        rb.world = null;
        rb.shape = null;
        GiveBack(ref rb.handlers);
        var attached = rb.colliders;
        if (attached is null) return;
        var list = ListPool<Collider2D>.RentCopyOf(attached);
        attached.Clear();
        try
        {
            foreach (var c in list)
            {
                c.attachedBody = null;
                c.world = null;
                // Without its body the collider stands still where it is, as a static one.
                if (c.isActiveAndEnabled && !c.IsBeingDestroyed) Register(c);
            }
        }
        finally { ListPool<Collider2D>.Return(list); }
    }

    private void RefreshBodyShape(Rigidbody2D rb)
    {
        if (!rb.IsSimulated) return;
        CircleCollider2D? circle = null;
        if (rb.colliders is not null)
            foreach (var c in rb.colliders)
                if (c is CircleCollider2D cc) { circle = cc; break; }
        rb.shape = circle;
        if (circle is not null) circle.transform.physicsWatcher = this;
        rb.syncedShape = null;
        SyncBodyShape(rb);
    }

    internal void Teleport(Rigidbody2D rb, Vector2 position)
    {
        Space.SetBodyPosition(rb.bodyId, position);
        WriteTransform(rb);
    }

    // ----- synchronisation with the transforms -----

    /// <summary>A watched transform moved, or a collider on its object or the object's layer changed: its colliders
    /// and bodies are brought up to date at the next step or query.</summary>
    internal void Changed(Transform t)
    {
        t.physicsQueued = true;
        changed.Add(t);
    }

    /// <summary>Brings every collider and body up to date with its transform (steps and queries do it themselves).
    /// Only the objects whose transforms, colliders or layers changed since the last time are read again.</summary>
    public void SyncTransforms()
    {
        SyncChanged();
        SyncBodies(0, false);
        Space.PrepareQueries();
    }

    /// <summary>Stops the bodies whose objects are being destroyed and, when <paramref name="applyForces"/>, applies
    /// the forces pending from <see cref="Rigidbody2D.AddForce"/> over <paramref name="dt"/>. The bodies are walked
    /// only when an object of the runtime was marked for destruction since the last walk, or a force is pending (a
    /// body enabled meanwhile is set up by its registration).</summary>
    private void SyncBodies(double dt, bool applyForces)
    {
        bool forces = applyForces && forcesPending;
        if (runtime is not null)
        {
            int marks = runtime.DestroyMarks;
            if (bodiesSynced && marks == seenDestroyMarks && !forces) return;
            seenDestroyMarks = marks;
            bodiesSynced = true;
        }
        if (forces) forcesPending = false;
        for (int i = 0; i < bodyCount; i++)
        {
            var rb = bodies[i].Body;
            Space.SetBodyEnabled(rb.bodyId, !rb.IsBeingDestroyed);
            if (!forces || rb.pendingForce == default) continue;
            var v = Space.GetBodyVelocity(rb.bodyId) + (Vector2D)(rb.pendingForce / rb.Mass) * dt;
            Space.SetBodyVelocity(rb.bodyId, v);
            rb.pendingForce = default;
        }
    }

    private void SyncChanged()
    {
        for (int i = 0; i < changed.Count; i++)
        {
            var t = changed[i];
            t.physicsQueued = false;
            SyncObject(t.gameObject);
        }
        changed.Clear();
    }

    private void SyncObject(GameObject go)
    {
        var components = go.components;
        for (int i = 0; i < components.Count; i++)
        {
            var component = components[i];
            if (component is Collider2D c)
            {
                if (!ReferenceEquals(c.world, this)) continue;
                if (c.attachedBody is { } owner) { if (owner.IsSimulated) SyncBodyShape(owner); }
                else if (c.staticId >= 0) SyncStatic(c);
            }
            else if (component is Rigidbody2D rb && ReferenceEquals(rb.world, this) && rb.bodyId >= 0)
            {
                PickUpTransformMove(rb);
                SyncBodyShape(rb);
            }
        }
    }

    private void SyncStatic(Collider2D c)
    {
        var t = c.transform;
        int layer = c.gameObject.Layer;
        if (layer != c.syncedLayer || c.IsTrigger != c.syncedTrigger)
        {
            Space.SetStaticFlags(c.staticId, true, c.IsTrigger, layer & 31);
            c.syncedLayer = layer;
            c.syncedTrigger = c.IsTrigger;
        }
        if (t.Version == c.syncedTransformVersion && c.shapeVersion == c.syncedShapeVersion) return;
        c.syncedTransformVersion = t.Version;
        c.syncedShapeVersion = c.shapeVersion;
        var poly = c.WorldPolygonOrNull(out var center, out double radius);
        if (poly is not null) Space.SetStaticPolygon(c.staticId, new ReadOnlySpan<Vector2D>(poly.Vertices, 0, poly.Count));
        else Space.SetStaticCircle(c.staticId, center, radius);
    }

    private void SyncBodyShape(Rigidbody2D rb)
    {
        var shape = rb.shape;
        if (shape is null)
        {
            if (rb.syncedShape is not null || rb.syncedLayer != -2)
            {
                Space.SetBodyShape(rb.bodyId, false, 0, false, 0);
                rb.syncedShape = null;
                rb.syncedLayer = -2;
            }
            return;
        }
        int layer = shape.gameObject.Layer;
        int tv = shape.transform.Version;
        if (ReferenceEquals(shape, rb.syncedShape) && shape.shapeVersion == rb.syncedShapeVersion && layer == rb.syncedLayer && tv == rb.syncedShapeTransformVersion) return;
        double radius = Math.Max(0, shape.Radius) * CircleCollider2D.WorldScale(shape.transform.LocalToWorldMatrix);
        Space.SetBodyShape(rb.bodyId, true, radius, shape.IsTrigger, layer & 31);
        rb.syncedShape = shape;
        rb.syncedShapeVersion = shape.shapeVersion;
        rb.syncedLayer = layer;
        rb.syncedShapeTransformVersion = tv;
    }

    private Transform? cachedParent;
    private int cachedParentVersion;
    private Matrix4x4 cachedParentInverse;

    /// <summary>Puts the body's transform where the body is (balls usually share one parent, whose inverse is kept).</summary>
    private void WriteTransform(Rigidbody2D rb)
    {
        ref var link = ref bodies[rb.listIndex];
        var t = link.Transform;
        var parent = t.parent;
        if (parent is not null) KeepParentInverse(parent);
        WriteTransform(ref link, t, parent, Space.GetBodyPosition(rb.bodyId));
    }

    /// <summary>Keeps the inverse of <paramref name="parent"/>'s world matrix as it stands now.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private void KeepParentInverse(Transform parent)
    {
        if (!ReferenceEquals(parent, cachedParent) || parent.Version != cachedParentVersion) RefreshParentInverse(parent);
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    private void RefreshParentInverse(Transform parent)
    {
        cachedParentInverse = parent.WorldToLocalMatrix;
        cachedParent = parent;
        cachedParentVersion = parent.Version;
    }

    /// <summary>Writes the position to the transform, the inverse of its parent (if any) being kept already.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private void WriteTransform(ref BodyLink link, Transform t, Transform? parent, Vector2D p)
    {
        link.WrittenPosition = p;
        var world = new Vector3((float)p.X, (float)p.Y, link.Z);
        var local = parent is null ? world : Vector3.Transform(world, cachedParentInverse);
        // The world's own write is no move from outside: the transform is not listed as changed for it.
        t.SetLocalPositionUnwatched(local);
        link.WrittenVersion = t.Version;
    }

    /// <summary>A body's object was given a new transform (of a derived kind, in the same pose): the write-back
    /// follows it, and the new transform's own version is no move (a move of the old one still waiting is).</summary>
    internal void TransformReplaced(Transform old, Transform replacement)
    {
        for (int i = 0; i < bodyCount; i++)
        {
            ref var link = ref bodies[i];
            if (!ReferenceEquals(link.Transform, old)) continue;
            link.Transform = replacement;
            if (link.WrittenVersion == old.Version) link.WrittenVersion = replacement.Version;
        }
    }

    // ----- stepping -----

    /// <summary>Advances the world by <paramref name="dt"/> seconds: syncs the transforms, sweeps every ball, runs
    /// the contact and trigger callbacks as the contacts happen, then writes the balls' positions to their transforms.</summary>
    public void Step(double dt)
    {
        if (Space.IsStepping) throw new InvalidOperationException("The physics world cannot be stepped from inside one of its callbacks.");
        SyncChanged();
        SyncBodies(dt, true);
        currentDt = dt;
        Space.Step(dt, this);
        var links = bodies;
        for (int i = 0; i < bodyCount; i++)
        {
            ref var link = ref links[i];
            var rb = link.Body;
            if (rb.destroyPending || rb.destroyed) continue;
            var t = link.Transform;
            var parent = t.parent;
            if (parent is not null) KeepParentInverse(parent); // first, so that nothing read below is held across a call
            var p = Space.PositionOfLiveBody(rb.bodyId);
            if (t.Version == link.WrittenVersion && p.X == link.WrittenPosition.X && p.Y == link.WrittenPosition.Y) continue;
            WriteTransform(ref link, t, parent, p);
        }
        // What the step's scratch held is let go with it: the last parent and contact would otherwise keep their
        // objects (a finished stage's, once it is destroyed) alive until the next step, which may be long after.
        cachedParent = null;
        collisionForBall.Forget();
        collisionForOther.Forget();
    }

    /// <summary>The length of the step being run (0 outside a step).</summary>
    internal double CurrentStep => Space.IsStepping ? currentDt : 0;

    void ISweepEvents.OnContact(int body, int staticId, in SweepContact contact)
    {
        var rb = (Rigidbody2D)Space.GetBodyOwner(body)!;
        var other = (Collider2D)Space.GetStaticOwner(staticId)!;
        var own = rb.shape!;
        WriteTransform(rb);
        var point = contact.Point.ToVector2();
        var normal = contact.Normal.ToVector2();
        var impact = contact.VelocityBefore.ToVector2();
        var ball = rb.gameObject;
        var ownObject = own.gameObject;
        var first = rb.handlers ??= HandlersFor(ball);
        var second = ReferenceEquals(ownObject, ball) ? null : own.handlers ??= HandlersFor(ownObject);
        // Each side's handlers are gathered before any of them runs (the hit collider's after the ball's have run).
        int n = first.Refresh(ball, true) + (second is null ? 0 : second.Refresh(ownObject, true));
        if (n > 0)
        {
            collisionForBall.Set(other, own, point, normal, impact);
            Dispatch(first, second, collisionForBall, null);
        }
        var hit = other.gameObject;
        var theirs = other.handlers ??= HandlersFor(hit);
        if (theirs.Refresh(hit, true) > 0)
        {
            collisionForOther.Set(own, other, point, -normal, impact);
            Dispatch(theirs, null, collisionForOther, null);
        }
        AfterCallbacks(rb);
    }

    void ISweepEvents.OnTriggerEnter(int body, int staticId, Vector2D position)
    {
        var rb = (Rigidbody2D)Space.GetBodyOwner(body)!;
        var other = (Collider2D)Space.GetStaticOwner(staticId)!;
        var own = rb.shape!;
        WriteTransform(rb);
        var ball = rb.gameObject;
        var ownObject = own.gameObject;
        var first = rb.handlers ??= HandlersFor(ball);
        var second = ReferenceEquals(ownObject, ball) ? null : own.handlers ??= HandlersFor(ownObject);
        if (first.Refresh(ball, false) + (second is null ? 0 : second.Refresh(ownObject, false)) > 0) Dispatch(first, second, null, other);
        var hit = other.gameObject;
        var theirs = other.handlers ??= HandlersFor(hit);
        if (theirs.Refresh(hit, false) > 0) Dispatch(theirs, null, null, own);
        AfterCallbacks(rb);
    }

    /// <summary>After the handlers: a body whose object is being destroyed stops now, a moved transform is a teleport.</summary>
    private void AfterCallbacks(Rigidbody2D rb)
    {
        if (!rb.IsSimulated) return;
        if (rb.IsBeingDestroyed)
        {
            Space.SetBodyEnabled(rb.bodyId, false);
            return;
        }
        PickUpTransformMove(rb);
    }

    /// <summary>A body whose transform was moved from outside (a tween, a script) is teleported there.</summary>
    private void PickUpTransformMove(Rigidbody2D rb)
    {
        ref var link = ref bodies[rb.listIndex];
        var t = link.Transform;
        if (t.Version == link.WrittenVersion) return;
        var p = t.Position;
        link.Z = p.Z;
        Space.SetBodyPosition(rb.bodyId, new Vector2D(p.X, p.Y));
        link.WrittenVersion = t.Version;
    }

    /// <summary>Calls the handlers the caches hold (refreshed just before), straight from them: a cache in use is
    /// neither emptied nor handed on when its collider or body leaves meanwhile (see <see cref="GiveBack"/>), so
    /// the handlers called are those there were when the contact happened, whatever the handlers do.</summary>
    private void Dispatch(HandlerCache first, HandlerCache? second, Collision2D? collision, Collider2D? triggerOther)
    {
        first.inUse++;
        if (second is not null) second.inUse++;
        try
        {
            first.Call(collision, triggerOther);
            second?.Call(collision, triggerOther);
        }
        finally
        {
            EndUse(first);
            if (second is not null) EndUse(second);
        }
    }

    private void EndUse(HandlerCache cache)
    {
        if (--cache.inUse > 0 || !cache.released) return;
        cache.released = false;
        cache.Forget();
        spareHandlers.Push(cache);
    }

    /// <summary>A body of the world and what its write-back needs.</summary>
    private struct BodyLink
    {
        public Rigidbody2D Body;
        public Transform Transform; // the body's (followed when its object's transform is replaced)
        public Vector2D WrittenPosition; // the position last written to the transform
        public int WrittenVersion; // the transform's version after that write (or when the body last read it)
        public float Z; // the transform's depth, kept through the writes
    }

    // ----- queries -----

    private QueryFilter Filter(int layerMask) => new()
    {
        LayerMask = unchecked((uint)layerMask),
        HitTriggers = QueriesHitTriggers,
        StartInColliders = QueriesStartInColliders,
        IncludeBodies = true,
    };

    private Collider2D? ColliderOf(ShapeRef shape)
        => shape.IsBody ? ((Rigidbody2D?)Space.GetBodyOwner(shape.Id))?.shape : (Collider2D?)Space.GetStaticOwner(shape.Id);

    private RaycastHit2D ToHit(in SweepHit h, double maxDistance)
    {
        var collider = ColliderOf(h.Shape);
        if (collider is null) return default;
        float fraction = double.IsInfinity(maxDistance) || maxDistance <= 0 ? 0f : (float)(h.Distance / maxDistance);
        return new RaycastHit2D(collider, h.Point.ToVector2(), h.Normal.ToVector2(), h.Centroid.ToVector2(), (float)h.Distance, fraction);
    }

    /// <summary>Sweeps a circle along a direction and returns the first collider met, with the circle's centre at
    /// the hit (<see cref="RaycastHit2D.Centroid"/>) and the surface normal. A collider the circle only touches at the
    /// start and moves away from is not met, so a cast may start where the previous one ended.</summary>
    public RaycastHit2D CircleCast(Vector2 origin, float radius, Vector2 direction, float distance = float.PositiveInfinity, int layerMask = ~0)
    {
        SyncTransforms();
        return Space.Cast(origin, Math.Max(0, radius), direction, distance, Filter(layerMask), out var hit) ? ToHit(hit, distance) : default;
    }

    /// <summary>The first collider along a ray.</summary>
    public RaycastHit2D Raycast(Vector2 origin, Vector2 direction, float distance = float.PositiveInfinity, int layerMask = ~0)
    {
        SyncTransforms();
        return Space.Cast(origin, 0, direction, distance, Filter(layerMask), out var hit) ? ToHit(hit, distance) : default;
    }

    /// <summary>Every collider along a ray within the distance, nearest first; fills and returns the count.</summary>
    public int RaycastAll(Vector2 origin, Vector2 direction, float distance, List<RaycastHit2D> results, int layerMask = ~0)
    {
        SyncTransforms();
        results.Clear();
        Space.CastAll(origin, 0, direction, distance, Filter(layerMask), hitScratch);
        foreach (var h in hitScratch)
        {
            var hit = ToHit(h, distance);
            if (hit) results.Add(hit);
        }
        return results.Count;
    }

    public RaycastHit2D[] RaycastAll(Vector2 origin, Vector2 direction, float distance = float.PositiveInfinity, int layerMask = ~0)
    {
        var list = new List<RaycastHit2D>();
        RaycastAll(origin, direction, distance, list, layerMask);
        return list.ToArray();
    }

    /// <summary>Every collider overlapping a box of the given size turned by <paramref name="angleDegrees"/> about its
    /// centre, in the order the colliders were enabled. Colliders that only touch its edge are not included.</summary>
    public int OverlapBoxAll(Vector2 center, Vector2 size, float angleDegrees, List<Collider2D> results, int layerMask = ~0)
    {
        SyncTransforms();
        Space.OverlapBox(center, size, angleDegrees * (Math.PI / 180), Filter(layerMask), shapeScratch);
        return Collect(results);
    }

    public Collider2D[] OverlapBoxAll(Vector2 center, Vector2 size, float angleDegrees, int layerMask = ~0)
    {
        var list = new List<Collider2D>();
        OverlapBoxAll(center, size, angleDegrees, list, layerMask);
        return list.ToArray();
    }

    /// <summary>Every collider overlapping a circle, in the order the colliders were enabled.</summary>
    public int OverlapCircleAll(Vector2 center, float radius, List<Collider2D> results, int layerMask = ~0)
    {
        SyncTransforms();
        Space.OverlapCircle(center, Math.Max(0, radius), Filter(layerMask), shapeScratch);
        return Collect(results);
    }

    public Collider2D[] OverlapCircleAll(Vector2 center, float radius, int layerMask = ~0)
    {
        var list = new List<Collider2D>();
        OverlapCircleAll(center, radius, list, layerMask);
        return list.ToArray();
    }

    /// <summary>The first-enabled collider containing the point, or null.</summary>
    public Collider2D? OverlapPoint(Vector2 point, int layerMask = ~0)
    {
        SyncTransforms();
        Space.OverlapPoint(point, Filter(layerMask), shapeScratch);
        foreach (var s in shapeScratch)
        {
            var c = ColliderOf(s);
            if (c is not null) return c;
        }
        return null;
    }

    /// <summary>Every collider containing the point, the first enabled first (no allocation); returns the count.</summary>
    public int OverlapPointAll(Vector2 point, List<Collider2D> results, int layerMask = ~0)
    {
        SyncTransforms();
        Space.OverlapPoint(point, Filter(layerMask), shapeScratch);
        return Collect(results);
    }

    private int Collect(List<Collider2D> results)
    {
        results.Clear();
        foreach (var s in shapeScratch)
        {
            var c = ColliderOf(s);
            if (c is not null) results.Add(c);
        }
        return results.Count;
    }
}

/// <summary>
/// The contact and trigger handlers among an object's components, gathered again only when the components changed
/// (seen from the list's own count of changes, whoever changed it). Its buffers are only refilled.
/// </summary>
internal sealed class HandlerCache
{
    /// <summary>A handler, and the same as a behaviour when it is one (plain components are always called).</summary>
    private struct Handler
    {
        public Component Component;
        public Behaviour? Behaviour;
    }

    private List<Component>? seen; // the component list gathered from, and its count of changes then
    private int seenVersion;
    // The first handler of each kind is kept here, the others in the arrays (from index 0): an object mostly has one,
    // and a contact then reads no array (one load fewer in the chain from the body to its handler).
    private Handler firstCollision, firstTrigger;
    private Handler[] collision = Array.Empty<Handler>(), trigger = Array.Empty<Handler>();
    private int collisionCount, triggerCount;
    private bool forCollisions; // what the last Refresh was for

    /// <summary>How many dispatches are calling its handlers now (its buffers stay as they are meanwhile).</summary>
    internal int inUse;

    /// <summary>Its collider or body left while its handlers were being called: it is taken back when they end.</summary>
    internal bool released;

    /// <summary>The count of changes a list keeps (every call that changes its items adds to it).</summary>
    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "_version")]
    private static extern ref int ChangesOf(List<Component> list);

    /// <summary>Brings it up to date with the object's components and returns how many collision (or trigger)
    /// handlers it holds; <see cref="Call"/> calls those.</summary>
    public int Refresh(GameObject go, bool collisions)
    {
        var components = go.components;
        if (!ReferenceEquals(components, seen) || ChangesOf(components) != seenVersion) Gather(components);
        forCollisions = collisions;
        return collisions ? collisionCount : triggerCount;
    }

    /// <summary>Calls the handlers of the last <see cref="Refresh"/> that are still there, active and enabled.</summary>
    public void Call(Collision2D? collision, Collider2D? triggerOther)
    {
        bool isCollision = forCollisions;
        int n = isCollision ? collisionCount : triggerCount;
        if (n == 0) return;
        Invoke(isCollision ? firstCollision : firstTrigger, isCollision, collision, triggerOther);
        var list = isCollision ? this.collision : trigger;
        for (int i = 1; i < n; i++) Invoke(list[i - 1], isCollision, collision, triggerOther);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static void Invoke(in Handler h, bool isCollision, Collision2D? collision, Collider2D? triggerOther)
    {
        var c = h.Component;
        if (c.destroyed || (h.Behaviour is { } b && !b.isActiveAndEnabled)) return;
        try
        {
            if (isCollision) Unsafe.As<ICollisionHandler>(c).OnCollisionEnter2D(collision!);
            else Unsafe.As<ITriggerHandler>(c).OnTriggerEnter2D(triggerOther!);
        }
        catch (Exception e) { EngineLog.Exception(e); }
    }

    /// <summary>Room for an object of <paramref name="components"/> components, and twice as many: objects are often given more after they join.</summary>
    public void Reserve(int components)
    {
        if (collision.Length < components) Grow(Math.Max(8, components * 2));
    }

    /// <summary>Forgets the object it was for (and lets go of its components), keeping its room.</summary>
    public void Forget()
    {
        seen = null;
        firstCollision = firstTrigger = default;
        Array.Clear(collision);
        Array.Clear(trigger);
        collisionCount = triggerCount = 0;
    }

    private void Grow(int room)
    {
        collision = new Handler[room];
        trigger = new Handler[room];
    }

    private void Gather(List<Component> list)
    {
        var components = CollectionsMarshal.AsSpan(list);
        int n = components.Length;
        if (collision.Length < n) Grow(n);
        else
        {
            Array.Clear(collision);
            Array.Clear(trigger);
        }
        collisionCount = triggerCount = 0;
        firstCollision = firstTrigger = default;
        for (int i = 0; i < n; i++)
        {
            var c = components[i];
            var handler = new Handler { Component = c, Behaviour = c as Behaviour };
            if (c is ICollisionHandler)
            {
                if (collisionCount++ == 0) firstCollision = handler;
                else collision[collisionCount - 2] = handler;
            }
            if (c is ITriggerHandler)
            {
                if (triggerCount++ == 0) firstTrigger = handler;
                else trigger[triggerCount - 2] = handler;
            }
        }
        seen = list;
        seenVersion = ChangesOf(list);
    }
}

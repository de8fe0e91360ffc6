/*
 * Checks that an object pool hands out copies of a template that behave like newly instantiated
 * ones while reusing the objects. A copy goes from ready to taken, is released and rests from the
 * end of that frame, and becomes ready again when the pool is reopened. The tests take copies,
 * step the host so that deferred work happens, then look at the pool's counts, the recorded
 * lifecycle calls and the physics bodies. Two tests also measure allocated bytes, and one uses
 * weak references to see trimmed copies collected. The static call records are reset in the
 * constructor, before each test.
 */
using System.Numerics;
using Vantorel.Engine;

namespace Vantorel.Engine.Tests.Core;

/// <summary>A pooled part: serialized state, non-serialized state, a kept cache, a list, a reference inside its copy.</summary>
public sealed class PooledPart : MonoBehaviour
{
    /// <summary>
    /// Shared by all instances, so calls from different copies appear in one list in the order they
    /// happened.
    /// </summary>
    public static List<string> Calls = new();
    public int hits;
    public string label = "plain";
    public Color color = Color.White;
    public List<int> marks = new();
    /// <summary>
    /// Points at a child of the same template, so a copy must have it redirected to its own child.
    /// </summary>
    public SpriteRenderer? sprite;
    /// <summary>
    /// Points at an object that is not part of the template, so copies must keep the very same
    /// reference.
    /// </summary>
    public GameObject? outside;
    public Action? listeners;
    /// <summary>
    /// Not serialized and not marked as kept, so this field and the next go back to their defaults
    /// when a copy is reused.
    /// </summary>
    [NonSerialized] public int frames;
    [NonSerialized] public object? scratch;
    /// <summary>
    /// The attribute lets the value survive reuse: the same object is still here on the next take.
    /// </summary>
    [NonSerialized, KeptOnReuse] public object? cache;
    /// <summary>
    /// A kept list keeps its instance but not its contents. Nothing in this class creates it, yet
    /// the tests add to it without a check, because a copy arrives with an empty one.
    /// </summary>
    [NonSerialized, KeptOnReuse] public List<int>? buffer;
    protected override void Awake() => Calls.Add("Awake");
    protected override void OnEnable() => Calls.Add("OnEnable");
    protected override void Start() => Calls.Add("Start");
    protected override void OnDisable() => Calls.Add("OnDisable");
}

/// <summary>A component with an OnDestroy: a copy that gained one is destroyed, not kept.</summary>
public sealed class TidyPart : MonoBehaviour
{
    /// <summary>
    /// Counts across all instances and is set back to zero in the test constructor.
    /// </summary>
    public static int Destroyed;
    protected override void OnDestroy() => Destroyed++;
}

public sealed class ObjectPoolTests : IDisposable
{
    /// <summary>
    /// Declared ahead of the outside object because field initializers run in order, and that
    /// object has to be made in this host's world.
    /// </summary>
    private readonly HeadlessHost host = new();
    private readonly GameObject outside = new("outside");
    private readonly GameObject template;

    public ObjectPoolTests()
    {
        // Room for 64 entries. In the allocation test with reopening, seven rounds of four copies
        // with four calls each record 112 entries, and the last round's takes add 8; that fits in
        // the 128 the list has grown to, so recording does not disturb the measurement.
        PooledPart.Calls = new(64);
        TidyPart.Destroyed = 0;
        // The factory runs when the template is loaded. It gives the template one example of each
        // kind of state a copy must restore: component settings, a child, a filled list, and
        // references inside and outside the hierarchy.
        host.Runtime.Resources.RegisterTemplate("Pool/Thing", () =>
        {
            var root = new GameObject("Thing") { Layer = 3 };
            root.AddComponent<Rigidbody2D>();
            root.AddComponent<CircleCollider2D>().Radius = 0.25f;
            var part = root.AddComponent<PooledPart>();
            var look = new GameObject("Look");
            look.transform.SetParent(root.transform, false);
            part.sprite = look.AddComponent<SpriteRenderer>();
            part.sprite.color = new Color(0.5f, 0.5f, 0.5f, 1f);
            part.marks.Add(7);
            part.outside = outside;
            return root;
        });
        template = host.Runtime.Resources.Load<GameObject>("Pool/Thing")!;
    }

    public void Dispose() => host.Dispose();

    /// <summary>Plays with a copy the way a ball's life does: state changed everywhere, its body destroyed.</summary>
    private static void Dirty(GameObject copy)
    {
        var part = copy.GetComponent<PooledPart>()!;
        part.hits = 9;
        part.label = "changed";
        part.color = Color.Black;
        part.marks.Add(8);
        part.frames = 5;
        part.scratch = new object();
        part.cache = "cache";
        part.buffer!.Add(3);
        part.listeners += () => { };
        part.sprite!.color = Color.Black;
        part.sprite.gameObject.SetActive(false);
        part.enabled = false;
        copy.transform.LocalScale = new Vector3(3f, 3f, 3f);
        copy.Layer = 9;
        // Destruction is deferred to the end of the frame, so callers step the host before
        // releasing if the body is to be gone by then.
        EngineObject.Destroy(copy.GetComponent<Rigidbody2D>());
    }

    [Fact]
    public void ACopyTakenAgainIsTheTemplatesAsANewCopyIs_AndRunsItsLifecycleAgain()
    {
        var pool = ObjectPool.Of(template);
        var parent = new GameObject("parent").transform;
        var first = pool.Take(new Vector3(1f, 2f, 0f), Quaternion.Identity, parent);
        host.Step(0.02);
        Dirty(first);
        host.Step(0.02);
        // Read before the release, so that the list found after reuse can be compared by identity.
        var keptBuffer = first.GetComponent<PooledPart>()!.buffer;
        ObjectPool.Release(first);
        host.Step(0.02);
        // A released copy compares equal to null although the managed object lives on; that is why
        // the same reference can still be compared below.
        Assert.True(first == null);
        // The copy is resting, not ready; reopening is what makes it available again.
        Assert.Equal(0, pool.ReadyCount);
        pool.Reopen();
        PooledPart.Calls.Clear();

        var again = pool.Take(new Vector3(4f, 5f, 0f), Quaternion.Identity, parent);
        Assert.Same(first, again);
        // A plain instantiation with the same arguments is the yardstick: the loop holds both
        // copies to the same assertions, so a reused copy may not differ from a new one.
        var fresh = EngineObject.Instantiate(template, new Vector3(4f, 5f, 0f), Quaternion.Identity, parent);
        foreach (var copy in new[] { again, fresh })
        {
            var part = copy.GetComponent<PooledPart>()!;
            Assert.Equal((0, "plain", Color.White, 0, (object?)null, (Action?)null), (part.hits, part.label, part.color, part.frames, part.scratch, part.listeners));
            Assert.Equal(new[] { 7 }, part.marks);
            // A kept list is there and empty, on a new copy as on one taken again.
            Assert.Empty(part.buffer!);
            Assert.Same(copy.transform.Find("Look")!.GetComponent<SpriteRenderer>(), part.sprite);
            Assert.Equal(new Color(0.5f, 0.5f, 0.5f, 1f), part.sprite!.color);
            Assert.True(part.sprite.gameObject.ActiveSelf);
            Assert.True(part.isActiveAndEnabled);
            Assert.Same(outside, part.outside);
            Assert.Equal(3, copy.Layer);
            Assert.Equal(Vector3.One, copy.transform.LocalScale);
            Assert.Equal(new Vector3(4f, 5f, 0f), copy.transform.Position);
            // The body destroyed during the first use has been put back.
            Assert.NotNull(copy.GetComponent<Rigidbody2D>());
            Assert.Same(parent, copy.transform.Parent);
        }
        Assert.Equal("cache", again.GetComponent<PooledPart>()!.cache);
        Assert.Same(keptBuffer, again.GetComponent<PooledPart>()!.buffer);
        // Kept buffers and restored lists belong to one copy. Sharing either with another copy or
        // with the template would let one user's changes show up in another's.
        Assert.NotSame(again.GetComponent<PooledPart>()!.buffer, fresh.GetComponent<PooledPart>()!.buffer);
        Assert.NotSame(template.GetComponent<PooledPart>()!.marks, again.GetComponent<PooledPart>()!.marks);
        // The first pair comes from the reused copy, the second from the new one; Awake runs again
        // on reuse. Start waits for the next step.
        Assert.Equal(new[] { "Awake", "OnEnable", "Awake", "OnEnable" }, PooledPart.Calls);
        host.Step(0.02);
        Assert.Equal(2, PooledPart.Calls.Count(c => c == "Start"));
        // Both are in the physics as new bodies, and in the update order after what was there.
        Assert.Equal(2, PhysicsWorld2D.Of(host.Runtime).BodyCount);
        var order = host.Runtime.EnabledBehaviours.Where(b => b is PooledPart).ToList();
        // The reused copy comes first because it was taken first, whatever place it had in its
        // earlier use.
        Assert.Equal(new Behaviour[] { again.GetComponent<PooledPart>()!, fresh.GetComponent<PooledPart>()! }, order);
    }

    [Fact]
    public void AReleaseIsADestroyForEveryoneElse_AtTheEndOfTheFrame()
    {
        var pool = ObjectPool.Of(template);
        var copy = pool.Take();
        host.Step(0.02);
        PooledPart.Calls.Clear();
        ObjectPool.Release(copy);
        // The release marks the copy at once but leaves it usable until the frame ends, as an
        // ordinary destroy does.
        Assert.True(copy.IsBeingDestroyed);
        Assert.True(copy != null);
        host.Step(0.02);
        Assert.True(copy == null);
        Assert.Equal(new[] { "OnDisable" }, PooledPart.Calls);
        Assert.Equal(0, PhysicsWorld2D.Of(host.Runtime).BodyCount);
        Assert.Equal(1, pool.RestingCount);
        // Not taken again until reopened: whoever held it has had a volley to let go.
        Assert.NotSame(copy, pool.Take());
    }

    [Fact]
    public void ADelayedReleaseComesWhenItsTimeHasPassed_AndOnlyForTheUseThatAskedForIt()
    {
        var pool = ObjectPool.Of(template);
        var copy = pool.Take();
        host.Step(0.02);
        // 0.1 s is five frames of 0.02 s: after four (0.08 s) the copy is still in use, after six
        // (0.12 s) it is released.
        ObjectPool.Release(copy, 0.1f);
        host.StepFrames(4, 0.02);
        Assert.True(copy != null);
        Assert.False(copy.IsBeingDestroyed);
        host.StepFrames(2, 0.02);
        Assert.True(copy == null);
        Assert.Equal(1, pool.RestingCount);

        // Released at once after asking for a later release, then taken again: the old request leaves the new use alone.
        pool.Reopen();
        var again = pool.Take();
        Assert.Same(copy, again);
        // The delayed request is overtaken by the immediate release on the next line. It must stay
        // tied to this use, or it would release the copy in the hands of its next user.
        ObjectPool.Release(again, 0.1f);
        ObjectPool.Release(again);
        host.Step(0.02);
        pool.Reopen();
        Assert.Same(again, pool.Take());
        // 0.2 s, well past the 0.1 s of the stale request.
        host.StepFrames(10, 0.02);
        Assert.True(again != null);
        Assert.False(again.IsBeingDestroyed);

        // An object from no pool is destroyed after the delay.
        var plain = EngineObject.Instantiate(template);
        ObjectPool.Release(plain, 0.05f);
        host.Step(0.02);
        Assert.False(plain.IsDestroyed);
        // Four frames in all make 0.08 s, past the delay of 0.05 s; after the first frame (0.02 s)
        // the object was still there.
        host.StepFrames(3, 0.02);
        Assert.True(plain.IsDestroyed);
    }

    [Theory]
    [InlineData("component")]
    [InlineData("child")]
    [InlineData("lost child")]
    public void ACopyWhoseMakeUpChangedIsDestroyedInstead(string change)
    {
        var pool = ObjectPool.Of(template);
        var copy = pool.Take();
        // Each case leaves the copy with components or children that differ from the template's,
        // so restoring values alone could not make it a fresh copy again.
        switch (change)
        {
            case "component": copy.AddComponent<TidyPart>(); break;
            case "child": new GameObject("extra").transform.SetParent(copy.transform, false); break;
            default: EngineObject.Destroy(copy.transform.Find("Look")!.gameObject); break;
        }
        // Lets the deferred destroy of the child finish, so the release meets the changed
        // hierarchy.
        host.Step(0.02);
        ObjectPool.Release(copy);
        host.Step(0.02);
        Assert.True(copy.IsDestroyed);
        Assert.Equal(0, pool.RestingCount);
        // The added component sees its OnDestroy run, which a mere return to the pool would not
        // give it.
        if (change == "component") Assert.Equal(1, TidyPart.Destroyed);
    }

    [Fact]
    public void PreparedCopiesAreInertUntilTaken_ThenStartAsNewCopies()
    {
        var pool = ObjectPool.Of(template);
        pool.Prepare(2);
        Assert.Equal(2, pool.ReadyCount);
        // Preparing runs no lifecycle method and adds no physics body; both happen in the take.
        Assert.Empty(PooledPart.Calls);
        Assert.Equal(0, PhysicsWorld2D.Of(host.Runtime).BodyCount);
        var copy = pool.Take(new Vector3(1f, 0f, 0f), Quaternion.Identity);
        Assert.True(copy.ActiveInHierarchy);
        Assert.Equal(new[] { "Awake", "OnEnable" }, PooledPart.Calls);
        Assert.Equal(1, PhysicsWorld2D.Of(host.Runtime).BodyCount);
        Assert.Same(copy.transform.Find("Look")!.GetComponent<SpriteRenderer>(), copy.GetComponent<PooledPart>()!.sprite);
    }

    [Fact]
    public void ObjectsFromNoPoolAreDestroyed()
    {
        // Instantiated directly from the pool's template: sharing a template does not make an
        // object the pool's own.
        var plain = EngineObject.Instantiate(template);
        ObjectPool.Release(plain);
        host.Step(0.02);
        Assert.True(plain.IsDestroyed);
    }

    /// <summary>
    /// With reopening, the four copies of one round serve the next, so the last round measures
    /// reuse.
    /// </summary>
    [Fact]
    public void TakingAgainAllocatesNothing() => Assert.Equal(0L, LastRoundOfTakes(ObjectPool.Of(template), reopen: true));

    [Fact]
    public void PreparingCallsBackWithEachCopyMade()
    {
        var pool = ObjectPool.Of(template);
        var made = new List<GameObject>();
        pool.Prepare(3, made.Add);
        // The count is a target for ready copies, not a number to add: three are ready already, so
        // this call makes none and calls back for none.
        pool.Prepare(3, made.Add);
        Assert.Equal(3, made.Count);
        Assert.All(made, m => Assert.False(m.ActiveInHierarchy));
        Assert.Contains(pool.Take(), made);
    }

    [Fact]
    public void APreparedCopysFirstUseAllocatesNothing()
    {
        // Each round takes copies never used before (the released ones stay resting): their kept buffers, the body's
        // collider list among them, came with the copy.
        var pool = ObjectPool.Of(template);
        // Eight rounds of four copies, one for each take. Without reopening, released copies stay
        // resting, so a smaller number would make later rounds instantiate and allocate.
        pool.Prepare(4 * 8);
        Assert.Equal(0L, LastRoundOfTakes(pool, reopen: false));
        Assert.Equal(4 * 8, pool.RestingCount);
    }

    [Fact]
    public void ATrimmedPoolKeepsItsRestingCopies_LetsTheRestGo_AndServesABiggerMomentAgain()
    {
        var pool = ObjectPool.Of(template);
        pool.Prepare(12);
        var resting = pool.Take();
        // Held weakly to show that a taken copy stays alive through the scene, without a strong
        // reference from the test.
        var heldWeakly = new WeakReference(pool.Take());
        ObjectPool.Release(resting);
        ObjectPool.Release(pool.Take());
        host.Step(0.02);
        Assert.Equal(2, pool.RestingCount);

        // Resting copies are still held by their last users: they count, and only ready ones go.
        pool.Trim(4);
        // Three of the twelve were taken, leaving nine ready. The limit of 4 covers the two
        // resting copies as well, so two ready ones remain.
        Assert.Equal(2, pool.ReadyCount);
        Assert.Equal(2, pool.RestingCount);
        pool.Reopen();
        // Reopening makes four ready, and the copy released earlier is among the first two handed
        // out.
        Assert.Contains(resting, new[] { pool.Take(), pool.Take() });

        // A copy let go of is no one's: it goes with the next collection.
        pool.Trim(0);
        Assert.Equal(0, pool.ReadyCount);
        // Done in a separate method so that no local of this one keeps the copy reachable when the
        // collection runs.
        var dropped = DropOneReadyCopy(pool);
        GC.Collect();
        GC.WaitForPendingFinalizers();
        Assert.False(dropped.IsAlive);
        Assert.True(heldWeakly.IsAlive); // taken, in the scene

        // A moment bigger than what was kept gets its copies made again, each as a new copy starts.
        pool.Prepare(10);
        // Nothing was ready after the trim, so all ten are made anew.
        Assert.Equal(10, pool.ReadyCount);
        PooledPart.Calls.Clear();
        var copy = pool.Take(new Vector3(2f, 0f, 0f), Quaternion.Identity);
        Assert.Equal(new[] { "Awake", "OnEnable" }, PooledPart.Calls);
        Assert.Equal(2f, copy.transform.Position.X, 5);
    }

    /// <summary>Prepares one more copy and trims it away again; a weak reference to it (made in a frame of its own).</summary>
    private static WeakReference DropOneReadyCopy(ObjectPool pool)
    {
        var made = new List<GameObject>();
        pool.Prepare(1, made.Add);
        pool.Trim(0);
        return new WeakReference(made[0]);
    }

    /// <summary>Eight rounds of four copies taken, run a frame and released; what the last round's takes allocated.</summary>
    private long LastRoundOfTakes(ObjectPool pool, bool reopen)
    {
        var parent = new GameObject("parent").transform;
        long taken = 0;
        for (int round = 0; round < 8; round++)
        {
            // The array is allocated before the first reading, and stepping and releasing come
            // after the second, so just the takes are measured.
            var copies = new GameObject[4];
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < copies.Length; i++) copies[i] = pool.Take(Vector3.Zero, Quaternion.Identity, parent);
            // Overwritten in each round: the earlier ones warm up compiled code and growing lists,
            // and the last value is the one returned.
            taken = GC.GetAllocatedBytesForCurrentThread() - before;
            host.Step(0.02);
            Physics2D.Step(0.02f);
            foreach (var c in copies) ObjectPool.Release(c);
            // Completes the releases at the end of the frame; before that the copies are not yet
            // resting and could not be reopened.
            host.Step(0.02);
            Physics2D.Step(0.02f);
            if (reopen) pool.Reopen();
        }
        return taken;
    }
}

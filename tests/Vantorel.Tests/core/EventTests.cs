/*
 * Tests how an event keeps and calls its listeners: duplicates, changes made during a trigger,
 * nested triggers, destroyed or static listeners, and a listener that throws. Listeners append to
 * the per-test calls list, so comparing the whole list checks both who was called and in what
 * order. Refusals and drops show up as warnings in the headless host's log, counted by Warnings.
 * The destroyed-object test also steps the host, because destruction waits for the end of a frame.
 */
using Vantorel.Core;
using Vantorel.Engine;

namespace Vantorel.Tests.Core;

public sealed class EventTests : CoreTestBase
{
    private readonly List<string> calls = new();

    private sealed class Listener : MonoBehaviour
    {
        public List<string>? Calls;
        public void Heard() => Calls!.Add(Name);
    }

    /// <summary>
    /// Static, so the count outlives a test instance; the test that reads it must set it to zero
    /// first.
    /// </summary>
    private static int staticCalls;
    private static void StaticListener(int _) => staticCalls++;
    private static void StaticListener3(string a, string b, bool c) => staticCalls++;

    private int Warnings(string fragment) => host.LogOf(LogLevel.Warning).Count(r => r.Message.Contains(fragment));

    [Fact]
    public void SubscribingTwice_IsRefusedWithOneWarning_AndTheListenerIsCalledOncePerTrigger()
    {
        var e = new QRXEvent();
        Action a = () => calls.Add("a");
        // The + operator subscribes and returns e itself, so the += below is a second subscription
        // of the same delegate.
        var same = e + a;
        e += a;
        Assert.Same(e, same);
        Assert.Equal(1, Warnings(QRXEvent.DuplicateSubscribeWarning));
        e.Trigger();
        e.Trigger();
        Assert.Equal(new[] { "a", "a" }, calls);

        // With the flag off the duplicate goes unreported: the count stays at the one warning from
        // before.
        e.logMultipleSubscribes = false;
        e += a;
        Assert.Equal(1, Warnings(QRXEvent.DuplicateSubscribeWarning));
    }

    [Fact]
    public void ListenersChangingTheSetDuringATrigger_TakeEffectAsTheyShould()
    {
        var e = new QRXEvent<int>();
        Action<int> late = n => calls.Add($"late{n}");
        Action<int> added = n => calls.Add($"added{n}");
        Action<int> first = n =>
        {
            calls.Add($"first{n}");
            e.Unsubscribe(late);   // not called in this trigger
            e.Subscribe(added);    // called from the next trigger on
        };
        e += first;
        e += late;
        e.Trigger(1);
        Assert.Equal(new[] { "first1" }, calls);
        calls.Clear();
        // During this trigger first subscribes added again; the duplicate is refused, so added2
        // appears once.
        e.Trigger(2);
        Assert.Equal(new[] { "first2", "added2" }, calls);
    }

    [Fact]
    public void AReentrantTrigger_DoesNotMakeTheOuterWalkCallAListenerTwice()
    {
        // A moves itself to the end of the set and triggers again. Over one shared snapshot the outer walk
        // would go on over the inner snapshot [B, C, A] at index 1 and call C and A again, missing B.
        var e = new QRXEvent<string>();
        // Lets A re-enter only once; without it each inner call of A would trigger again without
        // end.
        bool reentered = false;
        Action<string>? a = null;
        a = depth =>
        {
            calls.Add("A" + depth);
            if (reentered) return;
            reentered = true;
            e.Unsubscribe(a!);
            e.Subscribe(a!);
            e.Trigger("inner");
        };
        e += a;
        e += d => calls.Add("B" + d);
        e += d => calls.Add("C" + d);
        e.Trigger("outer");
        // The inner walk runs over [B, C, A], where A returns at once, and then the outer walk
        // finishes its own [A, B, C] with B and C.
        Assert.Equal(new[] { "Aouter", "Binner", "Cinner", "Ainner", "Bouter", "Couter" }, calls);
        Assert.Single(calls, c => c == "Aouter");
        Assert.Single(calls, c => c == "Bouter");
    }

    [Fact]
    public void AListenerWhoseObjectWasDestroyed_IsCalledUntilTheFrameEnds_ThenDroppedWithAWarning()
    {
        var listener = new GameObject("ear").AddComponent<Listener>();
        listener.Calls = calls;
        var e = new QRXEvent();
        e += listener.Heard;
        host.Step();

        EngineObject.Destroy(listener.gameObject);
        e.Trigger(); // same frame: the object still answers
        Assert.Equal(new[] { "ear" }, calls);

        host.Step(); // the frame ends: it is gone
        e.Trigger();
        Assert.Equal(new[] { "ear" }, calls);
        Assert.Equal(1, Warnings("null target"));
        Assert.Equal(0, e.listenerCount);
    }

    [Fact]
    public void FreeStandingFunctions_AreCalledByOneArgumentEvents_ButDroppedByThreeArgumentOnes()
    {
        staticCalls = 0;
        var one = new QRXEvent<int>();
        one += StaticListener;
        one.Trigger(1);
        Assert.Equal(1, staticCalls);

        var three = new QRXEvent<string, string, bool>();
        three += StaticListener3;
        // Two triggers leave the count at the 1 from the one-argument event and log one warning:
        // the first drops the listener uncalled, the second finds nobody.
        three.Trigger("a", "b", true);
        three.Trigger("a", "b", true);
        Assert.Equal(1, staticCalls);
        Assert.Equal(1, Warnings("null target"));
        Assert.Equal(0, three.listenerCount);
    }

    [Fact]
    public void NoSubscribers_OrClearAll_CallNobodyAndLogNothing()
    {
        var e = new QRXEvent<string, string>();
        e.Trigger("x", "y");
        e += (a, b) => calls.Add(a + b);
        e.ClearAll();
        e.Trigger("x", "y");
        Assert.Empty(calls);
        Assert.Empty(host.Runtime.Log);
    }

    [Fact]
    public void AThrowingListener_EndsTheWalk_AndTheFailureReachesTheCaller_ThenTheEventStillWorks()
    {
        var e = new QRXEvent();
        e += () => calls.Add("a");
        e += () => throw new InvalidOperationException("broken");
        e += () => calls.Add("c");
        Assert.Throws<InvalidOperationException>(() => e.Trigger());
        Assert.Equal(new[] { "a" }, calls);
        // The event neither drops the throwing listener nor stays stuck in the broken walk: a is
        // called again, and c is still not reached.
        Assert.Throws<InvalidOperationException>(() => e.Trigger());
        Assert.Equal(new[] { "a", "a" }, calls);
    }
}

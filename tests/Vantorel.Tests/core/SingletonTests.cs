/*
 * Pins down how a singleton component claims, keeps and gives up its static slot. A component
 * registers once its object is active, the first one holds the slot, and a later duplicate only
 * logs an error. Destruction is deferred, so the slot is freed when host.Step ends the frame.
 * Slots belong to the current world, so a new host begins with empty ones.
 */
using Vantorel.Core;
using Vantorel.Engine;

namespace Vantorel.Tests.Core;

public sealed class SingletonTests : CoreTestBase
{
    private sealed class Alpha : QRXSingletonBehaviour<Alpha> { }
    private sealed class Beta : QRXSingletonBehaviour<Beta> { }

    private int AlreadyExists => host.LogOf(LogLevel.Error).Count(r => r.Message == "Singleton object already exists!");

    [Fact]
    public void TheFirstCreatedComponentWins_ASecondLogsOnce_AndBothStay()
    {
        Assert.Null(Alpha.instance);
        var first = new GameObject("one").AddComponent<Alpha>();
        var second = new GameObject("two").AddComponent<Alpha>();
        host.Step();
        Assert.Same(first, Alpha.instance);
        Assert.Equal(1, AlreadyExists);
        Assert.True(first && second);
        Assert.Null(Beta.instance); // each closed type has its own slot
        var beta = new GameObject("b").AddComponent<Beta>();
        Assert.Same(beta, Beta.instance);
        Assert.Same(first, Alpha.instance);
    }

    [Fact]
    public void AComponentAddedToAnInactiveObject_RegistersWhenItsObjectFirstBecomesActive()
    {
        var go = new GameObject("sleeper");
        // Must precede AddComponent; on an active object the component would register at once.
        go.SetActive(false);
        var a = go.AddComponent<Alpha>();
        Assert.Null(Alpha.instance);
        go.SetActive(true);
        Assert.Same(a, Alpha.instance);
    }

    [Fact]
    public void ADestroyedInstance_AnswersUntilTheFrameEnds_ThenItsSlotIsFree_AndItsChildrenAreGoneToo()
    {
        var first = new GameObject("first").AddComponent<Alpha>();
        var child = new GameObject("child");
        child.transform.SetParent(first.transform);
        host.Step();

        EngineObject.Destroy(first.gameObject);
        Assert.Same(first, Alpha.instance);            // still answers in this frame
        Assert.True(child != null);
        var during = new GameObject("during").AddComponent<Alpha>();
        Assert.Equal(1, AlreadyExists);                // the slot is still taken

        host.Step();
        Assert.Null(Alpha.instance);
        // The variable still refers to the object, so this relies on the engine's own equality,
        // which treats a destroyed object as null.
        Assert.True(first == null);
        Assert.True(child == null);
        var next = new GameObject("next").AddComponent<Alpha>();
        Assert.Same(next, Alpha.instance);
        Assert.True(during); // the unregistered duplicate stays unregistered and alive
    }

    [Fact]
    public void ANewWorld_StartsWithEmptySlots()
    {
        new GameObject("old").AddComponent<Alpha>();
        Assert.NotNull(Alpha.instance);
        using var other = new HeadlessHost();
        Assert.Null(Alpha.instance);
        // Creating the second host made its world current, so the fixture's world is put back
        // before the test ends.
        host.Runtime.MakeCurrent();
    }
}

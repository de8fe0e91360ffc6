/*
 * Checks values that are declared once as static fields but stored separately for each runtime.
 * Reading or writing through the value property goes to the current world, while the get and set
 * methods name a world explicitly. Creating a host makes its world current, so the tests switch
 * worlds by creating hosts or by making an earlier one current again.
 */
using Vantorel.Engine;

namespace Vantorel.Engine.Tests.Core;

/// <summary>Per-world values: each runtime has its own, a new runtime starts at the start value, none leaks.</summary>
public sealed class RuntimeLocalTests
{
    /// <summary>
    /// Without a start function the value begins at the type's default, 0 here.
    /// </summary>
    private static readonly RuntimeLocal<int> counter = new();
    /// <summary>
    /// The function runs per world, so each gets a list of its own rather than sharing one.
    /// </summary>
    private static readonly RuntimeLocal<List<string>> items = new(() => new List<string>());
    private static readonly RuntimeLocal<GameObject?> held = new();

    [Fact]
    public void EachWorldHasItsOwnValue_AndANewWorldStartsAtTheStartValue()
    {
        using (var first = new HeadlessHost())
        {
            counter.Value = 5;
            items.Value.Add("first");
            Assert.Equal(5, counter.Value);

            using var second = new HeadlessHost(); // now current
            Assert.Equal(0, counter.Value);
            Assert.Empty(items.Value);
            counter.Value = 9;

            // Reads the first world's value while the second is still current.
            Assert.Equal(5, counter.Get(first.Runtime));
            Assert.Equal(new[] { "first" }, items.Get(first.Runtime));
            first.Runtime.MakeCurrent();
            Assert.Equal(5, counter.Value);
            // Writes to a world that is not current; the first one is current here.
            counter.Set(second.Runtime, 11);
            Assert.Equal(11, counter.Get(second.Runtime));
        }

        using var third = new HeadlessHost();
        Assert.Equal(0, counter.Value);
        Assert.Empty(items.Value);
        Assert.Same(third.Runtime.Locals, third.Runtime.GetService<RuntimeLocals>());
    }

    [Fact]
    public void AnEngineObjectHeld_ReadsAsEmptyOnceDestroyed()
    {
        using var host = new HeadlessHost();
        var go = new GameObject("held");
        held.Value = go;
        Assert.Same(go, held.Value);
        EngineObject.Destroy(go);
        host.Step(0.02);
        // The value itself must come back as a real null, since this assertion compares references
        // and does not use the engine's own equality.
        Assert.Null(held.Value);
    }

    [Fact]
    public void OutsideAnyWorld_ValuesLiveInTheDetachedSet_AndAWorldDoesNotSeeThem()
    {
        // Creating and disposing a host leaves no world current, whatever ran before.
        using (new HeadlessHost()) { }
        Assert.Null(EngineRuntime.CurrentOrNull);
        counter.Value = 3;
        Assert.Equal(3, counter.Value);
        using var host = new HeadlessHost();
        Assert.Equal(0, counter.Value);
    }
}

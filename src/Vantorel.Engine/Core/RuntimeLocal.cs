namespace Vantorel.Engine;

/// <summary>
/// A value that belongs to one running world. Each <see cref="EngineRuntime"/> keeps its own copy in its
/// <see cref="RuntimeLocals"/> service, so a new runtime starts with every value at its start value by construction
/// and nothing one world left behind is seen by the next. Declare one as a static field where a static of the game
/// would otherwise hold per-world state:
/// <code>private static readonly RuntimeLocal&lt;Foo?&gt; current = new();</code>
/// <see cref="Value"/> reads and writes the current runtime's copy. An engine object held here reads as the default
/// once it was destroyed (as it already compares equal to null). Outside any world (no runtime current) the values
/// live in one detached set, for plain unit tests and tools that run no world.
/// </summary>
public sealed class RuntimeLocal<T>
{
    private readonly int index;
    private readonly Func<T>? start;

    /// <param name="start">Makes the start value of each world's copy (when first read); the default when none.</param>
    public RuntimeLocal(Func<T>? start = null)
    {
        index = RuntimeLocals.NextIndex();
        this.start = start;
    }

    /// <summary>The current world's value.</summary>
    public T Value
    {
        get => Read(Cell(RuntimeLocals.OfCurrent()).value);
        set => Cell(RuntimeLocals.OfCurrent()).value = value;
    }

    /// <summary>The value of the given world.</summary>
    public T Get(EngineRuntime runtime) => Read(Cell(runtime.Locals).value);

    public void Set(EngineRuntime runtime, T value) => Cell(runtime.Locals).value = value;

    private static T Read(T value) =>
        value is EngineObject engineObject && !EngineObject.IsAlive(engineObject) ? default! : value;

    private Holder Cell(RuntimeLocals locals)
    {
        var cells = locals.cells;
        if ((uint)index < (uint)cells.Length && cells[index] is Holder h) return h;
        return (Holder)locals.Add(index, () => new Holder(start is null ? default! : start()));
    }

    private sealed class Holder
    {
        public T value;
        public Holder(T value) => this.value = value;
    }
}

/// <summary>The per-world values of one runtime (<see cref="RuntimeLocal{T}"/>); a runtime service.</summary>
public sealed class RuntimeLocals
{
    private static int count;
    private static readonly RuntimeLocals detached = new();

    internal volatile object?[] cells = Array.Empty<object?>();
    private readonly object gate = new();

    /// <summary>How many per-world values this world has made so far (diagnostics).</summary>
    public int Count
    {
        get { int n = 0; foreach (var c in cells) if (c is not null) n++; return n; }
    }

    internal static int NextIndex() => Interlocked.Increment(ref count) - 1;

    internal static RuntimeLocals OfCurrent() => EngineRuntime.CurrentOrNull?.Locals ?? detached;

    internal object Add(int index, Func<object> make)
    {
        lock (gate)
        {
            var c = cells;
            if (index < c.Length && c[index] is { } existing) return existing;
            if (index >= c.Length)
            {
                var grown = new object?[Math.Max(index + 1, Math.Max(16, c.Length * 2))];
                Array.Copy(c, grown, c.Length);
                c = grown;
            }
            var made = make();
            c[index] = made;
            cells = c;
            return made;
        }
    }
}

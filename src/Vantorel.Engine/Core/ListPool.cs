namespace Vantorel.Engine;

/// <summary>
/// Kept lists for work that needs a list for a moment: a copy of a list whose callbacks may change the original
/// (components, children), or the results of a query. <c>var list = ListPool&lt;T&gt;.Rent(); try { … } finally
/// { ListPool&lt;T&gt;.Return(list); }</c>. Rentals nest (a walk inside a walk takes another list); after the first
/// few, nothing is allocated. Main thread only, as the engine's objects are.
/// </summary>
public static class ListPool<T>
{
    private const int MaxKept = 64;
    [ThreadStatic] private static Stack<List<T>>? free;

    public static List<T> Rent()
    {
        var pool = free;
        return pool is { Count: > 0 } ? pool.Pop() : new List<T>();
    }

    /// <summary>A rented list holding <paramref name="source"/>'s items.</summary>
    public static List<T> RentCopyOf(List<T> source)
    {
        var list = Rent();
        list.AddRange(source);
        return list;
    }

    /// <summary>
    /// Gives the next <paramref name="lists"/> rentals room for <paramref name="capacity"/> items now, so that a
    /// rental filled with more than ever before does not grow at a busy moment.
    /// </summary>
    public static void Reserve(int capacity, int lists = 1)
    {
        var pool = free ??= new Stack<List<T>>();
        var taken = ListPool<List<T>>.Rent();
        for (int i = 0; i < lists; i++)
        {
            var list = pool.Count > 0 ? pool.Pop() : new List<T>();
            list.EnsureCapacity(capacity);
            taken.Add(list);
        }
        for (int i = taken.Count - 1; i >= 0; i--) Return(taken[i]);
        ListPool<List<T>>.Return(taken);
    }

    /// <summary>Empties the list and keeps it for the next rental; it must not be used after.</summary>
    public static void Return(List<T> list)
    {
        list.Clear();
        var pool = free ??= new Stack<List<T>>();
        if (pool.Count < MaxKept) pool.Push(list);
    }
}

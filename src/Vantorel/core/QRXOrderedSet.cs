using System.Collections;

namespace Vantorel.Core;

/// <summary>A set that keeps its elements in insertion order (a removed and re-added element moves to the end).</summary>
public class QRXOrderedSet<T> : IEnumerable<T> where T : notnull
{
    private readonly Dictionary<T, LinkedListNode<T>> dataDictionary;
    private readonly LinkedList<T> orderList = new();

    public QRXOrderedSet() : this(0) { }

    public QRXOrderedSet(int argStartingCapacity) { dataDictionary = new Dictionary<T, LinkedListNode<T>>(argStartingCapacity); }

    public int Count => dataDictionary.Count;

    // Nodes of removed elements, kept for the next additions (a set that fills and empties every frame allocates nothing).
    private readonly Stack<LinkedListNode<T>> spareNodes = new();
    private const int MaxSpareNodes = 1024;

    public bool Add(T element)
    {
        if (dataDictionary.ContainsKey(element)) return false;
        if (spareNodes.TryPop(out var node))
        {
            node.Value = element;
            orderList.AddLast(node);
        }
        else node = orderList.AddLast(element);
        dataDictionary[element] = node;
        return true;
    }

    public bool Remove(T element)
    {
        if (!dataDictionary.Remove(element, out var node)) return false;
        orderList.Remove(node);
        Spare(node);
        return true;
    }

    private void Spare(LinkedListNode<T> node)
    {
        node.Value = default!;
        if (spareNodes.Count < MaxSpareNodes) spareNodes.Push(node);
    }

    /// <summary>Makes the room for <paramref name="count"/> elements more than it holds now (nodes and table), so that
    /// adding them allocates nothing.</summary>
    public void Reserve(int count)
    {
        dataDictionary.EnsureCapacity(dataDictionary.Count + count);
        // Every node taken comes back to the stack: its room holds the nodes in use and those made now.
        spareNodes.EnsureCapacity(Math.Min(dataDictionary.Count + count, MaxSpareNodes));
        for (int n = Math.Min(count, MaxSpareNodes); spareNodes.Count < n;) spareNodes.Push(new LinkedListNode<T>(default!));
    }

    /// <summary>Lets go of the kept nodes beyond <paramref name="keep"/> and of the table's room beyond its elements and
    /// <paramref name="keep"/> more (not below <paramref name="least"/>): after a busy moment, what a quieter one needs.
    /// A later <see cref="Reserve"/> makes them again.</summary>
    public void TrimSpares(int keep, int least = 0)
    {
        keep = Math.Max(0, keep);
        while (spareNodes.Count > keep) spareNodes.Pop();
        spareNodes.TrimExcess();
        dataDictionary.TrimExcess(Math.Max(least, dataDictionary.Count + keep));
    }

    /// <summary>The element added first (the set must not be empty).</summary>
    public T First() => orderList.First is { } node ? node.Value : throw new InvalidOperationException("The set is empty.");

    public bool Contains(T element) => dataDictionary.ContainsKey(element);

    public void Clear()
    {
        dataDictionary.Clear();
        while (orderList.First is { } node)
        {
            orderList.RemoveFirst();
            Spare(node);
        }
    }

    /// <summary>Walks the elements in insertion order without allocating (a foreach over the set itself).</summary>
    public LinkedList<T>.Enumerator GetEnumerator() => orderList.GetEnumerator();
    IEnumerator<T> IEnumerable<T>.GetEnumerator() => orderList.GetEnumerator();
    IEnumerator IEnumerable.GetEnumerator() => orderList.GetEnumerator();
}

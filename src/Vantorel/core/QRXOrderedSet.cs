namespace Vantorel;

/// <summary>A set that enumerates in insertion order (a removed and re-added element moves to the end); membership is constant time.</summary>
public class QRXOrderedSet<T> : IEnumerable<T> where T : notnull
{
    private readonly Dictionary<T, LinkedListNode<T>> dataDictionary;
    private readonly LinkedList<T> orderList = new();

    public QRXOrderedSet() : this(0) { }

    public QRXOrderedSet(int argStartingCapacity) => dataDictionary = new Dictionary<T, LinkedListNode<T>>(Math.Max(0, argStartingCapacity), ReferenceOrValueComparer.Instance);

    public int Count => dataDictionary.Count;

    /// <summary>False when present; otherwise appends.</summary>
    public bool Add(T element)
    {
        if (dataDictionary.ContainsKey(element)) return false;
        dataDictionary[element] = orderList.AddLast(element);
        return true;
    }

    public bool Remove(T element)
    {
        if (!dataDictionary.Remove(element, out var node)) return false;
        orderList.Remove(node);
        return true;
    }

    public bool Contains(T element) => dataDictionary.ContainsKey(element);

    public void Clear()
    {
        dataDictionary.Clear();
        orderList.Clear();
    }

    /// <summary>The first element in insertion order (the set must not be empty).</summary>
    public T First => orderList.First!.Value;

    public LinkedList<T>.Enumerator GetEnumerator() => orderList.GetEnumerator();
    IEnumerator<T> IEnumerable<T>.GetEnumerator() => orderList.GetEnumerator();
    System.Collections.IEnumerator System.Collections.IEnumerable.GetEnumerator() => orderList.GetEnumerator();

    // Engine objects compare equal to null once destroyed (so two destroyed ones are "equal"); keep them apart by reference.
    private sealed class ReferenceOrValueComparer : IEqualityComparer<T>
    {
        public static readonly ReferenceOrValueComparer Instance = new();

        public bool Equals(T? x, T? y)
            => x is Vantorel.Engine.EngineObject || y is Vantorel.Engine.EngineObject
                ? ReferenceEquals(x, y)
                : EqualityComparer<T>.Default.Equals(x, y);

        public int GetHashCode(T obj) => EqualityComparer<T>.Default.GetHashCode(obj);
    }
}

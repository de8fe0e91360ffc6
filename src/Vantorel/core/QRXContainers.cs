using System.Collections;
using Vantorel.Engine;

namespace Vantorel.Core;

/// <summary>
/// A pool of reusable objects. <see cref="Fetch"/> hands out the last returned item (or a new one) and
/// <see cref="Return"/> takes one back. An item that is already in the pool is not taken twice: a second return
/// would hand the same object to two owners, so it is refused with a warning.
/// </summary>
public class QRXPool<PoolType> where PoolType : class
{
    public delegate PoolType CreatePooledItem();
    public delegate void DestroyPooledItem(PoolType item);
    public delegate void FetchPooledItem(PoolType item);
    public delegate void ReleasePooledItem(PoolType item);

    private readonly Stack<PoolType> stack = new();
    private readonly HashSet<PoolType> inPool = new(ReferenceEqualityComparer.Instance);
    private CreatePooledItem delCreateItem = null!;
    private DestroyPooledItem? delDestroyItem;
    private FetchPooledItem? delFetchItem;
    private ReleasePooledItem? delReleaseItem;

    public QRXPool(CreatePooledItem argCreate, DestroyPooledItem? argDestroy, FetchPooledItem? argFetch, ReleasePooledItem? argRelease)
    {
        Init(argCreate, argDestroy, argFetch, argRelease);
    }

    public void Init(CreatePooledItem argCreate, DestroyPooledItem? argDestroy, FetchPooledItem? argFetch, ReleasePooledItem? argRelease)
    {
        delCreateItem = argCreate ?? throw new ArgumentNullException(nameof(argCreate));
        delDestroyItem = argDestroy;
        delFetchItem = argFetch;
        delReleaseItem = argRelease;
        stack.Clear();
        inPool.Clear();
    }

    /// <summary>The destroy callback, kept for the owner; the pool never calls it.</summary>
    public DestroyPooledItem? destroyCallback => delDestroyItem;

    /// <summary>Number of free items.</summary>
    public int Count => stack.Count;

    /// <summary>The free items, the next to be fetched first.</summary>
    public IEnumerable<PoolType> FreeItems => stack;

    public void Prepopulate(int numItems)
    {
        for (int i = 0; i < numItems; i++) Push(delCreateItem());
    }

    public PoolType Fetch()
    {
        PoolType? item = null;
        if (stack.Count > 0)
        {
            item = stack.Pop();
            inPool.Remove(item);
        }
        if (IsEmpty(item)) item = delCreateItem();
        delFetchItem?.Invoke(item!);
        return item!;
    }

    public void Return(PoolType argPoolObject)
    {
        if (IsEmpty(argPoolObject)) return;
        if (inPool.Contains(argPoolObject))
        {
            QRXLogger.LogWarning($"QRXPool<{typeof(PoolType).Name}>.Return - the item is already in the pool; the second return is ignored.");
            return;
        }
        delReleaseItem?.Invoke(argPoolObject);
        Push(argPoolObject);
    }

    private void Push(PoolType item)
    {
        stack.Push(item);
        inPool.Add(item);
    }

    /// <summary>Absent, or a scene object that has been destroyed.</summary>
    private static bool IsEmpty(PoolType? item) => item is null || (item is EngineObject eo && !EngineObject.IsAlive(eo));
}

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
        for (int n = Math.Min(count, MaxSpareNodes); spareNodes.Count < n;) spareNodes.Push(new LinkedListNode<T>(default!));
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

/// <summary>An item with a weight for <see cref="QRXWeightedList{WeightedItemType}"/>.</summary>
public interface QRXIWeightedItem
{
    int weight { get; }
}

/// <summary>A list with a weighted random pick: an item of weight w is chosen with probability w / (sum of weights).</summary>
public class QRXWeightedList<WeightedItemType> : IList<WeightedItemType>, IList where WeightedItemType : QRXIWeightedItem
{
    private readonly List<WeightedItemType> list;

    public QRXWeightedList() { list = new List<WeightedItemType>(); }

    public QRXWeightedList(IEnumerable<WeightedItemType> items) { list = new List<WeightedItemType>(items); }

    public static implicit operator List<WeightedItemType>(QRXWeightedList<WeightedItemType> weighted) => weighted.list;

    public WeightedItemType? GetRandomItem(WeightedItemType? argExcludedItem = default)
        => GetRandomItem(argExcludedItem is null ? null : new List<WeightedItemType> { argExcludedItem });

    public WeightedItemType? GetRandomItem(List<WeightedItemType>? argExcludedItems)
        => GetRandomItem(QRXRandomSeeds.NextSeed(), argExcludedItems);

    public WeightedItemType? GetRandomItem(int argRNGSeed, List<WeightedItemType>? argExcludedItems)
        => GetRandomItem(new Random(argRNGSeed), argExcludedItems);

    public WeightedItemType? GetRandomItem(Random argRNG, List<WeightedItemType>? argExcludedItems)
    {
        var candidates = list;
        if (argExcludedItems is not null)
        {
            candidates = new List<WeightedItemType>(list);
            foreach (var excluded in argExcludedItems) candidates.Remove(excluded);
        }
        if (candidates.Count == 0) return default;

        long sum = 0;
        foreach (var c in candidates) sum += c.weight;
        int draw = sum > 0 ? argRNG.Next((int)Math.Min(sum, int.MaxValue)) : 0;
        foreach (var c in candidates)
        {
            if (draw < c.weight) return c;
            draw -= c.weight;
        }
        return candidates[0];
    }

    // ----- the list contract, passed to the underlying list -----

    public WeightedItemType this[int index] { get => list[index]; set => list[index] = value; }
    public int Count => list.Count;
    public bool IsReadOnly => false;
    public void Add(WeightedItemType item) => list.Add(item);
    public void Clear() => list.Clear();
    public bool Contains(WeightedItemType item) => list.Contains(item);
    public void CopyTo(WeightedItemType[] array, int arrayIndex) => list.CopyTo(array, arrayIndex);
    public bool Remove(WeightedItemType item) => list.Remove(item);
    public void RemoveAt(int index) => list.RemoveAt(index);
    public int IndexOf(WeightedItemType item) => list.IndexOf(item);
    public void Insert(int index, WeightedItemType item) => list.Insert(index, item);
    public IEnumerator<WeightedItemType> GetEnumerator() => list.GetEnumerator();
    IEnumerator IEnumerable.GetEnumerator() => list.GetEnumerator();

    object? IList.this[int index] { get => ((IList)list)[index]; set => ((IList)list)[index] = value; }
    bool IList.IsFixedSize => ((IList)list).IsFixedSize;
    bool ICollection.IsSynchronized => ((ICollection)list).IsSynchronized;
    object ICollection.SyncRoot => ((ICollection)list).SyncRoot;
    int IList.Add(object? value) => ((IList)list).Add(value);
    bool IList.Contains(object? value) => ((IList)list).Contains(value);
    int IList.IndexOf(object? value) => ((IList)list).IndexOf(value);
    void IList.Insert(int index, object? value) => ((IList)list).Insert(index, value);
    void IList.Remove(object? value) => ((IList)list).Remove(value);
    void ICollection.CopyTo(Array array, int index) => ((ICollection)list).CopyTo(array, index);
}

/// <summary>A pair of values. Its text is "[&lt;item1, item2&gt;" (the form logs and tools have always shown).</summary>
public class QRXTuple<T1, T2>
{
    public T1 item1;
    public T2 item2;

    public QRXTuple() { item1 = default!; item2 = default!; }

    public QRXTuple(T1 argItem1, T2 argItem2) { item1 = argItem1; item2 = argItem2; }

    public bool Equals(QRXTuple<T1, T2>? other)
        => other is not null && EqualityComparer<T1>.Default.Equals(item1, other.item1) && EqualityComparer<T2>.Default.Equals(item2, other.item2);

    public override bool Equals(object? obj) => obj is QRXTuple<T1, T2> t && Equals(t);

    public static bool operator ==(QRXTuple<T1, T2>? argTupleA, QRXTuple<T1, T2>? argTupleB)
        => argTupleA is null ? argTupleB is null : argTupleA.Equals(argTupleB);

    public static bool operator !=(QRXTuple<T1, T2>? argTupleA, QRXTuple<T1, T2>? argTupleB) => !(argTupleA == argTupleB);

    public override int GetHashCode() => (item1?.GetHashCode() ?? 0) ^ (item2?.GetHashCode() ?? 0);

    public override string ToString() => $"[<{item1}, {item2}>";
}

/// <summary>A pair of 32-bit integers (frame-rate steps read it as seconds and frames per second).</summary>
public class QRXIntTuple : QRXTuple<int, int>
{
    public QRXIntTuple(int argNum1, int argNum2) : base(argNum1, argNum2) { }
}

public enum LogicalOperators
{
    LessThan = 0,
    LessThanOrEqual = 1,
    Equal = 2,
    NotEqual = 3,
    GreaterThanOrEqual = 4,
    GreaterThan = 5,
}

/// <summary>A comparison of a value against a stored right-hand value.</summary>
public class QRXLogicOperatorBase<T> where T : IComparable<T>
{
    public LogicalOperators logicOp;
    public T storedRhs = default!;

    public bool Evaluate(T argLhs)
    {
        int order = argLhs is null ? (storedRhs is null ? 0 : -1) : argLhs.CompareTo(storedRhs);
        bool equal = EqualityComparer<T>.Default.Equals(argLhs, storedRhs);
        return logicOp switch
        {
            LogicalOperators.LessThan => order < 0,
            LogicalOperators.LessThanOrEqual => order < 0 || equal,
            LogicalOperators.Equal => equal,
            LogicalOperators.NotEqual => !equal,
            LogicalOperators.GreaterThanOrEqual => order > 0 || equal,
            LogicalOperators.GreaterThan => order > 0,
            _ => false,
        };
    }
}

public class QRXLogicOperatorInt : QRXLogicOperatorBase<int> { }

/// <summary>Base of enumerations whose values are objects with a number and a name.</summary>
public class QRXEnumeration : IComparable
{
    public QRXEnumeration(int id, string name)
    {
        this.id = id;
        this.name = name;
    }

    public int id { get; }
    public string name { get; }

    public override string ToString() => name;

    public override bool Equals(object? obj) => obj is QRXEnumeration other && id == other.id && name == other.name;

    public override int GetHashCode() => (name?.GetHashCode() ?? 0) ^ id.GetHashCode();

    public static bool operator ==(QRXEnumeration? a, QRXEnumeration? b) => a is null ? b is null : a.Equals(b);
    public static bool operator !=(QRXEnumeration? a, QRXEnumeration? b) => !(a == b);

    public int CompareTo(object? other)
    {
        if (other is not QRXEnumeration e) throw new ArgumentException("Can only compare with another enumeration.", nameof(other));
        return id.CompareTo(e.id);
    }
}

/// <summary>A key whose value is read on demand, so it always shows the current value.</summary>
public class QRXDynamicKeyValuePair<KeyType, ValueType>
{
    public QRXDynamicKeyValuePair(KeyType argKey, Func<ValueType>? argGetter)
    {
        key = argKey;
        dynamicValueGetter = argGetter;
    }

    public KeyType key { get; }
    public Func<ValueType>? dynamicValueGetter { get; }
    public ValueType? value => dynamicValueGetter is null ? default : dynamicValueGetter();
}

/// <summary>An authored colour.</summary>
public class QRXColorSO
{
    public Color value = Color.White;
}

public static class DictionaryExtensions
{
    /// <summary>Sets the value under the key, adding the key when absent; never fails on a present key.</summary>
    public static void SafeAdd<KeyType, ValueType>(this IDictionary<KeyType, ValueType> argDictionary, KeyType argKey, ValueType argVal)
        => argDictionary[argKey] = argVal;
}

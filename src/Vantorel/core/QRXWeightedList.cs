/*
 * Keeps items in a plain list and picks one at random in proportion to its weight. The overloads
 * of GetRandomItem narrow down in turn: a single exclusion becomes a list, a missing seed comes
 * from QRXRandomSeeds, and a seed becomes a Random, until the last overload does the draw. Weights
 * are read afresh at each pick, so no total has to be kept in step when items change. The list
 * members forward to the same backing list.
 */
using System.Collections;

namespace Vantorel.Core;

/// <summary>A list with a weighted random pick: an item of weight w is chosen with probability w / (sum of weights).</summary>
public class QRXWeightedList<WeightedItemType> : IList<WeightedItemType>, IList where WeightedItemType : QRXIWeightedItem
{
    private readonly List<WeightedItemType> list;

    public QRXWeightedList() { list = new List<WeightedItemType>(); }

    /// <summary>
    /// Copies the items, so later changes to the source collection don't reach this list.
    /// </summary>
    public QRXWeightedList(IEnumerable<WeightedItemType> items) { list = new List<WeightedItemType>(items); }

    /// <summary>
    /// Hands out the backing list itself, not a copy: edits made through the result change this
    /// object too.
    /// </summary>
    public static implicit operator List<WeightedItemType>(QRXWeightedList<WeightedItemType> weighted) => weighted.list;

    public WeightedItemType? GetRandomItem(WeightedItemType? argExcludedItem = default)
        => GetRandomItem(argExcludedItem is null ? null : new List<WeightedItemType> { argExcludedItem });

    public WeightedItemType? GetRandomItem(List<WeightedItemType>? argExcludedItems)
        => GetRandomItem(QRXRandomSeeds.NextSeed(), argExcludedItems);

    /// <summary>
    /// The same seed, item order, weights and exclusions give the same pick.
    /// </summary>
    public WeightedItemType? GetRandomItem(int argRNGSeed, List<WeightedItemType>? argExcludedItems)
        => GetRandomItem(new Random(argRNGSeed), argExcludedItems);

    public WeightedItemType? GetRandomItem(Random argRNG, List<WeightedItemType>? argExcludedItems)
    {
        var candidates = list;
        if (argExcludedItems is not null)
        {
            // Exclusions are removed from a copy, so the pick leaves the stored items untouched.
            candidates = new List<WeightedItemType>(list);
            foreach (var excluded in argExcludedItems) candidates.Remove(excluded);
        }
        if (candidates.Count == 0) return default;

        long sum = 0;
        foreach (var c in candidates) sum += c.weight;
        int draw = sum > 0 ? argRNG.Next((int)Math.Min(sum, int.MaxValue)) : 0;
        // Walks the items, taking each weight off the draw until it falls inside one. With weights
        // 2, 3, 5 and a draw of 4: 4 is not below 2, leaving 2, which is below 3, so the second
        // item wins.
        foreach (var c in candidates)
        {
            if (draw < c.weight) return c;
            draw -= c.weight;
        }
        // Reached when all weights are zero: the draw is 0 and no item's weight exceeds it.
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

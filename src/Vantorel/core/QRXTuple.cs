/*
 * Compares two mutable values by content: the object overload and the operators lead to the typed
 * Equals, which uses each type's default comparer.
 */
using Vantorel.Engine;

namespace Vantorel.Core;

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

    /// <summary>
    /// Testing with "is null" keeps this operator from calling itself; two nulls are equal.
    /// </summary>
    public static bool operator ==(QRXTuple<T1, T2>? argTupleA, QRXTuple<T1, T2>? argTupleB)
        => argTupleA is null ? argTupleB is null : argTupleA.Equals(argTupleB);

    public static bool operator !=(QRXTuple<T1, T2>? argTupleA, QRXTuple<T1, T2>? argTupleB) => !(argTupleA == argTupleB);

    /// <summary>
    /// XOR ignores order, so (1, 2) and (2, 1) both give 3. Changing an item changes the hash, so
    /// leave hashed keys unmodified.
    /// </summary>
    public override int GetHashCode() => (item1?.GetHashCode() ?? 0) ^ (item2?.GetHashCode() ?? 0);

    public override string ToString() => $"[<{item1}, {item2}>";
}

/*
 * Picks one random element of a sequence by an index drawn from QRXRandomSeeds.
 */
namespace Vantorel.Core;

public static class IEnumerableExtensions
{
    /// <summary>A uniformly drawn element of the sequence.</summary>
    public static T RandomElement<T>(this IEnumerable<T> items)
    {
        ArgumentNullException.ThrowIfNull(items);
        // An IList is indexed in place; any other sequence is enumerated once, in full.
        var list = items as IList<T> ?? items.ToList();
        if (list.Count == 0) throw new ArgumentException("items is an empty collection", nameof(items));
        return list[QRXRandomSeeds.Next(list.Count)];
    }
}

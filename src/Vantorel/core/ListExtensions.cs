using System.Runtime.CompilerServices;

namespace Vantorel.Core;

public static class ListExtensions
{
    // One position per list, keyed by the list's identity. A position (rather than a live enumerator) keeps
    // working when the list changes between calls.
    private sealed class Position { public int next; }

    private static readonly ConditionalWeakTable<object, Position> getNextElementTable = new();

    /// <summary>The next element in list order, starting over after the last.</summary>
    public static T? GetNextElement<T>(this IList<T>? list)
    {
        if (list is null || list.Count == 0) return default;
        if (list.Count == 1) return list[0];
        var position = getNextElementTable.GetValue(list, static _ => new Position());
        if (position.next >= list.Count) position.next = 0;
        return list[position.next++];
    }

    /// <summary>Shuffles in place with a generator seeded from the clock (<see cref="QRXRandomSeeds"/>).</summary>
    public static void Shuffle<T>(this IList<T> list) => list.Shuffle(QRXRandomSeeds.NextSeed());

    /// <summary>
    /// Shuffles in place; the same seed always gives the same order: the order a <see cref="QRXRandomGenerator"/> of
    /// that seed gives, its steps taken here without making one (a sound family reshuffles in the middle of a volley).
    /// </summary>
    public static void Shuffle<T>(this IList<T> list, int argSeed)
    {
        int state = argSeed;
        int count = list.Count;
        for (int i = 0; i < count; i++)
        {
            int j = i + QRXRandomGenerator.Next(ref state) % (count - i);
            (list[i], list[j]) = (list[j], list[i]);
        }
    }

    /// <summary>For each position i: swap it with i + (next value mod (count − i)).</summary>
    public static void Shuffle<T>(this IList<T> list, QRXRandomGenerator argRNG)
    {
        int count = list.Count;
        for (int i = 0; i < count; i++)
        {
            int j = i + argRNG.GetNext() % (count - i);
            (list[i], list[j]) = (list[j], list[i]);
        }
    }

    /// <summary>Orders the elements by a random key each.</summary>
    public static void SortShuffle<T>(this IList<T> list, Random argRNG)
    {
        var pairs = new List<(int key, T item)>(list.Count);
        foreach (var item in list) pairs.Add((argRNG.Next(), item));
        pairs.Sort(SortForShuffle);
        for (int i = 0; i < pairs.Count; i++) list[i] = pairs[i].item;
    }

    private static int SortForShuffle<T>((int key, T item) a, (int key, T item) b) => a.key.CompareTo(b.key);

    public static T SelectRandom<T>(this IList<T> list) => list.SelectRandom(QRXRandomSeeds.NextSeed());

    public static T SelectRandom<T>(this IList<T> list, int argSeed) => list.SelectRandom(new Random(argSeed));

    /// <summary>The element at a uniformly drawn index; the list must not be empty.</summary>
    public static T SelectRandom<T>(this IList<T> list, Random argRNG)
    {
        if (list.Count == 0) throw new ArgumentException("The list is empty.", nameof(list));
        return list[argRNG.Next(list.Count)];
    }

    /// <summary>For each element of the second list in order, removes its first equal occurrence.</summary>
    public static void RemoveAll<T>(this List<T> list, IEnumerable<T>? argRangeToRemove)
    {
        if (argRangeToRemove is null) return;
        foreach (var item in argRangeToRemove) list.Remove(item);
    }
}

using System.Runtime.CompilerServices;

namespace Vantorel.Core;

public static class ArrayExtensions
{
    /// <summary>The remembered shuffled order of one array and the position of the next index to hand out.</summary>
    public sealed class GetNextRandomElement_ArrayData
    {
        public int[] shuffledIndices = Array.Empty<int>();
        public int currentIndex;
    }

    // Keyed by the array's identity; a record lives as long as its array.
    private static readonly ConditionalWeakTable<Array, GetNextRandomElement_ArrayData> getNextRandomElementArrayDataTable = new();

    /// <summary>
    /// The next element of the array's remembered shuffled order: every element once per cycle. With
    /// <paramref name="argReshuffleOnRestart"/> each new cycle gets a new order whose first element is never the
    /// last one of the cycle before; without it the same order repeats. <paramref name="argResetData"/> starts afresh.
    /// </summary>
    public static T? GetNextRandomElement<T>(this T[]? array, bool argReshuffleOnRestart = true, bool argResetData = false)
    {
        if (array is null || array.Length == 0) return default;
        if (array.Length == 1) return array[0];
        if (argResetData) getNextRandomElementArrayDataTable.Remove(array);

        int n = array.Length;
        if (!getNextRandomElementArrayDataTable.TryGetValue(array, out var data) || data.shuffledIndices.Length != n)
        {
            data = new GetNextRandomElement_ArrayData { shuffledIndices = ShuffledIndices(n), currentIndex = 0 };
            getNextRandomElementArrayDataTable.AddOrUpdate(array, data);
        }

        int handedOut = data.shuffledIndices[data.currentIndex];
        data.currentIndex++;
        if (data.currentIndex >= n)
        {
            data.currentIndex = 0;
            if (argReshuffleOnRestart)
            {
                Reshuffle(data.shuffledIndices);
                if (data.shuffledIndices[0] == handedOut)
                    (data.shuffledIndices[0], data.shuffledIndices[n - 1]) = (data.shuffledIndices[n - 1], data.shuffledIndices[0]);
            }
        }
        return array[handedOut];
    }

    private static int[] ShuffledIndices(int n)
    {
        var indices = new int[n];
        Reshuffle(indices);
        return indices;
    }

    /// <summary>A new shuffled order of 0 … n − 1 in the same array (a sound family reshuffles at every cycle).</summary>
    private static void Reshuffle(int[] indices)
    {
        for (int i = 0; i < indices.Length; i++) indices[i] = i;
        indices.Shuffle();
    }
}

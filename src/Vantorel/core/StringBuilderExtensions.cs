using System.Numerics;
using System.Text;

namespace Vantorel.Core;

public static class StringBuilderExtensions
{
    /// <summary>Appends each string in order. (Call it as <c>StringBuilderExtensions.Append(sb, array)</c> with one array:
    /// the builder's own <c>Append(object)</c> would take a lone array.)</summary>
    public static StringBuilder Append(this StringBuilder sb, params string[] strings)
    {
        foreach (var s in strings) sb.Append(s);
        return sb;
    }

    /// <summary>Index of the first occurrence of <paramref name="toFind"/> at or after <paramref name="startIndex"/>, or −1.</summary>
    public static int IndexOf(this StringBuilder sb, string? toFind, int startIndex, bool ignoreCase)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(startIndex);
        if (sb.Length == 0 || string.IsNullOrEmpty(toFind) || startIndex >= sb.Length) return -1;
        int last = sb.Length - toFind.Length;
        for (int start = startIndex; start <= last; start++)
        {
            int k = 0;
            while (k < toFind.Length && Same(sb[start + k], toFind[k], ignoreCase)) k++;
            if (k == toFind.Length) return start;
        }
        return -1;
    }

    private static bool Same(char a, char b, bool ignoreCase) => a == b || (ignoreCase && char.ToLowerInvariant(a) == char.ToLowerInvariant(b));
}

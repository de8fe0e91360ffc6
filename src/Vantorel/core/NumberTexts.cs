using System.Globalization;

namespace Vantorel.Core;

/// <summary>
/// The texts of the small whole numbers the play field shows again and again (brick counts, points, ball counts),
/// made once each and kept: changing a counter's text then allocates nothing. Invariant digits, as those texts always
/// had; numbers outside the kept range are formatted each time.
/// </summary>
public static class NumberTexts
{
    /// <summary>Numbers from 0 up to this one are kept.</summary>
    public const int KeptUpTo = 99_999;

    private static readonly string?[] plain = new string?[KeptUpTo + 1];
    private static readonly Dictionary<string, string?[]> prefixed = new(StringComparer.Ordinal);

    /// <summary>The invariant digits of <paramref name="n"/>.</summary>
    public static string Of(int n)
    {
        if ((uint)n > KeptUpTo) return n.ToString(CultureInfo.InvariantCulture);
        return plain[n] ??= n.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>Makes the texts of <paramref name="prefix"/> with every number from 0 to <paramref name="upTo"/> (as far as they are kept) that are not made yet.</summary>
    public static void Prepare(string prefix, int upTo)
    {
        for (int n = Math.Min(upTo, KeptUpTo); n >= 0; n--) Of(prefix, n);
    }

    /// <summary><paramref name="prefix"/> followed by the digits of <paramref name="n"/> ("x12", "+3").</summary>
    public static string Of(string prefix, int n)
    {
        if ((uint)n > KeptUpTo) return prefix + n.ToString(CultureInfo.InvariantCulture);
        string?[] texts;
        lock (prefixed)
        {
            // A prefix's table grows with the numbers asked of it (a table of every kept number took 800 KB at
            // its first use, in the middle of a volley).
            if (!prefixed.TryGetValue(prefix, out texts!) || texts.Length <= n)
            {
                var grown = new string?[Math.Min(KeptUpTo + 1, Math.Max(n + 1, Math.Max(64, (texts?.Length ?? 0) * 2)))];
                texts?.CopyTo(grown, 0);
                prefixed[prefix] = texts = grown;
            }
        }
        return texts[n] ??= prefix + Of(n);
    }
}

using System.Globalization;
using System.Text;
using Vantorel.Engine;

namespace Vantorel.Core;

public static class StringExtensions
{
    /// <summary>
    /// One emoji: a single symbol code point from U+00A9 to U+3299, or a surrogate pair of the emoji blocks
    /// (high surrogate D83C, D83D or D83E).
    /// </summary>
    public const string EMOJI_REGEX_PATTERN =
        @"(?:[\u00A9\u00AE\u203C\u2049\u2122\u2139\u2194-\u2199\u21A9\u21AA\u231A\u231B\u2328\u23CF\u23E9-\u23F3\u23F8-\u23FA\u24C2\u25AA\u25AB\u25B6\u25C0\u25FB-\u25FE\u2600-\u27BF\u2934\u2935\u2B05-\u2B07\u2B1B\u2B1C\u2B50\u2B55\u3030\u303D\u3297\u3299]|\uD83C[\uDC04-\uDFFF]|\uD83D[\uDC00-\uDFFF]|\uD83E[\uDD00-\uDFFF])";

    public static int ToInt32(this string? s, int defaultValue)
        => int.TryParse(s, NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) ? v : defaultValue;

    public static float ToFloat(this string? s, float defaultValue)
        => float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) ? v : defaultValue;
}

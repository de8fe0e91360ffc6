/*
 * Passes a line through three regex replacements in a fixed order, keeping field names and putting
 * MASK in place of values.
 */
using System.Text.RegularExpressions;
using Vantorel.Engine.UI;

namespace Vantorel.Standard;

/// <summary>What the log viewer never shows: values of secret-named fields, bearer tokens and long key-like runs.</summary>
public static class HNZLogRedaction
{
    public const string MASK = "[hidden]";

    private static readonly Regex namedSecret = new(
        @"(?i)\b(password|passwd|pwd|secret|token|api[_-]?key|access[_-]?key|private[_-]?key|auth(?:orization)?|session[_-]?id|cookie|signature)(\s*[""']?\s*[:=]\s*[""']?)([^\s""',;&]+)",
        RegexOptions.CultureInvariant | RegexOptions.Compiled);

    private static readonly Regex bearer = new(@"(?i)\b(bearer|basic)\s+[A-Za-z0-9\-._~+/]+=*", RegexOptions.CultureInvariant | RegexOptions.Compiled);

    /// <summary>
    /// Slashes, dashes and underscores count towards the 32 characters, so a long path without dots
    /// or spaces is masked too.
    /// </summary>
    private static readonly Regex longRun = new(@"\b[A-Za-z0-9+/_\-]{32,}={0,2}", RegexOptions.CultureInvariant | RegexOptions.Compiled);

    public static string Redact(string line)
    {
        // This goes first because namedSecret stops at a space: in "Authorization: Bearer abc" it
        // would mask only "Bearer" and leave "abc".
        string s = bearer.Replace(line, m => m.Groups[1].Value + " " + MASK);
        s = namedSecret.Replace(s, m => m.Groups[1].Value + m.Groups[2].Value + MASK);
        return longRun.Replace(s, MASK);
    }
}

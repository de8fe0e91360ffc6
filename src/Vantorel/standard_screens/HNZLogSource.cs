using System.Text;
using Vantorel.Core;
using Vantorel.Engine.UI;

namespace Vantorel.Standard;

/// <summary>
/// The game's own log file as pages of lines: one pass records where each line starts, and a page (or a search's
/// page) reads only its own lines. Every line read is redacted first, so the viewer never shows a secret.
/// </summary>
public sealed class HNZLogSource
{
    public const int PAGE_SIZE = 50;

    private readonly byte[] bytes;
    private readonly List<int> lineStarts = new();
    private List<int>? matches;

    private HNZLogSource(byte[] bytes)
    {
        this.bytes = bytes;
        int start = 0;
        for (int i = 0; i < bytes.Length; i++)
        {
            if (bytes[i] != (byte)'\n') continue;
            lineStarts.Add(start);
            start = i + 1;
        }
        if (start < bytes.Length) lineStarts.Add(start);
    }

    /// <summary>The log in the file; null (logged) when there is none or it cannot be read.</summary>
    public static HNZLogSource? Open(string? path)
    {
        if (string.IsNullOrEmpty(path)) return null;
        try
        {
            using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
            var data = new byte[stream.Length];
            stream.ReadExactly(data);
            return new HNZLogSource(data);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            QRXLogger.LogWarning("The log viewer cannot read the log: " + e.Message);
            return null;
        }
    }

    public static HNZLogSource FromText(string text) => new(Encoding.UTF8.GetBytes(text));

    /// <summary>Lines of the log (of the search's matches while a search is set).</summary>
    public int lineCount => matches?.Count ?? lineStarts.Count;

    public int pageCount => Math.Max(1, (lineCount + PAGE_SIZE - 1) / PAGE_SIZE);

    /// <summary>Only lines whose redacted text contains the text, in any case; an empty text shows every line.</summary>
    public void SetSearch(string? text)
    {
        if (string.IsNullOrEmpty(text))
        {
            matches = null;
            return;
        }
        matches = new List<int>();
        // A line must hold the text before redaction to hold it after (the mask adds none of a search's letters
        // but its own), so only those lines are redacted and tested again: a hidden secret never matches.
        for (int i = 0; i < lineStarts.Count; i++)
            if (RawLine(i).Contains(text, StringComparison.OrdinalIgnoreCase) && ReadLine(i).Contains(text, StringComparison.OrdinalIgnoreCase)) matches.Add(i);
    }

    /// <summary>
    /// The lines of one page, oldest first: page 0 holds the newest <see cref="PAGE_SIZE"/> lines, each page after it
    /// the ones before. A page outside the range is empty.
    /// </summary>
    public List<string> GetPage(int page)
    {
        var lines = new List<string>();
        int end = lineCount - page * PAGE_SIZE;
        if (page < 0 || end <= 0) return lines;
        for (int k = Math.Max(0, end - PAGE_SIZE); k < end; k++) lines.Add(ReadLine(matches is null ? k : matches[k]));
        return lines;
    }

    private string ReadLine(int line) => HNZLogRedaction.Redact(RawLine(line));

    private string RawLine(int line)
    {
        int start = lineStarts[line];
        int end = line + 1 < lineStarts.Count ? lineStarts[line + 1] - 1 : bytes.Length;
        if (end > start && bytes[end - 1] == (byte)'\r') end--;
        return Encoding.UTF8.GetString(bytes, start, Math.Max(0, end - start));
    }
}

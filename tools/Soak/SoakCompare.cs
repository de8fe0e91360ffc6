using System.Text.Json;
using System.Text.Json.Nodes;
using System.Text.RegularExpressions;
using Vantorel.Core;

namespace Vantorel.Tools.Soak;

/// <summary>
/// Compares two soak reports of the same stages and seeds, leaving out what differs from run to run (wall time and
/// frame costs), and names every row or run that differs. Two Markdown reports (--out) are compared row by row and
/// column by column; two result files (--json) run by run and field by field.
/// </summary>
public static partial class SoakCompare
{
    /// <summary>Heads the part of a report that differs from run to run (wall time, frame costs); all above it repeats for the same seeds.</summary>
    public const string TimingHeading = "## Timing (differs from run to run)";

    /// <summary>Fields of a result that are timings or the build's costs (what volleys allocated, the engine's rooms), not play.</summary>
    private static readonly HashSet<string> TimingFields = new(StringComparer.Ordinal) { "MeanFrameMs", "P99FrameMs", "MaxFrameMs", "VolleyAllocation", "Rooms" };

    /// <summary>Writes the differences to <paramref name="output"/>; the exit code: 0 the same, 1 different.</summary>
    public static int Run(string pathA, string pathB, TextWriter output)
    {
        var differences = pathA.EndsWith(".jsonl", StringComparison.OrdinalIgnoreCase) || pathA.EndsWith(".json", StringComparison.OrdinalIgnoreCase)
            ? CompareResults(File.ReadAllLines(pathA), File.ReadAllLines(pathB), out int compared)
            : CompareMarkdown(File.ReadAllLines(pathA), File.ReadAllLines(pathB), out compared);
        foreach (var line in differences) output.WriteLine(line);
        output.WriteLine(differences.Count == 0
            ? $"The same: {compared} rows compared, timings left out."
            : $"{differences.Count} rows differ ({compared} in the first; timings left out).");
        return differences.Count == 0 ? 0 : 1;
    }

    /// <summary>The differences of two Markdown reports, timing columns and the timing section left out.</summary>
    public static List<string> CompareMarkdown(IReadOnlyList<string> a, IReadOnlyList<string> b, out int compared)
    {
        var rowsA = Rows(a);
        var rowsB = Rows(b);
        var differences = new List<string>();
        foreach (var (key, rowA) in rowsA)
        {
            if (!rowsB.TryGetValue(key, out var rowB)) { differences.Add($"{key}: only in the first"); continue; }
            var changed = rowA.Where(c => !rowB.TryGetValue(c.Key, out var other) || other != c.Value)
                .Select(c => $"{c.Key} {c.Value} -> {(rowB.TryGetValue(c.Key, out var other) ? other : "(none)")}").ToList();
            changed.AddRange(rowB.Keys.Where(k => !rowA.ContainsKey(k)).Select(k => $"{k} (none) -> {rowB[k]}"));
            if (changed.Count > 0) differences.Add($"{key}: {string.Join("; ", changed)}");
        }
        differences.AddRange(rowsB.Keys.Where(k => !rowsA.ContainsKey(k)).Select(k => $"{k}: only in the second"));
        compared = rowsA.Count;
        return differences;
    }

    /// <summary>
    /// The report as rows: each table row keyed by its table's first column name and its first two cells, cells by
    /// column name (columns of milliseconds, " ms", left out); each other line keyed by its position among such lines.
    /// Everything from the timing section on is left out (and, in a report made before there was one, the wall
    /// time of the title and the frame-cost line).
    /// </summary>
    private static Dictionary<string, Dictionary<string, string>> Rows(IReadOnlyList<string> lines)
    {
        var rows = new Dictionary<string, Dictionary<string, string>>(StringComparer.Ordinal);
        string[]? header = null;
        int text = 0;
        foreach (var raw in lines)
        {
            if (raw.StartsWith(TimingHeading, StringComparison.Ordinal)) break;
            string line = raw.TrimEnd();
            if (!line.StartsWith('|'))
            {
                header = null;
                if (line.Length == 0 || line.StartsWith("Frame cost:", StringComparison.Ordinal)) continue;
                rows[$"line {++text}"] = new() { ["text"] = WallTime().Replace(line, "") };
                continue;
            }
            var cells = line.Trim('|').Split('|').Select(c => c.Trim()).ToArray();
            if (header is null) { header = cells; continue; }
            if (cells.All(c => c.StartsWith("---", StringComparison.Ordinal))) continue;
            var row = new Dictionary<string, string>(StringComparer.Ordinal);
            for (int i = 0; i < header.Length && i < cells.Length; i++)
                if (!header[i].Contains(" ms", StringComparison.Ordinal)) row[header[i]] = cells[i];
            string key = $"{header[0]} {string.Join(" ", cells.Take(2))}";
            rows[rows.ContainsKey(key) ? $"{key} ({rows.Count})" : key] = row;
        }
        return rows;
    }

    /// <summary>The differences of two result files (one JSON result a line), timing fields and the measured memory left out.</summary>
    public static List<string> CompareResults(IReadOnlyList<string> a, IReadOnlyList<string> b, out int compared)
    {
        var runsA = Runs(a);
        var runsB = Runs(b);
        var differences = new List<string>();
        foreach (var (key, runA) in runsA)
        {
            if (!runsB.TryGetValue(key, out var runB)) { differences.Add($"{key}: only in the first"); continue; }
            var names = runA.Select(p => p.Key).Union(runB.Select(p => p.Key)).Where(n => !TimingFields.Contains(n));
            var changed = names.Select(n => (n, x: Played(n, runA[n]), y: Played(n, runB[n])))
                .Where(c => c.x != c.y).Select(c => $"{c.n} {c.x} -> {c.y}").ToList();
            if (changed.Count > 0) differences.Add($"{key}: {string.Join("; ", changed)}");
        }
        differences.AddRange(runsB.Keys.Where(k => !runsA.ContainsKey(k)).Select(k => $"{k}: only in the second"));
        compared = runsA.Count;
        return differences;
    }

    /// <summary>The samples of a run whose memory is measured, and the measured field of each sample.</summary>
    private static readonly Dictionary<string, string> MeasuredMemory = new(StringComparer.Ordinal)
    {
        [nameof(GameSoakResult.Heap)] = nameof(HeapSample.LiveKilobytes),
        [nameof(MarathonResult.Samples)] = nameof(MarathonSample.ManagedKilobytes),
    };

    /// <summary>A field as compared: a game run's heap samples and a marathon's samples without their measured
    /// kilobytes (where and when each stage started, and what was alive, are play), every other field as it is.</summary>
    private static string Played(string name, JsonNode? value)
    {
        if (!MeasuredMemory.TryGetValue(name, out var measured) || value is not JsonArray samples) return value?.ToJsonString() ?? "null";
        var copy = (JsonArray)samples.DeepClone();
        foreach (var sample in copy.OfType<JsonObject>()) sample.Remove(measured);
        return copy.ToJsonString();
    }

    private static Dictionary<string, JsonObject> Runs(IReadOnlyList<string> lines)
    {
        var runs = new Dictionary<string, JsonObject>(StringComparer.Ordinal);
        foreach (var line in lines.Where(l => l.TrimStart().StartsWith('{')))
        {
            if (JsonNode.Parse(line) is not JsonObject run) continue;
            runs[$"stage {run["Stage"]} seed {run["Seed"]} screen {run["Screen"]}"] = run;
        }
        return runs;
    }

    /// <summary>The wall time a title carried before reports had a timing section: " (1.2 min)".</summary>
    [GeneratedRegex(@" \(\d+(\.\d+)? min\)")]
    private static partial Regex WallTime();
}

/*
 * Turns one byte array into a damaged variant. Mutate copies the seed into a list and sends it
 * through one to three rounds of MutateOnce, where a draw picks a mutation that edits the list in
 * place. Some mutations work on raw bytes, others look for digits, colons or quotes so that the
 * result still resembles JSON. The methods share the injected random source, so adding, dropping
 * or reordering a draw changes what a given seed produces.
 */
using System.Globalization;
using System.Text;
using Vantorel.Core;

namespace Vantorel.Tools.Fuzz;

/// <summary>
/// Makes inputs out of seed inputs: byte flips, cuts and repeats, and the values that broke readers before:
/// numbers at their boundaries (0, −1, 4, int.MaxValue, 1e308, NaN), lone surrogates, repeated JSON members,
/// 1 MB strings and deep nesting. Every mutation is drawn from the one random source, so a seed replays a run.
/// </summary>
public sealed class Mutator(Random random)
{
    /// <summary>
    /// Kept as text because some entries fit no integer type or are no JSON number:
    /// -9223372036854775809 lies one below the smallest long, and 1e309 is past the range of
    /// double.
    /// </summary>
    public static readonly string[] BoundaryNumbers =
    {
        "0", "-1", "1", "3", "4", "10", "255", "256", "65535", "65536", "100000", "1000000", "2147483647", "-2147483648",
        "2147483648", "4294967295", "9223372036854775807", "-9223372036854775809", "1e308", "-1e308", "1e309", "1e-45",
        "NaN", "Infinity", "-Infinity", "0.5", "-0", "1e5", "3.4028235E+38", "99999999999999999999",
    };

    public static readonly string[] BoundaryTexts =
    {
        "\"\\ud800\"", "\"\\udc00x\"", "\"a\\ud800b\"", "\"\"", "null", "true", "[]", "{}", "\"NaN\"", "\"Infinity\"",
        "\"../../../../etc/passwd\"", "\"/dev/zero\"", "\"\\u0000\"", "\"%00\"",
    };

    private const int MegaString = 1 << 20;

    /// <summary>
    /// Runner draws its choice of parent inputs from this same source, so its draws and the
    /// mutations' form one sequence.
    /// </summary>
    public Random Random => random;

    public byte[] Mutate(byte[] seed)
    {
        var data = new List<byte>(seed);
        int rounds = 1 + random.Next(3);
        for (int r = 0; r < rounds; r++) MutateOnce(data);
        return data.ToArray();
    }

    private void MutateOnce(List<byte> data)
    {
        // The draw gives 0 to 12. Number replacement owns two of the thirteen outcomes, and 12
        // falls to the default, so a new case needs a higher bound here.
        switch (random.Next(13))
        {
            case 0: FlipBits(data); break;
            case 1: Truncate(data); break;
            case 2: RepeatChunk(data); break;
            case 3: DeleteChunk(data); break;
            case 4:
            case 5: ReplaceNumber(data, BoundaryNumbers[random.Next(BoundaryNumbers.Length)]); break;
            case 6: ReplaceValue(data, BoundaryTexts[random.Next(BoundaryTexts.Length)]); break;
            // The text is the six ASCII characters of a JSON escape, not the surrogate itself,
            // which UTF-8 encoding would turn into U+FFFD.
            case 7: InsertText(data, random.Next(2) == 0 ? "\\ud800" : "\\udfff"); break;
            case 8: DuplicateMember(data); break;
            case 9: InsertText(data, "\"" + new string('x', random.Next(2) == 0 ? MegaString : 4096) + "\""); break;
            case 10: Nest(data); break;
            case 11: InsertRandomBytes(data); break;
            default: SwapChunks(data); break;
        }
    }

    private void FlipBits(List<byte> data)
    {
        if (data.Count == 0) { data.Add((byte)random.Next(256)); return; }
        int flips = 1 + random.Next(8);
        for (int i = 0; i < flips; i++)
        {
            int at = random.Next(data.Count);
            data[at] = random.Next(4) == 0 ? (byte)random.Next(256) : (byte)(data[at] ^ (1 << random.Next(8)));
        }
    }

    private void Truncate(List<byte> data)
    {
        int keep = random.Next(data.Count + 1);
        data.RemoveRange(keep, data.Count - keep);
    }

    private (int start, int length) Chunk(List<byte> data)
    {
        int start = random.Next(data.Count + 1);
        // A chunk is at most 256 bytes and stops at the end of the data: with 10 bytes and start
        // 7, the length is 1 to 3. A start equal to Count gives length 0, which callers must
        // handle.
        int length = Math.Min(data.Count - start, 1 + random.Next(Math.Max(1, Math.Min(256, data.Count))));
        return (start, Math.Max(0, length));
    }

    private void RepeatChunk(List<byte> data)
    {
        var (start, length) = Chunk(data);
        if (length == 0) return;
        var chunk = data.GetRange(start, length);
        int times = 1 + random.Next(random.Next(4) == 0 ? 2000 : 8);
        // The size is checked before each insertion, so repeating can pass 4 MiB by less than one
        // chunk.
        for (int i = 0; i < times && data.Count < 4 * MegaString; i++) data.InsertRange(start, chunk);
    }

    private void DeleteChunk(List<byte> data)
    {
        var (start, length) = Chunk(data);
        if (length > 0) data.RemoveRange(start, length);
    }

    private void SwapChunks(List<byte> data)
    {
        var (a, la) = Chunk(data);
        var (b, lb) = Chunk(data);
        if (la == 0 || lb == 0 || a == b) return;
        var ca = data.GetRange(a, la);
        data.RemoveRange(a, la);
        // The second draw supplies just a position, measured before the removal, so it is clamped
        // to the shortened list. With 10 bytes, a = 2, la = 5 and b = 8, five bytes remain and the
        // chunk goes to the end.
        b = Math.Min(b, data.Count);
        data.InsertRange(b, ca);
    }

    private void InsertRandomBytes(List<byte> data)
    {
        int n = 1 + random.Next(16);
        var bytes = new byte[n];
        random.NextBytes(bytes);
        data.InsertRange(random.Next(data.Count + 1), bytes);
    }

    private void InsertText(List<byte> data, string text) => data.InsertRange(random.Next(data.Count + 1), Encoding.UTF8.GetBytes(text));

    /// <summary>The places where a number is written in the text (a run of digits, signs, points and exponents).</summary>
    private List<(int start, int length)> Numbers(List<byte> data)
    {
        var spans = new List<(int, int)>();
        for (int i = 0; i < data.Count; i++)
        {
            if (!IsDigit(data[i]) && !(data[i] == '-' && i + 1 < data.Count && IsDigit(data[i + 1]))) continue;
            int start = i;
            while (i < data.Count && (IsDigit(data[i]) || data[i] is (byte)'-' or (byte)'+' or (byte)'.' or (byte)'e' or (byte)'E')) i++;
            // The run is greedy, so -3.5e+2 is one span and so is 2024-01-02. i now rests on a
            // byte outside the run, which cannot start a number, so the loop's own step loses
            // nothing.
            spans.Add((start, i - start));
        }
        return spans;
    }

    private static bool IsDigit(byte b) => b is >= (byte)'0' and <= (byte)'9';

    private void ReplaceNumber(List<byte> data, string value)
    {
        var spans = Numbers(data);
        if (spans.Count == 0) { InsertText(data, value); return; }
        var (start, length) = spans[random.Next(spans.Count)];
        data.RemoveRange(start, length);
        data.InsertRange(start, Encoding.ASCII.GetBytes(value));
    }

    /// <summary>Replaces the value after a JSON member's colon (or any colon) with the text.</summary>
    private void ReplaceValue(List<byte> data, string value)
    {
        var colons = new List<int>();
        for (int i = 0; i < data.Count; i++) if (data[i] == ':') colons.Add(i);
        if (colons.Count == 0) { InsertText(data, value); return; }
        int at = colons[random.Next(colons.Count)] + 1;
        // The value is taken to end at the first separator, without regard for nesting or quotes:
        // in {"a":[1,2]} just [1 is replaced.
        int end = at;
        while (end < data.Count && data[end] is not ((byte)',' or (byte)'}' or (byte)']' or (byte)';')) end++;
        data.RemoveRange(at, end - at);
        data.InsertRange(at, Encoding.UTF8.GetBytes(value));
    }

    /// <summary>Repeats a JSON member ("name": value) right after itself, with another value.</summary>
    private void DuplicateMember(List<byte> data)
    {
        string text = Encoding.UTF8.GetString(data.ToArray());
        var starts = new List<int>();
        for (int i = 0; i + 1 < text.Length; i++)
            if (text[i] is '{' or ',' && text.IndexOf('"', i) is var q && q > i && q - i < 4) starts.Add(q);
        if (starts.Count == 0) return;
        int s = starts[random.Next(starts.Count)];
        int close = text.IndexOf('"', s + 1);
        if (close < 0) return;
        string name = text[s..(close + 1)];
        string member = name + ":" + BoundaryNumbers[random.Next(BoundaryNumbers.Length)] + ",";
        // The copy goes in front of the member it repeats, so {"a":5} can become {"a":-1,"a":5}
        // and the original value stays last.
        text = text.Insert(s, member);
        data.Clear();
        data.AddRange(Encoding.UTF8.GetBytes(text));
    }

    private void Nest(List<byte> data)
    {
        // Brackets stay balanced at both depths. At 20000 the object form has 100000 opening
        // characters, one digit and 20000 closing braces.
        int depth = random.Next(2) == 0 ? 70 : 20000;
        bool array = random.Next(2) == 0;
        var sb = new StringBuilder();
        for (int i = 0; i < depth; i++) sb.Append(array ? "[" : "{\"a\":");
        sb.Append('1');
        for (int i = 0; i < depth; i++) sb.Append(array ? ']' : '}');
        ReplaceValue(data, sb.ToString());
    }

    public static string Describe(byte[] input) =>
        input.Length.ToString(CultureInfo.InvariantCulture) + " bytes";
}

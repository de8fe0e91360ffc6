using SoundGen;
using Vantorel.Engine;

// Writes every sound clip of the game as mono 16-bit PCM WAV.
// Usage: SoundGen [output folder]   (default: content/sounds of the repository that holds this tool)
var outDir = args.Length > 0 ? args[0] : Path.Combine(FindRepositoryRoot(), "content", "sounds");
Directory.CreateDirectory(outDir);

var clips = Catalog.All().Concat(Music.All()).ToList();
var duplicate = clips.GroupBy(c => c.Name).FirstOrDefault(g => g.Count() > 1);
if (duplicate != null)
{
    Console.Error.WriteLine($"clip named twice: {duplicate.Key}");
    return 1;
}

long total = 0;
foreach (var clip in clips)
{
    var buf = clip.Make(new Rng(clip.Name));
    if (!clip.Loop) Dsp.Finish(buf);
    Dsp.Normalize(buf, clip.Peak);
    var problem = Check(buf);
    if (problem != null)
    {
        Console.Error.WriteLine($"{clip.Name}: {problem}");
        return 1;
    }
    var bytes = WavData.FromSamples(buf.Data, Dsp.Rate).ToWavBytes();
    var path = Path.Combine(outDir, clip.Name.Replace('/', Path.DirectorySeparatorChar) + ".wav");
    Directory.CreateDirectory(Path.GetDirectoryName(path)!);
    File.WriteAllBytes(path, bytes);
    total += bytes.Length;
}

Console.WriteLine($"{clips.Count} clips, {total / 1024} KiB, written to {outDir}");
return 0;

// A clip must be finite, carry sound, and sit centred (a DC offset thumps at start and end).
static string? Check(Buf b)
{
    double sum = 0, max = 0;
    foreach (var s in b.Data)
    {
        if (!float.IsFinite(s)) return "not a finite sample";
        sum += s;
        max = Math.Max(max, Math.Abs(s));
    }
    if (max < 0.01) return "silent";
    var dc = sum / b.Length;
    return Math.Abs(dc) > 0.02 ? $"DC offset {dc:F3}" : null;
}

static string FindRepositoryRoot()
{
    for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        if (File.Exists(Path.Combine(dir.FullName, "Vantorel.slnx"))) return dir.FullName;
    return Directory.GetCurrentDirectory();
}

/*
 * Generates the content files from the stage designer and verifies what is on disk. Main parses
 * the options, finds the content folder, runs Generate unless only checking, then runs Stale and
 * Check in both modes. Generate and Stale both get their texts from Render, so writing and
 * comparing cannot drift apart. Check instead loads the files through the game's library and
 * judges what was loaded. Errors go to standard error, the stage table to standard output, and the
 * exit code sums up the result.
 */
using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Serialization;
using Vantorel.Engine;
using Vantorel.Core;
using Vantorel.Game.Playfield;

namespace Vantorel.Tools.StageGen;

/// <summary>
/// Writes the game's stages, chapters and chapter collection into content/, then reads them back through the game's
/// own loader and checks each stage with the playability rule of <see cref="StageBalance"/>, and that every generated
/// file is as the designer writes it. Usage: StageGen [--content DIR] [--check]  (--check only reads and checks).
/// </summary>
internal static class Program
{
    /// <summary>
    /// Holds only what cannot be derived from a chapter's position; Render builds the file name,
    /// palette name and stage list from the index.
    /// </summary>
    private sealed record ChapterPlan(string DisplayName, string Background);

    /// <summary>
    /// The position is the chapter index passed to StageDesigner, which sets difficulty, shapes and
    /// features. Swapping two entries therefore swaps names and backgrounds but leaves the stages
    /// where they are.
    /// </summary>
    private static readonly ChapterPlan[] Chapters =
    {
        new("First Light", "bg_first_light"),
        new("Tidepools", "bg_tidepools"),
        new("Ember Fields", "bg_ember_fields"),
        new("Verdant Steps", "bg_verdant_steps"),
        new("Red Alert", "bg_red_alert"),
        new("Firefly Night", "bg_firefly_night"),
        new("Neon Bloom", "bg_neon_bloom"),
        new("Glacier Core", "bg_glacier_core"),
        new("Sunken Temple", "bg_sunken_temple"),
        new("Storm Reach", "bg_storm_reach"),
        new("Crystal Hollow", "bg_crystal_hollow"),
        new("Starfall Summit", "bg_starfall_summit"),
    };

    /// <summary>
    /// StageDesigner also uses this to number stages through the whole game: chapter index 2, stage
    /// index 4 is 2 * 10 + 4 = 24. Its TypeOf rules name stage indexes 5 and 9, and its tuning
    /// tables are keyed by stage, so a change here needs those revised too.
    /// </summary>
    public const int StagesPerChapter = 10;

    /// <summary>
    /// Returns 0 when all is well, 1 when files are stale or the check finds problems, and 2 when
    /// the arguments are wrong or no content folder is found.
    /// </summary>
    private static int Main(string[] args)
    {
        string? content = null;
        bool checkOnly = false;
        for (int i = 0; i < args.Length; i++)
        {
            // A trailing "--content" with no value fails this test and ends in the usage message.
            if (args[i] == "--content" && i + 1 < args.Length) content = args[++i];
            else if (args[i] == "--check") checkOnly = true;
            else { Console.Error.WriteLine("usage: StageGen [--content DIR] [--check]"); return 2; }
        }
        content ??= FindContent();
        if (content is null) { Console.Error.WriteLine("content/ not found; pass --content DIR"); return 2; }

        if (!checkOnly) Generate(content);
        var stale = Stale(content);
        foreach (var f in stale) Console.Error.WriteLine("not as the designer writes it: " + f);
        // Check stands first so that its report is printed even when stale files already decide
        // the exit code.
        return Check(content) != 0 || stale.Count > 0 ? 1 : 0;
    }

    /// <summary>
    /// Climbs from the current directory to the first folder holding the solution file, so the tool
    /// can be started anywhere below it. The content path returned is not tested for existence.
    /// </summary>
    private static string? FindContent()
    {
        for (var d = new DirectoryInfo(Directory.GetCurrentDirectory()); d is not null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "Vantorel.slnx"))) return Path.Combine(d.FullName, "content");
        return null;
    }

    /// <summary>
    /// The caller owns the host and must dispose it. The content root is set before the host is
    /// handed out, so nothing is loaded through it earlier.
    /// </summary>
    private static HeadlessHost Host(string content)
    {
        var host = new HeadlessHost();
        host.Runtime.Resources.ContentRoot = content;
        return host;
    }

    /// <summary>
    /// IncludeFields is needed because StageFile and LegendFile hold fields, which the serializer
    /// skips by default. Null members, such as an absent legend, are left out. The relaxed encoder
    /// keeps the "+" of extra balls readable in the rows; the default one would write an escape.
    /// Any change here alters the text that Stale compares.
    /// </summary>
    private static readonly JsonSerializerOptions WriteOptions = new()
    {
        WriteIndented = true,
        IncludeFields = true,
        DefaultIgnoreCondition = JsonIgnoreCondition.WhenWritingNull,
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
        Converters = { new JsonStringEnumConverter() },
    };

    private static string Text(object document) => JsonSerializer.Serialize(document, WriteOptions) + "\n";

    /// <summary>Every file the generator writes: its path under content/ and its text.</summary>
    internal static List<(string Path, string Text)> Render(string content)
    {
        // Not referenced again, but alive until the method returns, and so in place while the
        // designer looks up bricks in BrickVizSORepository.
        using var host = Host(content);
        var files = new List<(string Path, string Text)>();
        var chapterNames = new List<string>();
        for (int c = 0; c < Chapters.Length; c++)
        {
            var stageNames = new List<string>();
            for (int s = 0; s < StagesPerChapter; s++)
            {
                // Numbers are 1-based with two digits, so c = 0, s = 9 gives Stage_01_10. The
                // designer's tuning tables use the same form as keys, so both must change
                // together.
                var name = $"Stage_{c + 1:00}_{s + 1:00}";
                files.Add((Path.Combine(StageAsset.FolderName, name + ".json"), Text(StageDesigner.Design(c, s))));
                stageNames.Add(name);
            }
            var chapterName = $"Chapter{c + 1:00}";
            chapterNames.Add(chapterName);
            files.Add((Path.Combine(ChapterConfig.FolderName, chapterName + ".json"), Text(new
            {
                displayName = Chapters[c].DisplayName,
                colorPalette = chapterName,
                background = Chapters[c].Background,
                chapterID = chapterName + "-20250601",
                stages = stageNames,
            })));
        }
        files.Add((Path.Combine(VTLChapterCollection.FolderName, "MAIN.json"), Text(new { chapters = chapterNames })));
        return files;
    }

    private static void Generate(string content)
    {
        // Rendering everything before the deletion below means that an exception in the designer
        // leaves the old files untouched.
        var files = Render(content);
        var stagesDir = Path.Combine(content, StageAsset.FolderName);
        // Clears stages that the designer no longer writes. Chapter files are only overwritten, so
        // one left from a longer chapter list stays on disk.
        if (Directory.Exists(stagesDir))
            foreach (var old in Directory.GetFiles(stagesDir, "Stage_*.json")) File.Delete(old);
        foreach (var (path, text) in files)
        {
            var file = Path.Combine(content, path);
            Directory.CreateDirectory(Path.GetDirectoryName(file)!);
            File.WriteAllText(file, text);
        }
    }

    /// <summary>
    /// Generated files under <paramref name="content"/> that differ from what the designer writes now, are missing,
    /// or are stages it does not write: a hand edit (lost at the next run) or a designer change not yet generated.
    /// </summary>
    internal static List<string> Stale(string content)
    {
        var files = Render(content);
        // The comparison is exact, so even a changed space or line ending makes a file stale.
        var stale = files.Where(f => !File.Exists(Path.Combine(content, f.Path)) || File.ReadAllText(Path.Combine(content, f.Path)) != f.Text)
            .Select(f => f.Path).ToList();
        var written = files.Select(f => Path.GetFileName(f.Path)).ToHashSet();
        var stagesDir = Path.Combine(content, StageAsset.FolderName);
        // Looks for surplus stages only; a surplus chapter file is not reported.
        if (Directory.Exists(stagesDir))
            stale.AddRange(Directory.GetFiles(stagesDir, "Stage_*.json").Where(f => !written.Contains(Path.GetFileName(f)))
                .Select(f => Path.Combine(StageAsset.FolderName, Path.GetFileName(f))));
        return stale;
    }

    /// <summary>
    /// Prints every finding rather than stopping at the first, and returns 0 only if none was
    /// counted. Just an unreadable configuration or one without chapters ends it early, as there
    /// are then no stages to analyze.
    /// </summary>
    private static int Check(string content)
    {
        using var host = Host(content);
        var library = PlayfieldContent.For(host.Runtime);
        var problems = library.ValidateAll();
        foreach (var p in problems) Console.Error.WriteLine("invalid: " + p);

        GameplayConfig? config;
        try { config = library.Load<GameplayConfig>(GameplayConfig.FolderName + "/" + GameplayConfig.DefaultName); }
        catch (ContentException e)
        {
            // The problems are listed above; a configuration that cannot be read has no stages to judge.
            Console.Error.WriteLine("the gameplay configuration cannot be read: " + e.Message);
            return 1;
        }
        var collection = config?.Chapters;
        if (collection is null) { Console.Error.WriteLine("the gameplay configuration has no chapters"); return 1; }

        Console.WriteLine($"{"stage",-14} {"type",-9} {"grid",-8} {"balls",5} {"+",3} {"bricks",6} {"hp",7} {"volleys",7} {"pressure",8}");
        // Starts from the validation problems, so that unplayable stages and coverage gaps add to
        // them in one total.
        int bad = problems.Count;
        for (int c = 0; c < collection.chapters.Count; c++)
        {
            var chapter = collection.chapters[c];
            var pressures = new List<float>();
            for (int s = 0; s < chapter.GetNumStages(); s++)
            {
                var stage = chapter.GetStage(s)!;
                var r = StageBalance.Analyze(stage);
                pressures.Add(r.Pressure);
                // The column widths repeat those of the header line above; change both together.
                Console.WriteLine($"{stage.name,-14} {stage.stageType,-9} {stage.visibleGrid?.name,-8} {r.StartBalls,5} {r.ExtraBalls,3} {r.Bricks,6} {r.TotalHitPoints,7} {r.Volleys,7} {r.Pressure,8:F2}{(r.Playable ? "" : "  UNPLAYABLE")}");
                if (!r.Playable) bad++;
            }
            Console.WriteLine($"-- {chapter.name} \"{chapter.displayName}\": mean pressure {pressures.Average():F2}");
        }
        var kinds = StageKindCoverage.KindsInStages(collection);
        Console.WriteLine($"brick kinds in the stages: {kinds.Count} ({string.Join(", ", kinds.Keys.Order(StringComparer.Ordinal))})");
        foreach (var p in StageKindCoverage.Problems(collection, VTLNewBrickTutorialsSO.LoadDefault()))
        {
            Console.Error.WriteLine("not covered: " + p);
            bad++;
        }
        // For information only and not counted in bad. The stage index is 0-based, so the first
        // feature, introduced at index 10, is printed as stage 11.
        foreach (var feature in StageFeatures.All)
            Console.WriteLine($"introduced in stage {StageDesigner.IntroductionStage(feature) + 1,3}: {feature.Name}");
        Console.WriteLine(bad == 0 ? "all stages valid and playable" : $"{bad} problem(s)");
        return bad == 0 ? 0 : 1;
    }
}

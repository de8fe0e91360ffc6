using Vantorel.Core;
using Vantorel.Game.Playfield;

namespace Vantorel.Tools.StageGen;

/// <summary>The file form of one stage as the generator writes it.</summary>
internal sealed class StageFile
{
    public string? note;
    public StageType stageType;
    public int StartBallCount;
    public float BallLaunchStart;
    public string visibleGrid = "DEFAULT";
    public string? colorPalette;
    public int bottomRow;
    public Dictionary<string, LegendFile>? legend;
    public List<string> rows = new();
}

internal sealed class LegendFile
{
    public string kind = "";
    public string? color;
}

/// <summary>
/// Designs stage s of chapter c: a shape, balls and a target pressure that rise through the game, extra balls,
/// triangles and spinning bricks as the chapters go on, and hit points scaled so that the stage meets its target.
/// </summary>
internal static class StageDesigner
{
    private sealed class Cell
    {
        public string Letter = "";   // "" square, "a".."d" triangles, "+" extra ball, a feature's letter, or a picture colour
        public float Weight = 1f;
        /// <summary>A prop: one hit point, no part of the pressure.</summary>
        public bool Prop;
        /// <summary>The kind of a prop or power-up brick; null for squares, triangles, extra balls and picture cells.</summary>
        public string? Kind;
        public string Spin = "";
        public int Health = 1;
    }

    private delegate void Pattern(Cell?[,] g, Random rng);

    private static readonly (string Name, Pattern Draw)[] Patterns =
    {
        ("bands", Bands), ("checker", Checker), ("pyramids", Pyramids), ("diamonds", Diamonds), ("pillars", Pillars),
        ("zigzag", Zigzag), ("fortress", Fortress), ("scatter", Scatter), ("chevrons", Chevrons), ("hourglass", Hourglass),
    };

    /// <summary>How the target pressure rises with the chapter and with the stage in its chapter, and the Hard and ExtraHard factors.</summary>
    private const float BaseRise = 0.215f, LateRise = 0.04f, StageRise = 0.03f, HardFactor = 1.36f, ExtraHardFactor = 1.4f;
    /// <summary>
    /// The highest target pressure of a plain or picture stage, and of a Hard and an ExtraHard one (below the
    /// playability rule's <see cref="StageBalance.MaximumPlayablePressure"/>): the later chapters reach the highest
    /// target, and a Hard stage there is only harder than its chapter's plain ones if it may ask more.
    /// </summary>
    private const float HardestTarget = 2.2f, HardestHardTarget = 2.32f, HardestExtraHardTarget = 2.36f;
    /// <summary>How much more a stage with a bomb asks (before the highest target).</summary>
    private const float BombFactor = 1.2f;

    /// <summary>The highest target pressure at all, a little below <see cref="StageBalance.MaximumPlayablePressure"/>.</summary>
    private const float PlayableTarget = 2.48f;

    /// <summary>
    /// Stages the soak's built-in player (docs/testing.md, "What the soak says of the current stages") found far
    /// easier or harder than their place in the game asks, and a factor on their target pressure. The pressure leaves
    /// out what helps (lasers, clearers, rockets and the like) and where the extra balls lie, so a few stages of one
    /// target play much easier or harder than the rest. The factors also keep the chapters' wins falling from chapter
    /// to chapter while their mean pressures rise: the easiest stages of chapters 9 to 12 ask more, the hardest less.
    /// </summary>
    private static readonly Dictionary<string, float> Playtested = new()
    {
        ["Stage_06_05"] = 1.08f, ["Stage_06_09"] = 0.97f, ["Stage_07_02"] = 0.91f, ["Stage_07_05"] = 0.88f,
        ["Stage_07_09"] = 0.91f, ["Stage_07_10"] = 0.94f, ["Stage_08_01"] = 0.91f, ["Stage_08_04"] = 0.97f,
        ["Stage_08_05"] = 0.95f, ["Stage_08_08"] = 0.97f, ["Stage_08_10"] = 1.06f, ["Stage_09_01"] = 1.05f,
        ["Stage_09_02"] = 0.95f, ["Stage_09_03"] = 1.15f, ["Stage_09_04"] = 1.1f, ["Stage_09_05"] = 0.94f,
        ["Stage_09_06"] = 0.88f, ["Stage_09_10"] = 0.87f, ["Stage_10_01"] = 0.87f, ["Stage_10_10"] = 1.02f,
        ["Stage_11_03"] = 1.1f, ["Stage_11_04"] = 0.76f, ["Stage_11_05"] = 1.05f, ["Stage_11_06"] = 0.94f,
        ["Stage_11_07"] = 0.8742f, ["Stage_11_09"] = 1.05f, ["Stage_11_10"] = 0.94f, ["Stage_12_01"] = 1.15f,
        ["Stage_12_03"] = 0.95f, ["Stage_12_04"] = 0.94f,
        // Stages with a bomb, eased or made harder so that none is easier than its chapter's median stage.
        ["Stage_03_03"] = 1.08f, ["Stage_03_07"] = 1.12f, ["Stage_06_03"] = 0.93f, ["Stage_07_04"] = 1.1f,
        ["Stage_07_07"] = 0.76f, ["Stage_08_03"] = 0.91f, ["Stage_08_07"] = 1.08f, ["Stage_09_08"] = 0.91f,
        ["Stage_09_09"] = 0.9328f, ["Stage_10_09"] = 1.08f, ["Stage_11_01"] = 1.2f, ["Stage_11_08"] = 1.08f,
        ["Stage_12_02"] = 1.12f,
    };

    /// <summary>
    /// Stages the soak found no harder than their type asks whatever their target, and the shape they take instead
    /// of their own: the ExtraHard stage of chapter 8 was won by five seeds of six as a fortress at the highest target.
    /// </summary>
    private static readonly Dictionary<string, string> PlaytestedShape = new() { ["Stage_08_10"] = "checker" };

    /// <summary>How much lower a narrow stage's target is than a full-width one's.</summary>
    private const float NarrowFactor = 0.92f;
    /// <summary>The last chapter (0-based) of the steep rise.</summary>
    private const int LastSteepChapter = 7;

    /// <summary>
    /// How many more hits a ball lands on a shape than on a solid wall of bricks, measured by the soak's built-in
    /// player (docs/testing.md): where the shape lets balls through to bounce about behind the bricks (chevrons,
    /// zigzags), each ball lands more hits, so the same target pressure would make a much easier stage. The target is
    /// raised by the factor, so that stages of one place in the game play about as hard whatever their shape.
    /// </summary>
    private static readonly Dictionary<string, float> Openness = new()
    {
        ["bands"] = 1.1f, ["checker"] = 1f, ["pyramids"] = 1f, ["diamonds"] = 1.05f, ["pillars"] = 1.05f,
        ["zigzag"] = 1.1f, ["fortress"] = 1f, ["scatter"] = 1.1f, ["chevrons"] = 1.35f, ["hourglass"] = 0.95f,
        ["picture"] = 0.82f,
    };

    public static StageType TypeOf(int c, int s) =>
        s == 5 ? StageType.Picture
        : s == 9 ? (c >= 4 ? StageType.ExtraHard : StageType.Hard)
        : s == 4 && c >= 3 ? StageType.Hard
        : StageType.Default;

    public static StageFile Design(int c, int s)
    {
        var rng = new Random(7919 * (c + 1) + 104729 * (s + 1));
        var type = TypeOf(c, s);
        bool narrow = type != StageType.Picture && c >= 1 && (s == 3 || (c >= 4 && s == 7));
        int width = narrow ? 9 : 10;
        int balls = c == 0 ? 5 + s / 2 : 3 + 2 * c + s / 2 + c * c / 2;
        int bottomRow = 6 - c / 3;
        var (patternName, pattern) = Patterns[PatternIndex(c, s)];
        // After chapter 8 the stages grow harder more slowly, and the picture stages (solid walls of bricks) no more.
        float target = 0.4f + BaseRise * Math.Min(c, LastSteepChapter) + StageRise * s
            + (type == StageType.Picture ? 0f : LateRise * Math.Max(0, c - LastSteepChapter));
        target *= type switch { StageType.Hard => HardFactor, StageType.ExtraHard => ExtraHardFactor, _ => 1f };
        target *= type == StageType.Picture ? Openness["picture"] : Openness[patternName];
        // A narrow field leaves the balls less room to find a way through: the same pressure plays harder there.
        if (narrow) target *= NarrowFactor;

        var file = new StageFile
        {
            stageType = type,
            StartBallCount = balls,
            BallLaunchStart = (s % 4) switch { 1 => -0.2f, 3 => 0.2f, _ => 0f },
            visibleGrid = narrow ? "NARROW" : "DEFAULT",
            bottomRow = bottomRow,
        };

        Cell?[,] g;
        if (type == StageType.Picture)
        {
            var picture = Pictures.All[c % Pictures.All.Length];
            g = FromPicture(picture);
            file.note = "picture: " + picture.Name.ToLowerInvariant();
            file.colorPalette = "PICTURE";
            file.legend = picture.Colors.ToDictionary(kv => kv.Key.ToString(), kv => new LegendFile { kind = BrickVizSORepository.SquareName, color = kv.Value });
        }
        else
        {
            int height = c == 0 ? 5 + s / 2 : 9 + c + s / 3;
            g = new Cell?[height, width];
            pattern(g, rng);
            file.note = patternName;
            if (c == 0 && s < 5) RemoveTriangles(g);
        }

        Jitter(g, rng);
        AddExtraBalls(g, rng, 1 + c / 2 + s / 3);
        AddSpin(g, rng, c, type != StageType.Default && type != StageType.Picture && patternName == "checker");
        if (type != StageType.Picture) AddFeatures(g, file, rng, c * Program.StagesPerChapter + s, patternName, type);
        // The bomb clears the field when it breaks: the rest of its stage asks more, so that the stage is not won sooner.
        if (g.Cast<Cell?>().Any(cell => cell?.Kind is { } kind && StageFeatures.All.Any(f => f.High && f.Kinds.Any(k => k.Name == kind)))) target *= BombFactor;
        // The hardest stages stay short of what the built-in player can still win with some seeds.
        target = MathF.Min(target, type switch { StageType.Hard => HardestHardTarget, StageType.ExtraHard => HardestExtraHardTarget, _ => HardestTarget });
        target = MathF.Min(target * Playtested.GetValueOrDefault($"Stage_{c + 1:00}_{s + 1:00}", 1f), PlayableTarget);
        ScaleHitPoints(g, file, target);
        file.rows = Rows(g);
        return file;
    }

    // ----- props and power-up bricks -----

    /// <summary>
    /// Each feature is introduced in its own stage (<see cref="IntroductionStage"/>), several of its bricks on show,
    /// then recurs in later stages: a stage at index g mixes up to 1 + (g - 10) / 16 features (at most six) drawn
    /// from those already met, so that by chapter 8 a stage holds four or five kinds. Chapter 1 and picture stages
    /// have none.
    /// </summary>
    private static void AddFeatures(Cell?[,] g, StageFile file, Random rng, int stageIndex, string pattern, StageType type)
    {
        var introduced = StageFeatures.All.Where(f => IntroductionStage(f) <= stageIndex).ToList();
        if (introduced.Count == 0) return;
        var chosen = new List<(StageFeature Feature, bool Intro)>();
        var fresh = introduced.FirstOrDefault(f => IntroductionStage(f) == stageIndex);
        if (fresh is not null) chosen.Add((fresh, true));
        int mix = Math.Clamp(1 + (stageIndex - 10) / 16, 1, 6);
        var others = introduced.Where(f => f != fresh && stageIndex <= f.LastStage && (!f.OpenShapesOnly || OpenShapes.Contains(pattern)) && Suits(f, type)).ToList();
        // Every feature taught before this chapter comes back in one of its stages at least.
        foreach (var due in DueIn(stageIndex / Program.StagesPerChapter, stageIndex % Program.StagesPerChapter).Where(others.Contains))
        {
            others.Remove(due);
            chosen.Add((due, false));
        }
        // At its introduction a feature shares the stage with few others, so it reads clearly.
        int wanted = fresh is not null ? Math.Min(stageIndex >= 50 ? 2 : 1, mix - 1) : mix;
        while (chosen.Count < wanted + (fresh is not null ? 1 : 0) && others.Count > 0)
        {
            var f = others[rng.Next(others.Count)];
            others.Remove(f);
            chosen.Add((f, false));
        }
        // The bomb goes in last, clear of the others' lines (see Place).
        foreach (var (feature, intro) in chosen.OrderBy(c => c.Feature.High))
        {
            int count = intro ? feature.IntroCount : feature.MinCount + rng.Next(feature.MaxCount - feature.MinCount + 1);
            for (int i = 0; i < count; i++)
            {
                var kind = feature.Kinds[rng.Next(feature.Kinds.Length)];
                if (!Place(g, rng, kind, feature.Prop, feature.High, HighShareOf(stageIndex), feature.LowestLine)) break;
                file.legend ??= new Dictionary<string, LegendFile>();
                file.legend[kind.Letter] = new LegendFile { kind = kind.Name };
            }
        }
        if (chosen.Count > 0)
            file.note += "; with " + string.Join(", ", chosen.Select(c => c.Feature.Name + (c.Intro ? " (new)" : "")));
    }

    /// <summary>
    /// The features taught before chapter <paramref name="c"/> that stage <paramref name="s"/> of it must show: each
    /// such feature is given to one of the chapter's stages with features (round the chapter, one after another from
    /// a place that moves with the chapter), a feature that needs an open shape to a stage of an open shape.
    /// </summary>
    public static IEnumerable<StageFeature> DueIn(int c, int s)
    {
        int first = c * Program.StagesPerChapter;
        var stages = Enumerable.Range(0, Program.StagesPerChapter).Where(x => TypeOf(c, x) != StageType.Picture).ToList();
        var open = stages.Where(x => OpenShapes.Contains(PatternOf(c, x))).ToList();
        int next = c;
        foreach (var feature in StageFeatures.All.Where(f => IntroductionStage(f) < first))
        {
            var pool = (feature.OpenShapesOnly ? open : stages).Where(x => Suits(feature, TypeOf(c, x))).ToList();
            if (pool.Count == 0) continue;
            int at = pool[next++ % pool.Count];
            if (at == s) yield return feature;
        }
    }

    /// <summary>A feature that clears the field when it breaks (the bomb) would take away what makes a Hard or ExtraHard stage hard.</summary>
    private static bool Suits(StageFeature feature, StageType type) => !feature.High || type == StageType.Default;

    /// <summary>The name of the shape of stage <paramref name="s"/> of chapter <paramref name="c"/> (a picture stage draws its picture instead).</summary>
    public static string PatternOf(int c, int s) => Patterns[PatternIndex(c, s)].Name;

    private static int PatternIndex(int c, int s)
    {
        int i = (s + 7 * c) % Patterns.Length;
        if (PlaytestedShape.TryGetValue($"Stage_{c + 1:00}_{s + 1:00}", out var shape)) return Array.FindIndex(Patterns, p => p.Name == shape);
        // A Hard or ExtraHard stage is a closed shape: through an open one the balls bounce about behind the bricks.
        // An ExtraHard stage is a fortress, a Hard one the next shape of the list that holds no ball behind its bricks.
        var type = TypeOf(c, s);
        if (type == StageType.ExtraHard && OpenShapes.Contains(Patterns[i].Name)) return Array.FindIndex(Patterns, p => p.Name == "fortress");
        while (type == StageType.Hard && HoldingShapes.Contains(Patterns[i].Name)) i = (i + 1) % Patterns.Length;
        return i;
    }

    /// <summary>
    /// A prop goes in an empty cell of the lower two thirds (else in place of a plain brick); a power-up brick takes
    /// the place of a plain, still brick there. One placed high takes the place of a plain brick of the upper half
    /// walled in by the most bricks around it (not the top line, which balls that got above the field pound from
    /// above), where it can be with no other prop or power-up brick in its line or column, with
    /// <see cref="HighShare"/> of the stage's hit points: the balls dig it out late, once much of the field is cleared. False when no cell is left.
    /// </summary>
    private static bool Place(Cell?[,] g, Random rng, StageFeatureKind kind, bool prop, bool high, float share, int lowest)
    {
        var empty = new List<(int r, int x)>();
        var plain = new List<(int r, int x)>();
        int from = high ? H(g) / 2 : Math.Min(lowest, H(g) - 1), to = high ? Math.Max(from + 1, H(g) - 1) : Math.Max(from + 2, H(g) * 2 / 3);
        for (int r = from; r < to; r++)
            for (int x = 0; x < W(g); x++)
            {
                if (g[r, x] is null) empty.Add((r, x));
                else if (g[r, x] is { Letter: "", Spin: "", Prop: false }) plain.Add((r, x));
            }
        if (high && plain.Count > 0)
        {
            // Clearers, lasers, rockets and the like in its line or column would break it early.
            var clear = plain.Where(p => !Enumerable.Range(0, W(g)).Any(x => g[p.r, x]?.Kind is not null) && !Enumerable.Range(0, H(g)).Any(r => g[r, p.x]?.Kind is not null)).ToList();
            if (clear.Count > 0) plain = clear;
            int most = plain.Max(p => Walls(g, p.r, p.x));
            plain = plain.Where(p => Walls(g, p.r, p.x) == most).ToList();
        }
        var pool = prop && empty.Count > 0 ? empty : plain;
        if (pool.Count == 0) return false;
        var (row, col) = pool[rng.Next(pool.Count)];
        if (prop) g[row, col] = new Cell { Letter = kind.Letter, Prop = true, Weight = 0f, Kind = kind.Name };
        else (g[row, col]!.Letter, g[row, col]!.Kind) = (kind.Letter, kind.Name);
        if (high) g[row, col]!.Weight = g.Cast<Cell?>().Where(c => c is { Prop: false } && c != g[row, col]).Sum(c => c!.Weight) * share / (1f - share);
        return true;
    }

    /// <summary>
    /// The share of its stage's hit points a brick placed high (the bomb) holds: as a plain brick of a few times the
    /// others' hit points it was broken in the first volleys, once the balls had cleared its neighbours, and won the
    /// stage in half its chapter's volleys. From chapter 8 (<see cref="LateHighStage"/>), where the stages ask the
    /// most, a quarter of the hit points in the one brick, which must go before it reaches the bottom line, made the
    /// stages lost by every seed: a smaller share there.
    /// </summary>
    private const float HighShare = 0.25f, LateHighShare = 0.12f;
    private const int LateHighStage = 70;

    /// <summary>
    /// Stages with a bomb the soak found easier than their chapter's median stage even at the highest target, and the
    /// share of their hit points the bomb holds instead of <see cref="LateHighShare"/>.
    /// </summary>
    private static readonly Dictionary<int, float> PlaytestedHighShare = new() { [100] = 0.15f, [107] = 0.135f, [111] = 0.16f };

    private static float HighShareOf(int stageIndex) =>
        PlaytestedHighShare.TryGetValue(stageIndex, out var share) ? share : stageIndex < LateHighStage ? HighShare : LateHighShare;

    /// <summary>The bricks (not props) in the eight cells around a cell.</summary>
    private static int Walls(Cell?[,] g, int r, int x)
    {
        int n = 0;
        for (int dr = -1; dr <= 1; dr++)
            for (int dx = -1; dx <= 1; dx++)
                if ((dr, dx) != (0, 0) && r + dr >= 0 && r + dr < H(g) && x + dx >= 0 && x + dx < W(g) && g[r + dr, x + dx] is { Prop: false }) n++;
        return n;
    }

    /// <summary>
    /// Shapes with no closed roof of bricks under the top of the field. A wormhole's exit is in the visible grid's top
    /// row, so under a closed roof the balls it moves there bounce between the roof and the top wall for minutes.
    /// </summary>
    private static readonly HashSet<string> OpenShapes = new() { "scatter", "zigzag", "chevrons" };

    /// <summary>
    /// Shapes where balls get behind the bricks and bounce there, landing many hits a volley: the open shapes, the
    /// bands' empty lines and the hourglass's upper half (the soak won Hard stages of these shapes with every seed).
    /// </summary>
    private static readonly HashSet<string> HoldingShapes = new() { "scatter", "zigzag", "chevrons", "bands", "hourglass" };

    /// <summary>
    /// The stage index (chapter × 10 + stage) that introduces a feature: the features in their order spread evenly
    /// over the plain (Default) stages of chapters 2 to 8.
    /// </summary>
    public static int IntroductionStage(StageFeature feature)
    {
        var slots = new List<int>();
        for (int c = 1; c <= 7; c++)
            for (int s = 0; s < Program.StagesPerChapter; s++)
                if (TypeOf(c, s) == StageType.Default) slots.Add(c * Program.StagesPerChapter + s);
        int i = Array.IndexOf(StageFeatures.All, feature);
        return slots[(int)Math.Round(i * (slots.Count - 1) / (double)(StageFeatures.All.Length - 1))];
    }

    // ----- shapes (row 0 is the bottom line of the stage) -----

    private static int H(Cell?[,] g) => g.GetLength(0);
    private static int W(Cell?[,] g) => g.GetLength(1);
    private static void Put(Cell?[,] g, int row, int col, string letter = "", float weight = 1f)
    {
        if (row >= 0 && row < H(g) && col >= 0 && col < W(g)) g[row, col] = new Cell { Letter = letter, Weight = weight };
    }

    private static void Bands(Cell?[,] g, Random rng)
    {
        for (int r = 0; r < H(g); r++)
        {
            if (r % 3 == 2) continue;
            int gapA = rng.Next(W(g)), gapB = rng.Next(W(g));
            for (int x = 0; x < W(g); x++)
                if (x != gapA && x != gapB) Put(g, r, x);
        }
    }

    private static void Checker(Cell?[,] g, Random rng)
    {
        for (int r = 0; r < H(g); r++)
            for (int x = 0; x < W(g); x++)
                if ((x + r) % 2 == 0) Put(g, r, x, "", 1.2f);
    }

    /// <summary>Stacked pyramids widening downward; their slopes are triangles.</summary>
    private static void Pyramids(Cell?[,] g, Random rng)
    {
        float cx = (W(g) - 1) / 2f;
        const int period = 5;
        for (int r = 0; r < H(g); r++)
        {
            int level = period - 1 - r % period; // 0 at the bottom of a pyramid
            if (level == period - 1 && r != 0) continue;
            float half = (period - 1 - level) * 1.1f + 0.6f;
            for (int x = 0; x < W(g); x++)
            {
                float d = x - cx;
                if (MathF.Abs(d) > half) continue;
                bool leftEdge = d < 0 && MathF.Abs(d) > half - 1f, rightEdge = d > 0 && MathF.Abs(d) > half - 1f;
                Put(g, r, x, leftEdge ? "c" : rightEdge ? "a" : "");
            }
        }
    }

    private static void Diamonds(Cell?[,] g, Random rng)
    {
        int radius = Math.Min(4, (W(g) - 1) / 2);
        int cy = radius;
        float cx = (W(g) - 1) / 2f;
        while (cy - radius < H(g))
        {
            for (int r = cy - radius; r <= cy + radius; r++)
                for (int x = 0; x < W(g); x++)
                {
                    float dx = MathF.Abs(x - cx);
                    int dy = r - cy;
                    float reach = radius - Math.Abs(dy) + 0.5f;
                    if (dx > reach) continue;
                    bool edge = dx > reach - 1f;
                    string letter = !edge ? "" : dy > 0 ? (x < cx ? "c" : "a") : dy < 0 ? (x < cx ? "d" : "b") : "";
                    Put(g, r, x, letter, edge ? 1f : 1.3f);
                }
            cy += 2 * radius + 2;
        }
    }

    private static void Pillars(Cell?[,] g, Random rng)
    {
        for (int r = 0; r < H(g); r++)
            for (int x = 0; x < W(g); x++)
            {
                bool crossbar = r % 4 == 3;
                bool pillar = x % 3 != 1;
                if (crossbar || pillar) Put(g, r, x, "", crossbar ? 1.4f : 1f);
            }
    }

    private static void Zigzag(Cell?[,] g, Random rng)
    {
        for (int r = 0; r < H(g); r++)
            for (int x = 0; x < W(g); x++)
            {
                int band = PositiveMod(x + r, 5);
                if (band == 0) Put(g, r, x, "b");
                else if (band == 1) Put(g, r, x, "", 1.2f);
                else if (band == 2) Put(g, r, x, "c");
            }
    }

    private static void Fortress(Cell?[,] g, Random rng)
    {
        const int block = 6;
        for (int r = 0; r < H(g); r++)
        {
            int inner = r % block;
            for (int x = 0; x < W(g); x++)
            {
                bool wall = inner == 0 || inner == block - 1 || x == 0 || x == W(g) - 1;
                bool window = inner == block - 1 && (x == W(g) / 2 || x == (W(g) - 1) / 2);
                if (wall && !window) Put(g, r, x, "", 1.6f);
                else if (!wall && (x + inner) % 2 == 1) Put(g, r, x, "", 0.7f);
            }
        }
    }

    private static void Scatter(Cell?[,] g, Random rng)
    {
        for (int r = 0; r < H(g); r++)
            for (int x = 0; x < W(g); x++)
            {
                double roll = rng.NextDouble();
                if (roll < 0.45) Put(g, r, x);
                else if (roll < 0.55) Put(g, r, x, ((char)('a' + rng.Next(4))).ToString());
            }
    }

    private static void Chevrons(Cell?[,] g, Random rng)
    {
        float cx = (W(g) - 1) / 2f;
        for (int r = 0; r < H(g); r++)
            for (int x = 0; x < W(g); x++)
            {
                float d = MathF.Abs(x - cx);
                int phase = PositiveMod((int)MathF.Round(d) - r, 4);
                if (phase == 0) Put(g, r, x, x < cx ? "c" : "a", 1.1f);
                else if (phase == 1) Put(g, r, x);
            }
    }

    private static void Hourglass(Cell?[,] g, Random rng)
    {
        float cx = (W(g) - 1) / 2f;
        int h = H(g);
        for (int r = 0; r < h; r++)
        {
            float t = MathF.Abs(r - (h - 1) / 2f) / ((h - 1) / 2f); // 1 at the ends, 0 in the waist
            float half = 0.6f + t * (W(g) / 2f - 0.6f);
            bool upper = r > (h - 1) / 2f;
            for (int x = 0; x < W(g); x++)
            {
                float d = x - cx;
                if (MathF.Abs(d) > half) continue;
                bool edge = MathF.Abs(d) > half - 1f;
                string letter = !edge ? "" : upper ? (d < 0 ? "d" : "b") : (d < 0 ? "c" : "a");
                Put(g, r, x, letter, edge ? 1f : 1.2f);
            }
        }
    }

    private static Cell?[,] FromPicture(Pictures.Picture p)
    {
        var g = new Cell?[p.Rows.Length, p.Rows[0].Length];
        for (int i = 0; i < p.Rows.Length; i++)
        {
            int r = p.Rows.Length - 1 - i;
            for (int x = 0; x < p.Rows[i].Length; x++)
                if (p.Rows[i][x] != '.') g[r, x] = new Cell { Letter = p.Rows[i][x].ToString() };
        }
        return g;
    }

    // ----- decoration and hit points -----

    private static void RemoveTriangles(Cell?[,] g)
    {
        foreach (var cell in g)
            if (cell is not null && cell.Letter is "a" or "b" or "c" or "d") cell.Letter = "";
    }

    private static void Jitter(Cell?[,] g, Random rng)
    {
        for (int r = 0; r < H(g); r++)
            for (int x = 0; x < W(g); x++)
                if (g[r, x] is { } cell) cell.Weight *= (1f + 0.035f * r) * (0.85f + 0.3f * (float)rng.NextDouble());
    }

    /// <summary>Extra balls in empty cells of the lower half (or in place of plain bricks when it is full).</summary>
    private static void AddExtraBalls(Cell?[,] g, Random rng, int count)
    {
        var empty = new List<(int r, int x)>();
        var plain = new List<(int r, int x)>();
        for (int r = 0; r < Math.Max(2, H(g) / 2); r++)
            for (int x = 0; x < W(g); x++)
            {
                if (g[r, x] is null) empty.Add((r, x));
                else if (g[r, x]!.Letter == "") plain.Add((r, x));
            }
        for (int i = 0; i < count; i++)
        {
            var pool = empty.Count > 0 ? empty : plain;
            if (pool.Count == 0) return;
            var (r, x) = pool[rng.Next(pool.Count)];
            pool.Remove((r, x));
            g[r, x] = new Cell { Letter = "+", Weight = 0f };
        }
    }

    /// <summary>
    /// Spinning triangles and squares as the chapters go on. In a Hard or ExtraHard checker (<paramref name="stillBottom"/>)
    /// the squares of the lowest <see cref="StillLines"/> lines stay still: the checker's bricks meet only at their
    /// corners, a turning square's corners sweep the gaps between them, and with the props in those gaps the lowest
    /// lines sent most balls back down (stage 10-5 was lost by every seed in 3 to 5 volleys whatever its hit points).
    /// The draws are the same either way, so no other stage changes.
    /// </summary>
    private static void AddSpin(Cell?[,] g, Random rng, int chapter, bool stillBottom)
    {
        double triangleChance = chapter >= 2 ? 0.2 + 0.05 * chapter : 0;
        double squareChance = chapter >= 4 ? 0.04 * (chapter - 3) : 0;
        for (int r = 0; r < H(g); r++)
            for (int x = 0; x < W(g); x++)
            {
                var cell = g[r, x];
                if (cell is null || cell.Letter == "+") continue;
                bool triangle = cell.Letter is "a" or "b" or "c" or "d";
                double chance = triangle ? triangleChance : cell.Letter == "" ? squareChance : 0;
                if (rng.NextDouble() < chance)
                {
                    string spin = rng.Next(2) == 0 ? "@" : "~";
                    if (!(stillBottom && !triangle && r < StillLines)) cell.Spin = spin;
                }
            }
    }

    /// <summary>The lowest lines of a Hard or ExtraHard checker, whose squares do not spin (see <see cref="AddSpin"/>).</summary>
    private const int StillLines = 4;

    /// <summary>The largest hit-point scale whose stage stays at or below the target pressure.</summary>
    private static void ScaleHitPoints(Cell?[,] g, StageFile file, float target)
    {
        double lo = 0.0, hi = 2000.0;
        for (int i = 0; i < 50; i++)
        {
            double mid = (lo + hi) / 2;
            Apply(g, mid);
            if (Pressure(g, file) <= target) lo = mid; else hi = mid;
        }
        Apply(g, lo);
    }

    private static void Apply(Cell?[,] g, double scale)
    {
        foreach (var cell in g)
            if (cell is not null) cell.Health = cell.Letter == "+" || cell.Prop ? 1 : (int)Math.Clamp(Math.Round(scale * cell.Weight), 1, StageAsset.MaximumHealth);
    }

    private static float Pressure(Cell?[,] g, StageFile file)
    {
        var square = BrickVizSORepository.PickSquare()!;
        var extra = BrickVizSORepository.GetExtraBall()!;
        var stage = new StageAsset { StartBallCount = file.StartBallCount };
        for (int r = 0; r < H(g); r++)
            for (int x = 0; x < W(g); x++)
                if (g[r, x] is { Prop: false } cell)
                    stage.StartingLayout.AllBricks.Add(new BrickEntity(new VTLVector2(x, file.bottomRow + r + 0.5f), cell.Health,
                        cell.Letter == "+" ? extra : cell.Kind is { } kind ? BrickVizSORepository.Load(kind) ?? square : square));
        return StageBalance.Analyze(stage).Pressure;
    }

    private static List<string> Rows(Cell?[,] g)
    {
        var tokens = new string[H(g), W(g)];
        int widest = 1;
        for (int r = 0; r < H(g); r++)
            for (int x = 0; x < W(g); x++)
            {
                var cell = g[r, x];
                tokens[r, x] = cell is null ? "." : cell.Letter == "+" ? "+" : cell.Prop ? "1" + cell.Letter : cell.Health + cell.Letter + cell.Spin;
                widest = Math.Max(widest, tokens[r, x].Length);
            }
        var rows = new List<string>();
        for (int r = H(g) - 1; r >= 0; r--)
            rows.Add(string.Join(" ", Enumerable.Range(0, W(g)).Select(x => tokens[r, x].PadLeft(widest))));
        // Drop empty lines at the top (the bottom line stays, so bottomRow keeps its meaning).
        while (rows.Count > 1 && rows[0].Trim().Replace(".", "").Replace(" ", "").Length == 0) rows.RemoveAt(0);
        return rows;
    }

    private static int PositiveMod(int a, int n) => ((a % n) + n) % n;
}

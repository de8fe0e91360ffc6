using System.Text.Json.Serialization;
using Vantorel.Core;

namespace Vantorel.Game.Playfield;

/// <summary>An authored stage: its type, starting bricks, balls, launch point, grid and palette.</summary>
[AssetFolder(FolderName)]
[AssetDocument(typeof(StageDocument))]
public sealed class StageAsset : VTLAsset
{
    public const string FolderName = "Stages";
    public const int MaximumHealth = 999;

    public StageType stageType;
    public BrickLayout StartingLayout = new();
    public int StartBallCount = 1;
    /// <summary>Launch point as a fraction of the grid width (the launch x is this times the grid's Across).</summary>
    public float BallLaunchStart;
    public VTLVisibleGridSO? visibleGrid;
    public VTLColorPaletteBaseSO? colorPalette;
    public bool supershotInProgress;
    public int star1Override;
    public int star2Override;
    public int star3Override;
    public Stats? stats;

    /// <summary>
    /// Why this stage cannot be played, when a chapter names a stage whose file cannot be used (then the stage is
    /// a stand-in with no bricks); none for a stage read from a good file. Such a level is never dealt.
    /// </summary>
    [JsonIgnore] public string? LoadProblem { get; private set; }

    /// <summary>False for the stand-in of a stage that could not be loaded.</summary>
    [JsonIgnore] public bool IsPlayable => LoadProblem is null;

    /// <summary>The stand-in of the stage <paramref name="stageName"/>, whose file cannot be used for <paramref name="problem"/>.</summary>
    public static StageAsset Unplayable(string stageName, string problem) => new() { name = stageName, LoadProblem = problem };

    /// <summary>
    /// The place of the stage <paramref name="stageName"/> in a chapter whose stages are read on first use: the chapter
    /// puts what <paramref name="read"/> gives in its place the first time the stage is asked for.
    /// </summary>
    internal static StageAsset ReadOnFirstUse(string stageName, Func<StageAsset> read) => new() { name = stageName, readOnFirstUse = read };

    /// <summary>How a stage not read yet is read (<see cref="ReadOnFirstUse"/>); null for a stage that has been read.</summary>
    [JsonIgnore] internal Func<StageAsset>? readOnFirstUse;

    /// <summary>Statistics of the layout, written when the asset is validated.</summary>
    public sealed class Stats
    {
        public int numEntities;
        public int numRows;
        public float stageHeight;
        public int extraBallCount;

        public Stats() { }

        public Stats(StageAsset stage)
        {
            ArgumentNullException.ThrowIfNull(stage);
            ArgumentNullException.ThrowIfNull(stage.StartingLayout);
            var bricks = stage.StartingLayout.AllBricks ?? throw new ArgumentNullException(nameof(stage), "the layout has no brick list");
            var extraBall = BrickVizSORepository.GetExtraBall();
            numEntities = bricks.Count;
            extraBallCount = bricks.Count(b => b is not null && extraBall is not null && b.BrickViz == extraBall);
            numRows = bricks.Where(b => b is not null).Select(b => b!.Position.y).Distinct().Count();
            stageHeight = bricks.Where(b => b is not null).Select(b => b!.Position.y).Where(y => y > 0).DefaultIfEmpty(0f).Max();
        }
    }

    public StageAsset Clone() => new()
    {
        StartingLayout = StartingLayout.Clone(),
        StartBallCount = StartBallCount,
        colorPalette = colorPalette,
        visibleGrid = visibleGrid,
        stats = stats,
        supershotInProgress = supershotInProgress,
        BallLaunchStart = BallLaunchStart,
    };

    public void InjectStageAsset(StageAsset other)
    {
        StartingLayout = other.StartingLayout;
        StartBallCount = other.StartBallCount;
        colorPalette = other.colorPalette;
        visibleGrid = other.visibleGrid;
        supershotInProgress = other.supershotInProgress;
        BallLaunchStart = other.BallLaunchStart;
    }

    /// <summary>
    /// The validation an edited stage gets: statistics rebuilt when it has bricks, every brick coloured by its own
    /// palette or the stage's (the default palette when the stage names none), hit points capped at 999.
    /// </summary>
    public void ValidateLayout()
    {
        if (StartingLayout.AllBricks.Count > 0) stats = new Stats(this);
        var palette = colorPalette ?? VTLColorPaletteRepo.Load("");
        foreach (var brick in StartingLayout.AllBricks)
        {
            if (brick is null) continue;
            if ((brick.colorPalette ?? palette) is { } p) brick.color = p.GetColor(brick);
            brick.Health = Math.Min(brick.Health, MaximumHealth);
        }
    }

    protected internal override void OnLoaded(ContentContext context)
    {
        if (colorPalette is null) context.Require<VTLColorPaletteBaseSO>("colorPalette", VTLColorPaletteRepo.DefaultName);
        ValidateLayout();
    }

    /// <summary>The grid the stage is played on (its own, else the default grid's values).</summary>
    [JsonIgnore] public VTLVisibleGrid Grid => visibleGrid?.VisibleGrid ?? VTLVisibleGridSORepository.Get(null)?.VisibleGrid ?? new VTLVisibleGrid();

    public override IEnumerable<(string field, string problem)> Validate()
    {
        var grid = Grid;
        if (StartBallCount < 1 || StartBallCount > StageStateJson.MaxBalls(grid)) yield return (nameof(StartBallCount), $"must be at least 1 and at most {StageStateJson.MaxBalls(grid)}");
        if (BallLaunchStart is < -0.5f or > 0.5f || float.IsNaN(BallLaunchStart)) yield return (nameof(BallLaunchStart), "must lie in -0.5 .. 0.5 (a fraction of the grid width)");
        var seen = new List<BrickEntity>();
        bool anyKeeping = false;
        for (int i = 0; i < StartingLayout.AllBricks.Count; i++)
        {
            string field = $"bricks[{i}]";
            var b = StartingLayout.AllBricks[i];
            if (b is null) { yield return (field, "is empty"); continue; }
            field = $"brick at ({b.Position.x}, {b.Position.y})";
            if (b.BrickViz is null) { yield return (field, "has no brick kind"); continue; }
            if (b.Health < 1) yield return (field, "needs at least 1 hit point");
            if (!IsOnGrid(grid, b)) yield return (field, $"is not on a cell of the {grid.Across}-column grid");
            else if (b.Position.y > StageStateJson.MaxRows)
                yield return (field, $"lies above row {StageStateJson.MaxRows}, higher than a stage may reach");
            if (b.Position.y < 1f) yield return (field, "lies below the death line (y 1)");
            var rect = b.GetRect();
            if (seen.FirstOrDefault(o => o.GetRect().Overlaps(rect)) is { } other)
                yield return (field, $"overlaps the brick at ({other.Position.x}, {other.Position.y})");
            seen.Add(b);
            if (b.BrickViz.implication == PresenceImplication.KEEP_GAME_GOING) anyKeeping = true;
        }
        if (!anyKeeping) yield return ("bricks", "the stage needs at least one brick that must be destroyed to win");
    }

    private static bool IsOnGrid(VTLVisibleGrid grid, BrickEntity b)
    {
        var r = b.GetRect();
        float leftEdge = grid.left + grid.HalfCellCenterX() - 0.5f, rightEdge = grid.right - 1 + grid.HalfCellCenterX() + 0.5f;
        bool columns = MathF.Abs(r.x - MathF.Round(r.x - leftEdge) - leftEdge) < 1e-4f && r.x >= leftEdge - 1e-4f && r.xMax <= rightEdge + 1e-4f;
        bool rows = MathF.Abs(b.Position.y - 0.5f - MathF.Round(b.Position.y - 0.5f)) < 1e-4f;
        return columns && rows;
    }
}

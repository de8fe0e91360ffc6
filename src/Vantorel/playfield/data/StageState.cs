using System.Text.Json.Serialization;
using Vantorel.Engine;

namespace Vantorel.Game.Playfield;

/// <summary>
/// The complete state of one attempt at one stage: the bricks as they stand, the next volley's balls and launch
/// point, the names of the stage's grid and palette, and the attempt's counters. Written as JSON before every
/// volley: that text is both the undo level and the saved stage in progress.
/// </summary>
public sealed partial class StageState
{
    [JsonInclude, JsonPropertyOrder(22)] public Guid attemptID { get; private set; }
    [JsonPropertyOrder(0)] public BrickLayout Layout = new();
    [JsonPropertyOrder(1)] public int RuntimeBallCount;
    [JsonPropertyOrder(2)] public float LastShotXPosition;
    [JsonPropertyOrder(3)] public string? colorPaletteName;
    [JsonPropertyOrder(4)] public string? visibleGridName;
    [JsonPropertyOrder(5)] public bool supershotInProgress;
    [JsonPropertyOrder(6)] public int scoreOnlyForUndoPurposes;
    [JsonPropertyOrder(7)] public int numWinOnGameStart;
    [JsonPropertyOrder(8)] public int foundDiamonds;
    [JsonPropertyOrder(9)] public int rvBallsCount;
    [JsonPropertyOrder(10)] public int shotsTaken;
    [JsonPropertyOrder(11)] public int supershotsEarned;
    [JsonPropertyOrder(12)] public int supershotsTaken;
    [JsonPropertyOrder(13)] public int nearDeathsSeen;
    [JsonPropertyOrder(14)] public int undosUsed;
    [JsonPropertyOrder(15)] public int continuesSeen;
    [JsonPropertyOrder(16)] public int continuesUsed;
    [JsonPropertyOrder(17)] public int manualRecallsUsed;
    [JsonPropertyOrder(18)] public int watchedRVCount;
    [JsonPropertyOrder(19)] public List<PowerupTypes> powerupsUsed = new();
    [JsonPropertyOrder(20)] public List<BoostType> boostsUsed = new();
    [JsonPropertyOrder(21)] public List<(PowerupTypes, SourceTypes, int)> powerupsClaimed = new();

    private static readonly RuntimeLocal<LaserKinds> lasers = new();

    /// <summary>The laser kinds of the power-up manager of the running world.</summary>
    public static LaserKinds Lasers { get => lasers.Value; set => lasers.Value = value; }

    /// <summary>The two converters every write and read of a stage state uses: brick kinds, then palettes.</summary>
    public static IReadOnlyList<JsonConverter> JSONConverters { get; } = new[]
    {
        BrickVizSORepository.ConvertBrickVizSO,
        VTLColorPaletteRepo.ConvertColorPaletteSO,
    };

    private string? cachedGridName;
    private VTLVisibleGrid? cachedGrid;

    /// <summary>An empty state (what reading starts from).</summary>
    public StageState() { }

    /// <summary>The state of a new attempt at an authored stage.</summary>
    public StageState(StageAsset asset)
    {
        attemptID = Guid.NewGuid();
        RuntimeBallCount = asset.StartBallCount;
        LastShotXPosition = asset.visibleGrid is { } grid ? asset.BallLaunchStart * grid.VisibleGrid.Across : 0f;
        Layout = asset.StartingLayout is { } layout ? layout.Clone() : new BrickLayout();
        visibleGridName = asset.visibleGrid?.name;
        colorPaletteName = asset.colorPalette?.name;
        supershotInProgress = asset.supershotInProgress;
    }

    internal void RestoreAttemptID(Guid id) => attemptID = id;

    // ----- bookkeeping -----

    public void UsedManualPowerup(PowerupTypes type) => powerupsUsed.Add(type);

    public void ClaimedManualPowerup(PowerupTypes type, SourceTypes source, int amount) => powerupsClaimed.Add((type, source, amount));

    /// <summary>Drops dead bricks and keeps the stage score for an undo.</summary>
    public void PrepareToBeSaved()
    {
        PruneAllDeadBricks();
        scoreOnlyForUndoPurposes = VTLGameEngine.Score?._GetCurrentTotalScore() ?? 0;
    }

    /// <summary>Removes doomed bricks and bricks without hit points; a prop without hit points stays until its live brick goes.</summary>
    public void PruneAllDeadBricks() =>
        Layout.AllBricks.RemoveAll(b => b is null || b.IsDoomed() || (b.GetBrickType() != BrickType.Prop && b.Health <= 0));

    // ----- grid queries -----

    /// <summary>The visible grid named by <see cref="visibleGridName"/> ("DEFAULT" when none; its default values when even that is missing).</summary>
    public VTLVisibleGrid GetGrid()
    {
        if (cachedGrid is null || cachedGridName != visibleGridName)
        {
            cachedGrid = VTLVisibleGridSORepository.Get(visibleGridName)?.VisibleGrid ?? new VTLVisibleGrid();
            cachedGridName = visibleGridName;
        }
        return cachedGrid;
    }

    /// <summary>True when no brick overlaps the 0.75 probe square whose lower-left corner is (x - 0.5, y - 0.5).</summary>
    public bool IsEmptyPosition(VTLVector2 position)
    {
        var probe = new GridRect(position.x - 0.5f, position.y - 0.5f, 0.75f, 0.75f);
        foreach (var b in Layout.AllBricks)
            if (b is not null && b.GetRect().Overlaps(probe)) return false;
        return true;
    }

    /// <summary>The cell centres of rows 1 to Down - 2, shuffled.</summary>
    public List<VTLVector2> GetShuffledPositions()
    {
        var grid = GetGrid();
        var list = new List<VTLVector2>();
        float offset = grid.Across % 2 != 0 ? 0f : 0.5f;
        for (int row = 1; row <= grid.Down - 2; row++)
            for (int i = 0; i < grid.Across; i++)
                list.Add(new VTLVector2(-(grid.Across / 2) + i + offset, row + 0.5f));
        for (int i = 0; i < list.Count; i++)
        {
            int k = PlayfieldRandom.Range(i, list.Count);
            (list[i], list[k]) = (list[k], list[i]);
        }
        return list;
    }

    /// <summary>The bricks of a layout at exactly this height, provided it is below the grid's Down.</summary>
    public List<BrickEntity> GetRow(float yPosition, BrickLayout layout) =>
        yPosition < GetGrid().Down ? layout.AllBricks.Where(b => b is not null && b.Position.y == yPosition).ToList()! : new List<BrickEntity>();

    public List<BrickEntity> GetColumn(float xPosition, BrickLayout layout) =>
        layout.AllBricks.Where(b => b is not null && b.Position.x == xPosition).ToList()!;

    public int GetNumberOfBricksInList(IEnumerable<BrickEntity> bricks, IEnumerable<BrickVizSO?> brickTypes)
    {
        var kinds = brickTypes.Where(k => k is not null).ToHashSet();
        return bricks.Count(b => b.BrickViz is not null && kinds.Contains(b.BrickViz));
    }

    // ----- laser placement -----

    /// <summary>Empty cells, fewest horizontal lasers in the row first; of those, the row with most hit points first.</summary>
    public List<VTLVector2> HLaserPriority() => LaserCandidates(p =>
    {
        var row = GetRow(p.y, Layout);
        return (GetNumberOfBricksInList(row, new[] { Lasers.LaserH, Lasers.LaserX }), row.Sum(b => b.Health));
    });

    /// <summary>Empty cells, fewest vertical lasers in the column first; of those, the column with most hit points first.</summary>
    public List<VTLVector2> VLaserPriority() => LaserCandidates(p =>
    {
        var column = GetColumn(p.x, Layout);
        return (GetNumberOfBricksInList(column, new[] { Lasers.LaserV, Lasers.LaserX }), column.Sum(b => b.Health));
    });

    /// <summary>Empty cells, fewest lasers in row and column together first; of those, most hit points in both first.</summary>
    public List<VTLVector2> XLaserPriority() => LaserCandidates(p =>
    {
        var row = GetRow(p.y, Layout);
        var column = GetColumn(p.x, Layout);
        var both = row.Union(column, ReferenceEqualityComparer.Instance).Cast<BrickEntity>();
        return (GetNumberOfBricksInList(both, new[] { Lasers.LaserH, Lasers.LaserV, Lasers.LaserX }), column.Sum(b => b.Health) + row.Sum(b => b.Health));
    });

    private List<VTLVector2> LaserCandidates(Func<VTLVector2, (int key, int tieBreak)> score)
    {
        var grid = GetGrid();
        float wanted = grid.Across % 2 != 0 ? 0f : 0.5f;
        return GetShuffledPositions()
            .Where(IsEmptyPosition)
            .Where(p => MathF.Abs(MathF.Abs(p.x % 1f) - wanted) < 1e-5f)
            .Select(p => (p, s: score(p)))
            .OrderBy(t => t.s.key)
            .ThenByDescending(t => t.s.tieBreak)
            .Select(t => t.p)
            .ToList();
    }
}

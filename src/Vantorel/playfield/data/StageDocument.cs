using System.Globalization;
using Vantorel.Core;

namespace Vantorel.Game.Playfield;

/// <summary>What a cell letter of a stage's rows stands for.</summary>
public sealed class StageLegendEntry
{
    public BrickVizSO? kind;
    /// <summary>The stored colour of the brick (kept by a palette that does not recolour, as in picture stages).</summary>
    public VTLColor? color;
    public VTLColorPaletteBaseSO? palette;
    public bool spinning;
    public bool clockwise;
}

/// <summary>
/// The content form of a stage: the stage's values and its bricks drawn as rows of cells, top row first.
/// A cell is "." (empty) or hit points followed by an optional legend letter and an optional spin mark:
/// "12" is a square of 12 hit points, "12a" the kind of legend entry "a", "+" one extra ball, "7@" a square that
/// spins clockwise, "7~" one that spins the other way. Bricks the rows cannot express go in "bricks".
/// </summary>
public sealed class StageDocument : IAssetDocument
{
    /// <summary>Letters every stage knows unless its own legend redefines them.</summary>
    public static readonly IReadOnlyDictionary<string, string> DefaultLegend = new Dictionary<string, string>
    {
        ["+"] = BrickVizSORepository.ExtraBallName,
        ["a"] = BrickVizSORepository.Triangles[0],
        ["b"] = BrickVizSORepository.Triangles[1],
        ["c"] = BrickVizSORepository.Triangles[2],
        ["d"] = BrickVizSORepository.Triangles[3],
    };

    public StageType stageType;
    public int StartBallCount = 1;
    public float BallLaunchStart;
    public VTLVisibleGridSO? visibleGrid;
    public VTLColorPaletteBaseSO? colorPalette;
    public bool supershotInProgress;
    public int star1Override;
    public int star2Override;
    public int star3Override;
    /// <summary>The row of the last line of <see cref="rows"/> (y = row + 0.5).</summary>
    public int bottomRow = 1;
    public Dictionary<string, StageLegendEntry> legend = new();
    public List<string> rows = new();
    public List<BrickEntity> bricks = new();
    /// <summary>A note for designers; not read by the game.</summary>
    public string? note;

    public VTLAsset ToAsset(ContentContext context)
    {
        // As many rows as a saved stage state may reach: a longer file is refused before its bricks are built.
        rows ??= new List<string>();
        bricks ??= new List<BrickEntity>();
        if (rows.Count > StageStateJson.MaxRows) throw context.Fail("rows", $"has {rows.Count} rows; a stage has at most {StageStateJson.MaxRows}");
        if (bricks.Count > 2 * StageStateJson.MaxRows * 64) throw context.Fail("bricks", $"has {bricks.Count} bricks; far more than a stage can hold");
        var stage = new StageAsset
        {
            stageType = stageType,
            StartBallCount = StartBallCount,
            BallLaunchStart = BallLaunchStart,
            visibleGrid = visibleGrid ?? context.Require<VTLVisibleGridSO>("visibleGrid", VTLVisibleGridSORepository.DefaultName),
            colorPalette = colorPalette,
            supershotInProgress = supershotInProgress,
            star1Override = star1Override,
            star2Override = star2Override,
            star3Override = star3Override,
        };
        var grid = stage.visibleGrid!.VisibleGrid;
        var columns = grid.IterateWidth().ToArray();
        for (int i = 0; i < rows.Count; i++)
        {
            string field = $"rows[{i}]";
            var cells = (rows[i] ?? "").Split(' ', StringSplitOptions.RemoveEmptyEntries);
            if (cells.Length != columns.Length) throw context.Fail(field, $"has {cells.Length} cells; the grid has {columns.Length} columns");
            float y = bottomRow + (rows.Count - 1 - i) + 0.5f;
            for (int c = 0; c < cells.Length; c++)
            {
                var entity = ParseCell(context, $"{field} cell {c + 1}", cells[c]);
                if (entity is null) continue;
                entity.Position = new VTLVector2(columns[c], y);
                stage.StartingLayout.AllBricks.Add(entity);
            }
        }
        foreach (var b in bricks) stage.StartingLayout.AllBricks.Add(b);
        return stage;
    }

    private BrickEntity? ParseCell(ContentContext context, string field, string cell)
    {
        if (cell == ".") return null;
        int digits = 0;
        while (digits < cell.Length && char.IsAsciiDigit(cell[digits])) digits++;
        string rest = cell[digits..];
        var conditions = new BrickConditions();
        if (rest.EndsWith('@') || rest.EndsWith('~'))
        {
            conditions.isSpinning = true;
            conditions.isClockwise = rest[^1] == '@';
            rest = rest[..^1];
        }
        if (rest.Length > 1) throw context.Fail(field, $"\"{cell}\" is not hit points, one legend letter and a spin mark");
        int health = 1;
        if (digits > 0 && !int.TryParse(cell[..digits], NumberStyles.None, CultureInfo.InvariantCulture, out health))
            throw context.Fail(field, $"\"{cell}\" has hit points too large");
        if (digits == 0 && rest.Length == 0) throw context.Fail(field, $"\"{cell}\" is not a cell");

        var entity = new BrickEntity { Health = health, conditions = conditions };
        if (rest.Length == 0)
        {
            entity.BrickViz = context.Require<BrickVizSO>(field, BrickVizSORepository.SquareName);
            return entity;
        }
        if (legend.TryGetValue(rest, out var entry))
        {
            entity.BrickViz = entry.kind ?? throw context.Fail($"legend.{rest}.kind", "is missing");
            if (entry.color is { } color) entity.color = color;
            entity.colorPalette = entry.palette;
            if (entry.spinning && !conditions.isSpinning)
            {
                entity.conditions.isSpinning = true;
                entity.conditions.isClockwise = entry.clockwise;
            }
            return entity;
        }
        if (DefaultLegend.TryGetValue(rest, out var kindName))
        {
            entity.BrickViz = context.Require<BrickVizSO>(field, kindName);
            return entity;
        }
        throw context.Fail(field, $"\"{cell}\" uses the letter \"{rest}\", which the legend does not define");
    }
}

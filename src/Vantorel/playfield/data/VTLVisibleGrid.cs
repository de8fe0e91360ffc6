namespace Vantorel.Game.Playfield;

/// <summary>The size of the play field in cells and the rows at the top in which bricks stay hidden.</summary>
public sealed class VTLVisibleGrid
{
    public int Across = 10;
    public int Down = 15;
    public int TopGap = 1;

    public int half => Across / 2;
    public int left => -(Across / 2);
    /// <summary>One past the last column (the columns are <see cref="left"/> to right - 1).</summary>
    public int right => Across % 2 != 0 ? Across / 2 + 1 : Across / 2;
    public float Aspect => (float)Across / Down;

    /// <summary>A brick whose y is below this line is visible.</summary>
    public int GetAppearanceLine() => Down - TopGap;

    public float HalfCellCenterX() => Across % 2 != 0 ? 0f : 0.5f;
    public float HalfCellCenterY() => 0.5f;

    /// <summary>The x of every column centre, from the left.</summary>
    public IEnumerable<float> IterateWidth()
    {
        for (int c = left; c < right; c++) yield return c + HalfCellCenterX();
    }

    /// <summary>The y of every row centre, from the bottom.</summary>
    public IEnumerable<float> IterateHeight()
    {
        for (int r = 0; r < Down; r++) yield return r + HalfCellCenterY();
    }

    /// <summary>Every cell centre, column by column from the left and within a column from the bottom up.</summary>
    public IEnumerable<VTLVector2> IteratePositions()
    {
        foreach (var x in IterateWidth())
            foreach (var y in IterateHeight())
                yield return new VTLVector2(x, y);
    }
}

using System.Runtime.CompilerServices;

namespace Vantorel.Engine.Physics;

// The uniform grid of the statics (the broad phase of steps and queries).
public sealed partial class SweepSpace
{
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private void CellRange(double minX, double minY, double maxX, double maxY, out int cx0, out int cy0, out int cx1, out int cy1)
    {
        double inv = invCellSize;
        cx0 = ClampCell((minX - gridX0) * inv, gridW);
        cx1 = ClampCell((maxX - gridX0) * inv, gridW);
        cy0 = ClampCell((minY - gridY0) * inv, gridH);
        cy1 = ClampCell((maxY - gridY0) * inv, gridH);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static int ClampCell(double v, int n)
    {
        if (!(v > 0)) return 0; // also NaN and -infinity
        if (v >= n) return n - 1;
        return (int)v;
    }

    private bool FitsGrid(ref StaticSlot s)
        => gridW > 0 && s.MinX >= gridX0 && s.MinY >= gridY0 && s.MaxX <= gridX0 + gridW * cellSize && s.MaxY <= gridY0 + gridH * cellSize;

    private void Refile(int id, ref StaticSlot s)
    {
        if (s.Kind == KindNone) { Unfile(id, ref s); return; }
        if (gridDirty) { Unfile(id, ref s); FileOversize(id, ref s); return; }
        if (!FitsGrid(ref s))
        {
            gridDirty = true; // rebuilt at the next step or query
            Unfile(id, ref s);
            FileOversize(id, ref s);
            return;
        }
        // Filed in every cell within the reach margin of its bounds: a short sweep finds all it can meet in the
        // cell it starts from.
        double m = cellSize;
        CellRange(s.MinX - m, s.MinY - m, s.MaxX + m, s.MaxY + m, out int x0, out int y0, out int x1, out int y1);
        if ((long)(x1 - x0 + 1) * (y1 - y0 + 1) > MaxCellsPerStatic)
        {
            if (s.GX0 != -2) { Unfile(id, ref s); FileOversize(id, ref s); }
            return;
        }
        float bx0 = FloatBelow(s.MinX), by0 = FloatBelow(s.MinY), bx1 = FloatAbove(s.MaxX), by1 = FloatAbove(s.MaxY);
        if (s.GX0 == x0 && s.GY0 == y0 && s.GX1 == x1 && s.GY1 == y1)
        {
            // Same cells: only the bounds kept in them change.
            for (int cy = y0; cy <= y1; cy++)
                for (int cx = x0; cx <= x1; cx++)
                {
                    int cell = cy * gridW + cx, k = SlotOf(cell, id);
                    if (k >= 0) SetSlot(cell, k, id, bx0, by0, bx1, by1);
                }
            return;
        }
        Unfile(id, ref s);
        if (oversize.Count < MaxSpilled && AnyCellFull(x0, y0, x1, y1))
        {
            // A crowd in a few cells (many statics given their shapes at one place before they are moved apart)
            // goes to the oversize list, which every sweep tests, instead of doubling the room of every cell
            // for good; once moved, each is filed in its own cells again.
            FileOversize(id, ref s);
            return;
        }
        for (int cy = y0; cy <= y1; cy++)
            for (int cx = x0; cx <= x1; cx++)
            {
                int cell = cy * gridW + cx;
                if (cellCounts[cell] == cellCapacity) GrowCells();
                SetSlot(cell, cellCounts[cell]++, id, bx0, by0, bx1, by1);
            }
        s.GX0 = x0; s.GY0 = y0; s.GX1 = x1; s.GY1 = y1;
    }

    // Cell c keeps up to cellCapacity statics: their ids at cellIds[c * capacity + k] and their bounds, as floats
    // rounded outwards, in groups of eight: group g of the cell at cellBounds[c * 4 * capacity + 32 g ..] holds the
    // min x of its eight statics, then their min y, max x and max y, so that a sweep tests eight of them at once
    // from two cache lines. Free places hold NaN bounds, which meet nothing.

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private int BoundsAt(int cell, int k) => cell * 4 * cellCapacity + (k >> 3) * 32 + (k & 7);

    private int SlotOf(int cell, int id)
    {
        int first = cell * cellCapacity, n = cellCounts[cell];
        for (int k = 0; k < n; k++)
            if (cellIds[first + k] == id) return k;
        return -1;
    }

    private void SetSlot(int cell, int k, int id, float minX, float minY, float maxX, float maxY)
    {
        int at = BoundsAt(cell, k);
        filing++;
        cellIds[cell * cellCapacity + k] = id;
        cellBounds[at] = minX;
        cellBounds[at + 8] = minY;
        cellBounds[at + 16] = maxX;
        cellBounds[at + 24] = maxY;
    }

    private void MoveSlot(int cell, int from, int to)
    {
        int cap = cellCapacity, a = BoundsAt(cell, from), b = BoundsAt(cell, to);
        filing++;
        cellIds[cell * cap + to] = cellIds[cell * cap + from];
        for (int j = 0; j < 32; j += 8)
        {
            cellBounds[b + j] = cellBounds[a + j];
            cellBounds[a + j] = float.NaN;
        }
    }

    private bool AnyCellFull(int x0, int y0, int x1, int y1)
    {
        for (int cy = y0; cy <= y1; cy++)
            for (int cx = x0; cx <= x1; cx++)
                if (cellCounts[cy * gridW + cx] == cellCapacity) return true;
        return false;
    }

    /// <summary>Doubles the room of every cell, keeping what they hold (once the oversize list holds
    /// <see cref="MaxSpilled"/> statics: a crowd that lasts).</summary>
    private void GrowCells()
    {
        int cap = cellCapacity, n = gridW * gridH;
        filing++;
        var ids = cellIds;
        var bounds = cellBounds;
        cellCapacity = cap * 2;
        cellIds = new int[n * cellCapacity];
        cellBounds = new float[n * 4 * cellCapacity];
        Array.Fill(cellBounds, float.NaN);
        for (int cell = 0; cell < n; cell++)
        {
            // Groups keep their layout, so each group moves whole.
            Array.Copy(ids, cell * cap, cellIds, cell * cellCapacity, cellCounts[cell]);
            Array.Copy(bounds, cell * 4 * cap, cellBounds, cell * 4 * cellCapacity, 4 * cap);
        }
    }

    /// <summary>The largest float not above the value (the bounds kept in the cells only ever grow by rounding).</summary>
    private static float FloatBelow(double v)
    {
        float f = (float)v;
        return f > v ? MathF.BitDecrement(f) : f;
    }

    private static float FloatAbove(double v)
    {
        float f = (float)v;
        return f < v ? MathF.BitIncrement(f) : f;
    }

    private void FileOversize(int id, ref StaticSlot s)
    {
        oversize.Add(id);
        filing++;
        s.GX0 = -2;
    }

    private void Unfile(int id, ref StaticSlot s)
    {
        if (s.GX0 == -2)
        {
            oversize.Remove(id);
            filing++;
        }
        else if (s.GX0 >= 0)
        {
            for (int cy = s.GY0; cy <= s.GY1; cy++)
                for (int cx = s.GX0; cx <= s.GX1; cx++)
                {
                    int cell = cy * gridW + cx, k = SlotOf(cell, id);
                    if (k < 0) continue;
                    int last = --cellCounts[cell];
                    MoveSlot(cell, last, k);
                }
        }
        s.GX0 = -1;
    }

    /// <summary>Fits the grid around every static (with a margin) and files them again.</summary>
    private void RebuildGrid()
    {
        gridDirty = false;
        filing++;
        double minX = double.PositiveInfinity, minY = double.PositiveInfinity, maxX = double.NegativeInfinity, maxY = double.NegativeInfinity;
        for (int pass = 0; pass < 2; pass++)
        {
            for (int i = 0; i < staticCount; i++)
            {
                ref var s = ref statics[i];
                if (s.Seq == 0 || s.Kind == KindNone) continue;
                // Second pass: leave out the very large shapes, which live in the oversize list anyway.
                if (pass == 1 && (s.MaxX - s.MinX) * (s.MaxY - s.MinY) > MaxCellsPerStatic * baseCellSize * baseCellSize) continue;
                minX = Math.Min(minX, s.MinX); minY = Math.Min(minY, s.MinY);
                maxX = Math.Max(maxX, s.MaxX); maxY = Math.Max(maxY, s.MaxY);
            }
            if (pass == 0 && (maxX - minX) * (maxY - minY) <= (double)MaxGridCells * baseCellSize * baseCellSize / 4) break;
            if (pass == 0) { minX = minY = double.PositiveInfinity; maxX = maxY = double.NegativeInfinity; }
        }

        for (int i = 0; i < staticCount; i++) statics[i].GX0 = -1;
        oversize.Clear();
        if (!(minX <= maxX) || !(minY <= maxY) || double.IsInfinity(maxX - minX) || double.IsInfinity(maxY - minY))
        {
            gridW = gridH = 0;
            gridWidth = gridHeight = 0;
        }
        else
        {
            cellSize = baseCellSize;
            double margin = 2 * cellSize + 0.25 * Math.Max(maxX - minX, maxY - minY);
            minX -= margin; minY -= margin; maxX += margin; maxY += margin;
            while ((maxX - minX) / cellSize * ((maxY - minY) / cellSize) > MaxGridCells) cellSize *= 2;
            invCellSize = 1.0 / cellSize;
            shortReach = cellSize * ShortSweep;
            // Wider than the rounding of any coordinate a short sweep's box can have to a float (2^-24 of it).
            floatSlack = 1e-6 * (Math.Max(Math.Max(Math.Abs(minX), Math.Abs(maxX)), Math.Max(Math.Abs(minY), Math.Abs(maxY))) + 2 * cellSize);
            // Cell edges on multiples of the cell size, so that bricks laid on the same grid sit in one cell each.
            gridX0 = Math.Floor(minX / cellSize) * cellSize;
            gridY0 = Math.Floor(minY / cellSize) * cellSize;
            gridW = Math.Max(1, (int)Math.Ceiling((maxX - gridX0) / cellSize));
            gridH = Math.Max(1, (int)Math.Ceiling((maxY - gridY0) / cellSize));
            gridWidth = gridW;
            gridHeight = gridH;
            int n = gridW * gridH;
            if (cellCounts.Length < n) cellCounts = new int[n];
            else Array.Clear(cellCounts);
            if (cellIds.Length < n * cellCapacity)
            {
                cellIds = new int[n * cellCapacity];
                cellBounds = new float[n * 4 * cellCapacity];
            }
            Array.Fill(cellBounds, float.NaN);
        }
        for (int i = 0; i < staticCount; i++)
        {
            ref var s = ref statics[i];
            if (s.Seq == 0 || s.Kind == KindNone) continue;
            if (gridW == 0) FileOversize(i, ref s);
            else Refile(i, ref s);
        }
    }

    /// <summary>
    /// Makes the cells' room now for the grid a rebuild fits around statics spanning <paramref name="width"/> by
    /// <paramref name="height"/> (its margin and cell size as <see cref="RebuildGrid"/> takes them, a cell more each
    /// way for where its edges fall), so that no field up to that size grows the cells' arrays when it is filed. What
    /// the cells hold is kept; the grid as built, and so every step and query, is the same.
    /// </summary>
    public void ReserveGrid(double width, double height)
    {
        if (!(width > 0) || !(height > 0) || double.IsInfinity(width) || double.IsInfinity(height)) return;
        double size = baseCellSize;
        double margin = 2 * size + 0.25 * Math.Max(width, height);
        double w = width + 2 * margin, h = height + 2 * margin;
        while (w / size * (h / size) > MaxGridCells) size *= 2;
        long cells = (long)(Math.Ceiling(w / size) + 1) * (long)(Math.Ceiling(h / size) + 1);
        if (cells > Array.MaxLength / (4L * cellCapacity)) return;
        int n = (int)cells;
        if (cellCounts.Length < n)
        {
            var counts = new int[n];
            Array.Copy(cellCounts, counts, cellCounts.Length);
            cellCounts = counts;
        }
        if (cellIds.Length < n * cellCapacity)
        {
            var ids = new int[n * cellCapacity];
            var bounds = new float[n * 4 * cellCapacity];
            Array.Copy(cellIds, ids, cellIds.Length);
            Array.Copy(cellBounds, bounds, cellBounds.Length);
            Array.Fill(bounds, float.NaN, cellBounds.Length, bounds.Length - cellBounds.Length);
            cellIds = ids;
            cellBounds = bounds;
        }
    }

    /// <summary>The room of the cells, in statics (a diagnostic: every cell's room, summed).</summary>
    public int CellRoom => cellIds.Length;

    /// <summary>The part of <see cref="CellRoom"/> the grid as built uses (a diagnostic; -1 while it waits for a rebuild).</summary>
    public int CellRoomInUse => gridDirty ? -1 : gridW * gridH * cellCapacity;

    /// <summary>Files statics moved outside the grid; steps do it themselves, queries call it first.</summary>
    public void PrepareQueries()
    {
        if (gridDirty && !stepping) RebuildGrid();
    }
}

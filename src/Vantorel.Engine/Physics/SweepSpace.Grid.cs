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
        CellRange(s.MinX, s.MinY, s.MaxX, s.MaxY, out int x0, out int y0, out int x1, out int y1);
        if ((long)(x1 - x0 + 1) * (y1 - y0 + 1) > MaxCellsPerStatic)
        {
            if (s.GX0 != -2) { Unfile(id, ref s); FileOversize(id, ref s); }
            return;
        }
        var entry = new CellEntry
        {
            MinX = FloatBelow(s.MinX), MinY = FloatBelow(s.MinY), MaxX = FloatAbove(s.MaxX), MaxY = FloatAbove(s.MaxY),
            Id = id, GX0 = (ushort)x0, GY0 = (ushort)y0,
        };
        if (s.GX0 == x0 && s.GY0 == y0 && s.GX1 == x1 && s.GY1 == y1)
        {
            // Same cells: only the bounds kept in them change.
            for (int cy = y0; cy <= y1; cy++)
                for (int cx = x0; cx <= x1; cx++)
                {
                    int cell = cy * gridW + cx, first = cell * cellCapacity, n = cellCounts[cell];
                    for (int k = first; k < first + n; k++)
                        if (cellEntries[k].Id == id) { cellEntries[k] = entry; break; }
                }
            return;
        }
        Unfile(id, ref s);
        for (int cy = y0; cy <= y1; cy++)
            for (int cx = x0; cx <= x1; cx++)
            {
                int cell = cy * gridW + cx;
                if (cellCounts[cell] == cellCapacity) GrowCells();
                cellEntries[cell * cellCapacity + cellCounts[cell]++] = entry;
            }
        s.GX0 = x0; s.GY0 = y0; s.GX1 = x1; s.GY1 = y1;
    }

    /// <summary>Doubles the room of every cell, keeping what they hold.</summary>
    private void GrowCells()
    {
        int capacity = cellCapacity * 2, n = gridW * gridH;
        var entries = new CellEntry[n * capacity];
        for (int cell = 0; cell < n; cell++)
            Array.Copy(cellEntries, cell * cellCapacity, entries, cell * capacity, cellCounts[cell]);
        cellEntries = entries;
        cellCapacity = capacity;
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
        s.GX0 = -2;
    }

    private void Unfile(int id, ref StaticSlot s)
    {
        if (s.GX0 == -2)
        {
            oversize.Remove(id);
        }
        else if (s.GX0 >= 0)
        {
            for (int cy = s.GY0; cy <= s.GY1; cy++)
                for (int cx = s.GX0; cx <= s.GX1; cx++)
                {
                    int cell = cy * gridW + cx, first = cell * cellCapacity, n = cellCounts[cell];
                    for (int k = first; k < first + n; k++)
                        if (cellEntries[k].Id == id) { cellEntries[k] = cellEntries[first + n - 1]; cellCounts[cell] = n - 1; break; }
                }
        }
        s.GX0 = -1;
    }

    /// <summary>Fits the grid around every static (with a margin) and files them again.</summary>
    private void RebuildGrid()
    {
        gridDirty = false;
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
        }
        else
        {
            cellSize = baseCellSize;
            double margin = 2 * cellSize + 0.25 * Math.Max(maxX - minX, maxY - minY);
            minX -= margin; minY -= margin; maxX += margin; maxY += margin;
            while ((maxX - minX) / cellSize * ((maxY - minY) / cellSize) > MaxGridCells) cellSize *= 2;
            invCellSize = 1.0 / cellSize;
            // Cell edges on multiples of the cell size, so that bricks laid on the same grid sit in one cell each.
            gridX0 = Math.Floor(minX / cellSize) * cellSize;
            gridY0 = Math.Floor(minY / cellSize) * cellSize;
            gridW = Math.Max(1, (int)Math.Ceiling((maxX - gridX0) / cellSize));
            gridH = Math.Max(1, (int)Math.Ceiling((maxY - gridY0) / cellSize));
            int n = gridW * gridH;
            if (cellCounts.Length < n) cellCounts = new int[n];
            else Array.Clear(cellCounts);
            if (cellEntries.Length < n * cellCapacity) cellEntries = new CellEntry[n * cellCapacity];
        }
        for (int i = 0; i < staticCount; i++)
        {
            ref var s = ref statics[i];
            if (s.Seq == 0 || s.Kind == KindNone) continue;
            if (gridW == 0) FileOversize(i, ref s);
            else Refile(i, ref s);
        }
    }

    /// <summary>Files statics moved outside the grid; steps do it themselves, queries call it first.</summary>
    public void PrepareQueries()
    {
        if (gridDirty && !stepping) RebuildGrid();
    }
}

namespace Vantorel.Desktop.Rendering;

/// <summary>
/// Puts a batch's quads, as they come, into runs of one texture (one draw call each), merging runs where no pixel can
/// tell: a quad joins its texture's latest run when no quad of a later run comes near it (within a pixel of its box).
/// A grid of 32-pixel cells over the target keeps the latest run that touched each cell; a quad must be drawn after
/// the latest run its cells name. Runs are drawn in order, each run's quads in the order they came, so every pixel
/// gets the quads that cover it in the order they came. Without merging (<see cref="Merges"/> off) each change of
/// texture starts a run, as SpriteBatch draws.
/// </summary>
internal sealed class RunPlanner
{
    private const int CellShift = 5;

    private object?[] runTexture = new object?[64];
    private int[] runQuads = new int[64];
    private int runs;
    // The textures of this batch with the latest run of each; the last one looked up.
    private object?[] textures = new object?[16];
    private int[] textureRun = new int[16];
    private int textureCount, lastSlot = -1;
    // The latest run that touched each cell of the target.
    private int[] cellRun = Array.Empty<int>();
    private int cellsX, cellsY;
    private float gridRight, gridBottom;

    /// <summary>Whether runs are merged where no pixel can tell (the default).</summary>
    public bool Merges { get; set; } = true;

    /// <summary>Runs so far; whether a quad has joined a run before the latest (the quads are then drawn in another order).</summary>
    public int Runs => runs;
    public bool Reordered { get; private set; }
    public object RunTexture(int run) => runTexture[run]!;
    public int RunQuads(int run) => runQuads[run];

    /// <summary>Starts a batch drawn into a target of this size (quads may reach outside it).</summary>
    public void Begin(int width, int height)
    {
        cellsX = Math.Max(1, (width + (1 << CellShift) - 1) >> CellShift);
        cellsY = Math.Max(1, (height + (1 << CellShift) - 1) >> CellShift);
        gridRight = (cellsX << CellShift) - 1;
        gridBottom = (cellsY << CellShift) - 1;
        if (cellRun.Length < cellsX * cellsY) cellRun = new int[cellsX * cellsY];
        Array.Fill(cellRun, -1, 0, cellsX * cellsY);
    }

    /// <summary>The run the next quad, of this texture and covering this box, is drawn in.</summary>
    public int Place(object texture, float minX, float minY, float maxX, float maxY)
    {
        int slot = lastSlot >= 0 && ReferenceEquals(textures[lastSlot], texture) ? lastSlot : TextureSlot(texture);
        lastSlot = slot;
        int run = textureRun[slot];
        if (!Merges)
        {
            if (run < 0 || run != runs - 1) run = NewRun(texture, slot);
            runQuads[run]++;
            return run;
        }
        // The cells the box, a pixel larger, touches (a box that is not a number touches all).
        minX -= 1; minY -= 1; maxX += 1; maxY += 1;
        int x0 = minX > 0 ? (minX < gridRight ? (int)minX >> CellShift : cellsX - 1) : 0;
        int x1 = maxX < gridRight ? (maxX > 0 ? (int)maxX >> CellShift : 0) : cellsX - 1;
        int y0 = minY > 0 ? (minY < gridBottom ? (int)minY >> CellShift : cellsY - 1) : 0;
        int y1 = maxY < gridBottom ? (maxY > 0 ? (int)maxY >> CellShift : 0) : cellsY - 1;
        if (!(minX <= maxX && minY <= maxY)) { x0 = 0; x1 = cellsX - 1; y0 = 0; y1 = cellsY - 1; }
        // The latest run that touched any of them: the quad must be drawn after it.
        int after = -1;
        for (int y = y0; y <= y1; y++)
            for (int i = y * cellsX + x0, end = y * cellsX + x1; i <= end; i++)
                if (cellRun[i] > after) after = cellRun[i];
        if (run < after || run < 0) run = NewRun(texture, slot);
        else if (run != runs - 1) Reordered = true;
        for (int y = y0; y <= y1; y++)
            for (int i = y * cellsX + x0, end = y * cellsX + x1; i <= end; i++)
                cellRun[i] = run;
        runQuads[run]++;
        return run;
    }

    /// <summary>Forgets the batch's runs and textures.</summary>
    public void Clear()
    {
        Array.Clear(runTexture, 0, runs);
        Array.Clear(runQuads, 0, runs);
        Array.Clear(textures, 0, textureCount);
        runs = 0;
        textureCount = 0;
        lastSlot = -1;
        Reordered = false;
    }

    private int NewRun(object texture, int slot)
    {
        if (runs == runTexture.Length)
        {
            Array.Resize(ref runTexture, runs * 2);
            Array.Resize(ref runQuads, runs * 2);
        }
        runTexture[runs] = texture;
        textureRun[slot] = runs;
        return runs++;
    }

    private int TextureSlot(object texture)
    {
        for (int i = 0; i < textureCount; i++)
            if (ReferenceEquals(textures[i], texture)) return i;
        if (textureCount == textures.Length)
        {
            Array.Resize(ref textures, textureCount * 2);
            Array.Resize(ref textureRun, textureCount * 2);
        }
        textures[textureCount] = texture;
        textureRun[textureCount] = -1;
        return textureCount++;
    }
}

namespace Vantorel.Engine;

/// <summary>
/// What to draw this frame, built by the drawing system when the frame renders and read by the host's renderer.
/// Commands are kept in an array that is reused from frame to frame.
/// </summary>
public sealed class DrawList
{
    private DrawCommand[] commands = new DrawCommand[FirstRoom];
    private readonly List<DrawPass> passes = new();
    private int count;
    private readonly List<MeshBuilder> meshes = new();
    private int meshesUsed;
    // Slots of earlier frames past the current count that may still hold references.
    private int used;

    public int Count => count;
    public IReadOnlyList<DrawPass> Passes => passes;
    public ref DrawCommand this[int index] => ref commands[index];
    public ReadOnlySpan<DrawCommand> Commands => commands.AsSpan(0, count);

    /// <summary>Width and height of the screen the list was built for.</summary>
    public int ScreenWidth { get; internal set; }
    public int ScreenHeight { get; internal set; }
    public int FrameNumber { get; internal set; }

    public void Clear()
    {
        // Each slot is cleared when it is filled again; what the new frame leaves unfilled is cleared by DropStale.
        used = Math.Max(used, count);
        count = 0;
        meshesUsed = 0;
        passes.Clear();
    }

    /// <summary>An empty mesh for a command of this frame (reused from earlier frames).</summary>
    internal MeshBuilder RentMesh()
    {
        if (meshesUsed == meshes.Count) meshes.Add(new MeshBuilder());
        var m = meshes[meshesUsed++];
        m.Clear();
        return m;
    }

    /// <summary>Drops the references of old frames' commands past this frame's (so their textures and strings can go).</summary>
    internal void DropStale()
    {
        if (used > count) Array.Clear(commands, count, used - count);
        used = count;
        if (count > peak) peak = count;
    }

    // The most commands a frame has had since the last TrimToPeak.
    private int peak;

    /// <summary>The room for commands (it doubles as frames need more, or by <see cref="Reserve"/>).</summary>
    public int Room => commands.Length;

    /// <summary>
    /// Halves the room while the busiest frame since the last call used less than a quarter of it (down to the first
    /// room), and starts counting again: a list grown for one busy moment (a volley of hundreds of balls) is not kept
    /// that large for every frame after it. The room left is more than twice the busiest frame, what a volley reserves
    /// for the field it draws (so a field like the last one does not grow it again); a later <see cref="Reserve"/> or a
    /// busier frame grows it again.
    /// </summary>
    public void TrimToPeak()
    {
        int most = Math.Max(peak, count); // the frame being built counts too
        int room = TrimmedRoom(commands.Length, most, FirstRoom);
        if (room < commands.Length) Array.Resize(ref commands, room);
        used = Math.Min(used, room);
        peak = 0;
    }

    private const int FirstRoom = 1024;

    /// <summary>The room halved while <paramref name="most"/> is under a quarter of it, down to <paramref name="first"/>: more than twice <paramref name="most"/> when it shrinks.</summary>
    internal static int TrimmedRoom(int room, int most, int first)
    {
        while (room > first && most < room / 4) room /= 2;
        return room;
    }

    public void BeginPass(RenderTexture? target, bool clear, Color clearColor)
    {
        EndPass();
        passes.Add(new DrawPass { Target = target, Clear = clear, ClearColor = clearColor, Start = count });
    }

    internal void EndPass()
    {
        if (passes.Count == 0) return;
        var p = passes[^1];
        p.Count = count - p.Start;
        passes[^1] = p;
    }

    public ref DrawCommand Add()
    {
        ref var c = ref AddUncleared();
        c = default;
        return ref c;
    }

    /// <summary>A new command whose every field the caller sets (it may hold an old frame's values).</summary>
    internal ref DrawCommand AddUncleared()
    {
        if (passes.Count == 0) BeginPass(null, true, Color.Black);
        if (count == commands.Length) Array.Resize(ref commands, commands.Length * 2);
        return ref commands[count++];
    }

    /// <summary>
    /// Makes room for at least <paramref name="commands"/> commands now (the room doubles up to it), so that a busier
    /// frame to come does not grow the list while it is built.
    /// </summary>
    public void Reserve(int commands)
    {
        int room = this.commands.Length;
        while (room < commands && room < Array.MaxLength / 2) room *= 2;
        if (room > this.commands.Length) Array.Resize(ref this.commands, room);
    }

    /// <summary>
    /// Sets the room to the least one, doubling from the first room, that holds <paramref name="commands"/> and the
    /// busiest frame since the last <see cref="TrimToPeak"/>, smaller or larger than now: before the first busy moment
    /// of a stretch whose need is known then (a stage's first volley: twice what its field draws and every ball), a
    /// list grown for an earlier, busier stretch keeps only what this one asks, and a list too small grows as
    /// <see cref="Reserve"/> grows it.
    /// </summary>
    public void Fit(int commands)
    {
        int most = Math.Max(Math.Max(peak, count), commands);
        int room = FirstRoom;
        while (room < most && room < Array.MaxLength / 2) room *= 2;
        if (room == this.commands.Length) return;
        Array.Resize(ref this.commands, room);
        used = Math.Min(used, room);
    }

    /// <summary>Every text command (tests and the glyph check read them).</summary>
    public IEnumerable<string> Texts()
    {
        for (int i = 0; i < count; i++)
            if (commands[i].Kind == DrawCommandKind.Text && commands[i].Text is { } t) yield return t;
    }
}

using FontStashSharp.Interfaces;
using FontStashSharp.Rasterizers.StbTrueTypeSharp;

namespace Vantorel.Engine;

/// <summary>
/// A font file (TrueType or OpenType) with its own fallback fonts. Glyph metrics come from the same font sources
/// the desktop's text renderer rasterises from, so text is laid out identically with and without a window.
/// </summary>
public sealed class Font : EngineObject
{
    private static readonly Dictionary<string, Font> fileCache = new(StringComparer.Ordinal);
    private static readonly StbTrueTypeSharpLoader loader = new(new StbTrueTypeSharpSettings());

    private Font(byte[] data, IFontSource source, string name)
    {
        Data = data;
        Source = source;
        Name = name;
    }

    /// <summary>The font file's bytes (the desktop renderer hands them to its font system).</summary>
    public byte[] Data { get; }
    internal IFontSource Source { get; }

    /// <summary>Fonts asked, in order, for characters this one lacks (before the global fallbacks).</summary>
    public List<Font> fallbackFonts { get; } = new();

    public static Font FromBytes(byte[] data, string name = "font")
    {
        if (data is null || data.Length < 12) throw new ArgumentException("Not a font file.", nameof(data));
        IFontSource source;
        try { source = loader.Load(data); }
        catch (Exception e) { throw new ArgumentException($"Could not read the font \"{name}\": {e.Message}", nameof(data), e); }
        return new Font(data, source, name);
    }

    /// <summary>Reads a font file once per process (later calls share it).</summary>
    public static Font LoadFile(string file) => LoadFile(file, null);

    /// <summary>The font of a file from bytes already read from it (checked by the caller), once per process.</summary>
    internal static Font LoadFile(string file, byte[]? bytes)
    {
        var full = Path.GetFullPath(file);
        lock (fileCache)
        {
            if (fileCache.TryGetValue(full, out var f) && (bytes is null || f.Data.AsSpan().SequenceEqual(bytes))) return f;
            f = FromBytes(bytes ?? PlainFile.ReadAll(full), Path.GetFileNameWithoutExtension(full));
            fileCache[full] = f;
            return f;
        }
    }

    /// <summary>Forgets a font read by <see cref="LoadFile"/>, so its bytes and glyph source can be collected; a later load reads the file again.</summary>
    internal static bool ReleaseFile(Font font)
    {
        lock (fileCache)
        {
            foreach (var (path, f) in fileCache)
                if (ReferenceEquals(f, font)) { fileCache.Remove(path); return true; }
            return false;
        }
    }

    /// <summary>How many font files are held in memory.</summary>
    public static int LoadedFileCount { get { lock (fileCache) return fileCache.Count; } }

    /// <summary>Whether this font itself (not its fallbacks) has a glyph for the character.</summary>
    public bool HasCharacter(int codepoint) => Source.GetGlyphId(codepoint) is not null;
}

/// <summary>
/// The fonts of the running game: the default font (Latin, Greek and Cyrillic) and the global fallback list that
/// language changes empty and refill (the CJK font is on it only while a language that needs it is chosen). Fonts
/// are found under the content root's "fonts" folder.
/// </summary>
public static class FontLibrary
{
    public const string DefaultFontPath = "fonts/NotoSans-Regular";
    public const string DefaultFallbackPath = "fonts/NotoSansCJK-Regular";
    /// <summary>A few symbols (stars, checks, hearts, arrows) the Latin font lacks; the default font always falls back to it.</summary>
    public const string SymbolsFontPath = "fonts/VantorelSymbols";
    /// <summary>Bold digits and the few signs a count shows (counts on bricks and balls); the default font stands behind it.</summary>
    public const string BoldDigitsFontPath = "fonts/VantorelDigits-Bold";
    private static readonly string[] extensions = { ".ttf", ".otf" };
    private static Font? boldDigits;
    private static bool boldDigitsTried;

    private static Font? defaultFont;
    private static bool defaultTried;
    private static readonly List<Font> globalFallbacks = new();
    private static readonly Dictionary<Font, FontChain> chains = new(ReferenceEqualityComparer.Instance);

    /// <summary>Grows whenever the fallback list changes, so cached chains are rebuilt.</summary>
    public static int Version { get; private set; }

    /// <summary>The character used where no font has a glyph (drawn as a space; null draws nothing).</summary>
    public static int? DefaultCharacter => ' ';

    /// <summary>The font texts use unless they name another: the Latin, Greek and Cyrillic font.</summary>
    public static Font? Default
    {
        get
        {
            if (defaultFont is null && !defaultTried)
            {
                defaultTried = true;
                defaultFont = Load(DefaultFontPath);
                if (defaultFont is null) EngineLog.Warning($"No default font at \"{DefaultFontPath}\" under the content folder; texts will not be drawn.");
                else if (Load(SymbolsFontPath) is { } symbols) defaultFont.fallbackFonts.Add(symbols);
            }
            return defaultFont;
        }
        set { defaultFont = value; defaultTried = true; Version++; }
    }

    /// <summary>The bold digits' font with the default font as its fallback, or the default font when it cannot be read.</summary>
    public static Font? BoldDigits
    {
        get
        {
            if (boldDigits is null && !boldDigitsTried)
            {
                boldDigitsTried = true;
                boldDigits = Load(BoldDigitsFontPath);
                if (boldDigits is not null && Default is { } fallback && !boldDigits.fallbackFonts.Contains(fallback)) boldDigits.fallbackFonts.Add(fallback);
            }
            return boldDigits ?? Default;
        }
    }

    /// <summary>
    /// A font file under the content root by resource path ("fonts/Name"), or null. Only a shipped font whose bytes
    /// match its checksum is read (<see cref="ShippedFonts"/>); any other file is logged and gives null.
    /// </summary>
    public static Font? Load(string path)
    {
        var runtime = EngineRuntime.CurrentOrNull;
        var root = runtime?.Resources.ContentRoot ?? ResourceRegistry.FindDefaultContentRoot();
        return FileOf(root, path) is { } file ? LoadVerified(file) : null;
    }

    /// <summary>The font file of a resource path under a content folder, or null.</summary>
    private static string? FileOf(string root, string path)
    {
        var basePath = Path.Combine(root, path.Replace('\\', '/').Trim('/'));
        foreach (var ext in extensions)
            if (File.Exists(basePath + ext)) return basePath + ext;
        return File.Exists(basePath) ? basePath : null;
    }

    /// <summary>
    /// Reads shipped fonts under a content folder ahead of their first use (on a worker thread at start-up), into the
    /// once-per-process cache <see cref="Load"/> takes them from. Nothing is logged: what is missing or refused here
    /// is logged when it is loaded.
    /// </summary>
    public static void ReadAhead(string contentRoot, params string[] paths)
    {
        foreach (var path in paths)
        {
            if (FileOf(contentRoot, path) is not { } file) continue;
            try
            {
                var bytes = PlainFile.ReadAll(file);
                if (ShippedFonts.Refusal(Path.GetFileName(file), bytes) is null) Font.LoadFile(file, bytes);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException) { }
        }
    }

    private static Font? LoadVerified(string file)
    {
        byte[] bytes;
        try { bytes = PlainFile.ReadAll(file); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            EngineLog.Error($"The font \"{file}\" cannot be read: {e.Message}");
            return null;
        }
        if (ShippedFonts.Refusal(Path.GetFileName(file), bytes) is { } why)
        {
            EngineLog.Error($"The font \"{file}\" is not used: {why}.");
            return null;
        }
        try { return Font.LoadFile(file, bytes); }
        catch (ArgumentException e)
        {
            EngineLog.Error(e.Message);
            return null;
        }
    }

    public static IReadOnlyList<Font> GlobalFallbacks => globalFallbacks;

    public static void AddGlobalFallback(Font font)
    {
        if (globalFallbacks.Contains(font)) return;
        globalFallbacks.Add(font);
        Version++;
    }

    /// <summary>
    /// Takes a font off the global fallback list; with <paramref name="unload"/> the font file is also let go of
    /// (unless it is the default font or another font's own fallback), so the renderer drops its glyph atlas.
    /// </summary>
    public static void RemoveGlobalFallback(Font font, bool unload)
    {
        if (globalFallbacks.Remove(font)) Version++;
        if (!unload || ReferenceEquals(font, defaultFont)) return;
        if (defaultFont is not null && defaultFont.fallbackFonts.Contains(font)) return;
        Font.ReleaseFile(font);
    }

    public static void ClearGlobalFallbacks()
    {
        if (globalFallbacks.Count == 0) return;
        globalFallbacks.Clear();
        Version++;
    }

    /// <summary>The chain of fonts asked for each character of a text in <paramref name="font"/>.</summary>
    public static FontChain ChainFor(Font font)
    {
        lock (chains)
        {
            if (chains.TryGetValue(font, out var chain) && chain.Version == Version && chain.FallbackCount == font.fallbackFonts.Count) return chain;
            var list = new List<Font>();
            Collect(font, list);
            foreach (var g in globalFallbacks) Collect(g, list);
            chain = new FontChain(list.ToArray(), Version, font.fallbackFonts.Count);
            chains[font] = chain;
            return chain;
        }
    }

    private static void Collect(Font f, List<Font> into)
    {
        if (into.Contains(f)) return;
        into.Add(f);
        foreach (var fb in f.fallbackFonts) Collect(fb, into);
    }
}

/// <summary>Fonts asked in order for each character, with cached glyph metrics per size.</summary>
public sealed class FontChain
{
    private static int nextId;
    // The metrics asked so far, by character (or pair) and size. Texts laid out at ever new sizes (numbers that grow,
    // sizes fitted to a box) would fill them for good: each is emptied when full (nothing is made then; a value is
    // read from the font again when next asked).
    private const int MostGlyphs = 1024, MostKernings = 2048;
    private readonly Dictionary<long, GlyphMetrics> glyphs = new();
    private readonly Dictionary<(int, int, int, int), int> kernings = new();
    private readonly Dictionary<(int, int), LineMetrics> lines = new();

    internal FontChain(Font[] fonts, int version, int fallbackCount)
    {
        Fonts = fonts;
        Version = version;
        FallbackCount = fallbackCount;
        Id = Interlocked.Increment(ref nextId);
    }

    public int Id { get; }
    public Font[] Fonts { get; }
    internal int Version { get; }
    internal int FallbackCount { get; }

    public readonly record struct GlyphMetrics(int Source, int GlyphId, int Advance, bool Found);
    public readonly record struct LineMetrics(int Ascent, int Descent, int LineHeight);

    /// <summary>Where a glyph's box lies from its pen position (x right, y down from the baseline), in font pixels.</summary>
    public (int x0, int y0, int x1, int y1) GlyphBox(int codepoint, int size)
    {
        var g = Glyph(codepoint, size);
        if (!g.Found) return default;
        Fonts[g.Source].Source.GetGlyphMetrics(g.GlyphId, size, out _, out int x0, out int y0, out int x1, out int y1);
        return (x0, y0, x1, y1);
    }

    /// <summary>The font index and glyph for a character at a size; Found is false when no font has it.</summary>
    public GlyphMetrics Glyph(int codepoint, int size)
    {
        long key = ((long)codepoint << 16) | (uint)(size & 0xFFFF);
        if (glyphs.TryGetValue(key, out var g)) return g;
        g = default;
        for (int i = 0; i < Fonts.Length; i++)
        {
            var id = Fonts[i].Source.GetGlyphId(codepoint);
            if (id is null) continue;
            Fonts[i].Source.GetGlyphMetrics(id.Value, size, out int advance, out _, out _, out _, out _);
            g = new GlyphMetrics(i, id.Value, advance, true);
            break;
        }
        if (glyphs.Count >= MostGlyphs) glyphs.Clear();
        glyphs[key] = g;
        return g;
    }

    /// <summary>Whether any font of the chain has the character.</summary>
    public bool HasCharacter(int codepoint)
    {
        foreach (var f in Fonts)
            if (f.Source.GetGlyphId(codepoint) is not null) return true;
        return false;
    }

    public int Kerning(int source, int previousGlyph, int glyph, int size)
    {
        var key = (source, previousGlyph, glyph, size);
        if (kernings.TryGetValue(key, out var k)) return k;
        k = Fonts[source].Source.GetGlyphKernAdvance(previousGlyph, glyph, size);
        if (kernings.Count >= MostKernings) kernings.Clear();
        kernings[key] = k;
        return k;
    }

    public LineMetrics Line(int source, int size)
    {
        if (lines.TryGetValue((source, size), out var m)) return m;
        Fonts[source].Source.GetMetricsForSize(size, out int ascent, out int descent, out int lineHeight);
        m = new LineMetrics(ascent, descent, lineHeight);
        lines[(source, size)] = m;
        return m;
    }
}

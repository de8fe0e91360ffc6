/*
 * Supplies the surroundings that fuzz inputs are read in. The first use of Current builds a
 * scratch folder, a headless host and a copy of the content, and later uses share them until
 * Dispose clears the reference. Seed members read a stored save and wrap or unwrap it with the
 * same key, while small WAV and PNG files are built in memory. LoadContent puts bytes into the
 * content copy and reads them under a temporary second host, then makes the shared runtime current
 * again. ReadEverything and LoadManagers drive a store's values through its getters and the game's
 * loaders.
 */
using System.IO.Compression;
using System.Reflection;
using System.Text;
using Vantorel.Engine;
using Vantorel.Core;
using Vantorel.Game.Playfield;
using Vantorel.Game.Progress;
using Vantorel.Game.Shell;

namespace Vantorel.Tools.Fuzz;

/// <summary>
/// The world a fuzz worker feeds its inputs in: one headless engine world with the game's content, scratch folders
/// for the files a reader opens, and the seed inputs (a real save of the game, kept under tools/Fuzz/seeds).
/// </summary>
public sealed class FuzzWorld : IDisposable
{
    private static FuzzWorld? current;

    public static FuzzWorld Current => current ??= new FuzzWorld();

    public readonly HeadlessHost Host;
    /// <summary>
    /// Kept as a field because a target may swap the runtime's preferences for a file store and
    /// must put this one back afterwards.
    /// </summary>
    public readonly MemoryPreferenceStore Preferences = new();
    /// <summary>
    /// Field initializers run before the constructor body, so the folder already exists when the
    /// constructor derives the save, font and content paths from it.
    /// </summary>
    public readonly string Scratch = Directory.CreateTempSubdirectory("vantorel-fuzz-").FullName;
    public string SaveFolder => Path.Combine(Scratch, "save");
    public string SaveFileA => Path.Combine(SaveFolder, QRXFileSaveLoad.FILE_NAME_A);
    public string PreferencesFile => Path.Combine(SaveFolder, FilePreferenceStore.DefaultFileName);
    public string FontRoot => Path.Combine(Scratch, "fontroot");
    public string ContentCopy => Path.Combine(Scratch, "content");

    private FuzzWorld()
    {
        Host = new HeadlessHost(preferences: Preferences);
        Host.Runtime.Application.PersistentDataPath = SaveFolder;
        Host.Runtime.MakeCurrent();
        Directory.CreateDirectory(SaveFolder);
        Directory.CreateDirectory(Path.Combine(FontRoot, "fonts"));
        // Content files are read from a copy, so that a mutated file never touches the repository's.
        foreach (var folder in ContentFolders().Append("fonts"))
        {
            var from = Path.Combine(ContentRoot, folder);
            var to = Directory.CreateDirectory(Path.Combine(ContentCopy, folder)).FullName;
            // Copies only the files directly in the folder, not its subfolders. File.Copy refuses
            // to overwrite, which holds here because the scratch folder is new.
            foreach (var file in Directory.GetFiles(from)) File.Copy(file, Path.Combine(to, Path.GetFileName(file)));
        }
        Host.Runtime.Resources.ContentRoot = ContentCopy;
        EngineLog.MaxRecords = 200;
    }

    public void Dispose()
    {
        Host.Dispose();
        try { Directory.Delete(Scratch, recursive: true); } catch (IOException) { }
        // Clearing the shared reference lets the next use of Current build a new world instead of
        // returning this disposed one.
        if (ReferenceEquals(current, this)) current = null;
    }

    // ----- seeds -----

    public static string ContentRoot { get; } = ResourceRegistry.FindDefaultContentRoot();

    /// <summary>
    /// Looks for "seeds" beside the program first, then for tools/Fuzz/seeds in the program's
    /// folder and each parent up to the root. It throws if neither is found.
    /// </summary>
    public static string SeedFolder
    {
        get
        {
            var beside = Path.Combine(AppContext.BaseDirectory, "seeds");
            if (Directory.Exists(beside)) return beside;
            for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            {
                var seeds = Path.Combine(dir.FullName, "tools", "Fuzz", "seeds");
                if (Directory.Exists(seeds)) return seeds;
            }
            throw new DirectoryNotFoundException("tools/Fuzz/seeds was not found above " + AppContext.BaseDirectory);
        }
    }

    private static string Seed(string name) => File.ReadAllText(Path.Combine(SeedFolder, name));

    /// <summary>The deciphered store text of a real save (a player a few stages in, a stage in progress).</summary>
    public static string SampleStoreText => Seed("store.txt");
    /// <summary>
    /// Each access reads and parses the seed file again, so an edit by one caller cannot reach
    /// another. A missing key gives an empty string.
    /// </summary>
    public static string SampleStageState => new QRXPlayerPrefsReader(SampleStoreText).GetString(VTLGameLogic.CURR_STAGE_STATE_KEY, "");
    public static string SampleProgress => new QRXPlayerPrefsReader(SampleStoreText).GetString(VTLPlayerProgress.PROGRESS_KEY, "");
    /// <summary>
    /// Holds one entry each of string, int and float. The hint text opens a brace that it never
    /// closes, which is valid inside JSON quotes, so braces cannot be counted without regard to
    /// strings.
    /// </summary>
    public static string SamplePreferences =>
        "{\"QRX_LastSaveFile\":{\"string\":\"/data/QRXPlayerPrefsA.txt\"},\"QRX_LastSaveMethod\":{\"string\":\"FileSave\"},\"Hints\":{\"string\":\"{Aim for the gaps\"},\"Hint_Index\":{\"int\":2},\"volume\":{\"float\":0.5}}";

    /// <summary>
    /// The counterpart of the decryption in StoreTextOf: both build the key from the same material,
    /// so a change to one must be made to the other.
    /// </summary>
    public static string EnvelopeOf(string storeText)
        => QRXUtil.DESEncryptToBase64(storeText, QRXPlayerPrefs.BuildEnvelopeKey(StoreKeySetting.MaterialBytes));

    /// <summary>The deciphered store text of a save folder's newest save file, or null.</summary>
    public static string? StoreTextOf(string folder)
    {
        // Newest first, with anything that is not a regular file left out before it is opened. If
        // A is newer but cannot be read or deciphers to nothing, the text of the older B is
        // returned.
        var files = new[] { QRXFileSaveLoad.FILE_NAME_A, QRXFileSaveLoad.FILE_NAME_B }
            .Select(n => Path.Combine(folder, n)).Where(PlainFile.IsRegular).OrderByDescending(File.GetLastWriteTimeUtc);
        foreach (var file in files)
        {
            string? envelope;
            try { envelope = PlainFile.ReadAllText(file, QRXFileSaveLoad.MaxSaveFileBytes); }
            catch (IOException) { continue; }
            var text = envelope is null ? null : QRXUtil.DESDecryptFromBase64(envelope, QRXPlayerPrefs.BuildEnvelopeKey(StoreKeySetting.MaterialBytes));
            if (!string.IsNullOrEmpty(text)) return text;
        }
        return null;
    }

    public static byte[] SampleWav() => WavData.FromSamples(Enumerable.Range(0, 400).Select(i => MathF.Sin(i / 8f) * 0.5f).ToArray(), 22050).ToWavBytes();

    /// <summary>A small RGBA PNG (any size: the header is what matters for the size check).</summary>
    public static byte[] SamplePng(int width, int height)
    {
        using var raw = new MemoryStream();
        for (int y = 0; y < height; y++)
        {
            // Every PNG row starts with a filter byte, 0 meaning unfiltered, so a row takes 1 + 4
            // * width bytes: a 2 by 2 image has 18 raw bytes.
            raw.WriteByte(0);
            for (int x = 0; x < width; x++) raw.Write(new byte[] { (byte)(x * 40), (byte)(y * 40), 200, 255 });
        }
        using var z = new MemoryStream();
        // The compressor must be disposed before z is read, since that writes the last block and
        // the checksum.
        using (var zlib = new ZLibStream(z, CompressionLevel.Optimal, leaveOpen: true)) raw.WriteTo(zlib);
        using var png = new MemoryStream();
        png.Write(new byte[] { 137, 80, 78, 71, 13, 10, 26, 10 });
        var header = new byte[13];
        WriteBig(header, 0, width);
        WriteBig(header, 4, height);
        // Bit depth 8 and colour type 6 (RGBA) match the four bytes written per pixel. The last
        // three header bytes stay 0: standard compression, standard filtering, no interlacing.
        header[8] = 8; header[9] = 6;
        Chunk(png, "IHDR", header);
        Chunk(png, "IDAT", z.ToArray());
        Chunk(png, "IEND", Array.Empty<byte>());
        return png.ToArray();
    }

    /// <summary>
    /// Most significant byte first, as PNG requires: 400 becomes 0, 0, 1, 144.
    /// </summary>
    private static void WriteBig(byte[] b, int at, int v) { b[at] = (byte)(v >> 24); b[at + 1] = (byte)(v >> 16); b[at + 2] = (byte)(v >> 8); b[at + 3] = (byte)v; }

    /// <summary>
    /// The length counts the data alone, but the checksum covers type and data. IEND, with no data,
    /// therefore has length 0 and takes 12 bytes in all.
    /// </summary>
    private static void Chunk(Stream s, string type, byte[] data)
    {
        var len = new byte[4];
        WriteBig(len, 0, data.Length);
        s.Write(len);
        var body = Encoding.ASCII.GetBytes(type).Concat(data).ToArray();
        s.Write(body);
        var crc = new byte[4];
        WriteBig(crc, 0, (int)Crc32(body));
        s.Write(crc);
    }

    /// <summary>
    /// The bitwise, reflected CRC-32 that PNG uses, starting from all ones and inverted at the end.
    /// Empty input gives 0.
    /// </summary>
    private static uint Crc32(byte[] data)
    {
        uint c = 0xFFFFFFFF;
        foreach (var b in data)
        {
            c ^= b;
            for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320 ^ (c >> 1) : c >> 1;
        }
        return ~c;
    }

    // ----- content -----

    /// <summary>The content folders of the game's asset kinds that exist in the content root.</summary>
    public static IEnumerable<string> ContentFolders() => PlayfieldContent.AssetTypes
        .Select(t => t.GetCustomAttribute<AssetFolderAttribute>(true)?.Folder)
        .Where(f => f is not null && Directory.Exists(Path.Combine(ContentRoot, f)))
        .Select(f => f!).Distinct().Order(StringComparer.Ordinal);

    public static IReadOnlyList<byte[]> ContentSeeds(string folder) =>
        Directory.GetFiles(Path.Combine(ContentRoot, folder), "*" + PlayfieldContent.Extension).Order(StringComparer.Ordinal).Select(File.ReadAllBytes).ToList();

    /// <summary>
    /// The closed generic method depends only on the folder's asset types, not on a host, so it is
    /// looked up once and reused in each new world.
    /// </summary>
    private static readonly Dictionary<string, MethodInfo> contentLoads = new(StringComparer.Ordinal);

    /// <summary>Reads the bytes as a content file of the folder, in a world of its own (content is read once per world).</summary>
    public static void LoadContent(string folder, byte[] bytes)
    {
        var world = Current;
        // The name is fixed, so calls for the same folder must not overlap. The file is deleted
        // after the load, whether or not it succeeded.
        string file = Path.Combine(world.ContentCopy, folder, "FuzzInput" + PlayfieldContent.Extension);
        File.WriteAllBytes(file, bytes);
        if (!contentLoads.TryGetValue(folder, out var load))
        {
            var types = PlayfieldContent.AssetTypes.Where(t => t.GetCustomAttribute<AssetFolderAttribute>(true)?.Folder == folder).ToList();
            // Asset types that share a folder may derive from each other; the one whose base is
            // not in the group is taken, so the load is asked for the general type.
            var root = types.First(t => t.BaseType is null || !types.Contains(t.BaseType));
            load = typeof(PlayfieldContent).GetMethod(nameof(PlayfieldContent.Load))!.MakeGenericMethod(root);
            contentLoads[folder] = load;
        }
        using var host = new HeadlessHost();
        host.Runtime.Resources.ContentRoot = world.ContentCopy;
        host.Runtime.MakeCurrent();
        // Reflection wraps whatever the reader throws. The inner exception is rethrown with its
        // stack trace, so the caller sees the reader's own exception type.
        try { load.Invoke(PlayfieldContent.For(host.Runtime), new object[] { folder + "/FuzzInput" }); }
        catch (TargetInvocationException e) when (e.InnerException is not null) { System.Runtime.ExceptionServices.ExceptionDispatchInfo.Capture(e.InnerException).Throw(); }
        finally
        {
            // Runs before the temporary host is disposed at the end of the method, so the shared
            // runtime is current again by then.
            world.Host.Runtime.MakeCurrent();
            File.Delete(file);
        }
    }

    // ----- the saved state's readers -----

    /// <summary>Every value of the store read back as the type it holds, the way a manager's load does.</summary>
    public static void ReadEverything(QRXDictionaryStorage store)
    {
        // Iterates over a snapshot, so a getter that changed the store could not break the loop. A
        // long is read as a date, and values of other types are skipped.
        foreach (var (key, value) in store.Entries.ToList())
        {
            switch (value)
            {
                case string: _ = store.GetString(key, ""); break;
                case int: _ = store.GetInt(key, 0); break;
                case float: _ = store.GetFloat(key, 0f); break;
                case bool: _ = store.GetBool(key, false); break;
                case long: _ = store.GetDateTime(key, DateTime.MinValue); break;
            }
        }
    }

    /// <summary>The game's managers that read their keys from the saved state, reading this store.</summary>
    public static void LoadManagers(QRXDictionaryStorage store)
    {
        new VTLPlayerProgress().LoadMyData(store);
        new BrickDiamondWallet().LoadMyData(store);
        new VTLScoreData().LoadMyData(store);
        NewBrickPopupManager.CreateFromContent().LoadMyData(store);
        QRXAppSessionInfo.instance.LoadMyData(store, () => { }, () => { });
        var logic = new GameObject("FuzzGameLogic").AddComponent<VTLGameLogic>();
        try
        {
            logic.LoadMyData(store);
            // Must follow LoadMyData: the chapter index passed on is the one the logic holds after
            // loading, so odd values in the store reach chapter selection and star counting too.
            logic.SelectChapter(logic.highestUnlockedChapterIndex);
            _ = logic.GetNumStarsForChapter(logic.currentChapterIndex);
            _ = logic.playerProgress.GetTotalStarCountForAllLevels();
        }
        finally
        {
            // Runs even when a load throws, so one input's game object and gameplay state do not
            // carry over to the next.
            GameObject.DestroyImmediate(logic.gameObject);
            VTLGameEngine.FinishGameplay();
        }
    }
}

/// <summary>A store read from a store text without logging (for taking seed values apart).</summary>
internal sealed class QRXPlayerPrefsReader : QRXPlayerPrefs
{
    /// <summary>
    /// Parses in the constructor, so the store can be read, edited and serialized at once. The base
    /// class needs a folder, and the temp path fills that place.
    /// </summary>
    public QRXPlayerPrefsReader(string text) : base(Path.GetTempPath()) => Deserialize(text);
}

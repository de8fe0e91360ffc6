/*
 * Pairs each input reader with seeds, a byte-array runner, an optional documented exception and a
 * memory allowance, in one list built when the class is first used. A runner gets raw bytes, turns
 * them into text or writes them to a file where the reader looks, calls the reader, then uses the
 * result so that values parsed late are reached too. A reader's null is an ordinary rejection and
 * ends the run quietly. Several runners overwrite fixed paths in FuzzWorld or change settings on
 * EngineRuntime.Current, so runs that share them must not overlap.
 */
using System.IO.Compression;
using System.Text;
using Vantorel.Engine;
using Vantorel.Ads;
using Vantorel.Core;
using Vantorel.Game.Playfield;
using Vantorel.Game.Progress;
using Vantorel.Game.Shell;
using Vantorel.Services;
using Vantorel.Standard;

namespace Vantorel.Tools.Fuzz;

/// <summary>
/// One reader of outside input: its seed inputs (well-formed examples), how one input is fed to it, and which
/// exception its public operation is documented to raise (none, for most). <see cref="BaseAllowance"/> is the
/// memory the reader needs whatever its input (a fresh content world, a font's tables); on top of it an input may
/// cost at most 100 times its own size.
/// </summary>
public sealed record FuzzTarget(string Name, string Reads, Func<IReadOnlyList<byte[]>> Seeds, Action<byte[]> Run,
    Type? DocumentedException = null, long BaseAllowance = 256 * 1024);

/// <summary>Every reader of outside input the game has, as fuzz targets.</summary>
public static class Targets
{
    /// <summary>
    /// The encoding writes no byte order mark and does not throw on malformed bytes: they decode to
    /// U+FFFD. Arbitrary input therefore always reaches the reader under test, though
    /// Bytes(Text(b)) need not equal b.
    /// </summary>
    private static readonly UTF8Encoding Utf8 = new(false);

    public static string Text(byte[] b) => Utf8.GetString(b);
    public static byte[] Bytes(string s) => Utf8.GetBytes(s);

    /// <summary>
    /// Runs Build once, during static initialisation, so an exception there surfaces as a
    /// TypeInitializationException from the first use of this class, even of Text or Bytes. Utf8 is
    /// declared above it because static fields initialise in textual order.
    /// </summary>
    public static IReadOnlyList<FuzzTarget> All { get; } = Build();

    /// <summary>
    /// The match is exact and case-sensitive, and an unknown name gives null.
    /// </summary>
    public static FuzzTarget? Find(string name) => All.FirstOrDefault(t => t.Name == name);

    private static List<FuzzTarget> Build()
    {
        // Seeds are lambdas, so sample files are read only when a target's seeds are asked for,
        // not while the list is built. The level-played target keeps indices 0, 10, 20 and so on,
        // so 25 stage files would give 3 seeds. In the image allowance the 4L makes the whole
        // product 64-bit.
        var list = new List<FuzzTarget>
        {
            new("save-file", "a save file (QRXPlayerPrefsA.txt) read by the load chain, then every value read back",
                () => new[] { Bytes(FuzzWorld.EnvelopeOf(FuzzWorld.SampleStoreText)), Bytes("") }, RunSaveFile),
            new("store-text", "the deciphered store text (key : value : Type ; …) and the game's managers reading it",
                () => new[] { Bytes(FuzzWorld.SampleStoreText) }, RunStoreText, BaseAllowance: 1024 * 1024),
            new("preferences", "the engine's preference file (preferences.json) with the last-save path and a stage left there",
                () => new[] { Bytes(FuzzWorld.SamplePreferences) }, RunPreferences),
            new("stage-state", "a saved stage in progress (CurrStageState JSON)",
                () => new[] { Bytes(FuzzWorld.SampleStageState) }, RunStageState),
            new("stage-played", "a saved stage in progress (CurrStageState JSON) read, then its stage built and played for a volley",
                () => new[] { Bytes(FuzzWorld.SampleStageState) }, b => StagePlay.PlaySaved(Text(b)), BaseAllowance: 8L * 1024 * 1024),
            new("level-played", "a stage file (content/Stages) read, then dealt as its level and played for a volley",
                () => FuzzWorld.ContentSeeds(StageAsset.FolderName).Where((_, i) => i % 10 == 0).ToList(), StagePlay.PlayLevel, typeof(ContentException), BaseAllowance: 8L * 1024 * 1024),
            new("progress", "the stage records (VTLProgress JSON)",
                () => new[] { Bytes(FuzzWorld.SampleProgress) }, b =>
                {
                    // Totalling the stars and writing the JSON again make the run use the records
                    // it has just loaded, so a bad value that loading accepts can still show up.
                    var p = new VTLPlayerProgress();
                    p.LoadProgressJSON(Text(b));
                    _ = p.GetTotalStarCountForAllLevels();
                    _ = p.GetProgressJSON();
                }),
            new("tutorial-lists", "the new-brick tutorials seen (two JSON lists in the save)",
                () => new[] { Bytes("[\"Brick_Square\",\"Brick_Blocker\"]"), Bytes("[0,1,2]") }, b =>
                {
                    // One input goes under both keys, so the list of names also meets the reader
                    // of conditions, and the list of numbers the reader of bricks.
                    var store = new QRXDictionaryStorage();
                    store.SetString(NewBrickPopupManager.KEY_ENCOUNTERED_BRICKS, Text(b));
                    store.SetString(NewBrickPopupManager.KEY_ENCOUNTERED_CONDITIONS, Text(b));
                    NewBrickPopupManager.CreateFromContent().LoadMyData(store);
                }),
            new("ball-selection", "the ball skins bought and the one chosen (a JSON list and an id in the save)",
                () => new[] { Bytes("[\"Ball_Default\",\"Ball_Fire\"]") }, b =>
                {
                    // The same text serves as the purchased list and as the current ball's id, so
                    // the id is tried with a value that is itself a JSON list.
                    var store = new QRXDictionaryStorage();
                    store.SetString(VTLBallManager.PURCHASED_BALLS_KEY, Text(b));
                    store.SetString(VTLBallManager.CURRENT_BALL_KEY, Text(b));
                    VTLBallManager.CreateDefault().LoadMyData(store);
                }),
            new("intent-data", "a tapped notification's launch data (JSON any program can set)",
                () => new[]
                {
                    Bytes("{\"comeBackNotificationDay\":3}"), Bytes("{\"isNewGoalsReminder\":true}"),
                    Bytes("{\"IncentiveNotificationFlag\":1,\"IncentiveNotificationReward\":25,\"IncentiveNotificationMessage\":\"Come back!\",\"IncentiveNotificationIntervalCode\":\"d1\"}"),
                }, b => _ = OrbalonNotificationData.Read(Text(b))),
            new("launch-link", "launch, deep and restore links (the scheme's launch/parameters links and their query parameters)",
                () => new[]
                {
                    Bytes("vantorel://launch?abtest=ContinueCost&abbucket=2"), Bytes("vantorel://parameters?badgeCode=ab12&badgeHash=0f0f&x=1#frag"),
                }, b =>
                {
                    // The parameters are looked up whatever the validity check answers, so a
                    // malformed link reaches the query parser as well.
                    string url = Text(b);
                    _ = QRXAppManager.IsValidLaunchUrl(url);
                    foreach (var name in new[] { "abtest", "abbucket", "badgeCode", "badgeHash", "x" }) _ = QRXUtil.GetUrlParamByName(name, url);
                }),
            new("ad-params", "the ad parameters delivered by the ad plug-in (name = value lines), read by every typed read and the performance monitor",
                () => new[] { Bytes("Hints=1\nLowMemoryFeatureThreshold=2.5\nbad_performance_tracking=true\nbad_performance_grace_period=30\nbad_performance_rolling_window_time=30\nbad_performance_percent_threshold=0.5\n") }, RunAdParams),
            new("wav", "a sound file (RIFF/WAVE) loaded as a clip and its samples",
                () => new[] { FuzzWorld.SampleWav() }, RunWav),
            new("image", "an image file (PNG) decoded into a texture",
                () => new[] { FuzzWorld.SamplePng(4, 3), FuzzWorld.SamplePng(64, 64) }, b => _ = Texture2D.FromImage(b),
                // An image may always cost its decoded pixels, at most 4 bytes a pixel of the largest image accepted.
                BaseAllowance: 4L * Texture2D.MaxImageSide * Texture2D.MaxImageSide + 1024 * 1024),
            new("font", "a font file in the content folder, read by the font library (only the shipped fonts are used)",
                () => new[] { File.ReadAllBytes(Path.Combine(FuzzWorld.ContentRoot, "fonts", "NotoSans-Regular.ttf")) }, RunFont,
                BaseAllowance: 64L * 1024 * 1024),
        };
        list.Add(new FuzzTarget("localisation", "a language table (content/Localization/CODE.json) read, then every text looked up and formatted",
            () => new[] { File.ReadAllBytes(Path.Combine(FuzzWorld.ContentRoot, "Localization", "EN.json")) }, RunLocalisation,
            BaseAllowance: 8L * 1024 * 1024));
        list.Add(DataFolderTarget.Target);
        // The folders are enumerated here, while the list is built, but their files are not read
        // until seeds are requested. Each iteration has its own folder variable, so each lambda
        // keeps the right one.
        foreach (var folder in FuzzWorld.ContentFolders())
            list.Add(new FuzzTarget("content-" + folder, $"a content file of {folder}/ read and validated as its asset kind",
                () => FuzzWorld.ContentSeeds(folder), b => FuzzWorld.LoadContent(folder, b), typeof(ContentException), BaseAllowance: 8L * 1024 * 1024));
        return list;
    }

    private static void RunLocalisation(byte[] b)
    {
        // The table is read as DE whatever the input holds; null means it was rejected.
        if (LocalizationLanguageAsset.FromJson(Text(b), "DE") is not { } table) return;
        foreach (var key in Enum.GetValues<LocKey>())
            if (table.TryGet(key, out var text)) _ = text.Length;
    }

    private static void RunSaveFile(byte[] b)
    {
        var world = FuzzWorld.Current;
        // The bytes go to disk unchanged, so LoadPrefs meets them through its normal file path,
        // envelope included.
        File.WriteAllBytes(world.SaveFileA, b);
        var store = new QRXPlayerPrefs(world.SaveFolder);
        store.LoadPrefs();
        FuzzWorld.ReadEverything(store);
    }

    private static void RunStoreText(byte[] b)
    {
        // Deserialize takes the text directly, so an altered input reaches the parser without
        // first having to survive the save file's envelope.
        var store = new QRXPlayerPrefs(FuzzWorld.Current.SaveFolder);
        store.Deserialize(Text(b)); // a bad part is skipped with a report, never thrown
        FuzzWorld.ReadEverything(store);
        FuzzWorld.LoadManagers(store);
    }

    private static void RunPreferences(byte[] b)
    {
        var world = FuzzWorld.Current;
        // The file is written before the store over it is created, and that store becomes the
        // runtime's, so code that asks the runtime for preferences sees this input. The finally
        // block puts the world's own store back even when a read throws.
        File.WriteAllBytes(world.PreferencesFile, b);
        var prefs = new FilePreferenceStore(world.PreferencesFile);
        EngineRuntime.Current.Preferences = prefs;
        try
        {
            _ = QRXFileSaveLoad.GetPossibleFilePaths(world.SaveFolder, checkFileAFirst: true);
            var store = new QRXPlayerPrefs(world.SaveFolder);
            store.LoadPrefs();
            // A missing key yields the empty default, and then no stage is parsed.
            string stage = prefs.GetString(VTLGameLogic.CURR_STAGE_STATE_KEY, "");
            if (stage.Length > 0) _ = StageStateJson.TryDeserialize(stage, "fuzz");
            prefs.Save();
        }
        finally { EngineRuntime.Current.Preferences = world.Preferences; }
    }

    private static void RunStageState(byte[] b)
    {
        if (StageStateJson.TryDeserialize(Text(b), "fuzz") is not { } state) return;
        // The engine gets the parsed state together with the very text it came from, and must be
        // initialised before the update, query and finish calls, which take no state of their own.
        VTLGameEngine.InitWithStageState(state, Text(b));
        VTLGameEngine.UpdateAndSaveState();
        _ = VTLGameEngine.AllVisibleBricksDestroyed();
        VTLGameEngine.FinishGameplay();
    }

    private static void RunAdParams(byte[] b)
    {
        var parameters = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var line in Text(b).Split('\n'))
        {
            // Splits at the first equals sign, so "a=b=c" gives name "a" and value "b=c".
            // Requiring eq > 0 drops lines without a sign (-1) and lines with an empty name (0). A
            // repeated name keeps its last value, and nothing is trimmed.
            int eq = line.IndexOf('=');
            if (eq > 0) parameters[line[..eq]] = line[(eq + 1)..];
        }
        var provider = QRXAdParamsProvider.ResetInstance();
        provider.SetAdParams(parameters);
        foreach (var key in parameters.Keys)
        {
            // Every value goes through all three reads whatever its form, so "2.5" and "true" are
            // also tried as integers.
            _ = provider.GetAdParamString(key, "");
            _ = provider.GetAdParamInt(key, 0);
            _ = provider.GetAdParamBool(key, false);
        }
        // This call is handed no provider, so it has to come after SetAdParams on the shared
        // instance. The closing reset keeps these parameters from the next run.
        _ = HNZStandardAppManager.GetLowMemoryFeatureThresholdMB();
        var monitor = new QRXPerformanceMonitor(provider, new QRXFrameRateLimiter(null));
        monitor.OnAdParamsReady();
        QRXAdParamsProvider.ResetInstance();
    }

    private static void RunWav(byte[] b)
    {
        var file = Path.Combine(FuzzWorld.Current.Scratch, "sound.wav");
        File.WriteAllBytes(file, b);
        // Loading the sample data goes beyond opening the clip, so the samples are exercised too;
        // a null clip ends the run.
        if (AudioClip.TryFromFile("fuzz", file) is { } clip) clip.LoadAudioData();
    }

    private static void RunFont(byte[] b)
    {
        var root = FuzzWorld.Current.FontRoot;
        File.WriteAllBytes(Path.Combine(root, "fonts", "NotoSans-Regular.ttf"), b);
        var runtime = EngineRuntime.Current;
        string before = runtime.Resources.ContentRoot;
        // The library loads by a content path, so the root must point at the folder holding the
        // input during the load. The finally block restores it even after an exception, or later
        // loads would look in the font folder.
        runtime.Resources.ContentRoot = root;
        try { _ = FontLibrary.Load(FontLibrary.DefaultFontPath)?.HasCharacter('A'); }
        finally { runtime.Resources.ContentRoot = before; }
    }
}

using Vantorel.Core;
using Vantorel.Engine;
using Vantorel.Game.Playfield;
using Vantorel.Platform;

namespace Vantorel.Tests;

/// <summary>
/// One world for a test: a headless host made current and what the builder's options add (the platform stand-ins
/// at their desktop answers, data folder, random seed, the game's installation, managers, seams, a stage in
/// progress). It owns its set-up and its disposal: the host ends, the stand-ins go back (when it reset them), the
/// data folder it made is removed. Per-world state needs no reset: a new world starts empty.
/// <code>using var world = TestWorld.Create().Installed().WithManager&lt;QRXTweenManager&gt;().WithSeam&lt;IStageSounds&gt;(fake).Build();</code>
/// </summary>
public sealed class TestWorld : IDisposable
{
    public HeadlessHost Host { get; }
    public EngineRuntime Runtime => Host.Runtime;
    /// <summary>The object holding the managers added by the builder (made on the first one).</summary>
    public GameObject? Managers { get; private set; }
    private readonly string? ownedFolder;
    private readonly List<Action> disposals;

    private readonly bool freshPlatform;

    private TestWorld(HeadlessHost host, string? ownedFolder, List<Action> disposals, bool freshPlatform)
    {
        Host = host;
        this.ownedFolder = ownedFolder;
        this.disposals = disposals;
        this.freshPlatform = freshPlatform;
    }

    public string DataFolder => Runtime.Application.PersistentDataPath;

    /// <summary>The manager of the type the builder added (or any added later to the managers' object).</summary>
    public T Manager<T>() where T : Component => Managers?.GetComponent<T>() ?? throw new InvalidOperationException($"No {typeof(T).Name} was added.");

    public IEnumerable<string> Errors => Host.LogOf(LogLevel.Error).Select(r => r.Message);
    public IEnumerable<string> Problems => Host.LogOf(LogLevel.Error).Concat(Host.LogOf(LogLevel.Exception)).Select(r => r.Message);

    public static Builder Create(int width = 540, int height = 960, float dpi = 160f) => new(width, height, dpi);

    public void Dispose()
    {
        foreach (var d in disposals) d();
        Host.Dispose();
        if (freshPlatform) PlatformStandIns.ResetAll();
        if (ownedFolder is not null) try { Directory.Delete(ownedFolder, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    /// <summary>The chainable options; <see cref="Build"/> applies them in a fixed order (see there).</summary>
    public sealed class Builder
    {
        private readonly int width, height;
        private readonly float dpi;
        private double? frameTime;
        private IPreferenceStore? preferences;
        private bool ownFolder;
        private string? folder;
        private int? seed;
        private bool install, templates, freshPlatform;
        private readonly List<Action> seams = new();
        private readonly List<Func<GameObject, Component>> managers = new();
        private Func<StageState>? stage;
        private readonly List<Action<TestWorld>> then = new();
        private readonly List<Action> disposals = new();

        internal Builder(int width, int height, float dpi) { this.width = width; this.height = height; this.dpi = dpi; }

        /// <summary>The frame time of <see cref="HeadlessHost.Step"/> without an argument.</summary>
        public Builder WithFrameTime(double seconds) { frameTime = seconds; return this; }

        /// <summary>The engine preferences (for a world started again over another's).</summary>
        public Builder WithPreferences(IPreferenceStore store) { preferences = store; return this; }

        /// <summary>A data folder: the one given (kept), else a new one removed at the end.</summary>
        public Builder WithDataFolder(string? existing = null) { ownFolder = existing is null; folder = existing; return this; }

        /// <summary>The platform stand-ins at their desktop answers at the start and again at the end.</summary>
        public Builder WithFreshPlatform() { freshPlatform = true; return this; }

        /// <summary>Seeds the play field's random source.</summary>
        public Builder WithSeed(int value) { seed = value; return this; }

        /// <summary>The game's installation (scenes, templates, stand-ins), as the program does.</summary>
        public Builder Installed() { install = true; return this; }

        /// <summary>Only the play field's templates (brick visuals, balls, effects).</summary>
        public Builder WithPlayfieldTemplates() { templates = true; return this; }

        /// <summary>Registers a neighbour in its seam.</summary>
        public Builder WithSeam<T>(T neighbour) where T : class, ISeam { seams.Add(() => QRXSeam<T>.instance = neighbour); return this; }

        /// <summary>Adds a manager to the managers' object (in the order given), configured before the next one wakes.</summary>
        public Builder WithManager<T>(Action<T>? configure = null) where T : Component, new()
        {
            managers.Add(go =>
            {
                var m = go.AddComponent<T>();
                configure?.Invoke(m);
                return m;
            });
            return this;
        }

        /// <summary>Makes the state current as the stage in progress.</summary>
        public Builder WithStage(Func<StageState> state) { stage = state; return this; }

        /// <summary>A last step of the set-up, with the world.</summary>
        public Builder Then(Action<TestWorld> step) { then.Add(step); return this; }

        /// <summary>A step of the disposal, before the host ends.</summary>
        public Builder OnDispose(Action step) { disposals.Add(step); return this; }

        /// <summary>
        /// The world: host (current), stand-ins reset, seed, data folder, installation, seams, managers, stage, then the
        /// last steps.
        /// </summary>
        public TestWorld Build()
        {
            var host = new HeadlessHost(width, height, dpi, preferences);
            if (frameTime is { } dt) host.DefaultFrameTime = dt;
            if (freshPlatform) PlatformStandIns.ResetAll();
            if (seed is { } s) PlayfieldRandom.Source = new Random(s);
            string? owned = null;
            if (ownFolder) folder = owned = Directory.CreateTempSubdirectory("vantorel-world-").FullName;
            if (folder is not null) host.Runtime.Application.PersistentDataPath = folder;
            if (install) VantorelGame.Install(host.Runtime);
            else if (templates) PlayfieldTemplates.Install(host.Runtime);
            foreach (var seam in seams) seam();
            var world = new TestWorld(host, owned, disposals, freshPlatform);
            if (managers.Count > 0)
            {
                world.Managers = new GameObject("Managers");
                foreach (var add in managers) add(world.Managers);
            }
            if (stage is not null) VTLGameEngine.InitWithStageState(stage());
            foreach (var step in then) step(world);
            return world;
        }
    }
}

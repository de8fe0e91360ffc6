using Vantorel.Core;
using Vantorel.Engine;

namespace Vantorel.Game.Playfield;

/// <summary>
/// A developer session on one level: it deals level N (numbered from 0 across chapters) straight into a stage scene
/// and deals again when the stage ends (the next level after a win, the same one after a loss). With autoplay the
/// built-in player (<see cref="StageAutoPlayer"/>) shoots every volley through the touch input, as a finger would.
/// Opened under the boot scene's loading screen, the first deal waits until that screen has faded out.
/// Unattended runs, smoke tests and soak tests play real volleys with it.
/// </summary>
public sealed partial class StageDevSession : MonoBehaviour
{
    /// <summary>Seconds a lost stage waits for a continue that no one offers before it is given up.</summary>
    public const float LossWaitSeconds = 2f;

    /// <summary>Folder of the developer stages (stages that try out one feature; no chapter holds them).</summary>
    public const string DevStagesFolder = "DevStages";

    /// <summary>The names of the developer stages under the content folder <paramref name="contentRoot"/>, in name order.</summary>
    public static IReadOnlyList<string> DevStageNames(string contentRoot) => PlayfieldContent.NamesIn(contentRoot, DevStagesFolder);

    public int levelIndex;
    /// <summary>A developer stage dealt instead of level <see cref="levelIndex"/> (again after a win or a loss), or none.</summary>
    public string? stageName;
    public bool autoplay;
    public int seed;

    [NonSerialized] private StageScene? scene;
    [NonSerialized] private StageAutoPlayer? player;
    /// <summary>The level's stage could not be loaded: nothing is dealt.</summary>
    [NonSerialized] private bool refused;
    [NonSerialized] private float terminatedSeconds;
    [NonSerialized] private int deals;
    [NonSerialized] private DevScore? score;

    /// <summary>
    /// A stand-in for the running score while the game's own is not there: a destroyed brick is worth
    /// min(10 + 5 × bricks already destroyed by the shot − 5, 50).
    /// </summary>
    private sealed class DevScore : IPlayfieldScore
    {
        public const int BasicBrickValue = 10;
        public int bricksDestroyedByShot;
        public void OnBrickDestroyed() => bricksDestroyedByShot++;
        public void UpdateScoreForBrickDestroyed() { }
        public int GetPointValueForDestroyedBrick() => Math.Min(BasicBrickValue + 5 * bricksDestroyedByShot - 5, 50);
    }

    /// <summary>The live stage of the session.</summary>
    public StageController? Controller => scene?.Controller is { } c && c ? c : null;
    public int Deals => deals;
    /// <summary>Volleys the built-in player has shot.</summary>
    public int VolleysShot => player?.VolleysShot ?? 0;

    /// <summary>Opens level <paramref name="index"/> in the current scene.</summary>
    public static StageDevSession Open(int index, bool autoplay, int seed, IReadOnlyList<string>? boostNames = null) => Open(index, null, autoplay, seed, boostNames);

    /// <summary>Opens the developer stage <paramref name="name"/> (of <see cref="DevStagesFolder"/>) in the current scene.</summary>
    public static StageDevSession Open(string name, bool autoplay, int seed, IReadOnlyList<string>? boostNames = null) => Open(0, name, autoplay, seed, boostNames);

    private static StageDevSession Open(int index, string? name, bool autoplay, int seed, IReadOnlyList<string>? boostNames)
    {
        var go = new GameObject("StageDevSession");
        go.SetActive(false);
        var session = go.AddComponent<StageDevSession>();
        session.levelIndex = index;
        session.stageName = name;
        session.autoplay = autoplay;
        session.seed = seed;
        session.boostNames = boostNames?.ToList() ?? new List<string>();
        go.SetActive(true);
        return session;
    }

    protected override void Awake()
    {
        PlayfieldRandom.Source = new Random(seed);
        if (autoplay) player = StageAutoPlayer.Attach(gameObject, seed);
        QRXSeam<IPlayfieldSounds>.instance ??= PlayfieldTuning.CreateSounds();
        if (QRXSeam<IPlayfieldScore>.instance is null) QRXSeam<IPlayfieldScore>.instance = score = new DevScore();
        AttachPowerUps();
        // No bars are drawn here: the field keeps the gameplay screen's shares of the screen free for them.
        PlayfieldEdgeLimitPlacer.Create(transform);
        // Under the boot scene's loading screen the stage waits until the screen has faded out.
        if (!HNZLoadingScreenController.isLoadingScreenUp) Deal();
    }

    /// <summary>A fresh state of the level, made current, and a new stage scene over it.</summary>
    private void Deal()
    {
        // The stage plays the same game however long the loading screen before it took: the seed starts at the first deal.
        if (deals == 0) PlayfieldRandom.Source = new Random(seed);
        DropScene();
        StageAsset? asset;
        if (stageName is not null)
        {
            asset = PlayfieldContent.TryLoad<StageAsset>(DevStagesFolder, stageName);
            if (asset is null)
            {
                // Nothing to deal: an empty field would count as won at once and be dealt again for ever.
                EngineLog.Error($"There is no developer stage \"{stageName}\"; the developer session ends.");
                Destroy(gameObject);
                return;
            }
        }
        else
        {
            var config = PlayfieldServices.CurrentGameplayConfig();
            var chapter = config.GetChapter(levelIndex / ChapterConfig.StagesPerChapter);
            asset = chapter?.GetStage(levelIndex % ChapterConfig.StagesPerChapter);
            if (asset is null) EngineLog.Warning($"There is no level {levelIndex}; an empty field is dealt.");
            else if (!asset.IsPlayable)
            {
                // A stage whose file could not be loaded is not played (its empty field would win itself).
                EngineLog.Error($"Level {levelIndex} cannot be played and is not dealt: {asset.LoadProblem}");
                refused = true;
                return;
            }
        }
        VTLGameEngine.InitWithStageState(asset is not null ? new StageState(asset) : new StageState());
        scene = StageSceneBuilder.Build();
        PlayBoostsAtStart(scene.Controller);
        deals++;
        terminatedSeconds = 0f;
        EngineLog.Info(stageName is not null ? $"Developer stage: {stageName} dealt." : $"Developer stage: level {levelIndex} dealt.");
    }

    private void DropScene()
    {
        if (scene is null) return;
        if (scene.Controller) Destroy(scene.Controller.gameObject);
        Destroy(scene.CameraController.gameObject);
        Destroy(scene.Metrics.gameObject);
    }

    /// <summary>
    /// An undo asked for while the balls are emitted or watched (the undo power-up): as on the gameplay screen, the
    /// stage is built again over the state before the volley. Without this an undo used in a developer stage was
    /// taken and nothing came of it.
    /// </summary>
    private void HonourUndo(StageController controller)
    {
        if (!controller.CheckAndClearUndoIntent()) return;
        controller.ready = false;
        controller.gameObject.SetActive(false); // its balls stop with it, in this frame
        player?.ReleaseTouch();
        VTLGameEngine.ActivateUndo();
        DropScene();
        scene = StageSceneBuilder.Build();
        EngineLog.Info("Developer stage: the volley was undone.");
    }

    protected override void Update()
    {
        if (refused) return;
        if (deals == 0)
        {
            if (!HNZLoadingScreenController.isLoadingScreenUp) Deal();
            return;
        }
        var controller = Controller;
        if (controller is null)
        {
            // The stage ended: a win completes by removing the stage, and so does a loss given up.
            if (VTLGameEngine.HasGameBeenWon()) levelIndex++;
            player?.ReleaseTouch();
            Deal();
            return;
        }
        if (controller.fingerPlaySequence == StageController.FingerPlaySequenceType.GAMEPLAY_HAS_TERMINATED && controller.gameOver)
        {
            terminatedSeconds += Time.DeltaTime;
            if (terminatedSeconds >= LossWaitSeconds) controller.GameLost();
            return;
        }
        HonourUndo(controller);
        if (!ReferenceEquals(scene?.Controller, controller)) return;
        if (score is not null && controller.fingerPlaySequence == StageController.FingerPlaySequenceType.AWAITING_TOUCH) score.bricksDestroyedByShot = 0;
        ArmPowerUps(controller);
    }
}

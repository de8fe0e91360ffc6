using System.Text.Json.Serialization;
using Vantorel.Core;
using Vantorel.Engine;

namespace Vantorel.Game.Playfield;

/// <summary>One fast-forward step.</summary>
public sealed class FastForward
{
    /// <summary>Percent: the next step may start once the balls in flight are at most this share of the volley's balls.</summary>
    public float percentBallsRemainingThreshold;
    /// <summary>Seconds: and once more than this has passed since the volley began or the speed last rose.</summary>
    public float elapsedTimeThreshold = 3f;
    public int speedMultiplier = 2;
}

/// <summary>The fast-forward steps; step 0 is the state at the start of every volley.</summary>
[AssetFolder("FastForwardParameters")]
public sealed class FastForwardParameters : VTLAsset
{
    public FastForward[] fastForwards = Array.Empty<FastForward>();

    public override IEnumerable<(string field, string problem)> Validate()
    {
        if (fastForwards.Length == 0) yield return (nameof(fastForwards), "needs at least step 0");
        for (int i = 0; i < fastForwards.Length; i++)
            if (fastForwards[i].speedMultiplier < 1) yield return ($"fastForwards[{i}].speedMultiplier", "must be at least 1");
    }
}

/// <summary>The extra-balls offer's period and the drum motion of its number (the results popup's bonus uses the same kind).</summary>
public sealed class DiamondResultsScreenMinigameParameters
{
    /// <summary>Seconds between two steps of the offer.</summary>
    public float timeBetweenTextUpdates = 0.8f;
}

/// <summary>The gameplay tuning of the game (one asset).</summary>
[AssetFolder(FolderName)]
public sealed class GameplayConfig : VTLAsset
{
    public const string FolderName = "GameplayConfigs";
    public const string DefaultName = "DEFAULT";

    public FastForwardParameters? fastForwardParams;
    public float percentageRequiredVisibleRowsCleared = 0.7f;
    public float ballMultiplier = 3f;
    [JsonInclude] private VTLChapterCollection? chapters;
    public BrickVizSO? BlockerBrick;
    public float percentChance3LasersSpin = 0.5f;
    public int numSupershotOverlapRows = 2;
    public int ContinueDiamondCost = 200;
    public int NumLinesToMoveUpOnContinue = 3;
    public DiamondResultsScreenMinigameParameters diamondMiniGameParams = new();

    /// <summary>The game's gameplay configuration, or none when it cannot be loaded (logged).</summary>
    /// <summary>The paddle power-up's effect ("Effects/PaddleEffect"), or none when no such template is registered.</summary>
    [JsonIgnore] public PowerupEffect? paddleEffect => EngineRuntime.CurrentOrNull?.Resources is { } resources && resources.Exists(PaddleEffectPath)
        ? resources.Load<GameObject>(PaddleEffectPath)?.GetComponent<PowerupEffect>() : null;

    public const string PaddleEffectPath = PlayfieldTemplates.EffectsFolder + "/PaddleEffect";

    public static GameplayConfig? LoadDefault() => PlayfieldContent.TryLoad<GameplayConfig>(FolderName, DefaultName);

    [JsonIgnore] public VTLChapterCollection? Chapters => chapters;

    /// <summary>The most a supershot multiplies a volley's balls by.</summary>
    public const float MaxBallMultiplier = 10f;

    public void SetChapters(VTLChapterCollection? collection) => chapters = collection;

    public ChapterConfig? GetChapter(int chapterIndex) => chapters?.GetChapter(chapterIndex);

    public override IEnumerable<(string field, string problem)> Validate()
    {
        if (fastForwardParams is null) yield return (nameof(fastForwardParams), "is missing");
        if (chapters is null) yield return (nameof(chapters), "is missing");
        if (percentageRequiredVisibleRowsCleared is < 0f or > 1f) yield return (nameof(percentageRequiredVisibleRowsCleared), "must lie in 0 .. 1");
        if (!(ballMultiplier is >= 1f and <= MaxBallMultiplier)) yield return (nameof(ballMultiplier), $"must lie in 1 .. {MaxBallMultiplier} (a supershot throws that many times the balls)");
        if (percentChance3LasersSpin is < 0f or > 1f) yield return (nameof(percentChance3LasersSpin), "must lie in 0 .. 1");
        if (ContinueDiamondCost < 0) yield return (nameof(ContinueDiamondCost), "must not be negative");
        if (NumLinesToMoveUpOnContinue < 0) yield return (nameof(NumLinesToMoveUpOnContinue), "must not be negative");
    }
}

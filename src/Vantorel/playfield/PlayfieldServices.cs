using System.Numerics;
using Vantorel.Engine;

namespace Vantorel;

/// <summary>
/// What bricks, balls and the play-field effects need of the live stage. The stage controller implements it and
/// registers itself with <see cref="PlayfieldServices.Stage"/>; without a stage the play field uses default tuning,
/// creates effects at the scene root and has no launch point.
/// </summary>
public interface IPlayfieldStage
{
    VTLBallParameters ballParams { get; }
    VTLAnimationParameters animParams { get; }
    /// <summary>Parent of effect objects (particles, floating scores).</summary>
    Transform? EffectsParent { get; }
    /// <summary>The launch point; balls that leave the field slide to it.</summary>
    GameObject? LaunchPointMarker { get; }
    /// <summary>Brick-death particles of the ball skin in play, or none.</summary>
    ParticleSystem? overrideDestroyParticles { get; }
    /// <summary>Brick contacts deflect near-flat balls only after this many bounces.</summary>
    int NumBouncesBeforeMinDeflectionEnforced { get; }
    /// <summary>A falling ball went through the bottom exit.</summary>
    void NotifyBallExitedPlayfield(Ball2D ball);
    /// <summary>Sends a shockwave through the brick visuals around a point (default parameters when none).</summary>
    void EmitShockwave(Vector3 shockwaveCenter, ShockwaveParameters? shockwave = null);
}

/// <summary>The running stage score as bricks feed it.</summary>
public interface IPlayfieldScore
{
    /// <summary>Counts a destroyed brick and adds its points.</summary>
    void OnBrickDestroyed();
    void UpdateScoreForBrickDestroyed();
    /// <summary>The points of a destroyed brick, shown as its floating score.</summary>
    int GetPointValueForDestroyedBrick();
}

/// <summary>The gameplay header's counters.</summary>
public interface IPlayfieldHeader
{
    void UpdateBricksRemainingValue();
    void UpdateLinesRemainingValue();
}

/// <summary>The sounds of the play field, from the game's sound table.</summary>
public interface IPlayfieldSounds
{
    QRXAudioHook[] brickHit { get; }
    QRXAudioHook[] brickDestroyed { get; }
    QRXAudioHook[] spinyBallHitSounds { get; }
    QRXAudioHook[] wallBounce { get; }
    float timeBetweenBrickHitSounds { get; }
    float timeBetweenSpinyBallHitSounds { get; }
    float timeBetweenWallBounceSounds { get; }
}

/// <summary>The play-field background, sized to the field.</summary>
public interface IPlayfieldBackground
{
    void AdjustSizeToPlayfield(float playFieldWidth, float playFieldHeight);
}

/// <summary>On a blocker brick: the sound of a ball contact (rate-limited by the blockers).</summary>
public interface IBlockerContactSound
{
    void PlaySound();
}

/// <summary>On a door brick: whether it is locked now and the sound of a ball contact.</summary>
public interface IDoorContactSound
{
    bool IsLocked { get; }
    void PlayHitSound();
}

/// <summary>
/// The services of other parts of the game that the live play field calls, each optional: the stage, the score,
/// the header, the sound table, the current chapter's palette and the background. They belong to the running
/// world (a new world starts with none); an absent service is skipped.
/// </summary>
public sealed class PlayfieldServices
{
    private IPlayfieldStage? stage;

    public static PlayfieldServices? Current => EngineRuntime.CurrentOrNull is { } r ? For(r) : null;

    public static PlayfieldServices For(EngineRuntime runtime) => runtime.GetOrAddService(() => new PlayfieldServices());

    /// <summary>The live stage, or none (a destroyed one counts as none).</summary>
    public static IPlayfieldStage? Stage
    {
        get
        {
            var s = Current?.stage;
            if (s is EngineObject o && !EngineObject.IsAlive(o)) return null;
            return s;
        }
        set { if (Current is { } c) c.stage = value; }
    }

    /// <summary>Forgets <paramref name="stage"/> if it is the registered one.</summary>
    public static void Unregister(IPlayfieldStage stage)
    {
        if (Current is { } c && ReferenceEquals(c.stage, stage)) c.stage = null;
    }

    public IPlayfieldScore? score;
    public IPlayfieldHeader? header;
    public IPlayfieldSounds? sounds;
    public IPlayfieldBackground? background;
    /// <summary>The current chapter's palette (the game logic's), or none.</summary>
    public Func<VTLColorPaletteBaseSO?>? currentChapterColorPalette;
    /// <summary>The stage's gameplay configuration (the game logic's), or none.</summary>
    public Func<GameplayConfig?>? currentGameplayConfig;

    public static IPlayfieldScore? Score => Current?.score;
    public static IPlayfieldHeader? Header => Current?.header;
    public static IPlayfieldSounds? Sounds => Current?.sounds;
    public static IPlayfieldBackground? Background => Current?.background;

    /// <summary>The tuning of the live stage, or the defaults.</summary>
    public static VTLAnimationParameters AnimParams => Stage?.animParams ?? (Current is { } c ? c.fallbackAnim ??= PlayfieldTuning.CreateAnimationParameters() : new VTLAnimationParameters());

    public static VTLBallParameters BallParams => Stage?.ballParams ?? (Current is { } c ? c.fallbackBall ??= PlayfieldTuning.CreateBallParameters() : new VTLBallParameters());

    private VTLAnimationParameters? fallbackAnim;
    private VTLBallParameters? fallbackBall;

    /// <summary>The current chapter's palette, else the default palette.</summary>
    public static VTLColorPaletteBaseSO? GetCurrentChapterColorPalette() =>
        Current?.currentChapterColorPalette?.Invoke() ?? VTLColorPaletteRepo.Load(null);

    /// <summary>The stage's gameplay configuration, else the authored default, else the built-in values.</summary>
    public static GameplayConfig CurrentGameplayConfig() =>
        Current?.currentGameplayConfig?.Invoke() ?? GameplayConfig.LoadDefault() ?? new GameplayConfig();

    /// <summary>Plays the next of a family of sounds in shuffled order (nothing without an audio manager).</summary>
    public static void PlayNextRandom(QRXAudioHook[]? hooks)
    {
        if (hooks is null || hooks.Length == 0) return;
        QRXAudioManager.instance?.PlayNextRandomAudioHook(hooks);
    }
}

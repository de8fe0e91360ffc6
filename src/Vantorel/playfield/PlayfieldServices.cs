using Vantorel.Core;
using Vantorel.Engine;

namespace Vantorel.Game.Playfield;

/// <summary>
/// The neighbours the live play field calls, each reached through its seam (<see cref="QRXSeam{T}"/>, one per world)
/// and each optional: the stage, the score, the header, the sound table, the game logic and the background. An
/// absent neighbour is skipped; without a stage the authored tuning is used.
/// </summary>
public static class PlayfieldServices
{
    private static readonly RuntimeLocal<VTLAnimationParameters?> fallbackAnim = new();
    private static readonly RuntimeLocal<VTLBallParameters?> fallbackBall = new();

    /// <summary>The live stage, or none (a destroyed one counts as none).</summary>
    public static IPlayfieldStage? Stage
    {
        get => QRXSeam<IPlayfieldStage>.instance;
        set => QRXSeam<IPlayfieldStage>.instance = value;
    }

    /// <summary>Forgets <paramref name="stage"/> if it is the registered one.</summary>
    public static void Unregister(IPlayfieldStage stage)
    {
        if (ReferenceEquals(QRXSeam<IPlayfieldStage>.instance, stage)) QRXSeam<IPlayfieldStage>.instance = null;
    }

    public static IPlayfieldScore? Score => QRXSeam<IPlayfieldScore>.instance;
    public static IPlayfieldHeader? Header => QRXSeam<IPlayfieldHeader>.instance;
    public static IPlayfieldSounds? Sounds => QRXSeam<IPlayfieldSounds>.instance;
    public static IPlayfieldBackground? Background => QRXSeam<IPlayfieldBackground>.instance;
    public static IPlayfieldGameLogic? GameLogic => QRXSeam<IPlayfieldGameLogic>.instance;

    /// <summary>The tuning of the live stage, or the authored set.</summary>
    public static VTLAnimationParameters AnimParams
    {
        get
        {
            if (Stage?.animParams is { } p) return p;
            if (fallbackAnim.Value is { } f) return f;
            f = PlayfieldTuning.CreateAnimationParameters();
            fallbackAnim.Value = f;
            return f;
        }
    }

    public static VTLBallParameters BallParams
    {
        get
        {
            if (Stage?.ballParams is { } p) return p;
            if (fallbackBall.Value is { } f) return f;
            f = PlayfieldTuning.CreateBallParameters();
            fallbackBall.Value = f;
            return f;
        }
    }

    /// <summary>The current chapter's palette, else the default palette.</summary>
    public static VTLColorPaletteBaseSO? GetCurrentChapterColorPalette() =>
        GameLogic?.GetCurrentChapterColorPalette() ?? VTLColorPaletteRepo.Load(null);

    /// <summary>The stage's gameplay configuration, else the authored default, else the built-in values.</summary>
    public static GameplayConfig CurrentGameplayConfig() =>
        GameLogic?.currentGamePlayConfig ?? GameplayConfig.LoadDefault() ?? new GameplayConfig();

    /// <summary>
    /// Reads the sounds of play (hits, breaks, bounces) from their files now and keeps them: the first time a sound
    /// played it was read in the middle of a volley.
    /// </summary>
    public static void PreloadSounds()
    {
        if (Sounds is not { } sounds) return;
        foreach (var family in new[] { sounds.brickHit, sounds.brickDestroyed, sounds.spinyBallHitSounds, sounds.wallBounce })
            foreach (var hook in family) PreloadSound(hook);
    }

    /// <summary>Reads a sound now and keeps it loaded (nothing without an audio manager or a sound).</summary>
    public static void PreloadSound(QRXAudioHook? hook)
    {
        if (hook is null || QRXAudioManager.instance is not { } audio) return;
        hook._keepInMemory = true;
        audio.PreloadAudioHook(hook);
    }

    /// <summary>Plays the next of a family of sounds in shuffled order (nothing without an audio manager).</summary>
    public static void PlayNextRandom(QRXAudioHook[]? hooks)
    {
        if (hooks is null || hooks.Length == 0) return;
        QRXAudioManager.instance?.PlayNextRandomUnheld(hooks);
    }
}

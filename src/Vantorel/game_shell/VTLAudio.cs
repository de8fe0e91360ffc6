using Vantorel.Core;
using Vantorel.Engine;
using Vantorel.Game.Playfield;
using Vantorel.Standard;

namespace Vantorel.Game.Shell;

/// <summary>
/// The game's sound table (content file AudioHooks/VTLAudioHooks): the standard sounds plus the game's own, as
/// single hooks, arrays (variants played in shuffled order, or by a position the caller knows), and the minimum
/// intervals between repeated hit sounds.
/// </summary>
[AssetKind("VTLAudioHooks")]
public class VTLAudioHooks : HNZAudioHooks
{
    public const string AssetName = "VTLAudioHooks";

    /// <summary>The table of the game's audio manager, or null.</summary>
    public static VTLAudioHooks? instance => VTLAudioManager.gameInstance?.vtlAudioHooks;

    /// <summary>The game's table from the content, or null (logged) when it cannot be used.</summary>
    public static VTLAudioHooks? LoadFromContent() => PlayfieldContent.TryLoad<VTLAudioHooks>(FolderName, AssetName);

    // Play field and volleys
    public HNZAudioHook? bricksMoveUpReplaySound, warnAboutToDieSound, supershotSound, recallButton, recallAuto,
        fastForwardButton, levelShowWinTextSound;
    public HNZAudioHook[] brickHit = Array.Empty<HNZAudioHook>();
    public HNZAudioHook[] brickDestroyed = Array.Empty<HNZAudioHook>();
    public HNZAudioHook[] wallBounce = Array.Empty<HNZAudioHook>();
    public HNZAudioHook[] spinyBallHitSounds = Array.Empty<HNZAudioHook>();

    // Brick effects and props
    public HNZAudioHook? clearBricksDestroyed, rocketLaunch, switchDoorOpen, switchDoorClose, virusDamage, laserStart,
        laserMiddle, laserEnd, propDisappearSound, fireStart, fireBurnLoop, fireStop, fireDamage, fireExtinguish, iceStart,
        iceExpire, randomizerPropHit, clonerPropDuplicateSound, paddleDespawn, paddleActivate, bombExplode, extraBallCollect,
        diamondBrickDestroyed;
    public HNZAudioHook[] rocketHit = Array.Empty<HNZAudioHook>();
    public HNZAudioHook[] bugLaunch = Array.Empty<HNZAudioHook>();
    public HNZAudioHook[] bugHit = Array.Empty<HNZAudioHook>();
    public HNZAudioHook[] lightningHit = Array.Empty<HNZAudioHook>();
    public HNZAudioHook[] switchBrickHit = Array.Empty<HNZAudioHook>();
    public HNZAudioHook[] virusSpread = Array.Empty<HNZAudioHook>();
    public HNZAudioHook[] virusDestroy = Array.Empty<HNZAudioHook>();
    public HNZAudioHook[] fireSpread = Array.Empty<HNZAudioHook>();
    public HNZAudioHook[] iceSpread = Array.Empty<HNZAudioHook>();
    public HNZAudioHook[] iceBreak = Array.Empty<HNZAudioHook>();
    public HNZAudioHook[] paddleBounces = Array.Empty<HNZAudioHook>();
    public HNZAudioHook[] fireballPropHit = Array.Empty<HNZAudioHook>();
    public HNZAudioHook[] fireballDamageHitSounds = Array.Empty<HNZAudioHook>();
    public HNZAudioHook[] wormholePropHitSounds = Array.Empty<HNZAudioHook>();
    public HNZAudioHook[] lightningBallPropHit = Array.Empty<HNZAudioHook>();
    public HNZAudioHook[] blockerHit = Array.Empty<HNZAudioHook>();

    // Boosts and manual power-ups
    public HNZAudioHook? boosterDisableButtonClick, boosterInformationButtonClick, boosterFireballEnableButtonClick,
        boosterEarthquakeEnableButtonClick, boosterWormholeEnableButtonClick, boosterLightningBallEnableButtonClick,
        fireballPropCreate, earthquakeShakeSound, earthquakeDamageSound, wormholePropCreate, lightningBallPropCreate,
        spinyBallEnableSound, enable3PropsSound, plus20BallsSound, addBlockersSound, clearLineManualSound;

    // Daily bonus and rewards
    public HNZAudioHook? dailyBonusCollectButtonSound, dailyBonusScreenAppear, dailyBonusChestAppears, dailyBonusTimerReset,
        diamondAddedLoop, diamondAddedCap, powerupAdded, watchAdRVButtonSound;
    public HNZAudioHook[] dailyBonusItemHitsHud = Array.Empty<HNZAudioHook>();
    public HNZAudioHook[] dailyBonusItemBouncesOffHud = Array.Empty<HNZAudioHook>();

    // Chapters and stage select
    public HNZAudioHook? arrowAppearStageScreen, returnToChapterSelectButtonSound, chapterNodeSelectedSound,
        lockedNodeTappedSound, chapterCompleteSound, chapterNextLevelUnlockSound;
    public HNZAudioHook[] starAppearStageScreen = Array.Empty<HNZAudioHook>();
    public HNZAudioHook[] chapterDiamondProgressCompletedSounds = Array.Empty<HNZAudioHook>();

    // Ball skins
    public HNZAudioHook? ballSelectSound, purchaseBallSound, watchAdForBallSound, watchedAdUnlockedBallSound,
        tapOnLockedBallSound;

    // Popups and results
    public HNZAudioHook? buttonShortTapSound, playButtonSound, purchaseConfirmationSound, levelUpPopupStartSound,
        levelPreviewSound, resultsScreenAppearSound, resultsScreenDismissSound;
    public HNZAudioHook[] playButtonExtraBallsSounds = Array.Empty<HNZAudioHook>();
    public HNZAudioHook[] diamondMinigameMultiplierButtonSounds = Array.Empty<HNZAudioHook>();
    public HNZAudioHook[] levelStartPopupDismissSounds = Array.Empty<HNZAudioHook>();
    public HNZAudioHook[] levelFailedPopupAppearSounds = Array.Empty<HNZAudioHook>();
    public HNZAudioHook[] levelFailedPopupDismissSounds = Array.Empty<HNZAudioHook>();
    public HNZAudioHook[] starMovingToMeterSounds = Array.Empty<HNZAudioHook>();
    public HNZAudioHook[] starAddedStarMeterSounds = Array.Empty<HNZAudioHook>();
    public HNZAudioHook[] starAppearResultsScreen = Array.Empty<HNZAudioHook>();

    // Star earned during play
    public HNZAudioHook? starEarnedMoveSound;
    public HNZAudioHook[] starEarnedAppearSounds = Array.Empty<HNZAudioHook>();
    public HNZAudioHook[] starEarnedLandSounds = Array.Empty<HNZAudioHook>();

    // Goals
    public HNZAudioHook? goalsConfettiBurstSmall, goalsConfettiBurstLarge;

    // Entries that no part of the game plays or reads
    public HNZAudioHook? dailyBonusAdDoubler, needMoreDiamondsBallShopSound, levelStartSound, levelPreviewSkipSound,
        winLevelIntro;
    public HNZAudioHook[] starEarnedPulseSounds = Array.Empty<HNZAudioHook>();

    // Intervals between two plays of a group, in seconds
    public float timeBetweenBrickHitSounds = 0.1f;
    public float timeBetweenWallBounceSounds = 0.1f;
    public float timeBetweenSwitchBrickHitSounds = 0.1f;
    public float timeBetweenSpinyBallHitSounds = 0.1f;
    public float timeBetweenBlockerHitSounds = 0.1f;
    public float timeBetweenPaddleBounceSounds = 0.18f;
    public float timeBetweenLaserMiddleSounds = 0.3f;
    public float timeBetweenLaserEndSounds = 0.5f;
    public float goalsConfettiBurstFadeOutDuration = 0.8f;
    public float levelPreviewSoundFadeOutDuration = 0.5f;
}

/// <summary>Playing an array of hooks by a position the caller knows.</summary>
public static class VTLAudioHookPositionExtensions
{
    /// <summary>
    /// Plays the hook at the index; an index outside the array (or an empty entry) plays nothing and the
    /// completion runs at once, as for any refused play.
    /// </summary>
    public static QRXAudioRequest? PlayAtPosition(this QRXAudioHook[]? hooks, int index, Action? onComplete = null, float delay = 0f, int numTimesToPlay = 1)
    {
        if (hooks is null || index < 0 || index >= hooks.Length || hooks[index] is null || QRXAudioManager.instance is not { } audio)
        {
            onComplete?.Invoke();
            return null;
        }
        return audio.PlayAudioHook(hooks[index], onComplete, delay, numTimesToPlay);
    }

    /// <summary>Plays the hook at the index clamped to the array's last entry.</summary>
    public static QRXAudioRequest? PlayAtClampedPosition(this QRXAudioHook[]? hooks, int index, Action? onComplete = null, float delay = 0f, int numTimesToPlay = 1)
        => hooks.PlayAtPosition(hooks is null || hooks.Length == 0 ? -1 : Math.Clamp(index, 0, hooks.Length - 1), onComplete, delay, numTimesToPlay);
}

/// <summary>
/// The game's audio manager: holds the game's sound table, answers the sound switch from the user settings, and
/// can play a sound so that a second request while it still plays is ignored.
/// </summary>
public class VTLAudioManager : HNZAudioManager
{
    private static readonly RuntimeLocal<VTLAudioManager?> gameSlot = new();

    public VTLAudioHooks? vtlAudioHooks;

    /// <summary>The sounds started through <see cref="PlayUniqueAudioHook"/> that have not finished.</summary>
    public readonly List<HNZAudioHook> activeUniqueAudioHooks = new();

    /// <summary>Raised when the sound or music switch changes; burning bricks start or stop their burn loop.</summary>
    public QRXEvent onAudioSettingsChanged = new();

    public static VTLAudioManager? gameInstance
    {
        get => gameSlot.Value;
        set => gameSlot.Value = value;
    }

    public VTLAudioHooks? VTLAudioHooks => vtlAudioHooks;
    public override HNZAudioHooks? hnzAudioHooks => vtlAudioHooks;
    public override bool isAudioEnabled => OrbalonUserSettings.instance.areSoundsEnabled;

    protected override void Awake()
    {
        base.Awake();
        gameInstance = this;
    }

    /// <summary>Plays the hook once unless it is still playing from an earlier call; it is free again when that play completes (or is refused).</summary>
    public void PlayUniqueAudioHook(HNZAudioHook? hook)
    {
        if (hook is null || activeUniqueAudioHooks.Contains(hook)) return;
        activeUniqueAudioHooks.Add(hook);
        PlayAudioHook(hook, () => activeUniqueAudioHooks.Remove(hook), 0f, 1);
    }

    public void HandleAudioSettingsChanged() => onAudioSettingsChanged.Trigger();
}

public enum OrbalonMusicMode { GameplayNormal = 0, GameplayChallenge = 1, SagaMap = 2 }

/// <summary>Which music would play in which mode: forwards to the provider of the current mode. Nothing in this game plays music.</summary>
public class OrbalonMusicProvider : QRXMusicProviderBaseSO
{
    public QRXMusicProviderBaseSO? gameplayMusicProvider, challengeLevelMusicProvider, sagaMapMusicProvider;
    public QRXMusicProviderBaseSO? currentMusicProvider { get; set; }
    public OrbalonMusicMode currentMusicMode { get; set; }

    public void Init()
    {
        currentMusicProvider = gameplayMusicProvider;
        currentMusicMode = OrbalonMusicMode.GameplayNormal;
    }

    /// <summary>Takes the provider of the mode; false when the mode is the current one.</summary>
    public bool SetMusicProvider(OrbalonMusicMode mode)
    {
        if (mode == currentMusicMode) return false;
        currentMusicMode = mode;
        currentMusicProvider = mode switch
        {
            OrbalonMusicMode.SagaMap => sagaMapMusicProvider,
            OrbalonMusicMode.GameplayChallenge => challengeLevelMusicProvider,
            _ => gameplayMusicProvider,
        };
        return true;
    }

    public override AudioClip? GetNextSong() => currentMusicProvider?.GetNextSong();
    public override float GetNextVolume() => currentMusicProvider?.GetNextVolume() ?? 1f;
    public override bool NoSongsLeftBeforeLooping() => currentMusicProvider?.NoSongsLeftBeforeLooping() ?? false;
    public override void UnloadAllMusicClips() => currentMusicProvider?.UnloadAllMusicClips();
}

/// <summary>A music hook with the points in its clip at which a song may start.</summary>
public class OrbalonRandomStartAudioHook : QRXIWeightedItem
{
    public HNZAudioHook audioHook = new();
    public float[] startTimes = Array.Empty<float>();
    public int _weight = 1;

    public int weight => _weight;

    /// <summary>The next start time in shuffled order, clamped to the clip; 0 without a clip or start times.</summary>
    public float GetNextStartTime()
    {
        var clip = audioHook?.clip;
        if (clip is null || startTimes is null || startTimes.Length == 0) return 0f;
        float start = startTimes.GetNextRandomElement(true, false);
        return Math.Clamp(start, 0f, clip.length);
    }
}

public class OrbalonRandomStartAudioHookWeightedList : QRXWeightedList<OrbalonRandomStartAudioHook> { }

/// <summary>Songs picked by weight, each started at one of its start times.</summary>
public class OrbalonMusicProviderRandomStart : QRXMusicProviderBaseSO
{
    public OrbalonRandomStartAudioHookWeightedList musicHooks = new();
    public OrbalonRandomStartAudioHook? currentMusicHook;

    public override AudioClip? GetNextSong()
    {
        currentMusicHook = musicHooks.GetRandomItem(default(OrbalonRandomStartAudioHook));
        return currentMusicHook?.audioHook?.clip;
    }

    public float GetNextStartTime() => currentMusicHook?.GetNextStartTime() ?? 0f;
    public override float GetNextVolume() => currentMusicHook?.audioHook?.volume ?? 1f;
    public override bool NoSongsLeftBeforeLooping() => false;
    public override void UnloadAllMusicClips() => currentMusicHook?.audioHook?.UnloadClip();
}

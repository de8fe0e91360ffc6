/*
 * Holds the game's sounds as data: nullable fields for single hooks, arrays for groups, and floats
 * for timings in seconds. LoadFromContent reads a table by folder and asset name and returns it
 * without storing it, while instance only looks up the table that the current VTLAudioManager
 * holds. That lookup is null until the manager has run Awake and has been given a table, so
 * callers reach sounds through null-conditional access. The class plays nothing and enforces no
 * timing itself; hooks are handed to the audio manager, directly or through the position helpers.
 */
using Vantorel.Core;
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
    /// <summary>
    /// Passed with FolderName to TryLoad, so it has to match the content entry's name; a mismatch
    /// gives a null table and silent callers rather than an exception.
    /// </summary>
    public const string AssetName = "VTLAudioHooks";

    /// <summary>The table of the game's audio manager, or null.</summary>
    public static VTLAudioHooks? instance => VTLAudioManager.gameInstance?.vtlAudioHooks;

    /// <summary>The game's table from the content, or null (logged) when it cannot be used.</summary>
    public static VTLAudioHooks? LoadFromContent() => PlayfieldContent.TryLoad<VTLAudioHooks>(FolderName, AssetName);

    // Play field and volleys
    public HNZAudioHook? bricksMoveUpReplaySound, warnAboutToDieSound, supershotSound, recallButton, recallAuto,
        fastForwardButton, levelShowWinTextSound;
    /// <summary>
    /// Starts empty rather than null, so code can read Length on a group that was never filled. For
    /// such a group PlayAtClampedPosition passes on index -1, and PlayAtPosition then plays nothing
    /// and runs the completion at once.
    /// </summary>
    public HNZAudioHook[] brickHit = Array.Empty<HNZAudioHook>();
    public HNZAudioHook[] brickDestroyed = Array.Empty<HNZAudioHook>();
    public HNZAudioHook[] wallBounce = Array.Empty<HNZAudioHook>();
    public HNZAudioHook[] spinyBallHitSounds = Array.Empty<HNZAudioHook>();

    // Brick effects and props
    public HNZAudioHook? clearBricksDestroyed, rocketLaunch, switchDoorOpen, switchDoorClose, virusDamage, laserStart,
        laserMiddle, laserEnd, propDisappearSound, fireStart, fireBurnLoop, fireStop, fireDamage, fireExtinguish, iceStart,
        iceExpire, randomizerPropHit, clonerPropDuplicateSound, paddleDespawn, paddleActivate, bombExplode, extraBallCollect,
        diamondBrickDestroyed;
    /// <summary>
    /// A filled array may still contain a null entry: PlayAtPosition checks the entry itself and
    /// treats a gap like an index out of range. The helpers take QRXAudioHook[] and accept this
    /// type through array covariance, which is fine because they only read.
    /// </summary>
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
    /// <summary>
    /// Order matters: OnExtraBallsMiniGameButtonPressed uses the popup's selected tier as the
    /// index, or 0 without a popup, and only plays when the internet is available. The index is
    /// clamped, so with three entries tier 5 plays entry 2 and tier -1 plays entry 0.
    /// </summary>
    public HNZAudioHook[] playButtonExtraBallsSounds = Array.Empty<HNZAudioHook>();
    /// <summary>
    /// Indexed by the popup's currentDiamondMultiplierIndex, not by the multiplier's value, so
    /// entries must follow the order of the multipliers. It is played just after StopAllAudio; the
    /// other order would put this sound among those being stopped.
    /// </summary>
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
    /// <summary>
    /// Only the number is kept here; the code that plays the sounds has to measure the time. At 0.1
    /// a group can sound at most about ten times a second.
    /// </summary>
    public float timeBetweenWallBounceSounds = 0.1f;
    public float timeBetweenSwitchBrickHitSounds = 0.1f;
    public float timeBetweenSpinyBallHitSounds = 0.1f;
    public float timeBetweenBlockerHitSounds = 0.1f;
    /// <summary>
    /// Longer than the 0.1 of the hit sounds: 1 / 0.18 allows about five and a half plays a second.
    /// </summary>
    public float timeBetweenPaddleBounceSounds = 0.18f;
    /// <summary>
    /// Applies to a single hook, laserMiddle, not to an array of variants, so it spaces repeats of
    /// the same sound.
    /// </summary>
    public float timeBetweenLaserMiddleSounds = 0.3f;
    public float timeBetweenLaserEndSounds = 0.5f;
    /// <summary>
    /// A fade-out length, not a gap between two plays like the values above; the same goes for the
    /// next field.
    /// </summary>
    public float goalsConfettiBurstFadeOutDuration = 0.8f;
    public float levelPreviewSoundFadeOutDuration = 0.5f;
}

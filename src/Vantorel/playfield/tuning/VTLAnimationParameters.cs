/*
 * Carries the numbers, curves and effect templates of the play field's animations as mutable
 * fields that accept a value without checking it. Numbers, colours and the shake and shockwave
 * objects get a value here, while curves and templates start as null.
 * PlayfieldTuning.CreateAnimationParameters fills these through an object initialiser, which runs
 * after the field initialisers: a value named there replaces the default here, and a field not
 * named there keeps it.
 */
using Vantorel.Engine;
using Vantorel.UI;
using EngineColor = Vantorel.Engine.Color;

namespace Vantorel.Game.Playfield;

/// <summary>
/// Tuning of the play field's animations and effects, held by the stage controller as <c>animParams</c>.
/// The values of a new instance are the defaults; <see cref="PlayfieldTuning.CreateAnimationParameters"/> gives the
/// game's authored set with its templates and curves.
/// </summary>
public partial class VTLAnimationParameters
{
    public int brickSlideDownSpeedStart = 1;
    public int brickSlideDownSpeedEnd = 30;
    public float brickSlideDownDuration = 0.2f;

    public float scoreScaleAmount = 1.1f;
    public float brickScoreAnimDurations = 1.2f;
    public float scoreMovementUpAmount = 0.5f;
    public float brickScoreFadeDelay = 0.25f;
    public float brickScoreBrightenAmount = 0.3f;
    public AnimationCurve? brickScoreCurve;
    /// <summary>
    /// Set from the particle system on the BrickDeath effect; stays null if the effect does not
    /// load or lacks that component. The property below reads this field on each call, so a later
    /// assignment shows at once.
    /// </summary>
    public ParticleSystem? _brickDeathEffect;
    public ParticleSystem? brickDeathEffect => _brickDeathEffect;

    public float ballRecallMaxDuration = 0.6f;
    public float ballRecallVariation = 0.25f;
    public AnimationCurve? ballRecallEasingMiddleCurve;
    /// <summary>
    /// The authored curve leaves 0 with slope 0 and reaches 1 with slope 2, so it starts slowly and
    /// ends fast.
    /// </summary>
    public AnimationCurve? ballRecallEasingDownCurve;
    public float ballExitPlayfieldToLaunchAnimationLength = 0.2f;

    public float ff_popTweenDuration = 1f;
    public float ff_popAnchorOffset = 1f;
    public AnimationCurve? ff_popMovementCurve;
    public AnimationCurve? ff_popScaleCurve;
    public AnimationCurve? ff_popColorAlphaCurve;

    private int _continuePopupCountdownLength = 6;
    private float _continueCountdownAnimationScale = 1.25f;
    /// <summary>
    /// Passes straight through to the field without a clamp, so zero or a negative length is stored
    /// as given.
    /// </summary>
    public int continuePopupCountdownLength { get => _continuePopupCountdownLength; set => _continuePopupCountdownLength = value; }
    public float continueCountdownAnimationScale { get => _continueCountdownAnimationScale; set => _continueCountdownAnimationScale = value; }
    public float slideUpDelay = 0.4f;
    public float slideUpLineByLineDelay = 0.3f;

    public GameObject? bugEffectTemplate;
    public float bugSpeed = 10f;
    public float bugMinFlightDuration = 1f;
    public AnimationCurve? bugFlightSpeedEasingCurve;
    public AnimationCurve? bugFlightScaleCurve;
    /// <summary>
    /// The authored curve is 0 at both ends and 1 halfway, so an offset scaled by it vanishes at
    /// the start and at the end.
    /// </summary>
    public AnimationCurve? bugFlightPathCurve;

    public GameObject? rocketEffectTemplate;
    public float rocketSpeed = 10f;
    public float rocketMinFlightDuration = 1f;
    public AnimationCurve? rocketFlightSpeedEasingCurve;
    public AnimationCurve? rocketFlightScaleCurve;
    public int rocketHitNumberOfBrickShakes = 8;
    public float rocketHitBrickShakeAmount = 0.1f;
    public float rocketHitBrickShakeDuration = 0.06f;
    /// <summary>
    /// The authored set swaps in a new object with duration 0.25 and magnitude 0.2; frequency 20
    /// and the QuadIn decay then come from the defaults of ScreenShakeParameters.
    /// </summary>
    public ScreenShakeParameters rocketScreenShakeParameters = new();
    public ShockwaveParameters rocketLaunchShockwave = new();

    public GameObject? virusEffectTemplate;
    /// <summary>
    /// The authored set overrides this with 1.9, so changing the 1 here does not alter the spread
    /// in that set.
    /// </summary>
    public float virusSpreadRadius = 1f;
    public int virusTurnDamage = 25;
    public int virusInfectionSpreadCount = 3;
    public int virusHitNumberOfBrickShakes = 8;
    public float virusHitBrickShakeAmount = 0.1f;
    public float virusHitBrickShakeDuration = 0.06f;
    public float virusHitPulseDuration = 0.5f;
    public EngineColor virusHitPulseColor = new(0f, 1f, 0f, 1f);

    public GameObject? fireEffectTemplate;
    public int fireTurnDamage = 5;

    public GameObject? IceEffectTemplate;
    public float iceGleamDelayMin = 2f;
    public float iceGleamDelayMax = 5f;
    public int iceNumberOfShakes = 4;
    public float iceShakeAmount = 0.07f;
    public float iceShakeDuration = 0.07f;

    public GameObject? bombEffectTemplate;
    public ScreenShakeParameters bombScreenShakeParameters = new();
    public float doorLockDuration = 0.2f;
    public GameObject? clearLineEffect;
    public ParticleSystem? propDestructionEffect;
    public float powerupRevealDuration = 0.5f;
    public ParticleSystem? spinyBallEnabledEffect;
    public ParticleSystem? spinyBallHitEffect;
    public ParticleSystem? spinyBallSplashEffect;

    public EngineColor warningColor = new(1f, 0f, 0f, 1f);
    public float warningAnimDuration = 1f;
    /// <summary>
    /// Null when the WarningSprite effect does not load or its object has no SpriteRenderer.
    /// </summary>
    public SpriteRenderer? warningSprite;
    public float warningImageAnimScale = 0.9f;

    public float TimeForBallToTravelBottom = 0.4f;
    public float TimeForBallToTravelSideways = 0.25f;
    public float TimeForExtraBallTextToDisplay = 0.5f;
    public float MidPointFallVariation = 1f;
    public float MidPointSidewaysVariation = 1f;
    /// <summary>
    /// The authored curve holds 1 up to 0.7 of its span, then falls to 0 at the end.
    /// </summary>
    public AnimationCurve? plusBallsTextColorCurve;

    public GameObject? superShotAreaTemplate;
    public float superShotAreaDuration = 1f;
    public float superShotBallsInDuration = 1f;
    public float superShotTextUnderlayDarkening = 0.4f;

    public GameObject? youWonAnimation;
    public float youWonTextDelay = 1f;
    public GameObject? endGameFireworksAnimation;
    public float youWonAndFireworksAnimationDuration = 2f;

    public bool invertedChapterScrollView = true;
    public float activeChapterScrollerOffset = 0.5f;
    public float activeChapterCellOffset;
    public float activeChapterTweenToDuration = 0.5f;
    public TweenEasing activeChapterTweenType = TweenEasing.Linear;

    /// <summary>
    /// CreateAnimationParameters does not name this field, so its set keeps the ShockwaveParameters
    /// defaults, such as magnitudes from 0.4 down to 0.1; editing those defaults changes this
    /// shockwave too.
    /// </summary>
    public ShockwaveParameters defaultShockwaveParameters = new();
}

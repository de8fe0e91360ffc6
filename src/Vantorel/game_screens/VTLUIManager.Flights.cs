/*
 * Forwards reward-flight calls and state to one VTLRewardFlights helper, which the manager creates
 * for itself on first use, so the flight lists, particles and counters live in the helper. Callers
 * reach it through the manager, either directly or as VTLIRewardAnimations. What is decided here
 * is only whether the results screen, the level-failed screen or the display footer is showing,
 * and whether there is a footer to close. Those answers come from the popup slots that the show
 * operations fill, so they change as popups are shown and dismissed.
 */
using System.Numerics;
using Vantorel.Core;
using Vantorel.Engine;
using Vantorel.Engine.UI;
using Vantorel.Game.Playfield;
using Vantorel.Game.Progress;
using Vantorel.UI;

namespace Vantorel.Game.Screens;

/// <summary>The reward flights (<see cref="VTLRewardFlights"/>'s) as the interface manager offers them, and the slots they read.</summary>
public partial class VTLUIManager : VTLIRewardAnimations
{
    /// <summary>The effects layer lies over every popup.</summary>
    public const int EffectsSortingOrder = RootSortingOrder + 20;
    /// <summary>The bend of a diamond or experience path, in canvas units.</summary>
    public const float FlightBend = 260f;

    /// <summary>
    /// Kept out of serialization because the helper is built on demand and is handed this manager
    /// in its constructor.
    /// </summary>
    [NonSerialized] private VTLRewardFlights? flights;
    /// <summary>
    /// Reading this, or a member that forwards to it, creates the helper if there is none yet;
    /// later reads return the same one, so flight state carries over between calls.
    /// </summary>
    public VTLRewardFlights Flights => flights ??= new VTLRewardFlights(this);

    public OrbalonUIAnimationParameters orbalonUIAnimationParams { get => Flights.orbalonUIAnimationParams; set => Flights.orbalonUIAnimationParams = value; }
    public List<DiamondProgressionParticles> activeProgressionParticles => Flights.activeProgressionParticles;
    public ExperienceProgressionParticles? experienceProgressionParticles { get => Flights.experienceProgressionParticles; set => Flights.experienceProgressionParticles = value; }
    public GameObject? diamondParticleSprite { get => Flights.diamondParticleSprite; set => Flights.diamondParticleSprite = value; }
    /// <summary>
    /// Reads and writes both reach the helper's counter, so adding 1 through the manager changes
    /// the value the helper itself sees.
    /// </summary>
    public int numberOfPowerupItemsMoved { get => Flights.numberOfPowerupItemsMoved; set => Flights.numberOfPowerupItemsMoved = value; }
    public RectTransform fxTransform => Flights.fxTransform;
    public Button fxInputInterceptor => Flights.fxInputInterceptor;

    private void StepFlights(QRXTimeVals timeVals) => Flights.StepFlights(timeVals);
    private void AttachInGameDiamondDisplay() => Flights.AttachInGameDiamondDisplay();

    // ----- the current displays -----

    public bool IsResultsScreenShowing() => IsSlotShowing(orbalonResultsScreenController);
    public bool IsLevelFailedScreenShowing() => IsSlotShowing(levelFailedScreenController);

    /// <summary>
    /// The type test rejects an empty slot and a controller that is not a presentable view. The
    /// slot's own truth test comes next, since a reference that is not null can still fail it, and
    /// only then is the view looked up.
    /// </summary>
    private bool IsSlotShowing(MonoBehaviour? slot) => slot is QRXIPresentableUIView view && slot && IsViewDisplayed(view);

    public DiamondDisplay? GetCurrentDiamondDisplay() => Flights.GetCurrentDiamondDisplay();
    public XPDisplay? GetCurrentXPDisplay() => Flights.GetCurrentXPDisplay();
    public bool IsScreenWithXPDisplay() => Flights.IsScreenWithXPDisplay();
    public void RefreshCurrentXPDisplay() => Flights.RefreshCurrentXPDisplay();

    // ----- the flights -----

    public void PlayDiamondParticles(Transform startPosition, int diamondsEarned, Action? onFirstHit, Action? onComplete)
        => Flights.PlayDiamondParticles(startPosition, diamondsEarned, onFirstHit, onComplete);
    public void PlayDiamondParticles(Vector3 startPosition, int diamondsEarned, Action? onFirstHit, Action? onComplete)
        => Flights.PlayDiamondParticles(startPosition, diamondsEarned, onFirstHit, onComplete);
    public void PlayDiamondParticlesBurst(int amount, Vector3 position) => Flights.PlayDiamondParticlesBurst(amount, position);
    public void PlayExperienceParticles(Transform startPosition, int experienceEarned, Action? onFirstHit, Action? onComplete)
        => Flights.PlayExperienceParticles(startPosition, experienceEarned, onFirstHit, onComplete);
    public void FlyDiamondsFromNextRewardIcon(int amount, Action onFlightEnded) => Flights.FlyDiamondsFromNextRewardIcon(amount, onFlightEnded);
    public ReceiveItemsSequence PlayRewardReveal(IReadOnlyList<BonusReward> rewards, int multiplier) => Flights.PlayRewardReveal(rewards, multiplier);
    /// <summary>
    /// Interface callers get a multiplier of 1 and no ReceiveItemsSequence back; code that needs
    /// either must call the public overload.
    /// </summary>
    void VTLIRewardAnimations.PlayRewardReveal(IReadOnlyList<BonusReward> rewards) => PlayRewardReveal(rewards, 1);

    // ----- the display footer as the power-up flights use it -----

    public bool IsDisplayFooterShowing() => IsSlotShowing(displayFooterController);

    public void HideDisplayFooter()
    {
        // Repeats the IsSlotShowing test because DismissView needs the typed view. With no footer
        // on display nothing happens, so repeated calls do no harm. The slot is not cleared here,
        // and ShowDisplayFooter passes its content on as the previous popup.
        if (displayFooterController is QRXIPresentableUIView footer && displayFooterController && IsViewDisplayed(footer)) DismissView(footer);
    }

    public QRXTweenSequencer AnimatePowerUpsToFooter(PowerupTypes typeOfReward, GameObject? powerupParticle, Vector3 startPos, int quantity,
        QRXTweenSequencer? powerupParticleRewards, Action? OnComplete)
        => Flights.AnimatePowerUpsToFooter(typeOfReward, powerupParticle, startPos, quantity, powerupParticleRewards, OnComplete);
}

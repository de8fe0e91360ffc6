using System.Numerics;
using Vantorel.Core;
using Vantorel.Engine;
using Vantorel.Engine.UI;
using Vantorel.Game.Playfield;
using Vantorel.Game.Powerups;
using Vantorel.Game.Progress;
using Vantorel.Services;
using Vantorel.UI;

namespace Vantorel.Game.Screens;

/// <summary>One power-up button of the display footer as the power-up icon flights use it.</summary>
public interface IPowerupFlightButton
{
    /// <summary>The button's power-up icon: the landing point, the flying icon's sprite and scale.</summary>
    Image? powerupIcon { get; }
    /// <summary>The power-up the button stands for (its stock, previous stock and cap).</summary>
    BaseManualPowerup? powerup { get; }
    /// <summary>Shows a stock on the button (the flights count it up as icons land).</summary>
    void ShowAmount(int amount);
}

/// <summary>The display footer as the power-up icon flights use it (the footer's controller implements it).</summary>
public interface IPowerupFlightFooter
{
    /// <summary>
    /// Fits the footer to the game area, has its current layout populate its buttons and lays them out at once; then
    /// answers the last active button of the power-up type, or none.
    /// </summary>
    IPowerupFlightButton? PrepareFlightTarget(PowerupTypes type);
}

/// <summary>The tuning of the reward flights (built in code with these values).</summary>
public sealed class OrbalonUIAnimationParameters
{
    public float rp_flyCurveVariance = 0.002f;
    public float rp_flyDuration = 1.2f;
    public float rp_flyDelay = 0.2f;
    public float rp_startScaleMultiplier = 2.1f;
    public float rp_flyDelayVariation = 0.05f;
    /// <summary>Height, in canvas units, of a rejected icon's hop.</summary>
    public float rp_bounceHeight = 1000f;
    /// <summary>Sideways length, in canvas units, of a rejected icon's hop.</summary>
    public float rp_bounceDistance = 1000f;
    public float rp_bounceRotation = 1000f;
    public float rp_bounceDuration = 0.75f;
    public float receiveItemsRevealDelay = 0.1f;
}

/// <summary>The reward flights (<see cref="VTLRewardFlights"/>'s) as the interface manager offers them, and the slots they read.</summary>
public partial class VTLUIManager : VTLIRewardAnimations
{
    /// <summary>The effects layer lies over every popup.</summary>
    public const int EffectsSortingOrder = RootSortingOrder + 20;
    /// <summary>The bend of a diamond or experience path, in canvas units.</summary>
    public const float FlightBend = 260f;

    [NonSerialized] private VTLRewardFlights? flights;
    public VTLRewardFlights Flights => flights ??= new VTLRewardFlights(this);

    public OrbalonUIAnimationParameters orbalonUIAnimationParams { get => Flights.orbalonUIAnimationParams; set => Flights.orbalonUIAnimationParams = value; }
    public List<DiamondProgressionParticles> activeProgressionParticles => Flights.activeProgressionParticles;
    public ExperienceProgressionParticles? experienceProgressionParticles { get => Flights.experienceProgressionParticles; set => Flights.experienceProgressionParticles = value; }
    public GameObject? diamondParticleSprite { get => Flights.diamondParticleSprite; set => Flights.diamondParticleSprite = value; }
    public int numberOfPowerupItemsMoved { get => Flights.numberOfPowerupItemsMoved; set => Flights.numberOfPowerupItemsMoved = value; }
    public RectTransform fxTransform => Flights.fxTransform;
    public Button fxInputInterceptor => Flights.fxInputInterceptor;

    private void StepFlights(QRXTimeVals timeVals) => Flights.StepFlights(timeVals);
    private void AttachInGameDiamondDisplay() => Flights.AttachInGameDiamondDisplay();

    // ----- the current displays -----

    public bool IsResultsScreenShowing() => IsSlotShowing(orbalonResultsScreenController);
    public bool IsLevelFailedScreenShowing() => IsSlotShowing(levelFailedScreenController);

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
    void VTLIRewardAnimations.PlayRewardReveal(IReadOnlyList<BonusReward> rewards) => PlayRewardReveal(rewards, 1);

    // ----- the display footer as the power-up flights use it -----

    public bool IsDisplayFooterShowing() => IsSlotShowing(displayFooterController);

    public void HideDisplayFooter()
    {
        if (displayFooterController is QRXIPresentableUIView footer && displayFooterController && IsViewDisplayed(footer)) DismissView(footer);
    }

    public QRXTweenSequencer AnimatePowerUpsToFooter(PowerupTypes typeOfReward, GameObject? powerupParticle, Vector3 startPos, int quantity,
        QRXTweenSequencer? powerupParticleRewards, Action? OnComplete)
        => Flights.AnimatePowerUpsToFooter(typeOfReward, powerupParticle, startPos, quantity, powerupParticleRewards, OnComplete);
}

/// <summary>
/// Diamonds bursting out of a point and fading (the diamond burst), or a small ring of sparkles (where a power-up
/// icon lands). It plays once on unscaled time and removes itself.
/// </summary>
public class VTLDiamondBurst : MonoBehaviour
{
    public const float Duration = 0.7f;
    private readonly List<(RectTransform rect, Image image, Vector2 velocity, float spin)> pieces = new();
    private float elapsed;

    public static VTLDiamondBurst Create(RectTransform parent, int count = 12) => Build(parent, count, VTLRewardIcons.Diamond, 90f, 1400f);

    public static VTLDiamondBurst CreateSparkle(RectTransform parent, Vector3 localPosition)
    {
        var burst = Build(parent, 8, VTLRewardIcons.XPStar, 60f, 700f);
        burst.transform.LocalPosition = localPosition;
        return burst;
    }

    private static VTLDiamondBurst Build(RectTransform parent, int count, string sprite, float size, float speed)
    {
        var root = UIObjects.CreateRect("DiamondBurst", parent, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
        var burst = root.gameObject.AddComponent<VTLDiamondBurst>();
        for (int i = 0; i < count; i++)
        {
            float angle = i * MathF.Tau / count + PlayfieldRandom.Value() * 0.4f;
            var rect = UIObjects.CreateRect("Piece", root, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(size, size));
            var image = rect.gameObject.AddComponent<Image>();
            image.sprite = VTLRewardIcons.Get(sprite);
            image.raycastTarget = false;
            float s = speed * (0.6f + 0.4f * PlayfieldRandom.Value());
            burst.pieces.Add((rect, image, new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * s, (PlayfieldRandom.Value() - 0.5f) * 720f));
        }
        return burst;
    }

    protected override void Update()
    {
        elapsed += EngineRuntime.Current.Time.UnscaledDeltaTime;
        float t = Math.Clamp(elapsed / Duration, 0f, 1f);
        float travel = 1f - (1f - t) * (1f - t);
        foreach (var (rect, image, velocity, spin) in pieces)
        {
            rect.anchoredPosition = velocity * travel * Duration * 0.5f + new Vector2(0f, -300f * t * t);
            rect.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, spin * t * MathF.PI / 180f);
            float scale = t < 0.15f ? t / 0.15f : 1f - 0.4f * t;
            rect.LocalScale = new Vector3(scale, scale, 1f);
            image.color = new Color(1f, 1f, 1f, t < 0.6f ? 1f : 1f - (t - 0.6f) / 0.4f);
        }
        if (elapsed >= Duration) Destroy(gameObject);
    }
}

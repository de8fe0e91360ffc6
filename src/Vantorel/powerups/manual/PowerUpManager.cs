using Vantorel.Ads;
using Vantorel.Analytics;
using Vantorel.Core;
using Vantorel.Engine;
using Vantorel.Game.Playfield;
using Vantorel.Game.Progress;
using Vantorel.Game.Shell;
using Vantorel.Services;
using Vantorel.UI;

namespace Vantorel.Game.Powerups;

/// <summary>
/// The seven manual power-ups and their configurations: it saves and loads their stocks, clears their in-use flags
/// at the stage's moments, adds reward stock (capped) and holds the laser kinds the three-props placement and the
/// laser priorities compare against. It fills the power-up seams of the game shell, the stage, the rewards and the
/// analytics columns.
/// </summary>
public class PowerUpManager : QRXSingletonBehaviour<PowerUpManager>, IPowerUpManager, IPowerupReset, IStagePowerUps,
    VTLIPowerupRewardReceiver, IPowerupStock
{
    public readonly SpinyBallManualPowerup spinyBall = new();
    public readonly Plus20ManualPowerup plus20 = new();
    public readonly ThreePropsManualPowerup threeProps = new();
    public readonly BlockersManualPowerup blockers = new();
    public readonly ClearLineManualPowerup clearLine = new();
    public readonly PaddleManualPowerup paddle = new();
    public readonly UndoPowerup undo = new();

    /// <summary>The level index on which the footer hands out a free undo.</summary>
    public int undoUnlockLevel = 3;

    public VTLPowerupConfiguration? SpinyBallConfig, Plus3PropsConfig, Plus20Config, BlockersConfig, ClearLineConfig, PaddleConfig;
    public BrickVizSO? LaserH, LaserV, LaserX;
    /// <summary>The paddle effect the stage creates while the paddle is in use (none until the paddle effect exists).</summary>
    public PowerupEffect? paddleEffect;

    public PowerUpManager()
    {
        foreach (var p in GetAllPowerupData()) p.manager = this;
    }

    /// <summary>A manager with the authored configurations and laser kinds.</summary>
    public static PowerUpManager AddTo(GameObject owner)
    {
        var m = owner.AddComponent<PowerUpManager>();
        m.SpinyBallConfig = VTLPowerupConfiguration.Load("SpinyBall");
        m.Plus20Config = VTLPowerupConfiguration.Load("Plus20");
        m.Plus3PropsConfig = VTLPowerupConfiguration.Load("Plus3Props");
        m.BlockersConfig = VTLPowerupConfiguration.Load("Blockers");
        m.ClearLineConfig = VTLPowerupConfiguration.Load("ClearLine");
        m.PaddleConfig = VTLPowerupConfiguration.Load("Paddle");
        m.LaserH = BrickVizSORepository.Load("Brick_LaserH");
        m.LaserV = BrickVizSORepository.Load("Brick_LaserV");
        m.LaserX = BrickVizSORepository.Load("Brick_LaserX");
        m.PublishLaserKinds();
        return m;
    }

    protected override void Awake()
    {
        base.Awake();
        if (!ReferenceEquals(instance, this)) return;
        QRXSeam<IPowerUpManager>.instance = this;
        QRXSeam<IPowerupReset>.instance = this;
        QRXSeam<IStagePowerUps>.instance = this;
        QRXSeam<VTLIPowerupRewardReceiver>.instance = this;
        QRXSeam<IPowerupStock>.instance = this;
        PublishLaserKinds();
    }

    /// <summary>Hands the laser kinds to the stage state's laser priorities.</summary>
    public void PublishLaserKinds() => StageState.Lasers = new LaserKinds(LaserH, LaserV, LaserX);

    /// <summary>The laser kinds the three-props placement picks from.</summary>
    public IEnumerable<BrickVizSO> LaserKinds() => new[] { LaserH, LaserV, LaserX }.Where(k => k is not null)!;

    // ----- look-ups -----

    /// <summary>Spiny ball, plus 20, three props, blockers, clear line, paddle, undo.</summary>
    public IEnumerable<BaseManualPowerup> GetAllPowerupData() => new BaseManualPowerup[] { spinyBall, plus20, threeProps, blockers, clearLine, paddle, undo };

    public BaseManualPowerup? GetPowerUpData(PowerupTypes type) => type switch
    {
        PowerupTypes.SpinyBall => spinyBall,
        PowerupTypes.Plus20Balls => plus20,
        PowerupTypes.Plus3Props => threeProps,
        PowerupTypes.Blockers => blockers,
        PowerupTypes.ClearLine => clearLine,
        PowerupTypes.Paddle => paddle,
        PowerupTypes.Undo => undo,
        _ => null,
    };

    public VTLPowerupConfiguration? GetPowerUpConfig(PowerupTypes type) => type switch
    {
        PowerupTypes.SpinyBall => SpinyBallConfig,
        PowerupTypes.Plus20Balls => Plus20Config,
        PowerupTypes.Plus3Props => Plus3PropsConfig,
        PowerupTypes.ClearLine => ClearLineConfig,
        PowerupTypes.Blockers => BlockersConfig,
        PowerupTypes.Paddle => PaddleConfig,
        _ => null,
    };

    /// <summary>The configurations whose buttons the footers show, in their order (those authored).</summary>
    public IEnumerable<VTLPowerupConfiguration> AvailablePowerupConfigurations() =>
        new[] { SpinyBallConfig, Plus20Config, Plus3PropsConfig, ClearLineConfig, BlockersConfig, PaddleConfig }.Where(c => c is not null)!;

    public string GetManualPowerUpDescription(PowerupTypes type)
    {
        LocKey? key = type switch
        {
            PowerupTypes.SpinyBall => LocKey.NEW_VTL_MANUAL_POWERUP_SPINYBALL,
            PowerupTypes.Plus20Balls => LocKey.NEW_VTL_MANUAL_POWERUP_EXTRABALLS,
            PowerupTypes.Plus3Props => LocKey.NEW_VTL_MANUAL_POWERUP_PLUS3LASERS,
            PowerupTypes.ClearLine => LocKey.NEW_VTL_MANUAL_POWERUP_CLEARLINE,
            PowerupTypes.Blockers => LocKey.NEW_VTL_MANUAL_POWERUP_BARRIERS,
            PowerupTypes.Paddle => LocKey.NEW_VTL_MANUAL_POWERUP_PADDLE,
            _ => null,
        };
        if (key is null)
        {
            QRXLogger.LogError("Getting description of powerup that doesn't exist");
            return "";
        }
        return key.Value.Get();
    }

    public int GetStock(PowerupTypes type) => GetPowerUpData(type)?.amount ?? 0;

    // ----- saved state -----

    public void SaveMyData(QRXIStorageWriter writer)
    {
        foreach (var p in GetAllPowerupData()) p.SaveMyData(writer);
    }

    public void LoadMyData(QRXIStorageReader reader)
    {
        foreach (var p in GetAllPowerupData()) p.LoadMyData(reader);
    }

    // ----- the stage's moments -----

    public void ResetPowerupAfterStage()
    {
        foreach (var p in GetAllPowerupData()) p.currentlyInUse = false;
    }

    public void ResetShotPowerups()
    {
        plus20.currentlyInUse = false;
        undo.currentlyInUse = false;
        blockers.currentlyInUse = false;
    }

    bool IStagePowerUps.paddleInUse { get => paddle.currentlyInUse; set => paddle.currentlyInUse = value; }
    PowerupEffect? IStagePowerUps.paddleEffectTemplate => paddleEffect;
    Action? IStagePowerUps.undoButtonHandler => undo.OnPowerupButtonClicked;
    void IStagePowerUps.HandleBurnAudioLoop() => FireEffect.HandleBurnAudioLoop();

    // ----- stock -----

    public void AwardBonusRVPowerups(VTLPowerupConfiguration config) => IncreasePowerupAmount(config.PowerupType, config.QuantityGiven);

    public void IncreasePowerupAmount(PowerupTypes type, int n) => GetPowerUpData(type)?.IncreaseAmount(n);

    void VTLIPowerupRewardReceiver.AddPowerupStock(PowerupTypes powerupType, int quantity)
    {
        if (GetPowerUpData(powerupType) is not { } p) QRXLogger.LogError($"PowerUpManager - a reward names no power-up ({powerupType})");
        else p.IncreaseAmount(quantity);
    }

    public void ExhaustPowerups()
    {
        foreach (var p in GetAllPowerupData()) p.amount = 0;
    }

    public void MaxPowerups()
    {
        foreach (var p in GetAllPowerupData()) p.amount = p.inventoryCap;
    }

    // ----- the power-up video -----

    public const string VideoPlacement = "GAMEPLAY_SCREEN";

    /// <summary>
    /// The power-up's rewarded video: when it pays out (or no video can be shown) the stock gains the
    /// configuration's quantity, the claim is recorded (as <paramref name="claimRecorded"/> units: the footer's
    /// offer records 1, the power-up offer popup the quantity given) and <paramref name="onGranted"/> runs; a skip,
    /// a refused request or a missing network grants nothing.
    /// </summary>
    public void RequestPowerupVideo(VTLPowerupConfiguration config, Action onGranted, int claimRecorded = 1)
    {
        PropSupport.Play(VTLAudioHooks.instance?.watchAdRVButtonSound);
        if (!QRXUtil.IsInternetAvailable())
        {
            QRXUIManager.instance?.ShowInternetConnectionRequired();
            return;
        }
        void Grant(bool watched)
        {
            AwardBonusRVPowerups(config);
            VTLGameEngine.CurrentStageState?.ClaimedManualPowerup(config.PowerupType, SourceTypes.CurrencyNotEnoughRV, claimRecorded);
            QRXAnalyticsManager.instance?.LogEvent(new VTLAnalyticEvents.ManualPowerupClaimed(config.PowerupType.ToString(),
                nameof(SourceTypes.CurrencyNotEnoughRV), config.QuantityGiven));
            if (watched && VTLGameEngine.CurrentStageState is { } state) state.watchedRVCount++;
            onGranted();
        }
        var ads = QRXAdManager.instance;
        if (ads is null || !ads.AreAdsEnabled())
        {
            Grant(false);
            return;
        }
        ads.DisplayRewardedVideo(null, () => Grant(true), () => QRXUIManager.instance?.ShowNoSkippingAdMessage(),
            () => QRXUIManager.instance?.ShowAdNotAvailableMessage(() => Grant(false)),
            new VTLRewardedAdEventParams(VideoPlacement, config.PowerupType.ToString(), config.QuantityGiven));
    }
}

using Vantorel.Core;
using Vantorel.Engine;
using Vantorel.Engine.UI;
using Vantorel.Game.Powerups;
using Vantorel.Game.Shell;
using Vantorel.Services;
using Vantorel.UI;

namespace Vantorel.Game.Screens;

/// <summary>One element set of the power-up offer popup.</summary>
public class PowerUpPopUpElements : VTLPopupElements
{
    public Image? powerUpImage;
    public Text? _powerUpText;
    public Button? _exitButton;
    /// <summary>May be absent.</summary>
    public Text? _bodyText;
    public Button? _watchAdForPowerUp;

    public void SetPowerUpText(LocText text)
    {
        if (_powerUpText is not null) LocalizeText.Show(_powerUpText, text);
    }

    public void SetBodyText(LocText text)
    {
        if (_bodyText is not null) LocalizeText.Show(_bodyText, text);
    }

    public void SetPowerUpImage(Sprite? sprite)
    {
        if (powerUpImage is not null && sprite is not null) powerUpImage.sprite = sprite;
    }

    public void SetWatchAdButtonCallBack(Action action) => Bind(_watchAdForPowerUp, action);
    public void SetExitButtonCallback(Action action) => Bind(_exitButton, action);

    private static void Bind(Button? button, Action action)
    {
        if (button is null) return;
        button.onClick.RemoveAllListeners();
        button.onClick.AddListener(action);
    }
}

/// <summary>
/// The power-up offer: one manual power-up for watching a rewarded video (its name, the quantity given, its icon, a
/// watch-video and a close button). Nothing in the game opens it; the developer option --popup does.
/// </summary>
public class PowerUpPopUpController : VTLGamePopup<PowerUpPopUpElements>
{
    public VTLPowerupConfiguration? powerupConfig;

    protected override QRXAudioHook? appearSound => VTLAudioHooks.instance?.levelPreviewSound;
    protected override string? dimmerPopupName => "Level Start";

    public override void Init(QRXLayout currentLayout, QRXLayout supportedLayouts)
    {
        base.Init(currentLayout, supportedLayouts);
        ForEachSet(set =>
        {
            set.SetWatchAdButtonCallBack(WatchAdForPowerUp);
            set.SetExitButtonCallback(OnExitButtonPressed);
        });
    }

    /// <summary>Every set shows the power-up's name, "watch a video for {quantity}" and its icon.</summary>
    public void SetPowerUp(VTLPowerupConfiguration? configuration)
    {
        powerupConfig = configuration;
        if (configuration is null) return;
        var name = VTLUIManager.LocalizedOrSelf(configuration.PowerupName);
        ForEachSet(set =>
        {
            set.SetPowerUpText(name);
            set.SetBodyText(new LocText(LocKey.VTL_WATCH_RV_POWERUP_BODY, configuration.QuantityGiven));
            set.SetPowerUpImage(VTLRewardIcons.Get(VTLRewardIcons.PowerupIconName(configuration.PowerupType)));
        });
    }

    /// <summary>
    /// The power-up's rewarded video: on payout (or when no video can be shown) the stock gains the quantity given
    /// and the claim is recorded with that quantity; the popup stays open until it is closed.
    /// </summary>
    public void WatchAdForPowerUp()
    {
        if (powerupConfig is not { } config || isDismissing) return;
        PowerUpManager.instance?.RequestPowerupVideo(config, () => { }, config.QuantityGiven);
    }
}

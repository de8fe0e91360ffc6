using System.Globalization;
using System.Numerics;
using Vantorel.Analytics;
using Vantorel.Core;
using Vantorel.Engine;
using Vantorel.Engine.UI;
using Vantorel.Game.Progress;
using Vantorel.Game.Shell;
using Vantorel.Services;
using Vantorel.UI;
using Color = Vantorel.Engine.Color;

namespace Vantorel.Game.Screens;

/// <summary>One layout of the welcome-back popup.</summary>
public class WelcomeBackPopupElements : VTLPopupElements
{
    public Button? _exitButton, _confirmButton;
    public Text? _numDiamondsRewarded;
    public Image? _largeIcon;

    public void SetRewardedTextAmount(int amount)
    {
        if (_numDiamondsRewarded is not null) _numDiamondsRewarded.text = string.Format(CultureInfo.InvariantCulture, "+{0}", amount);
    }
}

/// <summary>
/// The welcome-back popup of a tapped reward notification: it pays the promised diamonds once, when it has
/// appeared, then flies them from its large icon to the diamond display (a burst during a stage; at start-up the
/// flight waits for the loading screen to go). It can be closed only once the flight is over (at once at start-up
/// and during a stage); until then it keeps the back key. Every close logs one NotificationRewardAccepted.
/// </summary>
public class WelcomeBackPopupController : VTLPopupController<WelcomeBackPopupElements>, IAutoplayPopup
{
    public IncentiveNotificationData? notificationData;
    public bool delayAnimation;
    public bool allowDismiss;
    public bool rewardPaid;

    public void SetNotificationData(IncentiveNotificationData data)
    {
        notificationData = data;
        ForEachLayout(set => set.SetRewardedTextAmount(data.rewardAmount));
    }

    public override void Init(QRXLayout currentLayout, QRXLayout supportedLayouts)
    {
        base.Init(currentLayout, supportedLayouts);
        ForEachLayout(set =>
        {
            set._exitButton?.onClick.AddListener(OnExitButtonPressed);
            set._confirmButton?.onClick.AddListener(OnExitButtonPressed);
        });
    }

    public override void ViewWillBeShown()
    {
        VTLPopupSound.Play(VTLAudioHooks.instance?.levelUpPopupStartSound);
        base.ViewWillBeShown();
    }

    /// <summary>
    /// Pays the reward (once, tracked, source Notification) when it is a positive amount within the application
    /// manager's cap; the pending notification is cleared only then. Then the flight, or (delayed) closable at once.
    /// </summary>
    public override void ViewWasShown()
    {
        PayReward();
        if (delayAnimation) allowDismiss = true;
        else PlayDiamondParticles();
    }

    private void PayReward()
    {
        if (rewardPaid || notificationData is not { } data) return;
        rewardPaid = true;
        if (OrbalonAppManager.IsPayableNotificationReward(data.rewardAmount))
            VTLGameLogic.instance?.diamondWallet.AddRewardedDiamonds(data.rewardAmount, DiamondRewardSource.Notification, true);
        (QRXAppManager.instance as OrbalonAppManager)?.OnNotificationRewardPaid(data);
    }

    /// <summary>A burst during a stage (closable at once); elsewhere a flight from the large icon, closable when it ends.</summary>
    public void PlayDiamondParticles()
    {
        var ui = VTLUIManager.gameInstance;
        int amount = notificationData?.rewardAmount ?? 0;
        var screens = VTLGameLogic.instance?.screenController;
        if (ui is null || amount <= 0)
        {
            allowDismiss = true;
            return;
        }
        if (screens?.currentScreen is { } current && ReferenceEquals(current, screens.brickGameplayScreen))
        {
            ui.PlayDiamondParticlesBurst(amount, Vector3.Zero);
            allowDismiss = true;
            return;
        }
        if (currentlyDisplayedElement?._largeIcon is not { } icon)
        {
            allowDismiss = true;
            return;
        }
        ui.PlayDiamondParticles(icon.transform, amount, null, OnRewardFinished);
    }

    public void OnRewardFinished() => allowDismiss = true;

    /// <summary>The built-in player of unattended runs collects once the popup may close.</summary>
    bool IAutoplayPopup.AutoplayAnswer()
    {
        if (isDismissing || !allowDismiss) return false;
        OnExitButtonPressed();
        return true;
    }

    public void OnExitButtonPressed() => TryToProceed();

    public void TryToProceed()
    {
        if (allowDismiss) Dismiss(true);
    }

    public override void ViewDismissedByClickingDimmer() => TryToProceed();

    /// <summary>The back key is always kept; it closes the popup only once it may be closed.</summary>
    public override bool HandleBackButtonPressed()
    {
        TryToProceed();
        return true;
    }

    public void Dismiss(bool isExit)
    {
        if (isDismissing) return;
        if (notificationData is { } data)
            QRXAnalyticsManager.instance?.LogEvent(new VTLAnalyticEvents.NotificationRewardAccepted(data.message, data.timeIntervalCode, data.rewardAmount));
        DismissPopup(isExit);
    }

    // ----- the template -----

    public static void Register(EngineRuntime runtime) => VTLPopupParts.Register<WelcomeBackPopupController, WelcomeBackPopupElements>(runtime,
        nameof(OrbalonLazyLoadingDefinitions.welcomeBackPopupControllerPath), BuildElements);

    private static WelcomeBackPopupElements BuildElements(LayoutDevices device, float width)
    {
        const float height = 1800f;
        var set = VTLPopupParts.Root<WelcomeBackPopupElements>("WelcomeBackElements", device, new Vector2(width * 0.86f, height));
        var face = set.face!;
        LocalizeText.Attach(VTLPopupParts.TitleRibbon(face, 250f), LocKey.VTL_WELCOME_BACK_HEADER);
        set._exitButton = VTLPopupParts.CloseButton(face);

        var body = VTLTheme.Label(face, "Body", VTLTextStyle.Body);
        body.rectTransform.Stretch(100, height - 560f, 100, 280f);
        body.fontSize = 80;
        LocalizeText.Attach(body, LocKey.VTL_WELCOME_BACK_BODY);

        var burst = UIObjects.CreateRect("Sunburst", face, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0f, 60f), new Vector2(900f, 900f));
        var rays = burst.gameObject.AddComponent<Image>();
        rays.sprite = VTLPopupParts.SunburstSprite;
        rays.color = new Color(1f, 0.95f, 0.7f, 0.35f);
        rays.raycastTarget = false;
        burst.gameObject.AddComponent<VTLSpin>().degreesPerSecond = 20f;
        set._largeIcon = VTLPopupParts.Icon(face, "LargeIcon", "reward_diamonds_large", new Vector2(520f, 520f), new Vector2(0f, 80f), new Vector2(0.5f, 0.5f));
        var amount = UIObjects.CreateRect("Amount", face, new Vector2(0f, 0.5f), new Vector2(1f, 0.5f), new Vector2(0f, -280f), new Vector2(0f, 220f));
        set._numDiamondsRewarded = VTLPopupParts.Number(amount, "Number", 190);

        var confirm = VTLTheme.Button(face, "ConfirmButton", VTLButtonStyle.Primary, new Vector2(900f, 260f), new Vector2(0f, 220f), new Vector2(0.5f, 0f));
        LocalizeText.Attach(confirm.label!, LocKey.VTL_COLLECT);
        VTLGleam.Attach(confirm.face!);
        set._confirmButton = confirm;
        return set;
    }
}

using System.Numerics;
using Vantorel.Ads;
using Vantorel.Core;
using Vantorel.Engine;
using Vantorel.Engine.UI;
using Vantorel.Game.Shell;
using Vantorel.Standard;
using Vantorel.UI;

namespace Vantorel.Game.Screens;

/// <summary>
/// The place at the top of the gameplay screen kept for a banner advertisement, and the rule that decides whether
/// the banner shows. This game shows no banner advertisements, so the rule never holds: each application hides the
/// holder, tells the ad manager to dismiss its banner and leaves the spacer at 0.
/// </summary>
public class BrickBannerHolder : MonoBehaviour, QRXIBannerAdDisplayer
{
    /// <summary>Whether the game shows banner advertisements at all: it does not.</summary>
    public virtual bool gameShowsBannerAds => false;

    /// <summary>The area behind the banner; the banner counts as shown exactly while it is active in the hierarchy.</summary>
    public RectTransform? bannerAdBackground;

    public bool areBannerAdsSupported => AreBannerAdsSupported();

    /// <summary>False exactly on a tablet layout in landscape.</summary>
    public bool AreBannerAdsSupported()
    {
        var layout = QRXUIManager.currentLayout;
        return layout is null || !(layout.device == LayoutDevices.Tablet && layout.orientation == LayoutOrientations.Landscape);
    }

    /// <summary>
    /// Every condition must hold: banners supported on this layout, no loading screen, the player far enough, the
    /// gameplay screen showing, no ball shop, and the game showing banner advertisements, which it does not.
    /// </summary>
    public bool ShouldShowBannerAd()
    {
        if (!gameShowsBannerAds) return false;
        var logic = VTLGameLogic.instance;
        var ui = VTLUIManager.gameInstance;
        return AreBannerAdsSupported()
            && !HNZLoadingScreenController.isLoadingScreenVisible
            && logic is not null && logic.IsHighEnoughPlayerLevelToShowAds()
            && logic.screenController is { } screens && screens.currentScreen is not null && screens.currentScreen == screens.brickGameplayScreen
            && !(ui?.IsBallShopShowing() ?? false);
    }

    public QRXBannerAdPosition GetBannerAdPosition() => QRXBannerAdPosition.TopCenter;

    /// <summary>Shows the background and asks for the banner; the house banner passed in is not used.</summary>
    public void ShowBannerAd(QRXInternalBannerAdDefinition? definition)
    {
        bannerAdBackground?.gameObject.SetActive(true);
        UpdateBannerSize();
    }

    public void HideBannerAd()
    {
        bannerAdBackground?.gameObject.SetActive(false);
        UpdateBannerSize();
    }

    /// <summary>Dismisses the ad manager's banner, then asks for one at the top only while the background shows.</summary>
    public void UpdateBannerSize()
    {
        var ads = QRXAdManager.instance;
        ads?.DismissBannerAd();
        if (IsBackgroundShowing()) ads?.ShowBannerAd(QRXBannerAdPosition.TopCenter);
    }

    /// <summary>0 while the background is hidden, else its height in canvas units.</summary>
    public float GetBannerAdHeight() => IsBackgroundShowing() ? bannerAdBackground!.rect.Height : 0f;

    public bool BlocksButtons(Vector2 screenPoint, Camera? camera)
        => IsBackgroundShowing() && RectTransformUtility.RectangleContainsScreenPoint(bannerAdBackground!, screenPoint, camera);

    private bool IsBackgroundShowing() => bannerAdBackground is { } bg && bg && bg.gameObject.ActiveInHierarchy;

    /// <summary>Empty hooks: nothing calls them.</summary>
    public void DoUpdate(QRXTimeVals timeVals) { }
    public void DoFirstUpdate() { }

    /// <summary>The holder at the top of <paramref name="parent"/> with its background (inactive until the rule holds, which it never does).</summary>
    public static BrickBannerHolder Build(RectTransform parent, float height)
    {
        var root = UIObjects.CreateRect("BrickBannerHolder", parent, new Vector2(0f, 1f), new Vector2(1f, 1f), Vector2.Zero, new Vector2(0f, height), new Vector2(0.5f, 1f));
        var holder = root.gameObject.AddComponent<BrickBannerHolder>();
        var background = UIObjects.CreateRect("BannerAdBackground", root, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
        var image = background.gameObject.AddComponent<Image>();
        image.color = VTLTheme.Dimmer;
        holder.bannerAdBackground = background;
        background.gameObject.SetActive(false);
        return holder;
    }
}

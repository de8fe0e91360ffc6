using System.Numerics;
using Vantorel.Ads;
using Vantorel.Engine;
using Vantorel.Engine.UI;
using Vantorel.UI;

namespace Vantorel.Game.Screens;

/// <summary>The interface manager's side of the banner: the holder, the spacer and the rule applied.</summary>
public partial class VTLUIManager
{
    /// <summary>Canvas units the holder's background would take at the top of the gameplay screen.</summary>
    public const float BannerHolderHeight = 150f;

    public BrickBannerHolder? brickBannerHolder;
    public LayoutElement? bannerSpacer;

    /// <summary>Builds the holder over the gameplay screen's canvas and the spacer in its header bar.</summary>
    private void BuildBannerHolder(RectTransform headerBar)
    {
        if (headerBar.Parent is not RectTransform canvas) return;
        brickBannerHolder = BrickBannerHolder.Build(canvas, BannerHolderHeight);
        var spacer = UIObjects.CreateRect("BannerSpacer", headerBar, new Vector2(0f, 1f), new Vector2(1f, 1f), Vector2.Zero, Vector2.Zero, new Vector2(0.5f, 1f));
        bannerSpacer = spacer.gameObject.AddComponent<LayoutElement>();
        bannerSpacer.preferredHeight = 0f;
    }

    /// <summary>Applies the banner rule: shown only with ads enabled and the holder's rule holding (never in this game).</summary>
    public void TryShowBannerAd()
        => ShowBannerAd(QRXAdManager.instance?.AreAdsEnabled() == true && brickBannerHolder is { } holder && holder && holder.ShouldShowBannerAd());

    /// <summary>Shows or hides the holder, and sizes the spacer to the holder's banner height.</summary>
    public void ShowBannerAd(bool show)
    {
        if (brickBannerHolder is not { } holder || !holder) return;
        holder.gameObject.SetActive(show);
        if (show) holder.ShowBannerAd(null);
        else holder.HideBannerAd();
        if (bannerSpacer is { } spacer && spacer) spacer.preferredHeight = holder.GetBannerAdHeight();
    }

    public bool IsBallShopShowing() => ballShopController is QRXIPresentableUIView shop && ballShopController && IsViewDisplayed(shop);
}

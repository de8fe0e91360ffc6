/*
 * Passes header calls on to element sets, one per layout, so that a set not on display is already
 * up to date when the layout changes. Setters and layout or handedness changes go to all sets
 * through ForEachLayout, while sizes, hit tests, floating buttons and the banner rule use only
 * currentlyDisplayedElement. The first update ties the banner rule to ad and view events, and
 * OnDestroy drops the event subscriptions. SetVisibility joins the sets' separate completions into
 * one.
 */
using System.Numerics;
using Vantorel.Ads;
using Vantorel.Core;
using Vantorel.Engine;
using Vantorel.Engine.UI;
using Vantorel.UI;

namespace Vantorel.Standard;

/// <summary>
/// The header bar's controller over one element set per layout: every setter reaches every set, every query asks the
/// displayed one. It is a persistent bar (never on the view stack); its first update subscribes the banner rule to
/// the ad parameters, the first view shown and the last view popped, once however often it runs.
/// </summary>
public class HNZHeaderController : QRXMultiLayoutUI<HNZHeaderElements>, IHeader
{
    /// <summary>
    /// Raised even if the displayed set has no floating container, but not when no set is
    /// displayed.
    /// </summary>
    public readonly QRXEvent onFloatingButtonRepositioned = new();
    public HNZHeaderElements.HeaderContentMode currentHeaderContentMode = HNZHeaderElements.HeaderContentMode.Stats;

    /// <summary>
    /// Kept in fields so that subscribing, checking and unsubscribing all use the same delegates;
    /// both stay null until the first update.
    /// </summary>
    [NonSerialized] private Action? bannerRule, hideBanner;

    public override void Init(QRXLayout currentLayout, QRXLayout supportedLayouts)
    {
        base.Init(currentLayout, supportedLayouts);
        ForEachLayout(set => set.CheckLabelLayout());
        // Statistics start hidden in every set, without animation, until a caller shows them.
        SetStatsContainerVisiblity(false, false);
    }

    public override void DoFirstUpdate()
    {
        base.DoFirstUpdate();
        bannerRule ??= UpdateBannerAdVisibility;
        hideBanner ??= HideInternalBannerAd;
        QRXAdManager.instance?.RegisterOnAdParamsReadyCB(bannerRule);
        if (QRXUIManager.instance is { } ui && !ui.onViewBlocked.IsSubscribed(bannerRule)) ui.onViewBlocked.Subscribe(bannerRule);
        if (HNZStandardUIManager.hnzInstance is { } hnz && !hnz.onLastViewPopped.IsSubscribed(bannerRule)) hnz.onLastViewPopped.Subscribe(bannerRule);
        if (QRXAdManager.instance is { } ads && !ads.onBannerAdReady.IsSubscribed(hideBanner)) ads.onBannerAdReady.Subscribe(hideBanner);
    }

    protected override void OnDestroy()
    {
        // Null here means the first update never ran, so there is nothing to unsubscribe.
        if (bannerRule is not null)
        {
            QRXUIManager.instance?.onViewBlocked.Unsubscribe(bannerRule);
            HNZStandardUIManager.hnzInstance?.onLastViewPopped.Unsubscribe(bannerRule);
        }
        if (hideBanner is not null) QRXAdManager.instance?.onBannerAdReady.Unsubscribe(hideBanner);
        base.OnDestroy();
    }

    public override void HandleLayoutChanged(QRXLayout argCurrentLayout)
    {
        base.HandleLayoutChanged(argCurrentLayout);
        ForEachLayout(set => set.HandleLayoutChanged(argCurrentLayout));
    }

    public void HandleHandednessChanged(QRXHandedness handedness) => ForEachLayout(set => set.HandleHandednessChanged(handedness));

    /// <summary>
    /// A repeated id is ignored. With the default threshold of 3, adding a third visible field
    /// turns all of them vertical, and that field spans the anchors from 2/3 to 1.
    /// </summary>
    public void AddField(int id, string name, string value) => ForEachLayout(set => set.AddField(id, name, value));
    public void SetFieldValue(int id, string value) => ForEachLayout(set => set.SetFieldValue(id, value));
    public void SetFieldVisibility(int id, bool visible) => ForEachLayout(set => set.SetFieldVisibility(id, visible));
    public void SetButtonVisible(HNZHeaderElements.HeaderButton button, bool visible) => ForEachLayout(set => set.SetButtonVisible(button, visible));
    /// <summary>
    /// Replaces the earlier scripted listeners; a null action leaves the button with none.
    /// </summary>
    public void SetButtonCallback(HNZHeaderElements.HeaderButton button, Action? action) => ForEachLayout(set => set.SetButtonCallback(button, action));
    public void SetButtonSprite(HNZHeaderElements.HeaderButton button, Sprite? sprite) => ForEachLayout(set => set.SetButtonImage(button, sprite));
    public void AttachButtonBadge(HNZHeaderElements.HeaderButton button, QRXBadge? template) => ForEachLayout(set => set.AttachButtonBadge(button, template));
    public void RemoveButtonBadge(HNZHeaderElements.HeaderButton button) => ForEachLayout(set => set.RemoveButtonBadge(button));
    public void SetAllButtonsInteractable(bool interactable) => ForEachLayout(set => set.SetAllButtonsInteractable(interactable));
    public void SetStatsContainerVisiblity(bool show, bool animate) => ForEachLayout(set => set.SetStatsVisible(show, animate));

    public void SetHeaderContentMode(HNZHeaderElements.HeaderContentMode mode)
    {
        // The mode is remembered only here, as the sets just switch their statistics container on
        // for Stats and off for Objective.
        currentHeaderContentMode = mode;
        ForEachLayout(set => set.SetHeaderContentMode(mode));
    }

    public Button? GetButton(HNZHeaderElements.HeaderButton button) => currentlyDisplayedElement?.GetButton(button);
    public float GetHeight() => currentlyDisplayedElement?.GetHeight() ?? 0f;
    public float GetWidth() => currentlyDisplayedElement?.GetWidth() ?? 0f;
    /// <summary>
    /// Includes any banner space. A height of 100 with an upper offset of -20 gives 120.
    /// </summary>
    public float GetTopPanelSize() => currentlyDisplayedElement?.GetTopPanelSize() ?? 0f;
    public float GetLeftPanelSize() => currentlyDisplayedElement?.GetLeftPanelSize() ?? 0f;
    public float GetRightPanelSize() => currentlyDisplayedElement?.GetRightPanelSize() ?? 0f;

    /// <summary>The displayed set moves its floating buttons, then <see cref="onFloatingButtonRepositioned"/> is raised.</summary>
    public void SetFloatingButtonPosition(Vector2 position, PivotPreset pivot)
        => currentlyDisplayedElement?.SetFloatingButtonPosition(position, pivot, () => onFloatingButtonRepositioned.Trigger());

    public bool BlocksScreenPoint(Vector2 point, Camera? camera) => currentlyDisplayedElement?.BlocksScreenPoint(point, camera) == true;

    /// <summary>
    /// Mirrors the anchors of portrait sets only, so 0.1 to 0.3 becomes 0.7 to 0.9. A second call
    /// puts them back.
    /// </summary>
    public void SwapPortraitButtonPositions() => ForEachLayout(set =>
    {
        if (set.layoutType.orientation == LayoutOrientations.Portrait) set.SwapHeaderButtonLocations();
    });

    /// <summary>
    /// Passing true means the slot is reserved only while banners are enabled and a view or the
    /// loading screen is up.
    /// </summary>
    public void UpdateBannerAdVisibility() => currentlyDisplayedElement?.UpdateBannerAdVisibility(true);
    /// <summary>
    /// Passing false leaves the slot's reserved height as it is.
    /// </summary>
    public void HideInternalBannerAd() => currentlyDisplayedElement?.HideInternalBannerAd(false);

    // ----- the standard interface manager's view of the bar -----

    void IHeader.SetButtonsInteractable(bool argAllowInteraction) => SetAllButtonsInteractable(argAllowInteraction);
    bool IHeader.IsScreenPointBlocked(Vector2 screenPos, Camera? uiCamera) => BlocksScreenPoint(screenPos, uiCamera);
    /// <summary>Every set shown or hidden; the completion runs once, when the last of them has finished.</summary>
    public void SetVisibility(bool show, bool animate, Action? onComplete)
    {
        // Counted before the loop because a set without a toggle container completes at once;
        // counting along the way could reach zero after the first set.
        int pending = instancedLayouts.Count;
        // With no sets no callback would ever arrive, so completion is reported here.
        if (pending == 0)
        {
            onComplete?.Invoke();
            return;
        }
        ForEachLayout(set => set.SetVisibility(show, animate, () =>
        {
            // With three sets the count goes 2, 1, 0, and only the last one completes.
            if (--pending == 0) onComplete?.Invoke();
        }));
    }
    void IHeader.SetStatsContainerVisibility(bool show, bool animate) => SetStatsContainerVisiblity(show, animate);
}

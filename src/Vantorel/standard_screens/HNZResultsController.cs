/*
 * Drives the results screen by sending texts, table, icon and button labels through ForEachLayout
 * to the layouts that Init prepared. Init may first swap in alternate templates that make room for
 * the cross-promotion tray, and that choice later decides whether a landscape layout has room.
 * Showing runs in two steps: ViewWillBeShown blocks the frame rate limiter and attaches the tray,
 * ViewWasShown starts the flashing and opens the tray. The two dismissal methods undo this, and
 * HandleLayoutChanged fits a ready tray to a new layout in between.
 */
using Vantorel.Core;
using Vantorel.Engine;
using Vantorel.UI;

namespace Vantorel.Standard;

/// <summary>
/// The framework's results screen: a header, a sub-header or an information line, a result icon, a two-column
/// table whose numbers count up, two buttons (the second flashes while the screen is up) and room for the
/// cross-promotion tray. One long-lived view of the standard interface manager; this game never makes it.
/// </summary>
public class HNZResultsController : QRXMultiLayoutUI<HNZResultsElements>, QRXIPresentableUIView, QRXIDimmableView
{
    public const float CONGRATULATIONS_DELAY = 0.55f;
    /// <summary>
    /// Smallest long-to-short ratio that counts as tall enough, itself included: a portrait screen
    /// of 1920 by 1080 gives about 1.78 and passes, 960 by 640 gives 1.5 and does not.
    /// </summary>
    public const float SMALL_PHONE_CUTOFF = 1.75f;

    /// <summary>
    /// Read at the moment of the press, so SetupButtonOne and SetupButtonTwo can replace them
    /// without touching the listeners added in Init.
    /// </summary>
    [NonSerialized] public Action? delOnButtonOnePressed, delOnButtonTwoPressed;
    public List<HNZResultsElements> alternatePrefabsForCrossPromoTraySupport = new();
    /// <summary>
    /// Decided in Init and not again on a layout change.
    /// </summary>
    [NonSerialized] public bool usingAlternatePrefabs;
    /// <summary>
    /// Kept in a field because removal must be given the same delegate that was added.
    /// </summary>
    [NonSerialized] private Func<bool>? frameRateBlocker;

    /// <summary>
    /// Null unless the manager is the standard one and its tray is ready. Readiness is tested at
    /// each read, so callers hold the result in a local.
    /// </summary>
    private static HNZIResultsCrossPromoTray? tray
        => (QRXUIManager.instance as HNZStandardUIManager)?.resultsScreenCrossPromoTray is { isReady: true } t ? t : null;

    public override void Init(QRXLayout currentLayout, QRXLayout supportedLayouts)
    {
        usingAlternatePrefabs = false;
        if (ShouldUseAlternatePrefabs(currentLayout))
        {
            foreach (var alternate in alternatePrefabsForCrossPromoTraySupport)
            {
                if (!alternate) continue;
                for (int i = 0; i < layoutTemplates.Count; i++)
                {
                    var regular = layoutTemplates[i];
                    // Device and orientation must both be equal. If two alternates fit the same
                    // slot, the later one in the list stays.
                    if (regular && regular.layoutType.device == alternate.layoutType.device && regular.layoutType.orientation == alternate.layoutType.orientation)
                    {
                        layoutTemplates[i] = alternate;
                        usingAlternatePrefabs = true;
                    }
                }
            }
        }
        // Comes after the swap, so the base set-up works with the replaced templates.
        base.Init(currentLayout, supportedLayouts);
        ForEachLayout(e =>
        {
            e.Init();
            if (e.additionalButtonsContainer) e.additionalButtonsContainer!.SetActive(false);
            // Nothing clears earlier listeners here, so Init must run only once for the same
            // elements, or one press would invoke the delegate twice.
            e.buttonOne?.onClick.AddListener(() => delOnButtonOnePressed?.Invoke());
            e.buttonTwo?.onClick.AddListener(() => delOnButtonTwoPressed?.Invoke());
        });
        currentlyDisplayedElement?.PlaceLeaderboard();
    }

    /// <summary>
    /// The tray must be ready and ask for the alternate layouts, and there must be some. The ratio
    /// test applies to phones only.
    /// </summary>
    private bool ShouldUseAlternatePrefabs(QRXLayout layout)
        => QRXUIManager.instance is HNZStandardUIManager { resultsScreenCrossPromoTray: { isReady: true, wantsAlternateResultsUI: true } }
           && alternatePrefabsForCrossPromoTraySupport.Count > 0
           && (!layout.IsDeviceMatch(LayoutDevices.Phone) || QRXUtil.GetScreenAspectRatio() >= SMALL_PHONE_CUTOFF);

    /// <summary>Whether the layout leaves room for the tray: a tablet always, landscape only with the alternate layouts, portrait phones from a ratio of 1.75.</summary>
    public bool CurrentLayoutHasRoomForTray(QRXLayout layout)
    {
        if (layout.device == LayoutDevices.Tablet) return true;
        if (layout.orientation != LayoutOrientations.Portrait) return usingAlternatePrefabs;
        // The cast keeps the fraction; with whole numbers 1920 / 1080 would be 1 and fail the
        // test.
        return Screen.Height / (float)Screen.Width >= SMALL_PHONE_CUTOFF;
    }

    private static QRXLayout layoutNow => QRXUIManager.currentLayout ?? new QRXLayout();

    public override void HandleLayoutChanged(QRXLayout argCurrentLayout)
    {
        base.HandleLayoutChanged(argCurrentLayout);
        currentlyDisplayedElement?.PlaceLeaderboard();
        // The leaderboard is placed even while the screen is inactive, but the tray is left alone
        // then.
        if (tray is not { } t || !gameObject.ActiveSelf) return;
        bool room = CurrentLayoutHasRoomForTray(argCurrentLayout);
        if (room)
        {
            t.HandleTrayLayoutChanged(argCurrentLayout);
            t.UpdateTrayOpenedPosition(false);
            // Passes half the tray's height, for example 100 for a tray of 200.
            currentlyDisplayedElement?.AdjustResultsScreenPositionForCrossPromoTray(t.GetResultsTrayHeight(true) * 0.5f);
        }
        // Also reached without room, so that the tray's visibility follows the new layout both
        // ways.
        t.UpdateCrossPromoTrayVisibility(room);
    }

    /// <summary>
    /// Null or empty text hides the label and leaves its old text in place.
    /// </summary>
    public void SetHeaderText(string? text) => ForEachLayout(e =>
    {
        if (!e.headerLabel) return;
        e.headerLabel!.gameObject.SetActive(!string.IsNullOrEmpty(text));
        if (!string.IsNullOrEmpty(text)) e.headerLabel.text = text;
    });

    /// <summary>
    /// The two places exclude each other: a new high score shows the blue labels' parent, any other
    /// result the leaderboard sub-header. The hidden one keeps its previous text.
    /// </summary>
    public void SetSubHeaderText(string text, bool newHighScore) => ForEachLayout(e =>
    {
        if (e.subHeaderParentObject) e.subHeaderParentObject!.SetActive(newHighScore);
        if (newHighScore) foreach (var label in e.subHeaderLabelsBlue) if (label) label.text = text;
        if (!e.leaderboardSubheaderLabel) return;
        e.leaderboardSubheaderLabel!.gameObject.SetActive(!newHighScore);
        if (!newHighScore) e.leaderboardSubheaderLabel.text = text;
    });

    public void SetInfoText(string text) => ForEachLayout(e =>
    {
        if (!e.subHeaderLabel) return;
        e.subHeaderLabel!.gameObject.SetActive(true);
        e.subHeaderLabel.text = text;
    });

    public void InsertTableEntries(HNZResultsData data) => ForEachLayout(e => e.InsertTableEntries(data));

    public void SetupButtonOne(string text, Action? onPressed)
    {
        delOnButtonOnePressed = onPressed;
        ForEachLayout(e => { if (e.buttonOne?.label is { } l) l.text = text; });
    }

    public void SetupButtonTwo(string text, Action? onPressed)
    {
        delOnButtonTwoPressed = onPressed;
        ForEachLayout(e => { if (e.buttonTwo?.label is { } l) l.text = text; });
    }

    public void SetResultIcon(HNZResultIcons icon) => ForEachLayout(e =>
    {
        // The enum's number is the array index. A number beyond the array switches all icons off.
        for (int i = 0; i < e.resultIcons.Length; i++) if (e.resultIcons[i]) e.resultIcons[i].SetActive(i == (int)icon);
    });

    public void SetNextDealButtonFlashing(bool flashing) => ForEachLayout(e => e.SetNextDealButtonFlashing(flashing));

    public void SetAdditionalButtonsAreaEnabled(bool enabled)
        => ForEachLayout(e => { if (e.additionalButtonsContainer) e.additionalButtonsContainer!.SetActive(enabled); });

    public virtual void ViewWillBeShown()
    {
        var self = this;
        // Created once and reused for later showings. It returns the view converted to bool, the
        // same test used on engine objects elsewhere in this class.
        frameRateBlocker ??= () => self;
        QRXAppManager.instance?.frameRateLimiter?.AddFrameRateLimiterBlocker(frameRateBlocker);
        // Each showing starts with this area hidden, so a caller who wants it must enable it after
        // this method.
        SetAdditionalButtonsAreaEnabled(false);
        if (tray is not { } t) return;
        // Attached even when there is no room; only the shift of the screen here and the opening
        // in ViewWasShown depend on room.
        t.AttachCrossPromoTray(transform);
        if (CurrentLayoutHasRoomForTray(layoutNow))
            currentlyDisplayedElement?.AdjustResultsScreenPositionForCrossPromoTray(t.GetResultsTrayHeight(true) * 0.5f);
    }

    public virtual void ViewWasShown()
    {
        SetNextDealButtonFlashing(true);
        if (tray is not { } t || !CurrentLayoutHasRoomForTray(layoutNow)) return;
        t.UpdateTrayOpenedPosition(false);
        t.OpenCrossPromoTray();
    }

    /// <summary>
    /// The tray is reached through the manager and not the tray property, so one that has stopped
    /// being ready is still detached.
    /// </summary>
    public virtual void ViewWillBeDismissed()
    {
        SetNextDealButtonFlashing(false);
        (QRXUIManager.instance as HNZStandardUIManager)?.resultsScreenCrossPromoTray?.DetachCrossPromoTray();
    }

    public virtual void ViewWasDismissed()
    {
        // The delegate is null if the screen was never shown. It is kept after removal for the
        // next showing.
        if (frameRateBlocker is not null) QRXAppManager.instance?.frameRateLimiter?.RemoveFrameRateLimiterBlocker(frameRateBlocker);
    }

    /// <summary>The back key does what the first button does; the screen never dismisses itself.</summary>
    public virtual bool HandleBackButtonPressed()
    {
        delOnButtonOnePressed?.Invoke();
        return true;
    }

    public QRXPresentationParams? GetPresentationParams() => currentlyDisplayedElement?.GetPresentationParams();
    public Transform? GetPresentationTarget() => currentlyDisplayedElement?.GetPresentationTarget();
    public bool onlyDimTablet => false;
    public bool clickingDimmerDismissesView => false;
    public void ViewDismissedByClickingDimmer() { }
}

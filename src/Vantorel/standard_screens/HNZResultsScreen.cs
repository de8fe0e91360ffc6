using System.Numerics;
using Vantorel.Core;
using Vantorel.Engine;
using Vantorel.Engine.UI;
using Vantorel.UI;

namespace Vantorel.Standard;

/// <summary>The result icon of the framework's results screen (its number indexes the icon objects).</summary>
public enum HNZResultIcons
{
    Stars = 0,
    Crown = 1,
    JeweledCrown = 2,
    MultiplayerGameLost = 3,
}

/// <summary>The value of one table cell.</summary>
public interface HNZIResultsValue { }

/// <summary>A cell shown as it is.</summary>
public sealed class HNZResultsStaticValue : HNZIResultsValue
{
    public string text = "";
    public HNZResultsStaticValue() { }
    public HNZResultsStaticValue(string text) => this.text = text;
}

/// <summary>A cell counted up from 0 to its target, each value shown through the formatter.</summary>
public sealed class HNZResultsTweenedValue : HNZIResultsValue
{
    public float targetValue;
    public ValueFormatter? valueFormatter;
    public HNZResultsTweenedValue() { }
    public HNZResultsTweenedValue(float targetValue, ValueFormatter valueFormatter)
    {
        this.targetValue = targetValue;
        this.valueFormatter = valueFormatter;
    }
}

/// <summary>The two-column table handed to the results screen.</summary>
public sealed class HNZResultsData
{
    public sealed class HNZResultDataRow
    {
        public string rowTitle = "";
        public HNZIResultsValue? leftColumnValue, rightColumnValue;
    }

    public string leftColumnTitle = "", rightColumnTitle = "";
    public HNZResultDataRow[] resultRows = Array.Empty<HNZResultDataRow>();
}

/// <summary>The cross-promotion tray of the results screen, as the results screen drives it.</summary>
public interface HNZIResultsCrossPromoTray
{
    /// <summary>Whether the tray has its content and can be shown.</summary>
    bool isReady { get; }

    /// <summary>Whether the cross-promotion manager asks for the alternate results layouts for its tray.</summary>
    bool wantsAlternateResultsUI { get; }

    void AttachCrossPromoTray(Transform parent);
    void DetachCrossPromoTray();
    void OpenCrossPromoTray();
    void UpdateTrayOpenedPosition(bool aboveToolbar);
    void HandleTrayLayoutChanged(QRXLayout layout);
    void UpdateCrossPromoTrayVisibility(bool visible);
    float GetResultsTrayHeight(bool includeToolbarOffset);
}

/// <summary>
/// One table row of the results screen: its title and two cells. A counted cell starts 0.55 s after it is set,
/// counts for 1 s (quad out) and bounces to 1.4 times its size and back in 0.15 s; a sounding row ticks its
/// count-up sound every 0.08 s while it counts and plays the done sound at the end.
/// </summary>
public class HNZResultsElementsRow : MonoBehaviour
{
    public const float COUNT_UP_DURATION = 1.0f;
    public const float END_BOUNCE_DURATION = 0.15f;
    public const float END_BOUNCE_SCALE = 1.4f;
    public const float COUNT_UP_SOUND_INTERVAL = 0.08f;

    public Text? rowTitle, leftColumnValue, rightColumnValue;
    public GameObject? personalRecordStar;
    public Text? leaderboardRanking;
    public Color[] labelColors = Array.Empty<Color>();
    [NonSerialized] public QRXRotationTweener? starRotationTweener;
    [NonSerialized] public bool shouldPlayScoreAudio;

    /// <summary>
    /// The repeating count-up sound of each counted cell, by its label. A row whose two cells both count keeps one
    /// timer per cell, so each is stopped when its own count ends (one shared slot would lose the first timer and
    /// its sound would never stop).
    /// </summary>
    [NonSerialized] private Dictionary<Text, QRXIntervalTimer>? soundTimers;
    public Dictionary<Text, QRXIntervalTimer> scoreCountUpAudioTimers => soundTimers ??= new();

    /// <summary>The running count-up sound of the row's first counting cell, if any.</summary>
    public QRXIntervalTimer? scoreCountUpAudioTimer => scoreCountUpAudioTimers.Values.FirstOrDefault();

    public void SetVisible(bool visible) => gameObject.SetActive(visible);

    public void Configure(HNZResultsData.HNZResultDataRow row, bool playScoreAudio)
    {
        if (rowTitle) rowTitle!.text = row.rowTitle;
        var hooks = HNZAudioManager.hnzInstance?.hnzAudioHooks;
        shouldPlayScoreAudio = playScoreAudio && hooks?.resultsScoreCountUp?.clip is not null && hooks.resultsScoreCountUpDone?.clip is not null;
        SetCell(leftColumnValue, row.leftColumnValue);
        SetCell(rightColumnValue, row.rightColumnValue);
    }

    private void SetCell(Text? label, HNZIResultsValue? value)
    {
        if (label is null || !label || value is null) return;
        switch (value)
        {
            case HNZResultsStaticValue fixedValue:
                label.text = fixedValue.text;
                break;
            case HNZResultsTweenedValue counted:
                CountUp(label, counted);
                break;
        }
    }

    private void CountUp(Text label, HNZResultsTweenedValue value)
    {
        var formatter = value.valueFormatter ?? (v => v.ToString("0", System.Globalization.CultureInfo.InvariantCulture));
        var scale = label.transform.LocalScale;
        var bounce = new QRXScaleTweener(scale, scale * END_BOUNCE_SCALE, label.transform, false, END_BOUNCE_DURATION, 0f, TweenEasing.QuadOut, null, PlayStyle.PingPongOnce);
        var counter = new QRXNumericLabelTweener();
        counter.Init(0f, value.targetValue, label, formatter, COUNT_UP_DURATION, HNZResultsController.CONGRATULATIONS_DELAY, TweenEasing.QuadOut, () =>
        {
            if (shouldPlayScoreAudio && scoreCountUpAudioTimers.Remove(label, out var timer))
            {
                timer.Stop();
                Play(HNZAudioManager.hnzInstance?.hnzAudioHooks?.resultsScoreCountUpDone);
            }
            bounce.Start();
        }, PlayStyle.Once);
        counter.Start();
        if (shouldPlayScoreAudio)
        {
            new QRXCountdownTimer(HNZResultsController.CONGRATULATIONS_DELAY, _ =>
            {
                if (!this) return;
                Play(HNZAudioManager.hnzInstance?.hnzAudioHooks?.resultsScoreCountUp);
                var ticks = new QRXIntervalTimer(COUNT_UP_SOUND_INTERVAL, _ => Play(HNZAudioManager.hnzInstance?.hnzAudioHooks?.resultsScoreCountUp));
                scoreCountUpAudioTimers[label] = ticks;
                ticks.Start();
            }).Start();
        }
        label.text = formatter(0f);
    }

    private static void Play(HNZAudioHook? hook) => QRXAudioManager.instance?.PlayAudioHook(hook);

    /// <summary>The personal-record star: its clip once, then one turn every <paramref name="duration"/> seconds.</summary>
    public void StartStarRotation(float duration)
    {
        if (personalRecordStar is null || !personalRecordStar) return;
        personalRecordStar.SetActive(true);
        if (leaderboardRanking) leaderboardRanking!.gameObject.SetActive(false);
        var star = personalRecordStar;
        void Spin()
        {
            if (!star) return;
            starRotationTweener = new QRXRotationTweener(Vector3.Zero, new Vector3(0, 0, -360), star.transform, false, duration, 0f, TweenEasing.Linear, null, PlayStyle.Loop);
            starRotationTweener.Start();
        }
        if (star.GetComponent<Animation>() is { } animation && animation.clip is not null)
        {
            new QRXEngineAnimationTweener(animation, animation.clip, 0f, TweenEasing.Linear, Spin, PlayStyle.Once).Start();
        }
        else Spin();
    }

    public void StopStarRotation()
    {
        starRotationTweener?.Remove(false, false);
        starRotationTweener = null;
    }
}

/// <summary>The results screen's element set for one layout.</summary>
public class HNZResultsElements : QRXMultiLayoutElementBase
{
    public Text? headerLabel;
    public RectTransform? contentsContainer;
    public RectTransform? leaderboardContainer;
    public Button? leaderboardButton;
    public RawImage? leaderboardButtonView;
    public Text? leaderboardSubheaderLabel;
    public GameObject? additionalButtonsContainer;
    public Text? subHeaderLabel;
    public GameObject? subHeaderParentObject;
    public Text[] subHeaderLabelsBlue = Array.Empty<Text>();
    public Text? leftColumnTitle, rightColumnTitle;
    public List<HNZResultsElementsRow> resultRows = new();
    public QRXTextButton? buttonOne, buttonTwo;
    public QRXImageFlasher? nextDealFlasher;
    public GameObject[] resultIcons = Array.Empty<GameObject>();

    public virtual void Init()
    {
        if (nextDealFlasher is null && buttonTwo) nextDealFlasher = buttonTwo!.GetComponent<QRXImageFlasher>();
        foreach (var hidden in new Component?[] { leaderboardContainer, subHeaderLabel, leaderboardSubheaderLabel })
            if (hidden) hidden!.gameObject.SetActive(false);
        if (subHeaderParentObject) subHeaderParentObject!.SetActive(false);
    }

    public virtual void SetNextDealButtonFlashing(bool flashing)
    {
        if (nextDealFlasher) nextDealFlasher!.SetFlashing(flashing, 0.8f, 1.5f, 0.2f, true);
    }

    public virtual void AdjustResultsScreenPositionForCrossPromoTray(float y)
    {
        if (contentsContainer) contentsContainer!.anchoredPosition = new Vector2(contentsContainer.anchoredPosition.X, y);
    }

    /// <summary>Fills the table: row k shows data row k; only the first row of the displayed set sounds.</summary>
    public void InsertTableEntries(HNZResultsData data)
    {
        if (leftColumnTitle) leftColumnTitle!.text = data.leftColumnTitle;
        if (rightColumnTitle) rightColumnTitle!.text = data.rightColumnTitle;
        for (int k = 0; k < resultRows.Count; k++)
        {
            var row = resultRows[k];
            if (!row) continue;
            if (k >= data.resultRows.Length)
            {
                row.SetVisible(false);
                continue;
            }
            row.SetVisible(true);
            row.Configure(data.resultRows[k], k == 0 && gameObject.ActiveSelf);
        }
    }

    /// <summary>The leaderboard area goes under the contents as their last child, after the layout is rebuilt.</summary>
    public void PlaceLeaderboard()
    {
        if (leaderboardContainer is null || !leaderboardContainer) return;
        if (rectTransform is { } rt) LayoutRebuilder.ForceRebuildLayoutImmediate(rt);
        if (contentsContainer) leaderboardContainer.SetParent(contentsContainer, false);
        leaderboardContainer.SetAsLastSibling();
    }
}

/// <summary>
/// The framework's results screen: a header, a sub-header or an information line, a result icon, a two-column
/// table whose numbers count up, two buttons (the second flashes while the screen is up) and room for the
/// cross-promotion tray. One long-lived view of the standard interface manager; this game never makes it.
/// </summary>
public class HNZResultsController : QRXMultiLayoutUI<HNZResultsElements>, QRXIPresentableUIView, QRXIDimmableView
{
    public const float CONGRATULATIONS_DELAY = 0.55f;
    public const float SMALL_PHONE_CUTOFF = 1.75f;

    [NonSerialized] public Action? delOnButtonOnePressed, delOnButtonTwoPressed;
    public List<HNZResultsElements> alternatePrefabsForCrossPromoTraySupport = new();
    [NonSerialized] public bool usingAlternatePrefabs;
    [NonSerialized] private Func<bool>? frameRateBlocker;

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
                    if (regular && regular.layoutType.device == alternate.layoutType.device && regular.layoutType.orientation == alternate.layoutType.orientation)
                    {
                        layoutTemplates[i] = alternate;
                        usingAlternatePrefabs = true;
                    }
                }
            }
        }
        base.Init(currentLayout, supportedLayouts);
        ForEachLayout(e =>
        {
            e.Init();
            if (e.additionalButtonsContainer) e.additionalButtonsContainer!.SetActive(false);
            e.buttonOne?.onClick.AddListener(() => delOnButtonOnePressed?.Invoke());
            e.buttonTwo?.onClick.AddListener(() => delOnButtonTwoPressed?.Invoke());
        });
        currentlyDisplayedElement?.PlaceLeaderboard();
    }

    private bool ShouldUseAlternatePrefabs(QRXLayout layout)
        => QRXUIManager.instance is HNZStandardUIManager { resultsScreenCrossPromoTray: { isReady: true, wantsAlternateResultsUI: true } }
           && alternatePrefabsForCrossPromoTraySupport.Count > 0
           && (!layout.IsDeviceMatch(LayoutDevices.Phone) || QRXUtil.GetScreenAspectRatio() >= SMALL_PHONE_CUTOFF);

    /// <summary>Whether the layout leaves room for the tray: a tablet always, landscape only with the alternate layouts, portrait phones from a ratio of 1.75.</summary>
    public bool CurrentLayoutHasRoomForTray(QRXLayout layout)
    {
        if (layout.device == LayoutDevices.Tablet) return true;
        if (layout.orientation != LayoutOrientations.Portrait) return usingAlternatePrefabs;
        return Screen.Height / (float)Screen.Width >= SMALL_PHONE_CUTOFF;
    }

    private static QRXLayout layoutNow => QRXUIManager.currentLayout ?? new QRXLayout();

    public override void HandleLayoutChanged(QRXLayout argCurrentLayout)
    {
        base.HandleLayoutChanged(argCurrentLayout);
        currentlyDisplayedElement?.PlaceLeaderboard();
        if (tray is not { } t || !gameObject.ActiveSelf) return;
        bool room = CurrentLayoutHasRoomForTray(argCurrentLayout);
        if (room)
        {
            t.HandleTrayLayoutChanged(argCurrentLayout);
            t.UpdateTrayOpenedPosition(false);
            currentlyDisplayedElement?.AdjustResultsScreenPositionForCrossPromoTray(t.GetResultsTrayHeight(true) * 0.5f);
        }
        t.UpdateCrossPromoTrayVisibility(room);
    }

    public void SetHeaderText(string? text) => ForEachLayout(e =>
    {
        if (!e.headerLabel) return;
        e.headerLabel!.gameObject.SetActive(!string.IsNullOrEmpty(text));
        if (!string.IsNullOrEmpty(text)) e.headerLabel.text = text;
    });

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
        for (int i = 0; i < e.resultIcons.Length; i++) if (e.resultIcons[i]) e.resultIcons[i].SetActive(i == (int)icon);
    });

    public void SetNextDealButtonFlashing(bool flashing) => ForEachLayout(e => e.SetNextDealButtonFlashing(flashing));

    public void SetAdditionalButtonsAreaEnabled(bool enabled)
        => ForEachLayout(e => { if (e.additionalButtonsContainer) e.additionalButtonsContainer!.SetActive(enabled); });

    public virtual void ViewWillBeShown()
    {
        var self = this;
        frameRateBlocker ??= () => self;
        QRXAppManager.instance?.frameRateLimiter?.AddFrameRateLimiterBlocker(frameRateBlocker);
        SetAdditionalButtonsAreaEnabled(false);
        if (tray is not { } t) return;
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

    public virtual void ViewWillBeDismissed()
    {
        SetNextDealButtonFlashing(false);
        (QRXUIManager.instance as HNZStandardUIManager)?.resultsScreenCrossPromoTray?.DetachCrossPromoTray();
    }

    public virtual void ViewWasDismissed()
    {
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

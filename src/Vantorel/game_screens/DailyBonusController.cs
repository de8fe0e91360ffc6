/*
 * Shows the daily-bonus popup and pays out its rewards, either directly or after a video. Register
 * supplies the templates, BuildElements creates one layout's buttons and day panels, and Init
 * attaches the same callbacks to every layout. DailyBonusManager holds the shared state: whether a
 * claim is open, which day is next and how long remains. Each frame DoUpdate reads it to switch
 * the button faces and the countdown, while the day panels change only when they are populated or
 * refreshed. A claim must run in order: RecieveBonus pays while the claim is open, OnBonusClaimed
 * then records it, and Refresh redraws the days.
 */
using System.Globalization;
using System.Numerics;
using Vantorel.Analytics;
using Vantorel.Core;
using Vantorel.Engine;
using Vantorel.Engine.UI;
using Vantorel.Game.Progress;
using Vantorel.Game.Shell;
using Vantorel.Services;
using Vantorel.Standard;
using Vantorel.UI;
using Color = Vantorel.Engine.Color;

namespace Vantorel.Game.Screens;

/// <summary>One reward of a daily-bonus day: its picture and its quantity.</summary>
public class DailyBonusRewardView : MonoBehaviour
{
    public Image? rewardImage, timerIconImage;
    public Text? rewardQtyText;

    /// <summary>The quantity for multiplier 1 and the reward's picture; the quantity shows for diamonds, boost time and power-ups.</summary>
    public void SetReward(BonusReward reward)
    {
        if (rewardQtyText is not null)
        {
            LocalizeText.Show(rewardQtyText, LocText.Of(() => reward.GetRewardText(1)));
            rewardQtyText.gameObject.SetActive(reward is BonusDiamondReward or BonusBoosterReward or BonusPowerupReward);
        }
        if (rewardImage is not null) rewardImage.sprite = VTLRewardIcons.Get(reward.rewardSprite);
    }

    /// <summary>
    /// Register stores the templates under these two keys and SetupRewards loads them by the same
    /// keys, so both sides must keep using the constants.
    /// </summary>
    public const string TemplateKey = OrbalonLazyLoadingDefinitions.Folder + "DailyBonusRewardView";
    public const string OverflowTemplateKey = OrbalonLazyLoadingDefinitions.Folder + "DailyBonusOverflowView";

    /// <summary>
    /// Builds the template that SetupRewards copies for each reward. The root stretches, so a copy
    /// fills whatever slot Place gives it, and the picture stays Unknown until SetReward replaces
    /// it.
    /// </summary>
    public static GameObject Build()
    {
        var root = UIObjects.CreateRect("DailyBonusRewardView");
        root.Stretch();
        var view = root.gameObject.AddComponent<DailyBonusRewardView>();
        view.rewardImage = VTLPopupParts.Icon(root, "Reward", VTLRewardIcons.Unknown, new Vector2(230f, 230f), new Vector2(0f, 20f), new Vector2(0.5f, 0.5f));
        var qty = UIObjects.CreateRect("Quantity", root, new Vector2(0f, 0f), new Vector2(1f, 0f), new Vector2(0f, 50f), new Vector2(0f, 100f));
        view.rewardQtyText = VTLPopupParts.Number(qty, "Qty", 84);
        view.rewardQtyText.color = Color.White;
        return root.gameObject;
    }

    /// <summary>The "more" marker of a day with more rewards than its panel shows: a gift box.</summary>
    public static GameObject BuildOverflow()
    {
        var root = UIObjects.CreateRect("DailyBonusOverflowView");
        root.Stretch();
        VTLPopupParts.Icon(root, "Gift", "reward_chest", new Vector2(250f, 250f), new Vector2(0f, 10f), new Vector2(0.5f, 0.5f));
        return root.gameObject;
    }
}

/// <summary>One day of the daily-bonus strip: Default, Active (today's, with a turning sunburst while it can be claimed) or Claimed.</summary>
public class DailyRewardContainer : MonoBehaviour
{
    public enum State { Default = 0, Active = 1, Claimed = 2 }

    [Serializable]
    public sealed class Colors
    {
        public Color panelColor, outlineColor;
        /// <summary>The colour of the day's texts (its name and quantities) and of their shadows.</summary>
        public Color inkColor = Color.White, inkShadowColor = VTLTheme.TextShadow;
        public Colors() { }
        public Colors(Color panel, Color outline) { panelColor = panel; outlineColor = outline; }
    }

    /// <summary>
    /// The number of side-by-side places in this day's panel. BuildElements gives the wide last day
    /// 3 and the other days 1.
    /// </summary>
    public int numShownRewards = 1;
    public RectTransform? rewardViewParent;
    public Image? panelImage, outlineImage;
    /// <summary>The day's name ("Day 3").</summary>
    public Text? dayText;
    public GameObject? claimedDimmer, activeSunburstImage;
    public Colors activeColors = new(), defaultColors = new();
    /// <summary>
    /// Kept by TransitionToState so that SetupRewards can pick the right colours for views it
    /// creates later.
    /// </summary>
    public State state;

    /// <summary>
    /// Comparing the nullable result with true makes a missing manager count as "cannot claim".
    /// </summary>
    public static bool canClaim => DailyBonusManager.instance?.CanClaimBonus() == true;

    /// <summary>
    /// The views of the day's rewards that are not diamonds (a day's diamonds get no view), at most
    /// <see cref="numShownRewards"/>; when more remain than fit, the last place holds the "more" marker.
    /// </summary>
    public void SetupRewards(IReadOnlyList<BonusReward> rewards)
    {
        if (rewardViewParent is null) return;
        // The children are copied to a list first, so destroying them cannot disturb the
        // enumeration. Clearing them lets the method be called again without doubling the views.
        foreach (var child in rewardViewParent.Children.ToList()) Destroy(child.gameObject);
        var shown = rewards.Where(r => r is not BonusDiamondReward).ToList();
        var viewTemplate = Resources.Load<GameObject>(DailyBonusRewardView.TemplateKey);
        var overflowTemplate = Resources.Load<GameObject>(DailyBonusRewardView.OverflowTemplateKey);
        // Places are divided among the rewards that exist, so two rewards in a three-place panel
        // each get half the width instead of leaving a gap.
        int places = Math.Min(numShownRewards, shown.Count);
        for (int i = 0; i < places; i++)
        {
            // Only the last place can become the marker, and only when rewards are left over. With
            // 3 places and 5 rewards, slots 0 and 1 show rewards and slot 2 the marker; with
            // exactly 3 rewards all of them show. A one-place panel with 2 rewards shows the
            // marker alone.
            if (i + 1 == numShownRewards && shown.Count > numShownRewards)
            {
                if (overflowTemplate is not null) Place(overflowTemplate, i, places);
                break;
            }
            if (viewTemplate is not null && Place(viewTemplate, i, places).GetComponent<DailyBonusRewardView>() is { } view) view.SetReward(shown[i]);
        }
        // Newly made views do not have the day's ink yet, so the colours are applied again here. A
        // claimed day uses the default palette, as in TransitionToClaimed.
        ApplyColors(state == State.Active ? activeColors : defaultColors);
    }

    /// <summary>
    /// Gives the copy an equal share of the parent's width through its anchors: index 1 of 3 spans
    /// 1/3 to 2/3. Zero offsets pin the edges to those anchors, so the slot follows the panel when
    /// it is resized. Math.Max keeps a count of 0 from dividing by zero.
    /// </summary>
    private GameObject Place(GameObject template, int index, int count)
    {
        var copy = Instantiate(template, rewardViewParent, false);
        if (copy.transform is RectTransform rect)
        {
            float w = 1f / Math.Max(count, 1);
            rect.anchorMin = new Vector2(index * w, 0f);
            rect.anchorMax = new Vector2((index + 1) * w, 1f);
            rect.offsetMin = rect.offsetMax = Vector2.Zero;
        }
        return copy;
    }

    /// <summary>
    /// The only place that writes the state field; the three methods below change the visuals
    /// alone, so calling one directly leaves the field as it was.
    /// </summary>
    public void TransitionToState(State newState)
    {
        state = newState;
        switch (newState)
        {
            case State.Active: TransitionToActive(); break;
            case State.Claimed: TransitionToClaimed(); break;
            default: TransitionToDefault(); break;
        }
    }

    public void TransitionToActive()
    {
        claimedDimmer?.SetActive(false);
        // The claim is checked once, at the transition, not every frame. A later change in it
        // reaches the sunburst only through another transition, which Refresh causes.
        activeSunburstImage?.SetActive(canClaim);
        ApplyColors(activeColors);
    }

    public void TransitionToClaimed()
    {
        claimedDimmer?.SetActive(true);
        activeSunburstImage?.SetActive(false);
        ApplyColors(defaultColors);
    }

    public void TransitionToDefault()
    {
        claimedDimmer?.SetActive(false);
        activeSunburstImage?.SetActive(false);
        ApplyColors(defaultColors);
    }

    /// <summary>
    /// Colours the panel, the outline, the day's name and the quantity of each reward view. The
    /// "more" marker has no DailyBonusRewardView, so the loop passes over it.
    /// </summary>
    private void ApplyColors(Colors colors)
    {
        if (panelImage is not null) panelImage.color = colors.panelColor;
        if (outlineImage is not null) outlineImage.color = colors.outlineColor;
        Ink(dayText, colors);
        if (rewardViewParent is null) return;
        foreach (var child in rewardViewParent.Children)
            if (child.GetComponent<DailyBonusRewardView>() is { } view) Ink(view.rewardQtyText, colors);
    }

    private static void Ink(Text? text, Colors colors)
    {
        // The null pattern tests only the reference, while !text asks the engine object itself;
        // both must pass before the colour is touched. The shadow below gets the same double test.
        if (text is null || !text) return;
        text.color = colors.inkColor;
        if (text.GetComponent<VTLTextShadow>()?.shadow is { } shadow && shadow) shadow.color = colors.inkShadowColor;
    }
}

/// <summary>One layout of the daily-bonus popup.</summary>
public class DailyBonusElements : VTLPopupElements
{
    /// <summary>
    /// Position in the list is the zero-based day. BuildElements adds the panels in day order, and
    /// both PopulateRewards and RefreshRewardContainerStates match by index, so the order must not
    /// change.
    /// </summary>
    public List<DailyRewardContainer> rewardContainers = new();
    public Button? exitButton, getButton, wholePanelButton, rvButton;
    /// <summary>
    /// Two pairs of faces, one pair per button. SetBonusClaimable shows exactly one face of each
    /// pair, and BuildElements starts with the timer and diamond faces hidden.
    /// </summary>
    public GameObject? leftButtonDefaultState, leftButtonTimerState, rightButtonDefaultState, rightButtonDiamondState;
    public Text? timerText, RVbonusMultiplierText, diamondRVqtyText;
    public Image? rightButtonDiamondIcon;

    public IReadOnlyList<DailyRewardContainer> GetAllContainers() => rewardContainers;

    /// <summary>
    /// This and the two setters below add a listener and do not replace earlier ones, so a second
    /// call on the same layout would run the action twice per click.
    /// </summary>
    public void SetExitButtonCallback(Action action) => exitButton?.onClick.AddListener(action);

    /// <summary>
    /// Tapping anywhere on the grid of days does the same as the claim button.
    /// </summary>
    public void SetGetButtonCallback(Action action)
    {
        getButton?.onClick.AddListener(action);
        wholePanelButton?.onClick.AddListener(action);
    }

    public void SetRVButtonCallback(Action action) => rvButton?.onClick.AddListener(action);

    /// <summary>
    /// Both texts are filled whichever face is visible, so switching faces later needs no text
    /// update.
    /// </summary>
    public void SetRVButtonText(int multiplier, int diamonds)
    {
        if (RVbonusMultiplierText is not null) LocalizeText.Show(RVbonusMultiplierText, new LocText(LocKey.VTL_REWARD_QUANTITY, multiplier));
        if (diamondRVqtyText is not null) LocalizeText.Show(diamondRVqtyText, new LocText(LocKey.VTL_REWARD_QUANTITY, diamonds));
    }

    /// <summary>The largest automatic size bound the timer may take before it is measured on the sample.</summary>
    public const int TimerSizeBound = 1000;

    /// <summary>Lifts the timer's size bound and writes the sample, so the text takes the largest size at which "00:00:00" fits.</summary>
    public void InitTimerTextSize()
    {
        if (timerText is null) return;
        timerText.enableAutoSizing = true;
        timerText.fontSizeMax = TimerSizeBound;
        timerText.text = "00:00:00";
        // Forces the layout now, so that the size RecalcTimerTextSize reads belongs to the sample
        // and not to an earlier text.
        LayoutRebuilder.ForceRebuildLayoutImmediate(timerText.rectTransform);
    }

    /// <summary>Locks the bound to the size found for the sample, so the digits keep one size while they change.</summary>
    public void RecalcTimerTextSize()
    {
        if (timerText is null) return;
        int used = timerText.fontSizeUsed;
        // The bound only ever goes down here: from 1000 to, say, 96 once the sample has been
        // fitted, after which further calls change nothing. InitTimerTextSize must run again
        // before the text can grow.
        if (timerText.fontSizeMax > used) timerText.fontSizeMax = used;
    }

    /// <summary>The claim faces while a claim is open, the countdown and diamonds-video faces otherwise.</summary>
    public void SetBonusClaimable(bool canClaim)
    {
        leftButtonDefaultState?.SetActive(canClaim);
        rightButtonDefaultState?.SetActive(canClaim);
        leftButtonTimerState?.SetActive(!canClaim);
        rightButtonDiamondState?.SetActive(!canClaim);
        if (timerText is null) return;
        // Asked every frame: written when the second shown changes.
        var left = DailyBonusManager.instance?.GetTimeRemainingToNextClaim() ?? TimeSpan.Zero;
        // Rounds down to whole seconds, matching what FormatTimeLeft prints: 90.7 seconds counts
        // as 90, and a negative time as 0.
        long shown = left < TimeSpan.Zero ? 0 : (long)Math.Floor(left.TotalSeconds);
        // Skips the formatting and the text change while the same second is showing. An empty text
        // is written regardless.
        if (shownSecondsLeft == shown && timerText.text.Length > 0) return;
        shownSecondsLeft = shown;
        timerText.text = FormatTimeLeft(left);
    }

    /// <summary>
    /// Null until the first write, and null equals no number, so the first call replaces the sample
    /// even when 0 seconds remain.
    /// </summary>
    [NonSerialized] private long? shownSecondsLeft;

    /// <summary>"hh:mm:ss" with the total hours. Mend: whole days are not dropped (26 hours read "26:00:00", not "02:00:00").</summary>
    public static string FormatTimeLeft(TimeSpan left)
    {
        if (left < TimeSpan.Zero) left = TimeSpan.Zero;
        // Hours come from the total while minutes and seconds are the parts within the hour, so 1
        // day, 2 hours, 3 minutes and 4.9 seconds reads "26:03:04". The clamp above keeps those
        // parts from being negative.
        long hours = (long)Math.Floor(left.TotalHours);
        return string.Format(CultureInfo.InvariantCulture, "{0:00}:{1:00}:{2:00}", hours, left.Minutes, left.Seconds);
    }

    /// <summary>
    /// Stops at the shorter of the two lists, so surplus panels or configured days are ignored.
    /// Without a manager or a reward configuration the panels keep what they show.
    /// </summary>
    public void PopulateRewards()
    {
        var days = DailyBonusManager.instance?.GetRewardConfig()?.GetAllRewards();
        if (days is null) return;
        for (int i = 0; i < rewardContainers.Count && i < days.Count; i++) rewardContainers[i].SetupRewards(days[i]);
    }

    /// <summary>Days before the next one to claim are Claimed, that day Active, the later ones Default.</summary>
    public void RefreshRewardContainerStates()
    {
        // The value is used as the zero-based index of the next day to claim. With 2, panels 0 and
        // 1 are Claimed, panel 2 is Active and the rest Default; a value equal to the panel count
        // marks them all Claimed. Without a manager the first day is Active.
        int next = DailyBonusManager.instance?.lastBonusClaimedDay ?? 0;
        for (int i = 0; i < rewardContainers.Count; i++)
            rewardContainers[i].TransitionToState(i < next ? DailyRewardContainer.State.Claimed : i == next ? DailyRewardContainer.State.Active : DailyRewardContainer.State.Default);
    }
}

/// <summary>
/// The daily-bonus popup: the seven days of the cycle, today's claim (or claimed doubled after a video) and, once
/// it is taken, the time to the next claim and a video for <see cref="altRVDiamondQty"/> diamonds. A claim reveals the
/// rewards and closes the popup; the diamonds video closes it when the first diamond lands.
/// </summary>
public class DailyBonusController : VTLPopupController<DailyBonusElements>, IDailyBonusVideoPopup, IAutoplayPopup
{
    /// <summary>
    /// Used for the payout, the button text and the video interface alike. The button text is
    /// written only in Init, so a later change to this or to altRVDiamondQty would be paid but not
    /// shown.
    /// </summary>
    public int rvBonusMultiplier = 2;
    public int altRVDiamondQty = 50;

    private static DailyBonusManager? manager => DailyBonusManager.instance;

    /// <summary>The daily bonus closes after a claim with its default motion and no sound of its own.</summary>
    protected override HNZAudioHook? NonExitDismissSound => null;

    public override void Init(QRXLayout currentLayout, QRXLayout supportedLayouts)
    {
        base.Init(currentLayout, supportedLayouts);
        ForEachLayout(set =>
        {
            set.SetExitButtonCallback(OnExitButtonPressed);
            set.SetGetButtonCallback(OnGetBonusClicked);
            set.SetRVButtonCallback(OnRVBonusClicked);
            set.SetRVButtonText(rvBonusMultiplier, altRVDiamondQty);
            set.InitTimerTextSize();
        });
        // With no manager yet, the days stay unfilled until OnDailyBonusInitialized is called from
        // outside.
        if (manager is not null) OnDailyBonusInitialized();
    }

    /// <summary>
    /// Rewards come before states, so the transition that follows also colours the new views.
    /// </summary>
    public void OnDailyBonusInitialized() => ForEachLayout(set =>
    {
        set.PopulateRewards();
        set.RefreshRewardContainerStates();
    });

    public void Refresh() => ForEachLayout(set => set.RefreshRewardContainerStates());

    public override void DoUpdate(QRXTimeVals timeVals)
    {
        base.DoUpdate(timeVals);
        if (manager is not { } m) return;
        // Read once per frame, so every layout shows the same answer.
        bool canClaim = m.CanClaimBonus();
        foreach (var set in instancedLayouts) // every frame: a plain loop, no closure
        {
            // Must come before SetBonusClaimable: on the first update after InitTimerTextSize the
            // text is still the sample, and its size has to be taken before the real time
            // overwrites it.
            set.RecalcTimerTextSize();
            set.SetBonusClaimable(canClaim);
        }
    }

    public override void HandleLayoutChanged(QRXLayout layout)
    {
        base.HandleLayoutChanged(layout);
        // The space for the timer may differ in the new layout, so the size locked earlier is
        // lifted and measured afresh.
        ForEachLayout(set => set.InitTimerTextSize());
    }

    public void OnGetBonusClicked()
    {
        // The claim button stays clickable during the countdown, because the timer is only a face
        // laid inside it. Such taps end here with the "locked" sound and change nothing.
        if (manager is not { } m || !m.CanClaimBonus())
        {
            VTLPopupSound.Play(VTLAudioHooks.instance?.tapOnLockedBallSound);
            return;
        }
        VTLPopupSound.Play(VTLAudioHooks.instance?.dailyBonusCollectButtonSound);
        RecieveBonus(1);
        // Follows the payout because RecieveBonus pays nothing unless the claim is still open.
        m.OnBonusClaimed();
        Refresh();
    }

    /// <summary>The day's rewards claimed with the multiplier and revealed; then the popup closes (not an exit).</summary>
    public void RecieveBonus(int multiplier)
    {
        // Pays only while a claim is open, and does not record the claim itself: both callers
        // invoke OnBonusClaimed afterwards, and any new caller must do so too.
        if (manager is not { } m || !m.CanClaimBonus()) return;
        // Fixed as a list so that the rewards paid in the loop and those shown in the reveal are
        // the same objects.
        var rewards = m.GetRewardsDueNow().ToList();
        foreach (var reward in rewards) reward.Claim(BonusRewardSource.DailyBonus, multiplier);
        VTLPopupSound.Play(VTLAudioHooks.instance?.dailyBonusChestAppears);
        VTLUIManager.gameInstance?.PlayRewardReveal(rewards, multiplier);
        Dismiss(false);
    }

    public void OnRVBonusClicked()
    {
        // Audio is stopped before the button sound is started; in the reverse order the stop would
        // cut that sound off.
        QRXAudioManager.instance?.StopAllAudio(false);
        var logic = VTLGameLogic.instance;
        // The state at the moment of the click picks the video. Nothing is paid here: the payout
        // arrives later through OnBonusRVAwarded or OnDiamondsRVAwarded.
        if (manager?.CanClaimBonus() == true)
        {
            VTLPopupSound.Play(VTLAudioHooks.instance?.watchAdForBallSound);
            logic?.OnDailyBonusRVClicked();
        }
        else
        {
            VTLPopupSound.Play(VTLAudioHooks.instance?.watchAdRVButtonSound);
            logic?.OnDailyBonusAlternateRVClicked();
        }
    }

    /// <summary>The doubled claim after the video, while a claim is still open.</summary>
    public void OnBonusRVAwarded()
    {
        // Checked again because the claim may have changed between the click and the end of the
        // video; if none is open, nothing is granted.
        if (manager is not { } m || !m.CanClaimBonus()) return;
        RecieveBonus(rvBonusMultiplier);
        m.OnBonusClaimed();
        Refresh();
    }

    /// <summary>The diamonds video: credited (source RV, tracked), flown from the button's diamond; the popup closes at the first landing.</summary>
    public void OnDiamondsRVAwarded()
    {
        var wallet = VTLGameLogic.instance?.diamondWallet;
        // The credit comes before any animation, so the balance does not depend on the particles
        // or on the popup staying open.
        wallet?.AddRewardedDiamonds(altRVDiamondQty, DiamondRewardSource.RV, true);
        var ui = VTLUIManager.gameInstance;
        var icon = currentlyDisplayedElement?.rightButtonDiamondIcon;
        // Without a UI manager or a start point for the particles there is no landing to wait for,
        // so the popup closes and the balance display refreshes at once.
        if (ui is null || icon is null)
        {
            HideDailyBonus();
            wallet?.RefreshCurrencyDisplay();
            return;
        }
        ui.PlayDiamondParticles(icon.transform.Position, altRVDiamondQty, HideDailyBonus, () => VTLGameLogic.instance?.diamondWallet.RefreshCurrencyDisplay());
    }

    int IDailyBonusVideoPopup.videoMultiplier => rvBonusMultiplier;
    int IDailyBonusVideoPopup.alternativeDiamondQuantity => altRVDiamondQty;
    void IDailyBonusVideoPopup.GrantMultipliedRewards() => OnBonusRVAwarded();
    void IDailyBonusVideoPopup.CreditAlternativeDiamonds() => OnDiamondsRVAwarded();

    public void HideDailyBonus() => Dismiss(false);

    /// <summary>The built-in player of unattended runs claims an open bonus, else closes the popup.</summary>
    bool IAutoplayPopup.AutoplayAnswer()
    {
        // While the popup is closing it reports no answer, which prevents a second claim or
        // dismissal.
        if (isDismissing) return false;
        if (manager?.CanClaimBonus() == true) OnGetBonusClicked();
        else OnExitButtonPressed();
        return true;
    }

    public void OnExitButtonPressed() => Dismiss(true);

    public void Dismiss(bool isExit) => DismissPopup(isExit);

    public override void ViewWasShown() => VTLPopupSound.Play(VTLAudioHooks.instance?.dailyBonusScreenAppear);

    /// <summary>
    /// The back button counts as an exit, like the close button, and returning true reports the
    /// press as handled.
    /// </summary>
    public override bool HandleBackButtonPressed()
    {
        Dismiss(true);
        return true;
    }

    public override void ViewDismissedByClickingDimmer()
    {
        QRXAnalyticsManager.instance?.LogEvent(new VTLAnalyticEvents.PopupClicked("DailyBonus", "Close"));
        Dismiss(true);
    }

    // ----- the template -----

    /// <summary>Today's day: bright gold with dark brown texts (white would not read on it) and a light rim under them.</summary>
    public static readonly DailyRewardContainer.Colors ActiveDay = new(Color.FromBytes(255, 196, 60), Color.FromBytes(255, 246, 190))
    {
        inkColor = Color.FromBytes(96, 44, 6), inkShadowColor = new Color(1f, 0.95f, 0.75f, 0.6f),
    };
    public static readonly DailyRewardContainer.Colors DefaultDay = new(Color.FromBytes(92, 74, 196), Color.FromBytes(140, 120, 250));

    /// <summary>
    /// Must run before a popup fills its days: SetupRewards skips any view whose template it cannot
    /// load, leaving those places empty.
    /// </summary>
    public static void Register(EngineRuntime runtime)
    {
        runtime.Resources.RegisterTemplate(DailyBonusRewardView.TemplateKey, DailyBonusRewardView.Build);
        runtime.Resources.RegisterTemplate(DailyBonusRewardView.OverflowTemplateKey, DailyBonusRewardView.BuildOverflow);
        VTLPopupParts.Register<DailyBonusController, DailyBonusElements>(runtime,
            nameof(OrbalonLazyLoadingDefinitions.dailyBonusPopupControllerPath), BuildElements);
    }

    /// <summary>
    /// Builds one layout with a fixed height and the given width. All horizontal sizes derive from
    /// that width, while rows and buttons keep constant heights.
    /// </summary>
    private static DailyBonusElements BuildElements(LayoutDevices device, float width)
    {
        const float height = 2440f;
        var set = VTLPopupParts.Root<DailyBonusElements>("DailyBonusElements", device, new Vector2(width, height));
        var face = set.face!;
        LocalizeText.Attach(VTLPopupParts.TitleRibbon(face, 250f), LocKey.VTL_DAILY_BONUS_TITLE);
        set.exitButton = VTLPopupParts.CloseButton(face);

        // the seven days: three rows of three, three and one wide panel for the seventh
        float margin = 80f, gap = 36f, top = 260f;
        // Takes off both side margins, then two gaps between three columns. At a width of 1400,
        // inner is 1240 and cell is (1240 - 72) / 3, about 389.
        float inner = width - 2f * margin, cell = (inner - 2f * gap) / 3f, rowHeight = 500f;
        var grid = UIObjects.CreateRect("Days", face, new Vector2(0f, 1f), new Vector2(1f, 1f), new Vector2(0f, -top - (3f * rowHeight + 2f * gap) / 2f),
            new Vector2(-2f * margin, 3f * rowHeight + 2f * gap));
        // The transparent image gives the grid a surface to receive clicks for the whole-panel
        // button, and the missing transition keeps the grid from changing its look when pressed.
        var whole = grid.gameObject.AddComponent<Image>();
        whole.color = Color.Clear;
        set.wholePanelButton = grid.gameObject.AddComponent<Button>();
        set.wholePanelButton.transition = Selectable.Transition.None;
        for (int day = 0; day < DailyBonusManager.DAYS_IN_CYCLE; day++)
        {
            int row = day / 3, column = day % 3;
            // The last day takes a full row to itself, which works only while the cycle is one day
            // longer than a multiple of three; otherwise it would cover its neighbours in that
            // row.
            bool last = day == DailyBonusManager.DAYS_IN_CYCLE - 1;
            var size = last ? new Vector2(inner, rowHeight) : new Vector2(cell, rowHeight);
            // Positions are panel centres measured from the grid's top-left corner, with y going
            // down as negative. Day index 4 is row 1, column 1, so its y is -536 - 250 = -786.
            var position = last
                ? new Vector2(inner / 2f, -(row * (rowHeight + gap)) - rowHeight / 2f)
                : new Vector2(column * (cell + gap) + cell / 2f, -(row * (rowHeight + gap)) - rowHeight / 2f);
            set.rewardContainers.Add(BuildDay(grid, day, size, position, last ? 3 : 1));
        }

        // the two buttons
        float buttonWidth = (width - 3f * 90f) / 2f, buttonY = 230f;
        var claim = VTLTheme.Button(face, "GetButton", VTLButtonStyle.Primary, new Vector2(buttonWidth, 280f), new Vector2(90f + buttonWidth / 2f, buttonY), new Vector2(0f, 0f));
        LocalizeText.Attach(claim.label!, LocKey.VTL_DAILY_BONUS_CLAIM);
        claim.label!.fontSize = 124;
        set.leftButtonDefaultState = claim.label.gameObject;
        set.getButton = claim;
        var timerFace = VTLTheme.Layer(claim.face!, "TimerState", VTLTheme.PanelInset).rectTransform;
        var next = UIObjects.CreateRect("NextIn", timerFace, new Vector2(0f, 0.55f), new Vector2(1f, 1f), Vector2.Zero, Vector2.Zero);
        var nextText = VTLTheme.Label(next, "Text", VTLTextStyle.Body);
        nextText.fontSize = 58;
        // Lets a long translation shrink from 58 down to 30 to stay within the strip above the
        // timer.
        nextText.enableAutoSizing = true;
        nextText.fontSizeMin = 30;
        nextText.fontSizeMax = 58;
        LocalizeText.Attach(nextText, LocKey.VTL_DAILY_BONUS_NEXT_IN);
        var timer = UIObjects.CreateRect("Timer", timerFace, new Vector2(0.08f, 0.05f), new Vector2(0.92f, 0.6f), Vector2.Zero, Vector2.Zero);
        set.timerText = VTLPopupParts.Number(timer, "Time", 110);
        set.timerText.color = Color.White;
        set.timerText.fontSizeMin = 40;
        set.leftButtonTimerState = timerFace.gameObject;
        timerFace.gameObject.SetActive(false);

        var rv = VTLTheme.Button(face, "RVButton", VTLButtonStyle.Secondary, new Vector2(buttonWidth, 280f), new Vector2(-90f - buttonWidth / 2f, buttonY), new Vector2(1f, 0f));
        // The button's own label is hidden because the multiplier and diamond faces below take its
        // place. Both are inset by 170 to leave room for the video sign.
        rv.label!.gameObject.SetActive(false);
        GenericPopupController.VideoSign(rv.face!);
        var doubled = UIObjects.CreateRect("DoubleState", rv.face!);
        doubled.Stretch(170, 0, 30, 0);
        set.RVbonusMultiplierText = VTLPopupParts.Number(doubled, "Multiplier", 140);
        set.RVbonusMultiplierText.color = Color.White;
        set.rightButtonDefaultState = doubled.gameObject;
        var diamonds = UIObjects.CreateRect("DiamondState", rv.face!);
        diamonds.Stretch(170, 0, 30, 0);
        set.rightButtonDiamondIcon = VTLPopupParts.Icon(diamonds, "Diamond", VTLRewardIcons.Diamond, new Vector2(130f, 130f), new Vector2(80f, 6f), new Vector2(0f, 0.5f));
        var qty = UIObjects.CreateRect("Quantity", diamonds);
        qty.Stretch(160, 0, 0, 0);
        set.diamondRVqtyText = VTLPopupParts.Number(qty, "Qty", 120);
        set.diamondRVqtyText.color = Color.White;
        set.rightButtonDiamondState = diamonds.gameObject;
        diamonds.gameObject.SetActive(false);
        VTLGleam.Attach(rv.face!);
        set.rvButton = rv;
        return set;
    }

    private static DailyRewardContainer BuildDay(RectTransform grid, int day, Vector2 size, Vector2 position, int shown)
    {
        var root = UIObjects.CreateRect("Day" + (day + 1), grid, new Vector2(0f, 1f), new Vector2(0f, 1f), position, size);
        var c = root.gameObject.AddComponent<DailyRewardContainer>();
        c.numShownRewards = shown;
        // Colors is a class, so all the days share these two static palettes; changing one through
        // a single day would change every day.
        c.activeColors = ActiveDay;
        c.defaultColors = DefaultDay;
        VTLTheme.Layer(root, "Shadow", new Color(0.05f, 0.02f, 0.16f, 0.6f), 0, -14, 0, 14);
        var outline = UIObjects.CreateRect("Outline", root);
        outline.Stretch();
        c.outlineImage = VTLTheme.Rounded(outline, DefaultDay.outlineColor);
        var panel = UIObjects.CreateRect("Panel", outline);
        panel.Stretch(10, 10, 10, 10);
        c.panelImage = VTLTheme.Rounded(panel, DefaultDay.panelColor);

        // Created before the label and the rewards, so the rays lie behind them. It stays off
        // until TransitionToActive finds an open claim.
        var burst = UIObjects.CreateRect("Sunburst", panel, new Vector2(0.5f, 0.45f), new Vector2(0.5f, 0.45f), Vector2.Zero, new Vector2(420f, 420f));
        var rays = burst.gameObject.AddComponent<Image>();
        rays.sprite = VTLPopupParts.SunburstSprite;
        rays.color = new Color(1f, 1f, 0.85f, 0.55f);
        rays.raycastTarget = false;
        burst.gameObject.AddComponent<VTLSpin>().degreesPerSecond = 30f;
        c.activeSunburstImage = burst.gameObject;
        burst.gameObject.SetActive(false);

        var label = UIObjects.CreateRect("DayLabel", panel, new Vector2(0f, 1f), new Vector2(1f, 1f), new Vector2(0f, -50f), new Vector2(0f, 90f));
        var dayText = VTLTheme.Label(label, "Text", VTLTextStyle.Button);
        dayText.fontSize = 70;
        c.dayText = dayText;
        // The index is zero-based but the label counts from one, so index 0 reads as day 1.
        LocalizeText.Attach(dayText, LocKey.VTL_DAILY_BONUS_DAY_X).SetOverrideId(LocKey.VTL_DAILY_BONUS_DAY_X, day + 1);

        var views = UIObjects.CreateRect("Rewards", panel);
        // The inset of 100 keeps the rewards clear of the day's name, which takes up the strip
        // from 5 to 95 below the panel's top.
        views.Stretch(10, 10, 10, 100);
        c.rewardViewParent = views;

        // Added to the outline after the panel, so it covers the name and the rewards of a claimed
        // day as well.
        var dimmer = VTLTheme.Layer(outline, "Claimed", new Color(0.04f, 0.02f, 0.12f, 0.6f)).rectTransform;
        var tick = UIObjects.CreateRect("Tick", dimmer, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(180f, 180f));
        var disc = tick.gameObject.AddComponent<Image>();
        disc.sprite = ProceduralTextures.Circle(64);
        disc.color = Color.FromBytes(60, 200, 90);
        disc.raycastTarget = false;
        // Two rounded bars, a short and a long one, are tilted to form the tick on the disc.
        // Angles are given in degrees and converted below, since the quaternion takes radians: 45
        // becomes about 0.785.
        foreach (var (w, pos, angle) in new[] { (60f, new Vector2(-24f, -10f), 45f), (110f, new Vector2(20f, 6f), -50f) })
        {
            var bar = UIObjects.CreateRect("Bar", tick, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), pos, new Vector2(w, 26f));
            bar.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, angle * MathF.PI / 180f);
            VTLTheme.Rounded(bar, Color.White);
        }
        c.claimedDimmer = dimmer.gameObject;
        dimmer.gameObject.SetActive(false);
        return c;
    }
}

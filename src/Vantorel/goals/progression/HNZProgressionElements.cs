/*
 * Drives one progression bar from values it reads through a data source, so Init has to supply
 * that source before the bar shows anything. StartProgressAnimation splits an award into cycles,
 * one per level crossed, and AnimationUpdate must then be called every frame to step particles,
 * fill and stripes until the state returns to Done. The title list runs beside this: its callbacks
 * go to the progression manager, while its open flag and scroll position live in the data source,
 * where ReloadViewData finds them again. Both halves hold a frame rate limiter blocker while
 * active and release it when they finish.
 */
using System.Globalization;
using System.Numerics;
using Vantorel.Core;
using Vantorel.Engine;
using Vantorel.Engine.UI;
using Vantorel.Services;
using Vantorel.Standard;
using Vantorel.UI;

namespace Vantorel.Goals;

/// <summary>
/// One layout's progression bar: title, level, experience and fill, the fill animation that follows an award
/// (particles fly in, the fill runs up, each threshold raises the level with its effect), and the title list it
/// opens when tapped.
/// </summary>
public class HNZProgressionElements : QRXMultiLayoutElementBase
{
    /// <summary>
    /// A run goes Done, Start (particles on their way), Award (fill moving), Ending (stripes fading
    /// out), then back to Done. Cancelling jumps to Done from whichever state is current.
    /// </summary>
    public enum AnimState { Done = 0, Start = 1, Award = 2, Ending = 3 }

    public const string StripeAlphaProperty = "_StripeAlpha";

    // layout
    public CanvasGroup? showHideCanvasGroup;
    public float showHideYOffset = 300f;
    public RectTransform? barContainer, landscapeContentSafeArea;
    // bar
    public Text? textCurrentTitle, barLvlLabel, barXPLabel;
    public GameObject? titleBadge;
    public List<Image> interactableGraphics = new();
    public QRXHorizontalFill? sliderXP;
    public Material? progressBarMaterial;
    /// <summary>The stripes over the fill; their alpha follows the material's stripe value, up to <see cref="stripeOverlayMaxAlpha"/>.</summary>
    public Graphic? stripeOverlay;
    public float stripeOverlayMaxAlpha = 0.3f;
    public Transform? xpProgressCoinIcon;
    // effects
    public HNZProgressionParticles? experienceParticles;
    public Animation? levelUpAnim, xpCoinAnimation;
    public AnimationCurve progressBarFadeAnimation = AnimationCurve.Linear(0f, 0f, 1f, 1f);
    public float progressBarFadeDurationSeconds = 0.25f;
    // titles
    public CanvasGroup? titlesCanvasGroup;
    public float titlesShowHideDuration = 0.2f;
    public HNZTitleScrollList? titleList;
    public CanvasGroup? titlesDarkeningBG;
    public Button? titlesDarkeningButton;
    public Button? barButton;

    // run time
    [NonSerialized] public HNZIProgressionElementsDataSource? dataSource;
    /// <summary>
    /// The level the fill has reached on screen. It is copied from the data source at the start and
    /// then counted up here, apart from the source's own level.
    /// </summary>
    public uint cycleLevel { get; private set; }
    /// <summary>
    /// Experience within cycleLevel at which the present cycle began; 0 after a level has been
    /// gained.
    /// </summary>
    public uint cycleXpStart { get; private set; }
    public uint cycleXpAward { get; private set; }
    public float cycleDuration { get; private set; }
    public float cycleTime { get; private set; }
    /// <summary>
    /// Experience left for later cycles; the share of the running cycle has already been taken off.
    /// </summary>
    public uint remainingXpToAward { get; private set; }
    public float remainingDuration { get; private set; }
    /// <summary>
    /// Position in the stripe fade in seconds, kept between 0 and progressBarFadeDurationSeconds.
    /// Fading in and out move the same clock, so a fade out starts from wherever the fade in got
    /// to.
    /// </summary>
    public float stripeAlphaTime { get; private set; }
    public AnimState currentAnimationState { get; private set; }
    public uint shownXp { get; private set; }
    /// <summary>
    /// True from showing the list until the first hide call, so that one viewing marks the titles
    /// as seen once.
    /// </summary>
    public bool hasShownTitlesList { get; private set; }
    [NonSerialized] public Material? editableProgressMaterial;
    private bool hasInitializedList, wired;
    /// <summary>
    /// Kept in fields because the limiter has to be given the same delegate on removal as on
    /// adding; a fresh lambda would not match.
    /// </summary>
    private Func<bool>? fillBlocker, scrollBlocker;

    public bool isAnimating => currentAnimationState != AnimState.Done;

    private static HNZProgressionManager? progMan => HNZProgressionManager.instance;
    private static QRXFrameRateLimiter? limiter => QRXAppManager.instance?.frameRateLimiter;
    private static HNZAudioHooks? hooks => HNZAudioManager.hnzInstance?.hnzAudioHooks;

    /// <summary>
    /// Can be called again with another source: the callbacks are assigned rather than added, the
    /// material is copied once, and the button listeners are guarded by wired.
    /// </summary>
    public void Init(HNZIProgressionElementsDataSource source)
    {
        if (titleList)
        {
            titleList!.titleSelected = HandleTitleViewItemSelected;
            titleList.genderSelected = HandleTitleGenderSelected;
            titleList.scrollPercentChanged = HandleTitleScrollChanged;
        }
        dataSource = source;
        if (editableProgressMaterial is null && progressBarMaterial is not null)
        {
            // The bar gets its own copy, so writing the stripe alpha does not alter the authored
            // material.
            editableProgressMaterial = new Material(progressBarMaterial);
            sliderXP?.ApplyMaterialToBar(editableProgressMaterial);
        }
        // AddListener accumulates, and a second toggle listener on the bar button would close the
        // list in the same click that opened it.
        if (!wired)
        {
            titlesDarkeningButton?.onClick.AddListener(HandleTitleDarkeningClicked);
            barButton?.onClick.AddListener(ToggleShowHideTitlesList);
            wired = true;
        }
        // Has to come before the reload, which may open the list and switch the darkening on
        // again.
        SetDarkeningActive(false, 0f);
        ReloadViewData();
    }

    /// <summary>
    /// Enabling can happen before Init; the reload then returns at once because there is no data
    /// source.
    /// </summary>
    protected override void OnEnable() => ReloadViewData();

    public void ReloadViewData()
    {
        if (dataSource is not { } src) return;
        if (textCurrentTitle) textCurrentTitle!.text = src.GetCurrentTitle();
        SetLevelLabel(src.GetCurrentLevel());
        ShowXp(src.GetXpSinceLevel(), src.GetXpToNextLevel());
        SetInteractable(src.CanTitleBeChanged());
        // The popup flag belongs to the source, so an open list is restored here without fade or
        // sound. The hide path also runs when the list was never shown, which leaves its alpha at
        // 0 and its object inactive.
        if (src.IsTitlePopupVisible()) ShowTitlesView(false); else HideTitlesView(false);
        if (progMan is { } m && m.GetNumNewTitles() == 0) HideNewTitlesBadge();
    }

    private void SetLevelLabel(uint level)
    {
        if (barLvlLabel) barLvlLabel!.text = LocKey.HNZ_PROGRESSION_BAR_LEVEL.Format(level.ToString(CultureInfo.InvariantCulture));
    }

    private void ShowXp(uint xp, uint threshold)
    {
        shownXp = xp;
        if (barXPLabel) barXPLabel!.text = LocKey.HNZ_PROGRESSION_BAR_XP.Format(xp.ToString(CultureInfo.InvariantCulture), threshold.ToString(CultureInfo.InvariantCulture));
        // A threshold of 0 counts as a full bar and avoids dividing by zero. Otherwise 30 of 120
        // fills 0.25, and experience beyond the threshold stops at 1.
        if (sliderXP) sliderXP!.FillAmount = threshold == 0 ? 1f : Math.Min((float)xp / threshold, 1f);
    }

    public float fillAmount => sliderXP ? sliderXP!.FillAmount : 0f;

    public void SetInteractable(bool interactable)
    {
        foreach (var image in interactableGraphics) if (image) image.enabled = interactable;
        // The badge invites a tap, so a bar that cannot be tapped hides it even when new titles
        // are waiting.
        if (!interactable) HideNewTitlesBadge();
        else if (progMan is { } m && m.GetNumNewTitles() > 0) ShowNewTitlesBadge();
        if (showHideCanvasGroup) showHideCanvasGroup!.interactable = interactable;
    }

    public void ShowNewTitlesBadge() => titleBadge?.SetActive(true);
    public void HideNewTitlesBadge() => titleBadge?.SetActive(false);

    public void TriggerNewTitlesAwarded()
    {
        if (textCurrentTitle && dataSource is { } src) textCurrentTitle!.text = src.GetCurrentTitle();
    }

    public void ToggleVisibility(bool visible)
    {
        if (gameObject.ActiveSelf == visible) return;
        // Ends a running fill before the object changes state, which also stops the particles and
        // releases the frame rate blocker.
        CancelAnimations();
        gameObject.SetActive(visible);
        if (showHideCanvasGroup) showHideCanvasGroup!.alpha = visible ? 1f : 0f;
        HandleScreenSizeChanged();
        if (presentationTarget is RectTransform rt) rt.anchoredPosition = Vector2.Zero;
    }

    /// <summary>
    /// Fits the bar to the safe area: it grows under the top inset (its height before the first fit plus the inset),
    /// a landscape content area is inset by half the width the safe area lacks (the title list follows it), and
    /// the darkening of the title list sits directly below the bar.
    /// </summary>
    public void HandleScreenSizeChanged()
    {
        if (QRXUIManager.instance is not { } ui) return;
        var canvas = ui.GetCanvasSize();
        var safe = ui.GetSafeAreaInUISpace();
        if (presentationTarget is RectTransform target)
        {
            // The first height is remembered and the inset is added to that, so repeated calls do
            // not make the bar grow each time. With a canvas 2000 high and a safe area 1900 high
            // starting at 40, the inset is 60, and a bar of 200 becomes 260.
            originalHeight ??= target.sizeDelta.Y;
            float topInset = Math.Max(0f, canvas.Y - safe.Height - safe.Y);
            target.sizeDelta = new Vector2(target.sizeDelta.X, originalHeight.Value + topInset);
        }
        if (landscapeContentSafeArea)
        {
            originalSideOffsets ??= (landscapeContentSafeArea!.offsetMin.X, landscapeContentSafeArea.offsetMax.X);
            // Half the missing width goes to each side: a canvas of 2400 with a safe width of 2200
            // gives 100, added to the original left offset and taken from the right one.
            float side = Math.Max(0f, (canvas.X - safe.Width) / 2f);
            landscapeContentSafeArea.offsetMin = new Vector2(originalSideOffsets.Value.left + side, landscapeContentSafeArea.offsetMin.Y);
            landscapeContentSafeArea.offsetMax = new Vector2(originalSideOffsets.Value.right - side, landscapeContentSafeArea.offsetMax.Y);
            if (titleList?.transform is RectTransform list) list.offsetMin = new Vector2(landscapeContentSafeArea.offsetMin.X, list.offsetMin.Y);
        }
        if (titlesDarkeningBG?.transform is RectTransform dark)
        {
            float barHeight = GetHeight();
            dark.anchoredPosition = new Vector2(dark.anchoredPosition.X, -barHeight);
            dark.sizeDelta = new Vector2(dark.sizeDelta.X, Math.Max(0f, canvas.Y - barHeight));
        }
        // Uses the height fitted above, so it has to follow that step. The list starts 10 units
        // inside the bar's lower edge: a bar of 260 puts it at -250.
        if (titleList?.transform is RectTransform titles && presentationTarget is RectTransform bar)
            titles.anchoredPosition = new Vector2(titles.anchoredPosition.X, -bar.sizeDelta.Y + 10f);
    }

    private float? originalHeight;
    private (float left, float right)? originalSideOffsets;

    public float GetHeight() => barContainer ? barContainer!.sizeDelta.Y : 0f;

    // ----- the fill animation -----

    public void StartProgressAnimation(Transform? origin, uint amount)
    {
        // The source must still report the level and experience from before the award, because the
        // amount is added on top of what is read here.
        if (dataSource is not { } src) return;
        currentAnimationState = AnimState.Start;
        cycleLevel = src.GetCurrentLevel();
        cycleXpStart = src.GetXpSinceLevel();
        remainingXpToAward = amount;
        remainingDuration = experienceParticles ? experienceParticles!.particleSpawnDuration : 0f;
        ComputeCycle();
        // With particles, the fill waits for their callback and takes the spawn duration as its
        // total time. Without them it starts at once with a duration of 0, so each cycle completes
        // in a single update.
        if (experienceParticles) experienceParticles!.StartUp(origin, amount, StartAwardAnimation, null);
        else StartAwardAnimation();
        fillBlocker ??= () => currentAnimationState != AnimState.Done;
        limiter?.AddFrameRateLimiterBlocker(fillBlocker);
    }

    /// <summary>
    /// Cuts the next cycle from what remains, up to the coming threshold, with time in proportion.
    /// Example: 80 of 100 experience, an award of 50 and 2 seconds give a cycle of 20 in 0.8
    /// seconds, leaving 30 and 1.2 seconds for the next level.
    /// </summary>
    private void ComputeCycle()
    {
        // The values are unsigned, so the start is capped at the threshold first; 120 of 100 then
        // gives a room of 0 instead of wrapping to a huge number.
        uint room = (dataSource?.GetXpForLevel(cycleLevel + 1) ?? 0) - Math.Min(cycleXpStart, dataSource?.GetXpForLevel(cycleLevel + 1) ?? 0);
        cycleTime = 0f;
        // An award that exactly fills the level goes to the other branch as the last cycle;
        // AwardStep still raises the level when it ends.
        if (room < remainingXpToAward)
        {
            cycleXpAward = room;
            cycleDuration = remainingXpToAward == 0 ? 0f : (float)room / remainingXpToAward * remainingDuration;
            remainingXpToAward -= room;
            remainingDuration -= cycleDuration;
        }
        else
        {
            cycleXpAward = remainingXpToAward;
            cycleDuration = remainingDuration;
            remainingXpToAward = 0;
            remainingDuration = 0f;
        }
    }

    private void StartAwardAnimation()
    {
        // A particle callback that arrives after a cancel must not set the fill going again.
        if (currentAnimationState == AnimState.Done) return;
        xpCoinAnimation?.Play();
        currentAnimationState = AnimState.Award;
    }

    public void AnimationUpdate(QRXTimeVals timeVals)
    {
        if (currentAnimationState == AnimState.Done) return;
        // Particles are stepped in every state but Done, since they start before the fill and may
        // outlast it. The sound goes with them when the looping hook is on; otherwise AwardStep
        // plays a closing sound instead.
        if (experienceParticles && experienceParticles!.isAlive)
            experienceParticles.ParticleUpdate(timeVals, hooks?.shouldProgressionBarXpAddedLoop == true ? hooks.progressionBarXpAdded : null);
        float dt = timeVals.deltaGameTime;
        if (currentAnimationState == AnimState.Award)
        {
            FadeStripes(dt, true);
            AwardStep(dt);
        }
        else if (currentAnimationState == AnimState.Ending)
        {
            FadeStripes(dt, false);
            // The stripes have to be fully faded before the run is closed, because closing sets
            // them to 0 outright.
            if (stripeAlphaTime <= 0f) AnimationCompleted(false);
        }
    }

    /// <summary>
    /// Advances the running cycle; when its time is up it raises the level if the threshold is
    /// reached, then begins the next cycle or heads for Ending. One call finishes at most one
    /// cycle, so a long frame does not skip a level's effect.
    /// </summary>
    private void AwardStep(float dt)
    {
        cycleTime += dt;
        float t;
        if (cycleTime <= cycleDuration && cycleDuration > 0f) t = cycleTime / cycleDuration;
        else
        {
            t = 1f;
            uint next = dataSource?.GetXpForLevel(cycleLevel + 1) ?? 0;
            if (next > 0 && cycleXpStart + cycleXpAward >= next)
            {
                cycleLevel++;
                if (levelUpAnim)
                {
                    levelUpAnim!.gameObject.SetActive(true);
                    levelUpAnim.Play();
                }
                PlaySound(hooks?.progressionBarLevelUp);
                SetLevelLabel(cycleLevel);
                // Both are cleared so the new level starts empty. It also stops the same threshold
                // from counting twice, as this branch runs again each frame while the level-up
                // animation plays.
                cycleXpStart = cycleXpAward = 0;
                t = 0f;
            }
            if (remainingXpToAward > 0) ComputeCycle();
            else
            {
                // Stopping the coin animation makes this check fail on later frames, so the
                // closing sound is played once.
                if (xpCoinAnimation && xpCoinAnimation!.isPlaying)
                {
                    xpCoinAnimation.Stop();
                    if (hooks?.shouldProgressionBarXpAddedLoop != true) PlaySound(hooks?.progressionBarXpAddDone);
                }
                if (xpProgressCoinIcon) xpProgressCoinIcon!.LocalScale = Vector3.One;
                // The state stays at Award until the level-up animation has ended, because
                // AnimationCompleted would stop and hide it.
                if (!(levelUpAnim && levelUpAnim!.isPlaying)) currentAnimationState = AnimState.Ending;
            }
        }
        // Read again because cycleLevel may just have risen. The cast drops fractions, so half of
        // an award of 15 shows 7.
        uint threshold = dataSource?.GetXpForLevel(cycleLevel + 1) ?? 0;
        ShowXp(cycleXpStart + (uint)(t * cycleXpAward), threshold);
    }

    /// <summary>
    /// Moves the fade clock and turns it into a value through the curve. With 0.25 seconds, 0.1
    /// seconds of award reaches 0.4 of the curve, and the fade out takes 0.1 seconds too. A
    /// duration of 0 keeps the stripes at 0.
    /// </summary>
    private void FadeStripes(float dt, bool up)
    {
        stripeAlphaTime = up ? Math.Min(stripeAlphaTime + dt, progressBarFadeDurationSeconds) : Math.Max(stripeAlphaTime - dt, 0f);
        float value = progressBarFadeDurationSeconds > 0f ? progressBarFadeAnimation.Evaluate(stripeAlphaTime / progressBarFadeDurationSeconds) : 0f;
        SetStripeAlpha(value);
    }

    private void SetStripeAlpha(float value)
    {
        editableProgressMaterial?.SetFloat(StripeAlphaProperty, value);
        // The overlay gets a scaled share of the value: 0.5 with a maximum of 0.3 gives an alpha
        // of 0.15.
        if (stripeOverlay) stripeOverlay!.color = stripeOverlay.color.SetAlpha(value * stripeOverlayMaxAlpha);
    }

    public float stripeAlpha => editableProgressMaterial?.GetFloat(StripeAlphaProperty) ?? 0f;

    /// <summary>
    /// Shared end of finished and cancelled runs; the flag is passed on to the particles. Level and
    /// experience stay as last drawn, so after a cancel ReloadViewData is what brings them back in
    /// line with the source.
    /// </summary>
    public void AnimationCompleted(bool cancelledEarly)
    {
        currentAnimationState = AnimState.Done;
        xpCoinAnimation?.Stop();
        if (levelUpAnim)
        {
            levelUpAnim!.Stop();
            levelUpAnim.gameObject.SetActive(false);
        }
        if (xpProgressCoinIcon) xpProgressCoinIcon!.LocalScale = Vector3.One;
        if (experienceParticles) experienceParticles!.Shutdown(cancelledEarly);
        stripeAlphaTime = 0f;
        SetStripeAlpha(0f);
        if (fillBlocker is not null) limiter?.RemoveFrameRateLimiterBlocker(fillBlocker);
    }

    public void CancelAnimations()
    {
        if (isAnimating) AnimationCompleted(true);
    }

    // ----- the title list -----

    public void ToggleShowHideTitlesList()
    {
        if (dataSource is not { } src || !src.CanTitleBeChanged()) return;
        if (src.IsTitlePopupVisible()) HideTitlesView(true); else ShowTitlesView(true);
    }

    /// <summary>
    /// Opens the list in order: initialise once, rebuild the rows, scroll, then reveal, so it
    /// appears already at its position.
    /// </summary>
    public void ShowTitlesView(bool withAnimation)
    {
        if (!titleList || dataSource is not { } src) return;
        if (!hasInitializedList)
        {
            titleList!.Init();
            hasInitializedList = true;
        }
        titleList!.GenerateListData();
        titleList.ReloadListData();
        // A negative percent means that no position is remembered, and the list then goes to the
        // selected title.
        float remembered = src.GetTitlesScrollPercent();
        if (remembered < 0) titleList.ScrollToSelectedItem(); else titleList.ScrollToPercent(remembered);
        hasShownTitlesList = true;
        src.SetTitlePopupVisible(true);
        titleList.gameObject.SetActive(true);
        if (withAnimation)
        {
            PlaySound(hooks?.progressionTitlePickerShow);
            FadeTitles(0f, 1f, null);
        }
        else SetTitlesAlpha(1f);
        // Passes the present alpha back in, so that turning on input for the darkening does not
        // disturb a fade in progress.
        SetDarkeningActive(true, titlesDarkeningBG ? titlesDarkeningBG!.alpha : 1f);
        scrollBlocker ??= () => titleList && titleList!.TitlesListFrameRateBlocker();
        limiter?.AddFrameRateLimiterBlocker(scrollBlocker);
    }

    /// <summary>
    /// An animated hide runs through here twice: the first call starts the fade, and its end calls
    /// again without animation to do the real closing. Until then the source still reports the
    /// popup as visible.
    /// </summary>
    public void HideTitlesView(bool withAnimation)
    {
        if (hasShownTitlesList)
        {
            progMan?.MarkAllTitlesAsSeen();
            HideNewTitlesBadge();
            hasShownTitlesList = false;
        }
        if (withAnimation)
        {
            // Forgets the scroll position, so the next opening goes to the selected title. A hide
            // without animation does not reset it.
            dataSource?.SetTitlesScrollPercent(-1f);
            PlaySound(hooks?.progressionTitlePickerHide);
            // Starts from the present alpha, so closing during the opening fade does not jump to
            // full first.
            FadeTitles(titlesCanvasGroup ? titlesCanvasGroup!.alpha : 1f, 0f, () => HideTitlesView(false));
        }
        else
        {
            titleList?.StopScrolling();
            SetTitlesAlpha(0f);
            dataSource?.SetTitlePopupVisible(false);
            titleList?.gameObject.SetActive(false);
            if (scrollBlocker is not null) limiter?.RemoveFrameRateLimiterBlocker(scrollBlocker);
        }
        // Input is blocked off at once, but the object stays active while its alpha is above 0, so
        // the fade remains visible. After the second call the alpha is 0 and the object is
        // switched off.
        SetDarkeningActive(false, titlesDarkeningBG ? titlesDarkeningBG!.alpha : 0f);
    }

    private void FadeTitles(float from, float to, Action? done)
    {
        OnTweenCompletedCallback? end = done is null ? null : () => done();
        // Blends linearly between the ends: from 1 to 0, an f of 0.25 gives 0.75.
        new QRXGenericTweener((f, _) => SetTitlesAlpha(from + (to - from) * f), titlesShowHideDuration, 0f, TweenEasing.Linear, end).Start();
    }

    private void SetTitlesAlpha(float alpha)
    {
        if (titlesCanvasGroup) titlesCanvasGroup!.alpha = alpha;
        if (titlesDarkeningBG)
        {
            titlesDarkeningBG!.alpha = alpha;
            // Switches the object on but not off; switching off is left to SetDarkeningActive.
            if (alpha > 0f) titlesDarkeningBG.gameObject.SetActive(true);
        }
    }

    private void SetDarkeningActive(bool on, float alpha)
    {
        if (!titlesDarkeningBG) return;
        titlesDarkeningBG!.interactable = on;
        titlesDarkeningBG.blocksRaycasts = on;
        titlesDarkeningBG.alpha = alpha;
        titlesDarkeningBG.gameObject.SetActive(on || alpha > 0f);
    }

    /// <summary>
    /// False during most of a fade, because the alpha has to pass 0.99.
    /// </summary>
    public bool titlesVisible => titlesCanvasGroup ? titlesCanvasGroup!.alpha > 0.99f : false;

    private void HandleTitleDarkeningClicked() => HideTitlesView(true);

    public void HandleTitleViewItemSelected(HNZTitleData title)
    {
        if (progMan is not { } m) return;
        // Picking the title already in use closes the list, while picking another one applies it
        // and leaves the list open.
        if (m.titleId == title.titleId)
        {
            HideTitlesView(true);
            return;
        }
        m.SetSelectedTitleID(title.titleId);
        TriggerNewTitlesAwarded();
        PlaySound(hooks?.progressionTitlePickerPick);
    }

    public void HandleTitleGenderSelected(QRXGender gender)
    {
        // A gender reported while the list is hidden or still fading is applied without a sound.
        if (titlesVisible && HNZAudioManager.hnzInstance is not null)
            PlaySound(gender == QRXGender.Male ? hooks?.progressionGenderMalePicked : hooks?.progressionGenderFemalePicked);
        progMan?.SetTitleGender(gender);
        TriggerNewTitlesAwarded();
    }

    private void HandleTitleScrollChanged(float percent) => dataSource?.SetTitlesScrollPercent(percent);

    public void SetGenderSelectionAvailable(bool available) => titleList?.SetTabAreaVisible(available);

    private static void PlaySound(HNZAudioHook? hook)
    {
        if (hook is not null) QRXAudioManager.instance?.PlayAudioHook(hook);
    }
}

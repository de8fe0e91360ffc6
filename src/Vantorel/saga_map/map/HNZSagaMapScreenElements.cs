/*
 * Fills one layout of the saga map screen with an event's texts and colours, fits it to the safe
 * area and plays the earned-badge sequence. Configure and UpdateSafeAreas may run in either order,
 * because both first call RecordBackgroundHeights, which keeps the authored heights that later
 * growth is measured from. The short badge overload gathers its data from the weekly events
 * manager and hands it to the full one, which builds or reuses the widget and starts six tweens at
 * once, staggered by their delays. Four of these are counted towards the completion callback. The
 * confetti request stored on the way is the one HandleViewWillBeDismissed fades.
 */
using System.Numerics;
using Vantorel.Core;
using Vantorel.Engine;
using Vantorel.Engine.UI;
using Vantorel.Standard;
using Vantorel.UI;

namespace Vantorel.SagaMap;

/// <summary>One layout of the map screen: header, footer, the scroll area and the badge animation's pieces.</summary>
public class HNZSagaMapScreenElements : QRXMultiLayoutElementBase, ISagaMapBadgeEarnedLayout
{
    public RectTransform? scrollArea;
    public HNZSagaMapProgressionElement? progressionElement;
    public Text? locationNameText, textCountdownTimer, playButtonText;
    public RectTransform? headerBackgroundRect, footerBackgroundRect, footerContentRect;
    public List<RectTransform> headerContentRects = new();
    /// <summary>
    /// Heights without any safe-area inset; UpdateSafeAreas adds the insets to these, not to the
    /// current size.
    /// </summary>
    [NonSerialized] public float headerBackgroundHeight, footerBackgroundHeight;
    public Image? headerImage, subheaderImage, footerImage, homeButtonImage, progressionBarImage;
    public Image[] dividerImages = Array.Empty<Image>();
    public Button? buttonPlay;
    public GameObject? buttonPlayAD;
    public Button? buttonHome, settingsButton, goalsButton, badgeButton;
    public RectTransform? badgeButtonRect;
    /// <summary>Where the earned badge's widget is made (this set's own rectangle when none).</summary>
    public RectTransform? badgeParent;
    /// <summary>
    /// Built on the first badge animation and reused by later ones, together with the container and
    /// dimmer below.
    /// </summary>
    [NonSerialized] public HNZEventBadgeWidget? earnedBadgeWidget;
    [NonSerialized] public RectTransform? badgeContainerImage;
    [NonSerialized] public CanvasGroup? badgeDimmer;
    public float badgeScale = 0.3f;
    public Color badgeEarnedDimmerColor = Color.White;
    /// <summary>
    /// Null until the dimmer has finished fading in, so an earlier dismissal has no sound to fade.
    /// </summary>
    [NonSerialized] public QRXAudioRequest? confettiFlutterAudioRequest;
    /// <summary>The badge widget's template when there is no lazy-loading definition for it.</summary>
    public GameObject? badgeWidgetTemplate;

    private static HNZAudioHooks? hooks => HNZAudioManager.hnzInstance?.hnzAudioHooks;

    public void Configure(string locationName, HNZEventMapTheme theme, HNZSagaMapProgressionElementsDataSource dataSource)
    {
        if (locationNameText) locationNameText!.text = locationName;
        progressionElement?.Init(dataSource);
        RecordBackgroundHeights();
        if (headerImage) headerImage!.color = theme.mapBackgroundColor;
        if (footerImage) footerImage!.color = theme.mapBackgroundColor;
        if (subheaderImage) subheaderImage!.color = theme.subheaderColor;
        if (homeButtonImage) homeButtonImage!.color = theme.buttonColor;
        if (progressionBarImage) progressionBarImage!.color = theme.progressionColor;
        foreach (var d in dividerImages)
            if (d) d.color = theme.dividerColor;
    }

    [NonSerialized] private bool heightsRecorded;

    /// <summary>The two backgrounds' authored heights, recorded once (a layout pass may run before the configuration).</summary>
    private void RecordBackgroundHeights()
    {
        // The rectangles must be assigned before the first call: a missing one is recorded as 0
        // and is not read again.
        if (heightsRecorded) return;
        heightsRecorded = true;
        headerBackgroundHeight = headerBackgroundRect?.sizeDelta.Y ?? 0f;
        footerBackgroundHeight = footerBackgroundRect?.sizeDelta.Y ?? 0f;
    }

    /// <summary>The header and footer grow by the unsafe edges; the scroll area lies between them.</summary>
    public void UpdateSafeAreas(float top, float bottom, float left, float right)
    {
        RecordBackgroundHeights();
        // Starting from the recorded height keeps repeated calls from adding up: 200 authored with
        // a top inset of 44 gives 244 however often this runs.
        if (headerBackgroundRect is { } head) head.sizeDelta = new Vector2(head.sizeDelta.X, headerBackgroundHeight + top);
        float grownTop = top;
        foreach (var r in headerContentRects)
        {
            if (!r) continue;
            // Offsets are measured from the anchors, so the right inset is negated to pull that
            // edge inwards; the vertical offsets stay as they are.
            r.offsetMin = new Vector2(left, r.offsetMin.Y);
            r.offsetMax = new Vector2(-right, r.offsetMax.Y);
            // The scroll area's top edge follows the content rectangles, not the header
            // background: an inset of 44 with contents 120 and 60 high gives 224.
            grownTop += r.rect.Height;
        }
        float footer = footerBackgroundHeight + bottom;
        if (footerBackgroundRect is { } foot) foot.sizeDelta = new Vector2(foot.sizeDelta.X, footer);
        if (footerContentRect is { } content)
        {
            content.offsetMin = new Vector2(left, content.offsetMin.Y);
            content.offsetMax = new Vector2(-right, content.offsetMax.Y);
        }
        if (scrollArea is { } area)
        {
            area.offsetMin = new Vector2(left, footer);
            area.offsetMax = new Vector2(-right, -grownTop);
        }
    }

    /// <summary>The confetti sound, when it still plays, fades to silence over 2 s.</summary>
    public void HandleViewWillBeDismissed()
    {
        // Leaves when there is no request, no source or a sound that has already ended.
        if (confettiFlutterAudioRequest?.usedAudioSource is not { isPlaying: true } source) return;
        // Taken once, so the fade scales down from the volume at dismissal; reading it inside the
        // tween would compound the reduction.
        float from = source.volume;
        new QRXGenericTweener(t => source.volume = from * (1f - t), 2f).Start();
    }

    /// <summary>
    /// Casts the status number to the enum unchecked, and uses the current year when there is no
    /// manager to give the event's start year.
    /// </summary>
    public void PlayWeeklyEventsBadgeEarnedAnimation(int badgeStatus, Action<bool> onSequenceCompleted)
    {
        var manager = HNZWeeklyEventsManager.instance;
        PlayWeeklyEventsBadgeEarnedAnimation(manager?.GetCurrentEventDefinition(), manager?.weeklyEventsData, (HNZWeeklyEventBadgeStatus)badgeStatus,
            manager?.eventCompleted == true, (manager?.currentEventStartDate.Year ?? QRXDateTime.Now.Year).ToString(System.Globalization.CultureInfo.InvariantCulture),
            onSequenceCompleted);
    }

    /// <summary>
    /// The earned badge: the dimmer fades in (confetti sound at its end), the badge fades in and springs to size, holds,
    /// flies shrinking onto the badges button and fades out with the dimmer; then the completion (true).
    /// </summary>
    public void PlayWeeklyEventsBadgeEarnedAnimation(HNZWeeklyEventDefinition? eventDefinition, HNZWeeklyEventsData? eventsData,
        HNZWeeklyEventBadgeStatus status, bool eventCompleted, string eventStartYear, Action<bool> onSequenceCompleted)
    {
        // Without events data the timings, scales and dimmer strength come from the config class's
        // own defaults.
        var cfg = eventsData?.sagaMapBadgeNodeConfig ?? new WeeklyEventsSagaMapBadgeNodeConfig();
        var size = new Vector3(badgeScale, badgeScale, 1);
        if (earnedBadgeWidget is null)
        {
            var template = ui?.prefabDefs?.weeklyEventsBadgeWidget?.LoadFromResources<GameObject>() ?? badgeWidgetTemplate;
            if (template is null)
            {
                // With nothing to show, the callback still runs, at once, so a caller waiting for
                // the sequence can go on.
                onSequenceCompleted(true);
                return;
            }
            var copy = Instantiate(template, badgeParent ?? (Transform)transform, false);
            copy.SetActive(true);
            earnedBadgeWidget = copy.GetComponent<HNZEventBadgeWidget>();
            badgeContainerImage = copy.transform as RectTransform;
            badgeDimmer = copy.GetComponentInChildren<HNZEarnedBadgeDimmer>()?.group;
        }
        else if (badgeContainerImage is { } c) c.LocalPosition = Vector3.Zero;
        // Reached with a null when the template has no badge widget component or its transform is
        // not a RectTransform.
        if (earnedBadgeWidget is not { } widget || badgeContainerImage is not { } container)
        {
            onSequenceCompleted(true);
            return;
        }
        widget.gameObject.SetActive(true);
        container.LocalScale = size;
        var texture = HNZWeeklyEventsImages.Load(eventDefinition?.eventResources.GetBadgeTextureForStatus(status));
        widget.SetEvent(texture, status, eventStartYear);
        widget.ToggleGleamEffect(true);
        if (badgeDimmer) badgeDimmer!.gameObject.SetActive(true);

        // Blends the dimmer's alpha linearly over the eased t, then sets the exact end value
        // before calling end. A missing dimmer is skipped, but end still runs, so the confetti
        // does not depend on it.
        void Dim(float from, float to, float duration, float delay, Action? end) => new QRXGenericTweener(t =>
        {
            if (badgeDimmer) badgeDimmer!.alpha = from + (to - from) * t;
        }, duration, delay, TweenEasing.IOSEaseInOut, () =>
        {
            if (badgeDimmer) badgeDimmer!.alpha = to;
            end?.Invoke();
        }).Start();
        Dim(0f, cfg.dimmerAlpha, cfg.dimmerFadeInDuration, 0f, () => confettiFlutterAudioRequest = Play(hooks?.weeklyEventFinalConfettiFlutter));

        // Delays counted from the start of the sequence: with 0.5 s to appear, 1 s of hold and 0.4
        // s of flight, the move begins at 1.5 s and the fade-out at 1.9 s.
        float hold = cfg.badgeAppearDuration + cfg.holdDuration, gone = hold + cfg.moveToTabDuration;
        // Worked out once, before the flight, so a button that moves during the sequence is not
        // followed.
        var target = TargetInParentSpace(container);
        // Must equal the number of tweens that end in Done: fade-in, appear, move and fade-out.
        // Too high and the callback never comes, too low and it comes early. The two dimmer tweens
        // are not counted.
        int running = 4;
        void Done()
        {
            if (--running == 0) onSequenceCompleted(true);
        }
        // Let each sound play on its tween's first step only, as the step callbacks run
        // repeatedly.
        bool appearStarted = false, moveStarted = false;
        new QRXGenericTweener(t => widget.SetAlpha(t), cfg.badgeFadeInDuration, 0f, TweenEasing.IOSEaseIn, Done).Start();
        new QRXGenericTweener(t =>
        {
            if (!appearStarted) { appearStarted = true; Play(eventCompleted ? hooks?.weeklyEventCompleteBadgeAppear : hooks?.weeklyEventMilestoneBadgeAppear); }
            // The tween runs linearly because ElasticOut already shapes the motion; a second
            // easing would distort the spring.
            float s = QRXTweenerBase.ElasticOut(t, cfg.appearTweenElasticity);
            widget.transform.LocalScale = new Vector3(s, s, s);
        }, cfg.badgeAppearDuration, 0f, TweenEasing.Linear, Done).Start();
        new QRXGenericTweener(t =>
        {
            if (!moveStarted) { moveStarted = true; Play(hooks?.weeklyEventBadgeMove); }
            // Goes from badgeScale to the minimum: 0.3 to 0.1 is 0.2 at t = 0.5. The position is
            // target times t, which is why the container has to start at zero.
            float s = badgeScale + (cfg.minimumBadgeScale - badgeScale) * t;
            container.LocalScale = new Vector3(s, s, s);
            container.LocalPosition = target * t;
        }, cfg.moveToTabDuration, hold, TweenEasing.CubeIn, () =>
        {
            Play(eventCompleted ? hooks?.weeklyEventCompleteBadgeLand : hooks?.weeklyEventMilestoneBadgeLand);
            Done();
        }).Start();
        new QRXGenericTweener(t => widget.SetAlpha(1f - t), cfg.badgeFadeOutDuration, gone, TweenEasing.CubeIn, Done).Start();
        // Shares delay and duration with the badge's fade-out, so both vanish together.
        Dim(cfg.dimmerAlpha, 0f, cfg.badgeFadeOutDuration, gone, null);
    }

    /// <summary>The badges button's corner (half its size right and down from its position) in the container's parent's space.</summary>
    private Vector3 TargetInParentSpace(RectTransform container)
    {
        // Without a button or a parent the target is zero, and the badge shrinks where it stands.
        if (badgeButtonRect is not { } button || container.Parent is not { } parent) return Vector3.Zero;
        // The rectangle's size is in local units, so the lossy scale turns it into world units: a
        // 100 by 80 button at scale 0.5 shifts the point by 25 right and 20 down.
        var world = button.Position + new Vector3(button.rect.Width / 2 * button.LossyScale.X, -button.rect.Height / 2 * button.LossyScale.Y, 0);
        var local = parent.InverseTransformPoint(world);
        // Dropping the depth keeps the badge in its parent's plane.
        return new Vector3(local.X, local.Y, 0);
    }

    /// <summary>
    /// Gives null when the hook or the audio manager is missing, so callers need no checks of their
    /// own.
    /// </summary>
    private static QRXAudioRequest? Play(HNZAudioHook? hook) => hook is null ? null : QRXAudioManager.instance?.PlayAudioHook(hook, null, 0f, 1);

    private static HNZStandardUIManager? ui => HNZStandardUIManager.hnzInstance;
}

using System.Numerics;
using Vantorel.Engine;
using Vantorel.Engine.UI;
using Vantorel.Standard;
using Vantorel.UI;

namespace Vantorel.Goals;

/// <summary>
/// The new-goals toast of one layout. Once slid in it waits, slides its text bar open, bounces its check mark, flies
/// the check mark along a curve onto the goals button's check mark, bounces that one and badges the goals button.
/// Every step first checks that it may go on (still animating, no view showing or about to show); if not, the
/// animation is cleaned up and the toast's layout restored.
/// </summary>
public class HNZNewGoalToastElement : HNZToastElements
{
    public const float ANIMATION_DELAY = 2.35f;
    public const float SLIDE_ANIMATION_DURATION = 1f / 3f;
    public const float CHECK_BOUNCE_ANIMATION_DURATION = 7f / 30f;
    public const float CHECK_RESET_ANIMATION_DURATION = 1f / 30f;
    public const float POST_BOUNCE_DELAY = 0.05f;
    public const float GO_TO_GOALBUTTON_ANIMATION_DURATION = 0.5f;
    public const float FADE_DELAY = 0.4f;
    public const float FADE_DURATION = 0.1f;
    public const float BOUNCE_PEAK = 1.35f, BOUNCE_LOW = 0.8f;

    public RectTransform? checkImageTransform, maskContainer, textBar, checkCircle;
    public float yOffsetFromToolbar = 40f, xOffsetFromToolbar;
    public bool animating;
    [NonSerialized] public Transform? goalCheckmark;
    [NonSerialized] public float desiredWidth, yPos, xPos;
    /// <summary>The tracked animations of this set (on game time, advanced in its update).</summary>
    public readonly HNZGoalsTimeline currentTweens = new();
    /// <summary>Tells the goals button to show its badge; the goals manager's by default.</summary>
    [NonSerialized] public Action? badgeGoalsButton;
    /// <summary>Whether a view is showing or about to show; the interface manager's by default.</summary>
    [NonSerialized] public Func<bool>? isAnyViewShowing;

    private bool setOriginalPositions;
    private Vector2 maskStart, textBarStart, checkCircleStart;
    private Vector3 areaWorldStart;
    private readonly List<(Transform target, Vector3 scale)> bouncing = new();

    private RectTransform? area => clickableArea?.transform as RectTransform;

    protected override void Update() => currentTweens.Update(Time.DeltaTime);


    public override void ConfigToast(HNZToastBaseConfig config, bool sizeToSafeArea)
    {
        base.ConfigToast(config, false);
        if (transform is RectTransform rt && desiredWidth > 0f && rt.rect.Width > 0f)
        {
            float s = desiredWidth / rt.rect.Width;
            rt.LocalScale = new Vector3(s, s, 1f);
        }
        if (config is HNZNewGoalsToastConfig newGoals) SetGoalCheckmarkTransform(newGoals.targetGoalsIcon);
    }

    public void SetDesiredWidth(float w) => desiredWidth = w;
    public void SetYPos(float y) => yPos = y;
    public void SetXPos(float x) => xPos = x;
    public override float GetDesiredYPos() => yPos + yOffsetFromToolbar;
    public override float GetDesiredXPos() => xPos + xOffsetFromToolbar;
    public void SetGoalCheckmarkTransform(Transform? t) => goalCheckmark = t;

    public virtual void UpdateCheckMarkStatus() { }

    /// <summary>The toast has slid in: the badge animation starts after <see cref="ANIMATION_DELAY"/>.</summary>
    public void StartNewGoalBadgeAnimationAfterDelay()
    {
        animating = true;
        currentTweens.Wait(ANIMATION_DELAY, StartNewGoalBadgeAnimation);
    }

    private bool ShouldGoOn()
    {
        bool viewShowing = isAnyViewShowing?.Invoke() ?? QRXUIManager.instance?.WillAnyViewBeShowing() == true;
        if (animating && !viewShowing) return true;
        CleanUpAnimations();
        return false;
    }

    /// <summary>Slides the mask container open, the check circle right and the text bar left; then the check mark bounces.</summary>
    public virtual void StartNewGoalBadgeAnimation()
    {
        if (!ShouldGoOn() || maskContainer is null || textBar is null || checkCircle is null || area is null)
        {
            if (animating) CleanUpAnimations();
            return;
        }
        maskStart = maskContainer.anchoredPosition;
        textBarStart = textBar.anchoredPosition;
        checkCircleStart = checkCircle.anchoredPosition;
        areaWorldStart = area.Position;
        setOriginalPositions = true;
        float half = maskContainer.rect.Width / 2f, d = half - maskStart.X;
        Slide(maskContainer, maskStart, maskStart with { X = half }, null);
        Slide(checkCircle, checkCircleStart, checkCircleStart with { X = checkCircleStart.X + 2f * d }, null);
        Slide(textBar, textBarStart, textBarStart with { X = textBarStart.X - 2f * d }, () =>
        {
            if (ShouldGoOn()) Bounce(checkImageTransform, FlyToGoalsButton);
        });
    }

    private void Slide(RectTransform t, Vector2 from, Vector2 to, Action? onEnd)
        => currentTweens.Add(0f, SLIDE_ANIMATION_DURATION, p => t.anchoredPosition = Vector2.Lerp(from, to, p), onEnd);

    /// <summary>s → 1.35 s (ease in) → 0.8 s (ease out) → s (linear); the completion once at the end.</summary>
    public void Bounce(Transform? target, Action onDone)
    {
        if (target is null)
        {
            onDone();
            return;
        }
        var s = target.LocalScale;
        bouncing.Add((target, s));
        const float half = CHECK_BOUNCE_ANIMATION_DURATION / 2f;
        currentTweens.Add(0f, half, p => target.LocalScale = s * HNZGoalsTimeline.Linear(1f, BOUNCE_PEAK, p * p));
        currentTweens.Add(half, half, p => target.LocalScale = s * HNZGoalsTimeline.Linear(BOUNCE_PEAK, BOUNCE_LOW, 1f - (1f - p) * (1f - p)));
        currentTweens.Add(CHECK_BOUNCE_ANIMATION_DURATION, CHECK_RESET_ANIMATION_DURATION,
            p => target.LocalScale = s * HNZGoalsTimeline.Linear(BOUNCE_LOW, 1f, p), () =>
            {
                bouncing.Remove((target, s));
                onDone();
            });
    }

    /// <summary>The clickable area flies along a quadratic curve so the toast's check circle lands on the goals button's check mark, fading out near the end.</summary>
    private void FlyToGoalsButton()
    {
        if (!ShouldGoOn()) return;
        if (area is not { } rect || checkCircle is null || goalCheckmark is null)
        {
            BadgeGoalsButton();
            CleanUpAnimations();
            return;
        }
        HNZGoalsManager.PlaySound(HNZGoalsManager.instance?.audioHooks?.newGoalsFlyUp);
        var start = rect.Position;
        var target = goalCheckmark.Position + Center(goalCheckmark);
        var from = checkCircle.Position + Center(checkCircle);
        var end = start + new Vector3(target.X - from.X, target.Y - from.Y, 0f);
        end.Z = start.Z + goalCheckmark.Position.Z - checkCircle.Position.Z;
        var control = start + (end - start) * new Vector3(0.25f, 0.75f, 0f);
        control.Z = end.Z;
        currentTweens.Add(POST_BOUNCE_DELAY, GO_TO_GOALBUTTON_ANIMATION_DURATION, p =>
        {
            float e = 1f - (1f - p) * (1f - p);
            MoveTo(rect, QuadraticBezier(start, control, end, e));
        }, () =>
        {
            if (ShouldGoOn()) Bounce(goalCheckmark, () =>
            {
                BadgeGoalsButton();
                CleanUpAnimations();
            });
        });
        var group = Group(rect);
        currentTweens.Add(FADE_DELAY, FADE_DURATION, p => group.alpha = 1f - p);
    }

    /// <summary>Places the rectangle at a world position through its anchored position.</summary>
    private static void MoveTo(RectTransform rect, Vector3 world)
    {
        var toLocal = rect.Parent?.WorldToLocalMatrix ?? Matrix4x4.Identity;
        var delta = Vector3.Transform(world, toLocal) - Vector3.Transform(rect.Position, toLocal);
        rect.anchoredPosition3D += delta;
    }

    public static Vector3 QuadraticBezier(Vector3 a, Vector3 b, Vector3 c, float t)
        => (1f - t) * (1f - t) * a + 2f * (1f - t) * t * b + t * t * c;

    private static Vector3 Center(Transform t) => t is RectTransform rt ? new Vector3(rt.rect.Center, 0f) : Vector3.Zero;

    private static CanvasGroup Group(RectTransform rect) => rect.gameObject.GetComponent<CanvasGroup>() ?? rect.gameObject.AddComponent<CanvasGroup>();

    public void BadgeGoalsButton()
    {
        if (badgeGoalsButton is { } badge) badge();
        else HNZGoalsManager.instance?.SetGoalsButtonBadged(true);
    }

    /// <summary>Stops every tracked animation, hides the clickable area and puts everything back where it was.</summary>
    public virtual void CleanUpAnimations()
    {
        currentTweens.FinishAll(false);
        foreach (var (target, scale) in bouncing) target.LocalScale = scale;
        bouncing.Clear();
        animating = false;
        if (area is { } rect) Group(rect).alpha = 0f;
        if (!setOriginalPositions) return;
        if (maskContainer is not null) maskContainer.anchoredPosition = maskStart;
        if (textBar is not null) textBar.anchoredPosition = textBarStart;
        if (checkCircle is not null) checkCircle.anchoredPosition = checkCircleStart;
        if (area is { } a) MoveTo(a, areaWorldStart);
    }
}

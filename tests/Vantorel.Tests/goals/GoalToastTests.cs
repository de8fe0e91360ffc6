using System.Numerics;
using Vantorel.Engine;
using Vantorel.Engine.UI;
using Vantorel.Goals;
using Vantorel.Standard;

namespace Vantorel.Tests.goals;

/// <summary>
/// The new-goals toast's animation on stepped game time (frames of 1/100 s, the last one cut to the step's exact end): the wait, the slide, the check mark's
/// bounce, the flight onto the goals button's check mark and the badge, and a view opening on the way stopping it
/// with the toast's layout put back.
/// </summary>
public sealed class GoalToastTests : GoalsTestBase
{
    private const float Dt = 0.01f;
    private readonly Canvas canvas;
    private readonly HNZNewGoalToastElement toast;
    private readonly RectTransform goalsButtonMark;
    private int badges;
    private bool viewShowing;

    public GoalToastTests()
    {
        canvas = UIObjects.CreateCanvas("TestCanvas", new Vector2(2048f, 2732f));
        toast = GoalsScene.BuildNewGoalsToast((RectTransform)canvas.transform);
        (goalsButtonMark, _) = GoalsScene.BuildGoalsButton((RectTransform)canvas.transform);
        toast.badgeGoalsButton = () => badges++;
        toast.isAnyViewShowing = () => viewShowing;
        toast.ConfigToast(new HNZNewGoalsToastConfig("New goals!", goalsButtonMark, null, 4f, null, null, null, true));
    }

    private RectTransform area => (RectTransform)toast.clickableArea!.transform;

    private void Step(float seconds)
    {
        int frames = (int)(seconds / Dt + 1e-3f);
        for (int i = 0; i < frames; i++) toast.currentTweens.Update(Dt);
        float rest = seconds - frames * Dt;
        if (rest > 1e-5f) toast.currentTweens.Update(rest); // the last part of a frame, so steps end on the exact times
    }

    private (Vector2 mask, Vector2 bar, Vector2 circle, Vector3 area) Layout()
        => (toast.maskContainer!.anchoredPosition, toast.textBar!.anchoredPosition, toast.checkCircle!.anchoredPosition, area.Position);

    [Fact]
    public void AfterTheWait_TheBarSlidesOpen_TheCheckBounces_TheToastFliesOntoTheGoalsButton_AndTheButtonIsBadgedOnce()
    {
        var before = Layout();
        float half = toast.maskContainer!.rect.Width / 2f, d = half - before.mask.X;
        Vector3? landedCircle = null;
        toast.badgeGoalsButton = () =>
        {
            badges++;
            landedCircle = toast.checkCircle!.Position;
        };
        toast.StartNewGoalBadgeAnimationAfterDelay();

        Step(2.34f);
        Assert.Equal(before, Layout()); // still waiting
        Step(0.02f + 1f / 3f); // the slide starts on the frame after the wait (one frame of lag)
        Assert.Equal(half, toast.maskContainer.anchoredPosition.X, 2);
        Assert.Equal(before.circle.X + 2f * d, toast.checkCircle!.anchoredPosition.X, 2);
        Assert.Equal(before.bar.X - 2f * d, toast.textBar!.anchoredPosition.X, 2);

        // The check mark's bounce (1.35, then 0.8, then back), the flight, the goals button's bounce, the badge.
        var check = toast.checkImageTransform!;
        float checkMax = 0f, checkMin = 9f, markMax = 0f;
        float? badgedAt = null;
        for (float t = 0f; t < 1.5f; t += Dt)
        {
            Step(Dt);
            checkMax = Math.Max(checkMax, check.LocalScale.X);
            checkMin = Math.Min(checkMin, check.LocalScale.X);
            markMax = Math.Max(markMax, goalsButtonMark.LocalScale.X);
            if (badges > 0) badgedAt ??= t;
        }
        // sampled once a frame, so the turning points are seen within a frame's change of them
        Assert.InRange(checkMax, 1.30f, 1.351f);
        Assert.InRange(checkMin, 0.799f, 0.85f);
        Assert.InRange(markMax, 1.30f, 1.351f);
        // bounce 0.267 s, flight 0.05 + 0.5 s, the button's bounce 0.267 s: about 1.08 s after the slide
        Assert.InRange(badgedAt!.Value, 1.03f, 1.12f);
        Assert.Equal(1, badges);
        Assert.Equal(goalsButtonMark.Position.X, landedCircle!.Value.X, 1);
        Assert.Equal(goalsButtonMark.Position.Y, landedCircle.Value.Y, 1);
        Assert.Equal(1f, goalsButtonMark.LocalScale.X, 3);

        // Cleaned up: hidden, and the toast's layout as it was for the next time it is shown.
        Assert.False(toast.animating);
        Assert.Equal(0f, area.gameObject.GetComponent<CanvasGroup>()!.alpha);
        Assert.Equal(before.mask, Layout().mask);
        Assert.Equal(before.circle, Layout().circle);
        Assert.Equal(before.bar, Layout().bar);
        Assert.Equal(before.area.X, Layout().area.X, 2);
        Assert.Equal(before.area.Y, Layout().area.Y, 2);
    }

    [Theory]
    [InlineData(1.0f)]   // during the wait
    [InlineData(2.5f)]   // during the slide
    [InlineData(2.75f)]  // during the check mark's bounce
    [InlineData(3.0f)]   // during the flight
    public void AViewOpeningOnTheWay_StopsTheAnimationAtTheNextStep_AndPutsTheLayoutBack(float openedAt)
    {
        var before = Layout();
        toast.StartNewGoalBadgeAnimationAfterDelay();
        Step(openedAt);
        viewShowing = true;
        Step(3f);
        Assert.Equal(0, badges);
        Assert.False(toast.animating);
        Assert.Equal(0, toast.currentTweens.runningCount);
        Assert.Equal(before.mask, Layout().mask);
        Assert.Equal(before.bar, Layout().bar);
        Assert.Equal(before.circle, Layout().circle);
        Assert.Equal(before.area.Y, Layout().area.Y, 2);
        Assert.Equal(1f, toast.checkImageTransform!.LocalScale.X, 3);
    }

    [Fact]
    public void ShownTwice_TheToastStandsAtTheSameHeight()
    {
        toast.SetYPos(200f);
        float first = toast.GetDesiredYPos();
        toast.ConfigToast(new HNZNewGoalsToastConfig("New goals!", goalsButtonMark, null, 4f, null, null, null, true));
        Assert.Equal(first, toast.GetDesiredYPos());
        Assert.Equal(240f, first);
    }
}

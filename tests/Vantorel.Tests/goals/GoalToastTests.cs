using System.Numerics;
using Vantorel.Core;
using Vantorel.Engine;
using Vantorel.Engine.UI;
using Vantorel.Goals;
using Vantorel.SagaMap;
using Vantorel.Standard;
using Vantorel.UI;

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

/// <summary>
/// The two goal toasts registered with the standard toast system (the scene's templates) and queued by the test goals
/// manager, on stepped game time (frames of 1/100 s): one at a time in the order queued, each through its full cycle,
/// a progress toast whose goal was awarded meanwhile skipped, the progress toast's number, colour and place, and the
/// new-goals toast's flight started once per showing.
/// </summary>
public sealed class GoalToastsThroughTheToastSystemTests : GoalsTestBase
{
    private const float Dt = 0.01f;
    private readonly Canvas canvas;
    private readonly QRXTimerManager timers;
    private readonly QRXTweenManager tweens;
    private readonly HNZToastSystem system;
    private readonly RectTransform goalsButtonMark;
    private float clock;
    /// <summary>Each toast that came on screen: its configuration and when.</summary>
    private readonly List<(HNZToastBaseConfig config, float at)> shown = new();

    public GoalToastsThroughTheToastSystemTests()
    {
        canvas = UIObjects.CreateCanvas("TestCanvas", new Vector2(2048f, 2732f));
        var managers = new GameObject("UIManagers");
        timers = managers.AddComponent<QRXTimerManager>();
        tweens = managers.AddComponent<QRXTweenManager>();
        system = new GameObject("Toasts").AddComponent<HNZToastSystem>();
        system.transform.SetParent(canvas.transform, false);
        system.Init(new Vantorel.Tests.StandardScreens.ToastPolicy());
        HNZGoalToasts.Register(system, Template<HNZToastController>(GoalsScene.BuildProgressToast(null)), Template<HNZNewGoalToastController>(GoalsScene.BuildNewGoalsToast(null)));
        (goalsButtonMark, _) = GoalsScene.BuildGoalsButton((RectTransform)canvas.transform);
        manager.toastSystem = system;
        manager.uiCheckmarkCallback = () => goalsButtonMark;
    }

    private static T Template<T>(HNZToastElements set) where T : HNZToastController, new()
    {
        var root = UIObjects.CreateRect("ToastTemplate");
        root.Stretch();
        var controller = root.gameObject.AddComponent<T>();
        controller._tweenDuration = 0.35f;
        controller.layoutTemplates.Add(set);
        return controller;
    }

    private void Step(float seconds)
    {
        for (int i = 0; i < (int)Math.Round(seconds / Dt); i++)
        {
            world.Host.Step(Dt);
            clock += Dt;
            var vals = new QRXTimeVals(Dt, Dt);
            timers.DoUpdate(vals);
            tweens.DoUpdate(vals);
            system.DoUpdate(vals);
            manager.DoUpdate(vals);
            if (system.currentToastConfig is { } config && (shown.Count == 0 || !ReferenceEquals(shown[^1].config, config))) shown.Add((config, clock));
        }
    }

    private HNZToastController Controller<TConfig>() => system.toastInstanceLibrary.Single(c => c.GetType() == (typeof(TConfig) == typeof(HNZNewGoalsToastConfig) ? typeof(HNZNewGoalToastController) : typeof(HNZToastController)));

    [Fact]
    public void TheNewGoalsToastAndThreeProgressToasts_ShowOneAtATime_InTheOrderQueued_EachForItsFullCycle()
    {
        Start();
        Step(0.2f); // the new-goals toast is queued 0.1 s after the goals were rolled
        WinAGame(); // all three goals met: three progress toasts
        Step(25f);
        Assert.Equal(new[] { "New goals!", "Goal progress!", "Goal progress!", "Goal progress!" }, shown.Select(s => s.config.text));
        Assert.Equal(new[] { 1, 2, 3 }, shown.Skip(1).Select(s => ((HNZGoalsProgressToastConfig)s.config).goalNumber));
        // in (0.35 s and three frames), 4 s on screen, out (0.35 s and three frames), the next on the frame after
        for (int i = 1; i < shown.Count; i++) Assert.InRange(shown[i].at - shown[i - 1].at, 4.75f, 4.80f);
        Assert.Empty(system.toastQueue);
        Assert.Null(system.currentToastInstance);
        Assert.Equal(2, system.toastInstanceLibrary.Count); // one controller per kind, reused for the three
    }

    [Fact]
    public void AProgressToastWhoseGoalWasAwardedBeforeItsTurn_IsSkipped()
    {
        Start();
        Step(0.2f);
        WinAGame();
        Step(1f); // the new-goals toast is on screen, the three progress toasts wait
        manager.current[1]!.currentGoalState = GoalState.Awarded; // awarded (the menu was opened) before its turn
        Step(20f);
        Assert.Equal(new[] { 1, 3 }, shown.Skip(1).Select(s => ((HNZGoalsProgressToastConfig)s.config).goalNumber));
    }

    // (slot number, fourth-slot goal) → (number shown, its colour's slot)
    [Theory]
    [InlineData(0, false, 1)]
    [InlineData(2, false, 2)]
    [InlineData(7, false, 4)]
    [InlineData(4, true, 4)]
    public void TheProgressToast_ShowsTheClampedNumberInItsColour_OrTheFourthSlotsPicture_AboveTheToolbar(int number, bool premium, int expected)
    {
        var goal = Goal("Sample", 1, GoalDifficulty.Easy);
        goal.isPremiumGoal = premium;
        var set = (HNZGoalProgressToastElement)Controller<HNZGoalsProgressToastConfig>().instancedLayouts.Single();
        set.ConfigToast(new HNZGoalsProgressToastConfig("Goal progress!", number, goal, 4f, null, null, null));
        Assert.Equal(expected, set.shownNumber);
        Assert.Equal(expected.ToString(), set.goalNumberLabel!.text);
        Assert.Equal(set.goalColors!.ForNumber(expected), set.colorImages[0]!.color);
        Assert.Equal(premium, set.premiumGoalImage!.ActiveSelf);
        Assert.Equal(!premium, set.goalNumberLabel.gameObject.ActiveSelf);
        // no toolbar here: its top counts as the screen's bottom, the toast 40 above it
        Assert.Equal(-((RectTransform)canvas.transform).rect.Height / 2f + 40f, set.transform.LocalPosition.Y, 1);
    }

    [Fact]
    public void TheNewGoalsToast_FliesItsCheckMarkOnceEachShowing_AndStandsAtTheSameHeightEachTime()
    {
        var controller = (HNZNewGoalToastController)Controller<HNZNewGoalsToastConfig>();
        var set = (HNZNewGoalToastElement)controller.instancedLayouts.Single();
        int badges = 0;
        set.badgeGoalsButton = () => badges++;
        var area = (RectTransform)set.clickableArea!.transform;
        var heights = new List<float>();
        for (int showing = 1; showing <= 2; showing++)
        {
            if (showing == 1) Start(); // new goals rolled: the toast is queued after 0.1 s
            else manager.ShowNewGoalsToast();
            Step(0.6f); // slid in
            heights.Add(area.anchoredPosition.Y);
            Step(5f);
            Assert.Equal(showing, badges); // the slide-in's end and the toast system's both report it: one flight
            Assert.Equal(HNZToastSystem.ToastState.Done, system.currentState);
            Assert.Null(system.currentToastInstance);
        }
        Assert.Equal(heights[0], heights[1]);
    }
}

using Vantorel.Core;
using Vantorel.Engine;
using Vantorel.Engine.UI;
using Vantorel.Game.Screens;
using Vantorel.Goals;
using Vantorel.SagaMap;
using Vantorel.UI;

namespace Vantorel;

/// <summary>Drives the developer scene Goals: the sample manager on a clock of the scene's own, the menu, a toast and the tutorial.</summary>
public sealed class GoalsSceneDriver : StandardSceneDriver<GoalsSceneUIManager>
{
    public GoalsSceneManager goals = null!;
    public OrbalonGoalsMenuController? menu;
    public HNZGoalsTutorialController? tutorial;
    private RectTransform? goalsButtonMark;
    private GameObject? goalsButtonBadge;
    private DateTime clockNow;

    protected override void OnFirstUpdate()
    {
        clockNow = DateTime.Today.AddHours(21);
        QRXDateTime.SetClock(() => clockNow);
        goals.driver = this;
        (goalsButtonMark, goalsButtonBadge) = GoalsScene.BuildGoalsButton(ui.uiRoot!);
        goals.uiCheckmarkCallback = () => goalsButtonMark;
        goals.LoadMyData(new QRXDictionaryStorage());
        goals.OnGoalsTutorialWasShown();
        goals.DoFirstUpdate();
        // Sample progress: one stage of the medium goal cleared already.
        if (goals.GetActiveGoalAtIndex(1)?.stats.OfType<HNZGoalStatInt>().FirstOrDefault() is { } medium) medium.storedValue = 1;
        OpenMenu(false);
    }

    protected override void OnDestroy()
    {
        QRXDateTime.SetClock(null);
        base.OnDestroy();
    }

    protected override void OnUpdate(QRXTimeVals vals)
    {
        clockNow = clockNow.AddSeconds(vals.deltaRealTime);
        goals.DoUpdate(vals);
        var input = EngineRuntime.Current.Input;
        if (input.GetKeyDown(KeyCode.W)) WinAStage();
        if (input.GetKeyDown(KeyCode.A)) OpenMenu(true);
        if (input.GetKeyDown(KeyCode.N)) clockNow = clockNow.Date.AddDays(1).AddSeconds(-3);
        if (input.GetKeyDown(KeyCode.T)) ShowTutorial(null);
        if (input.GetKeyDown(KeyCode.G)) ShowNewGoalsToast();
        if (input.GetKeyDown(KeyCode.R)) Restart();
    }

    /// <summary>The menu closes (toasts wait while a view shows) and a stage is won: a progress toast per goal it meets.</summary>
    public void WinAStage()
    {
        if (menu) ui.DismissViewImmediately(menu!, false);
        goals.EvaluateGoals(new HNZGoalTriggerGameDealt());
        goals.EvaluateGoals(new HNZGoalTriggerGameWon());
        menu?.ForEachLayout(set => set.Refresh());
    }

    /// <summary>The menu as the game's interface opens it: goals evaluated and awarded first, the award sequence when asked.</summary>
    public void OpenMenu(bool award)
    {
        if (menu) ui.DismissViewImmediately(menu!, false);
        goals.EvaluateGoals(null);
        if (award) goals.ProcessCompletedGoals();
        menu = GoalsScene.BuildMenu(ui.uiRoot!);
        menu.shouldAwardGoalsIfNeeded = award;
        var layout = QRXUIManager.currentLayout ?? new QRXLayout();
        menu.Init(layout, layout);
        menu.onTutorialRequested += ShowTutorial;
        ui.ShowView(menu);
    }

    public void ShowTutorial(Action? done)
    {
        var t = GoalsScene.BuildTutorial(ui.uiRoot!);
        t.onClose = () =>
        {
            ui.DismissView(t);
            done?.Invoke();
        };
        tutorial = t;
        ui.ShowView(t);
    }

    private void Restart()
    {
        goals.LoadMyData(new QRXDictionaryStorage());
        goals.OnGoalsTutorialWasShown();
        goals.RefreshGoalsIfNeeded(true);
        goals.ClearOldGoals();
        clockNow = DateTime.Today.AddHours(21);
        OpenMenu(false);
    }

    public void SetBadge(bool badged) => goalsButtonBadge?.SetActive(badged);

    /// <summary>The menu closes and the new-goals toast slides in, then its check mark flies onto the goals button.</summary>
    private void ShowNewGoalsToast()
    {
        if (menu) ui.DismissViewImmediately(menu!, false);
        SetBadge(false);
        goals.ShowNewGoalsToast();
    }
}

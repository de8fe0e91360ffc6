using System.Numerics;
using Vantorel.Core;
using Vantorel.Engine;
using Vantorel.Engine.UI;
using Vantorel.Game.Screens;
using Vantorel.Goals;
using Vantorel.SagaMap;
using Vantorel.Services;
using Vantorel.Standard;
using Vantorel.UI;
using Color = Vantorel.Engine.Color;
using HNZDealDescription = Vantorel.SagaMap.HNZDealDescription;

namespace Vantorel;

/// <summary>The sample goals manager of the developer scene Goals (the game has none): two goals of each difficulty, each met by cleared stages.</summary>
public sealed class GoalsSceneManager : HNZGoalsManager
{
    public GoalsSceneDriver? driver;

    protected override void Awake()
    {
        _goalLibrary = new HNZGoalLibrary
        {
            _allGoals = new HNZGoal?[]
            {
                Sample("ClearOne", 1, GoalDifficulty.Easy, 1, 50, LocKey.HNZ_DEAL_OBJECTIVE_WIN_DEAL),
                Sample("ClearTwo", 2, GoalDifficulty.Easy, 2, 60, LocKey.VTL_GOALS_SAMPLE_CLEAR_STAGES),
                Sample("ClearThree", 11, GoalDifficulty.Medium, 3, 100, LocKey.VTL_GOALS_SAMPLE_CLEAR_STAGES),
                Sample("ClearFour", 12, GoalDifficulty.Medium, 4, 120, LocKey.VTL_GOALS_SAMPLE_CLEAR_STAGES),
                Sample("ClearFive", 21, GoalDifficulty.Hard, 5, 200, LocKey.VTL_GOALS_SAMPLE_CLEAR_STAGES),
                Sample("ClearSix", 22, GoalDifficulty.Hard, 6, 240, LocKey.VTL_GOALS_SAMPLE_CLEAR_STAGES),
            },
            random = new Random(3),
        };
        base.Awake();
    }

    public static HNZGoal Sample(string name, int id, GoalDifficulty difficulty, int stages, int xp, LocKey text) => new()
    {
        name = name, goalID = id, difficulty = difficulty, xpAwarded = xp, showProgressBar = true,
        displayFormatString = new LocString(text),
        stats = { new HNZGoalStatWinCount { isProgressive = true, backingLogicalOp = new QRXLogicOperatorInt { logicOp = LogicalOperators.GreaterThanOrEqual, storedRhs = stages } } },
    };

    protected override int[] GetNotificationRequestCodes() => new[] { 61, 62, 63, 64, 65 };
    public override bool IsCurrentGameValidForDealDescription(HNZDealDescription? description) => false;
    public override void DealGameForDealDescription(HNZDealDescription? description) { }
    public override bool IsGameInProgress() => false;
    public override void SetGoalsButtonBadged(bool badged) => driver?.SetBadge(badged);
    public override int GetNumberOfGamesWon() => 10;
    // The scene's interface shows no message boxes, so the reminder prompt is left out (its step then passes at once).
    public override HNZDailyGoalsNotificationPrompt? CreateDailyGoalsNotificationPromptObject() => null;
}

/// <summary>
/// The developer scene's interface manager: the progression scene's with the standard toast system, the two goal
/// toasts registered with it from the game's template table, and a toolbar top of its own (the scene has no toolbar).
/// </summary>
public sealed class GoalsSceneUIManager : ProgressionSceneUIManager
{
    public const float ToolbarTop = 160f;

    public override void DoFirstUpdate()
    {
        prefabDefs!.toastSystem = new QRXStringBackedAsset(StandardBarsScene.ToastSystemPath);
        base.DoFirstUpdate();
    }

    protected override void SetupToastSystem()
    {
        if (toastSystem is not HNZToastSystem system || prefabDefs is not OrbalonLazyLoadingDefinitions defs) return;
        system.Init(this);
        HNZGoalToasts.Register(system, defs.goalsProgressToast?.LoadFromResources<GameObject>()?.GetComponent<HNZToastController>(),
            defs.newGoalsToast?.LoadFromResources<GameObject>()?.GetComponent<HNZToastController>());
    }

    public override float GetToolbarTop() => ToolbarTop;
}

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

using Vantorel.Analytics;
using Vantorel.Core;
using Vantorel.Engine;
using Vantorel.Goals;
using Vantorel.SagaMap;
using Vantorel.Services;
using Vantorel.Standard;
using Vantorel.UI;
using HNZDealDescription = Vantorel.SagaMap.HNZDealDescription;

namespace Vantorel.Tests.goals;

/// <summary>
/// The concrete goals manager of the tests and the developer scene's pattern (the game has none): goals are on, the
/// game hooks record their calls, toasts and conversion events are recorded instead of logged (toasts are shown only
/// through a toast system a test hands it).
/// </summary>
public sealed class TestGoalsManager : HNZGoalsManager
{
    public static readonly int[] Codes = { 41, 42, 43, 44, 45 };

    public bool available = true, gameInProgress, currentGameSuits;
    public int gamesWon = 10;
    public readonly List<bool> badges = new();
    public readonly List<HNZDealDescription?> dealt = new();
    public readonly List<HNZToastBaseConfig> toasts = new();
    public readonly List<(HNZConversionEventType type, int value)> conversions = new();
    public int toastDismissals;
    public readonly List<QRXMessageBoxConfig> promptBoxes = new();

    public override bool AreGoalsAvailable() => available;
    protected override int[] GetNotificationRequestCodes() => Codes;
    public override bool IsCurrentGameValidForDealDescription(HNZDealDescription? description) => currentGameSuits;
    public override void DealGameForDealDescription(HNZDealDescription? description) => dealt.Add(description);
    public override bool IsGameInProgress() => gameInProgress;
    public override void SetGoalsButtonBadged(bool badged) => badges.Add(badged);
    public override int GetNumberOfGamesWon() => gamesWon;
    /// <summary>Where queued toasts also go when set (else they are only recorded).</summary>
    public HNZToastSystem? toastSystem;

    protected override void EnqueueToast(HNZToastBaseConfig config)
    {
        toasts.Add(config);
        toastSystem?.EnqueueToast(config);
    }

    public override void DismissGoalToasts() => toastDismissals++;
    protected override void LogConversionEvent(HNZConversionEventType type, int value) => conversions.Add((type, value));
    public override HNZDailyGoalsNotificationPrompt? CreateDailyGoalsNotificationPromptObject() => new RecordingPrompt(promptBoxes);

    public HNZGoal?[] current => currentGoals;
    public HNZGoal?[] old => oldGoals;

    /// <summary>The reminder prompt, its message boxes recorded instead of shown.</summary>
    public sealed class RecordingPrompt(List<QRXMessageBoxConfig> boxes) : HNZDailyGoalsNotificationPrompt
    {
        protected override void ShowMessageBox(QRXMessageBoxConfig config) => boxes.Add(config);
    }
}

/// <summary>
/// A world with the texts, the notification manager and a test goals manager on a clock the test sets
/// (<see cref="now"/>), over a small library (three goals of each difficulty, two of them allowed in the fourth
/// slot, each met by one won game) with a seeded pick; driven by load → first update → update → save.
/// </summary>
public abstract class GoalsTestBase : IDisposable
{
    protected DateTime now = new(2026, 3, 10, 21, 0, 0, DateTimeKind.Local); // a Tuesday evening
    protected readonly TestWorld world;
    protected TestGoalsManager manager = null!;
    protected readonly List<LogRecord> log = new();

    protected GoalsTestBase(bool withProgression = false)
    {
        QRXDateTime.SetClock(() => now);
        Platform.NotificationServicesPlugin.Reset();
        var builder = TestWorld.Create().Installed().WithManager<QRXNotificationManager>();
        if (withProgression)
            builder = builder.WithManager<TestProgressionManager>(m =>
            {
                m.levelData = ProgressionFixture.Levels(Enumerable.Repeat(1000u, 30).ToArray());
                m.titles = ProgressionFixture.Titles();
            });
        world = builder.Build();
        QRXAppSessionInfo.isFreshInstall = false;
        if (withProgression)
        {
            var p = world.Manager<TestProgressionManager>();
            p.LoadMyData(new QRXDictionaryStorage());
            p.DoFirstUpdate();
        }
        EngineLog.MessageLogged += log.Add;
        manager = NewManager();
    }

    public virtual void Dispose()
    {
        EngineLog.MessageLogged -= log.Add;
        QRXDateTime.SetClock(null);
        Platform.PlatformStandIns.ResetAll();
        world.Dispose();
    }

    public static HNZGoal Goal(string name, int id, GoalDifficulty difficulty, int xp = 100, bool premium = false)
        => new()
        {
            name = name, goalID = id, difficulty = difficulty, xpAwarded = xp, canBePremiumGoal = premium, premiumXpBonus = premium ? 50 : 0,
            stats = { new HNZGoalStatWinCount { backingLogicalOp = new QRXLogicOperatorInt { logicOp = LogicalOperators.GreaterThanOrEqual, storedRhs = 1 } } },
        };

    /// <summary>Five goals of each difficulty (ids 1-5, 11-15, 21-25, experience 50, 100, 200); the third of each may fill the fourth slot.</summary>
    public static HNZGoalLibrary Library() => new()
    {
        _allGoals = new[] { (GoalDifficulty.Easy, 0, 50), (GoalDifficulty.Medium, 10, 100), (GoalDifficulty.Hard, 20, 200) }
            .SelectMany(d => Enumerable.Range(1, 5).Select(i => (HNZGoal?)Goal(d.Item1.ToString() + i, d.Item2 + i, d.Item1, d.Item3, premium: i == 3)))
            .ToArray(),
        random = new Random(5),
    };

    /// <summary>A manager on an object of its own (the previous one is destroyed first, as at a new start).</summary>
    protected TestGoalsManager NewManager(Action<TestGoalsManager>? configure = null)
    {
        if (manager is not null) EngineObject.DestroyImmediate(manager.gameObject);
        manager = new GameObject("Goals").AddComponent<TestGoalsManager>();
        manager._goalLibrary = Library();
        configure?.Invoke(manager);
        return manager;
    }

    /// <summary>Loads from the store (an empty one: a fresh install) and runs the first update.</summary>
    protected void Start(QRXDictionaryStorage? store = null)
    {
        manager.LoadMyData(store ?? new QRXDictionaryStorage());
        manager.DoFirstUpdate();
    }

    protected QRXDictionaryStorage Save()
    {
        var saved = new QRXDictionaryStorage();
        manager.SaveMyData(saved);
        return saved;
    }

    protected void Frame(float seconds = 1f / 60f) => manager.DoUpdate(new QRXTimeVals(Math.Min(seconds, 0.2f), seconds));

    /// <summary>Frames of 1/100 s for so many seconds.</summary>
    protected void Frames(float seconds)
    {
        for (int i = 0; i < (int)Math.Round(seconds * 100); i++) Frame(0.01f);
    }

    /// <summary>One game dealt and won: every goal in progress that counts wins is met.</summary>
    protected void WinAGame()
    {
        manager.EvaluateGoals(new HNZGoalTriggerGameDealt());
        manager.EvaluateGoals(new HNZGoalTriggerGameWon());
    }

    protected string[] Names(IEnumerable<HNZGoal?> goals) => goals.Select(g => g?.name ?? "-").ToArray();
}

using Vantorel.Core;
using Vantorel.Engine;
using Vantorel.Engine.UI;
using Vantorel.Services;
using Vantorel.Standard;
using Vantorel.UI;

namespace Vantorel.Game.Screens;

/// <summary>The standard interface manager of the developer scene: only the message-box template; the prompts are message boxes.</summary>
public sealed class EventPromptsUIManager : DeveloperSceneUIManager
{
    public EventPromptsUIManager() : base(OrbalonLazyLoadingDefinitions.CreateDefault())
        => prefabDefs!.weeklyEventNewEventPromptPath = prefabDefs.messageBoxPath;

    /// <summary>The scene has no saga map; "play" only closes the prompt.</summary>
    public override void ShowWeeklyEventSagaMap(bool unlockNextLevel) { }
}

/// <summary>A weekly-events manager with sample events, living only in the developer scene; it logs what the prompts report.</summary>
public sealed class EventPromptsSampleEvents : IWeeklyEventsManager
{
    public bool isFeatureEnabled => true;
    public bool ShouldShowPlayfieldButton() => false;
    public bool AttemptToShowStartupPrompt() => false;
    public bool AttemptToShowEndEventPrompt() => false;
    public bool AttemptToShowWeeklyEventsEndingSoonPopup() => false;
    public void AttemptBadgeCollectionRestoreFromUrl(string code, string hash) { }

    public HNZWeeklyEventsPromptEvent? GetPromptEvent(HNZWeeklyEventsPromptEventKind which)
    {
        var today = QRXDateTime.Now.Date;
        return which switch
        {
            HNZWeeklyEventsPromptEventKind.Previous => new("previous", LocKey.HNZ_EVENT_LOCATION_BIG_BEN_TITLE.Get(), today.AddDays(-7), true),
            HNZWeeklyEventsPromptEventKind.DelayedStart => new("delayed", LocKey.HNZ_EVENT_LOCATION_AMAZON_TITLE.Get(), today.AddDays(3), true),
            _ => new("current", LocKey.HNZ_EVENT_LOCATION_BALI_TITLE.Get(), today, true),
        };
    }

    public bool ShouldWeeklyEventsBeDelayed() => false;
    public bool eventCompleted => false;
    public bool IsWeeklyEventsDealInProgress() => false;
    public string GetTimeLeftString(bool addLabel, bool eventButtonTimer)
        => (addLabel ? LocKey.HNZ_TIME_LEFT.Get() + " " : "") + LocKey.HNZ_EVENT_TIMER_FORMAT_DAYS_HOURS.Format(2, 5);
    public string GetBlockerMessageBoxImagePath() => HNZStandardUIManager.IMAGE_WARNING;
    public string GetDealObjectiveText() => LocKey.HNZ_GENERAL_LEVEL_X.Format(7);
    public bool WillNextDealEase() => true;
    public void ReplayOrEaseDealObjective() => QRXLogger.Log("EventPrompts: replay or ease the objective");
    public void ReportMissingGameHook(string operation) => QRXLogger.Log("EventPrompts: no game hook " + operation);
    public void ReportPopupShown(string popupName) => QRXLogger.Log("EventPrompts: shown " + popupName);
    public void ReportPopupClicked(string popupName, string popupOption) => QRXLogger.Log($"EventPrompts: clicked {popupName} {popupOption}");
    public void ReportSagaMapButtonClicked(string buttonEvent) => QRXLogger.Log("EventPrompts: map button " + buttonEvent);
}

/// <summary>
/// The developer scene "EventPrompts": the weekly-events prompts and the objective-failed box this game never shows,
/// with sample events. Each closes with either of its buttons and the next one comes, round and round.
/// </summary>
public static class EventPromptsScene
{
    public const string SceneName = "EventPrompts";

    private static readonly Action<HNZStandardUIManager>[] Prompts =
    {
        u => u.ShowWeeklyEventsNewEventPrompt(),
        u => u.ShowWeeklyEventsComingSoonPopup(),
        u => u.ShowEndEventPopup(),
        u => u.ShowWeeklyEventSagaMapBlockerPopup(12),
        u => u.ShowWeeklyEventsEndingSoonPopup(),
        u => u.ShowWeeklyEventDealObjectiveFailedPopup(),
    };

    public static void Register(EngineRuntime runtime) => runtime.Scenes.Register(SceneName, Build);

    private static void Build(Scene scene) => StandardSceneDriver<EventPromptsUIManager>.Build<Driver>("EventPromptsManagers", StandardBarsScene.Backdrop);

    /// <summary>Runs the managers each frame and shows the next sample prompt whenever none is up.</summary>
    private sealed class Driver : StandardSceneDriver<EventPromptsUIManager>
    {
        private int next;

        protected override void OnFirstUpdate() => QRXSeam<IWeeklyEventsManager>.instance = new EventPromptsSampleEvents();

        protected override void OnUpdate(QRXTimeVals vals)
        {
            if (ui.WillAnyViewBeShowing()) return;
            Prompts[next](ui);
            next = (next + 1) % Prompts.Length;
        }
    }
}

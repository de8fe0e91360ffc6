using Vantorel.Core;
using Vantorel.Engine;
using Vantorel.UI;

namespace Vantorel.Standard;

/// <summary>The saga-map screen as the standard interface manager opens and drives it (the saga map's screen controller).</summary>
public interface IWeeklyEventsSagaMapScreen
{
    QRXIPresentableUIView view { get; }
    /// <summary>The screen's object is active and its controller enabled.</summary>
    bool isScreenEnabled { get; }
    /// <summary>Configures the screen over the weekly event's world-space map.</summary>
    void ConfigureWithWorldSpaceMap(Action? onViewDismiss);
    void SetPlayButtonEnabled(bool enabled, bool shouldGleam);
    void SetSagaMapToLevel(int level, bool updateElementPositions, bool sagaMapShown);
    void SetSagaMapLevelMarkerToLevel(int markerLevel);
    /// <summary>The badge-earned animation of a won level; calls back once, false when there is none to play.</summary>
    void AttemptShowBadgeEarnedAnimation(int levelWon, Action<bool> onAnimationCompleted);
}

/// <summary>The weekly events' badge collection as the standard interface manager makes and shows it.</summary>
public interface IWeeklyEventsBadgeScreen
{
    QRXIPresentableUIView view { get; }
    /// <summary>Wires the screen's buttons; called once, after it is made.</summary>
    void Configure();
}

/// <summary>What the standard interface manager's saga-map flow asks of the weekly event's map (the weekly-events manager answers).</summary>
public interface IWeeklyEventsSagaMap : ISeam
{
    int highestUnlockedLevel { get; }
    int dealsInCurrentEvent { get; }
    bool eventCompleted { get; }
    void SetUnlockTransitionInProgress(bool inProgress);
    void ApplyMarkerSprite();
    bool IsDecorationLevel(int level);
    bool IsLevelBlocked(int level);
    void ShowPathToHighestLevelLocked();
    void TransitionSagaMapFromLastLevelToCurrentLevel(Action? onComplete);
    void PlayNextLevelOnSagaMap(bool playFromBlockerPrompt);
    /// <summary>Logs the event's progress, or its completion when it is completed.</summary>
    void ReportEventProgress();
    void ReportSagaMapPlayButtonClicked(string buttonEvent, bool hasRVIcon);
}

/// <summary>The saga-map screen of the weekly event: opened, dismissed and its play button, over the map of the weekly-events manager.</summary>
public abstract partial class HNZStandardUIManager
{
    public const string SagaMapPlayClickEvent = "ObjectiveEventMapClickPlay", SagaMapUnlockClickEvent = "ClickedUnlockEventsButton";

    /// <summary>The saga-map screen while one exists.</summary>
    [NonSerialized] public IWeeklyEventsSagaMapScreen? sagaMapController;

    private static IWeeklyEventsSagaMap? sagaMap => QRXSeam<IWeeklyEventsSagaMap>.instance;

    /// <summary>A new saga-map screen from its template; none (logged) without one.</summary>
    protected virtual IWeeklyEventsSagaMapScreen? CreateSagaMapScreen()
    {
        var template = prefabDefs?.eventsSagaMapPath?.LoadFromResources<GameObject>();
        if (template is null)
        {
            QRXLogger.LogError("HNZStandardUIManager - there is no template for the saga-map screen; it is not shown.");
            return null;
        }
        var parent = uiRootCanvas?.item1 is { } canvas && canvas ? canvas.transform : uiRoot;
        var copy = EngineObject.Instantiate(template, parent, false);
        var screen = copy.GetComponents<Component>().OfType<IWeeklyEventsSagaMapScreen>().FirstOrDefault();
        if (screen is null)
        {
            QRXLogger.LogError("HNZStandardUIManager - the saga-map template has no saga-map screen; it is not shown.");
            EngineObject.Destroy(copy);
            return null;
        }
        foreach (var c in copy.GetComponents<Component>().OfType<QRXIMultiLayoutUI>()) c.Init(currentLayout ?? new QRXLayout(), supportedLayouts ?? new QRXLayout());
        return screen;
    }

    /// <summary>
    /// Opens the event's saga map: at the highest unlocked level (capped at the event's deals), or, after a won deal,
    /// on the won level with the play button off while the badge animation and the move to the new level play.
    /// </summary>
    public virtual void ShowWeeklyEventSagaMap(bool unlockNextLevel)
    {
        if (sagaMap is not { } map)
        {
            HNZWeeklyEventsFeature.manager?.ReportMissingGameHook(nameof(ShowWeeklyEventSagaMap));
            return;
        }
        map.SetUnlockTransitionInProgress(unlockNextLevel);
        if (CreateSagaMapScreen() is not { } screen) return;
        sagaMapController = screen;
        screen.ConfigureWithWorldSpaceMap(null);
        map.ApplyMarkerSprite();
        PlayStandardSound(HNZAudioManager.hnzInstance?.hnzAudioHooks?.sagaMapOpen);
        ShowView(screen.view, null, null, true, false);
        int h = map.highestUnlockedLevel, n = map.dealsInCurrentEvent;
        if (!unlockNextLevel)
        {
            screen.SetSagaMapToLevel(Math.Min(h, n), true, true);
            screen.SetSagaMapLevelMarkerToLevel(Math.Min(h, n));
            return;
        }
        DisableInput();
        bool completed = map.eventCompleted;
        screen.SetPlayButtonEnabled(false, !completed);
        int won = h - 1;
        void TransitionDone()
        {
            screen.SetPlayButtonEnabled(true, !map.eventCompleted);
            EnableInput();
        }
        screen.AttemptShowBadgeEarnedAnimation(won, _ =>
        {
            if (n < h)
            {
                TransitionDone();
                ShowWeeklyEventsBadgeScreen();
            }
            else map.TransitionSagaMapFromLastLevelToCurrentLevel(TransitionDone);
        });
        screen.SetSagaMapToLevel(Math.Min(map.IsDecorationLevel(h) ? h : won, n), true, true);
        screen.SetSagaMapLevelMarkerToLevel(Math.Min(won, n));
        map.ShowPathToHighestLevelLocked();
        map.ReportEventProgress();
    }

    /// <summary>A saga-map screen exists and is active and enabled.</summary>
    public bool IsSagaMapEnabled() => sagaMapController is { isScreenEnabled: true };

    /// <summary>Dismisses the saga-map screen when it exists and is displayed.</summary>
    public void DismissSagaMap()
    {
        if (sagaMapController is { } screen && IsViewDisplayed(screen.view)) DismissView(screen.view);
    }

    /// <summary>The play button: logged with whether it carries the rewarded-video icon, then the next level is played.</summary>
    public virtual void OnWeeklyEventSagaMapPlayButtonClicked()
    {
        if (sagaMap is not { } map) return;
        bool hasRVIcon = map.IsLevelBlocked(map.highestUnlockedLevel);
        map.ReportSagaMapPlayButtonClicked(SagaMapPlayClickEvent, hasRVIcon);
        if (hasRVIcon) HNZWeeklyEventsFeature.manager?.ReportSagaMapButtonClicked(SagaMapUnlockClickEvent);
        map.PlayNextLevelOnSagaMap(false);
    }

    /// <summary>The badge collection once it has been made (it is made on first use and kept).</summary>
    [NonSerialized] public IWeeklyEventsBadgeScreen? weeklyEventsBadgesScreenController;

    /// <summary>
    /// The weekly events' badge collection: made from its template and configured on first use, then shown (once:
    /// a request while it is up does nothing). Without a template, or with one that holds no badge collection, it
    /// is logged and nothing shows.
    /// </summary>
    public virtual void ShowWeeklyEventsBadgeScreen()
    {
        if (weeklyEventsBadgesScreenController is not { } screen || !(screen.view is Component alive && alive))
        {
            var template = prefabDefs?.weeklyEventsBadgeScreenPath?.LoadFromResources<GameObject>();
            if (template is null)
            {
                QRXLogger.LogError("HNZStandardUIManager - there is no template for the badge collection; it is not shown.");
                return;
            }
            var parent = uiRootCanvas?.item1 is { } canvas && canvas ? canvas.transform : uiRoot;
            var copy = EngineObject.Instantiate(template, parent, false);
            if (copy.GetComponents<Component>().OfType<IWeeklyEventsBadgeScreen>().FirstOrDefault() is not { } made)
            {
                QRXLogger.LogError("HNZStandardUIManager - the badge collection's template has no badge collection; it is not shown.");
                EngineObject.Destroy(copy);
                return;
            }
            InitPiece(copy);
            made.Configure();
            weeklyEventsBadgesScreenController = screen = made;
        }
        if (!IsViewDisplayed(screen.view)) ShowView(screen.view);
    }
}

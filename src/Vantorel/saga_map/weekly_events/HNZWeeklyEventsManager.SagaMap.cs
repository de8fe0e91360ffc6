using Vantorel.Ads;
using Vantorel.Analytics;
using Vantorel.Core;
using Vantorel.Engine;
using Vantorel.Services;
using Vantorel.Standard;

namespace Vantorel.SagaMap;

/// <summary>The map of a weekly event: its levels, badge and decoration levels, definitions, and the event's definition.</summary>
public sealed class HNZSagaMapWeeklyEventsConfigData : HNZSagaMapConfigData
{
    public readonly List<int> decorationLevels;
    public readonly HNZWeeklyEventDefinition? eventDefinition;

    public HNZSagaMapWeeklyEventsConfigData(int totalLevels, List<int> badgeLevels, List<int> decorationLevels, HNZSagaMapDefinitions definitions, HNZWeeklyEventDefinition? eventDefinition)
        : base(totalLevels, badgeLevels, definitions)
    {
        this.decorationLevels = decorationLevels ?? new List<int>();
        this.eventDefinition = eventDefinition;
    }

    public HNZWeeklyEventResources? eventResources => eventDefinition?.eventResources;
}

// The weekly event's play flow on the saga map: what the manager tells the map (configuration, current level, the
// next unblock time) and how it answers the map's buttons (play, node clicks, the blocker's rewarded video).
public abstract partial class HNZWeeklyEventsManager : IWeeklyEventsSagaMap
{
    public const string RewardLocationBlockerPrompt = "object_event_more_deals_prompt", RewardLocationLevelStart = "object_event_level_start",
        RewardTypeFreeDeals = "free_object_event_deals";

    /// <summary>The map's world-space controller (set in the scene); none in this game.</summary>
    public HNZSagaMapWorldSpaceController? sagaMapWorldSpaceController;
    /// <summary>The map's templates and blocker rules.</summary>
    public HNZSagaMapDefinitions? sagaMapDefinitions;

    private static HNZStandardUIManager? standardUI => HNZStandardUIManager.hnzInstance;
    private static HNZSagaMapScreenController? sagaMapScreen => standardUI?.sagaMapController as HNZSagaMapScreenController;

    private void RegisterSagaMapSeam() => QRXSeam<IWeeklyEventsSagaMap>.instance = this;

    private void ReleaseSagaMapSeam()
    {
        if (ReferenceEquals(QRXSeam<IWeeklyEventsSagaMap>.instance, this)) QRXSeam<IWeeklyEventsSagaMap>.instance = null;
    }

    public HNZSagaMapWeeklyEventsConfigData? CreateSagaMapConfigData()
    {
        if (sagaMapDefinitions is null) return null;
        return new HNZSagaMapWeeklyEventsConfigData(dealsInCurrentEvent, dealsToBadgeStatus, dealsToDecorationNodeStatus, sagaMapDefinitions, GetCurrentEventDefinition());
    }

    /// <summary>The coming local midnight after the latest time ever seen.</summary>
    public DateTime GetNextUnblockTime() => latestDateTimeEver.Date < DateTime.MaxValue.Date ? latestDateTimeEver.Date.AddDays(1) : DateTime.MaxValue;

    public bool IsDecorationLevel(int level) => dealsToDecorationNodeStatus.Contains(level);

    /// <summary>The revealed decoration of the last list position holding that level; none when the level is not listed.</summary>
    public string? GetDecorationTextureByLevel(int level)
    {
        int index = dealsToDecorationNodeStatus.LastIndexOf(level);
        return index < 0 ? null : GetCurrentEventDefinition()?.eventResources.GetRevealedDecorationByIndex(index);
    }

    protected void OnSagaMapFirstUpdate()
    {
        if (sagaMapWorldSpaceController is not { } map || CreateSagaMapConfigData() is not { } config) return;
        map.onLevelBlockerStateUpdated -= OnSagaMapBlockerLevelUpdated;
        map.onLevelBlockerStateUpdated += OnSagaMapBlockerLevelUpdated;
        map.showBlockerPopup = level => standardUI?.ShowWeeklyEventSagaMapBlockerPopup(level);
        map.Configure(highestUnlockedLevel, config, OnSagaMapNodeClicked, MarkerSpriteOf(config));
    }

    protected void OnSagaMapEventRefreshed()
    {
        if (sagaMapWorldSpaceController is not { } map || CreateSagaMapConfigData() is not { } config) return;
        map.UpdateSagaMapConfigData(config);
        map.UpdateSagaMapCurrentLevel(highestUnlockedLevel);
        map.scroller?.RefreshAllElementsThemedVisuals();
    }

    /// <summary>The map advances with the frame and the screen's time left follows the event's.</summary>
    protected void OnSagaMapUpdate(QRXTimeVals time)
    {
        sagaMapWorldSpaceController?.DoUpdate(time);
        sagaMapScreen?.UpdateTimeLeftLabel((int)Math.Clamp(approxSecondsToRefreshTime, int.MinValue, int.MaxValue), GetTimeLeftString(true, false));
    }
    protected void OnSagaMapDealCompleted() => sagaMapWorldSpaceController?.OnDealCompleted(highestUnlockedLevel, GetNextUnblockTime());
    protected void LoadSagaMapData(QRXIStorageReader reader) => sagaMapWorldSpaceController?.LoadMyData(reader);
    protected void SaveSagaMapData(QRXIStorageWriter writer) => sagaMapWorldSpaceController?.SaveMyData(writer);
    protected virtual int? GetSagaMapBlockerLevel() => sagaMapWorldSpaceController is { } map && map.GetBlockerLevel() > 0 ? map.GetBlockerLevel() : null;
    protected virtual bool IsSagaMapDisplayed() => standardUI?.IsSagaMapEnabled() == true;

    private static Sprite? MarkerSpriteOf(HNZSagaMapWeeklyEventsConfigData config)
        => HNZWeeklyEventsImages.Load(config.eventResources?.markerSprite) is { } texture ? Sprite.Create(texture) : null;

    /// <summary>Only the current level counts: logged with whether it carries the rewarded-video icon, then played or the blocker prompt shown.</summary>
    public virtual void OnSagaMapNodeClicked(int level)
    {
        if (level != highestUnlockedLevel) return;
        bool blocked = sagaMapWorldSpaceController?.IsLevelBlocked(level) == true;
        LogSagaMapEvent(new HNZWeeklyEventsAnalyticsEvents.HNZWeeklyEventsSagaMapPlayButtonClicked(HNZWeeklyEventsAnalyticsEvents.ClickedCurrentLevelNode, blocked));
        if (!blocked) PlayNextLevelOnSagaMap(false);
        else standardUI?.ShowWeeklyEventSagaMapBlockerPopup(level);
    }

    /// <summary>
    /// Plays the next level: home when the event is completed; the deal when the level is open; a rewarded video that
    /// opens the gate when it is blocked (nothing when the video is skipped or there is none).
    /// </summary>
    public virtual void PlayNextLevelOnSagaMap(bool playFromBlockerPrompt)
    {
        PlaySagaMapSound(HNZAudioManager.hnzInstance?.hnzAudioHooks?.sagaMapPlayButton);
        if (eventCompleted)
        {
            sagaMapScreen?.HomeButtonPressed();
            return;
        }
        if (sagaMapWorldSpaceController?.IsLevelBlocked(highestUnlockedLevel) != true)
        {
            DealNextWeeklyEventsGame();
            return;
        }
        var parameters = new QRXRewardedAdEventParams(playFromBlockerPrompt ? RewardLocationBlockerPrompt : RewardLocationLevelStart,
            RewardTypeFreeDeals, sagaMapDefinitions?.GetBlockerLevelsDistance() ?? 0);
        DisplaySagaMapRewardedVideo(parameters, OnAdRewardedPlayLevel);
    }

    /// <summary>Shows the rewarded video with only a reward action.</summary>
    protected virtual void DisplaySagaMapRewardedVideo(QRXRewardedAdEventParams parameters, Action onRewarded)
        => QRXAdManager.instance?.DisplayRewardedVideo(null, onRewarded, null, null, parameters);

    protected virtual void PlaySagaMapSound(HNZAudioHook? hook)
    {
        if (hook is not null) QRXAudioManager.instance?.PlayAudioHook(hook, null, 0f, 1);
    }

    /// <summary>The map goes; a deal of the event is dealt unless one is in progress or the event is completed.</summary>
    protected virtual void DealNextWeeklyEventsGame()
    {
        standardUI?.DismissSagaMap();
        if (!IsWeeklyEventsDealInProgress() && !eventCompleted) DealWeeklyEventGame();
    }

    /// <summary>The video paid: input and the play button off while the gate breaks (when it stands on the current level), then the deal.</summary>
    protected virtual void OnAdRewardedPlayLevel()
    {
        standardUI?.DisableInput();
        if (standardUI?.IsSagaMapEnabled() == true) sagaMapScreen?.SetPlayButtonEnabled(false, !eventCompleted);
        void Unblocked()
        {
            standardUI?.EnableInput();
            if (standardUI?.IsSagaMapEnabled() != true) return;
            sagaMapScreen?.SetPlayButtonEnabled(true, !eventCompleted);
            DealNextWeeklyEventsGame();
        }
        if (sagaMapWorldSpaceController is { } map && map.GetBlockerLevel() == highestUnlockedLevel) map.UnblockLevel(Unblocked);
        else Unblocked();
    }

    /// <summary>The play button's text and rewarded-video icon after every blocker update.</summary>
    public virtual void OnSagaMapBlockerLevelUpdated()
    {
        var (text, blocked) = GetSagaMapPlayButtonText();
        sagaMapScreen?.UpdatePlayButtonText(text, blocked);
    }

    public (string text, bool blocked) GetSagaMapPlayButtonText()
    {
        if (eventCompleted) return (LocKey.HNZ_WEEKLY_EVENTS_COMPLETED_SAGAMAP_BUTTON.Get(), false);
        if (sagaMapWorldSpaceController?.IsLevelBlocked(highestUnlockedLevel) == true) return (LocKey.HNZ_WEEKLY_EVENTS_PLAY_BUTTON_WATCH_AD_TO_UNLOCK.Get(), true);
        return (LocKey.HNZ_WEEKLY_EVENTS_PLAY_LEVEL_X.Format(highestUnlockedLevel), false);
    }

    public void TransitionSagaMapFromLastLevelToCurrentLevel(Action? onComplete)
    {
        if (sagaMapWorldSpaceController is { } map) map.TransitionFromLastLevelToCurrentLevel(onComplete);
        else onComplete?.Invoke();
    }

    // ----- what the standard interface manager's saga-map flow asks -----

    int IWeeklyEventsSagaMap.highestUnlockedLevel => highestUnlockedLevel;
    int IWeeklyEventsSagaMap.dealsInCurrentEvent => dealsInCurrentEvent;

    void IWeeklyEventsSagaMap.SetUnlockTransitionInProgress(bool inProgress)
    {
        if (sagaMapWorldSpaceController is { } map) map.isUnlockNextLevelTransitionInProgress = inProgress;
    }

    void IWeeklyEventsSagaMap.ApplyMarkerSprite()
    {
        if (sagaMapWorldSpaceController is { configData: HNZSagaMapWeeklyEventsConfigData config } map) map.UpdateMarkerSprite(MarkerSpriteOf(config));
    }

    bool IWeeklyEventsSagaMap.IsLevelBlocked(int level) => sagaMapWorldSpaceController?.IsLevelBlocked(level) == true;
    void IWeeklyEventsSagaMap.ShowPathToHighestLevelLocked() => sagaMapWorldSpaceController?.ShowPathToHighestLevelLocked();

    void IWeeklyEventsSagaMap.ReportEventProgress()
    {
        if (eventCompleted) LogSagaMapEvent(new HNZWeeklyEventsAnalyticsEvents.HNZWeeklyEventsComplete());
        else LogSagaMapEvent(new HNZWeeklyEventsAnalyticsEvents.HNZWeeklyEventsProgress());
    }

    void IWeeklyEventsSagaMap.ReportSagaMapPlayButtonClicked(string buttonEvent, bool hasRVIcon)
        => LogSagaMapEvent(new HNZWeeklyEventsAnalyticsEvents.HNZWeeklyEventsSagaMapPlayButtonClicked(buttonEvent, hasRVIcon));

    /// <summary>Logs one of the map's events through the analytics manager.</summary>
    protected virtual void LogSagaMapEvent(QRXIAnalyticsEvent analyticsEvent) => LogEvent(analyticsEvent);
}

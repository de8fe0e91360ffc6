using Vantorel.Core;
using Vantorel.Engine;
using Vantorel.UI;

namespace Vantorel.SagaMap;

/// <summary>
/// The controller over a weekly event's map: what it reads of the event (theme, location name, decorations, marker and
/// background), the stores of the weekly refresh, and the pieces of the won-level flow the screen asks for.
/// </summary>
public partial class HNZSagaMapWorldSpaceController
{
    private HNZSagaMapWeeklyEventsConfigData? WeeklyConfig(string what)
    {
        if (configData is HNZSagaMapWeeklyEventsConfigData weekly) return weekly;
        QRXLogger.LogException(new InvalidOperationException($"Could not get saga map {what}! saga map config data is null or not weekly events config data"));
        return null;
    }

    /// <summary>The event's map theme; none (logged) without a weekly configuration.</summary>
    public HNZEventMapTheme? GetEventMapTheme() => WeeklyConfig("theme")?.eventDefinition?.GetMapTheme();

    public string GetSagaMapTitle() => WeeklyConfig("location name")?.eventDefinition?.GetEventLocationName() ?? "";

    public List<int> GetSagaMapDecorationLevelConfig() => WeeklyConfig("decoration config")?.decorationLevels ?? new List<int>();

    /// <summary>Takes the event's colours and decoration levels from a weekly configuration (others keep what they have).</summary>
    private void TakeWeeklyLook(HNZSagaMapConfigData config)
    {
        if (config is not HNZSagaMapWeeklyEventsConfigData weekly) return;
        decorationLevels = new List<int>(weekly.decorationLevels);
        if (weekly.eventDefinition?.GetMapTheme() is { } t)
            mapTheme = new SagaMapNodeColors
            {
                mapPathColor = t.mapPathColor, mapPathFilledColor = t.mapPathFilledColor, StartColor = t.StartColor,
                nodeBaseColor = t.nodeBaseColor, nodeDarkColor = t.nodeDarkColor, nodeOuterCircleColor = t.nodeOuterCircleColor,
                nodeOutlineColor = t.nodeOutlineColor, nodeOutlineFilledColor = t.nodeOutlineFilledColor,
                decorationNodeCenterColor = t.decorationNodeCenterColor, decorationNodeIconLockedColor = t.decorationNodeIconLockedColor,
                decorationNodeIconUnlockedColor = t.decorationNodeIconUnlockedColor, decorationCardBackColor = t.decorationCardBackColor,
                decorationCardBackOutlineColor = t.decorationCardBackOutlineColor, decorationHighLightColor = t.decorationHighLightColor,
            };
    }

    /// <summary>Stores the new configuration (the weekly refresh).</summary>
    public void UpdateSagaMapConfigData(HNZSagaMapConfigData config)
    {
        configData = config;
        TakeWeeklyLook(config);
    }

    public void UpdateSagaMapCurrentLevel(int level) => currentLevel = level;

    public void UpdateMarkerSprite(Sprite? sprite) => scroller?.SetLevelMarkerSprite(sprite);

    public void UpdateBackgroundSprite(Sprite? sprite) => background?.SetBackgroundTexture(sprite);

    /// <summary>The marker places itself on a level's node through the scroller.</summary>
    public void SetSagaMapLevelMarkerToLevel(int markerLevel, bool animate) => scroller?.SetLevelMarkerAtNode(markerLevel, animate, null);

    /// <summary>The segment leading into the current level shows locked (nothing when it is not spawned).</summary>
    public void ShowPathToHighestLevelLocked()
    {
        var segment = (scroller?.GetScrollerElementForNodeIndex(currentLevel - 2) as HNZSagaMapScrollerElement)?.GetPathSegment(currentLevel - 2);
        segment?.SetLockedState(true);
    }

    /// <summary>The event's marker sprite on the marker and its background picture on the background.</summary>
    public void UpdateSagaMapWithCurrentConfig()
    {
        if (configData is not HNZSagaMapWeeklyEventsConfigData weekly) return;
        if (HNZWeeklyEventsImages.Load(weekly.eventResources?.markerSprite) is { } marker) UpdateMarkerSprite(Sprite.Create(marker));
        if (HNZWeeklyEventsImages.Load(weekly.eventDefinition?.GetMapTheme()?.mapBackgroundSprite) is { } back) UpdateBackgroundSprite(Sprite.Create(back));
    }

    /// <summary>A rewarded video may be offered: ads are on and the current or the next level is blocked.</summary>
    public bool ShouldActivateRewardedVideo(bool adsEnabled) => adsEnabled && (IsLevelBlocked(currentLevel) || IsLevelBlocked(currentLevel + 1));

    // ----- frame rate and background -----

    /// <summary>How long the full frame rate is held after the map was shown or scrolled.</summary>
    public float frameRateLimiterBlockTime = 10f;
    [NonSerialized] public QRXCountdownTimer? frameRateLimiterTimer;
    [NonSerialized] private Func<bool>? frameRateHold;

    /// <summary>Holds the full frame rate for so many seconds: one timer and one limiter condition, replaced, never stacked.</summary>
    public void BlockFrameRateLimiter(float argTime)
    {
        frameRateLimiterTimer?.StopAndCallCompleteDelegate();
        var limiter = QRXAppManager.instance?.frameRateLimiter;
        frameRateHold ??= () => frameRateLimiterTimer is { currentState: not QRXTimerBase.States.Stop };
        QRXCountdownTimer? timer = null;
        timer = new QRXCountdownTimer(argTime, _ =>
        {
            if (limiter is not null && frameRateHold is not null) limiter.RemoveFrameRateLimiterBlocker(frameRateHold);
            if (ReferenceEquals(frameRateLimiterTimer, timer)) frameRateLimiterTimer = null;
        });
        frameRateLimiterTimer = timer;
        if (QRXTimerManager.instance is { } timers) timers.StartTimer(timer);
        else timer.Start();
        limiter?.AddFrameRateLimiterBlocker(frameRateHold);
    }

    /// <summary>Shown holds the full frame rate; hidden stops a running hold (the limiter is released).</summary>
    public void EnableFrameRateLimiter(bool argIsShown)
    {
        if (argIsShown) BlockFrameRateLimiter(frameRateLimiterBlockTime);
        else frameRateLimiterTimer?.StopAndCallCompleteDelegate();
    }

    /// <summary>The cameras sized from the definitions and the background stretched over the background camera's view.</summary>
    public void UpdateBackgroundSize()
    {
        if (sagaMapDefinitions is not { } d) return;
        float size = d.GetOrthographicCameraSize();
        foreach (var cam in new[] { sagaMapCamera, sagaMapForegroundCamera, background?.backgroundCamera })
            if (cam is not null) cam.orthographicSize = size;
        var screen = EngineRuntime.CurrentOrNull?.Screen;
        float aspect = screen is { Height: > 0 } ? screen.Width / (float)screen.Height : 9f / 16f;
        float h = 2 * size, w = h * aspect;
        background?.ResizeWithRect(new Rect(-w / 2, -h / 2, w, h));
    }
}

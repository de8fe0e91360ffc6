/*
 * Holds plain settings for saga-map badges: one node config carries the timings and a list of
 * badge configs, each tagged with its status.
 */
using Vantorel.Engine;

namespace Vantorel.SagaMap;

public sealed class WeeklyEventsSagaMapBadgeConfig
{
    public HNZWeeklyEventBadgeStatus badgeStatus = HNZWeeklyEventBadgeStatus.FirstBadge;
    public string mapBadgeBorderSprite = "", mapBadgePathFillSprite = "", mapBadgeLockedSprite = "", mapBadgeBorderShadow = "";
    public Color badgeColor = Color.White;
    public BadgeRecolorMode badgeRecolorMode;
    public bool shouldRecolorBorder;
}

public sealed class WeeklyEventsSagaMapBadgeNodeConfig
{
    /// <summary>
    /// Starts empty, so a search by badgeStatus can find nothing.
    /// </summary>
    public List<WeeklyEventsSagaMapBadgeConfig> sagaMapBadgeConfigs = new();
    /// <summary>
    /// Run end to end, the six durations total 3.3.
    /// </summary>
    public float dimmerFadeInDuration = 0.15f, badgeFadeInDuration = 0.3f, badgeAppearDuration = 0.6f, holdDuration = 1.35f,
        moveToTabDuration = 0.6f, badgeFadeOutDuration = 0.3f, dimmerAlpha = 0.7f, appearTweenElasticity = 2f, minimumBadgeScale = 0.05f;
}

/*
 * Answers lookups on the weekly events' lists by objective type, goal id, deal number and badge
 * status. The lists are public and filled by the owner, except the metadata maps, which
 * LoadDealMetadata builds from the texts and which HasMetadata and GetMetadata then read, so it
 * has to run first. Objective getters go through GetEventObjectives and NonEmpty, which log a miss
 * and give null. The badge getters share one config search and differ in what they fall back to.
 */
using Vantorel.Engine;
using System.Globalization;
using Vantorel.Core;

namespace Vantorel.SagaMap;

/// <summary>
/// The weekly events' data: one definition per week index (0..52), the objective goal library, the objective lists
/// per objective type, the per-deal metadata and the look of the badge nodes.
/// </summary>
public class HNZWeeklyEventsData
{
    public List<HNZWeeklyEventDefinition?> eventDefinitions = new();
    public List<HNZObjectiveGoal> objectiveGoalsLibrary = new();
    public List<HNZObjectiveGoal> objectiveGoalsWithoutAutoComplete = new();
    /// <summary>
    /// The position is the objective type. A null entry keeps later types in place and is answered
    /// like a type out of range.
    /// </summary>
    public List<HNZWeeklyEventsObjectives?> allEventObjectives = new();
    /// <summary>The metadata files' texts, one per objective type; an empty entry adds no map.</summary>
    public List<string?> dealMetadataFilePaths = new();
    public List<Dictionary<int, string>> dealMetadata = new();
    public WeeklyEventsSagaMapBadgeNodeConfig sagaMapBadgeNodeConfig = new();

    public virtual HNZWeeklyEventsObjectives? GetEventObjectives(int type)
    {
        if (type >= 0 && type < allEventObjectives.Count && allEventObjectives[type] is { } objectives) return objectives;
        QRXLogger.LogError("GetEventObjectives() failed because allEventObjectives is null.");
        return null;
    }

    /// <summary>
    /// For an unknown type two errors are logged, one by GetEventObjectives and one by NonEmpty,
    /// and the result is null; BuildObjectiveSets turns that into an empty list.
    /// </summary>
    public List<HNZDealObjective>? GetTutorialDealObjectives(int type) => NonEmpty(GetEventObjectives(type)?.tutorialDealObjectives, "GetTutorialDealObjectives", "tutorialDealObjectives");
    public List<HNZDealObjective>? GetAllDealObjectives(int type) => NonEmpty(GetEventObjectives(type)?.allDealObjectives, "GetAllDealObjectives", "allDealObjectives");
    public List<HNZDealObjective>? GetEasyDealObjectives(int type) => NonEmpty(GetEventObjectives(type)?.easyDealObjectives, "GetEasyDealObjectives", "easyDealObjectives");

    /// <summary>
    /// Treats a null list and an empty one alike, so callers need only a null check. The list
    /// returned is the stored one, not a copy: changing it changes the data.
    /// </summary>
    private static List<HNZDealObjective>? NonEmpty(List<HNZDealObjective>? list, string getter, string field)
    {
        if (list is { Count: > 0 }) return list;
        QRXLogger.LogError($"{getter}() failed because {field} is an empty list.");
        return null;
    }

    public int GetObjectiveTypeCount() => allEventObjectives.Count;

    /// <summary>
    /// With duplicate ids the first entry in the library wins; an unknown id gives null without a
    /// log.
    /// </summary>
    public HNZObjectiveGoal? GetObjectiveGoalFromGoalID(int id) => id < 0 ? null : objectiveGoalsLibrary.FirstOrDefault(g => g.goalID == id);

    /// <summary>Reads the metadata texts: one map per non-empty file, each line "number TAB text"; a line whose first field is no number is skipped.</summary>
    public virtual void LoadDealMetadata()
    {
        // Starting from a new list lets a second load replace the maps instead of adding to them.
        dealMetadata = new List<Dictionary<int, string>>();
        foreach (string? text in dealMetadataFilePaths)
        {
            if (string.IsNullOrEmpty(text)) continue;
            var map = new Dictionary<int, string>();
            foreach (string line in text.Split('\n'))
            {
                // Trimming the carriage return keeps it out of the text when lines end in CR LF.
                // Fields after the second are ignored, and a deal number that occurs twice keeps
                // its last text.
                string[] fields = line.TrimEnd('\r').Split('\t');
                if (fields.Length >= 2 && int.TryParse(fields[0], NumberStyles.Integer, CultureInfo.InvariantCulture, out int deal))
                    map[deal] = fields[1];
            }
            dealMetadata.Add(map);
        }
    }

    public virtual bool HasMetadata(int dealNumber, int type) => type >= 0 && type < dealMetadata.Count && dealMetadata[type].ContainsKey(dealNumber);

    /// <summary>
    /// A miss is logged and gives an empty text; HasMetadata asks the same question without
    /// logging.
    /// </summary>
    public virtual string GetMetadata(int dealNumber, int type)
    {
        if (type >= 0 && type < dealMetadata.Count && dealMetadata[type].TryGetValue(dealNumber, out var text)) return text;
        QRXLogger.LogErrorFormat("Deal metadata not found for deal number {0} and deal type {1}", dealNumber, type);
        return "";
    }

    public virtual WeeklyEventsSagaMapBadgeNodeConfig GetSagaMapBadgeNodeConfig() => sagaMapBadgeNodeConfig;

    public WeeklyEventsSagaMapBadgeConfig? GetBadgeConfigForBadgeStatus(HNZWeeklyEventBadgeStatus status)
    {
        var config = sagaMapBadgeNodeConfig.sagaMapBadgeConfigs.FirstOrDefault(c => c.badgeStatus == status);
        // NONE may lack a config, so only a missing real badge is logged.
        if (config is null && status != HNZWeeklyEventBadgeStatus.NONE)
            QRXLogger.LogErrorFormat("Badge Config could not be found for badge status: {0}. Did you forget to assign it in the inspector?", status);
        return config;
    }

    /// <summary>
    /// The fallback is searched directly, so its own absence is not logged and the result is then
    /// null. NONE without a config falls back silently.
    /// </summary>
    private WeeklyEventsSagaMapBadgeConfig? ConfigOr(HNZWeeklyEventBadgeStatus status, HNZWeeklyEventBadgeStatus fallback)
        => GetBadgeConfigForBadgeStatus(status) ?? sagaMapBadgeNodeConfig.sagaMapBadgeConfigs.FirstOrDefault(c => c.badgeStatus == fallback);

    public string? GetBadgeBorderSpriteForStatus(HNZWeeklyEventBadgeStatus status) => ConfigOr(status, HNZWeeklyEventBadgeStatus.FirstBadge)?.mapBadgeBorderSprite;
    public string? GetBadgeLockedImageForStatus(HNZWeeklyEventBadgeStatus status) => ConfigOr(status, HNZWeeklyEventBadgeStatus.FirstBadge)?.mapBadgeLockedSprite;
    public string? GetBadgeBorderShadowForStatus(HNZWeeklyEventBadgeStatus status) => ConfigOr(status, HNZWeeklyEventBadgeStatus.FirstBadge)?.mapBadgeBorderShadow;
    /// <summary>
    /// Falls back to the fifth badge's config, where the other sprite getters use the first's.
    /// </summary>
    public string? GetBadgePathFillOutlineForStatus(HNZWeeklyEventBadgeStatus status) => ConfigOr(status, HNZWeeklyEventBadgeStatus.FifthBadge)?.mapBadgePathFillSprite;

    /// <summary>
    /// With RecolorLocked, for example, a locked badge gives true and an unlocked one false; a
    /// status without a config gives false.
    /// </summary>
    public bool ShouldRecolorBadge(HNZWeeklyEventBadgeStatus status, bool locked)
    {
        if (GetBadgeConfigForBadgeStatus(status) is not { } config) return false;
        return config.badgeRecolorMode == BadgeRecolorMode.RecolorBoth
            || (locked && config.badgeRecolorMode == BadgeRecolorMode.RecolorLocked)
            || (!locked && config.badgeRecolorMode == BadgeRecolorMode.RecolorUnlocked);
    }

    public bool ShouldRecolorBorder(HNZWeeklyEventBadgeStatus status) => GetBadgeConfigForBadgeStatus(status)?.shouldRecolorBorder ?? false;

    /// <summary>
    /// The null-forgiving access relies on ShouldRecolorBadge being true only when the same search
    /// found a config.
    /// </summary>
    public Color GetBadgeColorForStatus(HNZWeeklyEventBadgeStatus status, bool locked)
        => ShouldRecolorBadge(status, locked) ? GetBadgeConfigForBadgeStatus(status)!.badgeColor : Color.White;

    /// <summary>
    /// The border takes the badge's colour but has its own switch, independent of the recolour
    /// mode.
    /// </summary>
    public Color GetBorderColorForStatus(HNZWeeklyEventBadgeStatus status)
        => ShouldRecolorBorder(status) ? GetBadgeConfigForBadgeStatus(status)!.badgeColor : Color.White;
}

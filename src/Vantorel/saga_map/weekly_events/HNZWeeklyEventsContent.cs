/*
 * Turns the weekly events' JSON into run-time data. LoadDefault reads the text and calls Parse,
 * which throws on bad content; LoadDefault turns JSON and format errors into a logged null. Parse
 * deserializes into the Dto classes, then builds themes first, because weeks look them up by name,
 * and after them weeks, goals, objectives, metadata texts and badge nodes. Colours and text keys
 * are checked on the way, so one bad entry rejects the whole file.
 */
using System.Text.Json;
using System.Text.Json.Serialization;
using Vantorel.Core;
using Vantorel.Engine;
using Vantorel.Services;

namespace Vantorel.SagaMap;

/// <summary>
/// Reads the weekly events' data from its content file (WeeklyEvents/WeeklyEventsData.json): themes, one definition
/// per week index, the goal library, the objective lists per objective type, the metadata files and the badge nodes.
/// Unknown members, unknown text keys, themes or goal kinds are errors of the file.
/// </summary>
public static class HNZWeeklyEventsContent
{
    public const string DataPath = "WeeklyEvents/WeeklyEventsData";
    public const string ImageFolder = "WeeklyEvents/Images";

    /// <summary>The content file's data, or none (logged) when it is missing or cannot be used.</summary>
    public static HNZWeeklyEventsData? LoadDefault()
    {
        var json = Resources.Load<string>(DataPath);
        if (json is null) { QRXLogger.LogError($"The weekly events data \"{DataPath}\" is missing."); return null; }
        // The filter catches the two exception types that report bad content; others pass through
        // to the caller.
        try { return Parse(json, path => Resources.Load<string>(path)); }
        catch (Exception e) when (e is JsonException or FormatException)
        {
            QRXLogger.LogError($"The weekly events data \"{DataPath}\" cannot be used: {e.Message}");
            return null;
        }
    }

    /// <summary>
    /// The Dto classes use public fields, which the serializer skips unless IncludeFields is set;
    /// with Disallow, their names in the file would then count as unknown members. The enum
    /// converter lets the file use member names.
    /// </summary>
    private static readonly JsonSerializerOptions options = new()
    {
        AllowTrailingCommas = true,
        ReadCommentHandling = JsonCommentHandling.Skip,
        UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
        IncludeFields = true,
        Converters = { new JsonStringEnumConverter() },
    };

    public sealed class ThemeDto
    {
        public string name = "";
        /// <summary>
        /// Defaults go through ParseColor like written values, so an omitted colour becomes black,
        /// or white for the accent.
        /// </summary>
        public string background = "#000000", path = "#000000", pathFilled = "#000000", node = "#000000", nodeDark = "#000000", accent = "#FFFFFF";
        public string headerLeft = "", headerRight = "", mapBackground = "";
    }

    public sealed class WeekDto
    {
        /// <summary>
        /// The name of a text key, not the text shown; Parse rejects a name that has no key.
        /// </summary>
        public string title = "";
        public string theme = "";
        public string badge = "", grayBadge = "", marker = "";
        public List<string> decorations = new();
    }

    public sealed class StatDto
    {
        public string kind = "";
        public LogicalOperators op = LogicalOperators.GreaterThanOrEqual;
        /// <summary>
        /// These defaults differ from a statistic built in code: an omitted valueSelection gives
        /// Primary instead of Both, and useStatProgress starts true instead of false.
        /// </summary>
        public StatValueSelection valueSelection = StatValueSelection.Primary;
        public bool progressive, useStatProgress = true;
    }

    public sealed class GoalDto
    {
        public int goalID;
        public string name = "";
        public string description = "", trackedStat = "";
        public HNZObjectiveHeaderDisplayKind header = HNZObjectiveHeaderDisplayKind.Stat;
        public List<StatDto> stats = new();
    }

    public sealed class ObjectiveDto
    {
        public string name = "";
        /// <summary>
        /// An omitted statValue or statSecondaryValue reads as -1, which stays distinct from a
        /// written 0; dealNumber and goalId fall back to 0.
        /// </summary>
        public int dealNumber, goalId, statValue = -1, statSecondaryValue = -1;
        public string statStringValue = "";
    }

    public sealed class ObjectivesDto
    {
        public List<ObjectiveDto> tutorial = new(), all = new(), easy = new();
    }

    public sealed class BadgeDto
    {
        public HNZWeeklyEventBadgeStatus badgeStatus = HNZWeeklyEventBadgeStatus.FirstBadge;
        public string border = "", pathFill = "", locked = "", shadow = "", color = "#FFFFFF";
        public BadgeRecolorMode recolor;
        public bool recolorBorder;
    }

    public sealed class DataDto
    {
        public List<ThemeDto> themes = new();
        /// <summary>
        /// Entries may be null, and the position in the list is the week index, so inserting or
        /// removing an entry shifts the weeks after it.
        /// </summary>
        public List<WeekDto?> weeks = new();
        public List<GoalDto> goals = new();
        public List<ObjectivesDto?> objectiveTypes = new();
        public List<string> dealMetadataFiles = new();
        public List<BadgeDto> badgeNodes = new();
    }

    /// <summary>Builds the data from the file's text; <paramref name="readText"/> reads a metadata file by content path.</summary>
    public static HNZWeeklyEventsData Parse(string json, Func<string, string?> readText)
    {
        // Deserialize returns null when the file's text is the JSON literal null, which is
        // reported here as a format error.
        var dto = JsonSerializer.Deserialize<DataDto>(json, options) ?? throw new FormatException("the file holds no object");
        var data = new HNZWeeklyEventsData();
        var themes = new Dictionary<string, (HNZEventMapTheme map, HNZObjectiveHeaderTheme header)>(StringComparer.Ordinal);
        foreach (var t in dto.themes)
        {
            var accent = ParseColor(t.accent);
            // A repeated theme name replaces the earlier theme without an error. The single accent
            // colour fills four colours of the map theme, and through buttonColor it also colours
            // the week's blocker.
            themes[t.name] = (new HNZEventMapTheme
            {
                mapBackgroundColor = ParseColor(t.background), mapPathColor = ParseColor(t.path), mapPathFilledColor = ParseColor(t.pathFilled),
                nodeBaseColor = ParseColor(t.node), nodeDarkColor = ParseColor(t.nodeDark), buttonColor = accent, progressionColor = accent,
                StartColor = accent, subheaderColor = accent, mapBackgroundSprite = t.mapBackground,
            }, new HNZObjectiveHeaderTheme { headerDecorationLeft = t.headerLeft, headerDecorationRight = t.headerRight });
        }
        for (int i = 0; i < dto.weeks.Count; i++)
        {
            // A null week still adds an entry, so later ones keep their index: with weeks A, null,
            // B, the definition of B lands at index 2.
            if (dto.weeks[i] is not { } w) { data.eventDefinitions.Add(null); continue; }
            // The lookup is ordinal, so the name must match in case too. The theme objects found
            // are shared by the weeks that name them, not copied.
            if (!themes.TryGetValue(w.theme, out var theme)) throw new FormatException($"weeks[{i}]: the theme \"{w.theme}\" is not defined");
            data.eventDefinitions.Add(new HNZWeeklyEventDefinition
            {
                locationName = new LocString(Key(w.title, $"weeks[{i}].title")),
                mapTheme = theme.map,
                headerTheme = theme.header,
                blockerTheme = new HNZSagaMapBlockerTheme { blockerColor = theme.map.buttonColor },
                eventResources = new HNZWeeklyEventResources { badgeTexture = w.badge, grayscaleBadgeTexture = w.grayBadge, markerSprite = w.marker, decorationRevealedResources = w.decorations },
            });
        }
        foreach (var g in dto.goals)
        {
            // A description key is required, while an empty trackedStat skips the key check and
            // leaves a default LocString.
            var goal = new HNZObjectiveGoal
            {
                goalID = g.goalID, name = g.name, objectiveHeaderDisplay = g.header,
                displayFormatString = new LocString(Key(g.description, $"goal {g.goalID} description")),
                trackedStatDisplayName = string.IsNullOrEmpty(g.trackedStat) ? new LocString() : new LocString(Key(g.trackedStat, $"goal {g.goalID} trackedStat")),
            };
            foreach (var s in g.stats)
            {
                // Kind names are case-sensitive. The operator from the file applies to Count
                // alone, and no target or time limit is set here: that number arrives later, when
                // an objective's value is imported into the statistic.
                HNZGoalStatBase stat = s.kind switch
                {
                    "Count" => new HNZGoalStatInt { backingLogicalOp = new QRXLogicOperatorInt { logicOp = s.op } },
                    "TimeLimit" => new HNZGoalStatTimeLimit(),
                    _ => throw new FormatException($"goal {g.goalID}: the statistic kind \"{s.kind}\" is not known (Count, TimeLimit)"),
                };
                // These settings live in the base class, so they are applied once for either kind.
                // saveGoalStatData is not set here, which leaves HasSaveData depending on
                // progressive.
                stat.statValueToUse = s.valueSelection;
                stat.isProgressive = s.progressive;
                stat.useStatProgress = s.useStatProgress;
                goal.stats.Add(stat);
            }
            data.objectiveGoalsLibrary.Add(goal);
        }
        // As with weeks, a null entry is kept so that the position still matches the objective
        // type.
        foreach (var o in dto.objectiveTypes)
            data.allEventObjectives.Add(o is null ? null : new HNZWeeklyEventsObjectives
            {
                tutorialDealObjectives = o.tutorial.Select(ToObjective).ToList(),
                allDealObjectives = o.all.Select(ToObjective).ToList(),
                easyDealObjectives = o.easy.Select(ToObjective).ToList(),
            });
        // The ?? belongs to the last branch of the conditional: an empty name adds null and keeps
        // the position, while a named file that cannot be read throws. The list receives the
        // file's text, not its path.
        foreach (var file in dto.dealMetadataFiles)
            data.dealMetadataFilePaths.Add(string.IsNullOrEmpty(file) ? null : readText(file) ?? throw new FormatException($"the metadata file \"{file}\" is missing"));
        foreach (var b in dto.badgeNodes)
            data.sagaMapBadgeNodeConfig.sagaMapBadgeConfigs.Add(new WeeklyEventsSagaMapBadgeConfig
            {
                badgeStatus = b.badgeStatus, mapBadgeBorderSprite = b.border, mapBadgePathFillSprite = b.pathFill, mapBadgeLockedSprite = b.locked,
                mapBadgeBorderShadow = b.shadow, badgeColor = ParseColor(b.color), badgeRecolorMode = b.recolor, shouldRecolorBorder = b.recolorBorder,
            });
        return data;
    }

    private static HNZDealObjective ToObjective(ObjectiveDto o) => new()
    {
        name = o.name, dealNumber = o.dealNumber, goalId = o.goalId, statValue = o.statValue, statSecondaryValue = o.statSecondaryValue, statStringValue = o.statStringValue,
    };

    private static LocKey Key(string name, string where)
    {
        // The where text goes into the error message, for example weeks[2].title, so that the
        // faulty entry can be found in the file.
        var key = LocString.KeyOfName(name);
        return key == LocKey.INVALID_KEY ? throw new FormatException($"{where}: \"{name}\" is no text key") : key;
    }

    /// <summary>"#RRGGBB" or "#RRGGBBAA".</summary>
    public static Color ParseColor(string text)
    {
        // The length pattern also turns away null, and testing the digits first means the
        // conversions below get only valid hex pairs.
        if (text is not { Length: 7 or 9 } || text[0] != '#' || !text.Skip(1).All(Uri.IsHexDigit)) throw new FormatException($"\"{text}\" is no colour (#RRGGBB or #RRGGBBAA)");
        // Part i starts after the # and i pairs: in "#FF8000", Part(1) reads "80" from position 3
        // and gives 128. The colour is 255, 128, 0, with alpha 255 because the text has only seven
        // characters.
        byte Part(int i) => Convert.ToByte(text.Substring(1 + 2 * i, 2), 16);
        return Color.FromBytes(Part(0), Part(1), Part(2), text.Length == 9 ? Part(3) : (byte)255);
    }
}

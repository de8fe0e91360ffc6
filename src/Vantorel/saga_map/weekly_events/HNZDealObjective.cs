using System.Globalization;
using System.Text.Json;
using Vantorel.Core;

namespace Vantorel.SagaMap;

/// <summary>
/// The objective of one deal of a weekly event: which game is dealt, the goal template behind it and the values
/// imported into the goal's statistics. The backing goal is built at run time and never saved as part of the record.
/// </summary>
public sealed class HNZDealObjective : QRXISaveable
{
    public string name = "";
    public int dealNumber;
    public int goalId;
    public int statValue = -1;
    public int statSecondaryValue = -1;
    public string statStringValue = "";
    public HNZObjectiveGoal? backingGoal;

    public HNZDealObjective() { }

    /// <summary>A copy of the values, never of the backing goal.</summary>
    public HNZDealObjective(HNZDealObjective other)
    {
        dealNumber = other.dealNumber;
        goalId = other.goalId;
        statValue = other.statValue;
        statSecondaryValue = other.statSecondaryValue;
        statStringValue = other.statStringValue;
        name = other.name;
    }

    public override bool Equals(object? obj)
        => obj is HNZDealObjective o && goalId == o.goalId && dealNumber == o.dealNumber && statValue == o.statValue
           && statSecondaryValue == o.statSecondaryValue && string.Equals(statStringValue ?? "", o.statStringValue ?? "", StringComparison.Ordinal);

    public override int GetHashCode() => 0;

    public override string ToString()
    {
        var inv = CultureInfo.InvariantCulture;
        return string.Format(inv, "Goal ID: {0}, Deal #{1}{2}{3}", goalId, dealNumber,
            statValue != -1 ? string.Format(inv, ", X: {0}", statValue) : "",
            statSecondaryValue != -1 ? string.Format(inv, ", Y: {0}", statSecondaryValue) : "");
    }

    /// <summary>
    /// Builds the backing goal from the library (only while the feature is available and none is set) and imports the
    /// values into its progress statistics; with <paramref name="updateStatValue"/> the manager may adjust them first.
    /// </summary>
    public void RetrieveBackingGoal(HNZWeeklyEventsManager manager, bool updateStatValue)
    {
        if (!manager.IsFeatureAvailableHere() || backingGoal is not null) return;
        if (manager.weeklyEventsData?.GetObjectiveGoalFromGoalID(goalId) is not { } template) return;
        backingGoal = HNZGoal.CreateRuntimeGoalFromTemplate(template);
        if (statValue == -1) return;
        foreach (var stat in backingGoal.stats)
        {
            if (!stat.ShouldUseForGoalProgress()) continue;
            if (updateStatValue)
            {
                statValue = manager.UpdateDealObjectiveStatValue(backingGoal, statValue);
                statSecondaryValue = manager.UpdateDealObjectiveSecondaryStatValue(backingGoal, statSecondaryValue);
                statStringValue = manager.UpdateDealObjectiveStringValue(backingGoal, statStringValue);
            }
            switch (stat.GetStatValueSelection())
            {
                case StatValueSelection.Primary: stat.ImportStatValueFromDealObjective(statValue, -1, statStringValue); break;
                case StatValueSelection.Secondary: stat.ImportStatValueFromDealObjective(statSecondaryValue, -1, statStringValue); break;
                default: stat.ImportStatValueFromDealObjective(statValue, statSecondaryValue, statStringValue); break;
            }
        }
    }

    public void SaveMyData(QRXIStorageWriter writer)
    {
        writer.SetInt("DealNumber", dealNumber);
        writer.SetInt("GoalId", goalId);
        writer.SetInt("StatValue", statValue);
        writer.SetInt("StatSecondaryValue", statSecondaryValue);
        writer.SetString("StatStringValue", statStringValue ?? "");
        backingGoal?.SaveMyData(writer);
    }

    public void LoadMyData(QRXIStorageReader reader)
    {
        dealNumber = reader.GetInt("DealNumber", 0);
        goalId = reader.GetInt("GoalId", 0);
        statValue = reader.GetInt("StatValue", -1);
        statSecondaryValue = reader.GetInt("StatSecondaryValue", -1);
        statStringValue = reader.GetString("StatStringValue", "");
        if (HNZWeeklyEventsManager.instance is { } manager) RetrieveBackingGoal(manager, false);
        backingGoal?.LoadMyData(reader);
    }

    /// <summary>
    /// The JSON form ("name", "dealNumber", "goalId", "statValue", "statSecondaryValue", "statStringValue"); missing
    /// members keep a new record's defaults of the form (0 for the numbers, no text). Null when the text is no such object.
    /// </summary>
    public static HNZDealObjective? FromJson(string json)
    {
        try
        {
            using var doc = JsonDocument.Parse(json, new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip });
            if (doc.RootElement.ValueKind != JsonValueKind.Object) return null;
            var root = doc.RootElement;
            var o = new HNZDealObjective { statValue = 0, statSecondaryValue = 0, statStringValue = "" };
            if (root.TryGetProperty("name", out var v)) o.name = v.ValueKind == JsonValueKind.String ? v.GetString() ?? "" : throw new FormatException("name");
            o.dealNumber = Int(root, "dealNumber");
            o.goalId = Int(root, "goalId");
            o.statValue = Int(root, "statValue");
            o.statSecondaryValue = Int(root, "statSecondaryValue");
            if (root.TryGetProperty("statStringValue", out v)) o.statStringValue = v.ValueKind == JsonValueKind.String ? v.GetString() ?? "" : throw new FormatException("statStringValue");
            return o;
        }
        catch (Exception e) when (e is JsonException or FormatException or InvalidOperationException)
        {
            return null;
        }
    }

    private static int Int(JsonElement root, string member)
        => !root.TryGetProperty(member, out var v) ? 0 : v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out int i) ? i : throw new FormatException(member);
}

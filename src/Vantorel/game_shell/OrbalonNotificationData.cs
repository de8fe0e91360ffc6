using System.Globalization;
using System.Text.Json;
using Vantorel.Core;

namespace Vantorel.Game.Shell;

/// <summary>
/// The data a tapped local notification leaves in the launching intent: a JSON object of which the first present
/// key decides what it is. The data comes from outside the game, so it is read strictly: text that is not a JSON
/// object, or a value that is not a valid whole number where one is expected, is ignored with a logged error; the
/// reward follows from the reminder's interval code, never from an amount in the data.
/// </summary>
public static class OrbalonNotificationData
{
    public const string COME_BACK_DAY_KEY = "comeBackNotificationDay";
    public const string GOALS_REMINDER_KEY = "isNewGoalsReminder";
    public const string INCENTIVE_FLAG_KEY = "IncentiveNotificationFlag";
    public const string INCENTIVE_REWARD_KEY = "IncentiveNotificationReward";
    public const string INCENTIVE_MESSAGE_KEY = "IncentiveNotificationMessage";
    public const string INCENTIVE_INTERVAL_KEY = "IncentiveNotificationIntervalCode";

    public abstract record Kind;
    /// <summary>Nothing usable (missing, malformed or no known key).</summary>
    public sealed record None : Kind;
    /// <summary>A come-back notification; <paramref name="day"/> is null when its value was not a whole number.</summary>
    public sealed record ComeBack(long? day) : Kind;
    public sealed record GoalsReminder : Kind;
    public sealed record Incentive(string message, string intervalCode, int reward) : Kind;

    /// <summary>What the data is; nothing it holds makes this throw (a text that cannot be read is logged and gives <see cref="None"/>).</summary>
    public static Kind Read(string? data)
    {
        try { return ReadUnchecked(data); }
        catch (Exception e) when (e is InvalidOperationException or ArgumentException or FormatException or JsonException)
        {
            // InvalidOperationException: a text holding a lone surrogate cannot become a string.
            QRXLogger.LogError($"OrbalonNotificationData - the notification data cannot be read and is ignored ({e.GetType().Name}: {e.Message})");
            return new None();
        }
    }

    private static Kind ReadUnchecked(string? data)
    {
        if (string.IsNullOrEmpty(data)) return new None();
        JsonDocument document;
        try { document = JsonDocument.Parse(data); }
        catch (JsonException e)
        {
            QRXLogger.LogError("OrbalonNotificationData - the notification data is not JSON and is ignored: " + e.Message);
            return new None();
        }
        using (document)
        {
            var root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
            {
                QRXLogger.LogError("OrbalonNotificationData - the notification data is not a JSON object and is ignored.");
                return new None();
            }
            if (root.TryGetProperty(COME_BACK_DAY_KEY, out var day))
            {
                if (day.ValueKind == JsonValueKind.Number && day.TryGetInt64(out long dayId)) return new ComeBack(dayId);
                QRXLogger.LogError($"OrbalonNotificationData - \"{COME_BACK_DAY_KEY}\" is not a whole number and is ignored.");
                return new ComeBack(null);
            }
            if (root.TryGetProperty(GOALS_REMINDER_KEY, out _)) return new GoalsReminder();
            if (root.TryGetProperty(INCENTIVE_FLAG_KEY, out _))
            {
                string intervalCode = TextOf(root, INCENTIVE_INTERVAL_KEY);
                return new Incentive(TextOf(root, INCENTIVE_MESSAGE_KEY), intervalCode, RewardOf(intervalCode));
            }
            return new None();
        }
    }

    /// <summary>The text of a member: a string's value, another value's JSON text; empty when absent or null.</summary>
    private static string TextOf(JsonElement root, string key)
    {
        if (!root.TryGetProperty(key, out var value)) return "";
        return value.ValueKind switch
        {
            JsonValueKind.String => value.GetString() ?? "",
            JsonValueKind.Null => "",
            _ => value.GetRawText(),
        };
    }

    /// <summary>
    /// The reward a reminder's interval code stands for ("1" → 50, "3" → 75, "7" → 100); any other code gives 0. An
    /// amount the data names itself is not believed: anything that can start the game with data could name one.
    /// </summary>
    public static int RewardForIntervalCode(string? intervalCode) => intervalCode switch
    {
        "1" => 50,
        "3" => 75,
        "7" => 100,
        _ => 0,
    };

    private static int RewardOf(string intervalCode)
    {
        int reward = RewardForIntervalCode(intervalCode);
        if (reward == 0) QRXLogger.LogError($"OrbalonNotificationData - the interval code \"{intervalCode}\" is not one of the reminders'; it gives no reward.");
        return reward;
    }
}

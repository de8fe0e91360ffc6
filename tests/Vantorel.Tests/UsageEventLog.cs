using System.Text.Json;

namespace Vantorel.Tests;

/// <summary>The analytics event log of a game world as its rows: the usage service's events by name and their parameters.</summary>
public static class UsageEventLog
{
    public static List<JsonElement> Events(InstalledGameWorld world, string name) =>
        File.ReadAllLines(Path.Combine(world.DataFolder, HNZStandardAnalyticsManager.EVENT_LOG_FILE_NAME))
            .Select(l => JsonDocument.Parse(l).RootElement.Clone())
            .Where(r => r.GetProperty("name").GetString() == name && r.GetProperty("service").GetString() == "Usage").ToList();

    public static string? Parameter(JsonElement row, string key) =>
        row.GetProperty("parameters").EnumerateArray().FirstOrDefault(p => p.GetProperty("key").GetString() == key) is { ValueKind: JsonValueKind.Object } p
            ? p.GetProperty("value").ToString() : null;
}

using System.Text.Json;
using Vantorel.Analytics;

namespace Vantorel.Tests;

/// <summary>The analytics event log of a game world as its rows: a service's events (the usage service's by default) by name, and their parameters.</summary>
public static class UsageEventLog
{
    /// <summary>The rows of the events named so, once every line handed to the log's writer has been written.</summary>
    public static List<JsonElement> Events(InstalledGameWorld world, string name, string service = "Usage")
    {
        Flush();
        return Rows(world, name, service);
    }

    /// <summary>Waits until every line handed to the event log's writer has been written.</summary>
    public static void Flush()
    {
        foreach (var provider in QRXAnalyticsManager.instance?.ActiveProviders ?? Array.Empty<QRXIAnalyticsProvider>())
            if (provider is QRXLocalEventLogProvider log) Assert.True(log.Flush(TimeSpan.FromSeconds(10)), "The event log was not written in time.");
    }

    private static List<JsonElement> Rows(InstalledGameWorld world, string name, string service) =>
        File.ReadAllLines(Path.Combine(world.DataFolder, HNZStandardAnalyticsManager.EVENT_LOG_FILE_NAME))
            .Select(l => JsonDocument.Parse(l).RootElement.Clone())
            .Where(r => r.GetProperty("name").GetString() == name && r.GetProperty("service").GetString() == service).ToList();

    public static string? Parameter(JsonElement row, string key) =>
        row.GetProperty("parameters").EnumerateArray().FirstOrDefault(p => p.GetProperty("key").GetString() == key) is { ValueKind: JsonValueKind.Object } p
            ? p.GetProperty("value").ToString() : null;
}

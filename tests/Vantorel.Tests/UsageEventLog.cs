using System.Text.Json;
using Vantorel.Analytics;
using Vantorel.Engine;
using Vantorel.Platform;

namespace Vantorel.Tests;

/// <summary>
/// What the analytics services of a game world would receive, as their stand-in SDKs wrote it to their files in
/// the data folder: a service's events (the usage service's by default) by name, and their parameters.
/// </summary>
public static class UsageEventLog
{
    /// <summary>The rows of the events named so, once analytics are initialised and every line handed over is written.</summary>
    public static List<JsonElement> Events(InstalledGameWorld world, string name, string service = "Usage")
    {
        Flush(world.Host);
        return Rows(world.DataFolder, service).Where(r => r.GetProperty("name").GetString() == name).ToList();
    }

    /// <summary>
    /// Lets the events waiting for the providers through (they wait until the attribution client has started,
    /// seconds after the first update), then waits until every line handed to the files' writers is written.
    /// </summary>
    public static void Flush(HeadlessHost? host = null)
    {
        if (host is not null && QRXAnalyticsManager.instance is { isInitialized: false })
            Assert.True(host.StepUntil(() => QRXAnalyticsManager.instance is not { isInitialized: false }, 2000), "Analytics were not initialised.");
        Assert.True(AnalyticsStandInFiles.Flush(TimeSpan.FromSeconds(10)), "The service files were not written in time.");
        Assert.True(JsonLinesLog.FlushAll(TimeSpan.FromSeconds(10)), "An event log was not written in time.");
    }

    /// <summary>The file a service's stand-in SDK writes.</summary>
    public static string FileOf(string service) => service switch
    {
        "Usage" => AnalyticsStandInFiles.UsageFile,
        "Warehouse" => AnalyticsStandInFiles.WarehouseFile,
        "AppAnalytics" => AnalyticsStandInFiles.AppAnalyticsFile,
        "Attribution" => AnalyticsStandInFiles.AttributionFile,
        _ => throw new ArgumentException("No service " + service),
    };

    /// <summary>Every row of the service in the data folder, in order (none when its file does not exist).</summary>
    public static List<JsonElement> Rows(string dataFolder, string service)
    {
        string path = Path.Combine(dataFolder, FileOf(service));
        if (!File.Exists(path)) return new();
        return File.ReadAllLines(path).Select(l => JsonDocument.Parse(l).RootElement.Clone()).ToList();
    }

    public static string? Parameter(JsonElement row, string key) =>
        row.GetProperty("parameters").EnumerateArray().FirstOrDefault(p => p.GetProperty("key").GetString() == key) is { ValueKind: JsonValueKind.Object } p
            ? p.GetProperty("value").ToString() : null;
}

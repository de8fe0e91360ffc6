using Vantorel.Engine;
using Vantorel.Platform;

namespace Vantorel.Analytics;

/// <summary>
/// A component over the usage-analytics SDK: its session starts with the component, events wait in a queue until
/// the session is active, which is flushed once then. Nothing in this game places it: the usage provider talks to
/// the SDK itself.
/// </summary>
public class FlurryManager : MonoBehaviour
{
    public const string SDK_BINDING_VERSION = "stand-in";

    /// <summary>Events waiting for the session (name, parameters or none).</summary>
    public sealed class FlurryEventQueue : Queue<(string name, Dictionary<string, string>? parameters)> { }

    public string FlurryIOSKey = "";
    public string FlurryAndroidKey = "";
    public readonly FlurryEventQueue flurryEventQueue = new();
    public bool sessionWasActivated { get; private set; }

    protected override void Start() => StartSession(null, FlurryAndroidKey);

    public void StartSession(string? iosKey, string? androidKey) => UsageAnalyticsSdk.Build(androidKey ?? "");

    public bool IsSessionActive() => UsageAnalyticsSdk.IsSessionActive();

    public int LogEvent(string name) => LogEvent(name, (Dictionary<string, string>?)null);

    public int LogEvent(string name, string key, string value) => LogEvent(name, new Dictionary<string, string> { [key] = value });

    /// <summary>The SDK's status when it recorded the event; 0 when it did not (the event then waits in the queue).</summary>
    public int LogEvent(string name, Dictionary<string, string>? parameters)
    {
        if (IsSessionActive())
        {
            var status = UsageAnalyticsSdk.LogEvent(name, parameters);
            if (status != UsageEventRecordStatus.Failed) return (int)status;
        }
        flurryEventQueue.Enqueue((name, parameters));
        return 0;
    }

    public void SendQueuedEvents()
    {
        if (!IsSessionActive()) return;
        while (flurryEventQueue.Count > 0)
        {
            var (name, parameters) = flurryEventQueue.Peek();
            if (UsageAnalyticsSdk.LogEvent(name, parameters) == UsageEventRecordStatus.Failed) return;
            flurryEventQueue.Dequeue();
        }
    }

    public void SetDataSaleOptOut(bool optedOut) => UsageAnalyticsSdk.SetDataSaleOptOut(optedOut);

    protected override void Update()
    {
        if (sessionWasActivated || !IsSessionActive()) return;
        sessionWasActivated = true;
        SendQueuedEvents();
    }
}

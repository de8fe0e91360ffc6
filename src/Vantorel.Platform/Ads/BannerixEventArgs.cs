/*
 * Carries the arguments of the plug-in callbacks to event handlers in read-only fields, because
 * one instance is passed to each subscriber in turn and none may change what the next one reads.
 */
namespace Vantorel.Platform;

/// <summary>
/// The desktop client sends 0 for a video watched to the end and 1 for a skipped one.
/// </summary>
public sealed class AdRewardEventArgs(int errCode) : EventArgs { public readonly int errCode = errCode; }

public sealed class AdCrashDataEventArgs(string value, string key) : EventArgs { public readonly string value = value; public readonly string key = key; }

public sealed class AdDataEventArgs(string json) : EventArgs { public readonly string json = json; }

public sealed class EventEventArgs(string eventName, string json) : EventArgs { public readonly string eventName = eventName; public readonly string json = json; }

public sealed class AdClickEventArgs(string adSource, string adNet, string placement) : EventArgs
{
    public readonly string adSource = adSource;
    public readonly string adNet = adNet;
    public readonly string placement = placement;
}

public sealed class OfferwallCreditsEventArgs(int credits, int totalCredits) : EventArgs { public readonly int credits = credits; public readonly int totalCredits = totalCredits; }

public sealed class QFIDRecievedEventArgs(string qfid) : EventArgs { public readonly string qfid = qfid; }

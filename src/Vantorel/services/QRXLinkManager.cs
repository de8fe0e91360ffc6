using Vantorel.Analytics;
using Vantorel.Core;
using Vantorel.Standard;
using Vantorel.UI;

namespace Vantorel.Services;

/// <summary>A handler of deep links: true when it took the link at this moment.</summary>
public interface QRXILinkHandler
{
    bool AttemptHandleLink(string link, string linkParams, QRXLinkHandlingContext context);
}

/// <summary>
/// Routes the game's links to the handlers that claim their query keys. A link's pairs (after the first "?", split at
/// every "&amp;") that a configured handler claims are queued, reported as "DeepLinkLaunched" and offered to the handler
/// at the moments it accepts: at once before the first update has finished, else one frame after the link came; while
/// choosing the start-up prompts, one frame after them, and whenever a view is dismissed. A handler that answers false
/// keeps its link for a later moment. Values are decoded once (<see cref="QRXUtil.DecodeLinkValue"/>). The game itself
/// configures no handler, so its links are parsed and nothing is queued.
/// </summary>
public class QRXLinkManager : ILinkManager, IDeepLinkReceiver
{
    public const string SOURCE_KEY = "source";

    /// <summary>One handler and the query key it claims (compared exactly), with the moments it accepts links.</summary>
    public sealed record LinkConfig(object? linkHandler, string handledLink, QRXLinkHandlingContext handledContexts);

    /// <summary>A claimed pair waiting for its handler.</summary>
    public readonly record struct PendingLink(QRXILinkHandler handler, QRXLinkHandlingContext contexts, string link, string param);

    /// <summary>The analytics event of a claimed pair: its key, value and the link's source after the common columns.</summary>
    public sealed class LinkReceivedEvent(string destination, string content, string source) : QRXTreasureDataEventBase("DeepLinkLaunched")
    {
        public string destination { get; } = destination;
        public string content { get; } = content;
        public string source { get; } = source;

        public override void FillTreasureDataParams(OrderedDictionary<string, object?> argParams)
        {
            base.FillTreasureDataParams(argParams);
            argParams["parameter_deep_link_destination"] = destination;
            argParams["parameter_deep_link_content"] = content;
            argParams["parameter_deep_link_source"] = source;
        }
    }

    public readonly List<LinkConfig> linkHandlers = new();
    private readonly List<PendingLink> pendingLinks = new();
    public IReadOnlyList<PendingLink> PendingLinks => pendingLinks;

    /// <summary>Set once the application's first update has finished.</summary>
    public bool initialized { get; private set; }
    private bool handlingLink;

    /// <summary>Where the events go (the analytics manager by default; replaceable for tests).</summary>
    public Action<QRXIAnalyticsEvent> logEvent = e => QRXAnalyticsManager.instance?.LogEvent(e);

    /// <summary>Waits one frame, then runs the action (the timer manager by default; replaceable for tests).</summary>
    public Action<Action> afterOneFrame = action =>
    {
        if (QRXTimerManager.instance is { } timers) timers.StartFrameTimer(1, _ => action());
        else QRXLogger.LogError("QRXLinkManager - there is no timer manager; a link waiting one frame is offered at the next dismissed view.");
    };

    /// <summary>Follows the application's first update and the interface manager's dismissed views.</summary>
    public void Start(QRXAppManager? app, QRXUIManager? ui)
    {
        if (app is not null) app.onFirstUpdateFinished.Subscribe(() => initialized = true);
        ui?.OnViewDismissed.Subscribe(OnViewDismissed);
    }

    public void MarkInitialized() => initialized = true;

    void IDeepLinkReceiver.OnLinkReceived(string link) => OnLinkReceived(link);

    /// <summary>Queues the pairs that handlers claim; true when at least one was queued.</summary>
    public bool OnLinkReceived(string url)
    {
        var pairs = ParsePairs(url);
        string source = "";
        foreach (var (key, value) in pairs)
            if (key == SOURCE_KEY) { source = value; break; }
        bool queued = false;
        foreach (var config in linkHandlers)
        {
            foreach (var (key, value) in pairs)
            {
                if (pendingLinks.Exists(p => p.link == key && p.param == value)) continue;
                if (config.linkHandler is not QRXILinkHandler handler || config.handledLink != key) continue;
                pendingLinks.Add(new PendingLink(handler, config.handledContexts, key, value));
                logEvent(new LinkReceivedEvent(key, value, source));
                queued = true;
            }
        }
        if (queued) OnLinkReady();
        return queued;
    }

    /// <summary>
    /// The key and value pairs of a link: the text after its first "?", split at every "&amp;" (empty pieces kept); a
    /// pair splits at its first "=" when that is not its first character and something follows it, else the whole
    /// pair is the key. Keys and values are decoded once. None without "?" or with nothing after it.
    /// </summary>
    public static List<(string key, string value)> ParsePairs(string? url)
    {
        var pairs = new List<(string, string)>();
        if (string.IsNullOrEmpty(url) || url.Length > QRXUtil.MAX_LINK_LENGTH) return pairs;
        int question = url.IndexOf('?');
        if (question < 0 || question == url.Length - 1) return pairs;
        foreach (string pair in url[(question + 1)..].Split('&'))
        {
            int equals = pair.IndexOf('=');
            if (equals > 0 && equals < pair.Length - 1)
                pairs.Add((QRXUtil.DecodeLinkValue(pair[..equals])!, QRXUtil.DecodeLinkValue(pair[(equals + 1)..])!));
            else pairs.Add((QRXUtil.DecodeLinkValue(pair)!, ""));
        }
        return pairs;
    }

    /// <summary>Before the first update has finished the links are offered at once; afterwards one frame later.</summary>
    public virtual void OnLinkReady()
    {
        if (!initialized) AttemptHandleLink(QRXLinkHandlingContext.BeforeDoFirstUpdate);
        else afterOneFrame(() => AttemptHandleLink(QRXLinkHandlingContext.LinkReceived));
    }

    public virtual void OnViewDismissed() => AttemptHandleLink(QRXLinkHandlingContext.ViewDismissed);

    /// <summary>Offers the pending links that accept the context, in order; the first handled is removed. At most one per call.</summary>
    public virtual bool AttemptHandleLink(QRXLinkHandlingContext context)
    {
        if (handlingLink) return false;
        handlingLink = true;
        try
        {
            for (int i = 0; i < pendingLinks.Count; i++)
            {
                var pending = pendingLinks[i];
                if ((pending.contexts & context) == 0) continue;
                if (!pending.handler.AttemptHandleLink(pending.link, pending.param, context)) continue;
                pendingLinks.RemoveAt(i);
                return true;
            }
            return false;
        }
        finally { handlingLink = false; }
    }

    /// <summary>Does nothing (a developer's test link is not built).</summary>
    public void DebugLaunchLink() { }
}

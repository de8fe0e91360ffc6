/*
 * Checks how a link is cut into pairs, which configured handler claims a pair, and at which moment
 * the pair is offered. Manager() sends events and one-frame callbacks to lists, so a test plays
 * the passing frame by invoking the stored action. Before MarkInitialized a link is offered within
 * the call that receives it; afterwards it waits in PendingLinks until the callback or a dismissed
 * view offers it to a handler that accepts.
 */
using Vantorel.Core;
using Vantorel.Services;
using Vantorel.Standard;

namespace Vantorel.Tests.Services;

public sealed class LinkManagerTests
{
    private sealed class Handler(bool answer) : QRXILinkHandler
    {
        /// <summary>
        /// Can be changed between two offers, so that one handler first refuses a link and later
        /// takes it.
        /// </summary>
        public bool answer = answer;
        public readonly List<(string link, string param, QRXLinkHandlingContext context)> offers = new();

        public bool AttemptHandleLink(string link, string linkParams, QRXLinkHandlingContext context)
        {
            // Recorded before the answer is given, so refused offers are in the list too.
            offers.Add((link, linkParams, context));
            return answer;
        }
    }

    private readonly List<QRXLinkManager.LinkReceivedEvent> events = new();
    private readonly List<Action> frameTimers = new();

    private QRXLinkManager Manager(params QRXLinkManager.LinkConfig[] configs)
    {
        var manager = new QRXLinkManager
        {
            logEvent = e => events.Add((QRXLinkManager.LinkReceivedEvent)e),
            afterOneFrame = frameTimers.Add,
        };
        manager.linkHandlers.AddRange(configs);
        return manager;
    }

    /// <summary>
    /// Order and repeats are kept. A part with an empty name or an empty value comes out whole with
    /// one more "=": "=x", "k=", the empty part and "m" give "=x=", "k==", "=" and "m=". Values are
    /// decoded once, so %2541 ends as %41.
    /// </summary>
    [Theory]
    [InlineData("vantorel://launch?a=1&source=mail&a=1", "a=1|source=mail|a=1")]
    [InlineData("vantorel://launch?=x&k=&&m", "=x=|k==|=|m=")]
    [InlineData("vantorel://launch?a=b=c", "a=b=c")]
    [InlineData("vantorel://launch?a=%2541%20b", "a=%41 b")]
    [InlineData("vantorel://launch?", "")]
    [InlineData("vantorel://launch", "")]
    public void PairsOfALink(string url, string expected)
    {
        var pairs = QRXLinkManager.ParsePairs(url).Select(p => p.key + "=" + p.value);
        Assert.Equal(expected, string.Join("|", pairs));
    }

    [Fact]
    public void RepeatedPairIsQueuedOnceWithItsSource()
    {
        var handler = new Handler(true);
        var manager = Manager(new QRXLinkManager.LinkConfig("other", "a", QRXLinkHandlingContext.LinkReceived), new QRXLinkManager.LinkConfig(handler, "a", QRXLinkHandlingContext.LinkReceived),
                              new QRXLinkManager.LinkConfig(new Handler(true), "a", QRXLinkHandlingContext.ViewDismissed));
        manager.MarkInitialized();
        // The second a=1 adds neither a pending link nor an event, and source=mail is not queued
        // itself: its value becomes the event's source.
        Assert.True(manager.OnLinkReceived("vantorel://launch?a=1&source=mail&a=1"));
        var pending = Assert.Single(manager.PendingLinks);
        Assert.Same(handler, pending.handler); // the first configuration that is a handler claims it
        var e = Assert.Single(events);
        Assert.Equal(("a", "1", "mail"), (e.destination, e.content, e.source));
        Assert.Empty(handler.offers); // offered one frame later
        // Assert.Single returns the one stored callback and the trailing parentheses run it, which
        // stands for the next frame.
        Assert.Single(frameTimers)();
        Assert.Equal(new[] { ("a", "1", QRXLinkHandlingContext.LinkReceived) }, handler.offers);
        Assert.Empty(manager.PendingLinks);
    }

    [Fact]
    public void BeforeTheFirstUpdateALinkIsOfferedAtOnce()
    {
        var handler = new Handler(true);
        var manager = Manager(new QRXLinkManager.LinkConfig(handler, "a", QRXLinkHandlingContext.BeforeDoFirstUpdate));
        Assert.True(manager.OnLinkReceived("vantorel://launch?a=1"));
        Assert.Equal(new[] { ("a", "1", QRXLinkHandlingContext.BeforeDoFirstUpdate) }, handler.offers);
        Assert.Empty(frameTimers);
        Assert.Empty(manager.PendingLinks);
    }

    [Fact]
    public void ALinkRefusedIsKeptForADismissedView()
    {
        var handler = new Handler(false);
        // The two flags name the moments at which this handler may be offered the link; the
        // refusal at the first leaves it pending for the second.
        var manager = Manager(new QRXLinkManager.LinkConfig(handler, "a", QRXLinkHandlingContext.LinkReceived | QRXLinkHandlingContext.ViewDismissed));
        manager.MarkInitialized();
        manager.OnLinkReceived("vantorel://launch?a=1");
        Assert.Single(frameTimers)();
        Assert.Single(manager.PendingLinks);
        Assert.False(manager.AttemptHandleLink(QRXLinkHandlingContext.AfterStartupPrompts)); // not a moment it takes
        handler.answer = true;
        manager.OnViewDismissed();
        Assert.Equal(QRXLinkHandlingContext.ViewDismissed, handler.offers[^1].context);
        Assert.Empty(manager.PendingLinks);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void NothingClaimedIsNotQueuedNorReported(bool withConfiguration)
    {
        var manager = withConfiguration ? Manager(new QRXLinkManager.LinkConfig(new Handler(true), "b", QRXLinkHandlingContext.LinkReceived)) : Manager();
        Assert.False(manager.OnLinkReceived("vantorel://launch?a=1&source=x"));
        Assert.Empty(events);
        Assert.Empty(manager.PendingLinks);
    }

    /// <summary>
    /// A plus sign stays a plus, a broken escape sequence comes back unchanged, and null gives
    /// null.
    /// </summary>
    [Theory]
    [InlineData("%2541", "%41")]
    [InlineData("a+b", "a+b")]
    [InlineData("%E0%A4%A", "%E0%A4%A")]
    [InlineData(null, null)]
    public void LinkValuesAreDecodedOnce(string? raw, string? decoded) => Assert.Equal(decoded, QRXUtil.DecodeLinkValue(raw));
}

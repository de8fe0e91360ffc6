/*
 * Plays the device side of the support chat against a local services server and compares two
 * states: what the conversation keeps in the data folder and what the server's store holds.
 * InitializeAsync starts the server first, because the world needs the connection to it, and
 * DisposeAsync takes both down in reverse. The conversation tests write with Add, exchange with
 * Sync or through the manager, and then read both sides. The last two tests leave the conversation
 * out and send raw requests to check the endpoint's own rules.
 */
using System.Text.Json;
using Vantorel.Core;
using Vantorel.Services;
using Vantorel.Services.Server;

namespace Vantorel.Tests.Services;

/// <summary>
/// The support conversation on our services server (127.0.0.1): the player's messages reach the server once, the
/// team's replies come back as the unread count that drives the reply badge, and what the server did not take waits
/// on the device.
/// </summary>
public sealed class SupportServerTests : IAsyncLifetime
{
    private static readonly QRXHelpshiftConfig keys = new() { apiKey = "k", domainName = "d", appID = "a", supportEmail = "help@vantorel.example" };
    private ServicesHarness services = null!;
    private TestWorld world = null!;

    public async Task InitializeAsync()
    {
        services = await ServicesHarness.StartAsync();
        var connection = services.Connection();
        world = TestWorld.Create().WithFrameTime(1.0 / 60).WithDataFolder()
            .WithManager<QRXThreadManager>(_ => QRXServicesConnection.Current = connection)
            .WithManager<QRXNetworkingManager>().Build();
    }

    public async Task DisposeAsync()
    {
        world.Dispose();
        await services.DisposeAsync();
    }

    /// <summary>
    /// The 0 means "from the start". The list holds the team's replies too, so a test that wants
    /// only the player's text filters on FromPlayer.
    /// </summary>
    private IReadOnlyList<SupportMessageRecord> OnServer(QRXSupportConversation talk) => services.Server.Store.SupportMessagesAfter(talk.ConversationId, 0);

    private void Sync(QRXSupportServer server, QRXSupportConversation talk)
    {
        bool done = false;
        // The callback's argument is ignored, so the wait ends on a failed exchange as well as on
        // a good one. Callers must check the outcome themselves.
        server.Sync(talk, _ => done = true);
        ServicesHarness.Pump(world, () => done);
    }

    [Fact]
    public void MessagesWrittenOffline_AreSentLaterOnce_AndTheTeamsReplyIsUnreadUntilSeen_AcrossStarts()
    {
        var talk = QRXSupportConversation.Open(world.DataFolder);
        talk.Add("My diamonds went missing", 1000, out _);
        talk.Add("After stage 12", 2000, out _);

        // Both flags start at the opposite of what is expected, so a callback that never runs
        // fails the assertion. There is no pump here: without a connection the answer must come
        // before Sync returns.
        bool answered = false, added = true;
        new QRXSupportServer(() => null).Sync(talk, a => { answered = true; added = a; });
        Assert.True(answered && !added);
        Assert.Empty(services.Server.Requests); // nothing is sent without a connection
        Assert.Equal(2, talk.Unsent.Count);

        var server = new QRXSupportServer();
        Sync(server, talk);
        Assert.Equal(new[] { "My diamonds went missing", "After stage 12" }, OnServer(talk).Select(m => m.Text));
        Assert.Empty(talk.Unsent);

        // An answer lost on the way: the device sends the message again, the server keeps it once.
        var resent = services.Server.Store.AddSupportMessage(talk.ConversationId, talk.Messages[0].clientId!, "My diamonds went missing", DateTimeOffset.UtcNow);
        // The client id marks a repeat. The store returns the server id it gave the first time,
        // and the count below stays at 2.
        Assert.Equal(talk.Messages[0].serverId, resent);
        Assert.Equal(2, OnServer(talk).Count);

        services.Server.Store.AddSupportReply(talk.ConversationId, "We have added them back.", DateTimeOffset.UtcNow);
        Sync(server, talk);
        Assert.Equal(1, talk.UnreadReplies);
        Assert.False(talk.Messages[^1].fromPlayer);

        // Nothing was saved explicitly, so the id, the unread count and the sent state must
        // already have been written to the folder by the calls above.
        var again = QRXSupportConversation.Open(world.DataFolder); // the next start
        Assert.Equal(talk.ConversationId, again.ConversationId);
        Assert.Equal(1, again.UnreadReplies);
        Assert.Empty(again.Unsent);
        Sync(server, again);
        // Three is the player's two messages plus one reply.
        Assert.Equal(3, again.Messages.Count); // the reply is not merged twice
        again.MarkRead();
        // Reading through a fresh Open shows that MarkRead reached the disk and not just the
        // object in memory.
        Assert.Equal(0, QRXSupportConversation.Open(world.DataFolder).UnreadReplies);
    }

    [Fact]
    public void AMessageTheServerRefuses_WaitsOnTheDevice_AndGoesWithTheNextSync()
    {
        var talk = QRXSupportConversation.Open(world.DataFolder);
        var server = new QRXSupportServer();
        services.Server.Faults.Set(ServicesEndpoint.SupportSend, FaultKind.Status500);
        talk.Add("Hello?", 1000, out _);
        Sync(server, talk);
        Assert.Single(talk.Unsent);
        // The refusal must leave nothing in the store, otherwise the later send could not be told
        // apart from a duplicate.
        Assert.Empty(OnServer(talk));

        services.Server.Faults.Clear();
        Sync(server, talk);
        Assert.Empty(talk.Unsent);
        Assert.Equal("Hello?", Assert.Single(OnServer(talk)).Text);
    }

    [Fact]
    public void TheUnreadCount_ComesFromTheServer_ThroughTheManager_AndTwoAsksMeetOneAnswer()
    {
        var desk = new QRXLocalSupportDesk();
        var manager = new QRXCustomerServiceManager(keys, desk);
        var talk = desk.OpenConversation();
        talk.Add("Where is my ball?", 1000, out _);
        services.Server.Store.AddSupportReply(talk.ConversationId, "In the shop.", DateTimeOffset.UtcNow);
        services.Server.Store.AddSupportReply(talk.ConversationId, "Second row.", DateTimeOffset.UtcNow);

        var counts = new List<int>();
        // Both asks are made before the world is pumped, so the second arrives while the first is
        // still unanswered. The wait stops at the first answer, so { 2, 2 } also requires the
        // second callback to have run by then.
        manager.GetUnreadMessagesCount(counts.Add);
        manager.GetUnreadMessagesCount(counts.Add);
        ServicesHarness.Pump(world, () => counts.Count > 0);
        Assert.Equal(new[] { 2, 2 }, counts);
        // Only a count was asked for, yet the waiting player message has been delivered: asking
        // for the count also sends what is unsent.
        Assert.Equal("Where is my ball?", Assert.Single(OnServer(talk), m => m.FromPlayer).Text);

        // Both replies were put in the server's store, but once they are read on the device the
        // next ask must give 0.
        talk.MarkRead();
        counts.Clear();
        manager.GetUnreadMessagesCount(counts.Add);
        ServicesHarness.Pump(world, () => counts.Count > 0);
        Assert.Equal(new[] { 0 }, counts);
    }

    public static TheoryData<string, string, string, int> Refused => new()
    {
        { "not a conversation id", "0123", """{"clientId":"a","text":"hi"}""", 400 },
        { "upper-case id", "0123456789ABCDEF0123456789ABCDEF", """{"clientId":"a","text":"hi"}""", 400 },
        { "control character", "0123456789abcdef0123456789abcdef", """{"clientId":"a","text":"h\u0007i"}""", 400 },
        { "blank text", "0123456789abcdef0123456789abcdef", """{"clientId":"a","text":"   "}""", 400 },
        { "too long", "0123456789abcdef0123456789abcdef", "{\"clientId\":\"a\",\"text\":\"" + new string('x', 1001) + "\"}", 400 },
        { "no client id", "0123456789abcdef0123456789abcdef", """{"text":"hi"}""", 400 },
        { "not JSON", "0123456789abcdef0123456789abcdef", "hi", 400 },
    };

    [Theory]
    [MemberData(nameof(Refused))]
    public void TheServer_RefusesWhatIsNotAMessage(string why, string conversation, string body, int status)
    {
        var response = ServicesHarness.Call(world, QRXRESTMethod.POST, services.BaseUrl, $"/support/v1/conversations/{conversation}/messages",
            QRXRESTParameter.Body("application/json", body));
        Assert.True((int)response.statusCode == status, why);
        // A refused message must not leave an empty conversation behind either.
        Assert.Empty(services.Server.Store.SupportConversations());
    }

    [Fact]
    public void TheServer_AnswersOnlyWithAToken()
    {
        QRXRESTResponse? response = null;
        // This method adds no application token, while ServicesHarness.Call below does; that is
        // the difference between the 401 and the answer.
        QRXNetworkingManager.ExecuteAsyncRESTRequest(QRXRESTMethod.GET, services.BaseUrl, "/support/v1/conversations/0123456789abcdef0123456789abcdef/messages",
            r => response = r);
        ServicesHarness.Pump(world, () => response is not null);
        Assert.Equal(401, (int)response!.statusCode);
        var ok = ServicesHarness.Call(world, QRXRESTMethod.GET, services.BaseUrl, "/support/v1/conversations/0123456789abcdef0123456789abcdef/messages");
        // Nobody has written to this conversation, and the server answers with an empty list
        // instead of an error.
        Assert.Equal("""{"messages":[]}""", ok.content);
    }
}

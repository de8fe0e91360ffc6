/*
 * Follows the application token from signing to use. A call to a protected route makes the
 * networking manager fetch a signed token first, and only then does the call itself go out, so the
 * server's records for the Token and Consent endpoints show how far each attempt came. The GUID
 * source and the clock are static, so the tests that replace them put them back in a finally
 * block. Two tests run without a server, using a connection whose token host is refused or no
 * connection at all.
 */
using Vantorel.Core;
using Vantorel.Services;
using Vantorel.Services.Server;

namespace Vantorel.Tests;

/// <summary>The signed application token against our server: signing, single flight, refresh, and the failure answers.</summary>
public class AppTokenTests
{
    /// <summary>
    /// A route that needs the token, so calling it sets off a token fetch when none is usable.
    /// </summary>
    private const string Consent = "/udr/v1/consent";

    /// <summary>
    /// The expected value is a fixed Base64 text and is not computed here, so a change to the text
    /// encoding or to what goes into the hash shows up.
    /// </summary>
    [Fact]
    public void SignatureIsHmacSha256OfUtf16Text()
        => Assert.Equal("8pM1ZFywdE2jj3tvy+poi3Ij2lUI+Ba5cehl4G2Gl2c=",
            QRXNetworkAppToken.Sign("app", "1.0.0", "shared", "00000000-0000-0000-0000-000000000001", "secret"));

    [Fact]
    public async Task TheServerVerifiesTheSignedRequest()
    {
        await using var services = await ServicesHarness.StartAsync();
        // The letters a and b at the two ends let the test check the lower-case, dashed form and
        // the digit order in the query.
        var nonce = Guid.Parse("0000000a-0000-0000-0000-00000000000b");
        // A null secret stands for the one the server knows; the other case signs with a secret
        // the server does not share.
        var cases = new (string? secret, QRXHttpStatusCode consentStatus)[]
        {
            (null, QRXHttpStatusCode.OK),
            ("not-the-secret", QRXHttpStatusCode.Unauthorized),
        };
        foreach (var (secret, consentStatus) in cases)
        {
            // Both cases use the same server, so without clearing, the second would find two token
            // requests where one is expected.
            services.Server.ClearRequests();
            var world = services.World(services.Connection(secret));
            // Must be set before the call, because the nonce is taken when the token request is
            // built.
            QRXNetworkAppToken.newGuid = () => nonce;
            try
            {
                var response = ServicesHarness.Call(world, QRXRESTMethod.POST, services.BaseUrl, Consent, ServicesHarness.RightsParameters());
                Assert.Equal(consentStatus, response.statusCode);
                var token = Assert.Single(services.Server.RequestsTo(ServicesEndpoint.Token));
                // The order of the names is checked too, not just their presence.
                Assert.Equal(new[] { "applicationId", "semanticVersion", "sharedKey", "nonce", "signature" }, token.Query.Select(p => p.Key));
                Assert.Equal("0000000a-0000-0000-0000-00000000000b", token.QueryValue("nonce"));
                // With a wrong secret the token is refused, so the consent request is never sent
                // and the count is 0.
                Assert.Equal(secret is null ? 1 : 0, services.Server.RequestsTo(ServicesEndpoint.Consent).Count());
                if (secret is not null) Assert.Equal(QRXNetworkingManager.InvalidTokenMessage, response.errorMessage);
            }
            finally { QRXNetworkAppToken.newGuid = Guid.NewGuid; }
        }
    }

    [Fact]
    public async Task TwoCallersShareOneTokenRequestAndTheTokenGoesFirst()
    {
        await using var services = await ServicesHarness.StartAsync();
        var world = services.World(services.Connection());
        var answers = new List<QRXRESTResponse>();
        // Both calls are queued before the world is pumped, so the second finds the token fetch
        // still under way and has to join it.
        for (int i = 0; i < 2; i++)
            QRXNetworkingManager.ExecuteAsyncQuillfernRESTRequest(QRXRESTMethod.POST, services.BaseUrl, Consent, answers.Add, ServicesHarness.RightsParameters("device-" + i));
        ServicesHarness.Pump(world, () => answers.Count == 2);
        Assert.Single(services.Server.RequestsTo(ServicesEndpoint.Token));
        var sent = services.Server.RequestsTo(ServicesEndpoint.Consent).ToList();
        Assert.Equal(2, sent.Count);
        Assert.All(answers, a => Assert.Equal(QRXHttpStatusCode.OK, a.statusCode));
        // The manager puts the token header ahead of the caller's own parameters, so index 0 is
        // the token.
        Assert.All(answers, a => Assert.Equal(QRXNetworkingManager.ApplicationTokenHeader, a.requestedParameters[0].name));
        Assert.Equal(sent[0].Header("ApplicationToken"), sent[1].Header("ApplicationToken"));
        Assert.Equal(answers[0].requestedParameters[0].value, sent[0].Header("ApplicationToken"));
    }

    /// <summary>
    /// With 30 s left, a token is already inside the last minute, so the second call fetches again:
    /// 2 requests. With 3600 s it can be used for about 3540 s, so both calls share it: 1 request.
    /// Both calls succeed in either row, so a short-lived token still serves the call that fetched
    /// it.
    /// </summary>
    [Theory]
    [InlineData(30, 2)]   // a token 30 s from its expiry is already given up: the second call fetches again
    [InlineData(3600, 1)]
    public async Task ATokenIsRefreshedOneMinuteBeforeItExpires(int lifetimeSeconds, int tokenRequests)
    {
        await using var services = await ServicesHarness.StartAsync(TimeSpan.FromSeconds(lifetimeSeconds));
        var world = services.World(services.Connection());
        for (int i = 0; i < 2; i++)
            Assert.Equal(QRXHttpStatusCode.OK, ServicesHarness.Call(world, QRXRESTMethod.POST, services.BaseUrl, Consent, ServicesHarness.RightsParameters()).statusCode);
        Assert.Equal(tokenRequests, services.Server.RequestsTo(ServicesEndpoint.Token).Count());
    }

    /// <summary>
    /// A server error, an unreadable answer and a token that arrives already expired must look the
    /// same to the caller.
    /// </summary>
    [Theory]
    [InlineData(FaultKind.Status500)]
    [InlineData(FaultKind.Garbage)]
    [InlineData(FaultKind.ExpiredToken)]
    public async Task AFailedTokenFetchAnswersTheExact401AndSendsNothing(FaultKind fault)
    {
        await using var services = await ServicesHarness.StartAsync();
        var world = services.World(services.Connection());
        services.Server.Faults.Set(ServicesEndpoint.Token, fault);
        var response = ServicesHarness.Call(world, QRXRESTMethod.POST, services.BaseUrl, Consent, ServicesHarness.RightsParameters());
        Assert.Equal(QRXResponseStatus.Error, response.responseStatus);
        // This 401 is made on the device. The consent request never reached the server, as the
        // last assertion shows.
        Assert.Equal(QRXHttpStatusCode.Unauthorized, response.statusCode);
        // The text is spelled out instead of using the constant, so a change of wording is
        // noticed.
        Assert.Equal("Quillfern AppToken is invalid and cannot be refreshed", response.errorMessage);
        Assert.Equal("", response.content);
        Assert.Empty(services.Server.RequestsTo(ServicesEndpoint.Consent));
    }

    [Fact]
    public async Task AnExpiredTokenIsNotHandedOutAfterAFailedRefresh()
    {
        await using var services = await ServicesHarness.StartAsync();
        var world = services.World(services.Connection());
        var start = DateTime.Now;
        // The clock stands still at the real time, so the first token is valid; moving it two
        // hours on then makes that token expire without waiting.
        QRXDateTime.SetClock(() => start);
        try
        {
            Assert.Equal(QRXHttpStatusCode.OK, ServicesHarness.Call(world, QRXRESTMethod.POST, services.BaseUrl, Consent, ServicesHarness.RightsParameters()).statusCode);
            QRXDateTime.SetClock(() => start.AddHours(2));
            // Set only after the first call, which needs a working token endpoint.
            services.Server.Faults.Set(ServicesEndpoint.Token, FaultKind.Status500);
            var response = ServicesHarness.Call(world, QRXRESTMethod.POST, services.BaseUrl, Consent, ServicesHarness.RightsParameters());
            Assert.Equal(QRXNetworkingManager.InvalidTokenMessage, response.errorMessage);
            // The one consent request is from the first call. A second would mean the old token
            // had been used again.
            Assert.Single(services.Server.RequestsTo(ServicesEndpoint.Consent));
        }
        finally { QRXDateTime.SetClock(null); }
    }

    [Fact]
    public void ATokenRequestRefusedBeforeItIsSentAnswersEveryCallerEachTime()
    {
        var connection = QRXServicesConnection.ForServer("http://127.0.0.1:9", null, new Dictionary<string, string?>());
        // The token would be fetched from this host, which is not among those ForServer was given,
        // so the request is refused before it leaves.
        connection.identityBaseUrl = "https://unnamed.example";
        // The identity is filled in so that a missing value is not what stops the token request.
        var ids = connection.identityIDs.freeIdentifiers;
        (ids.appID, ids.semanticVersion, ids.appSharedKey, ids.secretKeyArray) = ("a", "1", "k", new byte[] { 115, 0 });
        using var world = ServicesHarness.ConnectedWorld(connection, withClock: false);
        // The second round matters: if the first refusal left its pending request in place, the
        // next caller would join it and never be answered. The two-second limit turns such a wait
        // into a failure.
        for (int i = 0; i < 2; i++)
        {
            QRXRESTResponse? answer = null;
            QRXNetworkingManager.ExecuteAsyncQuillfernRESTRequest(QRXRESTMethod.POST, "http://127.0.0.1:9", Consent, r => answer = r);
            ServicesHarness.Pump(world, () => answer is not null, seconds: 2);
            Assert.Equal(QRXNetworkingManager.InvalidTokenMessage, answer!.errorMessage);
        }
        Assert.Null(QRXNetworkingManager.instance!.quillfernNetworkAppToken!.pendingRefreshRequest);
    }

    [Fact]
    public void OfflineNothingIsInitialisedAndNothingIsSent()
    {
        // A null connection means the game runs offline.
        using var world = ServicesHarness.ConnectedWorld(null, withClock: false);
        QRXRESTResponse? tokenAnswer = null, plainAnswer = null;
        QRXNetworkingManager.ExecuteAsyncQuillfernRESTRequest(QRXRESTMethod.POST, "http://127.0.0.1:9", Consent, r => tokenAnswer = r);
        QRXNetworkingManager.ExecuteAsyncRESTRequest(QRXRESTMethod.GET, "http://127.0.0.1:9", "/x", r => plainAnswer = r, Array.Empty<QRXRESTParameter>());
        ServicesHarness.Pump(world, () => tokenAnswer is not null && plainAnswer is not null, seconds: 2);
        // The two paths answer differently: the token path reports that it is not initialised,
        // with a 401, while the plain path reports that the request was not sent.
        Assert.Equal(QRXNetworkingManager.NotInitializedMessage, tokenAnswer!.errorMessage);
        Assert.Equal(QRXHttpStatusCode.Unauthorized, tokenAnswer.statusCode);
        Assert.Equal(QRXNetworkingManager.NotSentMessage, plainAnswer!.errorMessage);
    }

    [Fact]
    public async Task NoLogLineOrResponseTextShowsTheIdentityValues()
    {
        await using var services = await ServicesHarness.StartAsync();
        var world = services.World(services.Connection(), withClock: true);
        // Failing the consent call brings the error path's log lines and response text into the
        // check as well.
        services.Server.Faults.Set(ServicesEndpoint.Consent, FaultKind.Status500);
        var response = ServicesHarness.Call(world, QRXRESTMethod.POST, services.BaseUrl, Consent, ServicesHarness.RightsParameters());
        QRXRESTResponse? tokenAnswer = null;
        var token = QRXNetworkingManager.instance!.quillfernNetworkAppToken!;
        // The token request's own answer (its URL carries the shared key and the signature).
        QRXNetworkingManager.Send(QRXRESTMethod.GET, services.BaseUrl, "/identity/v1/apptoken",
            r => tokenAnswer = r, new[] { QRXRESTParameter.Query("sharedKey", services.Identity.SharedKey) }, 5, maskQuery: true);
        ServicesHarness.Pump(world, () => tokenAnswer is not null);
        // Gathers the log and the text forms of the responses, the token object and the
        // connection, since any of these could end up in a log or an error report.
        string everything = string.Join("\n", world.Runtime.Log.Select(r => r.Message)) + response + tokenAnswer + token + services.Connection();
        // Shows that the log was captured and a token was fetched; without this, the checks below
        // would also pass on an empty text.
        Assert.Contains("application token received", everything);
        foreach (var secret in new[] { services.Identity.SharedKey, services.Identity.Secret, token.currentToken })
            Assert.DoesNotContain(secret, everything);
    }
}

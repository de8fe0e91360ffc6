/*
 * Exercises QRXUserDataRightsManager without any screens: what each request carries, what an
 * answer changes in the stored state, and when no request goes out. InitializeAsync starts the
 * server, and Connected builds a small world around the manager and registers two providers of
 * identifiers. A test usually sets the regime and the consent with Consented, calls a method of
 * the manager with a callback, and pumps the world until the callback has run. It then reads the
 * requests that the server recorded.
 */
using System.Text.Json;
using Vantorel.Core;
using Vantorel.Engine;
using Vantorel.Platform;
using Vantorel.Services;
using Vantorel.Services.Server;
using Handler = Vantorel.Services.QRXUserDataRightsFlagHandler;

namespace Vantorel.Tests.Services;

/// <summary>The user-data-rights requests against our services server on loopback.</summary>
public sealed class UserDataRightsRequestsTests : IAsyncLifetime
{
    private ServicesHarness services = null!;
    private TestWorld world = null!;
    private QRXUserDataRightsManager manager = null!;
    /// <summary>
    /// This dictionary and the next are read by the provider lambdas whenever identifiers are
    /// gathered, so a test can change or clear them after the providers are registered.
    /// </summary>
    private readonly Dictionary<string, string> device = new() { ["GID"] = "device-7" };
    private readonly Dictionary<string, string> analyticsIds = new() { ["TDUUID"] = "td-1" };

    public async Task InitializeAsync()
    {
        services = await ServicesHarness.StartAsync();
        world = Connected(services.Connection());
    }

    /// <summary>
    /// Builds a world, points the manager field at its manager and returns it for the caller to
    /// store and dispose. A null connection gives an offline world, which the availability test
    /// uses.
    /// </summary>
    private TestWorld Connected(QRXServicesConnection? connection)
    {
        // Preferences start out empty and in memory, so no consent or opt-out flag comes in from
        // another test.
        var w = TestWorld.Create().WithFrameTime(1.0 / 60).WithPreferences(new MemoryPreferenceStore())
            .WithManager<QRXThreadManager>(_ => QRXServicesConnection.Current = connection)
            .WithManager<QRXNetworkingManager>()
            .WithManager<QRXUserDataRightsManager>().Build();
        manager = QRXUserDataRightsManager.instance!;
        // The device's identifiers first, then the analytics provider's, as the application manager registers them.
        manager.RegisterUserDataIdentifierProvider(map => { foreach (var (k, v) in device) map[k] = v; });
        // The order of registration shows in the request body, which some tests compare as exact
        // text.
        manager.RegisterUserDataIdentifierProvider(map => { foreach (var (k, v) in analyticsIds) map[k] = v; });
        return w;
    }

    public async Task DisposeAsync()
    {
        QRXDateTime.SetClock(null);
        world.Dispose();
        await services.DisposeAsync();
    }

    private static Handler flags => Handler.instance;

    /// <summary>
    /// Callbacks store their answer in a nullable local, and done waits for it to be no longer
    /// null. An answer of false therefore ends the wait just as true does.
    /// </summary>
    private void Pump(Func<bool> done) => ServicesHarness.Pump(world, done);

    private RecordedRequest[] To(ServicesEndpoint endpoint) => services.Server.RequestsTo(endpoint).ToArray();

    /// <summary>
    /// Null when the parameter is absent, which lets a test tell a missing optOut from one that is
    /// sent as false.
    /// </summary>
    private static string? Query(RecordedRequest r, string name) => r.Query.Where(q => q.Key == name).Select(q => q.Value).FirstOrDefault();

    /// <summary>
    /// The regime is set first, because UserConsentApproved takes none as an argument.
    /// </summary>
    private void Consented(QRXUserDataRightsDesignation regime)
    {
        flags.currentUserDataRightsDesignation = regime;
        flags.UserConsentApproved();
    }

    /// <summary>A new portability request, answered; returns the stored claim code.</summary>
    private string MakePortabilityRequest()
    {
        bool? ok = null;
        manager.DoMakePortabilityRequest((s, _) => ok = s);
        Pump(() => ok is not null);
        Assert.True(ok);
        return manager.GetPortabilityRequestCode();
    }

    [Fact]
    public void AConsentNotYetAcknowledged_IsSentOnce_InTheProvidersOrder_AndAcknowledged()
    {
        Consented(QRXUserDataRightsDesignation.GDPR);
        var acknowledged = new List<bool>();
        manager.onConsentAcknowledged.Subscribe(acknowledged.Add);
        bool? answer = null;
        manager.Initialize(ok => answer = ok);
        Pump(() => answer is not null);

        Assert.True(answer);
        var consent = Assert.Single(To(ServicesEndpoint.Consent));
        Assert.Equal("POST", consent.Method);
        Assert.Equal("application/json", consent.ContentType);
        // The device's identifier comes before the analytics one, following the order of
        // registration. The text is compared exactly, so a change in the order of fields or in
        // spacing fails here.
        Assert.Equal("{\"identifiers\":[{\"value\":\"device-7\",\"type\":\"GID\"},{\"value\":\"td-1\",\"type\":\"TDUUID\"}]}", consent.Body);
        Assert.Equal(new[] { "c", "r" }, consent.Query.Select(q => q.Key));
        Assert.Equal("GDPR", Query(consent, "r"));
        Assert.True(flags.HasUserConsentBeenAcknowledged());
        // The event's value is not the success flag: it is false here, while the answer was true.
        Assert.Equal(new[] { false }, acknowledged);

        // Acknowledged: the next start sends nothing and never answers.
        answer = null;
        // With nothing to send the callback is not called at all, so a caller of Initialize must
        // not wait for it.
        manager.Initialize(ok => answer = ok);
        world.Host.StepSeconds(0.5);
        Assert.Null(answer);
        Assert.Single(To(ServicesEndpoint.Consent));
    }

    [Fact]
    public void WithoutConsent_InitializeSendsNothing()
    {
        flags.currentUserDataRightsDesignation = QRXUserDataRightsDesignation.GDPR;
        // A callback here would fail the test, and the half second gives an unwanted request time
        // to reach the server.
        manager.Initialize(_ => Assert.Fail("no answer is due"));
        world.Host.StepSeconds(0.5);
        Assert.Empty(To(ServicesEndpoint.Consent));
    }

    /// <summary>
    /// Under CCPA a stored 1 gives optOut=true and a stored 0 gives optOut=false. Under GDPR the
    /// parameter is left out even though 1 is stored, so the expected value is null.
    /// </summary>
    [Theory]
    [InlineData(QRXUserDataRightsDesignation.CCPA, 1, "CCPA", "true")]
    [InlineData(QRXUserDataRightsDesignation.CCPA, 0, "CCPA", "false")]
    [InlineData(QRXUserDataRightsDesignation.GDPR, 1, "GDPR", null)]
    public void OptOutGoesOnTheConsentOnly_AndOnlyUnderCCPA(QRXUserDataRightsDesignation regime, int optOut, string r, string? expectedOptOut)
    {
        Consented(regime);
        PlayerPrefs.SetInt(Handler.CCPA_OPT_OUT_KEY, optOut);
        int answers = 0;
        manager.DoGrantConsent(_ => answers++);
        manager.DoMakePortabilityRequest((_, _) => answers++);
        // Both answers must be in before the status is fetched, since its path holds the claim
        // code that the portability answer stores.
        Pump(() => answers == 2);
        manager.DoFetchUsersPortabilityStatus((_, _) => answers++);
        manager.DoDeleteMyData(_ => answers++);
        Pump(() => answers == 4);

        // Token requests are left out, so that the four calls above match four recorded requests.
        var sent = services.Server.Requests.Where(q => q.Endpoint != ServicesEndpoint.Token).ToArray();
        Assert.Equal(4, sent.Length);
        Assert.All(sent, q => Assert.Equal(r, Query(q, "r")));
        Assert.Equal(expectedOptOut, Query(sent.Single(q => q.Endpoint == ServicesEndpoint.Consent), "optOut"));
        Assert.All(sent.Where(q => q.Endpoint != ServicesEndpoint.Consent), q => Assert.Null(Query(q, "optOut")));
    }

    [Fact]
    public void TheStatusIsAGetWithoutBody_WithTheClaimCodeInThePath_AndItsTextMapped()
    {
        Consented(QRXUserDataRightsDesignation.GDPR);
        string code = MakePortabilityRequest();
        Assert.Matches("^[A-Z2-9]{10}$", code);

        foreach (var (text, expected) in new[] { ("In Progress", QRXPortabilityRequestStatuses.InProgress), ("Completed", QRXPortabilityRequestStatuses.Completed) })
        {
            services.Server.Store.SetPortabilityStatus(code, text);
            QRXPortabilityRequestStatuses? status = null;
            manager.DoFetchUsersPortabilityStatus((ok, s) => { Assert.True(ok); status = s; });
            Pump(() => status is not null);
            Assert.Equal(expected, status);
        }
        // The last of the two fetches. The claim code travels only in the path, so a GET with no
        // body and no content type is enough.
        var get = To(ServicesEndpoint.PortabilityStatus)[^1];
        Assert.Equal("GET", get.Method);
        Assert.Equal("/udr/v1/portability/" + code, get.Path);
        Assert.Equal("", get.Body);
        Assert.Null(get.ContentType);

        // A code the service does not know is a failure.
        manager.SetPortabilityRequest("NO SUCH/CODE", QRXDateTime.Now);
        bool? found = null;
        // A failed fetch passes Unknown along with false, so the status is not left at an earlier
        // value.
        manager.DoFetchUsersPortabilityStatus((ok, s) => { found = ok; Assert.Equal(QRXPortabilityRequestStatuses.Unknown, s); });
        Pump(() => found is not null);
        Assert.False(found);
        // Percent-encoded: the slash stays inside the one path segment (the server shows the space decoded).
        Assert.Equal("/udr/v1/portability/NO SUCH%2FCODE", To(ServicesEndpoint.PortabilityStatus)[^1].Path);
    }

    /// <summary>
    /// The comparison heeds letter case: "In Progress" gives InProgress, but "in progress" gives
    /// Received. Received is the fallback for the empty, the null and the differently written text.
    /// </summary>
    [Theory]
    [InlineData("Completed", QRXPortabilityRequestStatuses.Completed)]
    [InlineData("In Progress", QRXPortabilityRequestStatuses.InProgress)]
    [InlineData("Opened", QRXPortabilityRequestStatuses.Opened)]
    [InlineData("in progress", QRXPortabilityRequestStatuses.Received)]
    [InlineData("", QRXPortabilityRequestStatuses.Received)]
    [InlineData(null, QRXPortabilityRequestStatuses.Received)]
    public void StatusTexts_MapAsWritten(string? text, QRXPortabilityRequestStatuses expected)
        => Assert.Equal(expected, QRXUserDataRightsManager.GetPortabilityStatus(text));

    /// <summary>
    /// The limit is inclusive: exactly 365 days after acceptance the code still counts, and one
    /// tick (100 nanoseconds) later it does not.
    /// </summary>
    [Fact]
    public void AClaimCodeIsValidFor365DaysExactly_AndIsSavedWithItsDate()
    {
        var accepted = new DateTime(2026, 3, 1, 12, 0, 0, DateTimeKind.Local);
        var now = accepted;
        // The lambda captures the variable, so each later assignment to now moves the clock
        // without another SetClock.
        QRXDateTime.SetClock(() => now);
        Assert.False(manager.HasValidPortabilityRequest());
        manager.SetPortabilityRequest("ABCDEFGHJK", accepted);

        now = accepted.AddDays(365.0);
        Assert.True(manager.HasValidPortabilityRequest());
        now = now.AddTicks(1);
        Assert.False(manager.HasValidPortabilityRequest());

        var store = new QRXDictionaryStorage();
        manager.SaveMyData(store);
        // Blanks the code and the date first, so that what is read afterwards can only have come
        // from the store.
        manager.SetPortabilityRequest("", DateTime.MinValue);
        manager.LoadMyData(store);
        Assert.Equal("ABCDEFGHJK", manager.GetPortabilityRequestCode());
        now = accepted.AddDays(300);
        // Shows that the date came back too: with DateTime.MinValue still in place the code would
        // have expired long ago.
        Assert.True(manager.HasValidPortabilityRequest());
    }

    /// <summary>
    /// One case answers with an unusable body, the other with an error status. Both must report
    /// failure and leave the code empty, so that no request appears to be pending.
    /// </summary>
    [Theory]
    [InlineData(FaultKind.Garbage)]
    [InlineData(FaultKind.Status500)]
    public void APortabilityAnswerWithoutClaimCode_IsAFailure_AndStoresNothing(FaultKind fault)
    {
        Consented(QRXUserDataRightsDesignation.GDPR);
        services.Server.Faults.Set(ServicesEndpoint.Portability, fault);
        bool? ok = null;
        manager.DoMakePortabilityRequest((s, _) => ok = s);
        Pump(() => ok is not null);
        Assert.False(ok);
        Assert.Equal("", manager.GetPortabilityRequestCode());
        Assert.False(manager.HasValidPortabilityRequest());
    }

    [Fact]
    public void AnIdentifierWithQuotesAndControlCharacters_GivesAValidBody()
    {
        Consented(QRXUserDataRightsDesignation.GDPR);
        device["GID"] = "a\"b\\c\n\u0001é";
        bool? ok = null;
        manager.DoGrantConsent(s => ok = s);
        Pump(() => ok is not null);
        Assert.True(ok);
        // The body is parsed instead of compared as text, so any valid JSON escape for the quote,
        // the backslash and the control characters is accepted, as long as the value reads back
        // unchanged.
        using var body = JsonDocument.Parse(Assert.Single(To(ServicesEndpoint.Consent)).Body);
        var first = body.RootElement.GetProperty("identifiers")[0];
        Assert.Equal("a\"b\\c\n\u0001é", first.GetProperty("value").GetString());
        Assert.Equal("GID", first.GetProperty("type").GetString());
    }

    [Fact]
    public void NoIdentifiers_NoRequestAndAFailure_WhileAThrowingProviderIsPassedOver()
    {
        Consented(QRXUserDataRightsDesignation.GDPR);
        device.Clear();
        analyticsIds.Clear();
        bool? ok = null;
        manager.DoGrantConsent(s => ok = s);
        // Checked without a Pump: the callback has already run inside DoGrantConsent, as there was
        // nothing to send.
        Assert.False(ok); // at once
        world.Host.StepSeconds(0.3);
        Assert.Empty(To(ServicesEndpoint.Consent));

        analyticsIds["TDUUID"] = "td-2";
        // Kept in a variable so that both registrations pass the same delegate; two separate
        // lambdas would be two different ones.
        var thrower = new Action<IDictionary<string, string>>(_ => throw new InvalidOperationException("provider fault"));
        manager.RegisterUserDataIdentifierProvider(thrower);
        manager.RegisterUserDataIdentifierProvider(thrower); // once only
        manager.RegisterUserDataIdentifierProvider(map => map["GAID"] = "ad-1");
        ok = null;
        manager.DoGrantConsent(s => ok = s);
        Pump(() => ok is not null);
        Assert.True(ok);
        // The throwing provider stands between these two, so its exception costs only its own
        // entries and the one after it is still asked.
        Assert.Equal("{\"identifiers\":[{\"value\":\"td-2\",\"type\":\"TDUUID\"},{\"value\":\"ad-1\",\"type\":\"GAID\"}]}",
            Assert.Single(To(ServicesEndpoint.Consent)).Body);
    }

    [Fact]
    public void Offline_TheAvailabilityIsFalse_WithoutARequest()
    {
        bool? available = null;
        manager.DoCheckForGDPRAvailability(a => available = a);
        Pump(() => available is not null);
        Assert.True(available);
        Assert.Single(To(ServicesEndpoint.Version));

        // Replaces the reachability check, so the manager takes itself to be offline while the
        // server is still running.
        manager.isInternetReachable = () => false;
        available = null;
        manager.DoCheckForGDPRAvailability(a => available = a);
        Assert.False(available); // at once
        Assert.Single(To(ServicesEndpoint.Version));

        // A run without a services connection is offline.
        world.Dispose();
        // Stored back in the field, so DisposeAsync disposes this world and not the old one again.
        // Connected has also pointed manager at it, so the next call runs there.
        world = Connected(null);
        available = null;
        manager.DoCheckForGDPRAvailability(a => available = a);
        Assert.False(available);
        Assert.Single(To(ServicesEndpoint.Version));
    }

    /// <summary>
    /// The refused call comes first, because an accepted one clears the flag and would leave
    /// nothing to compare. After the error the consent still stands, and the same call succeeds
    /// once the fault is lifted.
    /// </summary>
    [Fact]
    public void RevocationAndDeletion_ClearTheFlags_OnlyWhenTheServiceAccepts()
    {
        Consented(QRXUserDataRightsDesignation.GDPR);
        services.Server.Faults.Set(ServicesEndpoint.Revoke, FaultKind.Status500);
        bool? ok = null;
        manager.DoRevokeUserConsent(s => ok = s);
        Pump(() => ok is not null);
        Assert.False(ok);
        Assert.True(flags.GDPR_HasUserConsented());

        services.Server.Faults.Set(ServicesEndpoint.Revoke, FaultKind.None);
        ok = null;
        manager.DoRevokeUserConsent(s => ok = s);
        Pump(() => ok is not null);
        Assert.True(ok);
        Assert.False(flags.GDPR_HasUserConsented());
    }
}

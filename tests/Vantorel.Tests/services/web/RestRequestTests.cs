/*
 * Checks the request layer from the text helpers up to real requests. JoinUrl, UrlEncode and
 * MaskQuery are called directly with fixed expectations. The remaining tests send through
 * ExecuteAsyncRESTRequest, pump the world until the callback has run, and compare the answer with
 * what was expected or with what the server recorded. An error that comes without an HTTP answer,
 * such as a time-out or a failed TLS handshake, is told apart by the status None.
 */
using Vantorel.Core;
using Vantorel.Services;
using Vantorel.Services.Server;

namespace Vantorel.Tests;

/// <summary>URL joining, percent-encoding, and what the request layer puts on the wire (read back from the server's records).</summary>
public class RestRequestTests
{
    [Theory]
    [InlineData("http://h/", "/p", "http://h/p")]
    [InlineData("http://h", "p", "http://h/p")]
    [InlineData("http://h/", "p", "http://h/p")]
    [InlineData("http://h", "/p", "http://h/p")]
    [InlineData("http://h/", "", "http://h/")]
    [InlineData("http://h", null, "http://h")]
    public void JoinUrlPutsOneSlashBetween(string baseUrl, string? path, string expected)
        => Assert.Equal(expected, QRXNetworkingManager.JoinUrl(baseUrl, path));

    /// <summary>
    /// Other characters become the percent-encoded bytes of their UTF-8 form: "€" takes three
    /// bytes, %E2%82%AC, and the emoji four. A space becomes %20, not a plus sign, and null gives
    /// an empty text.
    /// </summary>
    [Theory]
    [InlineData(null, "")]
    [InlineData("", "")]
    [InlineData("AZaz09-._~", "AZaz09-._~")]
    [InlineData("a b+c&d=e/f?", "a%20b%2Bc%26d%3De%2Ff%3F")]
    [InlineData("ä€", "%C3%A4%E2%82%AC")]
    [InlineData("😀", "%F0%9F%98%80")]
    public void UrlEncodeKeepsOnlyTheUnreservedCharacters(string? text, string expected)
        => Assert.Equal(expected, QRXNetworkingManager.UrlEncode(text));

    [Fact]
    public void UrlEncodeOfLongTextsKeepsSurrogatePairsWhole()
    {
        // Half a surrogate pair has no UTF-8 form, so it is replaced by U+FFFD, whose bytes are EF
        // BF BD.
        Assert.Equal("x%EF%BF%BDy", QRXNetworkingManager.UrlEncode("x\uD800y"));
        // A pair that starts at the last place of a 32,766-character piece is encoded as one character.
        string straddling = new string('a', 32765) + "😀" + "b";
        // The 32,765 letters fill places 0 to 32,764, so the pair's first half is at 32,765, the
        // last place of the piece, and its second half would fall into the next one.
        Assert.EndsWith("a%F0%9F%98%80b", QRXNetworkingManager.UrlEncode(straddling));
        Assert.DoesNotContain("%EF%BF%BD", QRXNetworkingManager.UrlEncode(straddling));
        // Text of the Basic Multilingual Plane encodes as it would piece by piece.
        string bmp = new string('é', 40000);
        // Each "é" is a single char, so cutting the 40,000 into 32,766 and 7,234 splits no
        // character.
        Assert.Equal(QRXNetworkingManager.UrlEncode(bmp[..32766]) + QRXNetworkingManager.UrlEncode(bmp[32766..]), QRXNetworkingManager.UrlEncode(bmp));
    }

    /// <summary>
    /// Names stay readable and values are replaced whole, including encoded ones such as b%2B. A
    /// name without an equals sign has nothing to hide and stays as it is.
    /// </summary>
    [Fact]
    public void MaskQueryHidesEveryValue()
        => Assert.Equal("http://h/t?applicationId=***&signature=***&flag", QRXNetworkingManager.MaskQuery("http://h/t?applicationId=a&signature=b%2B&flag"));

    [Fact]
    public async Task QueryPairsBodiesAndHeadersReachTheServerAsBuilt()
    {
        await using var services = await ServicesHarness.StartAsync();
        var world = services.World(services.Connection());
        // The POST case gives two bodies and the X-One header twice; in both the later one wins.
        // The GET case also passes a body, which must not be sent, so the server sees an empty
        // body and no content type.
        var cases = new (QRXRESTMethod method, string path, ServicesEndpoint endpoint, QRXRESTParameter[] parameters, string? body, string? contentType)[]
        {
            (QRXRESTMethod.POST, "/udr/v1/consent", ServicesEndpoint.Consent, new[]
            {
                QRXRESTParameter.Query("b", "1 2"), QRXRESTParameter.Query("a", "ü&"),
                QRXRESTParameter.Body("text/plain", "first"), QRXRESTParameter.Body("application/json", "{\"last\":true}"),
                QRXRESTParameter.Header("X-One", "old"), QRXRESTParameter.Header("X-One", "new"),
            }, "{\"last\":true}", "application/json"),
            (QRXRESTMethod.GET, "/udr/v1/version", ServicesEndpoint.Version, new[] { QRXRESTParameter.Body("application/json", "{}"), QRXRESTParameter.Query("b", "1 2"), QRXRESTParameter.Query("a", "ü&") }, "", null),
        };
        foreach (var (method, path, endpoint, parameters, body, contentType) in cases)
        {
            services.Server.ClearRequests();
            QRXRESTResponse? response = null;
            // The base ends in a slash and the path starts with one, so targetUrl below also
            // checks the joining.
            QRXNetworkingManager.ExecuteAsyncRESTRequest(method, services.BaseUrl + "/", path, r => response = r, parameters);
            ServicesHarness.Pump(world, () => response is not null);
            var seen = Assert.Single(services.Server.RequestsTo(endpoint));
            Assert.Equal(method.ToString(), seen.Method);
            // The pairs keep the order in which they were given and are not sorted by name.
            Assert.Equal(new[] { "b", "a" }, seen.Query.Select(p => p.Key));
            Assert.Equal(new[] { "1 2", "ü&" }, seen.Query.Select(p => p.Value));
            Assert.Equal(body, seen.Body);
            Assert.Equal(contentType, seen.ContentType);
            Assert.StartsWith("Vantorel (", seen.Header("user-agent"));
            Assert.Equal(services.BaseUrl + path + "?b=1%202&a=%C3%BC%26", response!.targetUrl);
            // The caller gets back its own array, not a copy.
            Assert.Same(parameters, response.requestedParameters);
            if (method == QRXRESTMethod.POST) Assert.Equal("new", seen.Header("X-One"));
        }
    }

    [Fact]
    public async Task HttpErrorsAndTimeOutsAnswerAsErrorsOnTheMainThread()
    {
        await using var services = await ServicesHarness.StartAsync();
        var world = services.World(services.Connection());
        // The second case gets no HTTP answer at all, so there is no status to report and the
        // error is the request layer's own message.
        var cases = new (FaultKind fault, QRXHttpStatusCode status, string error)[]
        {
            (FaultKind.Status500, QRXHttpStatusCode.InternalServerError, "HTTP/1.1 500 Internal Server Error"),
            (FaultKind.Timeout, QRXHttpStatusCode.None, QRXNetworkingManager.TimedOutMessage),
        };
        foreach (var (fault, status, error) in cases)
        {
            services.Server.Faults.Set(ServicesEndpoint.Time, fault);
            QRXRESTResponse? response = null;
            // Noted inside the callback, because the thread that runs it is what is being tested.
            Thread? answeredOn = null;
            QRXNetworkingManager.ExecuteAsyncRESTRequest(QRXRESTMethod.GET, services.BaseUrl, "/time/v1/now",
                r => { response = r; answeredOn = Thread.CurrentThread; }, Array.Empty<QRXRESTParameter>(), timeOutSeconds: 1);
            ServicesHarness.Pump(world, () => response is not null);
            Assert.Equal(QRXResponseStatus.Error, response!.responseStatus);
            Assert.Equal(status, response.statusCode);
            Assert.Equal(error, response.errorMessage);
            Assert.Same(QRXThreadManager.mainThread, answeredOn);
        }
    }

    [Fact]
    public async Task CertificatesAreValidated()
    {
        using var key = System.Security.Cryptography.RSA.Create(2048);
        // The certificate names the loopback address and is valid from yesterday to tomorrow, so a
        // wrong name or date cannot be the cause of the failure. What remains is that no trusted
        // authority signed it.
        var request = new System.Security.Cryptography.X509Certificates.CertificateRequest("CN=127.0.0.1", key,
            System.Security.Cryptography.HashAlgorithmName.SHA256, System.Security.Cryptography.RSASignaturePadding.Pkcs1);
        var names = new System.Security.Cryptography.X509Certificates.SubjectAlternativeNameBuilder();
        names.AddIpAddress(System.Net.IPAddress.Loopback);
        request.CertificateExtensions.Add(names.Build());
        using var selfSigned = request.CreateSelfSigned(DateTimeOffset.UtcNow.AddDays(-1), DateTimeOffset.UtcNow.AddDays(1));
        // The PKCS #12 round trip carries the private key along with the certificate; the server
        // needs it for its side of the handshake.
        using var cert = System.Security.Cryptography.X509Certificates.X509CertificateLoader.LoadPkcs12(selfSigned.Export(System.Security.Cryptography.X509Certificates.X509ContentType.Pfx), null);
        string folder = Directory.CreateTempSubdirectory("vantorel-services-").FullName;
        await using var server = await ServicesServer.StartAsync(new ServicesServerOptions
        {
            DatabasePath = Path.Combine(folder, "services.db"),
            Identity = ServerIdentity.CreateRandom(),
            HttpsCertificate = cert,
        });
        using var world = ServicesHarness.ConnectedWorld(QRXServicesConnection.ForServer(server.BaseUrl.ToString(), null, new Dictionary<string, string?>()), withClock: false);
        // Makes sure the server really uses HTTPS, since over plain HTTP no certificate would be
        // checked.
        Assert.StartsWith("https://", server.BaseUrl.ToString());
        QRXRESTResponse? response = null;
        QRXNetworkingManager.ExecuteAsyncRESTRequest(QRXRESTMethod.GET, server.BaseUrl.ToString(), "/udr/v1/version", r => response = r, Array.Empty<QRXRESTParameter>());
        ServicesHarness.Pump(world, () => response is not null);
        Assert.Equal(QRXResponseStatus.Error, response!.responseStatus);
        Assert.Equal(QRXHttpStatusCode.None, response.statusCode);
        // The connection fails during the handshake, so no request reaches the server.
        Assert.Empty(server.Requests);
        // The server is disposed only when the method ends and may still hold its database file
        // here, so a failed delete is accepted.
        try { Directory.Delete(folder, true); } catch (IOException) { }
    }
}

/*
 * Tests the services server over real HTTP, from two sides. ServicesHarness.Call goes through the
 * game's own networking manager, while a bare HttpClient sends what needs exact control: wrong
 * content types, missing tokens, reordered queries, and the claim page as a browser would get it.
 * The tests that need a server start one of their own, with a fresh database and a random
 * identity, so no records or nonces pass between them. The identity file test works on disk alone
 * and checks that server and game read the same values from one file.
 */
using System.Net;
using System.Text;
using System.Text.Json;
using Vantorel.Core;
using Vantorel.Services;
using Vantorel.Services.Server;

namespace Vantorel.Tests;

/// <summary>Our services server: what its endpoints accept and refuse, its records across a restart, the claim page.</summary>
public class ServicesServerTests
{
    /// <summary>
    /// Follows one portability record by its claim code: made through the endpoint, changed in the
    /// store after the restart, read back through the endpoint and the page, then deleted by a
    /// revocation.
    /// </summary>
    [Fact]
    public async Task RecordsSurviveARestart()
    {
        await using var services = await ServicesHarness.StartAsync();
        var world = services.World(services.Connection());
        // The identifier holds markup on purpose; the claim page further down must show it as
        // text.
        var made = ServicesHarness.Call(world, QRXRESTMethod.POST, services.BaseUrl, "/udr/v1/portability", ServicesHarness.RightsParameters("<b>device</b>"));
        Assert.Equal(QRXHttpStatusCode.OK, made.statusCode);
        string code = JsonDocument.Parse(made.content).RootElement.GetProperty("claimCode").GetString()!;
        Assert.Equal(QRXHttpStatusCode.OK, ServicesHarness.Call(world, QRXRESTMethod.POST, services.BaseUrl, "/udr/v1/consent", ServicesHarness.RightsParameters("<b>device</b>")).statusCode);

        await services.RestartAsync();
        // A connection takes its address from BaseUrl when it is made, and the restarted server
        // may listen on another port, so the world is built anew.
        world = services.World(services.Connection());
        // True means that the new server found the record the old one wrote. The status is changed
        // here so that the endpoint and the page have a new value to show.
        Assert.True(services.Server.Store.SetPortabilityStatus(code, "In Progress"));
        var status = ServicesHarness.Call(world, QRXRESTMethod.GET, services.BaseUrl, "/udr/v1/portability/" + code, QRXRESTParameter.Query("c", "DE"), QRXRESTParameter.Query("r", "GDPR"));
        Assert.Equal(QRXHttpStatusCode.OK, status.statusCode);
        Assert.Equal("In Progress", JsonDocument.Parse(status.content).RootElement.GetProperty("requestStatus").GetString());

        using var http = new HttpClient();
        string page = await http.GetStringAsync(services.BaseUrl + "/udr/claim/" + code);
        Assert.Contains(code, page);
        Assert.Contains("In Progress", page);
        // The stored value has to be encoded on output: &lt;b&gt; appears and the raw tag does
        // not.
        Assert.Contains("&lt;b&gt;device&lt;/b&gt;", page);
        Assert.DoesNotContain("<b>device", page);
        Assert.Contains("GDPR, DE", page);

        // A revocation deletes what is held under the identifiers.
        Assert.Equal(QRXHttpStatusCode.OK, ServicesHarness.Call(world, QRXRESTMethod.POST, services.BaseUrl, "/udr/v1/revoke", ServicesHarness.RightsParameters("<b>device</b>")).statusCode);
        // The revoke request carried no claim code, only the same identifier value, so that value
        // alone led to the record.
        Assert.Null(services.Server.Store.FindPortability(code));
        Assert.Equal(HttpStatusCode.NotFound, (await http.GetAsync(services.BaseUrl + "/udr/claim/" + code)).StatusCode);
    }

    [Fact]
    public async Task UserDataRightsRequestsAreChecked()
    {
        await using var services = await ServicesHarness.StartAsync();
        var world = services.World(services.Connection());
        string token = "";
        // The token is obtained the way the game does it, then sent by hand below, so that single
        // requests can leave it out.
        QRXNetworkingManager.instance!.quillfernNetworkAppToken!.GetTokenAsync(QRXDateTime.Now, t => token = t);
        ServicesHarness.Pump(world, () => token.Length > 0);
        const string body = "{\"identifiers\":[{\"value\":\"v\",\"type\":\"GID\"}]}";
        // The first two rows are accepted, and most later ones spoil one thing. The optOut rows
        // belong together: it is accepted for consent under CCPA, but refused under GDPR, for
        // portability, and when it is not a boolean. An identifier's value must be a string, so
        // the number 1 fails. A null body makes the request a GET, and version answers without a
        // token.
        var cases = new (string path, string query, string? body, string contentType, bool withToken, HttpStatusCode expected)[]
        {
            ("consent", "?c=DE&r=GDPR", body, "application/json", true, HttpStatusCode.OK),
            ("consent", "?c=US&r=CCPA&optOut=true", body, "application/json", true, HttpStatusCode.OK),
            ("consent", "?c=DE&r=GDPR", body, "application/json", false, HttpStatusCode.Unauthorized),
            ("consent", "?c=DE&r=GDPR&optOut=true", body, "application/json", true, HttpStatusCode.BadRequest),
            ("consent", "?c=US&r=CCPA&optOut=maybe", body, "application/json", true, HttpStatusCode.BadRequest),
            ("portability", "?c=US&r=CCPA&optOut=false", body, "application/json", true, HttpStatusCode.BadRequest),
            ("consent", "?c=DE&r=EU", body, "application/json", true, HttpStatusCode.BadRequest),
            ("consent", "?c=DE&r=GDPR", body, "text/plain", true, HttpStatusCode.BadRequest),
            ("consent", "?c=DE&r=GDPR", "{\"identifiers\":[]}", "application/json", true, HttpStatusCode.BadRequest),
            ("revoke", "?c=DE&r=GDPR", "{\"identifiers\":[{\"value\":1,\"type\":\"GID\"}]}", "application/json", true, HttpStatusCode.BadRequest),
            ("revoke", "?c=DE&r=GDPR", "not json", "application/json", true, HttpStatusCode.BadRequest),
            ("portability/ZZZZZZZZZZ", "?c=DE&r=GDPR", null, "", true, HttpStatusCode.NotFound),
            ("version", "", null, "", false, HttpStatusCode.OK),
        };
        using var http = new HttpClient();
        foreach (var (path, query, content, contentType, withToken, expected) in cases)
        {
            var message = new HttpRequestMessage(content is null ? HttpMethod.Get : HttpMethod.Post, services.BaseUrl + "/udr/v1/" + path + query);
            if (withToken) message.Headers.Add("ApplicationToken", token);
            if (content is not null) message.Content = new StringContent(content, Encoding.UTF8, contentType);
            var answer = await http.SendAsync(message);
            // The rows share one test, so the message names the path, query and content type of
            // the row that failed.
            Assert.True(expected == answer.StatusCode, $"{path}{query} {contentType}: {answer.StatusCode}, not {expected}");
        }
    }

    [Fact]
    public async Task TheTokenEndpointRefusesAnotherOrderAndAReplayedNonce()
    {
        await using var services = await ServicesHarness.StartAsync();
        var id = services.Identity;
        string nonce = Guid.NewGuid().ToString("D");
        // The secret is lower-cased before signing. The signature is escaped because characters
        // such as + or = have a meaning of their own in a query.
        string signature = Uri.EscapeDataString(QRXNetworkAppToken.Sign(id.ApplicationId, id.SemanticVersion, id.SharedKey, nonce, id.Secret.ToLowerInvariant()));
        string inOrder = $"?applicationId={id.ApplicationId}&semanticVersion={id.SemanticVersion}&sharedKey={id.SharedKey}&nonce={nonce}&signature={signature}";
        // Same values and same signature, with only the first two parameters swapped, so a refusal
        // can only be due to the order.
        string reordered = $"?semanticVersion={id.SemanticVersion}&applicationId={id.ApplicationId}&sharedKey={id.SharedKey}&nonce={nonce}&signature={signature}";
        using var http = new HttpClient();
        async Task<HttpStatusCode> Ask(string query) => (await http.GetAsync(services.BaseUrl + "/identity/v1/apptoken" + query)).StatusCode;
        // The order of these three calls matters. The reordered request is refused without using
        // up the nonce, so the next one still succeeds with it; the third repeats the second
        // exactly and gets 401 because the nonce is spent.
        Assert.Equal(HttpStatusCode.BadRequest, await Ask(reordered));
        Assert.Equal(HttpStatusCode.OK, await Ask(inOrder));
        Assert.Equal(HttpStatusCode.Unauthorized, await Ask(inOrder));
    }

    [Fact]
    public void TheProgramMakesAnIdentityFileReadableByItsOwnerOnly()
    {
        string folder = Directory.CreateTempSubdirectory("vantorel-services-").FullName;
        try
        {
            // The file needs this exact name, since ForServer below is given only the folder.
            string path = Path.Combine(folder, ServerIdentity.FileName);
            var made = ServerIdentity.CreateRandom();
            made.Write(path);
            // Compared for equality, so one extra bit for the group or others fails too. Windows
            // has no Unix file modes to read.
            if (!OperatingSystem.IsWindows()) Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(path));
            // The lookup answers null to whatever it is asked, so the values compared next come
            // from the file.
            var read = ServerIdentity.Read(path, _ => null)!;
            Assert.Equal((made.ApplicationId, made.SharedKey, made.Secret), (read.ApplicationId, read.SharedKey, read.Secret));
            // The game reads the same file from its data folder.
            var connection = QRXServicesConnection.ForServer("http://127.0.0.1:1", folder, new Dictionary<string, string?>());
            Assert.Equal(made.ApplicationId, connection.identityIDs.freeIdentifiers.appID);
            Assert.Equal(made.Secret, connection.identityIDs.freeIdentifiers.secretKey);
            // Joining the objects calls their ToString, the text that would end up in a log; the
            // secret must not be in it.
            Assert.DoesNotContain(made.Secret, connection.ToString() + read + connection.identityIDs.freeIdentifiers);
        }
        finally { Directory.Delete(folder, true); }
    }
}

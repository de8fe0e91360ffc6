/*
 * Serves the identity, time, user-data-rights and claim-page routes. Map binds each path to
 * Handle, which reads the body, records the request, applies a switched-on fault and then calls
 * the endpoint's own method. The user-data-rights methods first call Check, which writes the error
 * answer itself, so a caller that gets ok = false only returns. Nonces, tokens, consents and
 * portability records go to the server's Store and are read back from there. The server is reached
 * through a function, which must yield it by the time the first request is handled.
 */
using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;

namespace Vantorel.Services.Server;

/// <summary>
/// The endpoint table of the server (docs/services.md). Every endpoint records the request, then applies its fault
/// when one is switched on, then checks what it received and answers.
/// </summary>
internal sealed partial class Endpoints
{
    public const string TokenPath = "/identity/v1/apptoken";
    public const string TimePath = "/time/v1/now";
    public const string ConsentPath = "/udr/v1/consent";
    public const string PortabilityPath = "/udr/v1/portability";
    public const string PortabilityStatusPath = "/udr/v1/portability/{code}";
    public const string RevokePath = "/udr/v1/revoke";
    public const string VersionPath = "/udr/v1/version";
    public const string ClaimPagePath = "/udr/claim/{code}";
    public const string ApplicationTokenHeader = "ApplicationToken";
    /// <summary>
    /// StartAsync hands this to Kestrel as the request body limit; reading a body over 65,536 bytes
    /// throws, and Handle answers 413.
    /// </summary>
    public const int MaxBodyBytes = 64 * 1024;
    /// <summary>
    /// Inclusive: 32 identifiers in one request pass, 33 are refused.
    /// </summary>
    public const int MaxIdentifiers = 32;
    /// <summary>
    /// Counted in UTF-16 characters and applied to the value and the type of an identifier alike;
    /// 256 still passes.
    /// </summary>
    public const int MaxIdentifierLength = 256;

    /// <summary>The query names of the token request, in the only order accepted.</summary>
    public static readonly string[] TokenQueryOrder = { "applicationId", "semanticVersion", "sharedKey", "nonce", "signature" };

    /// <summary>Claim codes: 10 characters of an alphabet without look-alikes.</summary>
    public const string ClaimAlphabet = "ABCDEFGHJKLMNPQRSTUVWXYZ23456789";
    /// <summary>
    /// The alphabet has 32 characters, so ten of them give 32^10 = 2^50 codes. IsClaimCode checks
    /// against the same two constants, so changing either makes codes already handed out answer
    /// 404.
    /// </summary>
    public const int ClaimCodeLength = 10;

    /// <summary>
    /// A function, because StartAsync maps the endpoints before the ServicesServer object exists:
    /// its base URL is known only once the app listens.
    /// </summary>
    private readonly Func<ServicesServer> server;

    public Endpoints(Func<ServicesServer> server) { this.server = server; }

    private ServicesServer S => server();
    /// <summary>
    /// Token expiry, nonce use and record times all go by this one clock, so a test that fixes it
    /// controls them together.
    /// </summary>
    private DateTimeOffset Now => S.Options.Clock();

    public void Map(WebApplication app)
    {
        app.MapGet(TokenPath, ctx => Handle(ctx, ServicesEndpoint.Token, Token));
        app.MapGet(TimePath, ctx => Handle(ctx, ServicesEndpoint.Time, Time));
        app.MapPost(ConsentPath, ctx => Handle(ctx, ServicesEndpoint.Consent, Consent));
        app.MapPost(PortabilityPath, ctx => Handle(ctx, ServicesEndpoint.Portability, Portability));
        app.MapGet(PortabilityStatusPath, ctx => Handle(ctx, ServicesEndpoint.PortabilityStatus, PortabilityStatus));
        app.MapPost(RevokePath, ctx => Handle(ctx, ServicesEndpoint.Revoke, Revoke));
        // Answers without Check, so it needs neither a token nor "c" and "r".
        app.MapGet(VersionPath, ctx => Handle(ctx, ServicesEndpoint.Version, (c, _) => Json(c, 200, w => w.WriteString("version", "1"))));
        app.MapGet(ClaimPagePath, ctx => Handle(ctx, ServicesEndpoint.ClaimPage, ClaimPage));
        MapSupport(app);
        MapCrossPromo(app);
    }

    /// <summary>
    /// The order matters: recording comes before the fault, so a request answered with a fault can
    /// still be inspected. A body that cannot be read within the limit ends in 413 before it is
    /// recorded or logged.
    /// </summary>
    private async Task Handle(HttpContext ctx, ServicesEndpoint endpoint, Func<HttpContext, string, Task> answer)
    {
        string body = "";
        // Without a positive Content-Length or a Transfer-Encoding header the body stays "", which
        // the POST checks later refuse as invalid JSON.
        if (ctx.Request.ContentLength is > 0 || ctx.Request.Headers.TransferEncoding.Count > 0)
        {
            using var reader = new StreamReader(ctx.Request.Body, Encoding.UTF8);
            try { body = await reader.ReadToEndAsync(ctx.RequestAborted).ConfigureAwait(false); }
            catch (Microsoft.AspNetCore.Http.BadHttpRequestException) { ctx.Response.StatusCode = 413; return; }
        }
        var query = ParseQuery(ctx.Request.QueryString.Value);
        // A header with several values becomes several pairs under the same name.
        var headers = ctx.Request.Headers.SelectMany(h => h.Value.Select(v => new KeyValuePair<string, string>(h.Key, v ?? ""))).ToList();
        S.Record(new RecordedRequest(endpoint, ctx.Request.Method, ctx.Request.Path.Value ?? "", query, headers, ctx.Request.ContentType, body));
        try
        {
            // A kind without a case here falls through to the normal answer; ExpiredToken is such
            // a kind, and Token looks at it itself.
            var fault = S.Faults.Get(endpoint);
            switch (fault.Kind)
            {
                case FaultKind.Status500:
                    ctx.Response.StatusCode = 500;
                    return;
                case FaultKind.Garbage:
                    ctx.Response.StatusCode = 200;
                    ctx.Response.ContentType = "text/plain";
                    // Status 200 with a body that does not parse: "soon" is no number of seconds,
                    // and the JSON breaks off. The client can notice the fault only by reading the
                    // body.
                    await ctx.Response.WriteAsync(endpoint == ServicesEndpoint.Time ? "<string>soon</string>" : "{\"token\": <garbage", ctx.RequestAborted).ConfigureAwait(false);
                    return;
                case FaultKind.Timeout:
                    // Never answers: the wait ends only when the request is aborted, and the
                    // resulting cancellation is caught below.
                    await Task.Delay(Timeout.Infinite, ctx.RequestAborted).ConfigureAwait(false);
                    return;
                case FaultKind.Delay:
                    await Task.Delay(fault.Delay, ctx.RequestAborted).ConfigureAwait(false);
                    // Leaves the switch rather than the method, so the normal answer follows the
                    // delay.
                    break;
            }
            await answer(ctx, body).ConfigureAwait(false);
        }
        catch (OperationCanceledException) when (ctx.RequestAborted.IsCancellationRequested) { }
        finally
        {
            // Runs for faults and aborted requests too. The path is logged without its query,
            // because the token request carries the shared key and signature there.
            S.Options.RequestLog?.Invoke(string.Format(CultureInfo.InvariantCulture, "{0} {1} {2}", ctx.Request.Method, ctx.Request.Path.Value, ctx.Response.StatusCode));
        }
    }

    /// <summary>The query pairs in their order, decoded; the raw text is split at "&amp;" and at the first "=".</summary>
    internal static List<KeyValuePair<string, string>> ParseQuery(string? raw)
    {
        // Order and duplicates are kept, since Token checks the order. For example "?a=1&&b=x=y&c"
        // gives (a, "1"), (b, "x=y") and (c, "").
        var pairs = new List<KeyValuePair<string, string>>();
        if (string.IsNullOrEmpty(raw)) return pairs;
        foreach (var piece in raw.TrimStart('?').Split('&'))
        {
            if (piece.Length == 0) continue;
            int eq = piece.IndexOf('=');
            string name = eq < 0 ? piece : piece[..eq], value = eq < 0 ? "" : piece[(eq + 1)..];
            // UnescapeDataString leaves "+" as it is rather than making it a space, so a Base64
            // signature survives even when its "+" was not escaped.
            pairs.Add(new(Uri.UnescapeDataString(name), Uri.UnescapeDataString(value)));
        }
        return pairs;
    }

    // ----- identity -----

    private async Task Token(HttpContext ctx, string _)
    {
        var query = ParseQuery(ctx.Request.QueryString.Value);
        // Names must match exactly in case, number and order; an extra or repeated name fails too.
        // The fixed indexes 0 to 4 below rely on this.
        if (!query.Select(p => p.Key).SequenceEqual(TokenQueryOrder))
        {
            await Text(ctx, 400, "the token request takes applicationId, semanticVersion, sharedKey, nonce and signature, in this order");
            return;
        }
        string appId = query[0].Value, version = query[1].Value, sharedKey = query[2].Value, nonce = query[3].Value, signature = query[4].Value;
        var identity = S.Options.Identity;
        // The "D" format also takes upper-case digits, so the comparison with the lowered text is
        // what refuses them.
        if (!Guid.TryParseExact(nonce, "D", out Guid _) || nonce != nonce.ToLowerInvariant())
        {
            await Text(ctx, 400, "the nonce is not a lower-case hyphenated GUID");
            return;
        }
        // The single & evaluates all three comparisons whatever the first gives, and one shared
        // 401 does not tell which value was wrong. ServerIdentity lower-cases the id and shared
        // key, so a caller must send these two in lower case.
        bool known = FixedEquals(appId, identity.ApplicationId) & FixedEquals(sharedKey, identity.SharedKey) & FixedEquals(version, identity.SemanticVersion);
        string expected = Sign(identity.ApplicationId, identity.SemanticVersion, identity.SharedKey, nonce, identity.Secret);
        if (!known || !FixedEquals(signature, expected))
        {
            await Text(ctx, 401, "unknown application or wrong signature");
            return;
        }
        var now = Now;
        // Done only after the signature holds, so a request refused above does not use up its
        // nonce.
        if (!S.Store.UseNonce(nonce, now))
        {
            await Text(ctx, 401, "the nonce was used before");
            return;
        }
        // 32 random bytes make 44 Base64 characters with one "=" at the end; without it the token
        // has 43, and "-" and "_" replace the characters that need escaping in a URL.
        string token = Convert.ToBase64String(RandomNumberGenerator.GetBytes(32)).TrimEnd('=').Replace('+', '-').Replace('/', '_');
        // Under the ExpiredToken fault the answer is still 200, but the token ran out five minutes
        // ago, which lets a test see how the client copes with it.
        var expiresAt = S.Faults.Get(ServicesEndpoint.Token).Kind == FaultKind.ExpiredToken ? now - TimeSpan.FromMinutes(5) : now + S.Options.TokenLifetime;
        S.Store.AddToken(token, expiresAt);
        await Json(ctx, 200, w =>
        {
            w.WriteString("token", token);
            // Fractions of a second are cut: an expiry at 12:00:00.9 is told as 12:00:00Z, while
            // the store is given the full value.
            w.WriteString("expiresAt", expiresAt.UtcDateTime.ToString("yyyy-MM-dd'T'HH:mm:ss'Z'", CultureInfo.InvariantCulture));
        });
    }

    /// <summary>The signature the game must send: Base64 of HMAC-SHA256 over "appID,semanticVersion,sharedKey,nonce", message and lower-cased secret as UTF-16LE.</summary>
    internal static string Sign(string appId, string version, string sharedKey, string nonce, string secret)
    {
        // Two bytes for each UTF-16 unit: "app-1,1.0.0,k,n" has 15 characters and is signed as 30
        // bytes. Both sides must use this encoding, or no signature matches.
        byte[] message = Encoding.Unicode.GetBytes(string.Join(",", appId, version, sharedKey, nonce));
        // Unlike the id and shared key, ServerIdentity keeps the secret's case, so it is lowered
        // here.
        byte[] key = Encoding.Unicode.GetBytes(secret.ToLowerInvariant());
        return Convert.ToBase64String(HMACSHA256.HashData(key, message));
    }

    /// <summary>
    /// The time taken does not depend on where the texts differ; texts of different byte length are
    /// simply unequal.
    /// </summary>
    private static bool FixedEquals(string a, string b)
        => CryptographicOperations.FixedTimeEquals(Encoding.UTF8.GetBytes(a), Encoding.UTF8.GetBytes(b));

    // ----- time -----

    private Task Time(HttpContext ctx, string _)
    {
        // Whole Unix seconds as text in one element, and no token is asked: a clock at 1970-01-02
        // 00:00 UTC gives <string>86400</string>.
        ctx.Response.ContentType = "application/xml";
        return ctx.Response.WriteAsync("<string>" + Now.ToUnixTimeSeconds().ToString(CultureInfo.InvariantCulture) + "</string>", ctx.RequestAborted);
    }

    // ----- user-data rights -----

    /// <summary>The checks every user-data-rights request passes: a live token, "c", "r", "optOut" only where it belongs, and (POST) the identifiers.</summary>
    /// <summary>Whether the request carries a live application token; answers 401 when not.</summary>
    private async Task<bool> CheckToken(HttpContext ctx)
    {
        // An absent header reads as "", which is refused without asking the store.
        string token = ctx.Request.Headers[ApplicationTokenHeader].ToString();
        if (token.Length > 0 && S.Store.IsTokenValid(token, Now)) return true;
        await Text(ctx, 401, "missing or expired application token");
        return false;
    }

    /// <summary>
    /// Checks run in the order token, regime, optOut, body, and the first failure writes its
    /// answer. The caller must then write nothing more.
    /// </summary>
    private async Task<(bool ok, string country, string regime, bool? optOut, List<PlayerIdentifier> ids)> Check(HttpContext ctx, string body, bool isPost, bool optOutAllowed)
    {
        var fail = (false, "", "", (bool?)null, new List<PlayerIdentifier>());
        if (!await CheckToken(ctx)) return fail;
        var query = ParseQuery(ctx.Request.QueryString.Value);
        // The first of several equal names wins, and an absent name gives null: "c=DE&c=FR" yields
        // DE.
        string? Value(string name) => query.Where(p => p.Key == name).Select(p => p.Value).FirstOrDefault();
        string country = Value("c") ?? "", regime = Value("r") ?? "";
        if (country.Length > 16 || regime is not ("GDPR" or "CCPA"))
        {
            await Text(ctx, 400, "\"c\" (country) and \"r\" (GDPR or CCPA) are required");
            return fail;
        }
        bool? optOut = null;
        // Null means optOut was not sent and stays null in the record; "optOut=" is sent but
        // empty, and is refused below.
        if (Value("optOut") is { } o)
        {
            if (!optOutAllowed || regime != "CCPA" || o is not ("true" or "false"))
            {
                await Text(ctx, 400, "\"optOut\" is only for the consent request under CCPA, as true or false");
                return fail;
            }
            optOut = o == "true";
        }
        // A GET has no identifiers to read, so the list is empty.
        if (!isPost) return (true, country, regime, optOut, new List<PlayerIdentifier>());
        // Only the start of the content type is compared, so "application/json; charset=utf-8"
        // passes.
        if (!(ctx.Request.ContentType ?? "").StartsWith("application/json", StringComparison.OrdinalIgnoreCase) || !TryReadIdentifiers(body, out var ids))
        {
            await Text(ctx, 400, "the body must be {\"identifiers\":[{\"value\":…,\"type\":…},…]} as application/json");
            return fail;
        }
        return (true, country, regime, optOut, ids);
    }

    /// <summary>
    /// All or nothing: one bad entry refuses the whole body. After false the list may hold the
    /// entries read before it, so callers must not use it.
    /// </summary>
    internal static bool TryReadIdentifiers(string body, out List<PlayerIdentifier> ids)
    {
        ids = new List<PlayerIdentifier>();
        try
        {
            // An empty body throws JsonException here and so ends as false.
            using var doc = JsonDocument.Parse(body);
            if (doc.RootElement.ValueKind != JsonValueKind.Object || !doc.RootElement.TryGetProperty("identifiers", out var list) || list.ValueKind != JsonValueKind.Array) return false;
            foreach (var item in list.EnumerateArray())
            {
                if (item.ValueKind != JsonValueKind.Object) return false;
                if (!item.TryGetProperty("value", out var v) || v.ValueKind != JsonValueKind.String) return false;
                if (!item.TryGetProperty("type", out var t) || t.ValueKind != JsonValueKind.String) return false;
                string value = v.GetString()!, type = t.GetString()!;
                if (value.Length == 0 || type.Length == 0 || value.Length > MaxIdentifierLength || type.Length > MaxIdentifierLength) return false;
                ids.Add(new PlayerIdentifier(type, value));
            }
            return ids.Count is > 0 and <= MaxIdentifiers;
        }
        catch (JsonException) { return false; }
    }

    private async Task Consent(HttpContext ctx, string body)
    {
        var (ok, country, regime, optOut, ids) = await Check(ctx, body, isPost: true, optOutAllowed: true);
        if (!ok) return;
        S.Store.AddConsent(ids, regime, country, optOut, Now);
        await Json(ctx, 200, w => w.WriteString("status", "acknowledged"));
    }

    private async Task Portability(HttpContext ctx, string body)
    {
        var (ok, country, regime, _, ids) = await Check(ctx, body, isPost: true, optOutAllowed: false);
        if (!ok) return;
        // The code is the caller's only handle to this request: the status endpoint and the claim
        // page both look the record up by it.
        string code = NewClaimCode();
        S.Store.AddPortability(code, ids, regime, country, "Opened", Now);
        await Json(ctx, 200, w => w.WriteString("claimCode", code));
    }

    private async Task PortabilityStatus(HttpContext ctx, string body)
    {
        // The token, "c" and "r" must pass here too, although the lookup uses only the code.
        var (ok, _, _, _, _) = await Check(ctx, body, isPost: false, optOutAllowed: false);
        if (!ok) return;
        string code = (ctx.Request.RouteValues["code"] as string) ?? "";
        // A malformed code skips the store and gets the same 404 as an unknown one.
        var record = IsClaimCode(code) ? S.Store.FindPortability(code) : null;
        if (record is null)
        {
            await Text(ctx, 404, "no such claim code");
            return;
        }
        await Json(ctx, 200, w =>
        {
            w.WriteString("claimCode", record.ClaimCode);
            w.WriteString("requestStatus", record.Status);
        });
    }

    private async Task Revoke(HttpContext ctx, string body)
    {
        var (ok, country, regime, _, ids) = await Check(ctx, body, isPost: true, optOutAllowed: false);
        if (!ok) return;
        S.Store.Revoke(ids, regime, country, Now);
        await Json(ctx, 200, w => w.WriteString("status", "revoked"));
    }

    private static string NewClaimCode()
    {
        Span<char> code = stackalloc char[ClaimCodeLength];
        // GetInt32 excludes its upper bound and is evenly spread, so each index from 0 to 31 is
        // equally likely.
        for (int i = 0; i < code.Length; i++) code[i] = ClaimAlphabet[RandomNumberGenerator.GetInt32(ClaimAlphabet.Length)];
        return new string(code);
    }

    /// <summary>
    /// Case counts: "ABCDEFGH23" passes, while lower-case letters and I, O, 0 or 1 fail.
    /// </summary>
    internal static bool IsClaimCode(string code) => code.Length == ClaimCodeLength && code.All(ClaimAlphabet.Contains);

    // ----- the claim page -----

    private async Task ClaimPage(HttpContext ctx, string _)
    {
        // No token is asked, as the page is opened in a browser; the code alone selects the
        // record.
        string code = (ctx.Request.RouteValues["code"] as string) ?? "";
        var record = IsClaimCode(code) ? S.Store.FindPortability(code) : null;
        // Identifiers and countries come from requests, so stored text must pass through this
        // encoder before it enters the page; the dates are formatted here and need none.
        var html = HtmlEncoder.Default;
        var page = new StringBuilder("<!DOCTYPE html><html lang=\"en\"><head><meta charset=\"utf-8\"><title>Data request</title></head><body>");
        if (record is null)
        {
            ctx.Response.StatusCode = 404;
            page.Append("<h1>No data request has this code</h1>");
        }
        else
        {
            page.Append("<h1>Data request ").Append(html.Encode(record.ClaimCode)).Append("</h1>");
            page.Append("<p>Status: ").Append(html.Encode(record.Status)).Append("</p>");
            page.Append("<p>Requested: ").Append(record.CreatedAt.UtcDateTime.ToString("yyyy-MM-dd HH:mm 'UTC'", CultureInfo.InvariantCulture)).Append("</p>");
            page.Append("<h2>Identifiers</h2><ul>");
            foreach (var id in record.Identifiers) page.Append("<li>").Append(html.Encode(id.Type)).Append(": ").Append(html.Encode(id.Value)).Append("</li>");
            page.Append("</ul><h2>Consents</h2><ul>");
            // Found by identifier and not by claim code, so consents sent in other requests appear
            // as well.
            foreach (var c in S.Store.ConsentsOf(record.Identifiers))
                page.Append("<li>").Append(html.Encode(c.Regime)).Append(", ").Append(html.Encode(c.Country))
                    .Append(c.OptOut is bool o ? (o ? ", opted out" : ", not opted out") : "")
                    .Append(", ").Append(c.At.UtcDateTime.ToString("yyyy-MM-dd HH:mm 'UTC'", CultureInfo.InvariantCulture)).Append("</li>");
            page.Append("</ul>");
        }
        page.Append("</body></html>");
        ctx.Response.ContentType = "text/html; charset=utf-8";
        await ctx.Response.WriteAsync(page.ToString(), ctx.RequestAborted);
    }

    // ----- answers -----

    private static Task Text(HttpContext ctx, int status, string text)
    {
        // Status and content type must be set before the first write, which sends the headers.
        ctx.Response.StatusCode = status;
        ctx.Response.ContentType = "text/plain; charset=utf-8";
        return ctx.Response.WriteAsync(text, ctx.RequestAborted);
    }

    /// <summary>
    /// The callback runs inside an open object, so it may write only named members.
    /// </summary>
    private static async Task Json(HttpContext ctx, int status, Action<Utf8JsonWriter> members)
    {
        ctx.Response.StatusCode = status;
        ctx.Response.ContentType = "application/json";
        using var buffer = new MemoryStream();
        // Disposing the writer flushes it; the buffer is complete only after this block, so it
        // must close before ToArray.
        using (var w = new Utf8JsonWriter(buffer))
        {
            w.WriteStartObject();
            members(w);
            w.WriteEndObject();
        }
        await ctx.Response.Body.WriteAsync(buffer.ToArray(), ctx.RequestAborted);
    }
}

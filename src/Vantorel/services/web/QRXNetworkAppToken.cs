using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using Vantorel.Core;

namespace Vantorel.Services;

/// <summary>
/// The application token of the maker's services: fetched from the identity service with a request signed by
/// HMAC-SHA256, held in memory until 1 minute before its expiry, one request in flight for every caller that waits.
/// A held token is handed out only while it is valid: after a failed refresh the callers get the empty token (and so
/// the failure response), never an expired one. The token, the shared key and the signature are never logged; the
/// token request's URL is shown with its query values masked.
/// </summary>
public sealed class QRXNetworkAppToken
{
    /// <summary>How long before its expiry a token is given up.</summary>
    public static readonly TimeSpan ExpiryMargin = TimeSpan.FromMinutes(1);

    /// <summary>Where the nonce comes from (a test fixes it).</summary>
    internal static Func<Guid> newGuid = Guid.NewGuid;

    private readonly List<Action<string>> pendingRefreshCallbacks = new();
    private bool refreshInFlight;

    public QRXNetworkAppToken(QRXNetworkAppTokenAppIdentityIDs identityIDs, string appIdentityBaseUrl, string appIdentityAppTokenRequest)
    {
        this.identityIDs = identityIDs;
        this.appIdentityBaseUrl = appIdentityBaseUrl;
        this.appIdentityAppTokenRequest = appIdentityAppTokenRequest;
    }

    public QRXNetworkAppTokenAppIdentityIDs identityIDs { get; }
    public string appIdentityBaseUrl { get; }
    public string appIdentityAppTokenRequest { get; }
    public string currentToken { get; private set; } = "";
    public DateTime tokenExpiration { get; private set; }
    /// <summary>The token request in flight; null when none is.</summary>
    public QRXRESTRequest? pendingRefreshRequest { get; private set; }
    public int pendingCallbackCount => pendingRefreshCallbacks.Count;

    /// <summary>The token is not empty and <paramref name="now"/> is before its (already shortened) expiry.</summary>
    public bool IsTokenValid(DateTime now) => currentToken.Length > 0 && now < tokenExpiration;

    /// <summary>Answers with the held token while it is valid; otherwise queues the callback and, unless one is in flight, sends the token request.</summary>
    public void GetTokenAsync(DateTime now, Action<string>? callback)
    {
        if (callback is null) return;
        if (IsTokenValid(now))
        {
            callback(currentToken);
            return;
        }
        pendingRefreshCallbacks.Add(callback);
        if (refreshInFlight) return;
        refreshInFlight = true;

        var ids = identityIDs.freeIdentifiers;
        string nonce = newGuid().ToString("D").ToLowerInvariant();
        string signature = Sign(ids.appID, ids.semanticVersion, ids.appSharedKey, nonce, ids.secretKey);
        var parameters = new[]
        {
            QRXRESTParameter.Query("applicationId", ids.appID),
            QRXRESTParameter.Query("semanticVersion", ids.semanticVersion),
            QRXRESTParameter.Query("sharedKey", ids.appSharedKey),
            QRXRESTParameter.Query("nonce", nonce),
            QRXRESTParameter.Query("signature", signature),
        };
        var request = QRXNetworkingManager.Send(QRXRESTMethod.GET, appIdentityBaseUrl, appIdentityAppTokenRequest, OnTokenAnswer,
            parameters, QRXNetworkingManager.DEFAULT_TIME_OUT_SECONDS, maskQuery: true);
        // A request refused before it was sent has been answered already.
        if (refreshInFlight) pendingRefreshRequest = request;
    }

    /// <summary>The signature of a token request: Base64 of HMAC-SHA256 over "appID,semanticVersion,sharedKey,nonce", message and key as UTF-16LE.</summary>
    public static string Sign(string appID, string semanticVersion, string appSharedKey, string nonce, string secretKey)
    {
        byte[] message = Encoding.Unicode.GetBytes(string.Join(",", appID, semanticVersion, appSharedKey, nonce));
        byte[] key = Encoding.Unicode.GetBytes(secretKey);
        return Convert.ToBase64String(HMACSHA256.HashData(key, message));
    }

    private void OnTokenAnswer(QRXRESTResponse response)
    {
        DateTime now = QRXNetworkingManager.TimeNow();
        bool freshAndLive = false;
        if (response.statusCode == QRXHttpStatusCode.OK && response.IsSuccess)
        {
            if (TryRead(response.content, out var token, out var expiresAt))
            {
                currentToken = token;
                freshAndLive = now < expiresAt;
                tokenExpiration = expiresAt - ExpiryMargin;
                QRXLogger.Log(string.Format(CultureInfo.InvariantCulture, "Services: application token received, used until {0:yyyy-MM-dd HH:mm:ss} local time.", tokenExpiration));
            }
            else
            {
                currentToken = "";
                QRXLogger.LogError("Services: the identity service's answer could not be read; no token is held.");
            }
        }
        else QRXLogger.LogWarning($"Services: the token request failed ({(int)response.statusCode} {response.responseStatus}).");

        // The token just received is handed out while it has not expired (even within the last minute, which only
        // makes the next caller fetch again); a held one only while it is valid: never an expired one, whether left
        // over from before a failed refresh or issued already expired.
        string answer = freshAndLive || IsTokenValid(now) ? currentToken : "";
        var waiting = pendingRefreshCallbacks.ToArray();
        pendingRefreshCallbacks.Clear();
        pendingRefreshRequest = null;
        refreshInFlight = false;
        foreach (var callback in waiting)
        {
            try { callback(answer); }
            catch (Exception e) { QRXLogger.LogException(e); }
        }
    }

    /// <summary>The "token" and "expiresAt" members of the answer; false when either is missing or unreadable.</summary>
    internal static bool TryRead(string content, out string token, out DateTime expiresAt)
    {
        token = "";
        expiresAt = default;
        try
        {
            using var doc = JsonDocument.Parse(content);
            if (doc.RootElement.ValueKind != JsonValueKind.Object) return false;
            if (!doc.RootElement.TryGetProperty("token", out var t) || t.ValueKind != JsonValueKind.String) return false;
            if (!doc.RootElement.TryGetProperty("expiresAt", out var e) || e.ValueKind != JsonValueKind.String) return false;
            if (!DateTime.TryParse(e.GetString(), CultureInfo.InvariantCulture, DateTimeStyles.None, out var parsed)) return false;
            token = t.GetString() ?? "";
            expiresAt = parsed.Kind == DateTimeKind.Utc ? parsed.ToLocalTime() : parsed;
            return token.Length > 0;
        }
        catch (JsonException) { return false; }
    }

    public override string ToString() => "QRXNetworkAppToken (values withheld)";
}

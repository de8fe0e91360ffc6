using System.Text;
using System.Text.Json;
using Vantorel.Core;
using Vantorel.Engine;
using Vantorel.Standard;

namespace Vantorel.Services;

/// <summary>How far a portability request has come; <see cref="Unknown"/> only for a request that failed.</summary>
public enum QRXPortabilityRequestStatuses { Unknown = 0, Received = 1, Opened = 2, InProgress = 3, Completed = 4 }

/// <summary>
/// Talks to the user-data-rights service: the player's consent, a copy of their data (portability) and its status,
/// revocation and deletion, and whether the service can be reached. Every request names the player by the device and
/// analytics identifiers the registered providers put in (rebuilt before each request, in the providers' order);
/// none at all means no request and a failure. Remembers the claim code of the last accepted portability request.
/// </summary>
public class QRXUserDataRightsManager : QRXSingletonManagerBehaviour<QRXUserDataRightsManager>, IUserDataRightsManager
{
    public const string PREFS_KEY_PORTABILITY_REQUEST_CLAIM_CODE = "PortabilityRequestClaimCode";
    public const string PREFS_KEY_PORTABILITY_REQUEST_DATE_TIME = "PortabilityRequestDateTime";
    public const double PORTABILITY_REQUEST_VALID_DAYS = 365.0;
    public const int REQUEST_TIME_OUT_SECONDS = 60;

    public QRXEvent<bool> onConsentAcknowledged { get; } = new();
    public QRXEvent onPortabilityRequestSubmitted { get; } = new();
    public QRXEvent onCaliforniaRightsSettingChanged { get; } = new();

    /// <summary>Identifier type → value, rebuilt before every request, in the order the providers added them.</summary>
    protected readonly OrderedDictionary<string, string> cachedUserDataIdentifiers = new(StringComparer.Ordinal);
    protected readonly List<Action<IDictionary<string, string>>> userDataIdentifierProviders = new();
    protected string portabilityRequestClaimCode = "";
    protected DateTime portabilityRequestDateTime = DateTime.MinValue;
    private readonly StringBuilder identifierStringBuilder = new();

    /// <summary>Whether the device can reach the internet: here, whether the run has a services connection (replaceable for tests).</summary>
    public Func<bool> isInternetReachable = () => QRXServicesConnection.Current is not null;

    private static QRXUserDataRightsFlagHandler flags => QRXUserDataRightsFlagHandler.instance;
    private static QRXServicesConnection? connection => QRXServicesConnection.Current;
    private static string GDPRBaseURL => connection?.userDataRightsBaseUrl ?? "";

    protected override void Awake()
    {
        base.Awake();
        QRXSeam<IUserDataRightsManager>.instance = this;
    }

    public override void DoFirstUpdate() { }
    public override void DoUpdate(QRXTimeVals argTimeVals) { }

    public override void SaveMyData(QRXIStorageWriter argWriter)
    {
        argWriter.SetString(PREFS_KEY_PORTABILITY_REQUEST_CLAIM_CODE, portabilityRequestClaimCode);
        argWriter.SetDateTime(PREFS_KEY_PORTABILITY_REQUEST_DATE_TIME, portabilityRequestDateTime);
    }

    public override void LoadMyData(QRXIStorageReader argReader)
    {
        portabilityRequestClaimCode = argReader.GetString(PREFS_KEY_PORTABILITY_REQUEST_CLAIM_CODE, "");
        portabilityRequestDateTime = argReader.GetDateTime(PREFS_KEY_PORTABILITY_REQUEST_DATE_TIME, DateTime.MinValue);
    }

    public bool CCPA_HasUserOptedOut() => flags.CCPA_HasUserOptedOut();

    public void RegisterUserDataIdentifierProvider(Action<IDictionary<string, string>> provider)
    {
        if (!userDataIdentifierProviders.Contains(provider)) userDataIdentifierProviders.Add(provider);
    }

    /// <summary>Sends the consent when the player consented and the service has not acknowledged it; otherwise nothing (and no callback).</summary>
    public void Initialize(Action<bool>? onServerResponse)
    {
        if (flags.HasUserConsented() && !flags.HasUserConsentBeenAcknowledged()) DoGrantConsent(onServerResponse);
    }

    // ----- the requests -----

    public void DoGrantConsent(Action<bool>? callback)
        => MakeGDPRServerAPICall(QRXRESTMethod.POST, connection?.consentPath ?? "", r =>
        {
            bool ok = IsOK(r);
            if (ok)
            {
                if (!flags.HasUserConsentBeenAcknowledged()) onConsentAcknowledged.Trigger(flags.didDenyConsentOnInitialPopup);
                flags.UserConsentAcknowledged();
            }
            callback?.Invoke(ok);
        }, includeCCPAOptOutParam: true);

    /// <summary>
    /// Asks for a copy of the player's data. Only an answer with a claim code counts: a 200 whose body has none (or
    /// is not JSON) is a failure and stores nothing, so that no status view ever shows an empty code.
    /// </summary>
    public void DoMakePortabilityRequest(Action<bool, QRXPortabilityRequestStatuses>? callback)
        => MakeGDPRServerAPICall(QRXRESTMethod.POST, connection?.portabilityPath ?? "", r =>
        {
            string code = IsOK(r) ? ReadField(r!.content, "claimCode") : "";
            if (code.Length == 0)
            {
                if (IsOK(r)) QRXLogger.LogError("User data rights: the portability answer carried no claim code; the request counts as failed.");
                callback?.Invoke(false, QRXPortabilityRequestStatuses.Unknown);
                return;
            }
            portabilityRequestClaimCode = code;
            portabilityRequestDateTime = QRXDateTime.Now;
            callback?.Invoke(true, QRXPortabilityRequestStatuses.Unknown);
        });

    public void DoFetchUsersPortabilityStatus(Action<bool, QRXPortabilityRequestStatuses>? callback)
    {
        string path = (connection?.portabilityStatusPath ?? "").Replace("{0}", QRXNetworkingManager.UrlEncode(portabilityRequestClaimCode), StringComparison.Ordinal);
        MakeGDPRServerAPICall(QRXRESTMethod.GET, path, r =>
        {
            if (IsOK(r)) callback?.Invoke(true, GetPortabilityStatus(ReadField(r!.content, "requestStatus")));
            else callback?.Invoke(false, QRXPortabilityRequestStatuses.Unknown);
        });
    }

    public void DoRevokeUserConsent(Action<bool>? callback) => RevokeOrDelete(callback);

    public void DoDeleteMyData(Action<bool>? callback) => RevokeOrDelete(callback);

    /// <summary>Both go to the revocation path; on success the local data is deleted and the consent flags cleared.</summary>
    private void RevokeOrDelete(Action<bool>? callback)
        => MakeGDPRServerAPICall(QRXRESTMethod.POST, connection?.revokePath ?? "", r =>
        {
            bool ok = IsOK(r);
            if (ok) flags.UserConsentRevoked();
            callback?.Invoke(ok);
        });

    /// <summary>A plain GET of the version path (no token): true on a 200; without internet false at once, nothing sent.</summary>
    public void DoCheckForGDPRAvailability(Action<bool>? callback)
    {
        if (!isInternetReachable())
        {
            callback?.Invoke(false);
            return;
        }
        QRXNetworkingManager.ExecuteAsyncRESTRequest(QRXRESTMethod.GET, GDPRBaseURL, connection?.versionPath ?? "",
            r => callback?.Invoke(IsOK(r)), (QRXRESTParameter[]?)null, REQUEST_TIME_OUT_SECONDS);
    }

    // ----- the stored request -----

    /// <summary>A claim code is stored and at most 365.0 days (fractional) have passed since it was accepted.</summary>
    public bool HasValidPortabilityRequest()
        => portabilityRequestClaimCode.Length > 0 && (QRXDateTime.Now - portabilityRequestDateTime).TotalDays <= PORTABILITY_REQUEST_VALID_DAYS;

    public string GetPortabilityRequestCode() => portabilityRequestClaimCode;

    /// <summary>Opens the public status page of the stored claim code in the browser; nothing without a code or a page address.</summary>
    public void GoToPortabilityResultsWebSite()
    {
        string format = connection?.publicPortabilityStatusUrl ?? "";
        if (portabilityRequestClaimCode.Length == 0 || format.Length == 0) return;
        Application.OpenUrl(format.Replace("{0}", QRXNetworkingManager.UrlEncode(portabilityRequestClaimCode), StringComparison.Ordinal));
    }

    public static void ShowPrivacyPolicy() => Application.OpenUrl(HNZStandardUIManager.privacyPolicyUrl);
    public static void ShowTermsOfService() => Application.OpenUrl(HNZStandardUIManager.termsOfServiceUrl);

    /// <summary>"Completed", "In Progress" and "Opened" as written (case counts); any other text → received.</summary>
    public static QRXPortabilityRequestStatuses GetPortabilityStatus(string? requestStatus) => requestStatus switch
    {
        "Completed" => QRXPortabilityRequestStatuses.Completed,
        "In Progress" => QRXPortabilityRequestStatuses.InProgress,
        "Opened" => QRXPortabilityRequestStatuses.Opened,
        _ => QRXPortabilityRequestStatuses.Received,
    };

    // ----- the request layer -----

    private static bool IsOK(QRXRESTResponse? r) => r is not null && r.IsSuccess && r.statusCode == QRXHttpStatusCode.OK;

    /// <summary>A text member of a JSON object; empty when the text is not such an object or the member is missing or not a text.</summary>
    private static string ReadField(string? json, string name)
    {
        if (string.IsNullOrEmpty(json)) return "";
        try
        {
            using var doc = JsonDocument.Parse(json);
            return doc.RootElement.ValueKind == JsonValueKind.Object && doc.RootElement.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.String
                ? v.GetString() ?? "" : "";
        }
        catch (JsonException) { return ""; }
    }

    /// <summary>Calls every provider in order (one that throws is logged and passed over); the map holds what they added.</summary>
    protected void RebuildIdentifiers()
    {
        cachedUserDataIdentifiers.Clear();
        foreach (var provider in userDataIdentifierProviders)
        {
            try { provider(cachedUserDataIdentifiers); }
            catch (Exception e) { QRXLogger.LogError($"User data rights: an identifier provider failed ({e.GetType().Name}); the next one is asked."); }
        }
    }

    /// <summary>The body: {"identifiers":[{"value":…,"type":…},…]} with the standard JSON escaping.</summary>
    protected string BuildIdentifiersBody()
    {
        var sb = identifierStringBuilder.Clear();
        sb.Append("{\"identifiers\":[");
        bool first = true;
        foreach (var (type, value) in cachedUserDataIdentifiers)
        {
            if (!first) sb.Append(',');
            first = false;
            sb.Append("{\"value\":").Append(JsonSerializer.Serialize(value)).Append(",\"type\":").Append(JsonSerializer.Serialize(type)).Append('}');
        }
        return sb.Append("]}").ToString();
    }

    /// <summary>
    /// One request to the service: no identifiers → the handler at once with no answer, nothing sent; else the body,
    /// "c", "r" and (consent under CCPA) "optOut", through the token layer with a 60 s time-out.
    /// </summary>
    protected void MakeGDPRServerAPICall(QRXRESTMethod method, string path, Action<QRXRESTResponse?> onResponse, bool includeCCPAOptOutParam = false)
    {
        RebuildIdentifiers();
        if (cachedUserDataIdentifiers.Count == 0)
        {
            QRXLogger.Log("User data rights: there are no identifiers; nothing was sent.");
            onResponse(null);
            return;
        }
        bool ccpa = flags.currentUserDataRightsDesignation == QRXUserDataRightsDesignation.CCPA;
        var parameters = new List<QRXRESTParameter>
        {
            QRXRESTParameter.Body("application/json", BuildIdentifiersBody()),
            QRXRESTParameter.Query("c", QRXUtil.GetCountryCode(true)),
            QRXRESTParameter.Query("r", ccpa ? "CCPA" : "GDPR"),
        };
        if (ccpa && includeCCPAOptOutParam) parameters.Add(QRXRESTParameter.Query("optOut", CCPA_HasUserOptedOut() ? "true" : "false"));
        QRXNetworkingManager.ExecuteAsyncQuillfernRESTRequest(method, GDPRBaseURL, path, r => onResponse(r), parameters.ToArray(), REQUEST_TIME_OUT_SECONDS);
    }

    /// <summary>For tests and the developer scene: a stored claim code and the time it was accepted.</summary>
    internal void SetPortabilityRequest(string claimCode, DateTime acceptedAt)
    {
        portabilityRequestClaimCode = claimCode;
        portabilityRequestDateTime = acceptedAt;
    }
}

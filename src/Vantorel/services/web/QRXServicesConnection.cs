using System.Text;
using System.Text.Json;
using Vantorel.Core;
using Vantorel.Engine;

namespace Vantorel.Services;

/// <summary>
/// The identity values of the application at the identity service. They are configuration (the services file of the
/// data folder, or the environment) and never part of the program; nothing prints them (no text form of this type
/// shows a value).
/// </summary>
public sealed class QRXIdentityIDs
{
    public string gameID = "";
    public string appID = "";
    public string appName = "";
    public string appVersionID = "";
    public string appSharedKey = "";
    public string semanticVersion = "";
    /// <summary>The secret as UTF-16LE bytes.</summary>
    public byte[] secretKeyArray = Array.Empty<byte>();

    /// <summary><see cref="secretKeyArray"/> read as UTF-16LE text, lower-cased.</summary>
    public string secretKey => Encoding.Unicode.GetString(secretKeyArray).ToLowerInvariant();

    /// <summary>Whether every value the token request needs is there.</summary>
    public bool IsComplete => appID.Length > 0 && appSharedKey.Length > 0 && semanticVersion.Length > 0 && secretKeyArray.Length > 0;

    public override string ToString() => "QRXIdentityIDs (values withheld)";
}

/// <summary>The two identity sets of the application; the token request uses <see cref="freeIdentifiers"/>.</summary>
public sealed class QRXNetworkAppTokenAppIdentityIDs
{
    public QRXIdentityIDs freeIdentifiers = new();
    public QRXIdentityIDs paidIdentifiers = new();
}

/// <summary>
/// Where the maker's services are and who the application is to them, for one world. Without a connection (the
/// default) the game sends nothing: every request is answered at once as not sent, and the connected features take
/// their offline paths. A connection exists only when the player names a server (<c>--services</c>).
/// </summary>
public sealed class QRXServicesConnection
{
    /// <summary>The name of the services file in the data folder.</summary>
    public const string SettingsFileName = "services.json";

    /// <summary>The prefix of the environment variables that override the file's values.</summary>
    public const string EnvironmentPrefix = "VANTOREL_SERVICES_";

    private static readonly RuntimeLocal<QRXServicesConnection?> current = new();

    /// <summary>The connection of the current world; null: offline.</summary>
    public static QRXServicesConnection? Current
    {
        get => current.Value;
        set => current.Value = value;
    }

    public string identityBaseUrl = "";
    public string tokenPath = DefaultPaths.Token;
    public string timeBaseUrl = "";
    public string timePath = DefaultPaths.Time;
    public string userDataRightsBaseUrl = "";
    public string consentPath = DefaultPaths.Consent;
    public string portabilityPath = DefaultPaths.Portability;
    public string portabilityStatusPath = DefaultPaths.PortabilityStatus;
    public string publicPortabilityStatusUrl = "";
    public string revokePath = DefaultPaths.Revoke;
    public string versionPath = DefaultPaths.Version;
    /// <summary>The server of the support conversations and of the cross-promotion (the services' server).</summary>
    public string supportBaseUrl = "", crossPromoBaseUrl = "";
    public string supportMessagesPath = DefaultPaths.SupportMessages;
    public QRXNetworkAppTokenAppIdentityIDs identityIDs = new();

    /// <summary>Hosts besides loopback that requests may reach: only those the player named (the server option, the services file).</summary>
    public readonly HashSet<string> allowedHosts = new(StringComparer.OrdinalIgnoreCase);

    /// <summary>The paths our services server answers on (docs/services.md has the table).</summary>
    public static class DefaultPaths
    {
        public const string Token = "/identity/v1/apptoken";
        public const string Time = "/time/v1/now";
        public const string Consent = "/udr/v1/consent";
        public const string Portability = "/udr/v1/portability";
        public const string PortabilityStatus = "/udr/v1/portability/{0}";
        public const string Revoke = "/udr/v1/revoke";
        public const string Version = "/udr/v1/version";
        public const string ClaimPage = "/udr/claim/{0}";
        public const string SupportMessages = "/support/v1/conversations/{0}/messages";
    }

    /// <summary>
    /// A connection to the server at <paramref name="baseUrl"/>, which serves all three services, with the paths and
    /// identity values of the services file in <paramref name="dataFolder"/> (when there is one) and the environment.
    /// A file that cannot be read is logged (its path, never its values) and left out.
    /// </summary>
    public static QRXServicesConnection ForServer(string baseUrl, string? dataFolder, IDictionary<string, string?>? environment = null)
    {
        var connection = new QRXServicesConnection
        {
            identityBaseUrl = baseUrl,
            timeBaseUrl = baseUrl,
            userDataRightsBaseUrl = baseUrl,
            supportBaseUrl = baseUrl,
            crossPromoBaseUrl = baseUrl,
        };
        connection.publicPortabilityStatusUrl = JoinForClaimPage(baseUrl);
        if (Uri.TryCreate(baseUrl, UriKind.Absolute, out var uri)) connection.allowedHosts.Add(uri.Host);
        if (dataFolder is not null) connection.ReadFile(Path.Combine(dataFolder, SettingsFileName));
        connection.ReadEnvironment(environment ?? ReadProcessEnvironment());
        return connection;
    }

    private static string JoinForClaimPage(string baseUrl) => QRXNetworkingManager.JoinUrl(baseUrl, DefaultPaths.ClaimPage);

    /// <summary>Whether a request may go to <paramref name="url"/>: an http(s) URL on loopback or on a host the player named.</summary>
    public bool Allows(string url)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri)) return false;
        if (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps) return false;
        return uri.IsLoopback || allowedHosts.Contains(uri.Host);
    }

    private void ReadFile(string path)
    {
        try
        {
            // A few names and addresses: a larger file, a pipe or a link under its name is not read.
            if (PlainFile.ReadAllText(path, 64 * 1024) is not { } text) return;
            using var doc = JsonDocument.Parse(text);
            if (doc.RootElement.ValueKind != JsonValueKind.Object) throw new JsonException("not an object");
            foreach (var p in doc.RootElement.EnumerateObject())
                if (p.Value.ValueKind == JsonValueKind.String) Apply(p.Name, p.Value.GetString() ?? "", fromFile: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException)
        {
            QRXLogger.LogErrorFormat("The services file {0} could not be read ({1}); its values are left out.", path, e.GetType().Name);
        }
    }

    private void ReadEnvironment(IDictionary<string, string?> environment)
    {
        foreach (var (name, variable) in EnvironmentNames)
            if (environment.TryGetValue(variable, out var v) && !string.IsNullOrEmpty(v)) Apply(name, v, fromFile: false);
    }

    /// <summary>The values the file and the environment may set: file member name → environment variable.</summary>
    public static readonly IReadOnlyList<(string member, string variable)> EnvironmentNames = new[]
    {
        ("applicationId", EnvironmentPrefix + "APP_ID"),
        ("semanticVersion", EnvironmentPrefix + "SEMANTIC_VERSION"),
        ("sharedKey", EnvironmentPrefix + "SHARED_KEY"),
        ("secret", EnvironmentPrefix + "SECRET"),
        ("gameId", EnvironmentPrefix + "GAME_ID"),
        ("identityBaseUrl", EnvironmentPrefix + "IDENTITY_URL"),
        ("timeBaseUrl", EnvironmentPrefix + "TIME_URL"),
        ("userDataRightsBaseUrl", EnvironmentPrefix + "USER_DATA_RIGHTS_URL"),
    };

    private void Apply(string name, string value, bool fromFile)
    {
        var ids = identityIDs.freeIdentifiers;
        switch (name)
        {
            case "applicationId": ids.appID = value.ToLowerInvariant(); break;
            case "semanticVersion": ids.semanticVersion = value; break;
            case "sharedKey": ids.appSharedKey = value.ToLowerInvariant(); break;
            case "secret": ids.secretKeyArray = Encoding.Unicode.GetBytes(value); break;
            case "gameId": ids.gameID = value.ToLowerInvariant(); break;
            case "identityBaseUrl": identityBaseUrl = NamedHost(value); break;
            case "timeBaseUrl": timeBaseUrl = NamedHost(value); break;
            case "userDataRightsBaseUrl": userDataRightsBaseUrl = NamedHost(value); publicPortabilityStatusUrl = JoinForClaimPage(value); break;
            case "publicPortabilityStatusUrl": publicPortabilityStatusUrl = NamedHost(value); break;
            case "tokenPath": tokenPath = value; break;
            case "timePath": timePath = value; break;
            case "consentPath": consentPath = value; break;
            case "portabilityPath": portabilityPath = value; break;
            case "portabilityStatusPath": portabilityStatusPath = value; break;
            case "revokePath": revokePath = value; break;
            case "versionPath": versionPath = value; break;
            default:
                if (fromFile) QRXLogger.LogWarning($"The services file has a member the game does not know: \"{name}\".");
                break;
        }
    }

    /// <summary>A URL the player wrote into the configuration: its host becomes one that requests may reach.</summary>
    private string NamedHost(string url)
    {
        if (Uri.TryCreate(url, UriKind.Absolute, out var uri)) allowedHosts.Add(uri.Host);
        return url;
    }

    private static Dictionary<string, string?> ReadProcessEnvironment()
    {
        var values = new Dictionary<string, string?>(StringComparer.Ordinal);
        foreach (var (_, variable) in EnvironmentNames) values[variable] = Environment.GetEnvironmentVariable(variable);
        return values;
    }

    public override string ToString() => $"services at {identityBaseUrl} (identity values withheld)";
}

using System.Security.Cryptography;
using System.Text.Json;

namespace Vantorel.Services.Server;

/// <summary>
/// Who the application is to the identity service: its id, semantic version, shared key and secret. They are read
/// from a services file (the same one the game reads from its data folder) and the environment, or made at random;
/// no text form shows them.
/// </summary>
public sealed class ServerIdentity
{
    public const string FileName = "services.json";
    public const string EnvironmentPrefix = "VANTOREL_SERVICES_";

    public ServerIdentity(string applicationId, string semanticVersion, string sharedKey, string secret)
    {
        ApplicationId = applicationId.ToLowerInvariant();
        SemanticVersion = semanticVersion;
        SharedKey = sharedKey.ToLowerInvariant();
        Secret = secret;
    }

    public string ApplicationId { get; }
    public string SemanticVersion { get; }
    public string SharedKey { get; }
    public string Secret { get; }

    public bool IsComplete => ApplicationId.Length > 0 && SemanticVersion.Length > 0 && SharedKey.Length > 0 && Secret.Length > 0;

    /// <summary>Fresh random values (a run of its own, or a first start).</summary>
    public static ServerIdentity CreateRandom() => new(
        "app-" + Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(6)),
        "1.0.0",
        Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(16)),
        Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(32)));

    /// <summary>
    /// The values of the services file at <paramref name="path"/> (when it exists), each overridden by its environment
    /// variable; null when the file cannot be read. Incomplete values are returned as they are (see <see cref="IsComplete"/>).
    /// </summary>
    public static ServerIdentity? Read(string? path, Func<string, string?>? environment = null)
    {
        environment ??= Environment.GetEnvironmentVariable;
        string appId = "", version = "", sharedKey = "", secret = "";
        if (path is not null && File.Exists(path))
        {
            try
            {
                using var doc = JsonDocument.Parse(File.ReadAllText(path));
                string Member(string name) => doc.RootElement.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.String ? v.GetString() ?? "" : "";
                appId = Member("applicationId");
                version = Member("semanticVersion");
                sharedKey = Member("sharedKey");
                secret = Member("secret");
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException or InvalidOperationException)
            {
                return null;
            }
        }
        string Env(string name, string fallback) => environment(EnvironmentPrefix + name) is { Length: > 0 } v ? v : fallback;
        return new ServerIdentity(Env("APP_ID", appId), Env("SEMANTIC_VERSION", version), Env("SHARED_KEY", sharedKey), Env("SECRET", secret));
    }

    /// <summary>Writes the values as a services file readable by its owner only.</summary>
    public void Write(string path)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
        var options = new FileStreamOptions { Mode = FileMode.CreateNew, Access = FileAccess.Write };
        if (!OperatingSystem.IsWindows()) options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
        using var file = new FileStream(path, options);
        using var json = new Utf8JsonWriter(file, new JsonWriterOptions { Indented = true });
        json.WriteStartObject();
        json.WriteString("applicationId", ApplicationId);
        json.WriteString("semanticVersion", SemanticVersion);
        json.WriteString("sharedKey", SharedKey);
        json.WriteString("secret", Secret);
        json.WriteEndObject();
    }

    public override string ToString() => "ServerIdentity (values withheld)";
}

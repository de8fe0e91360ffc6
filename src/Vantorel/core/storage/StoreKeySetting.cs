namespace Vantorel.Core;

/// <summary>
/// The 8-character key material of the save envelope. It defaults to the program's own value, and a deployment may
/// set its own through the environment variable <see cref="EnvironmentVariable"/>. The material is never logged or shown.
///
/// The envelope is obfuscation for the save format's sake, not protection: anyone with the program has the default.
/// Changing the material makes saves written with the old one unreadable (they then load as a fresh start).
/// </summary>
public static class StoreKeySetting
{
    public const string EnvironmentVariable = "VANTOREL_STORE_KEY";
    public const int Length = 8;

    /// <summary>The program's own material, used when the environment sets none.</summary>
    internal const string DefaultMaterial = "Vt0rQ7lx";

    private static byte[]? resolved;

    /// <summary>
    /// The ASCII codes of the material in force. Throws <see cref="StoreKeySettingException"/> when the environment
    /// variable holds a value that is not 8 printable ASCII characters.
    /// </summary>
    public static byte[] MaterialBytes => (byte[])(resolved ??= Parse(Environment.GetEnvironmentVariable(EnvironmentVariable))).Clone();

    /// <summary>Checks the setting at start-up; throws <see cref="StoreKeySettingException"/> with a clear message when it is refused.</summary>
    public static void Validate() => _ = MaterialBytes;

    /// <summary>The material for an environment value: the default when unset, else the value's ASCII codes.</summary>
    internal static byte[] Parse(string? environmentValue)
    {
        if (environmentValue is null) return ToBytes(DefaultMaterial);
        if (environmentValue.Length != Length)
            throw new StoreKeySettingException(
                $"{EnvironmentVariable} must be exactly {Length} printable ASCII characters; the value set has {environmentValue.Length}.");
        for (int i = 0; i < environmentValue.Length; i++)
        {
            char c = environmentValue[i];
            if (c < 0x20 || c > 0x7E)
                throw new StoreKeySettingException(
                    $"{EnvironmentVariable} must be exactly {Length} printable ASCII characters; character {i + 1} of the value set is not one.");
        }
        return ToBytes(environmentValue);
    }

    /// <summary>Forgets the resolved material, so the next use reads the environment again (tests).</summary>
    internal static void Reset() => resolved = null;

    private static byte[] ToBytes(string material)
    {
        var bytes = new byte[Length];
        for (int i = 0; i < Length; i++) bytes[i] = (byte)material[i];
        return bytes;
    }
}

/// <summary>The store key setting holds a value that cannot be used. The message never contains the value.</summary>
public sealed class StoreKeySettingException : Exception
{
    public StoreKeySettingException(string message) : base(message) { }
}

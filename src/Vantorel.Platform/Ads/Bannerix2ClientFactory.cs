namespace Vantorel.Platform;

/// <summary>
/// Chooses the client of the plug-in. There is no Android runtime here: the desktop stand-in of the plug-in
/// (<see cref="DesktopBannerixClient"/>) serves the desktop, and with <see cref="UseInactiveClient"/> (or a platform
/// other than Android) the inactive client answers.
/// </summary>
public static class Bannerix2ClientFactory
{
    /// <summary>Ads off altogether: the inactive client.</summary>
    public static bool UseInactiveClient { get; set; }

    public static IBannerix2Client getBannerix2Client(IBannerix2Listener listener, string paramsName, BannerixPlatforms platform, bool test, bool consent, bool gdpr)
    {
        if (UseInactiveClient || platform != BannerixPlatforms.Android) return new InactiveClient();
        return new DesktopBannerixClient(listener, paramsName, test, consent, gdpr);
    }

    public static void Reset() => UseInactiveClient = false;
}

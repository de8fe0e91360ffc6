namespace Vantorel.Core;

// What the boot loading screen (and the play field's texts) use of neighbours that later parts of the system
// build: each an interface of exactly the operations called, reached through QRXSeam<T>.instance. While a slot is
// empty the step that needs it is skipped, or the answer below is used.

/// <summary>The privacy regime of the player.</summary>
public enum QRXUserDataRightsDesignation { None = 0, GDPR = 1, CCPA = 2 }

/// <summary>The consent-flag handler: old-flag migration, the privacy regime and the US privacy string.</summary>
public interface IUserDataRightsFlagHandler : ISeam
{
    void PerformGDPRConsentLogicMigration();
    QRXUserDataRightsDesignation currentUserDataRightsDesignation { get; set; }

    /// <summary>Writes the US privacy string; with true the engine's preference store is then written out.</summary>
    void SetIABUSPrivacyString(bool argSaveStorage);
}

/// <summary>The consent popups of the loading scene.</summary>
public interface IUserDataRightsConsentHandler
{
    /// <summary>True when a regime is set and the player has not yet given consent.</summary>
    bool ShouldShowUserDataRightsConsent();

    /// <summary>Builds and shows the consent popups; the action runs when the player confirms.</summary>
    void Init(string argAppName, Action argConsentConfirmedAction);
}

/// <summary>The crash-report wrapper as the boot starts it.</summary>
public interface ICrashReportWrapper : ISeam
{
    /// <summary>Subscribes the wrapper to the logger's events (never twice).</summary>
    void Initialize();

    /// <summary>Switches collection on and replays the calls queued before the app services were ready.</summary>
    void OnFirebaseInitialized();
}

/// <summary>The standard interface manager's header, as far as the loading screen touches it.</summary>
public interface IStandardHeader : ISeam
{
    void UpdateBannerAdVisibility();
}

/// <summary>Texts in the player's language.</summary>
public interface ILocalization : ISeam
{
    /// <summary>True when the loaded language is English.</summary>
    bool IsLanguageEnglish();

    /// <summary>The text of the key in the current language.</summary>
    string GetTranslatedValue(string key);
}

/// <summary>
/// The localisation as its callers here reach it. Without a localisation in the world the game speaks English and
/// a key reads as its own name.
/// </summary>
public static class QRXLocalizationNeighbour
{
    public static bool IsLanguageEnglish() => QRXSeam<ILocalization>.instance?.IsLanguageEnglish() ?? true;

    public static string Get(string key) => QRXSeam<ILocalization>.instance?.GetTranslatedValue(key) ?? key;
}

// What the core application manager's orders (QRXAppManager.Orders.cs) call of neighbours that later parts build.

/// <summary>The event warehouse provider's device identifier, as the core application manager reads it.</summary>
public interface IEventWarehouseDevice : ISeam
{
    /// <summary>Empty while unknown.</summary>
    string EventWarehouseDeviceId { get; }
}

/// <summary>The crash-report wrapper's custom keys.</summary>
public interface ICrashReportKeys : ISeam
{
    void SetCustomKey(string key, string value);
}

/// <summary>The link manager's reception of a deep link.</summary>
public interface IDeepLinkReceiver : ISeam
{
    void OnLinkReceived(string link);
}

/// <summary>The notification manager's clearing of the scheduled and shown local notifications.</summary>
public interface ILocalNotifications : ISeam
{
    void ClearAllLocalNotifications();
}

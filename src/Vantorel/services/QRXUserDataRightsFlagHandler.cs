using Vantorel.Core;
using Vantorel.Engine;

namespace Vantorel.Services;

/// <summary>
/// The privacy regime of the run (GDPR or CCPA) and the flags the player's consent choices leave in the engine's
/// preference store (readable before any manager has loaded its data), with the US Privacy String in the default
/// shared preferences, where the advertising and attribution libraries read it. One per world, made on first use.
/// </summary>
public sealed class QRXUserDataRightsFlagHandler : IUserDataRightsFlagHandler
{
    public const string GDPR_CONSENT_ACCEPTED_KEY = "UserDataRightsConsentAccepted";
    public const string GDPR_CONSENT_ACKNOWLEDGED_KEY = "UserDataRightsConsentAcknowledged";
    public const string CCPA_CONSENT_ACCEPTED_KEY = "CCPA_UserDataRightsConsentAccepted";
    public const string CCPA_CONSENT_ACKNOWLEDGED_KEY = "CCPA_UserDataRightsConsentAcknowledged";
    public const string CCPA_OPT_OUT_KEY = "CCPA_UserDataRightsOptOut";
    public const string MIGRATION_KEY = "UserDataRightsConsentGDPRMigration";
    public const string OLD_EVER_ACCEPTED_KEY = "UserDataRightsConsentEverAccepted";
    public const string OLD_REVOKED_KEY = "UserDataRightsConsentRevoked";

    public const string US_PRIVACY_STRING_KEY = "IABUSPrivacy_String";
    public const string US_PRIVACY_NOT_APPLICABLE = "1---";
    public const string US_PRIVACY_OPTED_OUT = "1YYN";
    public const string US_PRIVACY_OPTED_IN = "1YNN";

    private static readonly RuntimeLocal<QRXUserDataRightsFlagHandler> slot = new(() => new QRXUserDataRightsFlagHandler());

    /// <summary>The world's handler, made on first use.</summary>
    public static QRXUserDataRightsFlagHandler instance => slot.Value;

    /// <summary>The regime of this run; None until the boot step sets it.</summary>
    public QRXUserDataRightsDesignation currentUserDataRightsDesignation { get; set; }

    /// <summary>Set when the player declined on the consent popup at start-up.</summary>
    public bool didDenyConsentOnInitialPopup { get; set; }

    private bool isGDPR => currentUserDataRightsDesignation == QRXUserDataRightsDesignation.GDPR;

    /// <summary>Moves the consent of an older release to the current flag, once per install (again after a local-data deletion).</summary>
    public void PerformGDPRConsentLogicMigration()
    {
        if (PlayerPrefs.GetInt(MIGRATION_KEY, 0) != 0) return;
        bool accepted = PlayerPrefs.GetInt(OLD_REVOKED_KEY, 1) != 1 && PlayerPrefs.GetInt(OLD_EVER_ACCEPTED_KEY, 0) == 1;
        PlayerPrefs.SetInt(GDPR_CONSENT_ACCEPTED_KEY, accepted ? 1 : 0);
        PlayerPrefs.SetInt(MIGRATION_KEY, 1);
        PlayerPrefs.Save();
    }

    /// <summary>The US Privacy String of the regime and opt-out setting.</summary>
    public string USPrivacyString()
    {
        if (currentUserDataRightsDesignation != QRXUserDataRightsDesignation.CCPA) return US_PRIVACY_NOT_APPLICABLE;
        return CCPA_HasUserOptedOut() ? US_PRIVACY_OPTED_OUT : US_PRIVACY_OPTED_IN;
    }

    public void SetIABUSPrivacyString(bool argSavePreferenceStore)
    {
        QRXUtil.SetAndroidDefaultSharedPreferencesString(US_PRIVACY_STRING_KEY, USPrivacyString());
        if (argSavePreferenceStore) PlayerPrefs.Save();
    }

    // ----- reads -----

    public bool HasUserConsented() => isGDPR ? GDPR_HasUserConsented() : CCPA_HasUserConsented();
    public bool HasUserConsentBeenAcknowledged() => isGDPR ? GDPR_HasUserConsentBeenAcknowledged() : CCPA_HasUserConsentBeenAcknowledged();

    public bool GDPR_HasUserConsented() => PlayerPrefs.GetInt(GDPR_CONSENT_ACCEPTED_KEY, 0) == 1;
    public bool CCPA_HasUserConsented() => PlayerPrefs.GetInt(CCPA_CONSENT_ACCEPTED_KEY, 0) == 1;
    public bool GDPR_HasUserConsentBeenAcknowledged() => PlayerPrefs.GetInt(GDPR_CONSENT_ACKNOWLEDGED_KEY, 0) == 1;
    public bool CCPA_HasUserConsentBeenAcknowledged() => PlayerPrefs.GetInt(CCPA_CONSENT_ACKNOWLEDGED_KEY, 0) == 1;

    /// <summary>Only under CCPA; a player who never chose counts as opted out.</summary>
    public bool CCPA_HasUserOptedOut()
        => currentUserDataRightsDesignation == QRXUserDataRightsDesignation.CCPA && PlayerPrefs.GetInt(CCPA_OPT_OUT_KEY, 1) == 1;

    // ----- writes -----

    public void UserConsentApproved() { if (isGDPR) GDPR_UserConsentApproved(); else CCPA_UserConsentApproved(); }
    public void UserConsentRevoked() { if (isGDPR) GDPR_UserConsentRevoked(); else CCPA_UserConsentRevoked(); }
    public void UserConsentAcknowledged() { if (isGDPR) GDPR_UserConsentAcknowledged(); else CCPA_UserConsentAcknowledged(); }

    public void GDPR_UserConsentApproved()
    {
        PlayerPrefs.SetInt(GDPR_CONSENT_ACCEPTED_KEY, 1);
        PlayerPrefs.SetInt(GDPR_CONSENT_ACKNOWLEDGED_KEY, 0);
        SetIABUSPrivacyString(false);
        PlayerPrefs.Save();
    }

    public void CCPA_UserConsentApproved()
    {
        PlayerPrefs.SetInt(CCPA_CONSENT_ACCEPTED_KEY, 1);
        PlayerPrefs.SetInt(CCPA_CONSENT_ACKNOWLEDGED_KEY, 0);
        PlayerPrefs.Save();
    }

    public void GDPR_UserConsentRevoked() => Revoke(GDPR_CONSENT_ACCEPTED_KEY, GDPR_CONSENT_ACKNOWLEDGED_KEY);
    public void CCPA_UserConsentRevoked() => Revoke(CCPA_CONSENT_ACCEPTED_KEY, CCPA_CONSENT_ACKNOWLEDGED_KEY);

    /// <summary>The local data goes first (when the application manager exists), so the two zeroed flags are what is left.</summary>
    private static void Revoke(string acceptedKey, string acknowledgedKey)
    {
        if (QRXAppManager.instance is { } app && app) app.DeleteLocalData(false);
        PlayerPrefs.SetInt(acceptedKey, 0);
        PlayerPrefs.SetInt(acknowledgedKey, 0);
        PlayerPrefs.Save();
    }

    public void GDPR_UserConsentAcknowledged() => SetAndSave(GDPR_CONSENT_ACKNOWLEDGED_KEY, 1);
    public void CCPA_UserConsentAcknowledged() => SetAndSave(CCPA_CONSENT_ACKNOWLEDGED_KEY, 1);
    public void CCPA_ResetServerConsentAcknowledgement() => SetAndSave(CCPA_CONSENT_ACKNOWLEDGED_KEY, 0);

    public void CCPA_UserOptOut() => SetOptOut(1);
    public void CCPA_UserOptIn() => SetOptOut(0);

    private void SetOptOut(int value)
    {
        PlayerPrefs.SetInt(CCPA_OPT_OUT_KEY, value);
        SetIABUSPrivacyString(false);
        PlayerPrefs.Save();
    }

    private static void SetAndSave(string key, int value)
    {
        PlayerPrefs.SetInt(key, value);
        PlayerPrefs.Save();
    }
}

/// <summary>The engine's own analytics and performance reporting, switched off before the first scene loads; nothing to do on this platform.</summary>
public static class QRXEngineServicesUtils
{
    public static void DisableEngineAnalytics() { }
}

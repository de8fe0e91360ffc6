namespace Vantorel.Core;

/// <summary>The consent-flag handler: old-flag migration, the privacy regime and the US privacy string.</summary>
public interface IUserDataRightsFlagHandler : ISeam
{
    void PerformGDPRConsentLogicMigration();
    QRXUserDataRightsDesignation currentUserDataRightsDesignation { get; set; }

    /// <summary>Writes the US privacy string; with true the engine's preference store is then written out.</summary>
    void SetIABUSPrivacyString(bool argSaveStorage);
}

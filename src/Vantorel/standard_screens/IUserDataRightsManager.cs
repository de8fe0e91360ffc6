using Vantorel.Core;

namespace Vantorel.Standard;

/// <summary>The user-data-rights manager (the privacy regime is the consent-flag handler's, <see cref="IUserDataRightsFlagHandler"/>).</summary>
public interface IUserDataRightsManager : QRXIManager, ISeam
{
    /// <summary>Raised with whether the user denied consent at first.</summary>
    QRXEvent<bool> onConsentAcknowledged { get; }
    QRXEvent onPortabilityRequestSubmitted { get; }
    QRXEvent onCaliforniaRightsSettingChanged { get; }
    /// <summary>The consent-flag handler's answer whether the player opted out under CCPA.</summary>
    bool CCPA_HasUserOptedOut();
    /// <summary>Adds a provider once.</summary>
    void RegisterUserDataIdentifierProvider(Action<IDictionary<string, string>> provider);
    void Initialize(Action<bool>? onServerResponse);

    // The flows of the user-data-rights menu; a manager without them logs the request.
    void BeginPortabilityRequestFlow() => QRXLogger.Log("User data rights: the portability request is not available.");
    void BeginDeleteMyDataFlow() => QRXLogger.Log("User data rights: the delete-my-data request is not available.");
    void BeginRevocationRequestFlow() => QRXLogger.Log("User data rights: the revocation request is not available.");
    void ShowCaliforniaRightsPopup() => QRXLogger.Log("User data rights: the California rights popup is not available.");
}

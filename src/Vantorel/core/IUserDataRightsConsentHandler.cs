namespace Vantorel.Core;

/// <summary>The consent popups of the loading scene.</summary>
public interface IUserDataRightsConsentHandler
{
    /// <summary>True when a regime is set and the player has not yet given consent.</summary>
    bool ShouldShowUserDataRightsConsent();

    /// <summary>Builds and shows the consent popups; the action runs when the player confirms.</summary>
    void Init(string argAppName, Action argConsentConfirmedAction);
}

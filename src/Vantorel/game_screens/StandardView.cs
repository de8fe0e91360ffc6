/*
 * Forwards clicks on two optional buttons to replaceable callbacks. Enabling the view attaches the
 * handlers and disabling it detaches them, so repeated enabling does not stack listeners. The
 * callbacks are read at the moment of a click, so they may be set or swapped while the view is
 * enabled.
 */
using Vantorel.Core;
using Vantorel.Engine;
using Vantorel.Engine.UI;

namespace Vantorel.Game.Screens;

/// <summary>A view with a settings and a back button wired to its two actions while it is enabled.</summary>
public class StandardView : View
{
    public Action? OnSettingsTapped;
    /// <summary>
    /// Keep the same button here from enable to disable: the listener is removed from whichever
    /// button the field holds at that time.
    /// </summary>
    public Button? SettingsButton;
    public Action? OnBackTapped;
    public Button? BackButton;

    protected override void OnEnable()
    {
        if (SettingsButton is not null && SettingsButton) SettingsButton.onClick.AddListener(settingsButtonClicked);
        else QRXLogger.Log(GetType().Name + " SettingsButton is null");
        if (BackButton is not null && BackButton) BackButton.onClick.AddListener(backButtonClicked);
        else QRXLogger.Log(GetType().Name + " BackButton is null");
    }

    protected override void OnDisable()
    {
        if (SettingsButton is not null && SettingsButton) SettingsButton.onClick.RemoveListener(settingsButtonClicked);
        else QRXLogger.Log(GetType().Name + " SettingsButton is null");
        if (BackButton is not null && BackButton) BackButton.onClick.RemoveListener(backButtonClicked);
        else QRXLogger.Log(GetType().Name + " BackButton is null");
    }

    public void settingsButtonClicked()
    {
        if (OnSettingsTapped is null) QRXLogger.LogError(GetType().Name + " OnSettingsTapped is null");
        else OnSettingsTapped();
    }

    public void backButtonClicked()
    {
        if (OnBackTapped is null) QRXLogger.LogError(GetType().Name + " OnBackTapped is null");
        else OnBackTapped();
    }
}

/*
 * Holds the widgets of one level-up element set and the setters that fill them. The template
 * builder assigns the widgets its variant has, and the rest stay null. Each setter therefore tests
 * its widget first and does nothing without it, which lets the popup controller make the same
 * calls for all four variants.
 */
using Vantorel.Core;
using Vantorel.Engine;
using Vantorel.Engine.UI;
using Vantorel.Services;

namespace Vantorel.Game.Screens;

/// <summary>One element set of a level-up popup (the parts a variant lacks stay unset).</summary>
public class LevelUpPopUpElements : VTLPopupElements
{
    public Button? _exitButton, _confirmButton;
    public Text? _levelText, _numDiamondsRewarded, _newPowerUpText, _newPowerUpDescription;
    public Image? _largeIcon;
    /// <summary>The picture of one flying power-up (copied for each unit of the flight).</summary>
    public Image? _powerupParticle;
    /// <summary>
    /// Empty rather than null outside the new-balls variant, so the controller's loop over it
    /// simply runs zero times.
    /// </summary>
    public Image[] ballImages = Array.Empty<Image>();
    public float powerEarnedAnimationDuration = 0.65f;
    public float powerEarnedAnimationDelayForIndividual = 0.1f;
    public float travelPerpindicularOffset = 200f;

    public void SetLevelText(int level)
    {
        if (_levelText is not null) LocalizeText.Show(_levelText, new LocText(LocKey.VTL_LEVEL_UP_LEVEL_X, level));
    }

    public void SetRewardedTextAmount(int amount)
    {
        // The sign is added as text and the culture is fixed, so 25 reads +25 in any language.
        if (_numDiamondsRewarded is not null) _numDiamondsRewarded.text = "+" + amount.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    public void SetNewPowerupRewardedText(LocText name)
    {
        if (_newPowerUpText is not null) LocalizeText.Show(_newPowerUpText, new LocText(LocKey.NEW_VTL_POWERUP_UNLOCK, name));
    }

    public void SetPowerupDescriptionText(LocText text)
    {
        if (_newPowerUpDescription is not null) LocalizeText.Show(_newPowerUpDescription, text);
    }

    public void ChangeIcon(Sprite? sprite)
    {
        // A null sprite keeps the picture the template chose.
        if (_largeIcon is not null && sprite is not null) _largeIcon.sprite = sprite;
    }

    public void SetExitButtonCallback(Action action)
    {
        if (_exitButton is null) return;
        // Clearing first makes a later call replace an earlier one, so a tap runs only the last
        // callback set here.
        _exitButton.onClick.RemoveAllListeners();
        _exitButton.onClick.AddListener(action);
    }

    public void SetConfirmButtonCallBack(Action action)
    {
        if (_confirmButton is null) return;
        _confirmButton.onClick.RemoveAllListeners();
        _confirmButton.onClick.AddListener(action);
    }
}

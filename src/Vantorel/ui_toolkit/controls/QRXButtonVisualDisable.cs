/*
 * Paints a button's four interactive states in its disabled colour and later puts the saved
 * colours back, without touching whether it can be clicked. Disabling saves the colours first, and
 * _showDisabled records which look is applied, so each switch takes effect once.
 */
using Vantorel.Engine;
using Vantorel.Engine.UI;

namespace Vantorel.UI;

/// <summary>Makes a button look disabled (every state in its disabled colour) while it stays clickable.</summary>
public class QRXButtonVisualDisable : MonoBehaviour
{
    public Button? _targetButton;
    public Color buttonNormal, buttonPressed, buttonHighlighted, buttonSelected;
    public bool _showDisabled;

    public Button? targetButton => _targetButton;

    public bool showDisabled
    {
        get => _showDisabled;
        set
        {
            if (value == _showDisabled) return;
            if (value) VisuallyDisableButton();
            else VisuallyEnableButton();
        }
    }

    public void VisuallyDisableButton()
    {
        if (!_targetButton || _showDisabled) return;
        // Must run before the block is overwritten. The guard above keeps a second call from
        // saving the disabled colour as the normal one.
        TrackColorState();
        var block = _targetButton!.colors;
        block.normalColor = block.highlightedColor = block.pressedColor = block.selectedColor = block.disabledColor;
        _targetButton.colors = block;
        _targetButton.RefreshState(true);
        // Set only after the colours are applied; without a target button the flag stays false.
        _showDisabled = true;
    }

    public void VisuallyEnableButton()
    {
        if (!_targetButton || !_showDisabled) return;
        // Starts from the button's current block, so only the four saved colours are replaced.
        var block = _targetButton!.colors;
        block.normalColor = buttonNormal;
        block.highlightedColor = buttonHighlighted;
        block.pressedColor = buttonPressed;
        block.selectedColor = buttonSelected;
        _targetButton.colors = block;
        _targetButton.RefreshState(true);
        _showDisabled = false;
    }

    /// <summary>Remembers the button's normal, highlighted, pressed and selected colours.</summary>
    public void TrackColorState()
    {
        if (!_targetButton) return;
        var block = _targetButton!.colors;
        buttonNormal = block.normalColor;
        buttonHighlighted = block.highlightedColor;
        buttonPressed = block.pressedColor;
        buttonSelected = block.selectedColor;
    }
}

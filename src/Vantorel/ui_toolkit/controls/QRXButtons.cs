using Vantorel.Engine;
using Vantorel.Engine.UI;

namespace Vantorel.UI;

/// <summary>A button with its label kept beside it.</summary>
public class QRXButton : Button
{
    public Text? label;
}

/// <summary>A button whose extra graphics follow its colour transitions, each with a colour block of its own.</summary>
public class QRXTextButton : Button
{
    [Serializable]
    public class TransitionTarget
    {
        public Graphic? graphic;
        public ColorBlock colors = ColorBlock.defaultColorBlock;
    }

    public TransitionTarget[]? additionalTransitionTargets;
    public Text? label;

    /// <summary>The toolkit's own transition, then each extra target faded to its colour for the state (an inactive one is left alone).</summary>
    protected override void DoStateTransition(SelectionState state, bool instant)
    {
        base.DoStateTransition(state, instant);
        if (additionalTransitionTargets is null) return;
        foreach (var target in additionalTransitionTargets)
        {
            if (target?.graphic is not { } graphic || !graphic) continue;
            var block = target.colors;
            var color = ColorForState(block, state) * block.colorMultiplier;
            if (graphic.gameObject.ActiveInHierarchy)
                graphic.CrossFadeColor(color, instant ? 0f : block.fadeDuration, true, true);
        }
    }

    /// <summary>The block's colour for a selection state; any other state gives opaque black.</summary>
    public static Color ColorForState(ColorBlock argBlock, SelectionState argState) => argState switch
    {
        SelectionState.Normal => argBlock.normalColor,
        SelectionState.Highlighted => argBlock.highlightedColor,
        SelectionState.Pressed => argBlock.pressedColor,
        SelectionState.Selected => argBlock.selectedColor,
        SelectionState.Disabled => argBlock.disabledColor,
        _ => Color.Black,
    };
}

/// <summary>
/// The long press of both long-press buttons: pointer down starts a countdown of the long-press time whose end raises
/// <see cref="onLongPress"/> and then locks every pointer event out for the lock-out time, so the click of a release
/// within it is swallowed. Each handler runs the button's own handling (<c>ownHandling</c>) unless locked out.
/// </summary>
public sealed class QRXLongPress
{
    public const float DEFAULT_LONG_PRESS_TIME = 0.75f;
    public const float DEFAULT_LONG_PRESS_TIMEOUT = 0.1f;

    public readonly UIEvent onLongPress = new();
    public bool timedOut;
    public QRXCountdownTimer? timer;

    public void PointerDown(Action ownHandling, float argLongPressTime, float argLockOut)
    {
        if (timedOut) return;
        ownHandling();
        timer?.Stop();
        timer = new QRXCountdownTimer(argLongPressTime, _ => LongPressed(argLockOut));
        timer.Start();
    }

    /// <summary>Pointer up, or pointer exit: the timer is forgotten when <paramref name="argForgetPress"/>.</summary>
    public void PointerUpOrExit(Action ownHandling, bool argForgetPress = true)
    {
        if (timedOut) return;
        ownHandling();
        if (argForgetPress) CancelTimer();
    }

    public void Click(Action ownHandling)
    {
        if (!timedOut) ownHandling();
    }

    private void LongPressed(float argLockOut)
    {
        timedOut = true;
        timer = new QRXCountdownTimer(argLockOut, _ => timedOut = false);
        timer.Start();
        onLongPress.Invoke();
    }

    public void CancelTimer()
    {
        timer?.Stop();
        timer = null;
    }
}

/// <summary>A button that also reports a long press; the lock-out after it is <see cref="longPressTimeout"/> (0.1 s).</summary>
public class QRXLongPressButton : QRXButton
{
    public float longPressTime = QRXLongPress.DEFAULT_LONG_PRESS_TIME;
    public float longPressTimeout = QRXLongPress.DEFAULT_LONG_PRESS_TIMEOUT;
    [NonSerialized] private QRXLongPress? longPressField;
    private QRXLongPress longPress => longPressField ??= new QRXLongPress();

    public UIEvent onLongPress => longPress.onLongPress;
    public bool timedOut => longPress.timedOut;
    public QRXCountdownTimer? timer => longPress.timer;

    public override void OnPointerDown(PointerEventData eventData) => longPress.PointerDown(() => base.OnPointerDown(eventData), longPressTime, longPressTimeout);
    public override void OnPointerUp(PointerEventData eventData) => longPress.PointerUpOrExit(() => base.OnPointerUp(eventData));
    public override void OnPointerExit(PointerEventData eventData) => longPress.PointerUpOrExit(() => base.OnPointerExit(eventData));
    public override void OnPointerClick(PointerEventData eventData) => longPress.Click(() => base.OnPointerClick(eventData));
    public void CancelTimer() => longPress.CancelTimer();
}

/// <summary>
/// The text button with a long press: a pointer that leaves without moving keeps the long press running. Mend: its
/// lock-out is <see cref="longPressTimeout"/> (0.1 s) as on the plain button; taking the long-press time there
/// swallowed every click for 0.75 s after a long press.
/// </summary>
public class QRXLongPressTextButton : QRXTextButton
{
    public float longPressTime = QRXLongPress.DEFAULT_LONG_PRESS_TIME;
    public float longPressTimeout = QRXLongPress.DEFAULT_LONG_PRESS_TIMEOUT;
    [NonSerialized] private QRXLongPress? longPressField;
    private QRXLongPress longPress => longPressField ??= new QRXLongPress();

    public UIEvent onLongPress => longPress.onLongPress;
    public bool timedOut => longPress.timedOut;
    public QRXCountdownTimer? timer => longPress.timer;

    public override void OnPointerDown(PointerEventData eventData) => longPress.PointerDown(() => base.OnPointerDown(eventData), longPressTime, longPressTimeout);
    public override void OnPointerUp(PointerEventData eventData) => longPress.PointerUpOrExit(() => base.OnPointerUp(eventData));
    public override void OnPointerExit(PointerEventData eventData)
        => longPress.PointerUpOrExit(() => base.OnPointerExit(eventData), !MathUtil.Approximately(eventData.delta.Length(), 0f));
    public override void OnPointerClick(PointerEventData eventData) => longPress.Click(() => base.OnPointerClick(eventData));
    public void CancelTimer() => longPress.CancelTimer();
}

/// <summary>A text button with separate press and release events; one release per press.</summary>
public class QRXPressReleaseTextButton : QRXTextButton
{
    [NonSerialized] private UIEvent? onPressField, onReleaseField;
    public bool isPressed;

    public UIEvent onPress => onPressField ??= new UIEvent();
    public UIEvent onRelease => onReleaseField ??= new UIEvent();

    public override void OnPointerDown(PointerEventData eventData)
    {
        base.OnPointerDown(eventData);
        isPressed = true;
        onPress.Invoke();
    }

    public override void OnPointerUp(PointerEventData eventData)
    {
        base.OnPointerUp(eventData);
        Release();
    }

    public override void OnPointerExit(PointerEventData eventData)
    {
        base.OnPointerExit(eventData);
        Release();
    }

    private void Release()
    {
        if (!isPressed) return;
        isPressed = false;
        onRelease.Invoke();
    }
}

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
        TrackColorState();
        var block = _targetButton!.colors;
        block.normalColor = block.highlightedColor = block.pressedColor = block.selectedColor = block.disabledColor;
        _targetButton.colors = block;
        _targetButton.RefreshState(true);
        _showDisabled = true;
    }

    public void VisuallyEnableButton()
    {
        if (!_targetButton || !_showDisabled) return;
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

/// <summary>A graphic that draws nothing and never causes a rebuild, but takes part in pointer hit tests.</summary>
public class QRXNonDrawableGraphic : EmptyGraphic { }

/// <summary>A text that only catches touches; it adds no behaviour.</summary>
public class QRXTouchable : Text { }

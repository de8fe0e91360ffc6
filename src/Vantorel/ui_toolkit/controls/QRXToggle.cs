using Vantorel.Engine;
using Vantorel.Engine.UI;

namespace Vantorel.UI;

/// <summary>A toggle with on and off icons and colour targets that follow its on state and its interactable state.</summary>
public class QRXToggle : Toggle
{
    public delegate void OnQRXToggleValueChanged(QRXToggle argToggleChanged, bool argValue);

    /// <summary>One receiver of value changes (a group puts its own handler here).</summary>
    [NonSerialized] public OnQRXToggleValueChanged? onToggleValueChanged;
    public Image? targetIcon;
    public Sprite? iconOff;
    public Sprite? iconOn;
    public Text? label;
    public QRXToggleColorTarget[]? colorTargets;

    public RectTransform? rectTransformOrNull => transform as RectTransform;

    protected override void Awake()
    {
        base.Awake();
        onValueChanged.AddListener(OnToggleValueChanged);
    }

    public void SetIsOn(bool argIsOn)
    {
        isOn = argIsOn;
        UpdateColorTargets();
    }

    /// <summary>The icon for the on state, then every colour target for the interactable and on states.</summary>
    public void UpdateColorTargets()
    {
        if (targetIcon && iconOff is not null && iconOn is not null) targetIcon!.sprite = isOn ? iconOn : iconOff;
        if (colorTargets is null) return;
        foreach (var target in colorTargets) target?.SetColorForState(interactable, isOn);
    }

    public void InitializeDynamicToggle(string optionTxt, Sprite? argIconOn, Sprite? argIconOff)
    {
        if (label) label!.text = optionTxt;
        iconOn = argIconOn;
        iconOff = argIconOff;
        UpdateColorTargets();
    }

    public void OnToggleValueChanged(bool argToggleValue)
    {
        onToggleValueChanged?.Invoke(this, argToggleValue);
        UpdateColorTargets();
    }

    protected override void DoStateTransition(SelectionState state, bool instant)
    {
        base.DoStateTransition(state, instant);
        UpdateColorTargets();
    }
}

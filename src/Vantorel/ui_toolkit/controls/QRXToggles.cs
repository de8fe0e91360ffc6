using Vantorel.Core;
using Vantorel.Engine;
using Vantorel.Engine.UI;
using Vantorel.Services;

namespace Vantorel.UI;

/// <summary>A graphic recoloured by a toggle's on state and interactable state ("active" means interactable).</summary>
[Serializable]
public class QRXToggleColorTarget
{
    public enum ColorState
    {
        ActiveOn = 0,
        ActiveOff = 1,
        InactiveOn = 2,
        InactiveOff = 3,
    }

    public Graphic? graphic;
    public Color activeOnColor = Color.White;
    public Color activeOffColor = Color.White;
    public Color inactiveOnColor = Color.White;
    public Color inactiveOffColor = Color.White;

    public Graphic? GetGraphic() => graphic;

    public void SetColorForState(bool isInteractable, bool isOn)
    {
        if (graphic) graphic!.color = GetColorForState(isInteractable, isOn);
    }

    public Color GetColorForState(bool isInteractable, bool isOn)
        => isInteractable ? (isOn ? activeOnColor : activeOffColor) : (isOn ? inactiveOnColor : inactiveOffColor);

    /// <summary>Stores the colour of one state; an unknown state is logged and answers false.</summary>
    public bool UpdateColors(ColorState stateToChange, Color newColor)
    {
        switch (stateToChange)
        {
            case ColorState.ActiveOn: activeOnColor = newColor; return true;
            case ColorState.ActiveOff: activeOffColor = newColor; return true;
            case ColorState.InactiveOn: inactiveOnColor = newColor; return true;
            case ColorState.InactiveOff: inactiveOffColor = newColor; return true;
            default:
                QRXLogger.LogErrorFormat("Unable to update colors for graphic. State {0} is unknown.", stateToChange);
                return false;
        }
    }

    /// <summary>The colour of one state; an unknown state is logged and gives the active-on colour.</summary>
    public Color GetColor(ColorState state)
    {
        switch (state)
        {
            case ColorState.ActiveOn: return activeOnColor;
            case ColorState.ActiveOff: return activeOffColor;
            case ColorState.InactiveOn: return inactiveOnColor;
            case ColorState.InactiveOff: return inactiveOffColor;
            default:
                QRXLogger.LogErrorFormat("Unable to get the correct color for graphic. State {0} is unknown.", state);
                return activeOnColor;
        }
    }
}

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

/// <summary>
/// A segmented control made of a left-end, a middle and a right-end toggle: the middle one is cloned for every
/// further option. The selected segment cannot be pressed again.
/// </summary>
public class QRXToggleGroup : MonoBehaviour
{
    public delegate void OnToggleGroupSelectionChanged(int argSelectedIndex);

    [NonSerialized] public OnToggleGroupSelectionChanged? onSelectionChanged;
    public QRXToggle? leftEndToggle;
    public QRXToggle? middleToggle;
    public QRXToggle? rightEndToggle;
    public List<QRXToggle> activeToggles = new();

    public bool IsInitialized() => activeToggles.Count > 0;

    /// <summary>
    /// One toggle per option (left end, the middle one and its clones, right end), widened so the row keeps the width
    /// of <paramref name="argMinWidthInToggles"/> toggles, the starting one selected and each labelled.
    /// </summary>
    public void Populate(IList<string> argOptions, int argStartingIndex, int argMinWidthInToggles)
    {
        if (activeToggles.Count > 0)
        {
            QRXLogger.LogError("Trying to populate a QRXToggleGroup that has already been populated!");
            return;
        }
        if (argOptions is null || argOptions.Count < 2)
        {
            QRXLogger.LogError("Trying to populate a QRXToggleGroup with less than two options!");
            return;
        }
        if (!leftEndToggle || !rightEndToggle)
        {
            QRXLogger.LogError("QRXToggleGroup - The end toggles are missing");
            return;
        }
        int count = argOptions.Count;
        activeToggles.Add(leftEndToggle!);
        if (middleToggle)
        {
            if (count > 2)
            {
                activeToggles.Add(middleToggle!);
                for (int i = 2; i <= count - 2; i++)
                {
                    var clone = EngineObject.Instantiate(middleToggle!, middleToggle!.transform.Parent, false);
                    clone.transform.SetSiblingIndex(i);
                    activeToggles.Add(clone);
                }
            }
            else
            {
                middleToggle!.gameObject.SetActive(false);
            }
        }
        activeToggles.Add(rightEndToggle!);

        if (count < argMinWidthInToggles && activeToggles[0].rectTransformOrNull is { } first)
        {
            float width = first.sizeDelta.X * argMinWidthInToggles / count;
            foreach (var t in activeToggles)
                if (t.rectTransformOrNull is { } rt) rt.sizeDelta = new System.Numerics.Vector2(width, rt.sizeDelta.Y);
        }

        SetToggleActive(argStartingIndex);
        for (int i = 0; i < activeToggles.Count; i++)
        {
            var t = activeToggles[i];
            if (i < count && t.label) t.label!.text = argOptions[i];
            t.onToggleValueChanged = OnToggleValueChanged;
        }
    }

    /// <summary>Populates with "TempName0", "TempName1", … and no minimum width; callers then label the toggles.</summary>
    public void PopulateDynamicTabs(int tabCount, int startTabIndex)
    {
        var options = new List<string>(tabCount);
        for (int i = 0; i < tabCount; i++) options.Add(string.Format("TempName{0}", i));
        Populate(options, startTabIndex, 0);
    }

    /// <summary>Selects the toggle at the clamped index; only unselected toggles stay interactable.</summary>
    public void SetToggleActive(int argIndex)
    {
        if (activeToggles.Count == 0) return;
        int index = Math.Clamp(argIndex, 0, activeToggles.Count - 1);
        for (int i = 0; i < activeToggles.Count; i++)
        {
            var t = activeToggles[i];
            t.isOn = i == index;
            t.UpdateColorTargets();
            t.interactable = !t.isOn;
        }
    }

    public void SetInteractable(bool argInteractable)
    {
        foreach (var t in activeToggles) t.interactable = argInteractable && !t.isOn;
    }

    public QRXToggle? GetToggleAtIndex(int argIndex)
    {
        if (argIndex < 0 || argIndex >= activeToggles.Count)
        {
            QRXLogger.LogErrorFormat("QRXToggleGroup - Unable to access toggle at index {0}", argIndex);
            return null;
        }
        return activeToggles[argIndex];
    }

    /// <summary>A toggle switched on turns the others off; the selection is announced.</summary>
    public void OnToggleValueChanged(QRXToggle argChangedToggle, bool argToggleValue)
    {
        if (!argToggleValue) return;
        foreach (var t in activeToggles)
        {
            if (ReferenceEquals(t, argChangedToggle)) continue;
            t.isOn = false;
            t.UpdateColorTargets();
            t.interactable = true;
        }
        argChangedToggle.interactable = false;
        onSelectionChanged?.Invoke(activeToggles.IndexOf(argChangedToggle));
    }
}

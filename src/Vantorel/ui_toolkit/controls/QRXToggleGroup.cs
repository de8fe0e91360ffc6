using Vantorel.Core;
using Vantorel.Engine;
using Vantorel.Services;

namespace Vantorel.UI;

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

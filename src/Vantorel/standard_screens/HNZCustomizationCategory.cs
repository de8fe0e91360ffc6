using System.Numerics;
using Vantorel.Engine;
using Vantorel.Engine.UI;
using Vantorel.Services;
using Vantorel.UI;

namespace Vantorel.Standard;

/// <summary>A tab of the picker, built by the feature that owns it: its options and how the active one is read and applied.</summary>
[Serializable]
public sealed class HNZCustomizationCategory
{
    public LocKey nameKey;
    public HNZCustomizationOption[] options = Array.Empty<HNZCustomizationOption>();
    [NonSerialized] public Func<HNZCustomizationOption?>? delGetActiveOption;
    [NonSerialized] public Action<HNZCustomizationOption>? delApplyOption;
    [NonSerialized] public Func<HNZCustomizeItem?>? delCreateUiItem;
    public HNZCustomizePickerLayoutParams[] layoutParams = Array.Empty<HNZCustomizePickerLayoutParams>();

    public HNZCustomizationOption? activeOption => delGetActiveOption?.Invoke();
    public void Apply(HNZCustomizationOption argOption) => delApplyOption?.Invoke(argOption);
    public HNZCustomizeItem? CreateOptionUiItem() => delCreateUiItem?.Invoke();

    public HNZCustomizePickerLayoutParams? GetLayoutParams(QRXLayout? argLayout)
        => layoutParams.FirstOrDefault(p => QRXLayout.IsMatch(p.layout, argLayout)) ?? layoutParams.FirstOrDefault();
}

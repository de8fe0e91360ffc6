/*
 * Shows a model's boolean through one of two toggles, check box or radio, and writes player
 * changes back. The model's getter is the source of truth: population copies it into the toggles,
 * and a change reaches the setter only when it differs from the getter.
 */
using System.Numerics;
using Vantorel.Core;
using Vantorel.Engine;
using Vantorel.Engine.UI;

namespace Vantorel.Standard;

/// <summary>An on/off row; a radio-styled one cannot be switched off by the player.</summary>
public class HNZListViewEntryViewToggle : HNZListViewEntryViewSettingBase<HNZListViewEntryModelToggle>
{
    public Toggle? checkBox, radioCheckBox;

    protected override bool takesLongPress => false;

    public override void PopulateWithData(HNZListViewEntryModelBase? argData)
    {
        base.PopulateWithData(argData);
        if (typedModel is not { } model) return;
        bool value = model.getCheckBoxValue?.Invoke() ?? false;
        foreach (var t in new[] { checkBox, radioCheckBox })
        {
            if (!t) continue;
            // Removing the listener from both toggles first leaves exactly one after repeated
            // population, even if the style has changed.
            t!.onValueChanged.RemoveListener(OnCheckBoxValueChanged);
            t.SetIsOnWithoutNotify(value);
        }
        var shown = model.displayAsRadioButton ? radioCheckBox : checkBox;
        var hidden = model.displayAsRadioButton ? checkBox : radioCheckBox;
        if (hidden) hidden!.gameObject.SetActive(false);
        if (shown)
        {
            shown!.gameObject.SetActive(true);
            shown.onValueChanged.AddListener(OnCheckBoxValueChanged);
        }
    }

    public void OnCheckBoxValueChanged(bool argUpdatedValue)
    {
        if (typedModel is not { } model) return;
        if (model.displayAsRadioButton && !argUpdatedValue)
        {
            // The getter has not been changed, so populating again puts the radio mark back to the
            // model's value.
            PopulateWithData(model);
            return;
        }
        if (argUpdatedValue == (model.getCheckBoxValue?.Invoke() ?? false)) return;
        model.setCheckBoxValue?.Invoke(argUpdatedValue);
        HNZListViewSounds.PlaySettingChanged();
    }
}

/*
 * Shows a model's options as segments and writes the chosen index back. The first population
 * builds the segments and hooks the callback; later ones only move the selection.
 */
using System.Numerics;
using Vantorel.Engine;
using Vantorel.Engine.UI;
using Vantorel.UI;

namespace Vantorel.Standard;

/// <summary>A segmented choice; re-selecting the chosen segment changes nothing and plays nothing.</summary>
public class HNZListViewEntryViewToggleGroup : HNZListViewEntryViewSettingBase<HNZListViewEntryModelToggleGroup>
{
    public QRXToggleGroup? toggleGroup;
    public int minWidthInToggles = 3;

    public override void PopulateWithData(HNZListViewEntryModelBase? argData)
    {
        base.PopulateWithData(argData);
        if (typedModel is not { } model || !toggleGroup) return;
        int selection = model.getSelection?.Invoke() ?? 0;
        // Once the group is initialized the options are not read again, so only a new selection
        // shows.
        if (toggleGroup!.IsInitialized()) toggleGroup.SetToggleActive(selection);
        else
        {
            toggleGroup.Populate(model.multiSelectionOptions, selection, minWidthInToggles);
            toggleGroup.onSelectionChanged = i => OnMultiSelectionValueChanged(i);
        }
    }

    public void OnMultiSelectionValueChanged(int argSelectedIndex)
    {
        // Comparing with the model's own selection (0 without a getter) stops a callback that
        // merely repeats it from writing or sounding.
        if (typedModel is not { } model || argSelectedIndex == (model.getSelection?.Invoke() ?? 0)) return;
        model.setSelection?.Invoke(argSelectedIndex);
        HNZListViewSounds.PlaySettingChanged();
    }
}

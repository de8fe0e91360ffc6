/*
 * Adds an icon to a setting row, taken from the model's image bank and index on each population.
 */
using System.Numerics;
using Vantorel.Engine;
using Vantorel.Engine.UI;
using Vantorel.UI;

namespace Vantorel.Standard;

public class HNZListViewEntryViewLink : HNZListViewEntryViewSettingBase<HNZListViewEntryModelLink>
{
    public QRXHotSwapImage? icon;

    public override void PopulateWithData(HNZListViewEntryModelBase? argData)
    {
        base.PopulateWithData(argData);
        if (typedModel is { } model) SetIcon(model.iconImageBank, model.iconImageIndex);
    }

    public void SetIcon(QRXHotSwapImageBank? bank, int index)
    {
        if (!icon) return;
        // A null bank leaves the icon's present bank in place; it is set before SwapTo so the
        // index applies to the new bank.
        if (bank is not null) icon!.bank = bank;
        var holder = icon!.transform.Parent?.gameObject;
        // A negative index means no icon: the icon's parent is hidden, not just the image.
        holder?.SetActive(index >= 0);
        if (index >= 0) icon.SwapTo(index);
    }
}

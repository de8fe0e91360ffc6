/*
 * Adds a value text to a setting row, asking the model's stat delegate for it in the current
 * culture at each population.
 */
using System.Numerics;
using Vantorel.Engine;
using Vantorel.Engine.UI;
using Vantorel.Services;

namespace Vantorel.Standard;

public class HNZListViewEntryViewStat : HNZListViewEntryViewSettingBase<HNZListViewEntryModelStat>
{
    public Text? statLabel;

    public override void PopulateWithData(HNZListViewEntryModelBase? argData)
    {
        base.PopulateWithData(argData);
        if (typedModel?.stat is { } stat && statLabel) statLabel!.text = stat(QRXLocalization.currentCulture);
    }
}

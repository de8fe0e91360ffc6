/*
 * Lists a row's option texts and reaches the selected number through delegates, so the selection
 * itself lives outside the model.
 */
using System.Numerics;
using Vantorel.Engine;
using Vantorel.Engine.UI;

namespace Vantorel.Standard;

public sealed class HNZListViewEntryModelToggleGroup : HNZListViewEntryModelSettingBase
{
    public List<string> multiSelectionOptions = new();
    public Func<int>? getSelection;
    public Action<int>? setSelection;
    public override Type viewType => typeof(HNZListViewEntryViewToggleGroup);
}

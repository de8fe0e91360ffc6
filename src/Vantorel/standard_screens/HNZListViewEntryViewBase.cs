/*
 * Keeps the row's data both as given and cast to TModel; typedModel is null when the data is null
 * or of another type.
 */
using System.Numerics;
using Vantorel.Engine;
using Vantorel.Engine.UI;

namespace Vantorel.Standard;

public abstract class HNZListViewEntryViewBase<TModel> : HNZListViewEntryBase where TModel : HNZListViewEntryModelBase
{
    public TModel? typedModel { get; private set; }

    public override void PopulateWithData(HNZListViewEntryModelBase? argData)
    {
        dataModel = argData;
        typedModel = argData as TModel;
    }

    public override void Refresh() => PopulateWithData(typedModel);
}

using System.Numerics;
using Vantorel.Engine;
using Vantorel.UI;

namespace Vantorel.Standard;

// ----- entry views -----

/// <summary>A row's view: shows its model and refreshes from it.</summary>
public abstract class HNZListViewEntryBase : MonoBehaviour
{
    public HNZListViewEntryModelBase? dataModel { get; protected set; }
    public abstract void PopulateWithData(HNZListViewEntryModelBase? argData);
    public abstract void Refresh();
    public virtual void AddBadgeToButton(QRXBadge? badgeTemplate, int badgeCount) { }
    public virtual void RemoveBadgeFromButton() { }
}

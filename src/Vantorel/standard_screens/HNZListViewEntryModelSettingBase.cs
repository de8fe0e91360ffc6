using System.Numerics;
using Vantorel.Engine;
using Vantorel.Engine.UI;

namespace Vantorel.Standard;

/// <summary>A row with a name, a description and actions for a tap and a long press.</summary>
public abstract class HNZListViewEntryModelSettingBase : HNZListViewEntryModelBase
{
    public string name = "", description = "";
    public Action? onSelected, onLongPressed;
    public virtual bool interactable => false;
}

/*
 * Holds a section header's text and fold flags; without a HNZListViewEntryViewHeader template,
 * AddEntries logs an error and makes no row.
 */
using System.Numerics;
using Vantorel.Engine;
using Vantorel.Engine.UI;

namespace Vantorel.Standard;

public sealed class HNZListViewEntryModelHeader : HNZListViewEntryModelBase
{
    public string header = "";
    public bool isCollapsed, isCollapsible;
    public Action<bool>? collapsibleStatusChanged;
    public override Type viewType => typeof(HNZListViewEntryViewHeader);
}

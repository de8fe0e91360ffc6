/*
 * Pairs a data-free list entry with HNZListViewEntryViewSpacer as the view to show it.
 */
using System.Numerics;
using Vantorel.Engine;
using Vantorel.Engine.UI;

namespace Vantorel.Standard;

public sealed class QRXListViewEntryModelSpacer : HNZListViewEntryModelBase
{
    public override Type viewType => typeof(HNZListViewEntryViewSpacer);
}

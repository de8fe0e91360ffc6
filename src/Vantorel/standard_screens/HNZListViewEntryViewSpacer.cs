/*
 * Binds the spacer model to a row with nothing to fill.
 */
using System.Numerics;
using Vantorel.Engine;
using Vantorel.Engine.UI;

namespace Vantorel.Standard;

public class HNZListViewEntryViewSpacer : HNZListViewEntryViewBase<QRXListViewEntryModelSpacer> { }

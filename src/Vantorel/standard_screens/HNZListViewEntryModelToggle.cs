/*
 * Reads and writes a row's on/off value through delegates, so the model keeps no copy of it to
 * synchronise.
 */
using System.Numerics;
using Vantorel.Engine;
using Vantorel.Engine.UI;

namespace Vantorel.Standard;

public sealed class HNZListViewEntryModelToggle : HNZListViewEntryModelSettingBase
{
    public Func<bool>? getCheckBoxValue;
    public Action<bool>? setCheckBoxValue;
    public bool displayAsRadioButton;
    public override Type viewType => typeof(HNZListViewEntryViewToggle);
}

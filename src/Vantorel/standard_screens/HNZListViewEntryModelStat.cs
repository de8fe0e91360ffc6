/*
 * Supplies a row's text through a function of the culture, so the model stores no finished string.
 */
using System.Globalization;
using Vantorel.Engine;
using Vantorel.Engine.UI;

namespace Vantorel.Standard;

public sealed class HNZListViewEntryModelStat : HNZListViewEntryModelSettingBase
{
    public Func<CultureInfo, string>? stat;
    public override Type viewType => typeof(HNZListViewEntryViewStat);
}

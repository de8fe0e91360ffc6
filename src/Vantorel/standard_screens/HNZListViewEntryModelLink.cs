/*
 * Describes a setting row that reports itself interactable, overriding the base's false, with an
 * optional image bank and index.
 */
using System.Numerics;
using Vantorel.Engine;
using Vantorel.Engine.UI;
using Vantorel.UI;

namespace Vantorel.Standard;

public sealed class HNZListViewEntryModelLink : HNZListViewEntryModelSettingBase
{
    public QRXHotSwapImageBank? iconImageBank;
    public int iconImageIndex = -1;
    public override Type viewType => typeof(HNZListViewEntryViewLink);
    public override bool interactable => true;
}

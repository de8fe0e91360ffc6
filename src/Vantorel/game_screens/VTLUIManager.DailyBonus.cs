using System.Globalization;
using System.Numerics;
using Vantorel.Engine;
using Vantorel.Engine.UI;
using Vantorel.Game.Progress;
using Vantorel.UI;
using Color = Vantorel.Engine.Color;

namespace Vantorel.Game.Screens;

/// <summary>What the daily bonus asks of the popup, and the popup's slot as the manager sees it.</summary>
public partial class VTLUIManager : VTLIDailyBonusPopup
{
    public bool IsDailyBonusPopupShowing() => dailyBonusController is QRXIPresentableUIView view && dailyBonusController && IsViewDisplayed(view);

    public void OnDailyBonusManagerReady()
    {
        if (dailyBonusController is DailyBonusController popup && popup) popup.OnDailyBonusInitialized();
    }
}

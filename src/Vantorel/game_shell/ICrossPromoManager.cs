using Vantorel.Core;

namespace Vantorel.Game.Shell;

public interface ICrossPromoManager : QRXISaveable, ISeam
{
    bool cpxBurstConfigured { get; }
    /// <summary>Shows the first valid burst promotion for the date; whether one was shown.</summary>
    bool DisplayBurstPromotionForDate(DateTime date);
    void Initialize(string eventWarehouseDeviceId);
}

using Vantorel.Core;
using Vantorel.Engine;

namespace Vantorel.UI;

/// <summary>Shows an entry of its bank by index or by an enumeration value and remembers the index it last showed.</summary>
public abstract class QRXHotSwapper<HotSwappedType, HotSwapBankType> : MonoBehaviour where HotSwapBankType : QRXHotSwapBank<HotSwappedType>
{
    public const string SWAP_ERROR = "{0} can not swap to index {1}. Make sure the index is in range and it is setup for hotswapping!";

    public int currentHotSwapIndex;
    public HotSwapBankType? _bank;

    /// <summary>A different bank is stored and the index clamped to its item count (0 without a bank); nothing is shown until the next swap.</summary>
    public HotSwapBankType? bank
    {
        get => _bank;
        set
        {
            if (ReferenceEquals(_bank, value)) return;
            _bank = value;
            currentHotSwapIndex = value is null ? 0 : Math.Min(currentHotSwapIndex, value.Count);
        }
    }

    public abstract void SwapTo(int argImageIndex);

    public void SwapTo<TEnum>(TEnum argImageEnum) where TEnum : struct, Enum => SwapTo(Convert.ToInt32(argImageEnum));

    public int GetCurrentHotSwapImageIndex() => currentHotSwapIndex;

    protected bool InBank(int argIndex) => _bank is not null && argIndex >= 0 && argIndex < _bank.Count;

    protected void LogSwapError(int argIndex) => QRXLogger.LogErrorFormat(SWAP_ERROR, gameObject.Name, argIndex);
}

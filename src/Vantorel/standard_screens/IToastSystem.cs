using Vantorel.Core;

namespace Vantorel.Standard;

/// <summary>The toast system (runs without any toast kind in this game).</summary>
public interface IToastSystem
{
    void DoUpdate(QRXTimeVals timeVals);
    void DequeueNextToast();
}

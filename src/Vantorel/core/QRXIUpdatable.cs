namespace Vantorel.Core;

/// <summary>Objects with per-frame work driven by the application manager.</summary>
public interface QRXIUpdatable
{
    void DoUpdate(QRXTimeVals timeVals);
}

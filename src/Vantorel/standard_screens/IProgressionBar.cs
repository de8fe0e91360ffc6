using Vantorel.Core;

namespace Vantorel.Standard;

/// <summary>The framework progression bar and its manager (never present in this game).</summary>
public interface IProgressionBar
{
    void DoUpdate(QRXTimeVals timeVals);
}

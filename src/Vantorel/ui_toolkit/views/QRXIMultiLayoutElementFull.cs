/*
 * Exposes two layout flags read-only; the implementing element decides both values.
 */
using Vantorel.Engine;
using Vantorel.Engine.UI;

namespace Vantorel.UI;

public interface QRXIMultiLayoutElementFull
{
    bool isCovering { get; }
    bool constrainToSafeArea { get; }
}

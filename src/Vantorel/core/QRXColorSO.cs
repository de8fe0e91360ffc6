using Vantorel.Engine;

namespace Vantorel.Core;

/// <summary>An authored colour.</summary>
public class QRXColorSO
{
    public Color value = Color.White;
}

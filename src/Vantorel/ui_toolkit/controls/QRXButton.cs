using Vantorel.Engine.UI;

namespace Vantorel.UI;

/// <summary>A button with its label kept beside it.</summary>
public class QRXButton : Button
{
    public Text? label;
}

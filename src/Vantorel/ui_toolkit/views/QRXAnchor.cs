namespace Vantorel.UI;

/// <summary>Sides of the canvas a view slides from or to.</summary>
[Flags]
public enum QRXAnchor
{
    Center = 1,
    Top = 2,
    Right = 4,
    Bottom = 8,
    Left = 16,
}

namespace Vantorel.Engine.UI;

/// <summary>Clips its children to its rectangle; its own graphic is drawn unless <see cref="showMaskGraphic"/> is off.</summary>
public sealed class Mask : RectMask2D
{
    public bool showMaskGraphic = true;
}

namespace Vantorel.Engine.UI;

/// <summary>Clips the drawing (and the hit tests) of everything under it to its rectangle.</summary>
public class RectMask2D : Behaviour
{
    public RectTransform rectTransform => (RectTransform)transform;
}

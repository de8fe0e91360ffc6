namespace Vantorel.Engine.UI;

/// <summary>Places or sizes rectangles: layout groups place their children, fitters size their own rectangle.</summary>
public interface ILayoutController
{
    void SetLayoutHorizontal();
    void SetLayoutVertical();
}

/*
 * Names ways to anchor a rectangle: nine points, then eight stretches; a name inserted midway
 * renumbers those after it.
 */
using Vantorel.Engine;
using Vantorel.Engine.UI;

namespace Vantorel.Core;

public enum AnchorPreset
{
    TopLeft, TopCenter, TopRight, MiddleLeft, MiddleCenter, MiddleRight, BottomLeft, BottomCenter, BottomRight,
    BottomStretch, VerticalStretchLeft, VerticalStretchRight, VerticalStretchCenter,
    HorizontalStretchTop, HorizontalStretchMiddle, HorizontalStretchBottom, StretchAll,
}

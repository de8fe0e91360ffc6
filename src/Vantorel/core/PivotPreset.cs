/*
 * Names nine positions row by row, numbered 0 to 8 by order.
 */
using Vantorel.Engine;
using Vantorel.Engine.UI;

namespace Vantorel.Core;

public enum PivotPreset { TopLeft, TopCenter, TopRight, MiddleLeft, MiddleCenter, MiddleRight, BottomLeft, BottomCenter, BottomRight }

/*
 * Names nine anchors row by row, an order TextDrawer.Fractions relies on.
 */
using System.Numerics;
using System.Text;

namespace Vantorel.Engine;

public enum TextAnchor { UpperLeft, UpperCenter, UpperRight, MiddleLeft, MiddleCenter, MiddleRight, LowerLeft, LowerCenter, LowerRight }

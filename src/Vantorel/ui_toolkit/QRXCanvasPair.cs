/*
 * Gives the generic pair of a canvas and its scaler a concrete serializable type, adding
 * constructors alone.
 */
using Vantorel.Core;
using Vantorel.Engine.UI;

namespace Vantorel.UI;

/// <summary>A canvas and its scaler.</summary>
[Serializable]
public sealed class QRXCanvasPair : QRXTuple<Canvas, QRXCanvasScaler>
{
    public QRXCanvasPair() { }
    public QRXCanvasPair(Canvas canvas, QRXCanvasScaler scaler) : base(canvas, scaler) { }
}

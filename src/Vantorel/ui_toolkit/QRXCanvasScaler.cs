using Vantorel.Engine.UI;

namespace Vantorel.UI;

/// <summary>The toolkit's canvas scaler; <see cref="CanvasScaler.ForceUpdate"/> recomputes the scale at once.</summary>
public class QRXCanvasScaler : CanvasScaler { }

using Vantorel.Engine.UI;

namespace Vantorel.UI;

/// <summary>A graphic that draws nothing and never causes a rebuild, but takes part in pointer hit tests.</summary>
public class QRXNonDrawableGraphic : EmptyGraphic { }

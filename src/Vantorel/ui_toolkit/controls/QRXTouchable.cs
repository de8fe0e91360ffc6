using Vantorel.Engine.UI;

namespace Vantorel.UI;

/// <summary>A text that only catches touches; it adds no behaviour.</summary>
public class QRXTouchable : Text { }

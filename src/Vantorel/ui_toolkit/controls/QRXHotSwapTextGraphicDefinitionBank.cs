/*
 * Closes the generic bank over text-graphic definitions, allowing empty entries.
 */
using Vantorel.Engine.UI;

namespace Vantorel.UI;

public class QRXHotSwapTextGraphicDefinitionBank : QRXHotSwapBank<QRXTextGraphicDefinition?> { }

/*
 * Closes the generic bank over sprites, allowing empty entries.
 */
using Vantorel.Engine;

namespace Vantorel.UI;

public class QRXHotSwapImageBank : QRXHotSwapBank<Sprite?> { }

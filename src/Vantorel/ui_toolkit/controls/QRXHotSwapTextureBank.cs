/*
 * Closes the generic bank over textures, allowing empty entries.
 */
using Vantorel.Engine;

namespace Vantorel.UI;

public class QRXHotSwapTextureBank : QRXHotSwapBank<Texture?> { }

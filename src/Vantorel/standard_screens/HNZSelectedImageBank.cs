/*
 * Closes the generic hot-swap image bank over SelectedImages, adding nothing.
 */
using Vantorel.Engine;
using Vantorel.Engine.UI;
using Vantorel.UI;

namespace Vantorel.Standard;

public class HNZSelectedImageBank : QRXTypedHotSwapImageBank<SelectedImages> { }

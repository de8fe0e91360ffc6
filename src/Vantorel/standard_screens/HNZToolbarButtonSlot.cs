/*
 * Numbers the toolbar's five button slots from left to right.
 */
using Vantorel.Engine;
using Vantorel.Engine.UI;

namespace Vantorel.Standard;

public enum HNZToolbarButtonSlot { FarLeft = 0, MidLeft = 1, Center = 2, MidRight = 3, FarRight = 4 }

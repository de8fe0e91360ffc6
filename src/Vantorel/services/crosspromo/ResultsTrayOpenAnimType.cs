/*
 * Lets a delegate choose, per scrolling results element, between no opening animation, scroll and
 * bounce.
 */
using Vantorel.Engine;
using Vantorel.Engine.UI;
using Color = Vantorel.Engine.Color;

namespace Vantorel.Services;

public enum ResultsTrayOpenAnimType { None = 0, Scroll = 1, Bounce = 2 }

public delegate ResultsTrayOpenAnimType ResultsTrayOpenAnimTypeSelector(HNZCrossPromoTrayScrollingResultsElement element);

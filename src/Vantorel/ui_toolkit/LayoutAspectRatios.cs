/*
 * Bit flags, so one value can hold both ratios: 1 | 2 is 3.
 */
namespace Vantorel.UI;

[Flags] public enum LayoutAspectRatios { FourThree = 1, SixteenNine = 2 }

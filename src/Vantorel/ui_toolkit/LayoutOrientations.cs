/*
 * Bit flags, so a value of 3 covers Portrait and Landscape.
 */
namespace Vantorel.UI;

[Flags] public enum LayoutOrientations { Portrait = 1, Landscape = 2 }

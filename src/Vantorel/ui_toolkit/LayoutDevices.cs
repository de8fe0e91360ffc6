/*
 * Bit flags, so Phone and Tablet combine to 3 for both.
 */
namespace Vantorel.UI;

[Flags] public enum LayoutDevices { Phone = 1, Tablet = 2 }

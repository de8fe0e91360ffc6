/*
 * Bit flags for the iOS variants, combinable in one value.
 */
using Vantorel.Platform;

namespace Vantorel.Core;

[Flags]
public enum QRXPlatformTypeiOS { Free = 1, Paid = 2 }

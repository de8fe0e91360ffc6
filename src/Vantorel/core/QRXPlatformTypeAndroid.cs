/*
 * Bit flags for the Android stores, combinable in one value.
 */
using Vantorel.Platform;

namespace Vantorel.Core;

[Flags]
public enum QRXPlatformTypeAndroid { Google = 1, Amazon = 2 }

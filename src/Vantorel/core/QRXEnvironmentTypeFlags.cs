/*
 * Gives each environment its own bit, so values combine: Dev | Prod is 18.
 */
using Vantorel.Platform;

namespace Vantorel.Core;

[Flags]
public enum QRXEnvironmentTypeFlags { Local = 1, Dev = 2, Test = 4, Stage = 8, Prod = 16 }

/*
 * Names four victory crown pictures by enum values 0 to 3 and leaves their storage and lookup to
 * the generic bank class.
 */
using System.Globalization;
using System.Text.Json.Serialization;
using Vantorel.Engine;
using Vantorel.UI;

namespace Vantorel.DailyAndLeagues;

public enum StandardFlagCrownImages { Crown = 0, JeweledCrown = 1, PerfectWinCrown = 2, PerfectWinJeweledCrown = 3 }

/// <summary>The crown pictures of the victory animation.</summary>
public sealed class HNZCrownStdFlagImageBank : QRXTypedHotSwapImageBank<StandardFlagCrownImages> { }

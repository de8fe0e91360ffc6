using System.Globalization;
using System.Text.Json.Serialization;
using Vantorel.Engine;
using Vantorel.UI;

namespace Vantorel.DailyAndLeagues;

public enum CrownImages { Crown = 0, JeweledCrown = 1 }

/// <summary>The crown pictures a day icon swaps between.</summary>
public sealed class HNZCrownImageBank : QRXTypedHotSwapImageBank<CrownImages> { }

using System.Globalization;
using System.Text;
using Vantorel.Engine;

namespace Vantorel.Core;

public static class DateTimeExtensions
{
    public static readonly DateTime EPOCH_TIME = new(1970, 1, 1, 0, 0, 0, DateTimeKind.Utc);

    /// <summary>Whole milliseconds from 1970-01-01 to the date's clock value (no time-zone conversion), toward zero.</summary>
    public static long MillisecondsSinceEpoch(this DateTime date) => (date.Ticks - EPOCH_TIME.Ticks) / TimeSpan.TicksPerMillisecond;

    public static long SecondsSinceEpoch(this DateTime date) => (date.Ticks - EPOCH_TIME.Ticks) / TimeSpan.TicksPerSecond;

    /// <summary>The date as M/d/yy (for example 3/7/24).</summary>
    public static string ToShortDateStringNoLeadingZero(this DateTime date) => date.ToString("M/d/yy", CultureInfo.InvariantCulture);
}

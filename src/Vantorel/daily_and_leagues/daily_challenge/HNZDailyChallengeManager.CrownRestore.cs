using System.Globalization;
using Vantorel.Core;
using Vantorel.Engine;

namespace Vantorel.DailyAndLeagues;

/// <summary>
/// The crown restore link: "dccr" is a range of days packed in a signed 64-bit number (first day's year, month, day
/// in bits 63-48, 47-40, 39-32, last day's in 31-16, 15-8, 7-0), "dccrh" the lower-case MD5 of that text followed by
/// the verification string. Every day of a verified range becomes a jeweled crown (nothing is lowered). A link that
/// comes before the first update is parked and applied then.
/// Safety: the number must be plain ASCII digits; both days must be calendar dates; the last day is capped at today
/// and the first raised to 1 July 2014; a range longer than <see cref="MAX_CROWN_RESTORE_DAYS"/> is refused, so a
/// link cannot write years of days. The verification string never reaches a log.
/// </summary>
public abstract partial class HNZDailyChallengeManager
{
    public const string CROWN_RESTORE_CODE_PARAM = "dccr", CROWN_RESTORE_HASH_PARAM = "dccrh";

    /// <summary>The longest range a link restores: the longest playable window (two 31-day months).</summary>
    public const int MAX_CROWN_RESTORE_DAYS = 62;

    // The verification string shared with the support tool (20 hexadecimal characters). Never logged.
    private const string CROWN_RESTORE_MD5_SALT = "5e0b7a93c41d28f6a0e3";

    /// <summary>No day before it is restored.</summary>
    public static readonly DateTime crownRestoreMinDate = new(2014, 7, 1);

    public const string HashMismatchError = "Crown restore hash code does not match. Restore code = {0}, restore hash = {1}.";
    public const string ParseError = "The crown restore code could not be parsed as type `long` and therefore is invalid. Code: {0}";
    public const string RangeError = "Attempted to restore crowns for an invalid date range ({0} - {1}).";

    private sealed class ParkedRestore
    {
        public string code = "", hash = "";
    }

    private static readonly RuntimeLocal<ParkedRestore> parked = new(() => new ParkedRestore());

    /// <summary>The parked link (empty when none).</summary>
    public static string crownRestoreCode => parked.Value.code;
    public static string crownRestoreHash => parked.Value.hash;

    /// <summary>The game's launch-link handling passes every launch link here.</summary>
    public static void AttemptRestoreFromUrl(string? argAppLaunchUrl)
    {
        if (string.IsNullOrEmpty(argAppLaunchUrl)) return;
        string? code = QRXUtil.GetUrlParamByName(CROWN_RESTORE_CODE_PARAM, argAppLaunchUrl);
        string? hash = QRXUtil.GetUrlParamByName(CROWN_RESTORE_HASH_PARAM, argAppLaunchUrl);
        if (string.IsNullOrEmpty(code) || string.IsNullOrEmpty(hash)) return;
        if (IsInitialized()) instance!.AttemptCrownRestore(code, hash);
        else
        {
            parked.Value.code = code;
            parked.Value.hash = hash;
        }
    }

    private void ApplyParkedCrownRestore()
    {
        var p = parked.Value;
        if (p.code.Length == 0 || p.hash.Length == 0) return;
        string code = p.code, hash = p.hash;
        p.code = p.hash = "";
        AttemptCrownRestore(code, hash);
    }

    /// <summary>Restores a verified link's range; every refusal is logged and changes nothing. True when days were restored.</summary>
    public bool AttemptCrownRestore(string argRestoreCode, string argRestoreHash)
    {
        string code = QRXLogger.Excerpt(argRestoreCode), hash = QRXLogger.Excerpt(argRestoreHash);
        if (!string.Equals(argRestoreHash, QRXUtil.CalcMD5(argRestoreCode + CROWN_RESTORE_MD5_SALT), StringComparison.Ordinal))
        {
            QRXLogger.LogErrorFormat(HashMismatchError, code, hash);
            return false;
        }
        if (!IsPlainNumber(argRestoreCode) || !long.TryParse(argRestoreCode, NumberStyles.None, CultureInfo.InvariantCulture, out long packed))
        {
            QRXLogger.LogErrorFormat(ParseError, code);
            return false;
        }
        if (!TryUnpack(packed, 32, out var first) || !TryUnpack(packed, 0, out var last))
        {
            QRXLogger.LogError($"HNZDailyChallengeManager - the crown restore code {code} does not hold two calendar dates; nothing is restored.");
            return false;
        }
        if (first > last)
        {
            QRXLogger.LogErrorFormat(RangeError, DateText(first), DateText(last));
            return false;
        }
        var today = Today;
        if (last > today) last = today;
        var start = first < crownRestoreMinDate ? crownRestoreMinDate : first;
        if (start > last)
        {
            QRXLogger.LogErrorFormat(RangeError, DateText(start), DateText(last));
            return false;
        }
        if ((last - start).Days + 1 > MAX_CROWN_RESTORE_DAYS)
        {
            QRXLogger.LogError($"HNZDailyChallengeManager - the crown restore range {DateText(start)} - {DateText(last)} is longer than {MAX_CROWN_RESTORE_DAYS} days; nothing is restored.");
            return false;
        }
        RestoreCrownsBetweenDates(archives, start, last);
        return true;
    }

    /// <summary>Raises every day from the later of <paramref name="startDate"/> and 1 July 2014 to <paramref name="endDate"/> to a jeweled crown.</summary>
    public static void RestoreCrownsBetweenDates(HNZDailyChallengeArchives archives, DateTime startDate, DateTime endDate)
    {
        var day = (startDate < crownRestoreMinDate ? crownRestoreMinDate : startDate).Date;
        for (; day <= endDate; day = day.AddDays(1))
            archives.SetStatusForDay(day, HNZDailyChallengeDayStatus.CompletedOnTime);
    }

    /// <summary>(value >> rightShift) AND (2^numBits − 1).</summary>
    public static int RightShiftAndMaskBits(long value, int rightShift, int numBits) => (int)((value >> rightShift) & ((1L << numBits) - 1));

    /// <summary>The packed code of a range (the first day in the upper half).</summary>
    public static long PackCrownRestoreRange(DateTime first, DateTime last) => ((long)Half(first) << 32) | (uint)Half(last);

    private static int Half(DateTime d) => d.Year << 16 | d.Month << 8 | d.Day;

    private static bool TryUnpack(long packed, int shift, out DateTime date)
    {
        int year = RightShiftAndMaskBits(packed, shift + 16, 16), month = RightShiftAndMaskBits(packed, shift + 8, 8), day = RightShiftAndMaskBits(packed, shift, 8);
        date = default;
        if (year < 1 || year > 9999 || month < 1 || month > 12 || day < 1 || day > DateTime.DaysInMonth(year, month)) return false;
        date = new DateTime(year, month, day);
        return true;
    }

    private static bool IsPlainNumber(string s) => s.Length is > 0 and <= 19 && s.All(char.IsAsciiDigit);

    private static string DateText(DateTime d) => d.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture);
}

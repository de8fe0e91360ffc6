/*
 * Builds Roman numerals by writing one M per thousand, then one entry from each digit table, so
 * each table's index must equal its digit.
 */
using System.Numerics;
using System.Text;

namespace Vantorel.Core;

public static class IntExtensions
{
    public static readonly string[] ROMAN_NUMERALS_HUNDREDS = { "", "C", "CC", "CCC", "CD", "D", "DC", "DCC", "DCCC", "CM" };
    public static readonly string[] ROMAN_NUMERALS_TENS = { "", "X", "XX", "XXX", "XL", "L", "LX", "LXX", "LXXX", "XC" };
    public static readonly string[] ROMAN_NUMERALS_ONES = { "", "I", "II", "III", "IV", "V", "VI", "VII", "VIII", "IX" };

    /// <summary>One "M" per thousand, then the hundreds, tens and ones; 0 gives the empty text.</summary>
    public static string ToRomanNumeral(this uint argNum)
    {
        var sb = new StringBuilder();
        // Thousands have no upper limit, so 4000 gives MMMM.
        sb.Append('M', (int)(argNum / 1000));
        uint rest = argNum % 1000;
        sb.Append(ROMAN_NUMERALS_HUNDREDS[rest / 100]);
        // For 1994, rest is 994 and 99 % 10 picks XC, between CM and IV.
        sb.Append(ROMAN_NUMERALS_TENS[rest / 10 % 10]);
        sb.Append(ROMAN_NUMERALS_ONES[rest % 10]);
        return sb.ToString();
    }
}

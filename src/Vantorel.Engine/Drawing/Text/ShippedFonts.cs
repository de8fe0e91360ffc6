using System.Security.Cryptography;

namespace Vantorel.Engine;

/// <summary>
/// The font files the game ships, by file name, with the SHA-256 of each. The font library reads only these, and
/// only when the bytes are the ones shipped: the rasteriser trusts the font's tables, and a damaged or foreign font
/// can make it read outside the file and bring the process down. tools/fonts/build_fonts.py rewrites this table
/// when it rebuilds the fonts.
/// </summary>
public static class ShippedFonts
{
    public static readonly IReadOnlyDictionary<string, string> Sha256 = new Dictionary<string, string>(StringComparer.Ordinal)
    {
        // build_fonts.py: table start
        ["NotoSans-Regular.ttf"] = "89c3c497f618fdaa0b2d1e98fef93582f28c71debd2c4a8cdf41f190ced2909d",
        ["NotoSansCJK-Regular.otf"] = "5ce5cf81ed076add29728b7332d2ee990c65d613140fe45a4c6cfc471d3e3f26",
        ["VantorelDigits-Bold.ttf"] = "57478170981e71734713b47d03a029944f7ea6dec088d9d9bf9c11ddd038d301",
        ["VantorelSymbols.otf"] = "b0806481e848db0b4054cad056207280b2cc1760d4c0ab732fbceef4b3ad42d2",
        // build_fonts.py: table end
    };

    /// <summary>Null when the bytes are the shipped font of that file name; otherwise why they are refused.</summary>
    public static string? Refusal(string fileName, byte[] bytes)
    {
        if (!Sha256.TryGetValue(fileName, out var expected)) return "it is not one of the shipped fonts";
        string actual = Convert.ToHexStringLower(SHA256.HashData(bytes));
        return actual == expected ? null : $"its checksum {actual[..12]}… is not the shipped font's {expected[..12]}…";
    }
}

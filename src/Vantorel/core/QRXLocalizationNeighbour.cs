namespace Vantorel.Core;

/// <summary>
/// The localisation as its callers here reach it. Without a localisation in the world the game speaks English and
/// a key reads as its own name.
/// </summary>
public static class QRXLocalizationNeighbour
{
    public static bool IsLanguageEnglish() => QRXSeam<ILocalization>.instance?.IsLanguageEnglish() ?? true;

    public static string Get(string key) => QRXSeam<ILocalization>.instance?.GetTranslatedValue(key) ?? key;
}

using System.Globalization;
namespace Vantorel.Core;

/// <summary>Texts in the player's language.</summary>
public interface ILocalization : ISeam
{
    /// <summary>True when the loaded language is English.</summary>
    bool IsLanguageEnglish();

    /// <summary>The text of the key in the current language.</summary>
    string GetTranslatedValue(string key);

    /// <summary>The culture of the language in use (dates and numbers the core writes); null: the system's.</summary>
    CultureInfo? culture => null;
}

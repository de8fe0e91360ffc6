using System.Globalization;
using System.Text;
using Vantorel.Core;
using Vantorel.Engine;
using Vantorel.Platform;

namespace Vantorel.Services;

/// <summary>
/// The localisation service: the English table and the current language's table, the language chosen from the
/// saved "LANG" preference or the device's language, lookups with a fallback to English and then to a visible
/// "$$$_NAME_$$$" form, culture-aware month names, written-out numbers and clock texts, and the fallback font of the
/// current language registered with the text renderer. Its state belongs to the running world and is set up on
/// first use.
/// </summary>
public static class QRXLocalization
{
    public const string LanguagePrefKey = "LANG";
    public const string SupportsLocalizationPrefKey = "SupportsLocalization";
    public const string SystemMode = "SYSTEM";
    public const string LongestMode = "LONGEST";
    public const string English = "EN";

    public static readonly string[] supportedLanguageNames =
    {
        "Use System Language", "DEBUG - Longest Language",
        Named("English ({0})", "EN"), Named("German ({0})", "DE"), Named("Spanish ({0})", "ES"), Named("French ({0})", "FR"),
        Named("Italian ({0})", "IT"), Named("Portuguese ({0})", "PT-BR"), Named("Russian ({0})", "RU"), Named("Korean ({0})", "KO"),
        Named("Japanese ({0})", "JA"), Named("Chinese Simplified ({0})", "ZH-HANS"), Named("Chinese Traditional ({0})", "ZH-HANT"),
    };

    public static readonly string[] supportedLanguageCodes = { SystemMode, LongestMode, "EN", "DE", "ES", "FR", "IT", "PT-BR", "RU", "KO", "JA", "ZH-HANS", "ZH-HANT" };

    /// <summary>The eleven languages that have tables (the modes less SYSTEM and LONGEST).</summary>
    public static IReadOnlyList<string> LanguageCodes { get; } = supportedLanguageCodes.Skip(2).ToArray();

    private static readonly string[] Digits = { "0", "1", "2", "3", "4", "5", "6", "7", "8", "9" };

    private static readonly LocKey[] MonthKeys =
    {
        LocKey.QRX_JANUARY, LocKey.QRX_FEBRUARY, LocKey.QRX_MARCH, LocKey.QRX_APRIL, LocKey.QRX_MAY, LocKey.QRX_JUNE,
        LocKey.QRX_JULY, LocKey.QRX_AUGUST, LocKey.QRX_SEPTEMBER, LocKey.QRX_OCTOBER, LocKey.QRX_NOVEMBER, LocKey.QRX_DECEMBER,
    };

    private static readonly LocKey[] MonthAbbreviationKeys =
    {
        LocKey.QRX_JANUARY_ABBREVIATION, LocKey.QRX_FEBRUARY_ABBREVIATION, LocKey.QRX_MARCH_ABBREVIATION, LocKey.QRX_APRIL_ABBREVIATION,
        LocKey.QRX_MAY_ABBREVIATION, LocKey.QRX_JUNE_ABBREVIATION, LocKey.QRX_JULY_ABBREVIATION, LocKey.QRX_AUGUST_ABBREVIATION,
        LocKey.QRX_SEPTEMBER_ABBREVIATION, LocKey.QRX_OCTOBER_ABBREVIATION, LocKey.QRX_NOVEMBER_ABBREVIATION, LocKey.QRX_DECEMBER_ABBREVIATION,
    };

    private static readonly LocKey[] NumberKeys =
    {
        LocKey.HNZ_NUMBER_STRING_ZERO, LocKey.HNZ_NUMBER_STRING_ONE, LocKey.HNZ_NUMBER_STRING_TWO, LocKey.HNZ_NUMBER_STRING_THREE,
        LocKey.HNZ_NUMBER_STRING_FOUR, LocKey.HNZ_NUMBER_STRING_FIVE, LocKey.HNZ_NUMBER_STRING_SIX, LocKey.HNZ_NUMBER_STRING_SEVEN,
        LocKey.HNZ_NUMBER_STRING_EIGHT, LocKey.HNZ_NUMBER_STRING_NINE, LocKey.HNZ_NUMBER_STRING_TEN, LocKey.HNZ_NUMBER_STRING_ELEVEN,
        LocKey.HNZ_NUMBER_STRING_TWELVE, LocKey.HNZ_NUMBER_STRING_THIRTEEN, LocKey.HNZ_NUMBER_STRING_FOURTEEN, LocKey.HNZ_NUMBER_STRING_FIFTEEN,
        LocKey.HNZ_NUMBER_STRING_SIXTEEN, LocKey.HNZ_NUMBER_STRING_SEVENTEEN, LocKey.HNZ_NUMBER_STRING_EIGHTEEN, LocKey.HNZ_NUMBER_STRING_NINETEEN,
        LocKey.HNZ_NUMBER_STRING_TWENTY,
    };

    private static string Named(string pattern, string code) => string.Format(CultureInfo.InvariantCulture, pattern, code);

    /// <summary>The service's state in one world.</summary>
    private sealed class State
    {
        public string? currentLanguageMode;
        public string currentLoadedLanguage = English;
        public CultureInfo currentCulture = CultureInfo.GetCultureInfo("en-GB");
        public LocalizationLanguageAsset? currentLanguageStrings;
        public LocalizationLanguageAsset? englishLanguageStrings;
        public bool englishFallbackWasLoaded;
        public readonly QRXEvent LanguageWillChange = new() { logMultipleSubscribes = false };
        public readonly QRXEvent LanguageChanged = new() { logMultipleSubscribes = false };
        /// <summary>The fonts this service put on the text renderer's global fallback list.</summary>
        public readonly List<Font> registeredFonts = new();
        /// <summary>Keys already reported missing, by table: a text drawn every frame logs its miss once.</summary>
        public readonly HashSet<(string language, LocKey key)> reportedMissing = new();
        public bool reportedUninitialised;
    }

    private static readonly RuntimeLocal<State?> slot = new();
    private static bool initialising;

    private static State S
    {
        get
        {
            var s = slot.Value;
            if (s is not null) return s;
            s = new State();
            slot.Value = s;
            Initialise(s);
            return s;
        }
    }

    /// <summary>Start-up: invariant thread culture, the English table, then the saved language.</summary>
    private static void Initialise(State s)
    {
        _ = NativeUtilities.SystemCulture; // read the system's culture before the thread's becomes invariant
        CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;
        CultureInfo.CurrentUICulture = CultureInfo.InvariantCulture;
        initialising = true;
        try
        {
            s.englishLanguageStrings = LoadLocalizationAsset(s, English, false);
            s.currentLanguageStrings = s.englishLanguageStrings;
            bool supported = Prefs is null || Prefs.GetInt(SupportsLocalizationPrefKey, 1) == 1;
            SetLanguage(s, supported ? Prefs?.GetString(LanguagePrefKey, SystemMode) ?? SystemMode : English);
        }
        finally { initialising = false; }
    }

    private static IPreferenceStore? Prefs => EngineRuntime.CurrentOrNull?.Preferences;

    // ----- state read by other code -----

    public static string? currentLanguageMode => S.currentLanguageMode;
    public static string currentLoadedLanguage => S.currentLoadedLanguage;
    public static CultureInfo currentCulture => S.currentCulture;
    public static bool englishFallbackWasLoaded => S.englishFallbackWasLoaded;
    public static QRXEvent LanguageWillChange => S.LanguageWillChange;
    public static QRXEvent LanguageChanged => S.LanguageChanged;

    /// <summary>The fallback fonts the current language registered with the text renderer.</summary>
    public static IReadOnlyList<Font> RegisteredFallbackFonts => S.registeredFonts;

    public static bool IsLanguageEnglish() => S.currentLoadedLanguage == English;

    /// <summary>The mode code for a text (case ignored), or null when it is none of the 13 modes.</summary>
    public static string? NormaliseMode(string? code)
        => code is null ? null : supportedLanguageCodes.FirstOrDefault(c => string.Equals(c, code.Trim(), StringComparison.OrdinalIgnoreCase));

    // ----- changing the language -----

    /// <summary>Changes the language: a mode code (SYSTEM, LONGEST or one of the eleven languages).</summary>
    public static void SetLanguage(string code) => SetLanguage(S, code);

    private static void SetLanguage(State s, string code)
    {
        var mode = NormaliseMode(code);
        if (mode is null)
        {
            QRXLogger.LogWarning($"\"{code}\" is not a language of the game; the system language is used.");
            mode = SystemMode;
        }
        if (mode == s.currentLanguageMode) return;
        s.LanguageWillChange.Trigger();

        foreach (var font in s.registeredFonts) FontLibrary.RemoveGlobalFallback(font, unload: true);
        s.registeredFonts.Clear();
        if (s.currentLanguageStrings is not null && !ReferenceEquals(s.currentLanguageStrings, s.englishLanguageStrings))
            EngineRuntime.CurrentOrNull?.Resources.Unload(LocalizationLanguageAsset.Folder + "/" + s.currentLanguageStrings.language);

        if (mode == LongestMode) mode = SystemMode;
        string language = mode;
        if (mode == SystemMode)
        {
            language = ConvertSystemLanguageToLocalization(NativeUtilities.GetSystemLanguage());
            QRXLogger.Log("Converted System language to " + language);
        }

        s.englishFallbackWasLoaded = false;
        s.currentLanguageStrings = language == English && s.englishLanguageStrings is not null
            ? s.englishLanguageStrings
            : LoadLocalizationAsset(s, language, true);
        if (s.currentLanguageStrings is { fallbackFont.Length: > 0 } table)
        {
            var font = FontLibrary.Load(table.fallbackFont);
            if (font is null) QRXLogger.LogError($"The font \"{table.fallbackFont}\" of the {table.language} texts is missing.");
            else { FontLibrary.AddGlobalFallback(font); s.registeredFonts.Add(font); }
        }

        s.currentLanguageMode = mode;
        s.currentLoadedLanguage = s.englishFallbackWasLoaded ? English : language;
        s.currentCulture = CultureFor(s.currentLoadedLanguage, s.englishFallbackWasLoaded, QRXUtil.GetCountryCode(true));

        if (Prefs is { } prefs)
        {
            prefs.SetString(LanguagePrefKey, mode);
            // At start-up the mode is the saved one (or the default it stands for): it is written with the next save
            // instead of holding up the first frame. A player's choice is written at once.
            if (!initialising) prefs.Save();
        }
        s.LanguageChanged.Trigger();
        if (!initialising) EngineRuntime.CurrentOrNull?.Resources.UnloadUnusedAssets();
    }

    /// <summary>The culture of a loaded language (see the rules in docs/localisation.md).</summary>
    public static CultureInfo CultureFor(string loadedLanguage, bool englishFallback, string? country)
    {
        if (string.Equals(loadedLanguage, "ZH-HANS", StringComparison.OrdinalIgnoreCase)) return CultureInfo.GetCultureInfo(2052);
        if (string.Equals(loadedLanguage, "ZH-HANT", StringComparison.OrdinalIgnoreCase)) return CultureInfo.GetCultureInfo(3076);
        if (englishFallback) return CultureInfo.GetCultureInfo("en-GB");
        if (!string.IsNullOrEmpty(country))
        {
            try { return CultureInfo.GetCultureInfo(string.Format(CultureInfo.InvariantCulture, "{0}-{1}", loadedLanguage, country), predefinedOnly: true); }
            catch (CultureNotFoundException) { }
        }
        try { return CultureInfo.CreateSpecificCulture(loadedLanguage); }
        catch (CultureNotFoundException) { return CultureInfo.GetCultureInfo("en-GB"); }
    }

    /// <summary>The table code for a device language; every language without a table gives "EN".</summary>
    public static string ConvertSystemLanguageToLocalization(SystemLanguage language) => language switch
    {
        SystemLanguage.Chinese or SystemLanguage.ChineseSimplified => "ZH-HANS",
        SystemLanguage.ChineseTraditional => "ZH-HANT",
        SystemLanguage.French => "FR",
        SystemLanguage.German => "DE",
        SystemLanguage.Italian => "IT",
        SystemLanguage.Japanese => "JA",
        SystemLanguage.Korean => "KO",
        SystemLanguage.Portuguese => "PT-BR",
        SystemLanguage.Russian => "RU",
        SystemLanguage.Spanish => "ES",
        _ => English,
    };

    private static LocalizationLanguageAsset? LoadLocalizationAsset(State s, string code, bool setFallbackFlag)
    {
        var asset = LoadTable(code);
        if (asset is not null) return asset;
        QRXLogger.LogWarning(string.Format(CultureInfo.InvariantCulture, "Found nothing when loading the localization files for {0} language! Attempting to fallback to English.", code));
        asset = code == English ? null : LoadTable(English);
        if (asset is null)
        {
            QRXLogger.LogError("Was not able to find the English Localization file for English! Localization is likely not initialized");
            return null;
        }
        if (setFallbackFlag) s.englishFallbackWasLoaded = true;
        return asset;
    }

    private static LocalizationLanguageAsset? LoadTable(string code)
    {
        var path = LocalizationLanguageAsset.Folder + "/" + code;
        var runtime = EngineRuntime.CurrentOrNull;
        if (runtime is not null)
        {
            LocalizationLanguageAsset.RegisterLoader(runtime); // any world reads the tables, whether or not the game was installed in it
            return runtime.Resources.Load<LocalizationLanguageAsset>(path);
        }
        var file = Path.Combine(ResourceRegistry.FindDefaultContentRoot(), path + ".json");
        return File.Exists(file) ? LocalizationLanguageAsset.FromJson(PlainFile.ReadAllText(file), code) : null;
    }

    // ----- lookups -----

    /// <summary>The key's text in the current language; English when it has none; the missing-text form when neither has it.</summary>
    public static string GetTranslatedValue(LocKey key)
    {
        var s = S;
        if (s.currentLanguageStrings is null)
        {
            if (!s.reportedUninitialised) QRXLogger.LogWarning("Current Language strings are not initialized: " + s.currentLanguageMode);
            s.reportedUninitialised = true;
        }
        else if (Lookup(s, s.currentLanguageStrings, key) is { Length: > 0 } text)
            return text;
        return GetEnglishString(key);
    }

    /// <summary>The key's English text, or the missing-text form.</summary>
    public static string GetEnglishString(LocKey key)
    {
        var s = S;
        s.englishLanguageStrings ??= LoadLocalizationAsset(s, English, false);
        if (s.englishLanguageStrings is null)
        {
            QRXLogger.LogError("English strings are not initialized");
            return MissingText(key);
        }
        return Lookup(s, s.englishLanguageStrings, key) is { Length: > 0 } text ? text : MissingText(key);
    }

    /// <summary>The table's text of the key; a key the table lacks is logged the first time it is asked for, not at every look-up.</summary>
    private static string? Lookup(State s, LocalizationLanguageAsset table, LocKey key)
    {
        if (table.TryGet(key, out var text)) return text;
        if (s.reportedMissing.Add((table.language, key)))
            QRXLogger.LogErrorFormat("There was no translation for {0} in the {1} language. Make sure your localization is up-to-date", (int)key, table.language);
        return null;
    }

    /// <summary>"$$$_NAME_$$$" (the decimal id for an id that is no key).</summary>
    public static string MissingText(LocKey key) => string.Format(CultureInfo.InvariantCulture, "{0}_{1}_{0}", "$$$", LocString.GetKeyName(key));

    /// <summary>
    /// The key's text used as a composite format. A translation whose placeholders do not fit the arguments is
    /// logged and the English format is tried, then the unformatted text is shown.
    /// </summary>
    public static string SafeFormat(LocKey key, IFormatProvider culture, object?[]? args)
    {
        args ??= Array.Empty<object?>();
        var text = GetTranslatedValue(key);
        try { return string.Format(culture, text, args); }
        catch (FormatException e)
        {
            QRXLogger.LogError($"The text of {LocString.GetKeyName(key)} in {currentLoadedLanguage} does not fit its {args.Length} argument(s): {e.Message}");
        }
        var english = GetEnglishString(key);
        try { return string.Format(culture, english, args); }
        catch (FormatException) { return text; }
    }

    // ----- dates, numbers and clocks -----

    public static string GetMonthName(int month, bool titleCase)
    {
        var text = GetTranslatedValue(MonthKeys[CheckMonth(month) - 1]);
        return titleCase ? currentCulture.TextInfo.ToTitleCase(text) : text;
    }

    public static string GetMonthAbbreviation(int month) => GetTranslatedValue(MonthAbbreviationKeys[CheckMonth(month) - 1]);

    private static int CheckMonth(int month)
        => month is >= 1 and <= 12 ? month : throw new ArgumentException("Tried to get the name of an invalid month: " + month.ToString(CultureInfo.InvariantCulture) + ".", nameof(month));

    /// <summary>The minutes-and-seconds text of a number of seconds.</summary>
    public static string ToTimeString(int seconds) => LocKey.HNZ_TIME_VALUE_MINUTES.Format(seconds / 60, seconds % 60);

    /// <summary>Appends "HH:MM:SS" without creating strings (hours of 100 or more give more digits).</summary>
    public static void AppendTimeStringHours(int seconds, StringBuilder builder)
    {
        if (seconds <= 35999) builder.Append(Digits[0]);
        AppendNumber(builder, seconds / 3600);
        builder.Append(':');
        if (seconds % 3600 < 600) builder.Append(Digits[0]);
        AppendNumber(builder, seconds % 3600 / 60);
        builder.Append(':');
        if (seconds % 60 <= 9) builder.Append(Digits[0]);
        AppendNumber(builder, seconds % 60);
    }

    private static void AppendNumber(StringBuilder builder, int value)
    {
        int start = builder.Length;
        if (value <= 0) { builder.Append(Digits[0]); return; }
        while (value > 0)
        {
            builder.Insert(start, Digits[value % 10]);
            value /= 10;
        }
    }

    /// <summary>0 to 20 written out in the current language; other numbers as digits of the current culture.</summary>
    public static string GetWrittenOutFormForInt(int number, bool toLowerCase)
    {
        var text = number is >= 0 and <= 20 ? GetTranslatedValue(NumberKeys[number]) : number.ToString(currentCulture);
        return toLowerCase ? currentCulture.TextInfo.ToLower(text) : text;
    }
}

/// <summary>The localisation as the boot's neighbours reach it by key name (a name that is no key reads as itself).</summary>
public sealed class QRXLocalizationSeam : ILocalization
{
    public static readonly QRXLocalizationSeam Instance = new();

    public bool IsLanguageEnglish() => QRXLocalization.IsLanguageEnglish();

    public CultureInfo culture => QRXLocalization.currentCulture;

    public string GetTranslatedValue(string key)
    {
        var k = LocString.KeyOfName(key);
        return k == LocKey.INVALID_KEY ? key : QRXLocalization.GetTranslatedValue(k);
    }
}

/*
 * Checks the text keys and the localisation service that turns them into words. The key tests
 * compare the LocKey enumeration with the digest of its names and with what LocKeyWriter makes
 * from the catalogue on disk. The service tests run over a LocalizationFixture: a test writes its
 * tables and preferences first, because the language is picked and its table loaded on first use,
 * and then asserts on returned text, static QRXLocalization state and log counts. Restart swaps
 * the fixture when a test needs another device language or country.
 */
using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using Vantorel.Core;
using Vantorel.Engine;
using Vantorel.Platform;
using Vantorel.Services;
using Vantorel.Tools.LocKeyGen;

namespace Vantorel.Tests.Services;

/// <summary>The text keys: ids from the digest of the names, the generated enumeration, raw ids that are no key.</summary>
public sealed class LocKeyTests
{
    /// <summary>
    /// Resolves a path relative to the repository root, found by climbing from the test binaries to
    /// the first folder that holds Vantorel.slnx. The requested file itself is not checked; the
    /// exception means that no such root was found.
    /// </summary>
    private static string RepoFile(string path)
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d is not null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "Vantorel.slnx"))) return Path.Combine(d.FullName, path);
        throw new FileNotFoundException(path);
    }

    [Fact]
    public void EveryKeyIsTheDigestOfItsNameAndTheEnumerationIsWhatTheCatalogueGives()
    {
        // One literal id is pinned, so a change to how ids are derived fails here even if
        // generator and enumeration change together.
        Assert.Equal(1637198963, (int)LocKey.APP_NAME);
        var members = Enum.GetValues<LocKey>().Where(k => k != LocKey.INVALID_KEY).ToArray();
        var catalogueNames = LocKeyWriter.ReadNames(File.ReadAllText(RepoFile(Program.CataloguePath)));
        // the framework's closed catalogue, then the keys the game's own content adds
        Assert.Equal(1089, catalogueNames.Count(n => !n.group.Contains("added with the game's own content")));
        // Both sides are sorted ordinally, so declaration order does not matter but a missing,
        // extra or repeated name does.
        Assert.Equal(catalogueNames.Select(n => n.name).OrderBy(n => n, StringComparer.Ordinal), members.Select(k => k.ToString()).OrderBy(n => n, StringComparer.Ordinal));
        // Ids keep 32 bits of a longer digest, so two different names could collide; this catches
        // a new key that does.
        Assert.Equal(members.Length, members.Select(k => (int)k).Distinct().Count());
        foreach (var k in members)
        {
            var digest = MD5.HashData(Encoding.UTF8.GetBytes(k.ToString()));
            // The id is the first four digest bytes read little-endian. The top byte is shifted
            // into the sign bit, so an id may be negative.
            Assert.Equal(digest[0] | digest[1] << 8 | digest[2] << 16 | digest[3] << 24, (int)k);
            Assert.NotEqual(0, (int)k);
        }
        var catalogue = File.ReadAllText(RepoFile(Program.CataloguePath));
        // Compares the whole generated text, so a catalogue edit must be followed by running the
        // generator again, even if it alters no id.
        Assert.Equal(LocKeyWriter.Generate(catalogue), File.ReadAllText(RepoFile(Program.OutputPath)));
    }

    /// <summary>
    /// ReadNames stops with a FormatException on a repeated name, on a name with lower-case
    /// letters, and on INVALID_KEY, which is reserved for "no key".
    /// </summary>
    [Theory]
    [InlineData("APP_NAME\nAPP_NAME\n", "listed twice")]
    [InlineData("App_Name\n", "not a key name")]
    [InlineData("INVALID_KEY\n", "not a text key")]
    public void TheGeneratorRefusesABadCatalogue(string catalogue, string problem)
        => Assert.Contains(problem, Assert.Throws<FormatException>(() => LocKeyWriter.ReadNames(catalogue)).Message);

    [Fact]
    public void ARawIdThatIsNoKeyIsTheInvalidKey()
    {
        Assert.Equal(LocKey.INVALID_KEY, LocString.IntToLocKey(12345));
        Assert.False(LocString.FromSerialized(12345).IsValid);
        Assert.True(LocString.FromSerialized(1637198963).IsValid);
        Assert.Equal(LocKey.APP_NAME, LocString.FromSerialized(1637198963).locKey);
        // An id outside the enumeration has no name, so its decimal digits stand in for one; the
        // missing-text form below relies on the same rule.
        Assert.Equal("12345", LocString.GetKeyName((LocKey)12345));
        // Digits are not accepted as a name even when they spell a real id, which a plain enum
        // parse would allow. Matching is also case-sensitive, as the next check shows.
        Assert.Equal(LocKey.INVALID_KEY, LocString.KeyOfName("1637198963"));
        Assert.Equal(LocKey.INVALID_KEY, LocString.KeyOfName("app_name"));
    }
}

/// <summary>The localisation service over tables a test writes.</summary>
public sealed class QRXLocalizationTests : IDisposable
{
    /// <summary>
    /// Not readonly, because Restart replaces it; Dispose then cleans up whichever fixture is
    /// current.
    /// </summary>
    private LocalizationFixture world;

    public QRXLocalizationTests() => world = new LocalizationFixture();
    public void Dispose() => world.Dispose();

    /// <summary>
    /// The tag marks most texts with the table they came from, so "FR music" proves that the French
    /// table answered. APP_NAME and the clock format carry no tag.
    /// </summary>
    private static Dictionary<string, string> Texts(string tag) => new()
    {
        ["APP_NAME"] = "Vantorel", ["LEVEL_NUMBER"] = tag + " {0}", ["SETTING_MUSIC"] = tag + " music",
        ["HNZ_NUMBER_STRING_TWENTY"] = tag + " twenty", ["QRX_MARCH"] = tag + " march", ["HNZ_TIME_VALUE_MINUTES"] = "{0}:{1:00}",
    };

    private void Restart(SystemLanguage system, string country, string? saved)
    {
        // The old fixture must go first: its Dispose resets the NativeUtilities overrides, which
        // would wipe the language and country that the new constructor sets.
        world.Dispose();
        world = new LocalizationFixture(system, country);
        // Written before anything asks for a text, so that the first load sees it. Null leaves the
        // preference unset, as on a first start.
        if (saved is not null) world.Prefs.SetString(QRXLocalization.LanguagePrefKey, saved);
    }

    [Theory]
    // the language's culture writes the dates the core formats (an event's start), not the machine's culture
    [InlineData("RU", SystemLanguage.Russian, "RU", "31.12.2026")]
    [InlineData("DE", SystemLanguage.German, "DE", "31.12.2026")]
    [InlineData("JA", SystemLanguage.Japanese, "JP", "2026/12/31")]
    [InlineData("EN", SystemLanguage.English, "US", "12/31/26")]
    public void DatesAreWrittenInTheLanguagesCulture(string saved, SystemLanguage system, string country, string date)
    {
        Restart(system, country, saved);
        world.Table("EN", Texts("EN"));
        world.Table(saved, Texts(saved));
        QRXSeam<ILocalization>.instance = QRXLocalizationSeam.Instance; // as the game installs it
        Assert.Equal(date, QRXUtil.GetCultureAppropriateDateTimeString(new DateTime(2026, 12, 31)));
    }

    /// <summary>
    /// A saved mode is matched without regard to case, and one that is no known code ("LONGEST",
    /// "../../secrets") becomes SYSTEM. A chosen language without a table (DE) loads English and
    /// sets the fallback flag, while SYSTEM on a Dutch device ends in English without it. That
    /// English keeps the device's country, giving en-NL. Traditional Chinese maps to zh-HK even
    /// when the country is TW.
    /// </summary>
    [Theory]
    // saved mode, device language, country, tables present → mode, loaded table, culture, English fallback flag
    [InlineData("LONGEST", SystemLanguage.French, "FR", "EN,FR", "SYSTEM", "FR", "fr-FR", false)]
    [InlineData(null, SystemLanguage.Dutch, "NL", "EN,FR", "SYSTEM", "EN", "en-NL", false)]
    [InlineData("DE", SystemLanguage.English, "DE", "EN,FR", "DE", "EN", "en-GB", true)]
    [InlineData("ZH-HANS", SystemLanguage.English, "US", "EN,ZH-HANS", "ZH-HANS", "ZH-HANS", "zh-CN", false)]
    [InlineData("zh-hant", SystemLanguage.English, "US", "EN,ZH-HANT", "ZH-HANT", "ZH-HANT", "zh-HK", false)]
    [InlineData("PT-BR", SystemLanguage.English, "BR", "EN,PT-BR", "PT-BR", "PT-BR", "pt-BR", false)]
    [InlineData("../../secrets", SystemLanguage.Russian, "RU", "EN,RU", "SYSTEM", "RU", "ru-RU", false)]
    [InlineData(null, SystemLanguage.ChineseTraditional, "TW", "EN,ZH-HANT", "SYSTEM", "ZH-HANT", "zh-HK", false)]
    public void TheLanguageComesFromTheSavedModeOrTheDevice(string? saved, SystemLanguage system, string country, string tables,
        string mode, string loaded, string culture, bool fallback)
    {
        Restart(system, country, saved);
        foreach (var code in tables.Split(',')) world.Table(code, Texts(code));
        // The first read of the service's state in this test; it settles the mode that the
        // following assertions inspect.
        Assert.Equal(mode, QRXLocalization.currentLanguageMode);
        Assert.Equal(loaded, QRXLocalization.currentLoadedLanguage);
        Assert.Equal(culture, QRXLocalization.currentCulture.Name);
        Assert.Equal(fallback, QRXLocalization.englishFallbackWasLoaded);
        // The resolved mode is written back, so an unknown or missing preference now reads SYSTEM
        // and "zh-hant" reads ZH-HANT.
        Assert.Equal(mode, world.Prefs.GetString(QRXLocalization.LanguagePrefKey));
        Assert.Equal(loaded == "EN", QRXLocalization.IsLanguageEnglish());
        // The language's culture is exposed through currentCulture alone; the thread's culture
        // stays invariant, so ordinary number and date formatting does not shift with the
        // language.
        Assert.Equal(CultureInfo.InvariantCulture, CultureInfo.CurrentCulture);
        Assert.Equal(loaded + " music", LocKey.SETTING_MUSIC.Get());
        if (fallback) Assert.Equal(1, world.Logged("Found nothing when loading the localization files for DE language!"));
    }

    [Fact]
    public void ATableReadAhead_IsTakenByItsFirstLoad_WithItsErrorsLoggedThen_AndOnlyWhileTheFileIsUnchanged()
    {
        var texts = Texts("EN");
        texts["NO_SUCH_KEY_ANYWHERE"] = "?";
        world.Table("EN", texts);
        LocalizationLanguageAsset.ReadAheadFile(world.Root, "EN");
        // Reading ahead records the unknown key but does not log it yet; the message appears when
        // the asset is loaded.
        Assert.Equal(0, world.Logged("NO_SUCH_KEY_ANYWHERE"));
        // The file changes after it was read: what was read ahead is not used.
        world.Table("FR", Texts("FR"));
        LocalizationLanguageAsset.ReadAheadFile(world.Root, "FR");
        world.Table("FR", Texts("FR2"));
        // Two quick writes can carry the same time stamp, so the time is pushed a minute ahead to
        // make the change certain to show.
        File.SetLastWriteTimeUtc(Path.Combine(world.Root, LocalizationLanguageAsset.Folder, "FR.json"), DateTime.UtcNow.AddMinutes(1));

        var resources = world.Host.Runtime.Resources;
        var english = resources.Load<LocalizationLanguageAsset>(LocalizationLanguageAsset.Folder + "/EN")!;
        Assert.True(english.TryGet(LocKey.SETTING_MUSIC, out var music));
        Assert.Equal("EN music", music);
        Assert.Equal(1, world.Logged("has the unknown key \"NO_SUCH_KEY_ANYWHERE\""));
        Assert.True(resources.Load<LocalizationLanguageAsset>(LocalizationLanguageAsset.Folder + "/FR")!.TryGet(LocKey.SETTING_MUSIC, out var french));
        Assert.Equal("FR2 music", french);
        // Taken once: a later load of the file (after an unload) reads it again, and logs again.
        resources.Unload(LocalizationLanguageAsset.Folder + "/EN");
        // A different object proves that the file was read again, and the second log entry below
        // shows that its faults were found afresh.
        Assert.NotSame(english, resources.Load<LocalizationLanguageAsset>(LocalizationLanguageAsset.Folder + "/EN"));
        Assert.Equal(2, world.Logged("has the unknown key \"NO_SUCH_KEY_ANYWHERE\""));
    }

    [Fact]
    public void WithLocalisationSwitchedOffTheGameSpeaksEnglish()
    {
        // Zero switches localisation off, and this outranks the saved FR although a French table
        // is present.
        world.Prefs.SetInt(QRXLocalization.SupportsLocalizationPrefKey, 0);
        world.Prefs.SetString(QRXLocalization.LanguagePrefKey, "FR");
        world.Table("EN", Texts("EN"));
        world.Table("FR", Texts("FR"));
        Assert.Equal("EN music", LocKey.SETTING_MUSIC.Get());
    }

    [Fact]
    public void LookupsFallBackToEnglishAndThenToTheMissingTextForm()
    {
        world.Prefs.SetString(QRXLocalization.LanguagePrefKey, "FR");
        world.Table("EN", new() { ["SETTING_MUSIC"] = "Music", ["SETTING_SOUND"] = "Sound" });
        world.Table("FR", new() { ["SETTING_MUSIC"] = "Musique", ["SETTING_SOUND"] = "" });
        Assert.Equal("Musique", LocKey.SETTING_MUSIC.Get());
        // An empty translation counts as missing, so the look-up goes on to the English table.
        Assert.Equal("Sound", LocKey.SETTING_SOUND.Get()); // empty in French
        Assert.Equal("Music", LocKey.SETTING_MUSIC.GetEnglish());
        // A label drawn every frame asks again and again: each missing key is logged once per table, not at every look-up.
        for (int frame = 0; frame < 100; frame++) Assert.Equal("$$$_APP_NAME_$$$", LocKey.APP_NAME.Get());
        Assert.Equal("$$$_12345_$$$", ((LocKey)12345).Get());
        // APP_NAME is in neither table, so each look-up passes through both, yet the hundred
        // frames leave one record for FR and one for EN.
        Assert.Equal(1, world.Logged($"There was no translation for {(int)LocKey.APP_NAME} in the FR language."));
        Assert.Equal(1, world.Logged($"There was no translation for {(int)LocKey.APP_NAME} in the EN language."));
    }

    [Fact]
    public void ATableWithListsOfUnequalLengthStaysEmptySoEveryLookupFallsBack()
    {
        world.Table("EN", new() { ["SETTING_MUSIC"] = "Music", ["SETTING_SOUND"] = "Sound" });
        // Keys and translations are paired by position, so with two keys and one text the pairing
        // cannot be relied on. BuildMap then keeps nothing, not even the first pair.
        var broken = new LocalizationLanguageAsset { language = "IT", keys = { (int)LocKey.SETTING_MUSIC, (int)LocKey.SETTING_SOUND }, translations = { "Musica" } };
        broken.BuildMap();
        // Registering the object under the path of the Italian table lets SetLanguage find it
        // without a file.
        world.Host.Runtime.Resources.Register("Localization/IT", broken);
        QRXLocalization.SetLanguage("IT");
        Assert.Equal("Music", LocKey.SETTING_MUSIC.Get());
        Assert.Equal("Sound", LocKey.SETTING_SOUND.Get());
        Assert.Equal(0, broken.Count);
        Assert.Equal(1, world.Logged("There were 2 keys and 1 translation values!"));
    }

    [Fact]
    public void ATableFileWithFaultsKeepsItsGoodTextsAndNamesEachFault()
    {
        // One file with five faults: the wrong language code, an unusable font name, an unknown
        // key, a number where a text belongs, and a repeated key.
        File.WriteAllText(Path.Combine(world.Root, "Localization", "EN.json"),
            "{ \"language\": \"DE\", \"fallbackFont\": \"../../etc/passwd\", \"texts\": { \"SETTING_MUSIC\": \"Music\", \"NOT_A_KEY\": \"x\", \"SETTING_SOUND\": 3, \"SETTING_MUSIC\": \"again\" } }");
        // The first of the two SETTING_MUSIC texts wins, and the wrong language code does not
        // cause the table to be rejected.
        Assert.Equal("Music", LocKey.SETTING_MUSIC.Get());
        Assert.Equal("$$$_SETTING_SOUND_$$$", LocKey.SETTING_SOUND.Get());
        foreach (var fault in new[] { "says it is \"DE\"", "names the font \"../../etc/passwd\"", "unknown key \"NOT_A_KEY\"", "has the key \"SETTING_MUSIC\" twice", "no text for \"SETTING_SOUND\"" })
            Assert.Equal(1, world.Logged(fault));
        Assert.Empty(QRXLocalization.RegisteredFallbackFonts);
    }

    [Fact]
    public void NumbersMonthsAndClocks()
    {
        world.Table("EN", Texts("EN"));
        Assert.Equal("EN twenty", QRXLocalization.GetWrittenOutFormForInt(20, false));
        // The second argument asks for lower case, which is applied to the whole translated text,
        // tag included.
        Assert.Equal("en twenty", QRXLocalization.GetWrittenOutFormForInt(20, true));
        // Neither 1021 nor 21 is written out in words; both come back as plain digits without a
        // group separator.
        Assert.Equal("1021", QRXLocalization.GetWrittenOutFormForInt(1021, false));
        Assert.Equal("21", QRXLocalization.GetWrittenOutFormForInt(21, false));
        // The table holds "EN march"; passing true capitalises the month.
        Assert.Equal("EN March", QRXLocalization.GetMonthName(3, true));
        // ArgumentException may append the parameter name in brackets, so the part from " (" on is
        // cut off before comparing.
        Assert.Equal("Tried to get the name of an invalid month: 13.", Assert.Throws<ArgumentException>(() => QRXLocalization.GetMonthName(13, false)).Message.Split(" (")[0]);
        Assert.Throws<ArgumentException>(() => QRXLocalization.GetMonthAbbreviation(0));
        // 125 seconds are 2 minutes and 5 seconds, put through the table's "{0}:{1:00}", which
        // pads the seconds but not the minutes.
        Assert.Equal("2:05", QRXLocalization.ToTimeString(125));
    }

    /// <summary>
    /// Hours are padded to two digits but neither capped nor turned into days: 3725 is 1 h, 2 min
    /// and 5 s, and 360000 gives 100 hours.
    /// </summary>
    [Theory]
    [InlineData(0, "00:00:00")]
    [InlineData(9, "00:00:09")]
    [InlineData(3725, "01:02:05")]
    [InlineData(35999, "09:59:59")]
    [InlineData(36000, "10:00:00")]
    [InlineData(360000, "100:00:00")]
    public void AppendTimeStringHoursWritesHoursMinutesAndSeconds(int seconds, string expected)
    {
        // The builder starts with text in it, to show that the method appends and does not clear.
        var builder = new StringBuilder("t=");
        QRXLocalization.AppendTimeStringHours(seconds, builder);
        Assert.Equal("t=" + expected, builder.ToString());
    }

    [Fact]
    public void SettingTheCurrentModeAgainRaisesNoEventAndAChangeRaisesBoth()
    {
        world.Table("EN", Texts("EN"));
        world.Table("FR", Texts("FR"));
        // Makes EN the explicit mode first. With no saved preference the mode is SYSTEM, and going
        // from SYSTEM to EN would itself be a change.
        QRXLocalization.SetLanguage("EN");
        var events = new List<string>();
        QRXLocalization.LanguageWillChange.Subscribe(() => events.Add("will"));
        QRXLocalization.LanguageChanged.Subscribe(() => events.Add("changed"));
        QRXLocalization.SetLanguage("EN");
        Assert.Empty(events);
        QRXLocalization.SetLanguage("fr");
        Assert.Equal(new[] { "will", "changed" }, events);
        Assert.Equal("FR", world.Prefs.GetString(QRXLocalization.LanguagePrefKey));
    }

    [Fact]
    public void AFormatThatDoesNotFitItsArgumentsFallsBackInsteadOfThrowing()
    {
        world.Prefs.SetString(QRXLocalization.LanguagePrefKey, "FR");
        world.Table("EN", new() { ["LEVEL_NUMBER"] = "Level {0}", ["SETTING_MUSIC"] = "Music {0" });
        world.Table("FR", new() { ["LEVEL_NUMBER"] = "Niveau {2}", ["SETTING_MUSIC"] = "Musique {" });
        // The French "{2}" has no matching argument, so the English template is formatted instead.
        Assert.Equal("Level 7", LocKey.LEVEL_NUMBER.Format(7));
        // Here the English template is malformed as well, so the French text is shown unformatted.
        Assert.Equal("Musique {", LocKey.SETTING_MUSIC.Format(1));
        // Three templates fail across the two calls, but there is one record per call.
        Assert.Equal(2, world.Logged("does not fit its 1 argument(s)"));
    }
}

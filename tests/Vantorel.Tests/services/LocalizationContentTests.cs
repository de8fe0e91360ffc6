/*
 * Reads the language tables from their JSON files and gathers everything wrong with them as lines
 * of text, so that one failing run names many faults at once. Lint compares a table with the key
 * catalogue and the English texts, GlossaryFaults checks its choice of words and punctuation, and
 * MissingGlyphs checks its characters against the fonts. The tests on the real tables join these
 * lists and require them to be empty. The remaining tests feed made-up texts to the same checkers
 * to prove that a fault is reported.
 */
using System.Globalization;
using System.Text;
using System.Text.Json;
using System.Text.RegularExpressions;
using Vantorel.Core;
using Vantorel.Engine;
using Vantorel.Services;
using Xunit.Abstractions;

namespace Vantorel.Tests.Services;

/// <summary>
/// The content lint of the language tables under content/Localization: every table has every key, with the
/// placeholders of the English text, balanced rich-text tags, the consent texts' links, the confirmation words the
/// player types named in the texts that ask for them, and a glyph in the fonts that draw that language for every
/// character.
/// </summary>
public sealed partial class LocalizationContentTests
{
    /// <summary>Every table exists; true would only report (in the test output) a language whose table is missing.</summary>
    private const bool AllowMissingTables = false;

    private static readonly string Folder = Path.Combine(ResourceRegistry.FindDefaultContentRoot(), LocalizationLanguageAsset.Folder);
    private static readonly string[] CjkLanguages = { "JA", "KO", "ZH-HANS", "ZH-HANT" };
    /// <summary>
    /// The link ids each consent text must contain; Lint reports a missing id, but not an
    /// additional one.
    /// </summary>
    private static readonly Dictionary<string, string[]> ConsentLinks = new()
    {
        ["HNZ_GDPR_CONSENT_BODY"] = new[] { "TOS", "PP" },
        ["HNZ_CCPA_NEW_DISCLOSURE_BODY_B"] = new[] { "TOS", "PP", "CCPA" },
    };
    /// <summary>
    /// Each body must contain the text its own table gives for the paired word key, in the same
    /// letter case.
    /// </summary>
    private static readonly (string body, string word)[] ConfirmationWords =
    {
        ("HNZ_GDPR_CONFIRMATION_PORTABILITY_BODY", "HNZ_GDPR_CCPA_CONFIRMATION_PORTABILITY_CODE"),
        ("HNZ_GDPR_CONFIRMATION_RTBF_BODY", "HNZ_GDPR_CONFIRMATION_RTBF_CODE"),
        ("HNZ_GDPR_CONFIRMATION_REVOKE_BODY", "HNZ_GDPR_SETTINGS_REVOKE_CONSENT"),
    };
    /// <summary>
    /// Tags that must be closed. TagProblem skips a tag with any other name, so one that stands
    /// alone, such as &lt;br&gt;, is no fault.
    /// </summary>
    private static readonly HashSet<string> PairedTags = new(StringComparer.OrdinalIgnoreCase) { "size", "color", "u", "b", "i", "link", "font", "mark", "alpha" };

    /// <summary>
    /// The glossary of docs/localisation.md: per language, the one word for the stage (a stage of a chapter), the
    /// one for the player's level (a stem, so that every form of the word is found), and words that name a thing
    /// that already has its word (with that word).
    /// </summary>
    private sealed record Glossary(string Stage, string Level, (string word, string use)[] Avoid);

    /// <summary>
    /// The words are searched as parts of a text, ignoring case, so a stem covers its forms:
    /// "livell" finds both livello and livelli. The space in "palla " limits that entry to the word
    /// followed by a space.
    /// </summary>
    private static readonly Dictionary<string, Glossary> Glossaries = new()
    {
        ["EN"] = new("stage", "level", Array.Empty<(string, string)>()),
        ["DE"] = new("stufe", "level", Array.Empty<(string, string)>()),
        ["ES"] = new("fase", "nivel", new[] { ("ladrillo", "bloque") }),
        ["FR"] = new("étape", "niveau", new[] { ("ligne nette", "Efface-ligne") }),
        ["IT"] = new("fase", "livell", new[] { ("mattoncin", "mattone"), ("palla ", "pallina") }),
        ["PT-BR"] = new("fase", "nív", new[] { ("tijolo", "bloco"), ("impulso", "reforço") }),
        ["RU"] = new("этап", "уров", new[] { ("шар", "мяч"), ("буст", "усилитель"), ("блоки", "кирпичи") }),
        ["KO"] = new("스테이지", "레벨", new[] { ("블록", "벽돌") }),
        ["JA"] = new("ステージ", "レベル", Array.Empty<(string, string)>()),
        ["ZH-HANS"] = new("关", "等级", new[] { ("增益", "加成") }),
        ["ZH-HANT"] = new("關", "等級", new[] { ("增益", "加成") }),
    };

    /// <summary>The game's texts that name a stage, and those that name the player's level.</summary>
    private static readonly string[] StageKeys = { "LEVEL_NUMBER", "VTL_STAGE_X", "VTL_LEVEL_CLEAR", "VTL_STAGE_TYPE_PICTURE", "VTL_TRY_BALL_BODY" };
    /// <summary>
    /// The key's name does not decide the group: LEVEL_NUMBER stands in StageKeys because its text
    /// names a stage, while the texts of these two must contain the Level stem.
    /// </summary>
    private static readonly string[] LevelKeys = { "HNZ_GENERAL_LEVEL_X", "HNZ_PROGRESSION_BAR_LEVEL" };

    /// <summary>Texts the glossary leaves alone: a word of another meaning (hot-air balloons and snowballs are no balls).</summary>
    private static readonly HashSet<string> GlossaryExceptions = new(StringComparer.Ordinal) { "HNZ_WEEKLY_EVENTS_HOT_AIR_BALOON_TITLE", "HNZ_WEEKLY_EVENTS_SNOW_BALL_FIGHT_TITLE" };

    /// <summary>
    /// Korean is left out although it is among CjkLanguages, so its table may use half-width
    /// punctuation.
    /// </summary>
    private static readonly string[] FullWidthLanguages = { "JA", "ZH-HANS", "ZH-HANT" };

    /// <summary>
    /// Matches a half-width mark directly after or directly before a CJK character, as in "る?".
    /// Full-width forms count only in the first half, so "：!" matches and "!：" does not.
    /// </summary>
    [GeneratedRegex(@"[\u3040-\u30FF\u3400-\u9FFF\uFF00-\uFFEF\u3000-\u303F][!?,:;()]|[!?,:;()][\u3040-\u30FF\u3400-\u9FFF\u3000-\u303F]")]
    private static partial Regex HalfWidthBesideCjk();

    /// <summary>
    /// Whole words only: "stage" and "stages" match, "backstage" does not.
    /// </summary>
    [GeneratedRegex(@"\bstages?\b", RegexOptions.IgnoreCase)]
    private static partial Regex StageWord();

    [GeneratedRegex(@"<[^>]*>|\{[^}]*\}")]
    private static partial Regex TagOrPlaceholder();

    /// <summary>What a table says against its glossary and its script's punctuation.</summary>
    private static List<string> GlossaryFaults(string code, IReadOnlyDictionary<string, string> texts, IReadOnlyDictionary<string, string> english)
    {
        var faults = new List<string>();
        // A language without a glossary entry has no faults here, not even for punctuation.
        if (!Glossaries.TryGetValue(code, out var g)) return faults;
        // Looks for translations that use the level word where the English text speaks of a stage.
        // StageKeys are left to the loop below, which would otherwise report the same fault a
        // second time.
        foreach (var (key, en) in english)
            if (!StageKeys.Contains(key) && StageWord().IsMatch(en) && texts.TryGetValue(key, out var t) && t.Contains(g.Level, StringComparison.OrdinalIgnoreCase))
                faults.Add($"{key} says \"{g.Level}\" (the player's level) for the stage");
        // False for a missing key as well, so a key absent from the table is reported below as not
        // saying its word.
        bool Has(string key, string word) => texts.TryGetValue(key, out var t) && t.Contains(word, StringComparison.OrdinalIgnoreCase);
        foreach (var key in StageKeys)
        {
            // The two Chinese tables need not contain the stage word, but the next check still
            // forbids them the level word.
            if (!Has(key, g.Stage) && code is not ("ZH-HANS" or "ZH-HANT")) faults.Add($"{key} does not say \"{g.Stage}\" for the stage");
            if (Has(key, g.Level)) faults.Add($"{key} says \"{g.Level}\" (the player's level) for the stage");
        }
        foreach (var key in LevelKeys)
            if (!Has(key, g.Level)) faults.Add($"{key} does not say \"{g.Level}\" for the player's level");
        foreach (var (key, text) in texts)
        {
            if (GlossaryExceptions.Contains(key)) continue;
            foreach (var (word, use) in g.Avoid)
                if (text.Contains(word, StringComparison.OrdinalIgnoreCase)) faults.Add($"{key} says \"{word}\" where the glossary's word is \"{use}\"");
            // Tags and placeholders become a space, not nothing, so that characters they separate
            // do not become neighbours. "<b>得分：</b>{0}!" passes because spaces stand between "："
            // and "!"; with plain removal the two would touch and match.
            if (FullWidthLanguages.Contains(code) && HalfWidthBesideCjk().IsMatch(TagOrPlaceholder().Replace(text, " ")))
                faults.Add($"{key} has half-width punctuation beside a CJK character");
        }
        // Two different keys with an equal text are the fault here, whatever the word is; a
        // missing key skips the check.
        if (texts.TryGetValue("HNZ_ON", out var on) && texts.TryGetValue("HNZ_YES", out var yes) && on == yes)
            faults.Add($"HNZ_ON is the word for yes (\"{on}\"): a switch says on and off");
        if (texts.TryGetValue("HNZ_OFF", out var off) && texts.TryGetValue("HNZ_NO", out var no) && off == no)
            faults.Add($"HNZ_OFF is the word for no (\"{off}\"): a switch says on and off");
        return faults;
    }

    private readonly ITestOutputHelper output;
    public LocalizationContentTests(ITestOutputHelper output) => this.output = output;

    private sealed record Table(string Code, string Language, string FallbackFont, List<(string key, string text)> Texts);

    /// <summary>
    /// Null only when the file does not exist; a file that is not valid JSON, or has no "texts",
    /// throws and fails the test.
    /// </summary>
    private static Table? Read(string code)
    {
        var file = Path.Combine(Folder, code + ".json");
        if (!File.Exists(file)) return null;
        using var doc = JsonDocument.Parse(File.ReadAllText(file));
        var root = doc.RootElement;
        // A list keeps the file's order and its repeated keys, both of which Lint checks. ToList
        // must run here, since the document is disposed on return. A value that is not a string is
        // replaced by a text starting with U+0000, which Lint reports as "has no text".
        var texts = root.GetProperty("texts").EnumerateObject().Select(p => (p.Name, p.Value.ValueKind == JsonValueKind.String ? p.Value.GetString()! : "\u0000not a string")).ToList();
        // A missing "language" becomes an empty string, which Lint then reports as differing from
        // the code.
        return new Table(code, root.TryGetProperty("language", out var l) ? l.GetString() ?? "" : "",
            root.TryGetProperty("fallbackFont", out var f) ? f.GetString() ?? "" : "", texts);
    }

    /// <summary>The key names in catalogue order (the enumeration's own order is by value).</summary>
    private static string[] Catalogue() => catalogue.Value;

    /// <summary>
    /// Climbs from the folder of the test binaries to the first ancestor that holds the catalogue
    /// file, so it works at any depth of the build output. Lazy runs the search once and shares the
    /// result between the tests.
    /// </summary>
    private static readonly Lazy<string[]> catalogue = new(() =>
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d is not null; d = d.Parent)
        {
            var file = Path.Combine(d.FullName, Vantorel.Tools.LocKeyGen.Program.CataloguePath);
            if (File.Exists(file)) return Vantorel.Tools.LocKeyGen.LocKeyWriter.ReadNames(File.ReadAllText(file)).Select(n => n.name).ToArray();
        }
        throw new FileNotFoundException(Vantorel.Tools.LocKeyGen.Program.CataloguePath);
    });

    /// <summary>
    /// Group 1 is the number; an alignment or a format may follow it, so {0}, {0,5} and {1:00} all
    /// match.
    /// </summary>
    [GeneratedRegex(@"\{(\d+)(?:[,:][^}]*)?\}")]
    private static partial Regex Placeholder();

    /// <summary>
    /// Group 1 is "/" for a closing tag and group 2 the name; a value after "=" is allowed, as in
    /// &lt;size=60&gt;.
    /// </summary>
    [GeneratedRegex(@"<(/?)([a-zA-Z]+)(?:=[^>]*)?>")]
    private static partial Regex Tag();

    /// <summary>
    /// The id must stand in double quotes: &lt;link=TOS&gt; is not matched, and Lint would call
    /// that link missing.
    /// </summary>
    [GeneratedRegex(@"<link=""([^""]*)"">")]
    private static partial Regex LinkId();

    /// <summary>The placeholder numbers a text uses, ignoring doubled braces.</summary>
    public static SortedSet<int> PlaceholdersOf(string text)
        => new(Placeholder().Matches(text.Replace("{{", "").Replace("}}", "")).Select(m => int.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture)));

    /// <summary>Null when every paired tag is closed in order, else what is wrong.</summary>
    public static string? TagProblem(string text)
    {
        // Holds the tags still open, innermost on top, and the first mismatch ends the check. In
        // "<u><b>x</u></b>" the top is b when </u> arrives, which gives "</u> closes <b>".
        var open = new Stack<string>();
        foreach (Match m in Tag().Matches(text))
        {
            var name = m.Groups[2].Value.ToLowerInvariant();
            if (!PairedTags.Contains(name)) continue;
            if (m.Groups[1].Value.Length == 0) { open.Push(name); continue; }
            if (open.Count == 0) return $"</{name}> closes nothing";
            if (open.Peek() != name) return $"</{name}> closes <{open.Peek()}>";
            open.Pop();
        }
        return open.Count == 0 ? null : $"<{open.Peek()}> is never closed";
    }

    /// <summary>Every fault of one table measured against the English table.</summary>
    private static List<string> Lint(Table table, Dictionary<string, string> english)
    {
        var faults = new List<string>();
        var catalogue = Catalogue();
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var (key, _) in table.Texts)
            if (!seen.Add(key)) faults.Add($"{key} is given twice");
        // The first text of a repeated key is the one checked. Grouping comes first because
        // ToDictionary throws on a key given twice, which has to be a reported fault and not a
        // crash.
        var texts = table.Texts.GroupBy(t => t.key).ToDictionary(g => g.Key, g => g.First().text);
        if (table.Language != table.Code) faults.Add($"\"language\" is \"{table.Language}\", not {table.Code}");
        foreach (var key in catalogue.Where(k => !texts.ContainsKey(k))) faults.Add($"{key} is missing");
        // KeyOfName gives INVALID_KEY for a name that is no key, which is how a misspelt key shows
        // up.
        foreach (var key in texts.Keys.Where(k => LocString.KeyOfName(k) == LocKey.INVALID_KEY)) faults.Add($"{key} is no text key");
        var order = table.Texts.Select(t => t.key).Where(k => LocString.KeyOfName(k) != LocKey.INVALID_KEY).Distinct().ToList();
        // Order is judged only when nothing else is wrong so far: a missing key alone would make
        // the two sequences differ and add a misleading second fault.
        if (faults.Count == 0 && !order.SequenceEqual(catalogue)) faults.Add("the keys are not in catalogue order (the order of EN.json)");
        foreach (var (key, text) in texts)
        {
            if (!english.TryGetValue(key, out var en)) continue;
            // An empty text skips the remaining checks, which would only add faults that follow
            // from this one.
            if (text.Length == 0 || text.Contains('\u0000')) { faults.Add($"{key} has no text"); continue; }
            // Compared as sets, so a translation may reorder or repeat placeholders: "{1:00}…{0}"
            // agrees with "{0}:{1:00}".
            var want = PlaceholdersOf(en);
            var got = PlaceholdersOf(text);
            if (!want.SetEquals(got)) faults.Add($"{key}: placeholders {{{string.Join("},{", got)}}} where English has {{{string.Join("},{", want)}}}");
            // A trial run with the numbers 0 to 9 as arguments finds what the pattern cannot, such
            // as the lone brace in "Los {". A placeholder of 10 or more would throw as well.
            try { _ = string.Format(CultureInfo.InvariantCulture, text, Enumerable.Range(0, 10).Select(i => (object)i).ToArray()); }
            catch (FormatException) { faults.Add($"{key}: braces that are no placeholder (write a literal brace as {{{{ or }}}})"); }
            if (TagProblem(text) is { } tag) faults.Add($"{key}: {tag}");
            if (ConsentLinks.TryGetValue(key, out var links))
            {
                var ids = LinkId().Matches(text).Select(m => m.Groups[1].Value).ToHashSet();
                foreach (var id in links.Where(id => !ids.Contains(id))) faults.Add($"{key} lacks its <link=\"{id}\">");
            }
        }
        // Empty names are left out, since they already count as "has no text" and would otherwise
        // seem to share a name.
        var participants = texts.Where(t => t.Key.StartsWith("HNZ_LEAGUES_PARTICIPANT_NAME_", StringComparison.Ordinal) && t.Value.Length > 0);
        foreach (var same in participants.GroupBy(t => t.Value).Where(g => g.Count() > 1))
            faults.Add($"the league players {string.Join(", ", same.Select(t => t.Key))} share the name \"{same.Key}\"");
        // Skipped when either text is missing or the word is empty. Every text contains the empty
        // string, so that comparison would prove nothing.
        foreach (var (body, word) in ConfirmationWords)
            if (texts.TryGetValue(body, out var b) && texts.TryGetValue(word, out var w) && w.Length > 0 && !b.Contains(w, StringComparison.Ordinal))
                faults.Add($"{body} does not name the word \"{w}\" of {word}");
        // English measured against itself would consist entirely of copies.
        if (table.Code != QRXLocalization.English)
        {
            // Player names, and texts without any letter such as "{0}/{1}", may rightly equal the
            // English and would distort the share.
            var comparable = texts.Where(t => english.ContainsKey(t.Key) && !t.Key.StartsWith("HNZ_LEAGUES_PARTICIPANT_NAME_", StringComparison.Ordinal)
                && english[t.Key].Any(char.IsLetter)).ToList();
            var copies = comparable.Where(t => t.Value == english[t.Key]).Select(t => t.Key).ToList();
            // More than a fifth is a fault, and the division drops the remainder: of 57 comparable
            // texts 11 may be copies and the twelfth fails. With none to compare, 0 > 0 is false.
            if (copies.Count > comparable.Count / 5)
                faults.Add($"{copies.Count} of {comparable.Count} texts are the English text (for example {string.Join(", ", copies.Take(5))})");
        }
        return faults;
    }

    /// <summary>Characters of a table that neither the default font nor the table's own fallback font has.</summary>
    private static List<string> MissingGlyphs(Table table)
    {
        var primary = FontLibrary.Load(FontLibrary.DefaultFontPath)!;
        // Stays null when the table names no fallback font; the null-conditional test below then
        // counts each character the default font lacks.
        var fallback = table.FallbackFont.Length > 0 ? FontLibrary.Load(table.FallbackFont) : null;
        var missing = new SortedDictionary<int, string>();
        foreach (var (key, text) in table.Texts)
            foreach (var rune in text.EnumerateRunes())
            {
                // Control characters, white space, the byte order mark and the zero-width space
                // have no visible shape, so a font need not hold them.
                if (Rune.IsControl(rune) || Rune.IsWhiteSpace(rune) || rune.Value is 0xFEFF or 0x200B) continue;
                // TryAdd keeps the first key in which a character was found, so each missing
                // character is listed once, in order of its code point.
                if (!primary.HasCharacter(rune.Value) && fallback?.HasCharacter(rune.Value) != true) missing.TryAdd(rune.Value, key);
            }
        return missing.Select(m => $"U+{m.Key:X4} '{char.ConvertFromUtf32(m.Key)}' in {m.Value}").ToList();
    }

    private Dictionary<string, string> English()
    {
        var en = Read(QRXLocalization.English);
        Assert.True(en is not null, $"There is no English table at {Folder}/EN.json.");
        return en!.Texts.GroupBy(t => t.key).ToDictionary(g => g.Key, g => g.First().text);
    }

    [Fact]
    public void TheEnglishTableHasATextForEveryKey()
    {
        var en = Read(QRXLocalization.English)!;
        // Measured against itself, the table cannot differ in placeholders, but keys, order,
        // braces, tags, links, words and glyphs are still checked. English() is evaluated before
        // Lint reads en, so a missing file fails with its message and not with a null reference.
        var faults = Lint(en, English()).Concat(MissingGlyphs(en)).Concat(GlossaryFaults("EN", English(), English())).ToList();
        Assert.Equal("", en.FallbackFont);
        Assert.True(faults.Count == 0, "EN: " + string.Join("; ", faults.Take(40)));
    }

    [Theory]
    [InlineData("DE")]
    [InlineData("ES")]
    [InlineData("FR")]
    [InlineData("IT")]
    [InlineData("PT-BR")]
    [InlineData("RU")]
    [InlineData("KO")]
    [InlineData("JA")]
    [InlineData("ZH-HANS")]
    [InlineData("ZH-HANT")]
    public void EveryLanguageHasEveryKeyInItsOwnWordsAndFonts(string code)
    {
        var table = Read(code);
        if (table is null)
        {
            output.WriteLine($"The {code} table ({Folder}/{code}.json) does not exist yet.");
            Assert.True(AllowMissingTables, $"The {code} table ({Folder}/{code}.json) is missing.");
            return;
        }
        var faults = Lint(table, English());
        faults.AddRange(GlossaryFaults(code, table.Texts.GroupBy(t => t.key).ToDictionary(g => g.Key, g => g.First().text), English()));
        // The four CJK tables must name the default fallback font and the others none;
        // MissingGlyphs loads whichever font the table names.
        Assert.Equal(CjkLanguages.Contains(code) ? FontLibrary.DefaultFallbackPath : "", table.FallbackFont);
        faults.AddRange(MissingGlyphs(table).Select(g => "no glyph for " + g));
        Assert.True(faults.Count == 0, $"{code} ({faults.Count} faults): " + string.Join("; ", faults.Take(40)));
    }

    [Fact]
    public void TheLanguagesThatHaveNoTableYetAreNamed()
    {
        var missing = QRXLocalization.LanguageCodes.Where(c => !File.Exists(Path.Combine(Folder, c + ".json"))).ToList();
        output.WriteLine(missing.Count == 0 ? "Every language has its table." : "No table yet for: " + string.Join(", ", missing));
        Assert.True(AllowMissingTables || missing.Count == 0, "No table yet for: " + string.Join(", ", missing));
    }

    [Theory]
    [InlineData("Level {0}", "Niveau {0}", null)]
    [InlineData("{0}:{1:00}", "{1:00}…{0}", null)]
    [InlineData("Level {0}", "Niveau", "placeholders {} where English has {0}")]
    [InlineData("Level {0}", "Niveau {1}", "placeholders {1} where English has {0}")]
    [InlineData("Go!", "Los {", "braces that are no placeholder")]
    [InlineData("<size=60>Big</size> win", "<size=60>Gros gain", "<size> is never closed")]
    [InlineData("<u>x</u>", "<u><b>x</u></b>", "</u> closes <b>")]
    [InlineData("Hi", "", "has no text")]
    public void TheLintTellsEachFaultOfAText(string english, string translation, string? fault)
    {
        // The "x " and "y " fillers keep the other texts from counting as English copies. They
        // still lack consent links and confirmation words, so the asserts look only at faults that
        // mention LEVEL_NUMBER.
        var table = new Table("FR", "FR", "", Catalogue().Select(k => (k, k == "LEVEL_NUMBER" ? translation : "x " + k)).ToList());
        var en = Catalogue().ToDictionary(k => k, k => k == "LEVEL_NUMBER" ? english : "y " + k);
        var faults = Lint(table, en);
        if (fault is null) Assert.DoesNotContain(faults, f => f.Contains("LEVEL_NUMBER"));
        else Assert.Contains(faults, f => f.Contains("LEVEL_NUMBER") && f.Contains(fault));
    }

    [Theory]
    [InlineData("RU", "VTL_BALLSHOP_TITLE", "Шары", "says \"шар\" where the glossary's word is \"мяч\"")]
    [InlineData("RU", "LEVEL_NUMBER", "Уровень {0}", "LEVEL_NUMBER says \"уров\" (the player's level) for the stage")]
    [InlineData("PT-BR", "HNZ_GENERAL_LEVEL_X", "Fase {0}", "HNZ_GENERAL_LEVEL_X does not say \"nív\"")]
    [InlineData("ES", "HNZ_ON", "Sí", "HNZ_ON is the word for yes")]
    [InlineData("JA", "VTL_QUIT_TITLE", "もう終わる?", "half-width punctuation beside a CJK character")]
    [InlineData("ZH-HANS", "VTL_QUIT_TITLE", "<b>得分：</b>{0}!", null)]
    public void TheGlossaryCheckTellsAWordOutOfTheGlossary(string code, string key, string text, string? fault)
    {
        var table = Read(code)!;
        var texts = table.Texts.GroupBy(t => t.key).ToDictionary(g => g.Key, g => g.First().text);
        // One text is replaced in the real table. The case without a fault therefore also needs
        // the rest of that table to pass the glossary check.
        texts[key] = text;
        var faults = GlossaryFaults(code, texts, English());
        if (fault is null) Assert.Empty(faults);
        else Assert.Contains(faults, f => f.Contains(fault));
    }

    [Fact]
    public void TheLintTellsMissingKeysConsentLinksConfirmationWordsAndEnglishCopies()
    {
        // The English filler equals most of the table's texts on purpose, which sets off the fault
        // for copies. The table also omits APP_NAME, repeats SETTING_MUSIC, gives DE as its
        // language under the code FR, and asks for SUPPRIMER where its word is EFFACER.
        var en = Catalogue().ToDictionary(k => k, k => "text of " + k);
        var texts = Catalogue().Where(k => k != "APP_NAME").Select(k => (k, k switch
        {
            "HNZ_GDPR_CONSENT_BODY" => "<link=\"TOS\">a</link>",
            "HNZ_GDPR_CONFIRMATION_RTBF_CODE" => "EFFACER",
            "HNZ_GDPR_CONFIRMATION_RTBF_BODY" => "Tapez SUPPRIMER",
            _ => "text of " + k,
        })).Append(("SETTING_MUSIC", "again")).ToList();
        var faults = Lint(new Table("FR", "DE", "", texts), en);
        Assert.Contains("\"language\" is \"DE\", not FR", faults);
        Assert.Contains("APP_NAME is missing", faults);
        Assert.Contains("SETTING_MUSIC is given twice", faults);
        Assert.Contains("HNZ_GDPR_CONSENT_BODY lacks its <link=\"PP\">", faults);
        Assert.Contains("HNZ_GDPR_CONFIRMATION_RTBF_BODY does not name the word \"EFFACER\" of HNZ_GDPR_CONFIRMATION_RTBF_CODE", faults);
        Assert.Contains(faults, f => f.Contains("texts are the English text"));
        // Needs a table of its own, because in the one above each player name contains its key and
        // so differs from the others.
        Assert.Contains("the league players HNZ_LEAGUES_PARTICIPANT_NAME_000, HNZ_LEAGUES_PARTICIPANT_NAME_001 share the name \"Sam\"",
            Lint(new Table("FR", "FR", "", Catalogue().Select(k => (k, k is "HNZ_LEAGUES_PARTICIPANT_NAME_000" or "HNZ_LEAGUES_PARTICIPANT_NAME_001" ? "Sam" : "x " + k)).ToList()), en));
    }
}

/*
 * Pins down the text a store is written as, the DES envelope around it and the setting that
 * supplies the key. Stores are filled through their setters, then compared with fixed texts or
 * with envelopes made another way, and read back into a second store. Other tests feed in damaged
 * texts and check what is skipped, what is kept and what is reported through the fixture's failure
 * list. The key setting is shared by the whole process, so the constructor resets it before each
 * test and the one test that changes it puts it back.
 */
using System.Security.Cryptography;
using System.Text;
using Vantorel.Core;

namespace Vantorel.Tests.core.storage;

public sealed class StoreTextAndEnvelopeTests : StorageFixture
{
    /// <summary>The envelope key of the default material, worked out by hand: "Vt0rQ7lx" with bytes 0, 1, 4 and 6 rewritten.</summary>
    private static readonly byte[] DefaultEnvelopeKey = { 0x2B, 0x34, 0x1A, 0x38, 0x35, 0x07, 0x0D, 0x4A };

    /// <summary>
    /// The variable is cleared first and the setting reset second, because the setting keeps the
    /// value it has read and would otherwise go on using it.
    /// </summary>
    public StoreTextAndEnvelopeTests()
    {
        Environment.SetEnvironmentVariable(StoreKeySetting.EnvironmentVariable, null);
        StoreKeySetting.Reset();
    }

    /// <summary>
    /// Has one entry for each kind of value and picks values that are hard to write: separators and
    /// backslashes, an empty text, floats with too many digits, and integers beyond the range of an
    /// int.
    /// </summary>
    private QRXPlayerPrefs MixedStore()
    {
        var s = new QRXPlayerPrefs(folder);
        s.SetString("b;key", @"C:\dir:x");
        s.SetInt("a", 1);
        s.SetString("empty", "");
        s.SetFloat("third", 1f / 3f);
        s.SetFloat("big", 12345678f);
        s.SetFloat("tiny", 0.00001f);
        s.SetFloat("half", -2.25f);
        s.SetUInt("u", 4_000_000_000u);
        s.SetLong("l", -9_000_000_000L);
        s.SetBool("ok", false);
        // The kind of the date is kept in the top bits of the stored number. The unspecified date
        // below is stored as its ticks, 638397614450000000, and the UTC one as the same ticks plus
        // 2^62, which gives 5250083632877387904.
        s.SetDateTime("when", new DateTime(2024, 1, 2, 3, 4, 5, DateTimeKind.Utc));
        s.SetDateTime("plain", new DateTime(2024, 1, 2, 3, 4, 5, DateTimeKind.Unspecified));
        // The entry keeps its place as the second one and only its value changes, so the order of
        // the text does not depend on later updates.
        s.SetInt("a", 2); // replaced in place
        return s;
    }

    /// <summary>
    /// An entry is key, value and type joined by " : ", and entries are joined by " ; ". A
    /// backslash goes before each separator character or backslash inside a key or value. Dates are
    /// written as System.Int64, so the text does not show that they are dates.
    /// </summary>
    private const string MixedStoreText =
        @"b\;key : C\:\\dir\:x : System.String ; a : 2 : System.Int32 ; empty :  : System.String ; " +
        "third : 0.3333333 : System.Single ; big : 1.234568E+07 : System.Single ; tiny : 1E-05 : System.Single ; " +
        "half : -2.25 : System.Single ; u : 4000000000 : System.UInt32 ; l : -9000000000 : System.Int64 ; " +
        "ok : False : System.Boolean ; when : 5250083632877387904 : System.Int64 ; plain : 638397614450000000 : System.Int64";

    [Fact]
    public void AMixedStoreGivesItsExactText()
    {
        Assert.Equal(MixedStoreText, MixedStore().Serialize());
    }

    [Fact]
    public void TheTextReadsBackIntoTheSameStore_WithFloatsAtSevenDigits()
    {
        var back = new QRXPlayerPrefs(folder);
        // Thirteen values were set, but "a" was set twice, which leaves 12 entries.
        Assert.Equal(12, back.Deserialize(MixedStoreText));
        Assert.Equal(@"C:\dir:x", back.GetString("b;key", ""));
        Assert.Equal(2, back.GetInt("a", 0));
        Assert.Equal("", back.GetString("empty", "d"));
        Assert.Equal(0.3333333f, back.GetFloat("third", 0));
        // 12345678 was written as 1.234568E+07, so it comes back as 12345680.
        Assert.Equal(12345680f, back.GetFloat("big", 0));
        Assert.Equal(4_000_000_000u, back.GetUInt("u", 0));
        Assert.False(back.GetBool("ok", true));
        Assert.Equal(new DateTime(2024, 1, 2, 3, 4, 5, DateTimeKind.Utc), back.GetDateTime("when", default));
        Assert.Equal(DateTimeKind.Utc, back.GetDateTime("when", default).Kind);
        // Rounding happens once only: the rounded floats are written as the same seven digits
        // again, so saving a loaded store does not change the text.
        Assert.Equal(back.Serialize(), MixedStore().Serialize());
        Assert.Empty(failures);
    }

    /// <summary>
    /// The pairs put separators and backslashes at the edges, where they are easiest to misread. A
    /// value ending in a backslash, for example, would take the following separator for an escaped
    /// one if it were not doubled.
    /// </summary>
    [Theory]
    [InlineData(@"\;", @"a\")]
    [InlineData(";", ":")]
    [InlineData(" ; ", " : ")]
    [InlineData(@"\\:", @"\\\;")]
    [InlineData("", "")]
    [InlineData(" lead", "trail ")]
    [InlineData("é漢字🎮", "naïve ; \\ : ")]
    [InlineData(@"end\", @"\")]
    public void AnyKeyAndTextSurviveEscaping(string key, string value)
    {
        var s = new QRXPlayerPrefs(folder);
        s.SetString(key, value);
        // A second entry follows so that a badly escaped end of the first one shows up as a lost
        // or merged neighbour.
        s.SetString("after", "x");
        string text = s.Serialize();
        Assert.DoesNotContain("\n", text);

        var back = new QRXPlayerPrefs(folder);
        Assert.Equal(2, back.Deserialize(text));
        Assert.Equal(value, back.GetString(key, "<missing>"));
        Assert.Equal("x", back.GetString("after", ""));
    }

    [Fact]
    public void TheTwoEntryExampleAndItsEnvelopeAreExact()
    {
        var s = new QRXPlayerPrefs(folder);
        s.SetInt("n", -3);
        s.SetBool("f", true);
        // The text is 49 bytes long, padding brings it to 56, which is seven DES blocks, and
        // Base64 turns that into 76 characters.
        Assert.Equal("n : -3 : System.Int32 ; f : True : System.Boolean", s.Serialize());
        // Made independently with a stock DES-CBC/PKCS#7 command-line tool, key = IV = 7557307270375578.
        Assert.Equal("4F0R0EM0hS2uZS5MYVLEoZ8y7b2Bx3fGYD08uDgJdyo6vtiKyOgdYwVa3aW8i1Kvh67TDRHgyV4=", s.SerializeAndEncrypt());
    }

    [Fact]
    public void AStandardDesDecryptsTheEnvelope_ToTheStoreTextWithoutBom()
    {
        var s = MixedStore();
        Assert.Equal(DefaultEnvelopeKey, QRXPlayerPrefs.BuildEnvelopeKey(Encoding.ASCII.GetBytes("Vt0rQ7lx")));
        string envelope = s.SerializeAndEncrypt();
        Assert.Matches("^[A-Za-z0-9+/]+={0,2}$", envelope);

        // The platform's own DES is used in place of the store's decryption, so a mistake made
        // alike in both directions of the store's code would still be found.
        using var des = DES.Create();
        des.Mode = CipherMode.CBC;
        des.Padding = PaddingMode.PKCS7;
        using var decryptor = des.CreateDecryptor(DefaultEnvelopeKey, DefaultEnvelopeKey);
        var cipher = Convert.FromBase64String(envelope);
        var plain = decryptor.TransformFinalBlock(cipher, 0, cipher.Length);
        // 0xEF is the first byte of a UTF-8 byte-order mark.
        Assert.NotEqual(0xEF, plain[0]);
        Assert.Equal(MixedStoreText, Encoding.UTF8.GetString(plain));

        var back = new QRXPlayerPrefs(folder);
        Assert.True(back.DecryptAndDeserialize(envelope));
        Assert.Equal(MixedStoreText, back.Serialize());
    }

    /// <summary>
    /// The store writes its text through a buffer of a fixed size a piece at a time: texts that end just before, on
    /// and just after a piece's end, with characters of two and four bytes and escapes split over two pieces, and a
    /// store that grows, shrinks and grows again, must all give the envelope of the whole text enciphered at once.
    /// </summary>
    [Fact]
    public void TextsAroundThePiecesEnds_AndAGrowingAndShrinkingStore_GiveExactEnvelopes()
    {
        const int piece = QRXPlayerPrefs.TextPieceBytes;
        var s = new QRXPlayerPrefs(folder);
        // For three piece ends, five tails and 49 lengths this gives 735 cases, plus 6 for the
        // changing sizes. The fixed parts of the text take 44 bytes plus the digits of n, so a
        // value of length - 40 characters makes the text 4 bytes plus those digits longer than
        // length, and the run of lengths passes over the piece's end.
        var cases = new List<(string value, int n)>();
        foreach (int end in new[] { piece, 2 * piece, 3 * piece })
            foreach (string tail in new[] { "", "é", "🎮", ";:\\", "\udc00" })
                for (int length = end - 40; length <= end + 8; length++)
                    cases.Add((new string('x', Math.Max(0, length - 40)) + tail, length));
        // Sizes go up and down on purpose, as leftovers of a long text would show in the shorter
        // one after it. Each é takes two bytes, so the largest value is over 80,000 bytes.
        foreach (int size in new[] { 1, 5000, 3, 40_000, 0, 2 })
            cases.Add((size > 0 ? new string('é', size) + ":\\" : "", size));

        foreach (var (value, n) in cases)
        {
            // One store object serves all cases, so its buffer and encryptor are reused from one
            // text to the next.
            s.DeleteAll();
            if (value.Length > 0) s.SetString("v;", value);
            s.SetInt("n", n);
            string text = s.Serialize();
            string expected = QRXUtil.DESEncryptToBase64(text, DefaultEnvelopeKey);
            Assert.Equal(expected, Encoding.ASCII.GetString(s.SerializeAndEncryptUtf8().Span));
            var back = new QRXPlayerPrefs(folder);
            Assert.True(back.DecryptAndDeserialize(expected));
            Assert.Equal(n, back.GetInt("n", -1));
            // Half of a surrogate pair has no UTF-8 form and is written as the replacement
            // character, so it does not come back as it was. For the empty value no entry was set,
            // and the default gives the same empty text.
            Assert.Equal(value.Replace("\udc00", "\ufffd"), back.GetString("v;", ""));
        }
    }

    /// <summary>
    /// A save of many levels, as a long-played game holds: a record of five entries for each of 3,000 levels (texts
    /// with escaped and multi-byte characters among them) and one long text, 768,460 bytes on disk.
    /// </summary>
    private QRXPlayerPrefs ManyLevelsStore()
    {
        // Four entries for each level make 12,000, a note on each fifth level adds 600, and the
        // history brings the total to 12,601. The contents must stay as they are, because a fixed
        // hash of the saved file depends on them.
        var s = new QRXPlayerPrefs(folder);
        for (int level = 0; level < 3000; level++)
        {
            s.SetInt($"level_{level}_stars", level % 4);
            // Starts at -7 for level 0 and reaches 2,999,008,990 for level 2999, which is more
            // than an int holds.
            s.SetLong($"level_{level}_score", 1_000_003L * level - 7);
            s.SetFloat($"level_{level}_time", level / 7f);
            s.SetBool($"level_{level}_done", level % 3 != 0);
            if (level % 5 == 0) s.SetString($"level_{level}_note", level % 2 == 0 ? $"é;{level}:\\" : $"漢字🎮 {level}");
        }
        var history = new StringBuilder();
        for (int i = 0; i < 9000; i++) history.Append(i % 11 == 0 ? "é;" : i % 13 == 0 ? "🎮:" : "ab\\");
        s.SetString("history", history.ToString());
        return s;
    }

    /// <summary>The SHA-256 of the file a save of <see cref="ManyLevelsStore"/> wrote when the envelope was made in one buffer the size of the save.</summary>
    private const string ManyLevelsFileSha256 = "72ED1C460B45BE594DF8B32D102B4D5194480F7FF67B0A77E9C6D7C2519AE168";

    [Fact]
    public void ASaveOfManyLevelsWritesTheSameBytesAsTheWholeBufferDid_AndReadsBack()
    {
        var s = ManyLevelsStore();
        Assert.True(s.SavePrefs());
        string path = Path.Combine(folder, QRXFileSaveLoad.FILE_NAME_A);
        var bytes = File.ReadAllBytes(path);
        // This comparison finds a difference between writing in pieces and writing at once. The
        // hash below also finds a change that affects both ways alike, such as one in the store
        // text.
        Assert.Equal(QRXUtil.DESEncryptToBase64(s.Serialize(), DefaultEnvelopeKey), Encoding.ASCII.GetString(bytes));
        Assert.Equal(ManyLevelsFileSha256, Convert.ToHexString(SHA256.HashData(bytes)));

        var back = new QRXPlayerPrefs(folder);
        back.LoadPrefs();
        // The load notes the file it read last, after the entries read.
        Assert.Equal(s.Count + 1, back.Count);
        Assert.StartsWith(s.Serialize() + QRXPlayerPrefs.EntrySeparator + QRXFileSaveLoad.LAST_SAVE_FILE_KEY + QRXPlayerPrefs.FieldSeparator, back.Serialize());
        Assert.Empty(failures);
    }

    /// <summary>A file that takes so many bytes and then fails, as a full disk does.</summary>
    private sealed class FillingStream(int room) : MemoryStream
    {
        public override void Write(ReadOnlySpan<byte> buffer)
        {
            // The check comes before the write, so a piece that does not fit leaves nothing
            // behind, while one that fills the room exactly is still taken.
            if (Length + buffer.Length > room) throw new IOException("No space left on device", 28);
            base.Write(buffer);
        }
    }

    /// <summary>A save cut short by a full disk leaves the kept encryptor in the middle of a text: the next save's envelope must still be whole and exact.</summary>
    [Fact]
    public void AnEnvelopeCutShortPartWay_LeavesTheNextOneExact()
    {
        var s = ManyLevelsStore();
        string expected = QRXUtil.DESEncryptToBase64(s.Serialize(), DefaultEnvelopeKey);
        // The failure comes at the first write, early on, and after more than half of the 768,460
        // bytes, so the encryptor is left at different points. The same store is then used for the
        // whole envelope.
        foreach (int room in new[] { 0, 100, 20_000, 400_000 })
        {
            Assert.Throws<IOException>(() => s.WriteEnvelope(new FillingStream(room)));
            Assert.Equal(expected, Encoding.ASCII.GetString(s.SerializeAndEncryptUtf8().Span));
        }
    }

    [Fact]
    public void AnEnvelopeWithAnotherKeyFailsCleanly()
    {
        var back = new QRXPlayerPrefs(folder);
        Assert.False(back.DecryptAndDeserialize(EnvelopeWithOtherKey(MixedStoreText)));
        // No entry from the failed attempt may stay in the store, as the caller can go on to load
        // another copy into it.
        Assert.Equal(0, back.Count);
        Assert.True(host.Logged("Unable to decrypt string: "));
    }

    [Fact]
    public void TheEmptyStoreIsTheEmptyEnvelope()
    {
        var s = new QRXPlayerPrefs(folder);
        Assert.Equal("", s.SerializeAndEncrypt());
        // An empty envelope counts as nothing loaded, although an empty store produces exactly
        // that.
        Assert.False(s.DecryptAndDeserialize(""));
        Assert.Equal("", QRXUtil.DESDecryptFromBase64("", DefaultEnvelopeKey));
    }

    [Fact]
    public void APartWithoutThreeFieldsIsReportedAndSkipped()
    {
        var s = new QRXPlayerPrefs(folder);
        // The middle part has only two fields. It is reported with its zero-based index 1 and the
        // key before it, "a", and the two good entries around it are still read and counted.
        Assert.Equal(2, s.Deserialize("a : 1 : System.Int32 ; broken : System.Int32 ; b : x : System.String"));
        Assert.Equal(1, s.GetInt("a", 0));
        Assert.Equal("x", s.GetString("b", ""));
        Assert.Equal(new[] { "DeserializeFail" }, FailureTypes);
        Assert.Contains("found 2", failures[0].desc);
        Assert.Contains("index 1", failures[0].desc);
        Assert.Contains("\"a\"", failures[0].desc);
    }

    [Fact]
    public void BadPartsAreReportedAsShortExcerpts_AndOnlyTheFirstFewOneByOne()
    {
        var s = new QRXPlayerPrefs(folder);
        string secret = "SECRET-" + new string('x', 5000);
        string text = "a : 1 : System.Int32" + string.Concat(Enumerable.Repeat(" ; " + secret, 50));
        Assert.Equal(1, s.Deserialize(text));
        // Of the 50 bad parts the first five get a report each, and one last report sums up the
        // other 45.
        Assert.Equal(QRXPlayerPrefs.MaxReportedBadParts + 1, failures.Count);
        // Each bad part is 5,007 characters long, so the limit shows that only an excerpt is
        // reported.
        Assert.All(failures, f => Assert.True(f.desc.Length < 300, f.desc));
        Assert.Contains("45 more parts", failures[^1].desc);
    }

    [Fact]
    public void AnUnknownTypeLeavesTheKeyWithNoValue_ReadAsTheDefault()
    {
        var s = new QRXPlayerPrefs(folder);
        // The key of the unknown type is kept without a value: HasKey finds it, but each getter
        // returns its default. The spelling TRUE shows that the case of a boolean does not matter.
        s.Deserialize("d : 1.5 : System.Double ; ok : TRUE : System.Boolean ; no : false : System.Boolean");
        Assert.True(host.Logged("Unsupported type: System.Double"));
        Assert.True(s.HasKey("d"));
        Assert.Equal("dflt", s.GetString("d", "dflt"));
        Assert.Equal(4f, s.GetFloat("d", 4f));
        Assert.True(s.GetBool("ok", false));
        Assert.False(s.GetBool("no", true));
        Assert.DoesNotContain("System.Double", s.Serialize());
    }

    /// <summary>
    /// The last argument is both the number of entries "a" adds and the value it ends with. A
    /// repeated key keeps its first value, so a is 1 and three entries are read; an unparsable one
    /// gives 0 and two entries.
    /// </summary>
    [Theory]
    [InlineData("a : 1 : System.Int32 ; a : 2 : System.Int32", "second time", 1)]
    [InlineData("a : one : System.Int32", "is no", 0)]
    [InlineData("a : 99999999999 : System.Int32", "is no", 0)]
    [InlineData("a : -1 : System.UInt32", "is no", 0)]
    [InlineData("a : yes : System.Boolean", "is no", 0)]
    public void ARepeatedKeyOrAnUnparsableValueIsSkipped_AndEveryOtherEntryIsKept(string bad, string reported, int a)
    {
        var s = new QRXPlayerPrefs(folder);
        Assert.Equal(a + 2, s.Deserialize("before : 7 : System.Int32 ; " + bad + " ; after : x : System.String"));
        Assert.Equal(7, s.GetInt("before", 0));
        Assert.Equal("x", s.GetString("after", ""));
        Assert.Equal(a, s.GetInt("a", 0));
        Assert.True(s.LastTextHadBadEntries);
        Assert.Equal(new[] { "DeserializeFail" }, FailureTypes);
        Assert.Contains(reported, failures[0].desc);
        // The flag describes the last text read, so a good text has to clear it.
        s.DeleteAll();
        s.Deserialize("before : 7 : System.Int32");
        Assert.False(s.LastTextHadBadEntries);
    }

    [Fact]
    public void ATextOfWhichNoEntryCanBeReadIsNotALoadedSave()
    {
        var s = new QRXPlayerPrefs(folder);
        // Made with the right key, so decryption succeeds. The false result comes from the text,
        // which holds no readable entry.
        string junk = QRXUtil.DESEncryptToBase64("this is not a store text at all", DefaultEnvelopeKey);
        Assert.False(s.DecryptAndDeserialize(junk));
        Assert.Contains("DeserializeFail", FailureTypes);
    }

    /// <summary>
    /// Length alone does not decide: the cases with é and with a tab have eight characters too, but
    /// one is not ASCII and the other is not printable.
    /// </summary>
    [Theory]
    [InlineData("Vt0rQ7lx", true)]
    [InlineData("abcdefgh", true)]
    [InlineData("  ~~!!{}", true)]
    [InlineData("", false)]
    [InlineData("short", false)]
    [InlineData("ninechars", false)]
    [InlineData("abcdéfgh", false)]
    [InlineData("abc\tdefg", false)]
    public void TheKeySettingTakesOnlyEightPrintableAsciiCharacters(string value, bool accepted)
    {
        if (accepted)
        {
            Assert.Equal(Encoding.ASCII.GetBytes(value), StoreKeySetting.Parse(value));
            return;
        }
        var e = Assert.Throws<StoreKeySettingException>(() => StoreKeySetting.Parse(value));
        Assert.Contains(StoreKeySetting.EnvironmentVariable, e.Message);
        // The message names the variable but must not repeat the rejected value. The empty value
        // is left out because any text contains it.
        if (value.Length > 0) Assert.DoesNotContain(value, e.Message);
    }

    [Fact]
    public void TheEnvironmentKeyReplacesTheDefault_AndSavesMadeWithOneDoNotReadWithTheOther()
    {
        Assert.Equal(Encoding.ASCII.GetBytes("Vt0rQ7lx"), StoreKeySetting.Parse(null));
        string withDefault = MixedStore().SerializeAndEncrypt();
        try
        {
            Environment.SetEnvironmentVariable(StoreKeySetting.EnvironmentVariable, "Deploy#1");
            // Changing the variable has no effect on a setting already read, so each change here
            // is followed by a reset.
            StoreKeySetting.Reset();
            StoreKeySetting.Validate();
            string withOverride = MixedStore().SerializeAndEncrypt();
            Assert.NotEqual(withDefault, withOverride);
            Assert.False(new QRXPlayerPrefs(folder).DecryptAndDeserialize(withDefault));
            Assert.True(new QRXPlayerPrefs(folder).DecryptAndDeserialize(withOverride));

            Environment.SetEnvironmentVariable(StoreKeySetting.EnvironmentVariable, "bad");
            StoreKeySetting.Reset();
            Assert.Throws<StoreKeySettingException>(StoreKeySetting.Validate);
            // A store that cannot build its key writes nothing rather than an empty or unreadable save.
            var s = MixedStore();
            s.SavePrefs();
            // The key error reaches the player's code as a reported failure and not as an
            // exception from SavePrefs.
            Assert.Equal(new[] { "SaveSerializationException" }, FailureTypes);
            Assert.False(File.Exists(PathA));
        }
        finally
        {
            // The variable belongs to the whole process, so it is put back even when an assertion
            // fails; otherwise later tests would run with a bad key.
            Environment.SetEnvironmentVariable(StoreKeySetting.EnvironmentVariable, null);
            StoreKeySetting.Reset();
        }
    }
}

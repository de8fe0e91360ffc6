using System.Security.Cryptography;
using System.Text;
using Vantorel.Core;

namespace Vantorel.Tests.core.storage;

public sealed class StoreTextAndEnvelopeTests : StorageFixture
{
    /// <summary>The envelope key of the default material, worked out by hand: "Vt0rQ7lx" with bytes 0, 1, 4 and 6 rewritten.</summary>
    private static readonly byte[] DefaultEnvelopeKey = { 0x75, 0x57, 0x30, 0x72, 0x70, 0x37, 0x55, 0x78 };

    public StoreTextAndEnvelopeTests()
    {
        Environment.SetEnvironmentVariable(StoreKeySetting.EnvironmentVariable, null);
        StoreKeySetting.Reset();
    }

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
        s.SetDateTime("when", new DateTime(2024, 1, 2, 3, 4, 5, DateTimeKind.Utc));
        s.SetDateTime("plain", new DateTime(2024, 1, 2, 3, 4, 5, DateTimeKind.Unspecified));
        s.SetInt("a", 2); // replaced in place
        return s;
    }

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
        Assert.Equal(12, back.Deserialize(MixedStoreText));
        Assert.Equal(@"C:\dir:x", back.GetString("b;key", ""));
        Assert.Equal(2, back.GetInt("a", 0));
        Assert.Equal("", back.GetString("empty", "d"));
        Assert.Equal(0.3333333f, back.GetFloat("third", 0));
        Assert.Equal(12345680f, back.GetFloat("big", 0));
        Assert.Equal(4_000_000_000u, back.GetUInt("u", 0));
        Assert.False(back.GetBool("ok", true));
        Assert.Equal(new DateTime(2024, 1, 2, 3, 4, 5, DateTimeKind.Utc), back.GetDateTime("when", default));
        Assert.Equal(DateTimeKind.Utc, back.GetDateTime("when", default).Kind);
        Assert.Equal(back.Serialize(), MixedStore().Serialize());
        Assert.Empty(failures);
    }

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

        using var des = DES.Create();
        des.Mode = CipherMode.CBC;
        des.Padding = PaddingMode.PKCS7;
        using var decryptor = des.CreateDecryptor(DefaultEnvelopeKey, DefaultEnvelopeKey);
        var cipher = Convert.FromBase64String(envelope);
        var plain = decryptor.TransformFinalBlock(cipher, 0, cipher.Length);
        Assert.NotEqual(0xEF, plain[0]);
        Assert.Equal(MixedStoreText, Encoding.UTF8.GetString(plain));

        var back = new QRXPlayerPrefs(folder);
        Assert.True(back.DecryptAndDeserialize(envelope));
        Assert.Equal(MixedStoreText, back.Serialize());
    }

    /// <summary>The store writes its text and envelope into buffers it keeps: a store that grows, shrinks and grows again must still give exact envelopes.</summary>
    [Fact]
    public void SuccessiveSavesOfAGrowingAndShrinkingStoreGiveExactEnvelopes()
    {
        var s = new QRXPlayerPrefs(folder);
        foreach (int size in new[] { 1, 5000, 3, 40_000, 0, 2 })
        {
            s.DeleteAll();
            if (size > 0) s.SetString("v;", new string('é', size) + ":\\");
            s.SetInt("n", size);
            var bytes = s.SerializeAndEncryptUtf8().ToArray();
            string expected = QRXUtil.DESEncryptToBase64(s.Serialize(), DefaultEnvelopeKey);
            Assert.Equal(expected, Encoding.ASCII.GetString(bytes));
            var back = new QRXPlayerPrefs(folder);
            Assert.True(back.DecryptAndDeserialize(expected));
            Assert.Equal(size, back.GetInt("n", -1));
            if (size > 0) Assert.Equal(new string('é', size) + ":\\", back.GetString("v;", ""));
        }
    }

    [Fact]
    public void AnEnvelopeWithAnotherKeyFailsCleanly()
    {
        var back = new QRXPlayerPrefs(folder);
        Assert.False(back.DecryptAndDeserialize(EnvelopeWithOtherKey(MixedStoreText)));
        Assert.Equal(0, back.Count);
        Assert.True(host.Logged("Unable to decrypt string: "));
    }

    [Fact]
    public void TheEmptyStoreIsTheEmptyEnvelope()
    {
        var s = new QRXPlayerPrefs(folder);
        Assert.Equal("", s.SerializeAndEncrypt());
        Assert.False(s.DecryptAndDeserialize(""));
        Assert.Equal("", QRXUtil.DESDecryptFromBase64("", DefaultEnvelopeKey));
    }

    [Fact]
    public void APartWithoutThreeFieldsIsReportedAndSkipped()
    {
        var s = new QRXPlayerPrefs(folder);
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
        Assert.Equal(QRXPlayerPrefs.MaxReportedBadParts + 1, failures.Count);
        Assert.All(failures, f => Assert.True(f.desc.Length < 300, f.desc));
        Assert.Contains("45 more parts", failures[^1].desc);
    }

    [Fact]
    public void AnUnknownTypeLeavesTheKeyWithNoValue_ReadAsTheDefault()
    {
        var s = new QRXPlayerPrefs(folder);
        s.Deserialize("d : 1.5 : System.Double ; ok : TRUE : System.Boolean ; no : false : System.Boolean");
        Assert.True(host.Logged("Unsupported type: System.Double"));
        Assert.True(s.HasKey("d"));
        Assert.Equal("dflt", s.GetString("d", "dflt"));
        Assert.Equal(4f, s.GetFloat("d", 4f));
        Assert.True(s.GetBool("ok", false));
        Assert.False(s.GetBool("no", true));
        Assert.DoesNotContain("System.Double", s.Serialize());
    }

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
        s.DeleteAll();
        s.Deserialize("before : 7 : System.Int32");
        Assert.False(s.LastTextHadBadEntries);
    }

    [Fact]
    public void ATextOfWhichNoEntryCanBeReadIsNotALoadedSave()
    {
        var s = new QRXPlayerPrefs(folder);
        string junk = QRXUtil.DESEncryptToBase64("this is not a store text at all", DefaultEnvelopeKey);
        Assert.False(s.DecryptAndDeserialize(junk));
        Assert.Contains("DeserializeFail", FailureTypes);
    }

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
            Assert.Equal(new[] { "SaveSerializationException" }, FailureTypes);
            Assert.False(File.Exists(PathA));
        }
        finally
        {
            Environment.SetEnvironmentVariable(StoreKeySetting.EnvironmentVariable, null);
            StoreKeySetting.Reset();
        }
    }
}

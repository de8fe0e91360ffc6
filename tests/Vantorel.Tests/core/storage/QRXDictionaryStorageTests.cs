/*
 * Tests the in-memory key-value store: typed values, defaults, dates kept as longs, key order and
 * nested key prefixes. A value keeps the kind it was stored with, and reading it as another kind
 * is logged and answered with the caller's default. Prefixes are added in front of keys while a
 * nested object saves or loads, and must be gone afterwards. A new host and store are made for
 * each test, and the host's log shows whether a read complained.
 */
using Vantorel.Core;
using Vantorel.Engine;

namespace Vantorel.Tests.core.storage;

public sealed class QRXDictionaryStorageTests : IDisposable
{
    private readonly HeadlessHost host = new();
    private readonly QRXDictionaryStorage store = new();

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Lets a test write its save and load steps as lambdas. A step left null does nothing, so a
    /// test can give just the side it needs.
    /// </summary>
    private sealed class Nested : QRXISaveable
    {
        public Action<QRXIStorageWriter>? save;
        public Action<QRXIStorageReader>? load;
        public void SaveMyData(QRXIStorageWriter writer) => save?.Invoke(writer);
        public void LoadMyData(QRXIStorageReader reader) => load?.Invoke(reader);
    }

    /// <summary>
    /// Uses edge values such as uint.MaxValue and long.MinValue, which would not survive storage in
    /// a narrower or differently signed type. An empty string is a real value and comes back as "",
    /// not as the default. A missing key is normal, so it leaves no log entry.
    /// </summary>
    [Fact]
    public void EachKindReadsBackExactly_AndMissingKeysGiveTheDefaultWithoutWriting()
    {
        store.SetBool("b", true);
        store.SetFloat("f", -2.25f);
        store.SetInt("i", -5);
        store.SetUInt("u", uint.MaxValue);
        store.SetLong("l", long.MinValue);
        store.SetString("s", "");
        Assert.True(store.GetBool("b", false));
        Assert.Equal(-2.25f, store.GetFloat("f", 0));
        Assert.Equal(-5, store.GetInt("i", 0));
        Assert.Equal(uint.MaxValue, store.GetUInt("u", 0));
        Assert.Equal(long.MinValue, store.GetLong("l", 0));
        Assert.Equal("", store.GetString("s", "d"));
        Assert.Equal(7, store.GetInt("missing", 7));
        Assert.False(store.HasKey("missing"));
        Assert.Empty(host.Runtime.Log);
    }

    /// <summary>
    /// The key holds the int 5 in all rows. Even a lossless widening is refused: reading it as a
    /// long gives the default 11, not 5.
    /// </summary>
    public static TheoryData<string, Func<QRXDictionaryStorage, object>, object> WrongKindReads => new()
    {
        { "int read as long", s => s.GetLong("k", 11), 11L },
        { "int read as uint", s => s.GetUInt("k", 12u), 12u },
        { "int read as float", s => s.GetFloat("k", 1.5f), 1.5f },
        { "int read as bool", s => s.GetBool("k", true), true },
        { "int read as text", s => s.GetString("k", "d"), "d" },
        { "int read as date", s => s.GetDateTime("k", new DateTime(2020, 1, 2)), new DateTime(2020, 1, 2) },
    };

    [Theory]
    [MemberData(nameof(WrongKindReads))]
    public void AValueOfAnotherKindIsLoggedAndGivesTheDefault_NeverThrows(string name, Func<QRXDictionaryStorage, object> read, object expected)
    {
        store.SetInt("k", 5);
        Assert.Equal(expected, read(store));
        Assert.True(host.Logged("Exception while getting key=[k]"), name);
        Assert.Equal(5, store.GetInt("k", 0)); // the stored value is untouched
    }

    /// <summary>
    /// Storing null is a quiet no-op: the key does not come into being, and SetValue reports it
    /// with false. A null key is a caller's error instead, and throws with the parameter name
    /// "key".
    /// </summary>
    [Fact]
    public void NoValueStoresNothing_AndANullKeyIsRefused()
    {
        store.SetString("s", null!);
        Assert.False(store.HasKey("s"));
        Assert.Equal("d", store.GetString("s", "d"));
        Assert.False(store.SetValue("s", null));
        var e = Assert.Throws<ArgumentNullException>(() => store.SetInt(null!, 1));
        Assert.Equal("key", e.ParamName);
        Assert.Contains("Can not assign a key of null.", e.Message);
    }

    /// <summary>
    /// Unlike GetInt, which leaves a missing key missing, GetDateTime stores the default it
    /// returns. It is kept as the long from ToBinary, so GetLong can read the same entry.
    /// </summary>
    [Fact]
    public void GetDateTimeOnAMissingKeyStoresTheDefault_InTheBinaryForm()
    {
        var x = new DateTime(2024, 2, 29, 13, 14, 15, DateTimeKind.Utc);
        Assert.Equal(x, store.GetDateTime("d", x));
        Assert.True(store.HasKey("d"));
        Assert.Equal(x.ToBinary(), store.GetLong("d", 0));
    }

    /// <summary>
    /// Includes the two ends of the range. A local time near year 1 is delicate because the binary
    /// form of local times goes through UTC, which can fall before the first representable date.
    /// The last entry adds 9,999,999 ticks to reach the largest DateTime.
    /// </summary>
    public static TheoryData<DateTime> Dates => new()
    {
        new DateTime(2024, 7, 1, 8, 30, 0, DateTimeKind.Local),
        new DateTime(1, 1, 1, 0, 0, 0, DateTimeKind.Local),
        new DateTime(2024, 7, 1, 8, 30, 0, DateTimeKind.Utc),
        new DateTime(9999, 12, 31, 23, 59, 59, DateTimeKind.Unspecified).AddTicks(9_999_999),
    };

    [Theory]
    [MemberData(nameof(Dates))]
    public void DatesKeepTheirTicksAndKind(DateTime date)
    {
        store.SetDateTime("d", date);
        var back = store.GetDateTime("d", DateTime.UnixEpoch);
        // Ticks and kind are compared separately, because DateTime equality ignores the kind and
        // would miss its loss.
        Assert.Equal(date.Ticks, back.Ticks);
        Assert.Equal(date.Kind, back.Kind);
    }

    /// <summary>
    /// A long that is no valid date is handled as a failed read, not as a missing key. The default
    /// is returned but not stored, so the original number is still there afterwards.
    /// </summary>
    [Fact]
    public void AStoredLongOutsideTheDateRangeGivesTheDefault_AndWritesNothing()
    {
        long invalid = 3155378975999999999L + 1; // one tick past 9999-12-31, kind unspecified
        store.SetLong("d", invalid);
        var fallback = new DateTime(2001, 1, 1);
        Assert.Equal(fallback, store.GetDateTime("d", fallback));
        Assert.Equal(invalid, store.GetLong("d", 0));
    }

    /// <summary>
    /// Overwriting "b" changes its value, and even its kind from int to string, but it keeps its
    /// place before "a".
    /// </summary>
    [Fact]
    public void KeysKeepTheOrderOfFirstInsertion()
    {
        store.SetInt("b", 1);
        store.SetInt("a", 2);
        store.SetString("b", "again");
        Assert.Equal(new[] { "b", "a" }, store.Entries.Select(e => e.Key));
        Assert.Equal("again", store.GetString("b", ""));
    }

    /// <summary>
    /// Prefixes join from the outside in: the outer object under "A" writes "Ak", and the inner one
    /// under "B" writes "ABk". The same key "k" can thus be used at both levels without a clash,
    /// and loading has to nest in the same way to find the values.
    /// </summary>
    [Fact]
    public void PrefixesNest_AndAreRemovedAfterwards_EvenWhenTheNestedSaveThrows()
    {
        var inner = new Nested { save = w => w.SetInt("k", 1), load = r => Assert.Equal(1, r.GetInt("k", 0)) };
        var outer = new Nested
        {
            save = w => { w.SetInt("k", 2); w.SaveMyDataWithPrefix(inner, "B"); },
            load = r => { Assert.Equal(2, r.GetInt("k", 0)); r.LoadMyDataWithPrefix(inner, "B"); },
        };
        store.SaveMyDataWithPrefix(outer, "A");
        Assert.Equal(new[] { "Ak", "ABk" }, store.Entries.Select(e => e.Key));
        Assert.Equal("", store.CurrentKeyPrefix);
        store.LoadMyDataWithPrefix(outer, "A");
        Assert.Equal("", store.CurrentKeyPrefix);

        var failing = new Nested { save = _ => throw new InvalidOperationException("boom") };
        // The exception reaches the caller, but the prefix is removed first. If it stayed, later
        // keys would be stored under "X" by mistake.
        Assert.Throws<InvalidOperationException>(() => store.SaveMyDataWithPrefix(failing, "X"));
        Assert.Equal("", store.CurrentKeyPrefix);

        // Removing a prefix that is not the current ending changes nothing, so a mismatched call
        // does not cut off part of another prefix.
        store.AddKeyPrefix("X");
        store.RemoveKeyPrefix("Y");
        Assert.Equal("X", store.CurrentKeyPrefix);
    }

    /// <summary>
    /// The prefix belongs to the save or load in progress and not to the stored data, so DeleteAll
    /// leaves it in place while the count drops to 0.
    /// </summary>
    [Fact]
    public void DeleteAllEmptiesTheStoreButKeepsThePrefix()
    {
        store.SetInt("a", 1);
        store.AddKeyPrefix("P");
        store.DeleteAll();
        Assert.Equal(0, store.Count);
        Assert.Equal("P", store.CurrentKeyPrefix);
    }
}

/*
 * Pins the core helpers to exact results: seeded random numbers and shuffles, dates and the clock,
 * pools, ordered and weighted collections, small value types, and extension methods up to posing
 * an animation. Where chance is involved, a test uses a fixed seed, a scripted draw, or a property
 * that holds for any order. Classes that need the engine hold a HeadlessHost; xUnit builds a new
 * instance of the class for each test and disposes it afterwards, so scene objects and log lines
 * do not carry over. The clock override is static, so the test that sets it must also clear it.
 */
using System.Text;
using Vantorel.Core;
using Vantorel.Engine;

namespace Vantorel.Tests.Core;

public class RandomAndDateTests
{
    /// <summary>
    /// The exact draws matter because seeded results are built on them: the shuffle test below
    /// depends on seed 1 giving 41, 18467, 6334. The length of the expected array decides how many
    /// draws are made.
    /// </summary>
    [Theory]
    [InlineData(1, new[] { 41, 18467, 6334 })]
    [InlineData(0, new[] { 38, 7719, 21238, 2437, 8855 })]
    public void Generator_GivesTheKnownSequences(int seed, int[] expected)
    {
        var rng = new QRXRandomGenerator(seed);
        Assert.Equal(expected, expected.Select(_ => rng.GetNext()));
    }

    [Fact]
    public void Generator_WithANegativeSeedWrapsAndStaysInRange()
    {
        // The seed lies close to the lowest int, so arithmetic on it overflows easily; a draw must
        // still be non-negative and at most 32767, both ends included.
        var rng = new QRXRandomGenerator(int.MinValue + 7);
        for (int i = 0; i < 1000; i++) Assert.InRange(rng.GetNext(), 0, 32767);
    }

    /// <summary>
    /// The two spans are independent. 23:30 to 00:30 is one hour but crosses midnight, so it counts
    /// one day; 00:10 to 23:50 is almost a full day but counts none. An end before the start makes
    /// both negative.
    /// </summary>
    [Theory]
    [InlineData("2025-03-04T23:30", "2025-03-05T00:30", 1.0, 1)]
    [InlineData("2025-03-05T00:10", "2025-03-05T23:50", 23 + 40 / 60.0, 0)]
    [InlineData("2025-03-05T00:30", "2025-03-04T23:30", -1.0, -1)]
    public void TimeSpan_PairsElapsedTimeWithCalendarDays(string start, string end, double hours, int days)
    {
        var span = new QRXTimeSpan(DateTime.Parse(start), DateTime.Parse(end));
        // Compared to six decimals because 23 + 40 / 60.0 has no exact binary form.
        Assert.Equal(hours, span.spanBetweenTimes.TotalHours, 6);
        Assert.Equal(days, span.spanBetweenDates.TotalDays);
    }

    [Fact]
    public void SeededShuffle_IsReproducible_AndFollowsTheSwapRule()
    {
        var a = Enumerable.Range(0, 20).ToList();
        var b = Enumerable.Range(0, 20).ToList();
        a.Shuffle(1234);
        b.Shuffle(1234);
        Assert.Equal(a, b);
        // Sorting the shuffled list must give back 0 to 19, which shows that no element was lost
        // or doubled.
        Assert.Equal(Enumerable.Range(0, 20), a.Order());

        // Seed 1 draws 41, 18467, 6334: j = 0 + 41 % 3 = 2, then j = 1 + 18467 % 2 = 2, then j = 2.
        var three = new List<char> { 'a', 'b', 'c' };
        // The swaps turn abc into cba (0 with 2), then into cab (1 with 2); the last one swaps
        // index 2 with itself.
        three.Shuffle(1);
        Assert.Equal("cab", new string(three.ToArray()));
    }

    [Fact]
    public void ClockOverride_DrivesNowTodayAndUtc()
    {
        var fixedTime = new DateTime(2025, 6, 1, 13, 45, 0);
        // The override is static and would leak into other tests, hence the reset to null in the
        // finally block.
        QRXDateTime.SetClock(() => fixedTime);
        try
        {
            // The fixed time has an unspecified kind, so Local must come from QRXDateTime. The
            // next check still passes because DateTime equality compares ticks and ignores the
            // kind.
            Assert.Equal(DateTimeKind.Local, QRXDateTime.Now.Kind);
            Assert.Equal(fixedTime, QRXDateTime.Now);
            Assert.Equal(fixedTime.Date, QRXDateTime.Today);
            Assert.Equal(DateTimeKind.Utc, QRXDateTime.UtcNow.Kind);
            Assert.Equal(QRXDateTime.Now.ToUniversalTime(), QRXDateTime.UtcNow);
        }
        finally { QRXDateTime.SetClock(null); }
    }
}

public class ContainerTests : IDisposable
{
    private readonly HeadlessHost host = new();
    public void Dispose() => host.Dispose();

    private sealed class Item { public int Id; }

    [Fact]
    public void Pool_CreatesWhenEmpty_CallsFetchAndRelease_AndIgnoresEmptyReturns()
    {
        int created = 0, fetched = 0, released = 0;
        // The factory numbers the items in order of creation, so the ids below tell which item
        // came out and when it was made.
        var pool = new QRXPool<Item>(() => new Item { Id = ++created }, null, _ => fetched++, _ => released++);
        pool.Prepopulate(3);
        // Filling the pool in advance is not a return, so the release callback must not run.
        Assert.Equal(0, released);
        var items = Enumerable.Range(0, 4).Select(_ => pool.Fetch()).ToList();
        Assert.Equal(4, created);
        Assert.Equal(4, fetched);
        // The last item stored comes out first: 3, 2, 1. The fourth fetch finds the pool empty and
        // creates item 4.
        Assert.Equal(new[] { 3, 2, 1, 4 }, items.Select(i => i.Id));

        pool.Return(null!);
        Assert.Equal(0, pool.Count);
        pool.Return(items[0]);
        Assert.Equal(1, released);
        Assert.Same(items[0], pool.Fetch());
    }

    [Fact]
    public void Pool_IgnoresASecondReturnOfTheSameItem_SoTwoOwnersNeverShareIt()
    {
        var pool = new QRXPool<Item>(() => new Item(), null, null, null);
        var item = pool.Fetch();
        pool.Return(item);
        pool.Return(item);
        Assert.Equal(1, pool.Count);
        Assert.True(host.Logged("already in the pool"));
        // The first fetch takes the single pooled item and the second has to create one. Had the
        // second return been stored, both fetches would hand out the same item.
        Assert.NotSame(pool.Fetch(), pool.Fetch());
    }

    [Fact]
    public void Pool_ReplacesADestroyedSceneObject_AndIgnoresItsReturn()
    {
        int created = 0;
        var pool = new QRXPool<GameObject>(() => new GameObject($"pooled{++created}"), null, null, null);
        var first = pool.Fetch();
        pool.Return(first);
        // Destroyed while it sits in the pool: the reference still exists, but the scene object is
        // dead, so Fetch must pass over it and call the factory again.
        EngineObject.DestroyImmediate(first);
        var next = pool.Fetch();
        Assert.NotSame(first, next);
        Assert.Equal(2, created);
        pool.Return(first);
        Assert.Equal(0, pool.Count);
    }

    [Fact]
    public void OrderedSet_KeepsInsertionOrder()
    {
        // Removing b and adding it again puts it at the end, while adding a, which is already
        // there, returns false and leaves it in place.
        var set = new QRXOrderedSet<string>(4);
        Assert.True(set.Add("a"));
        set.Add("b");
        set.Add("c");
        Assert.True(set.Remove("b"));
        Assert.False(set.Remove("b"));
        set.Add("b");
        Assert.False(set.Add("a"));
        Assert.Equal(new[] { "a", "c", "b" }, set);
    }

    [Fact]
    public void OrderedSet_TrimmedAfterABusyMoment_KeepsItsElementsInOrder_AndAfterAReserveAddsAndRemovesWithoutAllocating()
    {
        var items = Enumerable.Range(0, 1000).Select(i => $"t{i}").ToArray();
        var set = new QRXOrderedSet<string>(4);
        foreach (var item in items) set.Add(item); // a busy moment: a thousand nodes, all kept once removed
        foreach (var item in items.Skip(3)) set.Remove(item);
        set.TrimSpares(8);
        Assert.Equal(items.Take(3), set);

        // Room for the 200 elements each round adds on top of the three already held. The strings
        // were made earlier, so the byte count covers only the set's own work.
        set.Reserve(200);
        // This counter belongs to the current thread, so tests running in parallel do not disturb
        // it.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int round = 0; round < 3; round++)
        {
            for (int i = 3; i < 203; i++) set.Add(items[i]);
            for (int i = 3; i < 203; i++) set.Remove(items[i]);
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        set.Remove("t1");
        set.Add("t1");
        Assert.Equal(new[] { "t0", "t2", "t1" }, set);
    }

    private sealed record W(string Name, int weight) : QRXIWeightedItem;

    /// <summary>A generator that answers a fixed draw.</summary>
    private sealed class ScriptedRandom(int draw) : Random
    {
        /// <summary>
        /// Keeps the bound the list asked for, so a test can check the sum of the weights. Only
        /// Next(int) is scripted; other overloads keep the base behaviour.
        /// </summary>
        public int? AskedMax;
        public override int Next(int maxValue) { AskedMax = maxValue; return draw; }
    }

    /// <summary>
    /// The pick is the first candidate whose running weight sum exceeds the draw: with weights 1
    /// and 3, draw 0 gives a, and draws 1 to 3 give b. If the candidates' weights add up to zero,
    /// the first candidate is taken; if the exclusion leaves no candidate, the result is null.
    /// </summary>
    public static TheoryData<int[], string?, int, string?> WeightedCases => new()
    {
        // weights of a, b, c; excluded item; scripted draw; expected pick
        { new[] { 1, 3 }, null, 0, "a" },
        { new[] { 1, 3 }, null, 1, "b" },
        { new[] { 1, 3 }, null, 3, "b" },
        { new[] { 0, 0, 0 }, null, 0, "a" },
        { new[] { 0, 5, 0 }, "b", 0, "a" },
        { new[] { 2, 0, 2 }, null, 2, "c" },
        { new[] { 2, 2 }, "a", 1, "b" },
        { new[] { 1 }, "a", 0, null },
    };

    [Theory]
    [MemberData(nameof(WeightedCases))]
    public void WeightedList_PicksByTheDrawWalkingTheCandidates(int[] weights, string? excluded, int draw, string? expected)
    {
        // Names follow the position, a for index 0, b for index 1, so the cases can refer to items
        // by letter.
        var items = weights.Select((w, i) => new W(((char)('a' + i)).ToString(), w)).ToList();
        var list = new QRXWeightedList<W>(items);
        var exclusions = excluded is null ? null : new List<W> { items.First(i => i.Name == excluded) };
        Assert.Equal(expected, list.GetRandomItem(new ScriptedRandom(draw), exclusions)?.Name);
    }

    [Fact]
    public void WeightedList_ExcludesOnlyTheFirstOccurrence_AndDrawsBelowTheSum()
    {
        var a = new W("a", 1);
        var b = new W("b", 3);
        var list = new QRXWeightedList<W>(new[] { a, b, a });
        var rng = new ScriptedRandom(3);
        // Excluding a removes only its first entry, leaving b with 3 and the last a with 1. The
        // bound is therefore 4, and draw 3 passes b and lands on the remaining a.
        Assert.Same(a, list.GetRandomItem(rng, new List<W> { a }));
        Assert.Equal(4, rng.AskedMax);
        // Seen as a plain List, it is still the same storage: an Add through it raises the
        // weighted list's Count from 3 to 4.
        List<W> underlying = list;
        underlying.Add(b);
        Assert.Equal(4, list.Count);
    }

    [Fact]
    public void Tuple_EqualityTextAndHash()
    {
        var t = new QRXIntTuple(3, 4);
        Assert.True(t == new QRXIntTuple(3, 4));
        Assert.False(t.Equals(new QRXIntTuple(4, 3)));
        // Equality holds across the derived and the generic type, but the order of the two values
        // counts.
        Assert.True(t.Equals((object)new QRXTuple<int, int>(3, 4)));
        Assert.False(t.Equals(null));
        Assert.Equal("[<3, 4>", t.ToString());
        Assert.Equal(3 ^ 4, t.GetHashCode());
    }

    /// <summary>
    /// The argument stands on the left and the stored 10 on the right, so 9 LessThan is true. An
    /// undefined operator value gives false instead of throwing.
    /// </summary>
    [Theory]
    [InlineData(LogicalOperators.GreaterThanOrEqual, 10, true)]
    [InlineData(LogicalOperators.GreaterThanOrEqual, 11, true)]
    [InlineData(LogicalOperators.GreaterThanOrEqual, 9, false)]
    [InlineData(LogicalOperators.LessThan, 9, true)]
    [InlineData(LogicalOperators.LessThanOrEqual, 11, false)]
    [InlineData(LogicalOperators.NotEqual, 10, false)]
    [InlineData((LogicalOperators)99, 10, false)]
    public void LogicOperator_ComparesWithTheStoredValue(LogicalOperators op, int lhs, bool expected)
        => Assert.Equal(expected, new QRXLogicOperatorInt { logicOp = op, storedRhs = 10 }.Evaluate(lhs));

    [Fact]
    public void Enumeration_EqualityAndOrder()
    {
        var a = new QRXEnumeration(1, "one");
        Assert.True(a == new QRXEnumeration(1, "one"));
        // The same number with another name is not equal; both parts count.
        Assert.True(a != new QRXEnumeration(1, "uno"));
        Assert.True((QRXEnumeration?)null == null);
        Assert.False(a == null);
        Assert.True(a.CompareTo(new QRXEnumeration(2, "two")) < 0);
    }

    [Fact]
    public void DynamicPair_ReadsTheCurrentValue_AndSafeAddReplaces()
    {
        int counter = 1;
        var pair = new QRXDynamicKeyValuePair<string, int>("k", () => counter);
        // The pair holds the delegate, not its result, so a change made after construction shows
        // up when value is read. A null delegate gives the default, 0.
        counter = 5;
        Assert.Equal(5, pair.value);
        Assert.Equal(0, new QRXDynamicKeyValuePair<string, int>("k", null).value);

        var d = new Dictionary<string, int>();
        d.SafeAdd("x", 1);
        // Dictionary.Add would throw on the second x; SafeAdd overwrites it.
        d.SafeAdd("x", 2);
        Assert.Equal(2, d["x"]);
    }
}

public class ExtensionTests : IDisposable
{
    private readonly HeadlessHost host = new();
    public void Dispose() => host.Dispose();

    [Fact]
    public void NextRandomElement_HandsOutEveryElementOncePerCycle_AndNeverRepeatsAcrossReshuffles()
    {
        var array = new[] { "a", "b", "c", "d" };
        string? previous = null;
        // The last element of one cycle must differ from the first of the next. A reshuffle that
        // ignored this would repeat about one time in four, so 200 cycles make it all but certain
        // to show.
        for (int cycle = 0; cycle < 200; cycle++)
        {
            var handed = Enumerable.Range(0, array.Length).Select(_ => array.GetNextRandomElement(true)!).ToList();
            Assert.Equal(array.Order(), handed.Order());
            Assert.NotEqual(previous, handed[0]);
            previous = handed[^1];
        }
    }

    [Fact]
    public void NextRandomElement_WithoutReshuffle_RepeatsTheSameOrder_AndResetStartsFresh()
    {
        var array = new[] { 1f, 2f, 3f };
        var first = Enumerable.Range(0, 3).Select(_ => array.GetNextRandomElement(false)).ToList();
        var second = Enumerable.Range(0, 3).Select(_ => array.GetNextRandomElement(false)).ToList();
        Assert.Equal(first, second);
        Assert.Equal(new[] { 1f, 2f, 3f }, first.Order());

        array.GetNextRandomElement(false); // one into a cycle
        var afterReset = Enumerable.Range(0, 3).Select((_, i) => array.GetNextRandomElement(false, i == 0)).ToList();
        Assert.Equal(new[] { 1f, 2f, 3f }, afterReset.Order());

        Assert.Null(Array.Empty<string>().GetNextRandomElement());
        Assert.Equal("only", new[] { "only" }.GetNextRandomElement());
    }

    [Fact]
    public void NextElement_CyclesInOrder_AndKeepsWorkingWhenTheListChanges()
    {
        var list = new List<int> { 10, 11, 12 };
        Assert.Equal(new[] { 10, 11, 12, 10, 11 }, Enumerable.Range(0, 5).Select(_ => list.GetNextElement()));
        // Five calls have left the position at index 2. The list becomes 10, 11, 20, so the next
        // call gives 20 and the one after wraps to 10.
        list.RemoveAt(2);
        list.Add(20);
        Assert.Equal(new[] { 20, 10 }, Enumerable.Range(0, 2).Select(_ => list.GetNextElement()));
        Assert.Equal(0, new List<int>().GetNextElement());
    }

    [Fact]
    public void RandomElement_RefusesNullAndEmpty()
    {
        // An extension method can be called on null, so the check inside RandomElement is what
        // throws and names the parameter.
        Assert.Equal("items", Assert.Throws<ArgumentNullException>(() => ((List<int>)null!).RandomElement()).ParamName);
        Assert.StartsWith("items is an empty collection", Assert.Throws<ArgumentException>(() => new List<int>().RandomElement()).Message);
        Assert.Equal(7, new[] { 7 }.RandomElement());
    }

    [Fact]
    public void ListHelpers_RemoveAllAndSelectRandomAndSortShuffle()
    {
        var list = new List<int> { 1, 2, 1, 3 };
        // Each listed value removes one occurrence, the first, so the second 1 survives.
        list.RemoveAll(new[] { 1, 3 });
        Assert.Equal(new[] { 2, 1 }, list);
        // The cast picks the extension; a bare null would bind to List's own RemoveAll, which
        // takes a predicate. A null sequence removes nothing.
        list.RemoveAll((IEnumerable<int>?)null);
        Assert.Equal(2, list.Count);

        Assert.Equal(new List<int> { 4, 5, 6 }.SelectRandom(42), new List<int> { 4, 5, 6 }.SelectRandom(42));
        Assert.Throws<ArgumentException>(() => new List<int>().SelectRandom(new Random(1)));

        var shuffled = Enumerable.Range(0, 50).ToList();
        shuffled.SortShuffle(new Random(3));
        Assert.Equal(Enumerable.Range(0, 50), shuffled.Order());
    }

    /// <summary>
    /// In aab the match that starts at index 0 fails on its second character, and the search must
    /// resume at index 1, not after it. In xa the match runs out of text and must end in -1. An
    /// empty search text also gives -1, unlike string.IndexOf.
    /// </summary>
    [Theory]
    [InlineData("aab", "ab", 0, false, 1)]
    [InlineData("xa", "ab", 0, false, -1)]
    [InlineData("xab", "AB", 0, true, 1)]
    [InlineData("xab", "AB", 0, false, -1)]
    [InlineData("abab", "ab", 1, false, 2)]
    [InlineData("abc", "c", 3, false, -1)]
    [InlineData("", "a", 0, false, -1)]
    [InlineData("abc", "", 0, false, -1)]
    public void StringBuilderIndexOf(string text, string find, int start, bool ignoreCase, int expected)
        => Assert.Equal(expected, new StringBuilder(text).IndexOf(find, start, ignoreCase));

    /// <summary>
    /// Called through the class name because on an instance StringBuilder's own Append(object)
    /// would win and append the array's type name.
    /// </summary>
    [Fact]
    public void StringBuilderAppend_AppendsEveryString()
        => Assert.Equal("abc", StringBuilderExtensions.Append(new StringBuilder(), new[] { "a", "b", "c" }).ToString());

    /// <summary>
    /// 1994 splits into M, CM, XC, IV. Above 3999 M simply repeats, and zero gives an empty text.
    /// </summary>
    [Theory]
    [InlineData(1994u, "MCMXCIV")]
    [InlineData(4000u, "MMMM")]
    [InlineData(0u, "")]
    [InlineData(49u, "XLIX")]
    public void RomanNumerals(uint number, string expected) => Assert.Equal(expected, number.ToRomanNumeral());

    [Theory]
    [InlineData("12", 12)]
    [InlineData("-3", -3)]
    [InlineData("x", 7)]
    [InlineData(null, 7)]
    public void ToInt32_GivesTheDefaultWhenTheTextDoesNotParse(string? text, int expected) => Assert.Equal(expected, text.ToInt32(7));

    [Fact]
    public void Dates_EpochAndShortForm()
    {
        var date = new DateTime(2024, 3, 7, 0, 0, 1, 500);
        // The date has no kind and is read without a time-zone shift, so the result does not
        // depend on the machine. The seconds value drops the 500 ms.
        Assert.Equal(1709769601500L, date.MillisecondsSinceEpoch());
        Assert.Equal(1709769601L, date.SecondsSinceEpoch());
        Assert.Equal("3/7/24", date.ToShortDateStringNoLeadingZero());
        var justBefore = new DateTime(1969, 12, 31, 23, 59, 59, 999);
        Assert.Equal(-1L, justBefore.MillisecondsSinceEpoch());
        Assert.Equal(0L, justBefore.SecondsSinceEpoch()); // truncated toward zero
    }

    [Fact]
    public void Rects_ContainmentAndAspectRatio()
    {
        var outer = new Rect(0, 0, 10, 10);
        // Shared edges count as inside. The next rectangle starts at x 1 with width 10, so it
        // reaches 11 and sticks out.
        Assert.True(outer.Contains(new Rect(0, 0, 10, 10)));
        Assert.False(outer.Contains(new Rect(1, 1, 10, 2)));
        Assert.Equal(2f, new Rect(0, 0, 200, 100).AspectRatio());
        Assert.Equal(0f, new Rect(0, 0, 0, 100).AspectRatio());
    }

    [Fact]
    public void SceneObjects_AddOrGetAndSetLayer()
    {
        var parent = new GameObject("p");
        var child = new GameObject("c");
        child.transform.SetParent(parent.transform);
        var first = parent.AddOrGetComponentIfExists<Probe>();
        Assert.Same(first, parent.AddOrGetComponentIfExists<Probe>());
        // Without the flag only the parent changes and the child stays on layer 0; with it the
        // child follows. A null object is accepted and ignored.
        parent.SetLayer(5, false);
        Assert.Equal((5, 0), (parent.Layer, child.Layer));
        parent.SetLayer(7, true);
        Assert.Equal((7, 7), (parent.Layer, child.Layer));
        ((GameObject?)null).SetLayer(3, true);
    }

    private sealed class Probe : MonoBehaviour { }
}

public class AnimationExtensionTests : IDisposable
{
    private readonly HeadlessHost host = new();
    public void Dispose() => host.Dispose();

    /// <summary>
    /// The curve moves X from 0 to 10 over two seconds, so a normalized time t must give X = 10t.
    /// Automatic play is off, so whether the clip plays depends only on the call under test.
    /// </summary>
    private static (GameObject go, Animation animation, AnimationClip clip) Slide()
    {
        var go = new GameObject("slider");
        var animation = go.AddComponent<Animation>();
        animation.playAutomatically = false;
        var clip = new AnimationClip("slide");
        clip.SetCurve("", (g, v) => g.transform.LocalPosition = new System.Numerics.Vector3(v, 0, 0), AnimationCurve.Linear(0, 0, 2, 10));
        return (go, animation, clip);
    }

    [Theory]
    [InlineData(0.25f, false, 2.5f)]
    [InlineData(1f, true, 10f)]
    public void SampleNormalizedTime_PosesTheObject_AndPlaysOnlyWhenAsked(float t, bool play, float expectedX)
    {
        var (go, animation, clip) = Slide();
        animation.SampleNormalizedTime(clip, t, play); // no state yet: the clip is added under its name
        Assert.Equal(expectedX, go.transform.LocalPosition.X, 4);
        Assert.Same(clip, animation.clip);
        Assert.Equal(play, animation.IsPlaying("slide"));

        // This overload relies on the clip assigned by the call above. In the second case the
        // animation was playing, so the last check also shows that passing false stops it.
        animation.SampleNormalizedTime(0.5f, false); // the component's own clip
        Assert.Equal(5f, go.transform.LocalPosition.X, 4);
        Assert.False(animation.isPlaying);
    }
}

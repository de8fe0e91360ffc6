/*
 * Checks the player's switches, the audio manager that obeys them, the sound table loaded from the
 * content, and the A/B test that decides whether continues cost diamonds. Each class builds its
 * own headless host and disposes it, because the settings and managers are reached through static
 * instances tied to the current world. Order matters in two places: the settings have every switch
 * off until LoadMyData has run, and the A/B manager does not pick its current test until it has
 * loaded or initialised.
 */
using Vantorel.Analytics;
using Vantorel.Core;
using Vantorel.Engine;
using Vantorel.Game.Shell;
using Vantorel.Standard;

namespace Vantorel.Tests.GameShell;

/// <summary>
/// The settings start with every switch off, and loading an empty store turns them on. Code that
/// reads a switch before the load therefore sees "off".
/// </summary>
public sealed class OrbalonUserSettingsTests : IDisposable
{
    private readonly HeadlessHost host = new();

    public void Dispose() => host.Dispose();

    [Fact]
    public void BeforeLoadingEverySwitchIsOff_AFreshStoreTurnsEveryOneOn_AndTheyRoundTrip()
    {
        var settings = OrbalonUserSettings.instance;
        Assert.False(settings.areSoundsEnabled || settings.isMusicEnabled || settings.useAdvancedAimline);

        var store = new QRXDictionaryStorage();
        settings.LoadMyData(store);
        Assert.True(settings.areSoundsEnabled && settings.isMusicEnabled && settings.useAdvancedAimline);

        settings.SetAreSoundsEnabled(false);
        settings.SetUseAdvancedAimline(false);
        var saved = new QRXDictionaryStorage();
        settings.SaveMyData(saved);
        // Each fallback is the opposite of the value expected, so a key that was never written
        // would fail the check instead of passing by its default.
        Assert.False(saved.GetBool("SoundsEnabled", true));
        Assert.True(saved.GetBool("MusicEnabled", false));
        Assert.False(saved.GetBool("UseAdvancedAimline", true));

        // Creating a second host makes its world the current one, so the static instance now gives
        // that world's settings. The first host is made current again before the test ends.
        using var next = new HeadlessHost();
        Assert.False(OrbalonUserSettings.instance.isMusicEnabled); // a new world starts unloaded
        host.Runtime.MakeCurrent();
    }

    [Fact]
    public void TheSoundAndMusicSwitches_TellTheAudioManager_TheAimLineSwitchDoesNot()
    {
        var manager = new GameObject("Audio").AddComponent<VTLAudioManager>();
        int changes = 0;
        manager.onAudioSettingsChanged += () => changes++;
        OrbalonUserSettings.instance.SetAreSoundsEnabled(false);
        OrbalonUserSettings.instance.SetIsMusicEnabled(false);
        // One notification for each of the two switches. The count must stay at 2 after the
        // aim-line change below.
        Assert.Equal(2, changes);
        OrbalonUserSettings.instance.SetUseAdvancedAimline(false);
        Assert.Equal(2, changes);
    }
}

/// <summary>
/// Plays silent clips against a recording backend and moves time by hand. The manager is updated by
/// Step, so requests progress only when a test steps.
/// </summary>
public sealed class VTLAudioManagerTests : IDisposable
{
    /// <summary>
    /// At 0.125 seconds a frame, a clip of 0.5 seconds lasts 4 frames.
    /// </summary>
    private const double Frame = 0.125;
    private readonly HeadlessHost host = new() { DefaultFrameTime = Frame };
    private readonly VTLAudioManager manager;

    public VTLAudioManagerTests()
    {
        manager = new GameObject("Audio").AddComponent<VTLAudioManager>();
        // Loading an empty store turns the sounds on. Without it each play would be refused, as in
        // the sound-off test.
        OrbalonUserSettings.instance.LoadMyData(new QRXDictionaryStorage());
    }

    public void Dispose() => host.Dispose();

    private static HNZAudioHook Hook(string name, float seconds = 0.5f) => new(AudioClip.CreateSilent(name, seconds, 1000), false);

    /// <summary>
    /// The host steps first, then the manager is given the same frame time, so both clocks advance
    /// together.
    /// </summary>
    private void Step(int frames) { for (int i = 0; i < frames; i++) { host.Step(); manager.DoUpdate(QRXTimeVals.FromFrame((float)Frame)); } }

    private RecordingAudioBackend Recording => AudioSystem.Of(host.Runtime).Recording!;

    [Fact]
    public void TheManagerIsTheGamesAndTheFrameworks_AndItsTableIsTheFrameworksToo()
    {
        manager.vtlAudioHooks = new VTLAudioHooks();
        Assert.Same(manager, VTLAudioManager.gameInstance);
        Assert.Same(manager, HNZAudioManager.hnzInstance);
        Assert.Same(manager.vtlAudioHooks, VTLAudioHooks.instance);
        Assert.Same(manager.vtlAudioHooks, manager.hnzAudioHooks);
    }

    /// <summary>
    /// A refused play returns null but still runs its completion, so a caller waiting on a sound is
    /// not left hanging. Four entry points are tried, hence four completions.
    /// </summary>
    [Fact]
    public void WithSoundOff_EveryPlayIsRefused_AndItsCompletionRunsAtOnce()
    {
        OrbalonUserSettings.instance.SetAreSoundsEnabled(false);
        var hook = Hook("blip");
        var hooks = new[] { Hook("a"), Hook("b") };
        int completions = 0;

        Assert.Null(manager.PlayAudioHook(hook, () => completions++));
        Assert.Null(hook.Play(() => completions++));
        Assert.Null(hooks.PlayNextRandom(true, () => completions++));
        Assert.Null(hooks.PlayAtPosition(1, () => completions++));
        Assert.Equal(4, completions);

        manager.PlayUniqueAudioHook(hook);
        Assert.Empty(manager.activeUniqueAudioHooks); // refused, so free again at once
        Step(2);
        Assert.Empty(Recording.Played);
    }

    [Fact]
    public void AUniqueHookPlayedTwice_PlaysOnce_AndAgainAfterItFinished()
    {
        var hook = Hook("unique", 0.5f);
        manager.PlayUniqueAudioHook(hook);
        manager.PlayUniqueAudioHook(hook);
        Step(1);
        Assert.Single(manager.ActiveRequests);
        Assert.Equal(new[] { hook }, manager.activeUniqueAudioHooks);

        // With the step above, 7 frames or 0.875 seconds have passed, beyond the clip's 0.5, so
        // the hook has left the active set and may play again.
        Step(6);
        Assert.Empty(manager.activeUniqueAudioHooks);
        manager.PlayUniqueAudioHook(hook);
        Step(1);
        Assert.Single(manager.ActiveRequests);
    }

    [Theory]
    [InlineData(0, "s0")]
    [InlineData(2, "s2")]
    [InlineData(3, null)]   // beyond the end: nothing, no crash
    [InlineData(-1, null)]
    public void AnArrayPlayedByPosition_IgnoresAnIndexOutsideIt(int index, string? played)
    {
        var hooks = new[] { Hook("s0"), Hook("s1"), Hook("s2") };
        int completions = 0;
        var request = hooks.PlayAtPosition(index, () => completions++);
        Step(1);
        Assert.Equal(played, request?.requestedHook?.clip?.name);
        // A refused index completes at once. A valid one has had a single 0.125-second frame of
        // its 0.5 seconds, so its completion has not run yet.
        Assert.Equal(played is null ? 1 : 0, completions);
    }

    [Theory]
    [InlineData(0, "s0")]
    [InlineData(7, "s1")]
    public void AClampedPosition_TakesTheLastEntryBeyondTheEnd(int index, string played)
    {
        var hooks = new[] { Hook("s0"), Hook("s1") };
        // Index 7 in an array of two becomes 1. An empty array has no last entry to fall back on
        // and gives null.
        Assert.Equal(played, hooks.PlayAtClampedPosition(index)!.requestedHook!.clip!.name);
        Assert.Null(Array.Empty<QRXAudioHook>().PlayAtClampedPosition(0));
    }
}

public sealed class GameSoundTableContentTests : IDisposable
{
    private readonly HeadlessHost host = new();

    public void Dispose() => host.Dispose();

    [Fact]
    public void TheGamesSoundTable_LoadsFromTheContent_WithAClipForEveryHook_AndTheDefaultIntervals()
    {
        var table = VTLAudioHooks.LoadFromContent();
        Assert.NotNull(table);
        // Reflection flattens the public fields, single hooks and arrays alike, into name and hook
        // pairs and drops other types. A hook field added to the table is covered without a change
        // here.
        var hooks = typeof(VTLAudioHooks).GetFields()
            .SelectMany(f => f.GetValue(table) switch { HNZAudioHook h => new[] { (f.Name, h) }, HNZAudioHook[] a => a.Select(h => (f.Name, h)), _ => [] })
            .ToList();
        // Guards the next check, which would pass on an empty list.
        Assert.True(hooks.Count > 200, $"{hooks.Count} hooks");
        Assert.All(hooks, h => Assert.True(h.h.clip is not null, h.Name));
        Assert.Equal(3, table!.starEarnedAppearSounds.Length);
        Assert.Equal(0.18f, table.timeBetweenPaddleBounceSounds);
        Assert.Equal(0.5f, table.timeBetweenLaserEndSounds);
    }

    [Fact]
    public void ATableWithAnEmptyVariantArray_IsRefused()
    {
        // An empty array would leave nothing to pick from at play time, so Validate must report it
        // by field name.
        var table = new VTLAudioHooks { brickHit = Array.Empty<HNZAudioHook>() };
        Assert.Contains(table.Validate(), p => p.field == "brickHit");
    }
}

public sealed class VTLABTestManagerTests : IDisposable
{
    private readonly HeadlessHost host = new();
    private readonly VTLABTestManager manager;

    // Tests made by hand, without the authored definitions.
    public VTLABTestManagerTests()
    {
        manager = new GameObject("AB").AddComponent<VTLABTestManager>();
        // Starts with no authored definitions, so the manager holds just the tests that a case
        // adds.
        manager.configAssets = new();
    }

    public void Dispose() => host.Dispose();

    private QRXABTest AddTest()
    {
        var test = new QRXABTest(VTLABTestManager.GAME_FLOW_TEST_NAME);
        manager.CreateABTest(test);
        return test;
    }

    /// <summary>
    /// The order of precedence: a collapsed test's bucket wins, even for a player outside the test
    /// or in another bucket. If it names none, the user's own bucket counts, and with neither the
    /// name is empty and the id 0.
    /// </summary>
    public static TheoryData<string, bool, string?, bool, string?, string, int> Buckets => new()
    {
        // case, in test, user bucket, collapsed, collapsed bucket, active name, active id
        { "assigned to diamond continues", true, "ContinuesForDiamonds", false, null, "ContinuesForDiamonds", 1 },
        { "assigned to the other bucket", true, "Control", false, null, "Control", 0 },
        { "outside the test", false, null, false, null, "", 0 },
        { "collapsed to diamond continues, outside", false, null, true, "ContinuesForDiamonds", "ContinuesForDiamonds", 1 },
        { "collapsed to the other, assigned to diamonds", true, "ContinuesForDiamonds", true, "Control", "Control", 0 },
        { "collapsed without a bucket: the user's", true, "ContinuesForDiamonds", true, null, "ContinuesForDiamonds", 1 },
    };

    [Theory]
    [MemberData(nameof(Buckets))]
    public void TheActiveBucket_DecidesTheDiamondContinue(string @case, bool inTest, string? user, bool collapsed, string? collapsedTo, string name, int id)
    {
        // Id 0 stands both for the other bucket and for no bucket at all, so the name has to be
        // checked as well as the id.
        QRXABTest.Bucket? Bucket(string? n) => n switch { null => null, "ContinuesForDiamonds" => new(1, 0.5f, n), _ => new(0, 0.5f, n) };
        var test = AddTest();
        test.isUserInTest = inTest;
        test.userBucket = Bucket(user);
        test.isCollapsed = collapsed;
        test.collapsedBucket = Bucket(collapsedTo);
        // Loading comes after the test is filled in, as this is when the manager looks up its
        // current test.
        manager.LoadMyData(new QRXDictionaryStorage());

        Assert.Equal(name, manager.GetActiveBucketName());
        Assert.Equal(name == "ContinuesForDiamonds", manager.IsDiamondContinueBucket());
        // The row's description is passed as the message, so a failure says which case broke.
        Assert.True(id == manager.GetActiveBucketID(), @case);
    }

    [Fact]
    public void BeforeTheFirstLoad_ThePlayerIsOutsideEveryBucket_AndTheTestIsFoundAgainWhenTheTestsAreInitialised()
    {
        var test = AddTest();
        test.isUserInTest = true;
        test.userBucket = new QRXABTest.Bucket(1, 1f, "ContinuesForDiamonds");
        // The player is already assigned to bucket 1, but the manager has not looked the test up
        // yet and answers as if there were none.
        Assert.Equal(0, manager.GetActiveBucketID());
        Assert.False(manager.IsDiamondContinueBucket());

        manager.InitializeTests(false);
        Assert.Same(test, manager.currentABTest);
        Assert.True(manager.IsDiamondContinueBucket());
    }

    [Fact]
    public void WithoutTheTest_NoDiamondContinue()
    {
        // The bucket has the right name but sits in a test with another name, so it must not
        // switch the diamond continue on.
        manager.CreateABTest(new QRXABTest("SomeOtherTest") { isUserInTest = true, userBucket = new(1, 1f, "ContinuesForDiamonds") });
        manager.LoadMyData(new QRXDictionaryStorage());
        Assert.Null(manager.currentABTest);
        Assert.False(manager.IsDiamondContinueBucket());
    }
}

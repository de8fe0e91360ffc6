/*
 * Checks how HNZStandardAppManager starts up: when it shows prompts, when it asks the link
 * manager, how long it waits for ad parameters and where its memory threshold comes from. StartApp
 * builds the managers in a headless host, the test steps frames, and the fakes record what they
 * were asked. The fakes are reached through static QRXSeam instances, which outlive a host, so
 * they are set before a start and the terms prompt is cleared afterwards. InstallEarlier runs and
 * saves a complete earlier start, because a fresh install behaves differently from a later one.
 */
using Vantorel.Ads;
using Vantorel.Core;
using Vantorel.Engine;
using Vantorel.Standard;
using Vantorel.Tests.Core;
using Vantorel.UI;

namespace Vantorel.Tests.StandardScreens;

/// <summary>A game-feature application manager that asks for its start-up prompts during its first update, as the game does.</summary>
public sealed class TestStandardAppManager : HNZStandardAppManager
{
    /// <summary>
    /// Stored in the static seam and not in the manager, so it can be set before the manager
    /// exists. It reads as null when the seam holds some other kind of prompt.
    /// </summary>
    public static FakeTermsPrompt? termsToCreate
    {
        get => QRXSeam<ITermsOfServiceUpdatePrompt>.instance as FakeTermsPrompt;
        set => QRXSeam<ITermsOfServiceUpdatePrompt>.instance = value;
    }
    /// <summary>
    /// One entry for each run of the prompt sequence, so an empty list means it has not run yet,
    /// which differs from a run that answered false.
    /// </summary>
    public readonly List<bool> startupAnswers = new();
    /// <summary>
    /// Null until the first update has finished, so a test cannot mistake a missing answer for
    /// false.
    /// </summary>
    public bool? waitAnswerWhenFirstUpdateFinished;

    /// <summary>
    /// The handler is attached during the first update, before its finished event is raised. It
    /// stores the answer at that very moment because the answer can be different afterwards.
    /// </summary>
    protected override void DoFirstUpdate()
    {
        base.DoFirstUpdate();
        onFirstUpdateFinished += () => waitAnswerWhenFirstUpdateFinished = ShouldWaitForAdParamsToDismissLoadingScreen();
        AttemptToShowStartupPrompts();
    }

    /// <summary>
    /// The base class decides; its answer is only noted and passed on. It is true when a prompt was
    /// shown or a waiting link was taken.
    /// </summary>
    protected override bool ShowStartupPrompts()
    {
        bool shown = base.ShowStartupPrompts();
        startupAnswers.Add(shown);
        return shown;
    }

    /// <summary>
    /// Opens the save to the tests, which check the result because a later start depends on it.
    /// </summary>
    public bool Save() => SaveApplicationState(true, false, false);

    public override bool IsRightHandedMode() => true;
    protected override void OnEngineSplashScreenDismissed() { }
    public override string GetAppTitle() => "Test";
    public override string GetAppStoreID() => "test.id";
    public override void LaunchSource(string argLaunchSource) { }
    protected override void HandleLaunchFromNotification() { }
}

/// <summary>
/// Writes its calls into a single list, so that tests can check their order. Saving is the
/// exception: it writes a value and leaves no entry.
/// </summary>
public sealed class FakeTermsPrompt : ITermsOfServiceUpdatePrompt
{
    public bool due;
    public readonly List<string> calls = new();
    public void OnFreshInstall() => calls.Add("fresh");
    public void OnAdParamsReady() => calls.Add("params");
    /// <summary>
    /// The question is recorded whatever the answer, so a test can tell a prompt that was not due
    /// from one that was never asked.
    /// </summary>
    public bool ShouldShow() { calls.Add("should"); return due; }
    public void Show() => calls.Add("show");
    public void SaveMyData(QRXIStorageWriter writer) => writer.SetString("TermsByTest", "saved");
    public void LoadMyData(QRXIStorageReader reader) => calls.Add("load");
}

public sealed class FakeLinkManager : ILinkManager
{
    /// <summary>
    /// Given as the answer to each request, whatever its context.
    /// </summary>
    public bool handles;
    public readonly List<(int frame, QRXLinkHandlingContext context)> asked = new();
    public bool AttemptHandleLink(QRXLinkHandlingContext context)
    {
        // The frame number is stored too, because one test checks in which frame the request came,
        // not only that it came.
        asked.Add((EngineRuntime.Current.Time.FrameCount, context));
        return handles;
    }
}

public sealed class StandardAppManagerTests : CoreTestBase
{
    private const double Frame = 1.0 / 60.0;
    /// <summary>
    /// A folder of its own for each test, used by the earlier start and the tested one alike, so
    /// that the second finds what the first saved.
    /// </summary>
    private readonly string folder = Directory.CreateTempSubdirectory("vantorel-hnz-").FullName;
    private readonly FakeLinkManager links = new();
    private TestStandardAppManager app = null!;

    public StandardAppManagerTests()
    {
        QRXSeam<ILinkManager>.instance = links;
    }

    public override void Dispose()
    {
        // The seam is static and would carry this prompt into the next test. The folder goes last,
        // after the base class has cleaned up, and a failed deletion does not fail the test.
        TestStandardAppManager.termsToCreate = null;
        base.Dispose();
        try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
    }

    /// <summary>The managers of a start; the ad parameters are there unless <paramref name="adParamsArrived"/> is false.</summary>
    private TestStandardAppManager StartApp(HeadlessHost world, bool adParamsArrived = true)
    {
        // The path is set before the managers are added, so that they find the test's folder from
        // the start.
        world.Runtime.Application.PersistentDataPath = folder;
        // Even an empty set of parameters counts as arrived.
        if (adParamsArrived) QRXAdParamsProvider.instance.SetAdParams(new Dictionary<string, string>());
        var managers = new GameObject("Managers");
        managers.AddComponent<QRXStorageManager>();
        managers.AddComponent<QRXTimerManager>();
        managers.AddComponent<QRXTweenManager>();
        // Added last, when the storage, timer and tween managers are already there.
        return managers.AddComponent<TestStandardAppManager>();
    }

    /// <summary>Runs one earlier start that saves, so that this start is not a fresh install.</summary>
    private void InstallEarlier()
    {
        // Shares the preferences with the test's host, and StartApp gives both the same folder, so
        // what is saved here is visible to the tested start.
        using (var earlier = new HeadlessHost(preferences: host.Runtime.Preferences))
        {
            var first = StartApp(earlier);
            earlier.StepFrames(3, Frame);
            Assert.True(first.Save());
        }
        // The inner host had become the current one, so the test's host has to take over again.
        // The session details are reset as for a new process, or the next start would see those of
        // the earlier one, and the link fake is put back.
        host.Runtime.MakeCurrent();
        QRXAppSessionInfo.ResetForNewRun();
        QRXSeam<ILinkManager>.instance = links;
    }

    [Fact]
    public void AFreshInstall_ShowsNoPrompt_YetTheLinkManagerIsAskedAfterThePromptsOneFrameLater()
    {
        // The prompt is due on purpose: only then does the missing question show that the fresh
        // install, and not the prompt, prevented it.
        TestStandardAppManager.termsToCreate = new FakeTermsPrompt { due = true };
        app = StartApp(host);
        host.StepFrames(2, Frame); // checks, first update
        Assert.True(QRXAppSessionInfo.isFreshInstall);
        Assert.Empty(app.startupAnswers);

        host.Step(Frame); // the prompts, one frame after the first update
        Assert.Equal(new[] { false }, app.startupAnswers);
        Assert.Empty(links.asked);
        Assert.DoesNotContain("should", TestStandardAppManager.termsToCreate.calls);

        host.Step(Frame);
        // On a fresh install the request to interrupt the prompts is left out too; the one request
        // comes in the frame just stepped.
        Assert.Equal(new[] { (host.FrameCount, QRXLinkHandlingContext.AfterStartupPrompts) }, links.asked);
        Assert.Contains("fresh", TestStandardAppManager.termsToCreate.calls);
    }

    /// <summary>
    /// In the first row a link is waiting as well, but the due terms prompt goes first and the link
    /// is asked only afterwards. In the last row the answer is false, yet both link requests are
    /// still made.
    /// </summary>
    public static TheoryData<string, bool, bool, bool, string[], QRXLinkHandlingContext[]> LaterStarts => new()
    {
        // case, terms due, link waiting, answer, terms calls after loading, link contexts asked in order
        { "terms due", true, true, true, new[] { "should", "show" }, new[] { QRXLinkHandlingContext.AfterStartupPrompts } },
        { "a waiting link interrupts", false, true, true, new[] { "should" },
            new[] { QRXLinkHandlingContext.InterruptStartupPrompts, QRXLinkHandlingContext.AfterStartupPrompts } },
        { "nothing to show", false, false, false, new[] { "should" },
            new[] { QRXLinkHandlingContext.InterruptStartupPrompts, QRXLinkHandlingContext.AfterStartupPrompts } },
    };

    [Theory]
    [MemberData(nameof(LaterStarts))]
    public void ALaterStart_ShowsTheTermsPromptWhenDue_ElseHandsAWaitingLinkOver(
        string @case, bool termsDue, bool linkWaiting, bool answer, string[] termsCalls, QRXLinkHandlingContext[] contexts)
    {
        InstallEarlier();
        var terms = new FakeTermsPrompt { due = termsDue };
        TestStandardAppManager.termsToCreate = terms;
        links.handles = linkWaiting;
        app = StartApp(host);
        // Four frames cover the checks, the first update, the prompts and the link request that
        // follows them.
        host.StepFrames(4, Frame);

        Assert.False(QRXAppSessionInfo.isFreshInstall, @case);
        Assert.Equal(new[] { answer }, app.startupAnswers);
        // Calls before the first question, such as the loading of saved data, are skipped because
        // they are not part of the prompt sequence.
        Assert.Equal(termsCalls, terms.calls.SkipWhile(c => c != "should"));
        Assert.Equal(contexts, links.asked.Select(a => a.context));
    }

    /// <summary>
    /// A later start whose ad parameters come after the first update: the prompts wait for them (a due terms prompt
    /// shows once they are there), or for the time-out when they never come; they used to run without them and skip it.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void ALaterStart_ShowsItsPromptsOnceTheAdParametersArrive_OrAfterTheTimeOut(bool arrive)
    {
        InstallEarlier();
        var terms = new FakeTermsPrompt { due = true };
        TestStandardAppManager.termsToCreate = terms;
        app = StartApp(host, adParamsArrived: false);
        // Ten frames are far more than a start with parameters needs, so the empty list shows a
        // real wait.
        host.StepFrames(10, Frame);
        Assert.Empty(app.startupAnswers);
        // The second case waits for as long as the manager itself allows, read from its own field,
        // so the test follows a changed limit.
        if (arrive) SetAdParams(("TermsOfServiceUpdatePromptVersion", "GDPR_2027"));
        else host.StepSeconds(app.maxTimeToWaitForAdParamsForStartupPrompts, Frame);
        host.StepFrames(2, Frame);
        Assert.Equal(new[] { true }, app.startupAnswers);
        Assert.Contains("show", terms.calls);
    }

    [Fact]
    public void WithoutALinkManager_TheSequenceStillRuns_AndAnswersFalse()
    {
        QRXSeam<ILinkManager>.instance = null;
        InstallEarlier();
        // Cleared a second time because InstallEarlier puts the link fake back at its end.
        QRXSeam<ILinkManager>.instance = null;
        app = StartApp(host);
        host.StepFrames(4, Frame);
        Assert.Equal(new[] { false }, app.startupAnswers);
    }

    [Fact]
    public void TheFirstStartEverWaitsForTheAdParameters_AStartAfterASaveDoesNot_AndAStartWithoutASaveWaitsAgain()
    {
        // First start ever, ended before any save.
        using (var unsaved = new HeadlessHost(preferences: host.Runtime.Preferences))
        {
            // This start is stepped but not saved. The preferences are the same throughout, so the
            // save alone separates the starts that wait from the one that does not.
            var first = StartApp(unsaved);
            unsaved.StepFrames(2, Frame);
            Assert.True(first.waitAnswerWhenFirstUpdateFinished);
            Assert.False(first.ShouldWaitForAdParamsToDismissLoadingScreen()); // set right after the loading screen asked
        }
        host.Runtime.MakeCurrent();
        QRXAppSessionInfo.ResetForNewRun();

        // Nothing was saved: this start waits again, and saves.
        using (var second = new HeadlessHost(preferences: host.Runtime.Preferences))
        {
            var app2 = StartApp(second);
            second.StepFrames(2, Frame);
            Assert.True(app2.waitAnswerWhenFirstUpdateFinished);
            Assert.True(app2.Save());
        }
        host.Runtime.MakeCurrent();
        QRXAppSessionInfo.ResetForNewRun();

        // The second start has saved, so this third one must not wait.
        app = StartApp(host);
        host.StepFrames(2, Frame);
        Assert.False(app.waitAnswerWhenFirstUpdateFinished);
    }

    [Fact]
    public void TheTermsPromptHearsOfTheAdParameters_WhenTheyArriveAfterTheFirstUpdate()
    {
        var terms = new FakeTermsPrompt();
        TestStandardAppManager.termsToCreate = terms;
        app = StartApp(host, adParamsArrived: false);
        host.StepFrames(2, Frame);
        // The check before the parameters arrive ensures that the single call counted below was
        // caused by their arrival.
        Assert.DoesNotContain("params", terms.calls);
        SetAdParams(("x", "1"));
        Assert.Single(terms.calls, c => c == "params");
    }

    /// <summary>
    /// The text is read as gigabytes and multiplied by 1024: 1.5 gives 1536. Text that is empty,
    /// not a number or written with a decimal comma falls back to 4096.
    /// </summary>
    [Theory]
    [InlineData("1.5", 1536)]
    [InlineData("4", 4096)]
    [InlineData("0.00244140625", 2)]   // 2.5 MB: halves go to the even neighbour
    [InlineData("0.00341796875", 4)]   // 3.5 MB
    [InlineData("", 4096)]
    [InlineData("lots", 4096)]
    [InlineData("NaN", 4096)]
    [InlineData("1,5", 4096)]
    [InlineData(null, 4096)]
    public void TheMemoryThreshold_ComesFromTheAdParameterInGigabytes(string? parameter, int megabytes)
    {
        // For null the parameter is not set at all, which is a different case from an empty text.
        if (parameter is not null) SetAdParams((HNZStandardAppManager.AD_PARAMS_KEY_LOW_MEMORY_FEATURE_THRESHOLD, parameter));
        Assert.Equal(megabytes, HNZStandardAppManager.GetLowMemoryFeatureThresholdMB());
    }

    [Theory]
    [InlineData(4096, true)]
    [InlineData(4095, false)]
    public void TheMemoryTest_ComparesTheDeviceMemoryWithTheThreshold(int deviceMegabytes, bool meets)
    {
        // No parameter is set, so the threshold is the default of 4096 MB. A device with exactly
        // that much passes, one megabyte less does not.
        host.Runtime.Application.SystemMemorySizeMb = deviceMegabytes;
        Assert.Equal(meets, HNZStandardAppManager.DoesDeviceMeetMemoryFeatureThreshold());
    }

    [Fact]
    public void HnzInstance_IsTheApplicationManager_OnlyWhenItIsOfTheGameFeatureLayer()
    {
        var go = new GameObject("Core");
        go.AddComponent<RecordingAppManager>();
        Assert.Null(HNZStandardAppManager.hnzInstance);

        // A second world gives the other manager a place of its own, away from the one registered
        // above.
        using var other = new HeadlessHost();
        var standard = new GameObject("Standard").AddComponent<TestStandardAppManager>();
        Assert.Same(standard, HNZStandardAppManager.hnzInstance);
        // Done before the second host is disposed at the end of the method, so that the clean-up
        // of the test finds its own host current.
        host.Runtime.MakeCurrent();
    }
}

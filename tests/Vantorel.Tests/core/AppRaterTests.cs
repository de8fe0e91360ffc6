using Vantorel.Core;
using Vantorel.Engine;
using Vantorel.Platform;

namespace Vantorel.Tests.Core;

public class AppRaterTests : CoreTestBase
{
    /// <summary>The game's own prompt: counts how often it shows and answers at once.</summary>
    private sealed class Prompt : QRXIAppRaterUIProvider
    {
        public int Shown;
        public (bool rated, bool dontShowAgain) Answer = (false, false);
        public void ShowInGameAppRaterPrompt(Action<bool, bool> onDismissed)
        {
            Shown++;
            // Answering inside the call means that the rater's state and callbacks are settled by
            // the time Show returns.
            onDismissed(Answer.rated, Answer.dontShowAgain);
        }
    }

    private readonly Prompt prompt = new();
    private readonly DateTime start;
    private readonly List<string> callbacks = new();

    /// <summary>The store's paths are those of an Android phone; the desktop has no store.</summary>
    public AppRaterTests()
    {
        // Taken before a rater is made, so day 0 is the moment its cycle starts.
        start = now;
        PlatformInfo.Kind = PlatformKind.Android;
    }

    private QRXAppRater MakeRater(params int[] milestones)
    {
        var rater = new QRXAppRater("com.vantorel.game", prompt)
        {
            onShowingCallback = () => callbacks.Add("showing"),
            onRatedCallback = () => callbacks.Add("rated"),
            onRemindCallback = () => callbacks.Add("remind"),
            onNoRateCallback = () => callbacks.Add("norate"),
        };
        // At least 3 days between prompts, a new cycle 183 days after the last one, and milestones
        // on days 2, 7 and 14 unless the test gives its own.
        rater.SetupWithListOfPromptDays(3, 183, milestones.Length > 0 ? milestones : new[] { 2, 7, 14 });
        rater.LoadMyData(new QRXDictionaryStorage()); // a first run: the cycle starts now
        return rater;
    }

    private DateTime Day(double d) => start.AddDays(d);

    [Fact]
    public void Schedule_OverDaysOneToTwenty_PromptsOnDaysTwoSevenAndFourteen()
    {
        var rater = MakeRater();
        // Show changes the rater as it answers, so the days must be asked once each and in order;
        // ToArray runs the query a single time.
        var shownOn = Enumerable.Range(1, 20).Where(d => rater.Show(Day(d))).ToArray();
        Assert.Equal(new[] { 2, 7, 14 }, shownOn);
        Assert.Equal(3, rater.numPromptsShown);
        Assert.Equal(3, prompt.Shown); // no store on a desktop: the game's own prompt each time
        // The fake's default answer is neither rated nor refused, which counts as a reminder and
        // keeps the later milestones alive.
        Assert.Equal(new[] { "showing", "remind", "showing", "remind", "showing", "remind" }, callbacks);
    }

    [Theory]
    [InlineData(7, false)] // milestone 7 reached, but one day after the day-6 prompt
    [InlineData(8, false)]
    [InlineData(9, true)]
    public void FirstPromptOnDaySix_WaitsTheDaysBetweenPrompts(int day, bool due)
    {
        // Milestone 2 has passed unused, so the prompt on day 6 uses it up. Milestone 7 then has
        // to wait for day 6 + 3 = 9, and exactly three days are enough.
        var rater = MakeRater();
        Assert.True(rater.Show(Day(6)));
        Assert.Equal(due, rater.IsPromptDue(Day(day)));
    }

    [Fact]
    public void RatedPlayer_IsNotAskedUntilANewCycle_183DaysAfterTheLastPrompt()
    {
        var rater = MakeRater();
        prompt.Answer = (true, false);
        Assert.True(rater.Show(Day(2)));
        Assert.True(rater.rated);
        Assert.Contains("rated", callbacks);
        Assert.Equal("market://details?id=com.vantorel.game", host.Runtime.Application.OpenedUrls.Single());

        Assert.False(rater.Show(Day(100)));
        Assert.False(rater.Show(Day(184)));   // 182 days after the prompt
        // The prompt was on day 2, so the new cycle opens on day 2 + 183 = 185. This very call
        // starts it, clearing the rating and the count, and so the next prompt comes on day 185 +
        // 2 = 187.
        Assert.False(rater.Show(Day(185)));   // a new cycle starts at day 185; its first milestone is 2 days on
        Assert.False(rater.rated);
        Assert.Equal(0, rater.numPromptsShown);
        Assert.True(rater.Show(Day(187)));
    }

    [Fact]
    public void DeclinedForGood_ReportsNoRate()
    {
        var rater = MakeRater();
        prompt.Answer = (false, true);
        rater.Show(Day(2));
        Assert.True(rater.dontShowAgain);
        Assert.Equal("norate", callbacks[^1]);
        // Milestone 7 would be due by now, but the refusal outlasts it.
        Assert.False(rater.Show(Day(7)));
    }

    [Fact]
    public void MilestonesEndingWithMinusOne_NeverPrompt_AsTheScanMeetsMinusOneFirst()
    {
        // Milestone 2 alone would prompt from day 2 on; the closing -1 switches that off for all
        // 30 days tried.
        var rater = MakeRater(2, -1);
        Assert.DoesNotContain(Enumerable.Range(0, 30), d => rater.Show(Day(d)));
    }

    [Fact]
    public void OnTheDesktop_AForcedPromptIsTheGamesOwn_WithoutAskingAStoreOrLoggingAnError()
    {
        PlatformInfo.Kind = PlatformKind.Desktop;
        // The constructor has already chosen Android, so answers kept from that choice must be
        // dropped before the rater asks for the platform.
        QRXUtil.ClearCaches();
        var rater = MakeRater();
        Assert.False(rater.IsGoogleReviewsSupported());
        rater.PrepareRaterIfNeeded();
        rater.DoShow(Day(2));
        Assert.Equal((0, 0, 1), (InAppReviewService.RequestCount, InAppReviewService.LaunchCount, prompt.Shown));
        Assert.Empty(host.LogOf(LogLevel.Error));
    }

    [Fact]
    public void StoreReviewUnavailable_FallsBackToTheGamesPrompt()
    {
        var rater = MakeRater();
        Assert.True(rater.IsGoogleReviewsSupported());
        // DoShow shows without asking the schedule, so these tests can reach the store's path
        // directly.
        rater.DoShow(Day(2));
        Assert.Equal(1, InAppReviewService.RequestCount);
        Assert.Equal(0, InAppReviewService.LaunchCount);
        Assert.Equal(1, prompt.Shown);
        Assert.True(Logged("Error requesting Google In-App Rater: StoreNotFound. Running fallback."));
    }

    [Theory]
    [InlineData("33", true, 0)]   // the store's service is switched off remotely
    [InlineData("20", false, 0)]  // too old a system for it
    [InlineData("x", false, 0)]
    public void WithoutTheStoreService_TheGamesPromptShowsDirectly(string apiLevel, bool disabledByAdParams, int expectedRequests)
    {
        AndroidBuild.SdkVersion = apiLevel;
        var rater = MakeRater();
        // Set after the rater is made and still obeyed, so the switch is read when support is
        // asked for and not when the rater is built.
        if (disabledByAdParams) SetAdParams(("DisableGPReviewSDK", "true"));
        Assert.False(rater.IsGoogleReviewsSupported());
        rater.DoShow(Day(2));
        Assert.Equal(expectedRequests, InAppReviewService.RequestCount);
        Assert.Equal(1, prompt.Shown);
    }

    [Fact]
    public void StoreReview_PreparedAtAWin_IsLaunchedWithoutTheGamesPrompt_AndLeavesTheScheduleGoing()
    {
        InAppReviewService.RequestAnswer = ReviewErrorCode.NoError;
        // Holds the store's answers back until CompletePending, which makes the state in between
        // visible. The rater then waits in a routine run by its owner, so a host step is needed
        // after each answer before the result shows.
        InAppReviewService.AnswerAtOnce = false;
        var owner = new GameObject("app").AddComponent<Owner>();
        var rater = MakeRater();
        rater.routineOwner = owner;

        now = Day(2);
        rater.PrepareRaterIfNeeded();
        Assert.True(rater.isPreparingReview);
        rater.PrepareRaterIfNeeded(); // already preparing
        Assert.Equal(1, InAppReviewService.RequestCount);

        InAppReviewService.CompletePending();
        host.Step();
        Assert.True(rater.hasPreparedReview);

        Assert.True(rater.Show(Day(2)));
        host.Step();
        Assert.Equal(1, InAppReviewService.LaunchCount);
        InAppReviewService.CompletePending();
        host.Step();
        Assert.Equal(0, prompt.Shown);
        Assert.False(rater.hasPreparedReview);
        Assert.False(rater.rated);
        // The store's review counts as the prompt of day 2 but does not mark the player as rated,
        // so milestone 7 is still due.
        Assert.True(rater.IsPromptDue(Day(7)));
    }

    [Fact]
    public void StoreReview_LaunchError_RunsTheFallback()
    {
        InAppReviewService.RequestAnswer = ReviewErrorCode.NoError;
        InAppReviewService.LaunchAnswer = ReviewErrorCode.InternalError;
        var rater = MakeRater();
        rater.DoShow(Day(2));
        Assert.True(Logged("Unable to Launch Google In-App Rater: InternalError. Running fallback."));
        Assert.Equal(1, prompt.Shown);
    }

    [Fact]
    public void StoreReview_ARequestWithinThirtySeconds_IsNotRepeated_AndTheShowReportsItMissing()
    {
        InAppReviewService.RequestAnswer = ReviewErrorCode.NoError;
        var rater = MakeRater();
        now = Day(2);
        rater.PrepareRaterIfNeeded();
        Assert.True(rater.hasPreparedReview);
        rater.PreloadGooglePlayReviewIfNeeded(); // one is waiting
        Assert.Equal(1, InAppReviewService.RequestCount);

        rater.DoShow(now);                       // uses the prepared request
        Assert.Equal(1, InAppReviewService.LaunchCount);
        // The prepared review has been used up, and 10 s is within the 30 s during which no new
        // request is made, so the rater has nothing to launch and falls back. The later step of 31
        // s brings the gap to 41 s, and a second request goes out.
        now = now.AddSeconds(10);
        rater.DoShow(now);                       // 10 s after the last request: none is made
        Assert.Equal(1, InAppReviewService.RequestCount);
        Assert.True(Logged("Google In-App rater request missing!. Running fallback."));
        Assert.Equal(1, prompt.Shown);

        now = now.AddSeconds(31);
        rater.DoShow(now);
        Assert.Equal(2, InAppReviewService.RequestCount);
    }

    [Fact]
    public void SaveAndLoad_KeepTheCycle()
    {
        var rater = MakeRater();
        rater.Show(Day(2));
        var store = new QRXDictionaryStorage();
        rater.SaveMyData(store);
        // This rater begins a cycle of its own, which loading the store then replaces with the
        // saved one.
        var again = MakeRater();
        again.LoadMyData(store);
        Assert.Equal((start, 1, Day(2)), (again.startDateTime, again.numPromptsShown, again.lastPromptShownDateTime));
        // Day 5 is three days after the prompt on day 2, so the spacing is met; what is missing is
        // milestone 7.
        Assert.False(again.IsPromptDue(Day(5)));
        Assert.True(again.IsPromptDue(Day(7)));
    }

    /// <summary>
    /// An empty component, there to give the rater something to run its routines on.
    /// </summary>
    private sealed class Owner : MonoBehaviour { }
}

using System.Collections;
using Vantorel.Ads;
using Vantorel.Engine;
using Vantorel.Platform;

namespace Vantorel.Core;

/// <summary>The game's own rating prompt; calls back with the player's answer.</summary>
public interface QRXIAppRaterUIProvider : ISeam
{
    void ShowInGameAppRaterPrompt(Action<bool, bool> onDismissed);
}

/// <summary>
/// Decides when to ask the player for a rating, and asks. A cycle is a list of day milestones from the cycle's start,
/// a minimum number of days between prompts and a number of days after the last prompt at which a new cycle starts.
/// A due prompt goes to the store's in-app review (prepared ahead of time) and falls back to the game's own prompt.
/// </summary>
public class QRXAppRater : QRXISaveable, ISeam
{
    public const string START_DATE_KEY = "AppRater_StartDate";
    public const string NUM_PROMPTS_SHOWN_KEY = "AppRater_NumPromptsShown";
    public const string LAST_PROMPT_SHOWN_DATE_KEY = "AppRater_LastPromptShownDate";
    public const string DONT_SHOW_AGAIN_KEY = "AppRater_DontShowAgain";
    public const string RATED_KEY = "AppRater_Rated";
    public const string GOOGLE_PLAY_IN_APP_REVIEWS_DISABLE_ADPARAM = "DisableGPReviewSDK";
    public const int ANDROID_GOOGLE_REVIEW_VERSION = 21;
    public const float MIN_SECONDS_BETWEEN_REVIEW_REQUESTS = 30f;

    private InAppReviewService? googleReviewManager;
    private Routine? googlePlayReviewPreloadRoutine;
    private ReviewOperation<ReviewInfo>? googlePlayReviewRequestFlowResult;

    public QRXAppRater(string appStoreID, QRXIAppRaterUIProvider? uiProvider)
    {
        this.appStoreID = appStoreID ?? "";
        this.uiProvider = uiProvider;
        startDateTime = QRXDateTime.Now;
        QRXAdParamsProvider.instance.RegisterOnAdParamsReadyCB(OnAdParamsReady);
    }

    public string appStoreID { get; }
    public QRXIAppRaterUIProvider? uiProvider { get; set; }

    /// <summary>The object whose routines spread the store review over frames (the application manager's); none runs them unowned.</summary>
    public Behaviour? routineOwner { get; set; }

    public int daysBetweenPrompts { get; set; }
    public int daysBetweenCycles { get; set; }
    public int[] promptDaysList { get; set; } = Array.Empty<int>();

    public DateTime startDateTime { get; private set; }
    public int numPromptsShown { get; private set; }
    public DateTime lastPromptShownDateTime { get; private set; } = DateTime.MinValue;
    public bool dontShowAgain { get; private set; }
    public bool rated { get; private set; }
    public bool isGoogleReviewsEnabledByAdParams { get; private set; } = true;

    /// <summary>UTC time of the last preparation request.</summary>
    public DateTime googlePlayReviewRequestTime { get; private set; } = DateTime.MinValue;

    public Action? onShowingCallback { get; set; }
    public Action? onDismissedCallback { get; set; }
    public Action? onRatedCallback { get; set; }
    public Action? onNoRateCallback { get; set; }
    public Action? onRemindCallback { get; set; }

    public bool isPreparingReview => googlePlayReviewPreloadRoutine is { IsRunning: true };
    public bool hasPreparedReview => googlePlayReviewRequestFlowResult is not null;

    public void OnAdParamsReady()
        => isGoogleReviewsEnabledByAdParams = !QRXAdParamsProvider.instance.GetAdParamBool(GOOGLE_PLAY_IN_APP_REVIEWS_DISABLE_ADPARAM, false);

    public void SetupWithListOfPromptDays(int argDaysBetweenPrompts, int argDaysBetweenCycles, int[] argPromptDaysList)
    {
        daysBetweenPrompts = argDaysBetweenPrompts;
        daysBetweenCycles = argDaysBetweenCycles;
        promptDaysList = argPromptDaysList ?? Array.Empty<int>();
    }

    public void SaveMyData(QRXIStorageWriter writer)
    {
        writer.SetDateTime(START_DATE_KEY, startDateTime);
        writer.SetInt(NUM_PROMPTS_SHOWN_KEY, numPromptsShown);
        writer.SetDateTime(LAST_PROMPT_SHOWN_DATE_KEY, lastPromptShownDateTime);
        writer.SetBool(DONT_SHOW_AGAIN_KEY, dontShowAgain);
        writer.SetBool(RATED_KEY, rated);
    }

    public void LoadMyData(QRXIStorageReader reader)
    {
        startDateTime = reader.GetDateTime(START_DATE_KEY, QRXDateTime.Now);
        numPromptsShown = reader.GetInt(NUM_PROMPTS_SHOWN_KEY, 0);
        lastPromptShownDateTime = reader.GetDateTime(LAST_PROMPT_SHOWN_DATE_KEY, DateTime.MinValue);
        dontShowAgain = reader.GetBool(DONT_SHOW_AGAIN_KEY, false);
        rated = reader.GetBool(RATED_KEY, false);
    }

    /// <summary>Starts a cycle at the given date: no prompts shown, both answers cleared.</summary>
    public void Reset(DateTime argStartDateTime)
    {
        startDateTime = argStartDateTime;
        numPromptsShown = 0;
        lastPromptShownDateTime = DateTime.MinValue;
        dontShowAgain = false;
        rated = false;
    }

    /// <summary>Called when a stage is won: opens a new cycle when due and prepares the store's review when a prompt is due.</summary>
    public void PrepareRaterIfNeeded()
    {
        var now = QRXDateTime.Now;
        StartNewCycleIfDue(now);
        if (IsPromptDue(now)) PreloadGooglePlayReviewIfNeeded();
    }

    public bool Show() => Show(QRXDateTime.Now);

    /// <summary>Opens a new cycle when due; when a prompt is due shows it and returns true.</summary>
    public bool Show(DateTime now)
    {
        StartNewCycleIfDue(now);
        if (!IsPromptDue(now)) return false;
        DoShow(now);
        return true;
    }

    /// <summary>Starts a new cycle at <paramref name="now"/> when a prompt was shown at least <see cref="daysBetweenCycles"/> days ago.</summary>
    public void StartNewCycleIfDue(DateTime now)
    {
        if (numPromptsShown > 0 && (now - lastPromptShownDateTime).TotalDays >= daysBetweenCycles) Reset(now);
    }

    /// <summary>Whether the schedule asks for a prompt at <paramref name="now"/>.</summary>
    public bool IsPromptDue(DateTime now)
    {
        if (rated || dontShowAgain) return false;
        int daysSinceStart = WholeDays(now - startDateTime);
        int? milestone = null;
        for (int i = promptDaysList.Length - 1; i >= 0; i--)
        {
            if (promptDaysList[i] <= daysSinceStart)
            {
                milestone = promptDaysList[i];
                break;
            }
        }
        if (milestone is null || milestone == -1) return false;
        if (numPromptsShown == 0) return true;
        if (WholeDays(lastPromptShownDateTime - startDateTime) >= milestone) return false;
        return WholeDays(now - lastPromptShownDateTime) >= daysBetweenPrompts;
    }

    private static int WholeDays(TimeSpan span) => (int)Math.Truncate(span.TotalDays);

    /// <summary>The device has the store, its service is enabled by the ad parameters and the API level is 21 or above (the desktop has no store: its prompt is the game's own).</summary>
    public bool IsGoogleReviewsSupported()
        => InAppReviewService.IsAvailable && isGoogleReviewsEnabledByAdParams && QRXUtil.GetAndroidSDKVersionNumber() >= ANDROID_GOOGLE_REVIEW_VERSION;

    /// <summary>Shows a prompt without asking the schedule.</summary>
    public void DoShow(DateTime now)
    {
        lastPromptShownDateTime = now;
        numPromptsShown++;
        onShowingCallback?.Invoke();
        if (IsGoogleReviewsSupported())
        {
            if (StartRoutine(GooglePlayReviewRoutine()) is null) ShowInGamePrompt();
        }
        else
        {
            ShowInGamePrompt();
        }
    }

    /// <summary>Prepares the store's review unless one is prepared or being prepared, or the last request was 30 s ago or less.</summary>
    public void PreloadGooglePlayReviewIfNeeded()
    {
        if (!IsGoogleReviewsSupported() || hasPreparedReview || isPreparingReview) return;
        if ((QRXDateTime.UtcNow - googlePlayReviewRequestTime).TotalSeconds <= MIN_SECONDS_BETWEEN_REVIEW_REQUESTS) return;
        var routine = StartRoutine(PreloadRoutine());
        googlePlayReviewPreloadRoutine = routine is { IsRunning: true } ? routine : null;
    }

    private IEnumerator PreloadRoutine()
    {
        googlePlayReviewRequestTime = QRXDateTime.UtcNow;
        googleReviewManager ??= new InAppReviewService();
        var request = googleReviewManager.RequestReviewFlow();
        while (!request.IsDone) yield return null;
        googlePlayReviewRequestFlowResult = request;
        googlePlayReviewPreloadRoutine = null;
    }

    private IEnumerator GooglePlayReviewRoutine()
    {
        PreloadGooglePlayReviewIfNeeded();
        if (googlePlayReviewPreloadRoutine is { IsRunning: true } preparing) yield return preparing;

        var prepared = googlePlayReviewRequestFlowResult;
        googlePlayReviewRequestFlowResult = null;
        if (prepared is null)
        {
            QRXLogger.LogError("Google In-App rater request missing!. Running fallback.");
            ShowInGamePrompt();
            yield break;
        }
        if (prepared.Error != ReviewErrorCode.NoError || prepared.Result is null)
        {
            QRXLogger.LogErrorFormat("Error requesting Google In-App Rater: {0}. Running fallback.", prepared.Error.ToString());
            ShowInGamePrompt();
            yield break;
        }

        googleReviewManager ??= new InAppReviewService();
        var launch = googleReviewManager.LaunchReviewFlow(prepared.Result);
        while (!launch.IsDone) yield return null;
        if (launch.Error != ReviewErrorCode.NoError)
        {
            QRXLogger.LogErrorFormat("Unable to Launch Google In-App Rater: {0}. Running fallback.", launch.Error.ToString());
            ShowInGamePrompt();
        }
    }

    private Routine? StartRoutine(IEnumerator body)
    {
        var runtime = EngineRuntime.CurrentOrNull;
        if (runtime is null)
        {
            QRXLogger.LogError("QRXAppRater - no engine is running; the store's review cannot be used.");
            return null;
        }
        // An owner that cannot run routines (inactive or being destroyed) would drop the prompt: run unowned then.
        var owner = routineOwner is not null && EngineObject.IsAlive(routineOwner) && !routineOwner.IsBeingDestroyed
                    && routineOwner.gameObject.ActiveInHierarchy ? routineOwner : null;
        return runtime.Routines.Start(owner, body);
    }

    private void ShowInGamePrompt() => uiProvider?.ShowInGameAppRaterPrompt(OnInAppPromptDismissed);

    /// <summary>The player's answer to the game's own prompt.</summary>
    public void OnInAppPromptDismissed(bool argWasRated, bool argDontShowAgain)
    {
        rated = argWasRated;
        dontShowAgain = argDontShowAgain;
        onDismissedCallback?.Invoke();
        if (argWasRated)
        {
            onRatedCallback?.Invoke();
            var runtime = EngineRuntime.CurrentOrNull;
            if (runtime is not null && runtime.Application.IsPlaying && !string.IsNullOrEmpty(appStoreID))
                QRXUtil.LaunchAppStorePage(appStoreID);
        }
        else if (argDontShowAgain)
        {
            onNoRateCallback?.Invoke();
        }
        else
        {
            onRemindCallback?.Invoke();
        }
    }
}

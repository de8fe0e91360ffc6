using System.Globalization;
using Vantorel.Ads;
using Vantorel.Core;
using Vantorel.UI;

namespace Vantorel.Standard;

/// <summary>
/// The application manager of the game-feature layer, between the core manager and the game's own one. It adds the
/// two start-up prompt objects (user tracking and terms of service), the start-up prompt sequence with the hand-over
/// of waiting deep links to the link manager before and after the prompts, the once-only wait for the ad parameters
/// behind the loading screen on the first start ever ("HasEverWaitedForAdParams"), delayed social sign-in, the
/// weekly-events badge restore carried by launch links, and a device-memory test against a remote threshold.
/// </summary>
public abstract class HNZStandardAppManager : QRXAppManager
{
    public const string HAS_EVER_PERFORMED_ATT_PROMPT_STARTUP_DELAY_KEY = "HasEverWaitedForAdParams";
    public const string AD_PARAMS_KEY_LOW_MEMORY_FEATURE_THRESHOLD = "LowMemoryFeatureThreshold";
    public const float DEFAULT_LOW_MEMORY_FEATURE_THRESHOLD = 4.0f;

    public const string BADGE_RESTORE_CODE_PARAM = "brst";
    public const string BADGE_RESTORE_HASH_PARAM = "brsth";

    /// <summary>Created at start; null while this system has no user-tracking prompt.</summary>
    public IUserTrackingPopup? userTrackingPopup { get; set; }

    /// <summary>Created at start (a registered one, else the standard terms prompt).</summary>
    protected ITermsOfServiceUpdatePrompt? termsOfServicePrompt;

    /// <summary>Never set by this class: the game's manager makes it.</summary>
    public IComeBackNotificationProvider? adParamAndroidComeBackNotificationProvider { get; set; }

    protected string? pendingWeeklyEventsBadgeCollectionRestoreCode;
    protected string? pendingWeeklyEventsBadgeCollectionRestoreHash;

    /// <summary>True once a first update has finished; saved as "HasEverWaitedForAdParams".</summary>
    protected bool hasEverPerformedATTPromptStartupDelay;

    protected bool userAuthenticationScheduled;

    /// <summary>The application manager when it is one of the game-feature layer, else null.</summary>
    public static HNZStandardAppManager? hnzInstance => instance as HNZStandardAppManager;

    public ITermsOfServiceUpdatePrompt? TermsOfServicePrompt => termsOfServicePrompt;
    public bool HasEverPerformedATTPromptStartupDelay => hasEverPerformedATTPromptStartupDelay;
    public string? PendingBadgeRestoreCode => pendingWeeklyEventsBadgeCollectionRestoreCode;
    public string? PendingBadgeRestoreHash => pendingWeeklyEventsBadgeCollectionRestoreHash;

    /// <summary>The link manager, when one exists.</summary>
    protected static ILinkManager? linkManager => QRXSeam<ILinkManager>.instance;

    // ----- lifecycle -----

    protected override void Start()
    {
        base.Start();
        userTrackingPopup = QRXSeam<IUserTrackingPopup>.instance;
        termsOfServicePrompt = QRXSeam<ITermsOfServiceUpdatePrompt>.instance ?? new HNZTermsOfServiceUpdatePrompt();
    }

    protected override void DoFirstUpdate()
    {
        base.DoFirstUpdate();
        QRXAdParamsProvider.instance.RegisterOnAdParamsReadyCB(HandleAdParamsReady);
    }

    protected override void OnFirstUpdateFinished()
    {
        // The loading screen, listening to the event raised here, still sees the stored answer.
        base.OnFirstUpdateFinished();
        hasEverPerformedATTPromptStartupDelay = true;
    }

    /// <summary>The layout's handedness; the game answers.</summary>
    public abstract bool IsRightHandedMode();

    protected virtual void HandleAdParamsReady() => termsOfServicePrompt?.OnAdParamsReady();

    /// <summary>True until a first update has finished and been saved: the first start ever waits for the ad parameters.</summary>
    public virtual bool ShouldWaitForAdParamsToDismissLoadingScreen() => !hasEverPerformedATTPromptStartupDelay;

    public bool AttemptToShowUserTrackingPopup(Action? onPopupDismissed, bool shouldShowPrePopup)
        => userTrackingPopup?.AttemptToShow(onPopupDismissed, shouldShowPrePopup) ?? false;

    // ----- start-up prompts -----

    /// <summary>Seconds the start-up prompts wait for the ad parameters before they go on without them (as the loading screen waits).</summary>
    public float maxTimeToWaitForAdParamsForStartupPrompts = 2f;

    /// <summary>
    /// Shows the start-up prompts once the ad parameters are there (or <see cref="maxTimeToWaitForAdParamsForStartupPrompts"/>
    /// has passed): now when the first update has completed, else one frame later. The prompts read the parameters
    /// (the terms version, the update prompt's): asked before they arrived, a due prompt was skipped for the run.
    /// </summary>
    public void AttemptToShowStartupPrompts()
    {
        bool asked = false;
        void ShowOnce()
        {
            if (asked) return;
            asked = true;
            if (hasDoFirstUpdateBeenCalled) ShowStartupPrompts();
            else StartOneFrameTimer(() => ShowStartupPrompts());
        }
        QRXAdParamsProvider.instance.RegisterOnAdParamsReadyCB(ShowOnce);
        if (asked) return;
        if (QRXTimerManager.instance is { } timers) timers.StartCountdownTimer(maxTimeToWaitForAdParamsForStartupPrompts, _ => ShowOnce());
        else ShowOnce();
    }

    /// <summary>
    /// The start-up sequence; true when a prompt or a link took over the screen. One frame later the link manager
    /// is always asked to handle links after the prompts. Nothing shows on a fresh install; otherwise the terms
    /// prompt when due, else a waiting link that interrupts the prompts.
    /// </summary>
    protected virtual bool ShowStartupPrompts()
    {
        StartOneFrameTimer(() => linkManager?.AttemptHandleLink(QRXLinkHandlingContext.AfterStartupPrompts));
        if (QRXAppSessionInfo.isFreshInstall) return false;
        if (termsOfServicePrompt is { } terms && terms.ShouldShow())
        {
            terms.Show();
            return true;
        }
        return linkManager?.AttemptHandleLink(QRXLinkHandlingContext.InterruptStartupPrompts) ?? false;
    }

    private static void StartOneFrameTimer(Action action)
    {
        if (QRXTimerManager.instance is not { } timers)
        {
            QRXLogger.LogError("HNZStandardAppManager - there is no timer manager; a step waiting one frame does not run.");
            return;
        }
        timers.StartFrameTimer(1, _ => action());
    }

    /// <summary>The weekly-events prompts in order (start-up, end of event, ending soon); the first that shows ends it.</summary>
    public virtual bool AttemptToShowWeeklyEventStartupPrompts()
    {
        if (!HNZWeeklyEventsFeature.IsFeatureAvailable() || HNZWeeklyEventsFeature.manager is not { } events) return false;
        return events.AttemptToShowStartupPrompt() || events.AttemptToShowEndEventPrompt() || events.AttemptToShowWeeklyEventsEndingSoonPopup();
    }

    // ----- social sign-in -----

    public void ScheduleUserAuthentication() => userAuthenticationScheduled = true;

    /// <summary>Starts the scheduled sign-in after the delay; nothing unless scheduled and sign-in is enabled.</summary>
    public void AuthenticateUserIfScheduled(bool authenticateFromLaunch, float argDelay)
    {
        if (!userAuthenticationScheduled || QRXSocialManager.instance is not { socialEnabled: true }) return;
        userAuthenticationScheduled = false;
        QRXTimerManager.instance?.StartCountdownTimer(argDelay, _ => QRXSocialManager.instance?.AuthenticateUser(null, authenticateFromLaunch));
    }

    // ----- launch links -----

    protected override void LaunchUrl(string launchUrl)
    {
        base.LaunchUrl(launchUrl);
        if (!HNZWeeklyEventsFeature.IsFeatureAvailable()) return;
        string? code = QRXUtil.GetUrlParamByName(BADGE_RESTORE_CODE_PARAM, launchUrl);
        string? hash = QRXUtil.GetUrlParamByName(BADGE_RESTORE_HASH_PARAM, launchUrl);
        if (string.IsNullOrEmpty(code) || string.IsNullOrEmpty(hash)) return;
        if (hasDoFirstUpdateBeenCalled) HNZWeeklyEventsFeature.manager?.AttemptBadgeCollectionRestoreFromUrl(code, hash);
        else
        {
            pendingWeeklyEventsBadgeCollectionRestoreCode = code;
            pendingWeeklyEventsBadgeCollectionRestoreHash = hash;
        }
    }

    protected override void AttemptPendingRestore()
    {
        base.AttemptPendingRestore();
        if (!HNZWeeklyEventsFeature.IsFeatureAvailable()) return;
        if (string.IsNullOrEmpty(pendingWeeklyEventsBadgeCollectionRestoreCode) || string.IsNullOrEmpty(pendingWeeklyEventsBadgeCollectionRestoreHash)) return;
        HNZWeeklyEventsFeature.manager?.AttemptBadgeCollectionRestoreFromUrl(pendingWeeklyEventsBadgeCollectionRestoreCode, pendingWeeklyEventsBadgeCollectionRestoreHash);
    }

    // ----- memory -----

    /// <summary>
    /// The remote threshold in megabytes: "LowMemoryFeatureThreshold" in gigabytes × 1024, rounded half to even;
    /// 4096 when the parameter is empty or not a finite number.
    /// </summary>
    public static int GetLowMemoryFeatureThresholdMB()
    {
        string text = QRXAdParamsProvider.instance.GetAdParamString(AD_PARAMS_KEY_LOW_MEMORY_FEATURE_THRESHOLD, "");
        float gigabytes = DEFAULT_LOW_MEMORY_FEATURE_THRESHOLD;
        if (!string.IsNullOrEmpty(text) && float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var parsed) && float.IsFinite(parsed))
            gigabytes = parsed;
        double megabytes = Math.Round(gigabytes * 1024.0, MidpointRounding.ToEven);
        return (int)Math.Clamp(megabytes, int.MinValue, int.MaxValue);
    }

    /// <summary>True when the device's memory reaches the remote threshold. Nothing in this game asks.</summary>
    public static bool DoesDeviceMeetMemoryFeatureThreshold() => QRXUtil.GetDeviceRAMSize() >= GetLowMemoryFeatureThresholdMB();

    // ----- saving and loading -----

    protected override void SaveMyData(QRXIStorageWriter argWriter)
    {
        base.SaveMyData(argWriter);
        userTrackingPopup?.SaveMyData(argWriter);
        termsOfServicePrompt?.SaveMyData(argWriter);
        argWriter.SetBool(HAS_EVER_PERFORMED_ATT_PROMPT_STARTUP_DELAY_KEY, hasEverPerformedATTPromptStartupDelay);
    }

    protected override void LoadMyData(QRXIStorageReader argReader)
    {
        base.LoadMyData(argReader);
        userTrackingPopup?.LoadMyData(argReader);
        termsOfServicePrompt?.LoadMyData(argReader);
        if (QRXAppSessionInfo.isFreshInstall) termsOfServicePrompt?.OnFreshInstall();
        hasEverPerformedATTPromptStartupDelay = argReader.GetBool(HAS_EVER_PERFORMED_ATT_PROMPT_STARTUP_DELAY_KEY, false);
    }
}

/// <summary>The deal a goal requires; statistics' answers are folded together with <see cref="MergedWith"/>. No kind exists in this system.</summary>
public abstract class HNZDealDescription
{
    public abstract HNZDealDescription MergedWith(HNZDealDescription? argOtherDescription);
}

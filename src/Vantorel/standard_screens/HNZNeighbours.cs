using Vantorel.Ads;
using Vantorel.Core;

namespace Vantorel.Standard;

// What the game-feature layer's managers use of neighbours that other parts of the system build: each an
// interface of exactly the operations called here, reached through QRXSeam<T>.instance. A neighbour that is absent is
// skipped.

/// <summary>The user-tracking prompt (this platform never shows it): its answer and its saved key "UserTrackingPrePopupShown".</summary>
public interface IUserTrackingPopup : QRXISaveable, ISeam
{
    /// <summary>Keeps the callback and answers whether a prompt was shown.</summary>
    bool AttemptToShow(Action? onPopupDismissed, bool shouldShowPrePopup);
}

/// <summary>The terms-of-service update prompt, as the standard application manager drives it.</summary>
public interface ITermsOfServiceUpdatePrompt : QRXISaveable, ISeam
{
    void OnFreshInstall();
    void OnAdParamsReady();
    bool ShouldShow();
    void Show();
}

/// <summary>The update-the-application prompt, as the game's application manager drives it.</summary>
public interface IUpdateAppPrompt : QRXISaveable, ISeam
{
    /// <summary>Shows the prompt when it is due; whether it was shown.</summary>
    bool AttemptToShow();
}

/// <summary>A rewarded video's analytics parameters, growing as the video goes on.</summary>
public interface QRXIAdEventParams
{
    void Add(string key, object? value);
    /// <summary>A copy of the parameters as they stand.</summary>
    Dictionary<string, object?> ToDictionary();
}

/// <summary>The seven analytics moments of a rewarded video; the parameters may be absent.</summary>
public interface QRXIRewardedAdEventHandler : ISeam
{
    void OnAdRequested(QRXIAdEventParams? adEventParams);
    void OnAdStarted(QRXIAdEventParams? adEventParams);
    void OnAdCompleted(QRXIAdEventParams? adEventParams);
    void OnAdRewarded(QRXIAdEventParams? adEventParams);
    void OnAdSkipped(QRXIAdEventParams? adEventParams);
    void OnAdFailed(string errorMessage, QRXIAdEventParams? adEventParams);
    void OnAdClicked(QRXIAdEventParams? adEventParams);
}

/// <summary>The questions the ad manager asks the game.</summary>
public interface QRXIAdManagerAppDelegate
{
    bool IsRunningOnTablet();
    bool IsAudioEnabled();
    void LogAdCrashData(string key, string value);
}

/// <summary>Where the ad plug-in places its banner (passed to the plug-in as its equal position).</summary>
public enum QRXBannerAdPosition { TopLeft = 0, TopCenter = 1, TopRight = 2, Centered = 3, BottomLeft = 4, BottomCenter = 5, BottomRight = 6 }

/// <summary>The house banner handed to banner displayers: its picture and the click and attribution links per store.</summary>
public sealed class QRXInternalBannerAdDefinition
{
    public Vantorel.Engine.Sprite? image;
    public string iosClickUrl = "", iosAttributionLink = "";
    public string androidClickUrl = "", androidAttributionLink = "";
    public string amazonClickUrl = "", amazonAttributionLink = "";
}

/// <summary>A view that can host a banner.</summary>
public interface QRXIBannerAdDisplayer
{
    bool ShouldShowBannerAd();
    QRXBannerAdPosition GetBannerAdPosition();
    void ShowBannerAd(QRXInternalBannerAdDefinition? definition);
    void HideBannerAd();
}

/// <summary>The ad manager. Its parameters are read and awaited through <see cref="QRXAdParamsProvider"/>.</summary>
public interface IAdManager : QRXIManager, ISeam
{
    bool AreAdsEnabled();
    QRXInternalBannerAdDefinition? internalBannerAdDefinition { get; }
    void ShowBannerAd(QRXBannerAdPosition position);
    void DismissBannerAd();
    void InitializeAds(bool doLoadAds, QRXIAdManagerAppDelegate appDelegate);
    void SetAdAudioEnabled(bool enabled);
    void ActivateRewardedAds();
    QRXIRewardedAdEventHandler? rewardedAdEventHandler { get; set; }
}

/// <summary>When a queued deep link may be handled.</summary>
[Flags]
public enum QRXLinkHandlingContext
{
    BeforeDoFirstUpdate = 1,
    InterruptStartupPrompts = 2,
    AfterStartupPrompts = 4,
    ViewDismissed = 8,
    LinkReceived = 16,
}

/// <summary>The link manager: queued deep links and their handlers.</summary>
public interface ILinkManager : ISeam
{
    /// <summary>Tries the queued links whose handlers accept the context; true when one was handled.</summary>
    bool AttemptHandleLink(QRXLinkHandlingContext context);
}

/// <summary>The come-back notification provider made by the game's application manager.</summary>
public interface IComeBackNotificationProvider
{
    void RefreshComeBackNotifications();
}

/// <summary>Makes the come-back notification provider with the game's title and its three texts.</summary>
public interface IComeBackNotificationProviderFactory : ISeam
{
    IComeBackNotificationProvider Create(string appName, string message1, string message2, string message3);
}

/// <summary>The weekly-events manager (never present in this game) as the standard layer calls it.</summary>
public interface IWeeklyEventsManager : ISeam
{
    bool isFeatureEnabled { get; }
    bool ShouldShowPlayfieldButton();
    bool AttemptToShowStartupPrompt();
    bool AttemptToShowEndEventPrompt();
    bool AttemptToShowWeeklyEventsEndingSoonPopup();
    void AttemptBadgeCollectionRestoreFromUrl(string code, string hash);
}

public static class HNZWeeklyEventsFeature
{
    public static IWeeklyEventsManager? manager => QRXSeam<IWeeklyEventsManager>.instance;

    /// <summary>True only when a weekly-events manager exists and says the feature is enabled; never in this game.</summary>
    public static bool IsFeatureAvailable() => manager is { isFeatureEnabled: true };
}

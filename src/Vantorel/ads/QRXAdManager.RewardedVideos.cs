using System.Text.Json;
using Vantorel.Core;
using Vantorel.Engine;
using Vantorel.Platform;
using Vantorel.Standard;
using Vantorel.UI;

namespace Vantorel.Ads;

/// <summary>Rewarded videos: tiers activated from the plug-in, a request tried tier by tier and then with the house video.</summary>
public partial class QRXAdManager
{
    public const double RV_REQUEST_DEBOUNCE_SECONDS = 1.0;

    /// <summary>
    /// How long after its close a video without a reward answer is taken as skipped (the plug-in never answered).
    /// </summary>
    public float rewardAnswerTimeoutSeconds = 5f;

    public readonly List<string> activatedRewardedTiers = new();

    private QRXTimerBase? rewardAnswerTimer;

    public void SetAdEventHandler(QRXIRewardedAdEventHandler handler) => rewardedAdEventHandler = handler;

    public bool IsRewardedAdAvailable() => AreAdsEnabled() && mediationController!.isRewardedAdAvailable();

    /// <summary>With a mediation controller and a tier not yet listed: activates it and lists it.</summary>
    public void ActivateRewardedAdTier(string tierName)
    {
        if (mediationController is not { } controller || activatedRewardedTiers.Contains(tierName)) return;
        controller.activateRewardedAd(tierName);
        activatedRewardedTiers.Add(tierName);
    }

    /// <summary>Activates the plug-in's rewarded tiers, each once however often this runs.</summary>
    public void ActivateRewardedAds()
    {
        if (mediationController is not { } controller) return;
        string json = controller.getRewardTierNames();
        if (string.IsNullOrEmpty(json))
        {
            QRXLogger.LogErrorFormat("[Rewarded Video] No rewarded video tiers were activated. JSON from BX2: {0}", json);
            return;
        }
        try
        {
            using var doc = JsonDocument.Parse(json);
            if (doc.RootElement.ValueKind != JsonValueKind.Object) throw new JsonException("the tier names are not a JSON object");
            if (!doc.RootElement.TryGetProperty("arraydata", out var list) || list.ValueKind != JsonValueKind.Array) return;
            foreach (var element in list.EnumerateArray())
            {
                if (element.ValueKind != JsonValueKind.String) throw new JsonException("a tier name is not text: " + element.GetRawText());
                ActivateRewardedAdTier(element.GetString()!);
            }
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException)
        {
            QRXLogger.LogErrorFormat("[Rewarded Video] Failed to activate rewarded video tiers for {0} with exception: {1}.", json, e.ToString());
        }
    }

    /// <summary>
    /// Requests a rewarded video; true when one started. A request within a second of the previous one is refused
    /// (false): <paramref name="argOnRequestRefused"/> tells the caller, so that it can unlock what it locked.
    /// </summary>
    public bool DisplayRewardedVideo(Action? argOnAdShowStarted, Action? argOnAdRewarded, Action? argOnAdSkipped, Action? argOnNoAdShown,
        QRXIAdEventParams? adEventParams, Action? argOnRequestRefused = null)
    {
        isRewardProcessing = false;
        rewardedAdEventHandler ??= new QRXRewardedAdEventHandler();
        var now = QRXDateTime.UtcNow;
        if (lastTimeRVRequested != DateTime.MinValue && (now - lastTimeRVRequested).TotalSeconds < RV_REQUEST_DEBOUNCE_SECONDS)
        {
            argOnRequestRefused?.Invoke();
            return false;
        }
        lastTimeRVRequested = now;
        currentDisplayAdType = AdType.Rewarded;
        rewardedAdEventHandler.OnAdRequested(adEventParams);
        isInternalAdShowing = false;

        var request = new RewardedRequest(this, argOnAdShowStarted, argOnAdRewarded, argOnAdSkipped, adEventParams);
        foreach (var tier in activatedRewardedTiers.ToArray())
        {
            string name = tier;
            Func<bool>? display = AreAdsEnabled() ? request.Listening(() => mediationController!.displayRewardedAdWithTierName(name)) : null;
            if (DisplayAd(display, () => request.Started(name), request.Completed, null, null))
            {
                isRewardProcessing = true;
                return true;
            }
        }
        Func<bool>? house = AreAdsEnabled() ? request.Listening(() => mediationController!.displayInternalRewardedAd()) : null;
        // The house video counts as showing from its start, so that its start already reports it.
        isInternalAdShowing = true;
        isInternalAdShowing = DisplayAd(house, () => request.Started(INTERNAL_RV_TIER), request.Completed, null, null);
        if (isInternalAdShowing)
        {
            isRewardProcessing = true;
            return true;
        }

        if (argOnNoAdShown is not null) argOnNoAdShown();
        else QRXUIManager.instance?.ShowAdNotAvailableMessage();
        rewardedAdEventHandler.OnAdFailed("Tiers: " + string.Join(", ", activatedRewardedTiers) + " failed.", adEventParams);
        isRewardProcessing = false;
        return false;
    }

    /// <summary>The life of one request after the plug-in accepted its video.</summary>
    private sealed class RewardedRequest(QRXAdManager ads, Action? onShowStarted, Action? onRewarded, Action? onSkipped, QRXIAdEventParams? parameters)
    {
        private int answered;

        public void Started(string tier)
        {
            onShowStarted?.Invoke();
            if (ads.rewardedAdEventHandler is { } handler)
            {
                parameters?.Add("rv_event_tier", tier);
                handler.OnAdStarted(parameters);
            }
        }

        /// <summary>
        /// The display call, listening to the plug-in's answers from just before it: the desktop stand-in may answer
        /// at once, before the call has returned. A refused video stops listening.
        /// </summary>
        public Func<bool> Listening(Func<bool> display) => () =>
        {
            if (ads.mediationController is { } controller)
            {
                controller.adRewarded += OnRewardAnswer;
                controller.adClick += OnClicked;
                controller.adDismissed += OnDismissed;
            }
            bool shown = display();
            if (!shown) Unsubscribe();
            return shown;
        };

        public void Completed() => ads.rewardedAdEventHandler?.OnAdCompleted(parameters);

        private void Unsubscribe()
        {
            if (ads.mediationController is not { } controller) return;
            controller.adRewarded -= OnRewardAnswer;
            controller.adClick -= OnClicked;
            controller.adDismissed -= OnDismissed;
        }

        /// <summary>Plug-in thread: unsubscribe, keep the answer, hand the rest to the main thread.</summary>
        private void OnRewardAnswer(object? sender, EventArgs e)
        {
            Unsubscribe();
            var answer = e as AdRewardEventArgs;
            QRXThreadManager.ExecuteOnMainThread(() => Answer(answer));
        }

        /// <summary>Main thread: rewarded (code 0) or skipped; then the video ends. Runs at most once.</summary>
        public void Answer(AdRewardEventArgs? answer)
        {
            if (Interlocked.Exchange(ref answered, 1) != 0) return;
            ads.rewardAnswerTimer?.Stop();
            ads.rewardAnswerTimer = null;
            var handler = ads.rewardedAdEventHandler;
            if (answer is null || answer.errCode != AD_REWARDED_CODE)
            {
                if (onSkipped is not null) onSkipped();
                else QRXUIManager.instance?.ShowNoSkippingAdMessage();
                handler?.OnAdSkipped(parameters);
            }
            else
            {
                ads.lastTimeRVRewarded = QRXDateTime.UtcNow;
                onRewarded?.Invoke();
                handler?.OnAdRewarded(parameters);
            }
            ads.isRewardProcessing = false;
            ads.OnAdNoLongerShowing();
        }

        /// <summary>
        /// A close does not end a rewarded video; but a plug-in that closes the video and never answers would leave
        /// it processing for ever, so a time-out after the close takes it as skipped.
        /// </summary>
        private void OnDismissed(object? sender, EventArgs e) => QRXThreadManager.ExecuteOnMainThread(() =>
        {
            if (Volatile.Read(ref answered) != 0 || ads.rewardAnswerTimer is not null) return;
            var timer = new QRXCountdownTimer(ads.rewardAnswerTimeoutSeconds, _ =>
            {
                if (Volatile.Read(ref answered) != 0) return;
                Unsubscribe();
                QRXLogger.LogWarning("[Rewarded Video] The video was closed without a reward answer; it is taken as skipped.");
                Answer(null);
            });
            ads.rewardAnswerTimer = timer;
            timer.Start();
        });

        private void OnClicked(object? sender, EventArgs e) => QRXThreadManager.ExecuteOnMainThread(() =>
        {
            try
            {
                if (e is AdClickEventArgs click && parameters is not null)
                {
                    parameters.Add("AdSource", click.adSource);
                    parameters.Add("AdNet", click.adNet);
                    parameters.Add("Placement", click.placement);
                }
                ads.rewardedAdEventHandler?.OnAdClicked(parameters);
            }
            catch (Exception ex) { QRXLogger.LogException(ex); }
        });
    }
}

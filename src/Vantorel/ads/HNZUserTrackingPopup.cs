using Vantorel.Core;
using Vantorel.Engine;
using Vantorel.Services;
using Vantorel.Standard;
using Vantorel.UI;

namespace Vantorel.Ads;

/// <summary>
/// The two-step prompt asking to track the player across apps: a pre-prompt in the game's message box, then the
/// platform's prompt through the ad plug-in. This platform has no such prompt, so it never shows:
/// <see cref="AttemptToShow"/> answers false at once. The standard application manager makes it, asks it during
/// the start-up prompts and saves and loads its one flag.
/// </summary>
public sealed class HNZUserTrackingPopup : IUserTrackingPopup
{
    public const string USER_TRACKING_PRE_POPUP_SHOWN_KEY = "UserTrackingPrePopupShown";
    public const string AD_PARAMS_USER_TRACKING_PRE_POPUP_BODY_KEY = "UserTrackingPrePopupBody";

    /// <summary>Whether the tracking prompt has completed once; saved.</summary>
    public bool hasShownPopup { get; private set; }

    /// <summary>The caller's callback for the end of the prompt.</summary>
    public Action? popupDismissedCallback { get; private set; }

    public QRXEvent onPrePopupClicked { get; } = new();
    public QRXEvent onPrePopupShown { get; } = new();
    public QRXEvent onPopupComplete { get; } = new();

    public void SaveMyData(QRXIStorageWriter writer) => writer.SetBool(USER_TRACKING_PRE_POPUP_SHOWN_KEY, hasShownPopup);

    public void LoadMyData(QRXIStorageReader reader) => hasShownPopup = reader.GetBool(USER_TRACKING_PRE_POPUP_SHOWN_KEY, false);

    /// <summary>Keeps the callback and answers false: nothing is shown on this platform and the callback is not run.</summary>
    public bool AttemptToShow(Action? onPopupDismissed, bool shouldShowPrePopup)
    {
        popupDismissedCallback = onPopupDismissed;
        return false;
    }

    public bool ShouldShow() => false;

    /// <summary>The pre-prompt: the game's message box with one blue "OK" that cannot be cancelled; the platform's prompt follows its dismissal.</summary>
    public void ShowPrePopup()
    {
        var ui = HNZStandardUIManager.hnzInstance;
        ui?.ShowMessageBox(new QRXMessageBoxConfig
        {
            headerText = LocKey.HNZ_USER_TRACKING_PRE_POPUP_TITLE,
            bodyText = GetPrePopupBody(),
            iconResourceName = ui?.GetMessageBoxAppIcon(),
            button1Text = LocKey.HNZ_OK,
            button1Color = new Color(0f, 0f, 1f, 1f),
            button1Action = onPrePopupClicked.Trigger,
            canBeCanceled = false,
            dismissCompleteAction = ShowPopup,
        });
        onPrePopupShown.Trigger();
    }

    /// <summary>The ad parameter's text, or the table's default with the application's title.</summary>
    public string GetPrePopupBody()
    {
        string fallback = LocKey.HNZ_USER_TRACKING_PRE_POPUP_DEFAULT_BODY.Format(QRXAppManager.instance?.GetAppTitle() ?? "");
        return QRXAdParamsProvider.instance?.GetAdParamString(AD_PARAMS_USER_TRACKING_PRE_POPUP_BODY_KEY, fallback) ?? fallback;
    }

    public void ShowPopup()
    {
        if (QRXAdManager.instance is not { } ads) return;
        ads.RegisterOnTrackingPopupCompleteCB(OnTrackingPopupComplete);
        ads.ShowTrackingPopup();
    }

    private void OnTrackingPopupComplete()
    {
        hasShownPopup = true;
        QRXUserDeviceInfo.RefreshAdvertisingIDAsync(onPopupComplete.Trigger);
        var callback = popupDismissedCallback;
        popupDismissedCallback = null;
        callback?.Invoke();
    }
}

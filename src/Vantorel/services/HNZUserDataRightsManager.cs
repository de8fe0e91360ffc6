using Vantorel.Core;
using Vantorel.Engine;
using Vantorel.Standard;
using Vantorel.UI;

namespace Vantorel.Services;

/// <summary>
/// The user-data-rights manager with the settings flows: portability, deletion, revocation (GDPR) and the California
/// rights (CCPA). Each flow checks that the service answers, warns, asks for the typed word, sends the consent first
/// (so the service knows the identifiers) and then the request, and shows the outcome; every failure ends in the error
/// box with the loading indicator gone. Texts are the tables' English ones.
/// </summary>
public class HNZUserDataRightsManager : QRXUserDataRightsManager, IUserDataRightsManager
{
    public const string ConfirmationViewPath = "UserDataRights/ConfirmationView";
    public const string RequestStatusViewPath = "UserDataRights/RequestStatusView";
    public const string RevokedViewPath = "UserDataRights/RevokedView";
    public const string OptOutViewPath = "UserDataRights/OptOutView";

    public QRXStringBackedAsset userDataRightsConfirmationPrefab = new(ConfirmationViewPath);
    public QRXStringBackedAsset userDataRightsRequestStatusPrefab = new(RequestStatusViewPath);
    public QRXStringBackedAsset userDataRightsRevokedPrefab = new(RevokedViewPath);
    public QRXStringBackedAsset userDataRightsOptOutPrefab = new(OptOutViewPath);
    public HNZMessageBoxController.ButtonColor affirmativeButtonColor = HNZMessageBoxController.ButtonColor.Red;

    public QRXEvent onRevocationPromptShown { get; } = new();
    public QRXEvent onPortabilityRequestPromptShow { get; } = new();
    public QRXEvent onDeleteMyDataPromptShown { get; } = new();

    private uint lastLoadingOperation;

    public static HNZUserDataRightsManager? hnzInstance => instance as HNZUserDataRightsManager;

    private static HNZStandardUIManager? ui => HNZStandardUIManager.hnzInstance;
    private static string English(LocKey key) => key.GetEnglish();

    /// <summary>Whether the loading indicator of a flow is up (tests read it).</summary>
    public bool isLoadingIndicatorShown => lastLoadingOperation != 0;

    // ----- the four entries -----

    public void BeginPortabilityRequestFlow()
    {
        ShowLoadingIndicator();
        DoCheckForGDPRAvailability(available =>
        {
            if (!available) { ShowErrorPopup(); return; }
            if (HasValidPortabilityRequest())
            {
                DoFetchUsersPortabilityStatus((ok, status) =>
                {
                    if (ok) ShowRequestStatus(status);
                    else ShowErrorPopup();
                });
                return;
            }
            var view = ShowConfirmation(LocKey.HNZ_GDPR_SETTINGS_PORTABILITY, LocKey.HNZ_GDPR_CONFIRMATION_PORTABILITY_BODY,
                LocKey.HNZ_GDPR_CCPA_CONFIRMATION_PORTABILITY_CODE, null, ConfirmPortability);
            if (view is not null) onPortabilityRequestPromptShow.Trigger();
        });
    }

    private void ConfirmPortability()
        => WithConsentFirst(() =>
        {
            DoMakePortabilityRequest((ok, status) =>
            {
                if (ok) ShowRequestStatus(status);
                else ShowErrorPopup();
            });
            onPortabilityRequestSubmitted.Trigger();
        });

    public void BeginDeleteMyDataFlow()
        => WarnThenConfirm(LocKey.HNZ_GDPR_RTBF_HEADER, LocKey.HNZ_GDPR_RTBF_BODY, onDeleteMyDataPromptShown,
            LocKey.HNZ_GDPR_SETTINGS_RTBF, LocKey.HNZ_GDPR_CONFIRMATION_RTBF_BODY, LocKey.HNZ_GDPR_CONFIRMATION_RTBF_CODE,
            () => WithConsentFirst(() => DoDeleteMyData(ok =>
            {
                if (ok) ShowFinalView(LocKey.HNZ_GDPR_SETTINGS_RTBF, LocKey.HNZ_GDPR_RTBF_FINAL_BODY);
                else ShowErrorPopup();
            })));

    public void BeginRevocationRequestFlow()
        => WarnThenConfirm(LocKey.HNZ_GDPR_SETTINGS_REVOKE_CONSENT_TITLE, LocKey.HNZ_GDPR_REVOKE_WARNING_BODY, onRevocationPromptShown,
            // The deletion's confirmation text names its word (DELETE); the revocation's names the one it asks for.
            LocKey.HNZ_GDPR_SETTINGS_REVOKE_CONSENT_TITLE, LocKey.HNZ_GDPR_CONFIRMATION_REVOKE_BODY, LocKey.HNZ_GDPR_SETTINGS_REVOKE_CONSENT,
            () => WithConsentFirst(() => DoRevokeUserConsent(ok =>
            {
                if (!ok) { ShowErrorPopup(); return; }
                // The request layer has deleted once already; this repeats it, with saving left off.
                if (QRXAppManager.instance is { } app && app) app.DeleteLocalData(false);
                ShowFinalView(LocKey.HNZ_GDPR_SETTINGS_REVOKE_CONSENT_TITLE, LocKey.HNZ_GDPR_REVOKED_FINAL_BODY);
            })));

    public void ShowCaliforniaRightsPopup() => Present<HNZUserDataRightsOptOutController>(userDataRightsOptOutPrefab, "California-rights view");

    /// <summary>The California-rights view closed with a changed setting: announce it, send the consent again with the new choice, and say when it counts.</summary>
    public void OnCaliforniaRightsSettingChanged()
    {
        onCaliforniaRightsSettingChanged.Trigger();
        QRXUserDataRightsFlagHandler.instance.CCPA_ResetServerConsentAcknowledgement();
        DoGrantConsent(null);
        ShowMessage(LocKey.HNZ_CCPA_CALIFORNIA_RIGHTS_TITLE, LocKey.HNZ_CCPA_CALIFORNIA_NEXT_LAUNCH_BODY, HNZMessageBoxController.ButtonColor.Grey);
    }

    /// <summary>The text of a status: opened and in progress → in progress; completed → ready; anything else → received.</summary>
    public static string GetStatusStringFromEnum(QRXPortabilityRequestStatuses status) => English(status switch
    {
        QRXPortabilityRequestStatuses.Opened or QRXPortabilityRequestStatuses.InProgress => LocKey.HNZ_GDPR_PORTABILITY_STATUS_IN_PROGRESS,
        QRXPortabilityRequestStatuses.Completed => LocKey.HNZ_GDPR_PORTABILITY_STATUS_READY,
        _ => LocKey.HNZ_GDPR_PORTABILITY_STATUS_RECEIVED,
    });

    // ----- the steps -----

    /// <summary>Deletion and revocation: indicator, availability, the warning box; continue opens the typed confirmation.</summary>
    private void WarnThenConfirm(LocKey warningTitle, LocKey warningBody, QRXEvent shown, LocKey title, LocKey body, LocKey word, Action onConfirm)
    {
        ShowLoadingIndicator();
        DoCheckForGDPRAvailability(available =>
        {
            if (!available) { ShowErrorPopup(); return; }
            DismissLoadingIndicator();
            if (ui?.CreateMessageBox() is not { } box) return;
            box.SetTitle(English(warningTitle)).SetMainText(English(warningBody))
                .SetButton1(English(LocKey.HNZ_GDPR_RTBF_GO_BACK), null, HNZMessageBoxController.ButtonColor.Grey)
                .SetButton2(English(LocKey.HNZ_GDPR_RTBF_CONTINUE),
                    () => ShowConfirmation(title, body, word, English(title), onConfirm), affirmativeButtonColor);
            ui.ShowView(box);
            shown.Trigger();
        });
    }

    /// <summary>Indicator on, the consent sent; its failure ends in the error box, its success runs the request.</summary>
    private void WithConsentFirst(Action request)
    {
        ShowLoadingIndicator();
        DoGrantConsent(ok =>
        {
            if (ok) request();
            else ShowErrorPopup();
        });
    }

    /// <summary>The typed confirmation with the flow's texts; a delete label gives the delete-confirm button, none the copy-confirm one.</summary>
    private HNZUserDataRightsConfirmationController? ShowConfirmation(LocKey title, LocKey body, LocKey word, string? deleteLabel, Action onConfirm)
    {
        DismissLoadingIndicator();
        if (Make<HNZUserDataRightsConfirmationController>(userDataRightsConfirmationPrefab, "confirmation view") is not { } view) return null;
        view.SetTitleText(English(title));
        view.SetMainText(English(body));
        view.SetConfirmationCode(English(word));
        if (deleteLabel is null) view.SetCopyConfirmButton(onConfirm);
        else view.SetDeleteConfirmButton(deleteLabel, onConfirm);
        // The cancel button closes the view: without it the player could not leave a confirmation they do not want.
        view.SetCancelAction(null);
        ui!.ShowView(view);
        return view;
    }

    private void ShowRequestStatus(QRXPortabilityRequestStatuses status)
    {
        DismissLoadingIndicator();
        if (Make<HNZUserDataRightsRequestStatusController>(userDataRightsRequestStatusPrefab, "request-status view") is not { } view) return;
        view.SetStatusText(GetStatusStringFromEnum(status));
        view.SetClaimCode(GetPortabilityRequestCode());
        ui!.ShowView(view);
    }

    private void ShowFinalView(LocKey title, LocKey body)
    {
        DismissLoadingIndicator();
        if (Make<HNZUserDataRightsRevokedController>(userDataRightsRevokedPrefab, "final view") is not { } view) return;
        view.SetTitleText(English(title));
        view.SetMainText(English(body));
        ui!.ShowView(view);
    }

    private void Present<T>(QRXStringBackedAsset path, string what) where T : Component, QRXIMultiLayoutUI, QRXIPresentableUIView
    {
        DismissLoadingIndicator();
        if (Make<T>(path, what) is { } view) ui!.ShowView(view);
    }

    private static T? Make<T>(QRXStringBackedAsset path, string what) where T : Component, QRXIMultiLayoutUI
        => ui?.InstantiateView<T>(path.LoadFromResources<GameObject>(), "user-data-rights " + what);

    public void ShowErrorPopup() => ShowMessage(LocKey.HNZ_GDPR_ERROR_HEADER, LocKey.HNZ_GDPR_ERROR_BODY, HNZMessageBoxController.ButtonColor.Blue);

    /// <summary>A box with a title, a text and one OK button that only closes it.</summary>
    private void ShowMessage(LocKey title, LocKey body, HNZMessageBoxController.ButtonColor color)
    {
        DismissLoadingIndicator();
        if (ui?.CreateMessageBox() is not { } box)
        {
            QRXLogger.Log($"User data rights: {English(title)} - {English(body)}");
            return;
        }
        box.SetTitle(English(title)).SetMainText(English(body)).SetButton1(English(LocKey.HNZ_OK), null, color);
        box.SetButton2Active(false);
        ui.ShowView(box);
    }

    /// <summary>One indicator operation at a time: started only when none is running, not cancellable, at once.</summary>
    private void ShowLoadingIndicator()
    {
        if (lastLoadingOperation != 0 || ui is not { } manager) return;
        lastLoadingOperation = manager.ShowLoadingIndicator(null, 0f, false);
    }

    private void DismissLoadingIndicator()
    {
        if (lastLoadingOperation == 0) return;
        ui?.DismissLoadingIndicator(lastLoadingOperation);
        lastLoadingOperation = 0;
    }
}

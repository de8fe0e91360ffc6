/*
 * Init fixes the device form and the regime, builds the matching popup copies inactive under this
 * object and shows the consent popup. Button and link callbacks lead back here: a choice is
 * recorded in the flag handler, and an approval then runs the action stored by Init. The three
 * isShowing flags tell which popups are up; a rotation uses them to swap copies, and Update uses
 * them to find the button for autoplay. Init has to run before the Show and Hide methods, because
 * they branch on deviceIsTablet and useFlowForGDPR.
 */
using Vantorel.Core;
using Vantorel.Engine;
using Vantorel.Engine.UI;
using Vantorel.Standard;
using Vantorel.UI;

namespace Vantorel.Services;

/// <summary>
/// The consent popups of the loading scene, outside the view stack: it builds the copies that suit the device (one
/// tablet copy, or a portrait and a landscape copy on phones) for the regime, shows the right one and records the
/// player's choice. The boot goes on only when the player approves; a GDPR decline shows why consent is needed and
/// returns to the choice. Under CCPA the player accepts the notice opting in, or opting out from its popup.
/// </summary>
public sealed class HNZUserDataRightsConsentHandler : MonoBehaviour, IUserDataRightsConsentHandler
{
    public const string DEFAULT_CCPA_BACKGROUND = "img_bg_greenfelt";

    /// <summary>Frames a popup is up before the built-in player of unattended runs accepts it.</summary>
    public const int AutoplayThinkFrames = 45;

    /// <summary>
    /// Without a usable reference the portrait property answers true, so phones then show the
    /// portrait copies.
    /// </summary>
    public QRXOrientationChangeEvent? orientationReference;

    /// <summary>
    /// There are twelve templates, four popup kinds in three layouts. One Init loads only those of
    /// its regime: two on a tablet, four on a phone.
    /// </summary>
    public QRXStringBackedSceneObjectAsset gdprConsentPhonePortraitPrefab = new(ConsentPopupPaths.Of(ConsentPopupKind.GDPRConsent, ConsentPopupLayout.PhonePortrait));
    public QRXStringBackedSceneObjectAsset gdprConsentPhoneLandscapePrefab = new(ConsentPopupPaths.Of(ConsentPopupKind.GDPRConsent, ConsentPopupLayout.PhoneLandscape));
    public QRXStringBackedSceneObjectAsset gdprConsentTabletPrefab = new(ConsentPopupPaths.Of(ConsentPopupKind.GDPRConsent, ConsentPopupLayout.Tablet));
    public QRXStringBackedSceneObjectAsset ccpaConsentPhonePortraitPrefab = new(ConsentPopupPaths.Of(ConsentPopupKind.CCPAConsent, ConsentPopupLayout.PhonePortrait));
    public QRXStringBackedSceneObjectAsset ccpaConsentPhoneLandscapePrefab = new(ConsentPopupPaths.Of(ConsentPopupKind.CCPAConsent, ConsentPopupLayout.PhoneLandscape));
    public QRXStringBackedSceneObjectAsset ccpaConsentTabletPrefab = new(ConsentPopupPaths.Of(ConsentPopupKind.CCPAConsent, ConsentPopupLayout.Tablet));
    public QRXStringBackedSceneObjectAsset gdprConsentRevokedPortraitPrefab = new(ConsentPopupPaths.Of(ConsentPopupKind.Revoked, ConsentPopupLayout.PhonePortrait));
    public QRXStringBackedSceneObjectAsset gdprConsentRevokedLandscapePrefab = new(ConsentPopupPaths.Of(ConsentPopupKind.Revoked, ConsentPopupLayout.PhoneLandscape));
    public QRXStringBackedSceneObjectAsset gdprConsentRevokedTabletPrefab = new(ConsentPopupPaths.Of(ConsentPopupKind.Revoked, ConsentPopupLayout.Tablet));
    public QRXStringBackedSceneObjectAsset ccpaConsentOptOutPortraitPrefab = new(ConsentPopupPaths.Of(ConsentPopupKind.OptOut, ConsentPopupLayout.PhonePortrait));
    public QRXStringBackedSceneObjectAsset ccpaConsentOptOutLandscapePrefab = new(ConsentPopupPaths.Of(ConsentPopupKind.OptOut, ConsentPopupLayout.PhoneLandscape));
    public QRXStringBackedSceneObjectAsset ccpaConsentOptOutTabletPrefab = new(ConsentPopupPaths.Of(ConsentPopupKind.OptOut, ConsentPopupLayout.Tablet));

    public string ccpaBackgroundTextureName = DEFAULT_CCPA_BACKGROUND;
    /// <summary>
    /// A sprite assigned before Init is kept; the texture name is looked up only while this is
    /// null.
    /// </summary>
    public Sprite? ccpaBackgroundTexture;

    /// <summary>
    /// The popup fields are null until Init, and stay null for the layouts and the regime not in
    /// use or when a template is missing. Code that reads them has to allow for null.
    /// </summary>
    [NonSerialized] public HNZUserDataRightsGDPRConsentPopup? gdprConsentPopupPortrait, gdprConsentPopupLandscape, gdprConsentPopupTablet;
    [NonSerialized] public HNZUserDataRightsCCPAConsentPopup? ccpaConsentPopupPortrait, ccpaConsentPopupLandscape, ccpaConsentPopupTablet;
    [NonSerialized] public HNZUserDataRightsConsentRevokedPopup? gdprRevokedPopupPortrait, gdprRevokedPopupLandscape, gdprRevokedPopupTablet;
    [NonSerialized] public HNZUserDataRightsOptOutPopup? ccpaOptOutPopupPortrait, ccpaOptOutPopupLandscape, ccpaOptOutPopupTablet;

    [NonSerialized] public bool deviceIsTablet, useFlowForGDPR, isShowingConsentPopup, isShowingRevokedPopup, isShowingCCPAOptOutPopup;
    [NonSerialized] private Action? consentApproveAction;
    /// <summary>
    /// Counts consecutive updates in which an accept button was visible.
    /// </summary>
    [NonSerialized] private int autoplayFrames;

    private static readonly RuntimeLocal<bool> initialRevokePopupShown = new();
    private static readonly RuntimeLocal<bool> autoplayAccepts = new();
    private static readonly RuntimeLocal<bool> asked = new();

    /// <summary>
    /// Whether the loading scene of this world asks for consent. The program's runs do, except developer runs that
    /// name no country (<c>--country</c>); a world made by a test asks only when the test says so.
    /// </summary>
    public static bool askedAtBoot { get => asked.Value; set => asked.Value = value; }

    /// <summary>False until the decline popup first shows in this world.</summary>
    public static bool didShowInitialRevokePopup => initialRevokePopupShown.Value;

    /// <summary>The built-in player of unattended runs (<c>--autoplay</c>) accepts the consent popups of this world.</summary>
    public static bool autoplayAcceptsConsent { get => autoplayAccepts.Value; set => autoplayAccepts.Value = value; }

    private static QRXUserDataRightsFlagHandler flags => QRXUserDataRightsFlagHandler.instance;

    /// <summary>
    /// With designation None the answer is false without asking for the stored consent.
    /// </summary>
    public bool ShouldShowUserDataRightsConsent()
        => flags.currentUserDataRightsDesignation != QRXUserDataRightsDesignation.None && !flags.HasUserConsented();

    public void Init(string appName, Action consentConfirmedAction)
    {
        // Device form and regime are read first, since BuildPair and every Show and Hide method
        // below depend on them.
        deviceIsTablet = QRXUtil.IsDeviceTablet();
        // Any designation other than GDPR takes the CCPA path, so a caller should ask
        // ShouldShowUserDataRightsConsent before Init.
        useFlowForGDPR = flags.currentUserDataRightsDesignation == QRXUserDataRightsDesignation.GDPR;
        consentApproveAction = consentConfirmedAction;
        if (ccpaBackgroundTexture is null) ccpaBackgroundTexture = Resources.Load<Sprite>(ccpaBackgroundTextureName);
        if (!deviceIsTablet && orientationReference is { } orientation && orientation) orientation.OnRectTransformDimensionsChange();

        if (deviceIsTablet) BuildPair(appName, gdprConsentTabletPrefab, gdprConsentRevokedTabletPrefab, ccpaConsentTabletPrefab, ccpaConsentOptOutTabletPrefab,
            ref gdprConsentPopupTablet, ref gdprRevokedPopupTablet, ref ccpaConsentPopupTablet, ref ccpaOptOutPopupTablet);
        else
        {
            // Both phone copies are built up front, so a rotation only changes which one is active
            // and needs no loading.
            BuildPair(appName, gdprConsentPhonePortraitPrefab, gdprConsentRevokedPortraitPrefab, ccpaConsentPhonePortraitPrefab, ccpaConsentOptOutPortraitPrefab,
                ref gdprConsentPopupPortrait, ref gdprRevokedPopupPortrait, ref ccpaConsentPopupPortrait, ref ccpaOptOutPopupPortrait);
            BuildPair(appName, gdprConsentPhoneLandscapePrefab, gdprConsentRevokedLandscapePrefab, ccpaConsentPhoneLandscapePrefab, ccpaConsentOptOutLandscapePrefab,
                ref gdprConsentPopupLandscape, ref gdprRevokedPopupLandscape, ref ccpaConsentPopupLandscape, ref ccpaOptOutPopupLandscape);
        }

        // The consent popup comes first, then the second popup is put in its hidden state. In the
        // CCPA flow CCPA_HideOptOutPopup shows the consent popup once more, which ends in the same
        // state.
        ShowConsentPopup();
        if (useFlowForGDPR) HideRevokedPopup();
        else CCPA_HideOptOutPopup();
    }

    /// <summary>
    /// Builds the two popups of the current regime for one layout and stores them through the ref
    /// parameters; those of the other regime are left as they were. Create may return null, hence
    /// the conditional Init calls.
    /// </summary>
    private void BuildPair(string appName, QRXStringBackedSceneObjectAsset gdprPath, QRXStringBackedSceneObjectAsset revokedPath,
        QRXStringBackedSceneObjectAsset ccpaPath, QRXStringBackedSceneObjectAsset optOutPath,
        ref HNZUserDataRightsGDPRConsentPopup? gdpr, ref HNZUserDataRightsConsentRevokedPopup? revoked,
        ref HNZUserDataRightsCCPAConsentPopup? ccpa, ref HNZUserDataRightsOptOutPopup? optOut)
    {
        if (useFlowForGDPR)
        {
            gdpr = Create<HNZUserDataRightsGDPRConsentPopup>(gdprPath);
            gdpr?.Init(appName, ConsentApproved, ConsentRevoked);
            revoked = Create<HNZUserDataRightsConsentRevokedPopup>(revokedPath);
            revoked?.Init(true, HideRevokedPopup);
        }
        else
        {
            ccpa = Create<HNZUserDataRightsCCPAConsentPopup>(ccpaPath);
            // Accepting the notice itself means opting in; opting out needs the separate popup
            // created next.
            ccpa?.Init(appName, CCPA_ConsentAndOptIn, ShowTermsOfService, ShowPrivacyPolicy, ccpaBackgroundTexture);
            optOut = Create<HNZUserDataRightsOptOutPopup>(optOutPath);
            optOut?.Init(CCPA_HideOptOutPopup, CCPA_ConsentAndOptOut, ccpaBackgroundTexture);
        }
        // Two of the four entries belong to the other regime and are normally null. The lambda
        // captures its popup so that OnLink can tell which one a link was pressed in.
        foreach (var popup in new HNZUserDataRightsPopupBase?[] { gdpr, revoked, ccpa, optOut })
            if (popup is not null) popup.onLink = id => OnLink(popup, id);
    }

    /// <summary>
    /// Returns null after logging when no template loads, so a missing asset costs one popup and
    /// does not stop Init.
    /// </summary>
    private T? Create<T>(QRXStringBackedSceneObjectAsset path) where T : HNZUserDataRightsPopupBase
    {
        var template = path.LoadFromResources<GameObject>();
        if (template is null)
        {
            QRXLogger.LogError("HNZUserDataRightsConsentHandler : no popup template at " + path.assetPath);
            return null;
        }
        var copy = Instantiate(template, transform);
        // The copy is switched off at once, so its texts and buttons are filled in while it is
        // hidden and only ShowPopup brings it up.
        copy.SetActive(false);
        return copy.GetComponent<T>();
    }

    // ----- showing -----

    private bool portrait => orientationReference is null || !orientationReference
        || orientationReference.currentScreenOrientation != QRXOrientationChangeEvent.Orientation.Landscape;

    /// <summary>Shows the tablet copy, or the copy of the current orientation with the other hidden.</summary>
    private void ShowCopy(HNZUserDataRightsPopupBase? tablet, HNZUserDataRightsPopupBase? portraitCopy, HNZUserDataRightsPopupBase? landscapeCopy)
    {
        if (deviceIsTablet) { tablet?.ShowPopup(); return; }
        // Example: in Landscape the portrait property is false, so the landscape copy becomes
        // shown and the portrait copy hidden. Any other orientation value counts as portrait.
        var (shown, hidden) = portrait ? (portraitCopy, landscapeCopy) : (landscapeCopy, portraitCopy);
        // The other copy goes first, so the two layouts are not active together.
        hidden?.HidePopup();
        shown?.ShowPopup();
    }

    /// <summary>
    /// Callers pass all three layouts without testing the device, because copies that were not
    /// built are null and skipped.
    /// </summary>
    private static void HideAll(params HNZUserDataRightsPopupBase?[] popups)
    {
        foreach (var popup in popups) popup?.HidePopup();
    }

    /// <summary>
    /// A repeated call is allowed; besides choosing the copy for the current orientation it puts
    /// the legal text back at its top, as ShowPopup does.
    /// </summary>
    public void ShowConsentPopup()
    {
        if (useFlowForGDPR) ShowCopy(gdprConsentPopupTablet, gdprConsentPopupPortrait, gdprConsentPopupLandscape);
        else ShowCopy(ccpaConsentPopupTablet, ccpaConsentPopupPortrait, ccpaConsentPopupLandscape);
        isShowingConsentPopup = true;
    }

    /// <summary>
    /// Hides the copies of every layout in the current regime, so it does not matter which
    /// orientation was last shown.
    /// </summary>
    public void HideConsentPopup()
    {
        if (useFlowForGDPR) HideAll(gdprConsentPopupTablet, gdprConsentPopupPortrait, gdprConsentPopupLandscape);
        else HideAll(ccpaConsentPopupTablet, ccpaConsentPopupPortrait, ccpaConsentPopupLandscape);
        isShowingConsentPopup = false;
    }

    // ----- choices -----

    public void ConsentApproved()
    {
        // The choice is recorded before the stored action runs, so whatever that action starts
        // comes after the record.
        flags.UserConsentApproved();
        // The action is taken out of the field before it is called, so an approval that arrives
        // while it is still running finds null and does not start it again.
        var action = consentApproveAction;
        consentApproveAction = null; // the boot goes on once, however often the choice is pressed
        action?.Invoke();
        HideConsentPopup();
        // Init loads the background before it looks at the regime, so the unload is done for GDPR
        // as well. An empty name is skipped.
        if (!string.IsNullOrEmpty(ccpaBackgroundTextureName)) EngineRuntime.Current.Resources.Unload(ccpaBackgroundTextureName);
    }

    /// <summary>
    /// A decline keeps consentApproveAction and leaves the consent popup active underneath, so
    /// closing the revoked popup brings the player back to a choice that still works.
    /// </summary>
    public void ConsentRevoked()
    {
        flags.UserConsentRevoked();
        flags.didDenyConsentOnInitialPopup = true;
        ShowRevokedPopup();
    }

    public void ShowRevokedPopup()
    {
        // The revoked copies exist only in the GDPR flow.
        if (!useFlowForGDPR) return;
        // The consent popup is not hidden here, so isShowingConsentPopup stays true and both flags
        // can be set together.
        ShowCopy(gdprRevokedPopupTablet, gdprRevokedPopupPortrait, gdprRevokedPopupLandscape);
        isShowingRevokedPopup = true;
        // Nothing in this class sets it back, so it remains true after the popup is closed.
        initialRevokePopupShown.Value = true;
    }

    /// <summary>
    /// Also serves as the go-back action of the revoked popup. It shows nothing itself, because the
    /// consent popup was never hidden.
    /// </summary>
    public void HideRevokedPopup()
    {
        if (!useFlowForGDPR) return;
        HideAll(gdprRevokedPopupTablet, gdprRevokedPopupPortrait, gdprRevokedPopupLandscape);
        isShowingRevokedPopup = false;
    }

    /// <summary>
    /// Unlike the revoked popup, this one replaces the notice: HideConsentPopup clears its flag, so
    /// a later rotation swaps only the opt-out copies.
    /// </summary>
    public void CCPA_ShowOptOutPopup()
    {
        ShowCopy(ccpaOptOutPopupTablet, ccpaOptOutPopupPortrait, ccpaOptOutPopupLandscape);
        HideConsentPopup();
        isShowingCCPAOptOutPopup = true;
    }

    /// <summary>
    /// Also serves as the go-back action of the opt-out popup, which is why it shows the notice
    /// again. A caller that is finished with consent has to hide the notice afterwards.
    /// </summary>
    public void CCPA_HideOptOutPopup()
    {
        HideAll(ccpaOptOutPopupTablet, ccpaOptOutPopupPortrait, ccpaOptOutPopupLandscape);
        ShowConsentPopup();
        isShowingCCPAOptOutPopup = false;
    }

    /// <summary>
    /// The order matters: CCPA_HideOptOutPopup shows the notice again and ConsentApproved then
    /// hides it. The other way round, the notice would stay up after the choice.
    /// </summary>
    public void CCPA_ConsentAndOptIn()
    {
        flags.CCPA_UserOptIn();
        CCPA_HideOptOutPopup();
        ConsentApproved();
    }

    /// <summary>
    /// Runs the same closing steps as opting in, in the same order; only the recorded choice
    /// differs. Opting out still counts as approval, so the boot goes on.
    /// </summary>
    public void CCPA_ConsentAndOptOut()
    {
        flags.CCPA_UserOptOut();
        CCPA_HideOptOutPopup();
        ConsentApproved();
    }

    // ----- orientation -----

    public void SetPortraitOrientation() => OnOrientationChanged();
    /// <summary>
    /// Both entry points do the same work, because the orientation is read from
    /// orientationReference and not from which method was called.
    /// </summary>
    public void SetLandscapeOrientation() => OnOrientationChanged();

    private void OnOrientationChanged()
    {
        // A tablet has a single copy, so there is nothing to swap.
        if (deviceIsTablet) return;
        if (isShowingConsentPopup)
        {
            if (useFlowForGDPR) ShowCopy(null, gdprConsentPopupPortrait, gdprConsentPopupLandscape);
            else ShowCopy(null, ccpaConsentPopupPortrait, ccpaConsentPopupLandscape);
        }
        // This is a separate test, not an else, because in the GDPR flow the consent and revoked
        // popups can be up together and both need their copy swapped.
        if (isShowingRevokedPopup && useFlowForGDPR) ShowCopy(null, gdprRevokedPopupPortrait, gdprRevokedPopupLandscape);
        if (isShowingCCPAOptOutPopup && !useFlowForGDPR) ShowCopy(null, ccpaOptOutPopupPortrait, ccpaOptOutPopupLandscape);
    }

    // ----- links -----

    private void OnLink(HNZUserDataRightsPopupBase popup, string id)
    {
        // An id without a matching case does nothing.
        switch (id)
        {
            case HNZUserDataRightsPopupBase.TEXT_LINK_TOS: ShowTermsOfService(); break;
            case HNZUserDataRightsPopupBase.TEXT_LINK_PP: ShowPrivacyPolicy(); break;
            // The opt-out link counts only on the CCPA notice; the same id in another popup's text
            // is ignored.
            case HNZUserDataRightsPopupBase.TEXT_LINK_CCPA when popup is HNZUserDataRightsCCPAConsentPopup: CCPA_ShowOptOutPopup(); break;
        }
    }

    public static void ShowTermsOfService() => Application.OpenUrl(HNZStandardUIManager.termsOfServiceUrl);
    public static void ShowPrivacyPolicy() => Application.OpenUrl(HNZStandardUIManager.privacyPolicyUrl);

    // ----- the built-in player -----

    /// <summary>The accept button of the consent popup that is showing, or null.</summary>
    public Button? VisibleAcceptButton()
    {
        // Tested first because the consent popup may still be flagged as showing underneath.
        // Returning null makes autoplay wait while the revoked popup is up.
        if (isShowingRevokedPopup) return null;
        if (isShowingCCPAOptOutPopup)
            return new[] { ccpaOptOutPopupTablet, ccpaOptOutPopupPortrait, ccpaOptOutPopupLandscape }.FirstOrDefault(p => p is not null && p && p.isShowing)?.acceptButton;
        if (!isShowingConsentPopup) return null;
        // At most one copy per popup is active, so the search by isShowing finds the one the
        // player sees; with no active copy the result is null.
        if (useFlowForGDPR)
            return new[] { gdprConsentPopupTablet, gdprConsentPopupPortrait, gdprConsentPopupLandscape }.FirstOrDefault(p => p is not null && p && p.isShowing)?.consentApprovedButton;
        return new[] { ccpaConsentPopupTablet, ccpaConsentPopupPortrait, ccpaConsentPopupLandscape }.FirstOrDefault(p => p is not null && p && p.isShowing)?.consentApprovedButton;
    }

    protected override void Update()
    {
        // A frame without a visible accept button restarts the count, so the wait has to be
        // unbroken.
        if (!autoplayAcceptsConsent || VisibleAcceptButton() is not { } accept) { autoplayFrames = 0; return; }
        // The count goes up before the test: with 45 think frames, updates 1 to 44 return here and
        // the 45th presses the button.
        if (++autoplayFrames < AutoplayThinkFrames) return;
        // Reset before the press, so a popup that follows gets its full wait.
        autoplayFrames = 0;
        // Raising the button's own event takes the same path as a player's press: opting in from
        // the notice, opting out from the opt-out popup.
        accept.onClick.Invoke();
    }
}

using Vantorel.Core;
using Vantorel.Engine;
using Vantorel.Services;
using Vantorel.UI;
using Color = Vantorel.Engine.Color;

namespace Vantorel.Standard;

/// <summary>
/// The dialogs and menus the standard interface manager builds itself: message boxes from its template (configured,
/// no internet, ad not available, ad skipped, reset statistics, the developer-option warning) and the list menus
/// (the legal and user-data-rights menus; the standard settings and statistics menus are not created in this game).
/// </summary>
public abstract partial class HNZStandardUIManager
{
    public const string IMAGE_WIFI = "img_messagebox_wifi";
    public const string IMAGE_WARNING = "img_messagebox_warning";
    public const string IMAGE_THUMBS_UP = "img_messagebox_thumbs_up";

    /// <summary>The app's icon of the message boxes that show it (the update prompt); none here, the game names its own.</summary>
    public virtual string? GetMessageBoxAppIcon() => null;

    /// <summary>The privacy-policy and terms pages (configuration).</summary>
    public const string privacyPolicyUrl = "https://www.quillfern.com/privacy";
    public const string termsOfServiceUrl = "https://www.quillfern.com/terms-and-service";

    public HNZListViewController? legalSettings { get; private set; }
    public HNZListViewController? userDataRightsSettings { get; private set; }

    /// <summary>Whether the screen is a tablet's, where list menus replace one another (replaceable for tests).</summary>
    public Func<bool> isTabletScreen = () => QRXAppScreenManager.instance?.isTablet ?? QRXUtil.IsDeviceTablet();

    private bool isTablet => isTabletScreen();
    private static string appTitle => QRXAppManager.instance?.GetAppTitle() ?? "";

    // ----- message boxes -----

    /// <summary>A new box from the message-box template (not shown); none, logged, when the template is missing.</summary>
    public virtual HNZMessageBoxController? CreateMessageBox()
    {
        messageBoxPrefab ??= prefabDefs?.messageBoxPath?.LoadFromResources<GameObject>();
        return Instantiate<HNZMessageBoxController>(messageBoxPrefab, "message box");
    }

    /// <summary>A new view of a multi-layout template under the interface root, initialised and not shown; none (logged) without a template.</summary>
    public T? InstantiateView<T>(GameObject? template, string what) where T : Component, QRXIMultiLayoutUI => Instantiate<T>(template, what);

    /// <summary>A new instance of a multi-layout template under the interface root, initialised; none (logged) without a template.</summary>
    protected T? Instantiate<T>(GameObject? template, string what) where T : Component, QRXIMultiLayoutUI
    {
        if (template is null)
        {
            QRXLogger.LogError($"HNZStandardUIManager - there is no template for the {what}; it is not shown.");
            return null;
        }
        var parent = uiRootCanvas?.item1 is { } canvas && canvas ? canvas.transform : uiRoot;
        var copy = EngineObject.Instantiate(template, parent, false);
        var controller = copy.GetComponent<T>();
        if (controller is null)
        {
            EngineObject.Destroy(copy);
            return null;
        }
        controller.Init(currentLayout ?? new QRXLayout(), supportedLayouts ?? new QRXLayout());
        return controller;
    }

    private void Show(HNZMessageBoxController box) => ShowView(box);

    public override void ShowMessageBox(QRXMessageBoxConfig argConfig)
    {
        if (CreateMessageBox() is not { } box)
        {
            QRXLogger.Log($"Message box: {argConfig.headerText} - {argConfig.bodyText}");
            return;
        }
        box.SetupMessageBoxFromConfig(argConfig);
        Show(box);
    }

    public override void ShowInternetConnectionRequired(Action? onDismiss = null)
    {
        if (CreateMessageBox() is not { } box)
        {
            onDismiss?.Invoke();
            return;
        }
        // The back key closes it as its one button does: a caller that locked itself waits for this callback.
        box.SetTitle("").SetMainText(LocKey.HNZ_NO_INTERNET_TEXT).SetButton1(LocKey.HNZ_OK, onDismiss, HNZMessageBoxController.ButtonColor.Blue)
            .SetImage(IMAGE_WIFI).SetCancelAction(onDismiss);
        box.SetButton2Active(false);
        Show(box);
    }

    public override void ShowAdNotAvailableMessage(Action? onConfirm = null)
        => ShowCloseBox(LocKey.HNZ_REWARDED_AD_NOT_AVAILABLE_TITLE, LocKey.HNZ_REWARDED_AD_NOT_AVAILABLE_BODY, onConfirm);

    public override void ShowNoSkippingAdMessage(Action? onConfirm = null)
        => ShowCloseBox(LocKey.HNZ_REWARDED_AD_SKIPPED_TITLE, LocKey.HNZ_REWARDED_AD_SKIPPED_BODY, onConfirm);

    /// <summary>The box that says support cannot be reached (help pressed while no support service is there).</summary>
    public void ShowSupportUnavailableMessage(Action? onConfirm = null)
        => ShowCloseBox(LocKey.HNZ_HELPSHIFT_INACTIVE_WARNING_TITLE, LocKey.HNZ_HELPSHIFT_INACTIVE_WARNING, onConfirm);

    private void ShowCloseBox(LocKey title, LocKey body, Action? onConfirm)
    {
        if (CreateMessageBox() is not { } box)
        {
            onConfirm?.Invoke();
            return;
        }
        // The back key closes it as its one button does (a popup that locked itself for the video waits for onConfirm).
        box.SetTitle(title).SetMainText(body).SetButton1(LocKey.HNZ_CLOSE, onConfirm, HNZMessageBoxController.ButtonColor.Blue).SetCancelAction(onConfirm);
        box.SetButton2Active(false);
        Show(box);
    }

    /// <summary>Reset the statistics (yes, red) or not (no, blue). Nothing in this game opens it.</summary>
    public void ShowResetStatisticsPrompt()
    {
        if (CreateMessageBox() is not { } box) return;
        box.SetTitle(LocKey.HNZ_RESET).SetMainText(LocKey.HNZ_RESET_WARNING).SetImage(IMAGE_WARNING)
            .SetButton1(LocKey.HNZ_YES, () => { HandleResetStatistics(); RefreshStatisticsMenu(); }, HNZMessageBoxController.ButtonColor.Red)
            .SetButton2(LocKey.HNZ_NO, null, HNZMessageBoxController.ButtonColor.Blue);
        Show(box);
    }

    /// <summary>The game resets its statistics here; nothing in this game has any.</summary>
    protected virtual void HandleResetStatistics() { }

    /// <summary>Asks to switch off the developer option that destroys background activities; the callback runs after either button.</summary>
    public void ShowDisableDontKeepActivitiesPrompt(Action? argOnDismissCallback)
    {
        if (CreateMessageBox() is not { } box)
        {
            argOnDismissCallback?.Invoke();
            return;
        }
        box.SetTitle(appTitle).SetMainText(new LocText(LocKey.HNZ_TURN_OFF_DONT_KEEP_ACTIVITIES, appTitle))
            .SetButton1(LocKey.HNZ_MAYBE_LATER, argOnDismissCallback, HNZMessageBoxController.ButtonColor.Blue)
            .SetButton2(LocKey.HNZ_OPEN, () => { QRXUtil.OpenAndroidDeveloperOptionsScreen(); argOnDismissCallback?.Invoke(); }, HNZMessageBoxController.ButtonColor.Blue)
            .SetImage(IMAGE_WARNING);
        Show(box);
    }

    // ----- list menus -----

    public HNZListViewController? CreateListViewController()
        => Instantiate<HNZListViewController>(prefabDefs?.listViewPath?.LoadFromResources<GameObject>(), "list menu");

    /// <summary>A new list menu with its title, done text (<c>HNZ_DONE</c> when none), entries and done action; not shown.</summary>
    public HNZListViewController? CreateASettingsMenu(LocText titleString, IEnumerable<HNZListViewEntryModelBase> entries, Action? argOnClose,
        LocText buttonText, bool argDestroyOnDimiss)
    {
        if (CreateListViewController() is not { } menu) return null;
        menu.SetLabelStrings(titleString, buttonText.IsEmpty ? LocKey.HNZ_DONE : buttonText);
        menu.AddEntries(entries.ToList());
        menu.delOnDoneButtonPressed = argOnClose;
        menu.destroyOnDismiss = argDestroyOnDimiss;
        return menu;
    }

    public HNZListViewController? CreateAndShowListView(LocText titleString, IEnumerable<HNZListViewEntryModelBase> entries, Action? argOnClose,
        LocText buttonText, bool argDestroyOnDimiss)
    {
        var menu = CreateASettingsMenu(titleString, entries, argOnClose, buttonText, argDestroyOnDimiss);
        if (menu is not null) ShowView(menu);
        return menu;
    }

    /// <summary>The current privacy regime (None without a consent-flag handler).</summary>
    public static QRXUserDataRightsDesignation currentRegime
        => QRXSeam<IUserDataRightsFlagHandler>.instance?.currentUserDataRightsDesignation ?? QRXUserDataRightsDesignation.None;

    /// <summary>
    /// The legal menu: privacy policy, terms of service and, under a privacy regime with a user-data-rights manager,
    /// the user-data entry. Titles and names are English whatever the language.
    /// </summary>
    public static List<HNZListViewEntryModelBase> LegalMenuEntries(QRXUserDataRightsDesignation regime, bool rightsManagerExists, Action? showUserData)
    {
        var entries = new List<HNZListViewEntryModelBase>
        {
            Link("PrivacyPolicy", LocKey.HNZ_PRIVACY_POLICY.GetEnglish(), () => Application.OpenUrl(privacyPolicyUrl)),
            Link("TermsOfService", LocKey.HNZ_TERMS_OF_SERVICE.GetEnglish(), () => Application.OpenUrl(termsOfServiceUrl)),
        };
        if (regime != QRXUserDataRightsDesignation.None && rightsManagerExists)
            entries.Add(Link("UserData", LocKey.HNZ_GDPR_SETTINGS_DATA.GetEnglish(), showUserData));
        return entries;
    }

    /// <summary>The user-data-rights menu: portability, delete my data, then revocation (GDPR) or California rights (CCPA).</summary>
    public static List<HNZListViewEntryModelBase> UserDataMenuEntries(QRXUserDataRightsDesignation regime)
    {
        var rights = QRXSeam<IUserDataRightsManager>.instance;
        var entries = new List<HNZListViewEntryModelBase>
        {
            Link("userDataPortability", LocKey.HNZ_GDPR_SETTINGS_PORTABILITY.GetEnglish(), () => rights?.BeginPortabilityRequestFlow()),
            Link("userDataDeleteMyData", LocKey.HNZ_GDPR_SETTINGS_RTBF.GetEnglish(), () => rights?.BeginDeleteMyDataFlow()),
        };
        if (regime == QRXUserDataRightsDesignation.GDPR)
            entries.Add(Link("userDataRevocation", LocKey.HNZ_GDPR_SETTINGS_REVOKE_CONSENT_TITLE.GetEnglish(), () => rights?.BeginRevocationRequestFlow()));
        else if (regime == QRXUserDataRightsDesignation.CCPA)
            entries.Add(Link("californiaRights", LocKey.HNZ_CCPA_CALIFORNIA_RIGHTS_TITLE.GetEnglish(), () => rights?.ShowCaliforniaRightsPopup()));
        return entries;
    }

    private static HNZListViewEntryModelLink Link(string id, string name, Action? onSelected) => new() { ID = id, name = name, onSelected = onSelected };

    /// <summary>The legal menu, built fresh; on a tablet it takes the settings menu's place.</summary>
    public void ShowLegalSettings()
    {
        var entries = LegalMenuEntries(currentRegime, QRXSeam<IUserDataRightsManager>.instance is not null, ShowUserDataRightsSettings);
        legalSettings = CreateASettingsMenu(LocKey.HNZ_GDPR_SETTINGS_LEGAL.GetEnglish(), entries, DismissLegalSettings, LocKey.HNZ_DONE, true);
        if (legalSettings is null) return;
        if (isTablet) DismissSettingsMenu();
        ShowView(legalSettings);
    }

    public void DismissLegalSettings()
    {
        if (legalSettings is { } menu && menu) DismissView(menu, null, null, true, true, true);
        if (isTablet) ShowSettingsMenu();
    }

    /// <summary>The user-data-rights menu, built fresh; on a tablet it takes the legal menu's place.</summary>
    public void ShowUserDataRightsSettings()
    {
        userDataRightsSettings = CreateASettingsMenu(LocKey.HNZ_GDPR_SETTINGS_DATA.GetEnglish(), UserDataMenuEntries(currentRegime),
            DismissUserDataRightsSettings, LocKey.HNZ_DONE, true);
        if (userDataRightsSettings is null) return;
        if (isTablet && legalSettings is { } legal && legal) DismissView(legal, null, null, true, true, true);
        ShowView(userDataRightsSettings);
    }

    public void DismissUserDataRightsSettings()
    {
        if (userDataRightsSettings is { } menu && menu) DismissView(menu, null, null, true, true, true);
        if (isTablet) ShowLegalSettings();
    }
}

/// <summary>
/// The rate-the-app prompt the app rater shows: "later" (blue; also the back key) answers (false, the check box),
/// "rate" (green) answers (true, false).
/// </summary>
public sealed class HNZStandardAppRaterUIProvider : QRXIAppRaterUIProvider
{
    public void ShowInGameAppRaterPrompt(Action<bool, bool> argOnPromptDismissed)
    {
        if (HNZStandardUIManager.hnzInstance is not { } ui || ui.CreateMessageBox() is not { } box) return;
        string title = QRXAppManager.instance?.GetAppTitle() ?? "";
        void Later() => argOnPromptDismissed?.Invoke(false, box.IsChecked());
        box.SetTitle(LocKey.HNZ_RATE_PROMPT_TITLE).SetMainText(new LocText(LocKey.HNZ_RATE_PROMPT_MESSAGE, title))
            .SetImage(HNZStandardUIManager.IMAGE_THUMBS_UP)
            .SetCheckBox(LocKey.HNZ_RATE_PROMPT_DONT_SHOW_AGAIN, false)
            .SetButton1(LocKey.HNZ_LATER, Later, HNZMessageBoxController.ButtonColor.Blue)
            .SetCancelAction(Later)
            .SetButton2(LocKey.HNZ_RATE_PROMPT_YES_BUTTON, () => argOnPromptDismissed?.Invoke(true, false), HNZMessageBoxController.ButtonColor.Green);
        ui.ShowView(box);
    }
}

using System.Globalization;
using Vantorel.Analytics;
using Vantorel.Core;
using Vantorel.Engine;
using Vantorel.Engine.UI;
using Vantorel.Game.Playfield;
using Vantorel.Game.Shell;
using Vantorel.Services;
using Vantorel.Standard;
using Vantorel.UI;
using Color = Vantorel.Engine.Color;

namespace Vantorel.Game.Screens;

/// <summary>One layout of the settings menu: the switches, the links, the in-stage buttons and the labels.</summary>
public class OrbalonSettingsMenuElements : QRXMultiLayoutElementBase
{
    public string popupName = "";
    public Button? closeButton, playButton, mapButton, replayButton;
    public GameObject? footerButtons;
    public Toggle? soundEffectsSettingToggle, aimlineSettingToggle, musicSettingToggle;
    public Image? soundEffectsSettingIcon, aimlineSettingIcon, musicSettingIcon;
    public Color settingsDisabledOpacity = new(1f, 1f, 1f, 0.4f);
    public QRXLongPressTextButton? helpButton;
    public Image? helpButtonBadge;
    public QRXTextButton? legalButton, moreGamesButton, quillfernButton;
    /// <summary>The row of the language choice (map variant) and its button, which shows the current language's own name.</summary>
    public GameObject? languageRow;
    public QRXTextButton? languageButton;
    public Text? headerLabel, copyrightLabel, versionLabel;
    public VTLPopupMotion? motion;

    /// <summary>The toggles take the stored settings (no action is bound yet, so nothing changes and nothing is logged), then the links are bound.</summary>
    public void Init(string argPopupName)
    {
        popupName = argPopupName;
        var settings = OrbalonUserSettings.instance;
        SetToggle(soundEffectsSettingToggle, soundEffectsSettingIcon, settings.areSoundsEnabled);
        SetToggle(aimlineSettingToggle, aimlineSettingIcon, settings.useAdvancedAimline);
        SetToggle(musicSettingToggle, musicSettingIcon, settings.isMusicEnabled);
        helpButton?.onClick.AddListener(HelpButtonPressed);
        helpButton?.onLongPress.AddListener(HelpButtonLongPress);
        legalButton?.onClick.AddListener(LegalButtonPressed);
        moreGamesButton?.onClick.AddListener(MoreGamesButtonPressed);
        quillfernButton?.onClick.AddListener(QuillfernButtonPressed);
        languageButton?.onClick.AddListener(LanguageButtonPressed);
        if (copyrightLabel) LocalizeText.Show(copyrightLabel!, new LocText(LocKey.HNZ_COPYRIGHT, QRXDateTime.Now.Year.ToString(CultureInfo.InvariantCulture)));
        if (versionLabel) LocalizeText.Show(versionLabel!, new LocText(LocKey.VTL_SETTINGS_VERSION, QRXAppManager.GetVersionDescription()));
    }

    private void SetToggle(Toggle? toggle, Image? icon, bool value)
    {
        if (!toggle) return;
        toggle!.SetIsOnWithoutNotify(value);
        Tint(toggle, icon);
    }

    /// <summary>Opaque white when on; the disabled tint on the icon and the toggle's own image when off.</summary>
    public void Tint(Toggle? toggle, Image? icon)
    {
        if (!toggle) return;
        var color = toggle!.isOn ? Color.White : settingsDisabledOpacity;
        if (icon) icon!.color = color;
        if (toggle.targetGraphic) toggle.targetGraphic!.color = color;
    }

    public void SetSfxToggleValueChangedCallback(Action<bool> action) => Bind(soundEffectsSettingToggle, soundEffectsSettingIcon, action);
    public void SetAimlineToggleValueChangedCallback(Action<bool> action) => Bind(aimlineSettingToggle, aimlineSettingIcon, action);
    public void SetMusicToggleValueChangedCallback(Action<bool> action) => Bind(musicSettingToggle, musicSettingIcon, action);

    private void Bind(Toggle? toggle, Image? icon, Action<bool> action)
    {
        if (!toggle) return;
        toggle!.onValueChanged.AddListener(v => action(v));
        toggle.onValueChanged.AddListener(_ => Tint(toggle, icon));
    }

    public void SetCloseButtonCallback(Action action) => closeButton?.onClick.AddListener(() => action());
    public void SetPlayButtonCallback(Action action) => playButton?.onClick.AddListener(() => action());
    public void SetMapButtonCallback(Action action) => mapButton?.onClick.AddListener(() => action());
    public void SetReplayButtonCallback(Action action) => replayButton?.onClick.AddListener(() => action());

    public void SetIsShownInGame(bool inGame)
    {
        if (footerButtons) footerButtons!.SetActive(inGame);
        if (mapButton) mapButton!.gameObject.SetActive(inGame);
        if (replayButton) replayButton!.gameObject.SetActive(inGame);
        if (languageRow) languageRow!.SetActive(!inGame);
    }

    public void DisableMusicButton() { if (musicSettingToggle) musicSettingToggle!.gameObject.SetActive(false); }
    public void DisableDataPrivacyLink() { if (legalButton) legalButton!.gameObject.SetActive(false); }
    public void DisablePlayButton() { if (playButton) playButton!.gameObject.SetActive(false); }
    public void EnablePlayButton() { if (playButton) playButton!.gameObject.SetActive(true); }
    public void DisableMoreGamesLinks() { if (moreGamesButton) moreGamesButton!.gameObject.SetActive(false); }
    public void DisableAimlineButton() { if (aimlineSettingToggle) aimlineSettingToggle!.gameObject.SetActive(false); }
    public void DisableCloseButton() { if (closeButton) closeButton!.gameObject.SetActive(false); }

    public void SetHeaderLabel(string text)
    {
        if (headerLabel) LocalizeText.ShowPlain(headerLabel!, text);
    }

    /// <summary>The title as a localised text with arguments (the stage name follows a change of language).</summary>
    public void SetHeaderKey(LocKey key, params object?[] args)
    {
        if (headerLabel) LocalizeText.Show(headerLabel!, new LocText(key, args));
    }

    public void UpdateCustomerSupportBadge(bool show) { if (helpButtonBadge) helpButtonBadge!.gameObject.SetActive(show); }

    private static void Log(QRXIAnalyticsEvent e) => QRXAnalyticsManager.instance?.LogEvent(e);

    private void LogSelected(string option)
    {
        Log(new VTLAnalyticEvents.PopupClicked(popupName, option));
        Log(new VTLAnalyticEvents.SettingSelected(option, ""));
    }

    /// <summary>Help: the developer-option warning when that option is on, else the support conversation when a reply waits, else the FAQ.</summary>
    public void HelpButtonPressed()
    {
        LogSelected("Help");
        if (QRXUtil.IsDontKeepActivitiesEnabled())
        {
            HNZStandardUIManager.hnzInstance?.ShowDisableDontKeepActivitiesPrompt(null);
            return;
        }
        if (SupportOrMessage() is not { } support) return;
        support.IsCustomerServiceResponseWaiting(waiting =>
        {
            if (waiting) support.ContactUs(); else support.ShowFaqs();
        });
    }

    public void HelpButtonLongPress() => SupportOrMessage()?.ComposeCustomerServiceEmail();

    /// <summary>The support service; while there is none (not built yet) the player is told that support is unavailable, and it is logged.</summary>
    private static ICustomerServiceManager? SupportOrMessage()
    {
        if (QRXSeam<ICustomerServiceManager>.instance is { } support) return support;
        QRXLogger.Log("Settings - help: no support service; the support-unavailable message is shown");
        HNZStandardUIManager.hnzInstance?.ShowSupportUnavailableMessage();
        return null;
    }

    /// <summary>Legal: on a tablet the settings menu makes way for the legal screen; on a phone the legal screen opens over it.</summary>
    public void LegalButtonPressed()
    {
        LogSelected("Legal");
        var ui = VTLUIManager.gameInstance;
        if (ui?.isTabletScreen() == true) (ui.settingsMenuController as OrbalonSettingsMenuController)?.Dismiss();
        ui?.ShowBannerAd(false);
        HNZStandardUIManager.hnzInstance?.ShowLegalSettings();
    }

    public void MoreGamesButtonPressed()
    {
        LogSelected("More Games");
        Log(new VTLAnalyticEvents.MoreGames(popupName));
        QRXAppManager.NavigateToQuillfernStorePage();
    }

    public void QuillfernButtonPressed()
    {
        LogSelected("Quillfern");
        QRXAppManager.NavigateToQuillfernWebsite();
    }

    /// <summary>The next of the eleven languages; every localised label of the game follows at once and the choice is saved.</summary>
    public void LanguageButtonPressed()
    {
        QRXAudioManager.instance?.PlayAudioHook(VTLAudioHooks.instance?.buttonShortTapSound, null, 0f, 1);
        var codes = QRXLocalization.LanguageCodes;
        int at = -1;
        for (int i = 0; i < codes.Count; i++)
            if (string.Equals(codes[i], QRXLocalization.currentLoadedLanguage, StringComparison.OrdinalIgnoreCase)) at = i;
        QRXLocalization.SetLanguage(codes[(at + 1) % codes.Count]);
    }
}

/// <summary>
/// The settings menu, in two variants: in game it is the stage's pause menu (resume, replay, back to the map; the
/// stage does not step while it is up), on the map the options popup. Rebuilt on every opening, so its switches
/// start from the stored settings; destroyed after its dismissal.
/// </summary>
public class OrbalonSettingsMenuController : QRXMultiLayoutUI<OrbalonSettingsMenuElements>, QRXIPopup, QRXIDimmableView, QRXIBannerAdDisplayer
{
    public bool shownInGame;
    public string popupName = "";

    public bool onlyDimTablet => false;
    public bool clickingDimmerDismissesView => true;
    public override bool ShouldDoSafeAreaDim() => false;

    private static VTLAudioHooks? hooks => VTLAudioHooks.instance;
    private static void Play(QRXAudioHook? hook) { if (hook is not null) QRXAudioManager.instance?.PlayAudioHook(hook, null, 0f, 1); }
    private static void Log(QRXIAnalyticsEvent e) => QRXAnalyticsManager.instance?.LogEvent(e);

    public static string PopupNameFor(bool inGame) => string.Format(CultureInfo.InvariantCulture, "Settings {0}", inGame ? "In Game" : "Saga Map");

    public override void Init(QRXLayout currentLayout, QRXLayout supportedLayouts)
    {
        base.Init(currentLayout, supportedLayouts);
        popupName = PopupNameFor(VTLGameLogic.instance?.isGameInProgress == true);
        ForEachLayout(set =>
        {
            set.Init(popupName);
            set.SetCloseButtonCallback(OnCloseButtonPressed);
            set.SetPlayButtonCallback(OnCloseButtonPressed);
            set.SetSfxToggleValueChangedCallback(OnSfxSettingToggled);
            set.SetMapButtonCallback(OnMapButtonPressed);
            set.SetReplayButtonCallback(OnReplayButtonPressed);
            set.SetAimlineToggleValueChangedCallback(OnAimlineSettingToggled);
            set.SetMusicToggleValueChangedCallback(OnMusicSettingToggled);
        });
    }

    /// <summary>In game: the in-stage row, the stage name, no music switch, no legal link; on the map: no play button, no more-games link.</summary>
    public void SetIsShownInGame(bool argShownInGame)
    {
        shownInGame = argShownInGame;
        int stageNumber = (VTLGameLogic.instance?.levelIndex ?? 0) + 1;
        ForEachLayout(set =>
        {
            set.SetIsShownInGame(argShownInGame);
            if (argShownInGame)
            {
                set.SetHeaderKey(LocKey.LEVEL_NUMBER, stageNumber);
                set.DisableMusicButton();
                set.DisableDataPrivacyLink();
            }
            else
            {
                set.headerLabel?.GetComponent<LocalizeText>()?.RevertOverride();
                set.DisablePlayButton();
                set.DisableMoreGamesLinks();
            }
        });
    }

    public void UpdateCustomerSupportBadge(bool show) => ForEachLayout(set => set.UpdateCustomerSupportBadge(show));

    // ----- the switches -----

    public void OnSfxSettingToggled(bool value) => Switched("Sound", () => OrbalonUserSettings.instance.SetAreSoundsEnabled(value),
        () => OrbalonUserSettings.instance.areSoundsEnabled);

    public void OnAimlineSettingToggled(bool value) => Switched("Aimline", () => OrbalonUserSettings.instance.SetUseAdvancedAimline(value),
        () => OrbalonUserSettings.instance.useAdvancedAimline);

    /// <summary>The music switch works like the sound switch (stored, re-tinted, logged as "Music").</summary>
    public void OnMusicSettingToggled(bool value) => Switched("Music", () => OrbalonUserSettings.instance.SetIsMusicEnabled(value),
        () => OrbalonUserSettings.instance.isMusicEnabled);

    private void Switched(string option, Action store, Func<bool> stored)
    {
        Play(hooks?.buttonShortTapSound);
        store();
        Log(new VTLAnalyticEvents.PopupClicked(popupName, option));
        Log(new VTLAnalyticEvents.SettingSelected(option, stored() ? "True" : "False"));
    }

    // ----- resume, map, replay -----

    public void OnCloseButtonPressed()
    {
        Play(hooks?.buttonShortTapSound);
        Resume();
    }

    private void Resume()
    {
        Log(new VTLAnalyticEvents.PopupClicked(popupName, "Close"));
        Log(new VTLAnalyticEvents.SettingSelected("Close", ""));
        Dismiss();
    }

    public bool HandleBackButtonPressed()
    {
        Resume();
        return true;
    }

    public void ViewDismissedByClickingDimmer() => Resume();

    public void OnMapButtonPressed()
    {
        Play(hooks?.buttonShortTapSound);
        Log(new VTLAnalyticEvents.PopupClicked(popupName, "Saga Map"));
        Log(new VTLAnalyticEvents.SettingSelected("Saga Map", ""));
        VTLGameLogic.instance?.AbandonGame();
        Dismiss();
    }

    /// <summary>
    /// Replay: one "replay" quit and one completion are reported here, and the game logic replays without reporting
    /// its own abandonment, so the stage's end is counted once.
    /// </summary>
    public void OnReplayButtonPressed()
    {
        Play(hooks?.playButtonSound);
        var logic = VTLGameLogic.instance;
        if (logic?.isGameInProgress == true)
        {
            QRXSeam<IStageAnalytics>.instance?.StageQuit(VTLGameLogic.QUIT_TYPE_REPLAY);
            QRXSeam<IStageAnalytics>.instance?.StageCompleted();
        }
        Log(new VTLAnalyticEvents.PopupClicked(popupName, "Replay"));
        Log(new VTLAnalyticEvents.SettingSelected("Replay", ""));
        StageController.Instance?.CancelWarnLine();
        logic?.ReplayGame(stageEndReported: true);
        Dismiss();
    }

    // ----- the view -----

    public void ViewWillBeShown()
    {
        StageController.SetPaused(true);
        Play(HNZAudioManager.hnzInstance?.hnzAudioHooks?.windowInSound);
        currentlyDisplayedElement?.motion?.PlayEntrance();
    }

    public void ViewWasShown() { }
    public void ViewWillBeDismissed() { }
    public void ViewWasDismissed() { if (this && gameObject) Destroy(gameObject); }

    /// <summary>Every way out: the stage runs again, the window sound, then the exit motion (a dismissal under way is ignored).</summary>
    public void Dismiss()
    {
        if (QRXUIManager.instance is not { } ui || !ui.IsViewDisplayed(this)) return;
        StageController.SetPaused(false);
        Play(HNZAudioManager.hnzInstance?.hnzAudioHooks?.windowOutSound);
        ui.DismissView(this, VTLPopupMotion.ExitTweener(currentlyDisplayedElement?.motion), null, true, true, false);
    }

    public override void HandleLayoutChanged(QRXLayout argCurrentLayout) => base.HandleLayoutChanged(argCurrentLayout);

    public QRXPresentationParams? GetPresentationParams() => null;
    public Transform? GetPresentationTarget() => currentlyDisplayedElement?.GetPresentationTarget();

    // ----- banner displayer: every call goes to the game's banner holder (whose rule never holds) -----
    private static BrickBannerHolder? bannerHolder => VTLUIManager.gameInstance?.brickBannerHolder is { } holder && holder ? holder : null;
    public bool ShouldShowBannerAd() => bannerHolder?.ShouldShowBannerAd() ?? false;
    public QRXBannerAdPosition GetBannerAdPosition() => bannerHolder?.GetBannerAdPosition() ?? QRXBannerAdPosition.TopCenter;
    public void ShowBannerAd(QRXInternalBannerAdDefinition? argDefinition) => bannerHolder?.ShowBannerAd(argDefinition);
    public void HideBannerAd() => bannerHolder?.HideBannerAd();
}

/// <summary>The small pause popup's layout: close, map and replay buttons and the sound and music switches with their overlays.</summary>
public class OrbalonPauseMenuElements : QRXMultiLayoutElementBase
{
    public Text? headerLabel;
    public Button? closeButton, mapButton, replayButton;
    public Toggle? soundEffectsSettingToggle, musicSettingToggle;
    public Image? soundEffectsSettingDisabledOverlay, musicSettingToggleDisabledOverlay;
    public VTLPopupMotion? motion;
}

/// <summary>
/// A simpler pause popup (close, map, replay, sound and music switches). Nothing in the game shows it: pausing opens
/// the settings menu. It leaves the stage's pause flag alone and logs no menu events.
/// </summary>
public class OrbalonPauseMenuController : QRXMultiLayoutUI<OrbalonPauseMenuElements>, QRXIPopup, QRXIDimmableView
{
    public bool onlyDimTablet => false;
    public bool clickingDimmerDismissesView => true;
    public override bool ShouldDoSafeAreaDim() => false;

    private static void Play(QRXAudioHook? hook) { if (hook is not null) QRXAudioManager.instance?.PlayAudioHook(hook, null, 0f, 1); }

    public override void Init(QRXLayout currentLayout, QRXLayout supportedLayouts)
    {
        base.Init(currentLayout, supportedLayouts);
        var settings = OrbalonUserSettings.instance;
        var stageName = VTLGameLogic.CurrentStageNameText;
        ForEachLayout(set =>
        {
            Switch(set.soundEffectsSettingToggle, set.soundEffectsSettingDisabledOverlay, settings.areSoundsEnabled, v => settings.SetAreSoundsEnabled(v));
            Switch(set.musicSettingToggle, set.musicSettingToggleDisabledOverlay, settings.isMusicEnabled, v => settings.SetIsMusicEnabled(v));
            if (set.headerLabel) LocalizeText.Show(set.headerLabel!, stageName);
            set.closeButton?.onClick.AddListener(() => { Play(VTLAudioHooks.instance?.buttonShortTapSound); Dismiss(); });
            set.mapButton?.onClick.AddListener(() => { Play(VTLAudioHooks.instance?.buttonShortTapSound); VTLGameLogic.instance?.AbandonGame(); Dismiss(); });
            set.replayButton?.onClick.AddListener(OnReplay);
        });
    }

    private static void Switch(Toggle? toggle, Image? overlay, bool value, Action<bool> store)
    {
        if (!toggle) return;
        toggle!.SetIsOnWithoutNotify(value);
        if (overlay) overlay!.gameObject.SetActive(!value);
        toggle.onValueChanged.AddListener(v =>
        {
            Play(VTLAudioHooks.instance?.buttonShortTapSound);
            store(v);
            if (overlay) overlay!.gameObject.SetActive(!v);
        });
    }

    private void OnReplay()
    {
        Play(VTLAudioHooks.instance?.playButtonSound);
        var logic = VTLGameLogic.instance;
        if (logic?.isGameInProgress == true)
        {
            QRXSeam<IStageAnalytics>.instance?.StageQuit(VTLGameLogic.QUIT_TYPE_REPLAY);
            QRXSeam<IStageAnalytics>.instance?.StageCompleted();
        }
        StageController.Instance?.CancelWarnLine();
        logic?.ReplayGame(stageEndReported: true);
        Dismiss();
    }

    public void Dismiss()
    {
        if (QRXUIManager.instance is not { } ui || !ui.IsViewDisplayed(this)) return;
        Play(HNZAudioManager.hnzInstance?.hnzAudioHooks?.windowOutSound);
        ui.DismissView(this, VTLPopupMotion.ExitTweener(currentlyDisplayedElement?.motion), null, true, true, false);
    }

    public bool HandleBackButtonPressed()
    {
        Dismiss();
        return true;
    }

    public void ViewDismissedByClickingDimmer() => Dismiss();

    public void ViewWillBeShown()
    {
        Play(HNZAudioManager.hnzInstance?.hnzAudioHooks?.windowInSound);
        currentlyDisplayedElement?.motion?.PlayEntrance();
    }

    public void ViewWasShown() { }
    public void ViewWillBeDismissed() { }
    public void ViewWasDismissed() { if (this && gameObject) Destroy(gameObject); }
    public QRXPresentationParams? GetPresentationParams() => null;
    public Transform? GetPresentationTarget() => currentlyDisplayedElement?.GetPresentationTarget();
}

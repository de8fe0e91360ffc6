/*
 * Connects the popup's widgets to its owner's callbacks and to the daily challenge manager. Init
 * does the wiring once the elements are assigned; after that, month steps and day picks go to the
 * elements, which hold the selection, while play, done and help go out through the delegates. The
 * notification toggle talks to the manager and is corrected from its answer. ViewWillBeShown and
 * ViewWasDismissed form a pair that opens and closes the subscription to outside changes.
 */
using Vantorel.Core;
using Vantorel.Engine;
using Vantorel.Services;
using Vantorel.Standard;
using Vantorel.UI;
using Color = Vantorel.Engine.Color;

namespace Vantorel.DailyAndLeagues;

/// <summary>
/// The daily challenge's main popup over one element set: month navigation (raising <see cref="onMonthSelected"/>),
/// picking a day, the play action, the first-view help and, from the second showing on, the month-end notice.
/// </summary>
public class HNZDailyChallengeController : MonoBehaviour, QRXIDimmableView, QRXIFullScreenCover, QRXIUpdatable
{
    public const string NOTIFICATIONS_ENABLED_ANALYTIC_TYPE = "Clicks";

    public HNZDailyChallengeElements? elements;
    public Action? delOnDoneButtonPressed, delOnHelpButtonPressed;
    public Action<DateTime>? onPlayButtonPressedCB;
    public readonly QRXEvent<DateTime> onMonthSelected = new();
    public bool _onlyDimTablet = true;

    /// <summary>
    /// Without elements this is DateTime's default, 1 January of year 1, and not a real pick.
    /// </summary>
    public DateTime selectedDay => elements?.selectedDay ?? default;

    public void Init(QRXITimeProvider? timeProvider, HNZDailyChallengeArchives? archives)
    {
        // Assign the elements first, since without them nothing is wired and no error is raised.
        // Call this once per element set, because AddListener adds to the listeners already there.
        if (elements is not { } e) return;
        e.Init(timeProvider, archives);
        e.previousMonthButtonCallback = () => StepMonth(-1);
        e.nextMonthButtonCallback = () => StepMonth(1);
        e.calendar?.SetDaySelectedCallback(OnDayPicked);
        // The lambdas read the delegate fields when pressed, so the owner may set or replace its
        // callbacks after Init.
        e.doneButton?.onClick.AddListener(() => delOnDoneButtonPressed?.Invoke());
        e.helpButton?.onClick.AddListener(() => delOnHelpButtonPressed?.Invoke());
        e.playButton?.onClick.AddListener(() => onPlayButtonPressedCB?.Invoke(selectedDay));
        e.SetCheckBoxOnValueChangedListener(OnNotificationsToggled);
    }

    public void SetDoneButtonCallback(Action a) => delOnDoneButtonPressed = a;
    public void SetHelpButtonCallback(Action a) => delOnHelpButtonPressed = a;
    public void SetPlayButtonCallback(Action<DateTime> a) => onPlayButtonPressedCB = a;
    /// <summary>
    /// Unlike the setters above, this stores nothing here: without a trophy meter the action is
    /// dropped. The badge is updated after the action, so it can reflect what the action changed.
    /// </summary>
    public void SetTrophyMeterButtonCallback(Action a) => elements?.trophyMeter?.SetInteractionCallback(() =>
    {
        a();
        elements?.trophyMeter?.UpdateButtonBadge();
    });

    public void PopulateCalendar(DateTime month) => elements?.SelectMonth(month);
    public void SelectDay(DateTime day) => elements?.SelectDay(day);
    public void RefreshCalendar() => elements?.Refresh();

    private void StepMonth(int step)
    {
        if (elements is not { } e) return;
        var before = e.selectedMonth;
        if (step < 0) e.SelectPreviousMonth();
        else e.SelectNextMonth();
        // The elements may refuse a step, so the month is compared before and after. Asking to go
        // past the last viewable month raises no event, yet the tap still sounds.
        if (e.selectedMonth != before && onMonthSelected.listenerCount > 0) onMonthSelected.Trigger(e.selectedMonth);
        PlayTap();
    }

    private void OnDayPicked(DateTime day)
    {
        elements?.SelectDay(day);
        PlayTap();
    }

    private static void PlayTap()
    {
        if (HNZAudioManager.hnzInstance?.hnzAudioHooks?.defaultButtonTapSound is { } hook) QRXAudioManager.instance?.PlayAudioHook(hook, null, 0f, 1);
    }

    private void OnNotificationsToggled(bool on)
    {
        // Without a manager the toggle has no effect and makes no sound.
        if (HNZDailyChallengeManager.instance is not { } manager) return;
        if (on)
            manager.EnableNotifications(allowed =>
            {
                // The toggle follows the answer and not the press: a refusal unchecks it again and
                // opens the box that offers the settings page.
                elements?.SetNotificationsToggleChecked(allowed);
                if (!allowed) ShowAllowNotificationsBox(manager);
            }, NOTIFICATIONS_ENABLED_ANALYTIC_TYPE, true);
        else
        {
            manager.DisableNotifications();
            elements?.SetNotificationsToggleChecked(false);
        }
        if (HNZAudioManager.hnzInstance?.hnzAudioHooks?.defaultSettingChangedSound is { } hook) QRXAudioManager.instance?.PlayAudioHook(hook, null, 0f, 1);
    }

    private void ShowAllowNotificationsBox(HNZDailyChallengeManager manager) => QRXUIManager.instance?.ShowMessageBox(new QRXMessageBoxConfig
    {
        headerText = LocKey.HNZ_ALLOW_NOTIFICATIONS_TITLE,
        bodyText = LocKey.HNZ_ALLOW_NOTIFICATIONS_MESSAGE,
        iconResourceName = HNZDailyChallengeMonthExpirationNotification.ICON,
        button1Text = LocKey.HNZ_NO_THANKS,
        button1Color = new Color(0.5f, 0.5f, 0.5f, 1f),
        button2Text = LocKey.HNZ_YES,
        button2Color = new Color(0f, 1f, 0f, 1f),
        button2Action = () =>
        {
            // No answer is awaited on this path: the toggle is checked at once, and then the
            // system's notification page opens.
            manager.EnableNotifications(null, NOTIFICATIONS_ENABLED_ANALYTIC_TYPE, false);
            elements?.SetNotificationsToggleChecked(true);
            QRXUtil.OpenAppNotificationsPage();
        },
    });

    /// <summary>
    /// A named method, because Unsubscribe must be given the same handler that Subscribe got; a new
    /// lambda would not match.
    /// </summary>
    private void OnDisabledExternally() => elements?.SetNotificationsToggleChecked(false);

    // ----- view contract -----

    public void ViewWillBeShown()
    {
        elements?.Refresh();
        HNZDailyChallengeManager.instance?.onNotificationsDisabledExternally.Subscribe(OnDisabledExternally);
    }

    /// <summary>The first showing gives the help; later ones may show the month-end notice.</summary>
    public void ViewWasShown()
    {
        if (HNZDailyChallengeManager.instance is not { } manager) return;
        if (manager.hasViewedDailyChallengeMenu) manager.AttemptDisplayDailyChallengeMonthExpirationPopup();
        else
        {
            // The flag is set before the help opens, so code run by the callback or the event
            // already sees the menu as viewed.
            manager.hasViewedDailyChallengeMenu = true;
            delOnHelpButtonPressed?.Invoke();
            manager.onFTUEDaily.Trigger();
        }
    }

    public void ViewWillBeDismissed() { }

    public void ViewWasDismissed()
    {
        elements?.UnloadResources();
        // Ends the subscription made in ViewWillBeShown; otherwise the manager would keep calling
        // a dismissed popup, and each new showing would subscribe again.
        HNZDailyChallengeManager.instance?.onNotificationsDisabledExternally.Unsubscribe(OnDisabledExternally);
    }

    public bool HandleBackButtonPressed()
    {
        // The back button acts as the done button, and is reported as handled even when no
        // callback is set.
        delOnDoneButtonPressed?.Invoke();
        return true;
    }

    public bool onlyDimTablet => _onlyDimTablet;
    public bool clickingDimmerDismissesView => true;
    public void ViewDismissedByClickingDimmer() { }
    public bool ShouldDoSafeAreaDim() => false;
    public bool IsCovering() => true;
    public QRXPresentationParams? GetPresentationParams() => null;
    public Transform? GetPresentationTarget() => null;
    public void DoUpdate(QRXTimeVals timeVals) { }
}

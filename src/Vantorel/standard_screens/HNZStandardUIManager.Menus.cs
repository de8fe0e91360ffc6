using Vantorel.Engine;
using Vantorel.Services;

namespace Vantorel.Standard;

// The standard settings and statistics menus and the hooks that only the framework's other features call (this
// game skips the menus' creation and has its own settings popup; nothing calls the hooks).
public abstract partial class HNZStandardUIManager
{
    public const string SettingsMenuObjectName = "SETTINGS_MENU";

    /// <summary>The settings menu's rows (the game supplies them; none by default).</summary>
    protected virtual List<HNZListViewEntryModelBase> GetSettingsMenuEntries() => new();

    /// <summary>The statistics menu's rows (the game supplies them; none by default).</summary>
    protected virtual List<HNZListViewEntryModelBase> GetStatisticsMenuEntries() => new();

    /// <summary>The settings menu made at the first update: its texts, rows and done action, hidden and named <see cref="SettingsMenuObjectName"/>.</summary>
    protected virtual void SetUpSettingsMenu()
    {
        if (settingsMenu is not { } menu || !menu) return;
        menu.ClearEntries();
        menu.SetLabelStrings(LocKey.HNZ_SETTINGS, LocKey.HNZ_DONE);
        menu.AddEntries(GetSettingsMenuEntries());
        menu.delOnDoneButtonPressed = DismissSettingsMenu;
        menu.gameObject.SetActive(false);
        menu.gameObject.Name = SettingsMenuObjectName;
    }

    /// <summary>The settings menu; the game replaces it by its own settings popup (shown again only when it is not up).</summary>
    public virtual void ShowSettingsMenu() => ShowSettingsMenu(null);

    /// <summary>Shows the settings menu; the callback runs when its show tween ends. Nothing without a settings menu.</summary>
    public void ShowSettingsMenu(Action? argOnTweenInComplete)
    {
        if (settingsMenu is { } menu && menu) ShowView(menu, null, argOnTweenInComplete);
    }

    /// <summary>Dismisses the settings menu (default tween, out of stack order); where there is none nothing happens.</summary>
    public virtual void DismissSettingsMenu()
    {
        if (settingsMenu is { } menu && menu && IsViewDisplayed(menu)) DismissView(menu, null, null, true, true, true);
    }

    public virtual void RefreshSettingsMenu()
    {
        if (settingsMenu is { } menu && menu) menu.Refresh();
    }

    public HNZListViewController? CreateStatisticsMenu() => CreateListViewController();

    /// <summary>The statistics menu, made on first use: its texts, done action, reset button (to the reset prompt) and rows.</summary>
    public void InitializeStatisticsMenu()
    {
        statisticsMenu = CreateStatisticsMenu();
        if (statisticsMenu is not { } menu) return;
        menu.SetLabelStrings(LocKey.HNZ_STATISTICS, LocKey.HNZ_DONE);
        menu.delOnDoneButtonPressed = DismissStatisticsMenu;
        menu.ConfigureResetButton(LocKey.HNZ_RESET.Get(), ShowResetStatisticsPrompt);
        menu.AddEntries(GetStatisticsMenuEntries());
    }

    /// <summary>Opens the statistics; on a tablet the settings menu makes way for them.</summary>
    public void ShowStatisticsMenu()
    {
        if (statisticsMenu is not { } existing || !existing) InitializeStatisticsMenu();
        if (statisticsMenu is not { } menu) return;
        if (isTablet) DismissSettingsMenu();
        ShowView(menu);
    }

    /// <summary>Closes the statistics; on a tablet the settings come back.</summary>
    public void DismissStatisticsMenu()
    {
        if (statisticsMenu is { } menu && menu && IsViewDisplayed(menu)) DismissView(menu, null, null, true, true, true);
        if (isTablet) ShowSettingsMenu();
    }

    /// <summary>The statistics rows read their values again (after a reset).</summary>
    protected virtual void RefreshStatisticsMenu()
    {
        if (statisticsMenu is { } menu && menu) menu.Refresh();
    }

    // ----- hooks of the framework's other features -----

    /// <summary>The results screen's cross-promotion tray; none in the standard layer.</summary>
    public virtual GameObject? GetCrossPromoTray() => null;

    /// <summary>Called when the saga map closes; empty.</summary>
    public virtual void ReloadGameBackground() { }

    /// <summary>Called by the saga map's goals button; empty.</summary>
    public virtual void HandleGoalsButtonPressed() { }

    /// <summary>Empty: nothing in the system dismisses the play menu through the manager.</summary>
    public virtual void DismissPlayMenu() { }
}

using Vantorel.Game.Shell;
using Vantorel.Standard;
using Vantorel.UI;

namespace Vantorel.Game.Screens;

public partial class VTLUIManager : ICustomerServiceBadges
{
    /// <summary>Whether a support reply waits (the settings menu's help badge shows it).</summary>
    public bool customerServiceBadged { get; private set; }

    /// <summary>The badge attached to a header button (none: the header's own badge).</summary>
    public QRXBadge? badgePrefab;

    /// <summary>The support-reply badge: the settings menu's help button, the header's Left button and the stage select's settings button.</summary>
    public void UpdateCustomerServiceBadging(bool show)
    {
        customerServiceBadged = show;
        if (settingsMenuController is OrbalonSettingsMenuController settings && settings) settings.UpdateCustomerSupportBadge(show);
        SetHeaderButtonBadged(HNZHeaderElements.HeaderButton.Left, show);
        if (VTLGameLogic.instance?.screenController?.stageSelectScreen?.controller is { } stageSelect && stageSelect) stageSelect.SetCSButtonBadge(show);
    }

    /// <summary>Attaches the badge to a header button or removes it; nothing without a gameplay header.</summary>
    public void SetHeaderButtonBadged(HNZHeaderElements.HeaderButton button, bool show)
    {
        if (gameplayHeader is not { } header || !header) return;
        header.SetButtonBadged(button, badgePrefab, show);
    }
}

using Vantorel.Game.Shell;

namespace Vantorel.Game.Screens;

public partial class VTLUIManager : ICustomerServiceBadges
{
    /// <summary>Whether a support reply waits (the settings menu's help badge shows it).</summary>
    public bool customerServiceBadged { get; private set; }

    public void UpdateCustomerServiceBadging(bool show)
    {
        customerServiceBadged = show;
        if (settingsMenuController is OrbalonSettingsMenuController settings && settings) settings.UpdateCustomerSupportBadge(show);
    }
}

using System.Globalization;
using Vantorel.Core;
using Vantorel.Engine;
using Vantorel.Services;
using Vantorel.Standard;

namespace Vantorel.Game.Shell;

/// <summary>
/// The game's support desk: the game's metadata (sounds, music, levels, environment), the reply badge kept from the
/// unread count, and the power-ups FAQ page.
/// </summary>
public class OrbalonCustomerServiceManager : QRXCustomerServiceManager, QRXICustomerServiceEventHandler
{
    public const string POWERUPS_FAQ_PUBLISH_ID = "3450";

    private static readonly RuntimeLocal<OrbalonCustomerServiceManager?> game = new();
    public static OrbalonCustomerServiceManager? gameInstance { get => game.Value; set => game.Value = value; }

    /// <summary>Shows or clears the reply badge of the settings menu and the header (the interface's by default).</summary>
    public Action<bool> updateBadging = show => QRXSeam<ICustomerServiceBadges>.instance?.UpdateCustomerServiceBadging(show);

    public OrbalonCustomerServiceManager(QRXHelpshiftConfig? config, QRXISupportDesk desk) : base(config, desk)
    {
        gameInstance = this;
        SetEventHandler(this);
        RegisterMetaData(GetOrbalonMetaData());
    }

    public static QRXDynamicKeyValuePair<string, object?>[] GetOrbalonMetaData() => new QRXDynamicKeyValuePair<string, object?>[]
    {
        new("Sounds Enabled", () => OrbalonUserSettings.instance.areSoundsEnabled ? "Yes" : "No"),
        new("Music Enabled", () => OrbalonUserSettings.instance.isMusicEnabled ? "Yes" : "No"),
        new("Last Level Played", () => (VTLGameLogic.instance?.levelIndex ?? 0) + 1),
        new("Highest Level Unlocked", () => (VTLGameLogic.instance?.highestUnlockedLevelIndex ?? 0) + 1),
        new("Environment", () => string.Format(CultureInfo.InvariantCulture, "{0}{1}", QRXAppManager.ENV, QRXAppManager.DEBUG ? " Debug" : "")),
    };

    public override void DoFirstUpdate()
    {
        base.DoFirstUpdate();
        GetUnreadMessagesCount(HandleOnCustomerServiceResponseReceived);
    }

    public void UpdateBadging(bool showBadge) => updateBadging(showBadge);

    public void HandleOnCustomerServiceResponseReceived(int count) => UpdateBadging(count > 0);
    public void HandleOnUnreadMessageCountFetched(int unread) { }
    public void HandleCustomerServiceSessionBegan() => GetUnreadMessagesCount(HandleOnCustomerServiceResponseReceived);
    public void supportSessionEnded() => HandleCustomerServiceSessionBegan();

    /// <summary>The power-ups FAQ page; with the developer option that ends background activities on, only the prompt to turn it off.</summary>
    public void ShowPowerupsFAQ()
    {
        if (QRXUtil.IsDontKeepActivitiesEnabled())
        {
            HNZStandardUIManager.hnzInstance?.ShowDisableDontKeepActivitiesPrompt(null);
            return;
        }
        ShowFaqPage(POWERUPS_FAQ_PUBLISH_ID);
    }
}

/// <summary>The interface's reply badges (settings menu, header button, stage-select settings button).</summary>
public interface ICustomerServiceBadges : ISeam
{
    void UpdateCustomerServiceBadging(bool show);
}

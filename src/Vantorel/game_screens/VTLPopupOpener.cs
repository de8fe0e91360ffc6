using Vantorel.Engine;
using Vantorel.Game.Playfield;

namespace Vantorel.Game.Screens;

/// <summary>
/// The developer option --popup NAME: once the loading screen has handed over and the interface manager has had its
/// first update, runs the show operation "Show" + NAME once (a line of <see cref="VTLPopupRegistry"/>). The new-brick
/// tutorials stay off in such a run.
/// </summary>
public sealed class VTLPopupOpener : MonoBehaviour
{
    public string popupName = "";

    public static VTLPopupOpener Open(string popupName)
    {
        // The popup asked for is the one to look at: the first stage's new-brick tutorial would sit beneath it as a
        // second, dimmed panel.
        NewBrickPopupManager.startDisabled = true;
        var opener = new GameObject("PopupOpener").AddComponent<VTLPopupOpener>();
        opener.popupName = popupName;
        return opener;
    }

    protected override void Update()
    {
        if (!VantorelGame.HasStartedUp || VTLUIManager.gameInstance is not { supportedLayouts: not null } ui) return;
        enabled = false;
        ui.ShowPopup(popupName);
        Destroy(gameObject);
    }
}

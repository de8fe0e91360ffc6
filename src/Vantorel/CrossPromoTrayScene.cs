using Vantorel.Core;
using Vantorel.Engine;
using Vantorel.Engine.UI;
using Vantorel.Game.Screens;
using Vantorel.Services;
using Vantorel.Standard;
using Vantorel.UI;

namespace Vantorel;

/// <summary>
/// The developer scene "CrossPromoTray": the game's main scene with the interface manager's tray of the maker's
/// other apps (which the game itself never opens) shown in the game area. With <c>--services local</c> the sample
/// apps fill it and it slides open once all their pictures are in (the row slides back to its start as a hint; a
/// touch outside folds it away, a second one opens it again); without a services server it stays empty and closed.
/// </summary>
public static class CrossPromoTrayScene
{
    public const string SceneName = "CrossPromoTray";

    public static void Register(EngineRuntime runtime) => runtime.Scenes.Register(SceneName, scene =>
    {
        MainSceneBuilder.Build(scene);
        new GameObject("CrossPromoTrayPresenter").AddComponent<Presenter>();
    });

    private sealed class Presenter : MonoBehaviour
    {
        private HNZCrossPromoTrayController? tray;
        private bool opened;

        protected override void Update()
        {
            if (tray is { } made && made)
            {
                // Opened once every app's picture is in (a tray opened earlier would keep the first few for the run).
                if (!opened && made.IsTrayReady() && made.instancedLayouts.All(e => e.crossPromoButtons.All(b => b.IsCrossPromoButtonReady())))
                {
                    opened = true;
                    Open(made);
                }
                else if (opened && made.IsTrayReady() && made.IsTrayClosed() && !made.IsTrayVisible() && Input.GetMouseButtonUp(0)) Open(made);
                return;
            }
            if (!VantorelGame.HasStartedUp || VTLUIManager.gameInstance?.crossPromoTray is not { } built || !built) return;
            tray = built;
            tray.closeIfTouchedOutsideTray = true; // the game's own keeps it false
            if (QRXServicesConnection.Current is null) QRXLogger.Log("CrossPromoTray: without a services server the tray has no apps and stays closed.");
        }

        /// <summary>The manager keeps its tray hidden: shown here, then slid open.</summary>
        private static void Open(HNZCrossPromoTrayController tray)
        {
            tray.gameObject.SetActive(true);
            tray.ToggleTrayVisible();
        }
    }
}

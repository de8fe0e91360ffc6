using Vantorel.Core;
using Vantorel.Engine;
using Vantorel.Engine.UI;
using Vantorel.Services;
using Vantorel.Standard;
using Vantorel.UI;

namespace Vantorel;

/// <summary>
/// The developer scene "CrossPromoTray": the game's main scene with the tray of the maker's other apps (which the
/// game itself never opens) docked along the bottom. With <c>--services local</c> the sample apps fill it and it
/// slides open once all their pictures are in (the row slides back to its start as a hint; a touch outside folds it away, a second
/// one opens it again); without a services server it stays empty and closed.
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
                made.DoUpdate(default);
                // Opened once every app's picture is in (a tray opened earlier would keep the first few for the run).
                if (!opened && made.IsTrayReady() && made.instancedLayouts.All(e => e.crossPromoButtons.All(b => b.IsCrossPromoButtonReady())))
                {
                    opened = true;
                    made.ToggleTrayVisible();
                }
                else if (opened && made.IsTrayReady() && made.IsTrayClosed() && !made.IsTrayVisible() && Input.GetMouseButtonUp(0)) made.ToggleTrayVisible();
                return;
            }
            if (!VantorelGame.HasStartedUp || HNZStandardUIManager.hnzInstance is not { uiRoot: { } root } || QRXUIManager.instance?.supportedLayouts is not { } supported) return;
            tray = CrossPromoTrayTemplates.AddTray(root, QRXUIManager.currentLayout ?? supported, supported, closeIfTouchedOutsideTray: true);
            tray.transform.SetAsLastSibling();
            if (QRXServicesConnection.Current is null) QRXLogger.Log("CrossPromoTray: without a services server the tray has no apps and stays closed.");
        }
    }
}

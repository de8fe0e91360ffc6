using Vantorel.Core;
using Vantorel.Engine;
using Vantorel.Game.Screens;
using Vantorel.Goals;
using Vantorel.Standard;

namespace Vantorel;

/// <summary>
/// The developer scene's interface manager: the progression scene's with the standard toast system, the two goal
/// toasts registered with it from the game's template table, and a toolbar top of its own (the scene has no toolbar).
/// </summary>
public sealed class GoalsSceneUIManager : ProgressionSceneUIManager
{
    public const float ToolbarTop = 160f;

    public override void DoFirstUpdate()
    {
        prefabDefs!.toastSystem = new QRXStringBackedAsset(StandardBarsScene.ToastSystemPath);
        base.DoFirstUpdate();
    }

    protected override void SetupToastSystem()
    {
        if (toastSystem is not HNZToastSystem system || prefabDefs is not OrbalonLazyLoadingDefinitions defs) return;
        system.Init(this);
        HNZGoalToasts.Register(system, defs.goalsProgressToast?.LoadFromResources<GameObject>()?.GetComponent<HNZToastController>(),
            defs.newGoalsToast?.LoadFromResources<GameObject>()?.GetComponent<HNZToastController>());
    }

    public override float GetToolbarTop() => ToolbarTop;
}

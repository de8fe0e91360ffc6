using Vantorel.Core;
using Vantorel.Engine;
using Vantorel.Standard;

namespace Vantorel.Game.Screens;

/// <summary>
/// The standard interface manager of the developer scene: the framework's own first update makes the toolbar, the
/// play menu, the toast system and the hints banner from their templates (the game replaces those steps with
/// nothing); it answers the toasts' policy and registers the sample toast kind.
/// </summary>
public sealed class StandardBarsUIManager : DeveloperSceneUIManager
{
    public StandardBarsUIManager() : base(new HNZStandardLazyLoadingDefinitions
    {
        defaultToolbarPath = new QRXStringBackedAsset(StandardBarsScene.ToolbarPath),
        defaultPlayMenuPath = new QRXStringBackedAsset(StandardBarsScene.PlayMenuPath),
        toastSystem = new QRXStringBackedAsset(StandardBarsScene.ToastSystemPath),
        basicToastUi = new QRXStringBackedAsset(StandardBarsScene.ToastPath),
        hintBannerPath = new QRXStringBackedAsset(StandardBarsScene.HintsPath),
    }, StandardPieces.Toolbar | StandardPieces.PlayMenu | StandardPieces.HintTextBanner) { }

    protected override void SetupToastSystem()
    {
        if (toastSystem is not HNZToastSystem system) return;
        system.Init(this);
        system.AddToastSupport<StandardBarsToast>(prefabDefs?.basicToastUi?.LoadFromResources<GameObject>()?.GetComponent<HNZToastController>());
    }
}

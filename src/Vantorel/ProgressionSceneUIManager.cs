using Vantorel.Engine;
using Vantorel.Game.Screens;
using Vantorel.UI;

namespace Vantorel;

/// <summary>The developer scene's standard interface: only the progression's pieces, from the game's template table.</summary>
public class ProgressionSceneUIManager : DeveloperSceneUIManager
{
    public ProgressionSceneUIManager() : base(OrbalonLazyLoadingDefinitions.CreateDefault(), StandardPieces.ExperienceAnimationUI) { }

    public override void ShowMessageBox(QRXMessageBoxConfig argConfig) { }
    public override void ShowInternetConnectionRequired(Action? onDismiss = null) { }
    public override void ShowAdNotAvailableMessage(Action? onConfirm = null) { }
    public override void ShowNoSkippingAdMessage(Action? onConfirm = null) { }
}

using Vantorel.Core;
using Vantorel.Engine;
using Vantorel.Engine.UI;

namespace Vantorel.Game.Shell;

/// <summary>Base of the game's three full screens: chapter select, stage select and gameplay.</summary>
public abstract class VTLScreenBase : MonoBehaviour
{
    public VTLScreenController? screenController;

    public virtual void Init(VTLScreenController argScreenController) => screenController = argScreenController;
    public abstract void DoFirstUpdate();
    public abstract void DoUpdate(QRXTimeVals argTimeVals);
    public abstract void ShowImmediately();
    public abstract void HideImmediately();
    public virtual void UpdateLayout(OrbalonScreenLayoutValues argLayoutValues) => SetCameraOrthographicSize(argLayoutValues.cameraOrthographicSize);
    public abstract void SetCameraOrthographicSize(float argOrthoSize);
    public abstract void OnScreenTransitionStateChanged(bool argIsPlaying);

    public OrbalonScreenLayoutValues? layoutValues => screenController?.layoutValues;
    public Rect cameraRect => screenController?.cameraRect ?? default;
}

/// <summary>What the screen controller and the game logic ask of the gameplay screen beyond a screen's operations.</summary>
public interface IGameplayScreen
{
    /// <summary>Builds the stage of the game logic's current level.</summary>
    void HandleDealNewGame();
    /// <summary>Resumes the loaded stage state.</summary>
    void HandleResumeGame();
    /// <summary>Destroys the stage shown (nothing when there is none).</summary>
    void DestroyThyself();
}

/// <summary>A select screen whose controller object slides in and out: its rectangle, canvas group and object.</summary>
public interface ISlidingScreen
{
    /// <summary>The rectangle whose horizontal anchors slide; none when the screen has no controller.</summary>
    RectTransform? slideRect { get; }
    CanvasGroup? slideCanvasGroup { get; }
}

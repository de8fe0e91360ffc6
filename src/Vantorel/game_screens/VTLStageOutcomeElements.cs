using Vantorel.Engine;
using Vantorel.Engine.UI;
using Vantorel.Game.Shell;

namespace Vantorel.Game.Screens;

/// <summary>
/// The element set of a popup that closes a stage, lost or won: the chapter star meter, the close button, the
/// places the diamond and experience flights start from, and the buttons that wait for the awards.
/// </summary>
public abstract class VTLStageOutcomeElements : VTLEndStageElements
{
    public ChapterProgressMeter? chapterProgressMeter;
    public Button? xButton;

    /// <summary>Where the found diamonds and the earned experience fly from.</summary>
    public abstract RectTransform? diamondFlightStart { get; }
    public abstract RectTransform? experienceFlightStart { get; }

    public abstract void SetButtonsInteractable(bool interactable);
}

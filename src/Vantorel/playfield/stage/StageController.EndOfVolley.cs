using System.Collections;
using Vantorel.Core;
using Vantorel.Engine;
using Vantorel.UI;

namespace Vantorel.Game.Playfield;

// End of the volley as the stage offers it (the steps are StageEndOfVolley's), and the death line's parts.
public partial class StageController
{
    public bool warningLineShowing;
    [NonSerialized] public QRXTweenSequencer timerTween = new();
    public QRXAudioRequest? warnLineSoundLoop;
    public SpriteRenderer[] warningGradients = Array.Empty<SpriteRenderer>();

    // ----- the end of the volley (the end of volley's) -----

    /// <summary>Effects resolving, the supershot test, the row advance, the death line and the conclusion (<see cref="StageEndOfVolley"/>).</summary>
    [NonSerialized] private StageEndOfVolley? endOfVolley;
    public StageEndOfVolley EndOfVolley => endOfVolley ??= new StageEndOfVolley(this);

    public bool IsInWarningLineZone(float brickPositionHeight) => EndOfVolley.IsInWarningLineZone(brickPositionHeight);
    public bool WillMoveIntoWarningZone(float brickPositionHeight) => EndOfVolley.WillMoveIntoWarningZone(brickPositionHeight);
    public void ObserveClear() => EndOfVolley.ObserveClear();
    private void BallsGoneStep() => EndOfVolley.BallsGoneStep();
    private void SupershotCheckStep() => EndOfVolley.SupershotCheckStep();
    public bool HasTriggeredSupershot() => EndOfVolley.HasTriggeredSupershot();
    public void StartSuperShot(Action? onComplete) => EndOfVolley.StartSuperShot(onComplete);
    public IEnumerator SlideRowsDown(int numRows, Action? onComplete) => EndOfVolley.SlideRowsDown(numRows, onComplete);
    public IEnumerator SlidePlayfieldDown() => EndOfVolley.SlidePlayfieldDown();
    public void WarnLineFromDeath() => EndOfVolley.WarnLineFromDeath();
    public void CancelWarnLine() => EndOfVolley.CancelWarnLine();
    private void ConcludedStep() => EndOfVolley.ConcludedStep();
    public void StageStartGameOverCheck() => EndOfVolley.StageStartGameOverCheck();
}

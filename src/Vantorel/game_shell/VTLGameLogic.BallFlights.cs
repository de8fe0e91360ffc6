using System.Numerics;
using Vantorel.Engine;
using Vantorel.Game.Playfield;
using Vantorel.UI;

namespace Vantorel.Game.Shell;

// The balls that fly to the launch point when extra balls or a supershot are granted.
public partial class VTLGameLogic
{
    /// <summary>Half the grid width is divided by this to keep flying balls inside the field.</summary>
    public const float FLIGHT_START_WIDTH_DIVISOR = 2.05f;

    /// <summary>
    /// Flies <paramref name="count"/> copies of the ball in play down and then sideways to the launch point. The
    /// launch-ball counter hides while they fly and shows again when the first lands; <paramref name="onComplete"/>
    /// runs once per landed ball. A count of 0 or less, or no stage, calls it once at once.
    /// </summary>
    public void AnimateInExtraBalls(int count, Color color, Action? onComplete)
    {
        var stage = GameShellNeighbours.Stage;
        if (count <= 0 || stage is null)
        {
            onComplete?.Invoke();
            return;
        }
        stage.SetLaunchBallsCounterVisible(false);
        var grid = CurrentGrid();
        var tuning = stage.FlightTuning;
        var launch = stage.LaunchPointLocalPosition;
        for (int i = 0; i < count; i++)
        {
            var copy = stage.CreateFlightBallCopy(color);
            if (copy is null)
            {
                stage.SetLaunchBallsCounterVisible(true);
                onComplete?.Invoke();
                continue;
            }
            var p = copy.LocalPosition;
            float rise = RandomRange(grid.Down, grid.Down + tuning.MidPointFallVariation);
            float x = StartX(p.X, grid.Across);
            float shorten = RandomRange(0f, 0.5f * tuning.TimeForBallToTravelBottom);
            float wobble = RandomRange(-tuning.MidPointFallVariation, tuning.MidPointFallVariation);
            float swing = RandomRange(-tuning.MidPointSidewaysVariation, tuning.MidPointSidewaysVariation);
            float fallTime = tuning.TimeForBallToTravelBottom - shorten;

            var fall = QRXBezierCurvePositionTweener.GetPooledTween(
                new Vector3(x, p.Y + rise, 0), new Vector3(x, p.Y + rise - 0.5f * launch.Y + wobble, 0), new Vector3(x, launch.Y, 0),
                copy, false, fallTime, 0f, TweenEasing.IOSEaseOut);
            var sideways = QRXBezierCurvePositionTweener.GetPooledTween(
                new Vector3(x, launch.Y, 0), new Vector3(x - 0.5f * launch.X + swing, launch.Y, 0), new Vector3(launch.X, launch.Y, 0),
                copy, false, tuning.TimeForBallToTravelSideways, fallTime, TweenEasing.IOSEaseOut);
            var sequence = new QRXTweenSequencer();
            sequence.AddTweener(fall);
            sequence.AddTweener(sideways);
            var ball = copy;
            sequence.onSequenceCompleted += (_, _) =>
            {
                EngineObject.Destroy(ball.gameObject);
                GameShellNeighbours.Stage?.SetLaunchBallsCounterVisible(true);
                onComplete?.Invoke();
            };
            sequence.StartSequence();
        }
    }

    /// <summary>Flies <paramref name="count"/> copies of the ball in play on one curve each to the launch point; nothing is called back.</summary>
    public void AnimateInSupershotBalls(int count, Color color)
    {
        var stage = GameShellNeighbours.Stage;
        if (count <= 0 || stage is null) return;
        var grid = CurrentGrid();
        var tuning = stage.FlightTuning;
        var launch = stage.LaunchPointLocalPosition;
        for (int i = 0; i < count; i++)
        {
            var copy = stage.CreateFlightBallCopy(color);
            if (copy is null) continue;
            var p = copy.LocalPosition;
            float rise = RandomRange(grid.Down, grid.Down + tuning.MidPointFallVariation);
            float x = StartX(p.X, grid.Across);
            float wobble = RandomRange(-tuning.MidPointFallVariation, tuning.MidPointFallVariation);
            var flight = QRXBezierCurvePositionTweener.GetPooledTween(
                new Vector3(x, p.Y + rise, 0), new Vector3(x, p.Y + rise - 0.5f * launch.Y + wobble, 0), new Vector3(launch.X, launch.Y, 0),
                copy, false, tuning.superShotBallsInDuration, 0f, TweenEasing.ExpoOut);
            var sequence = new QRXTweenSequencer();
            sequence.AddTweener(flight);
            var ball = copy;
            sequence.onSequenceCompleted += (_, _) => EngineObject.Destroy(ball.gameObject);
            sequence.StartSequence();
        }
    }

    private static VTLVisibleGrid CurrentGrid() => VTLGameEngine.CurrentStageState?.GetGrid() ?? new VTLVisibleGrid();

    /// <summary>A start abscissa in [−Across/2.05, Across/2.05], drawn as an offset from the copy's own x.</summary>
    private static float StartX(float px, int across)
    {
        float half = across / FLIGHT_START_WIDTH_DIVISOR;
        return px + RandomRange(-half - px, half - px);
    }

    private static float RandomRange(float min, float max) => min + (max - min) * PlayfieldRandom.Value();
}

using Vantorel.Engine;
using Vantorel.UI;

namespace Vantorel.Game.Playfield;

public partial class StageController
{
    /// <summary>Kept beyond a volley's balls at a stage's start: the copies and slides a few extra balls collected
    /// during the stage take without copying.</summary>
    internal const int BallsKeptBeyondTheStage = 8;

    /// <summary>
    /// At the stage's start, once its field is dealt: gives back what earlier stages grew beyond what this one's
    /// volleys need, so that a large stage (a supershot of hundreds of balls, a field drawing thousands of commands)
    /// is not paid for in every stage after it. Kept: the ball copies and their slides home for the next volley's
    /// balls and a few more (beside the launch-point ball), and none of a ball template no longer in use (a skin the
    /// player changed from: its copies would otherwise stay for as long as the world); the shockwave pushes and floating scores for the bricks
    /// on its field; as many kept particle stores of each first room's length (<see cref="ParticleSystem.TrimSpareStores"/>);
    /// the draw list's room and the renderer lists' halved while the busiest frame since the last stage's start used
    /// less than a quarter of them (a volley reserves twice what the field draws); the tween manager's kept nodes and
    /// table for the motions of a volley on this field. The first volley then fits the draw list and the physics
    /// queries' lists to what it asks (<see cref="ReserveVolleyRoom"/>).
    /// The kept lists keep their room (a few bytes an item), so that what comes back to them in a volley never grows
    /// them. What a volley needs beyond that is made again before it leaves (<see cref="PrepareBallCopies"/>), never in
    /// its middle.
    /// </summary>
    private void GiveBackEarlierStagesRoom()
    {
        int balls = BallsOfTheNextVolley() + BallsKeptBeyondTheStage;
        int spiny = GetNumSpinyBallsToLaunch();
        var normal = BallInPlay;
        var spinyTemplate = BallParams.SpinyBallTemplate;
        if (normal is not null) ObjectPool.Of(normal.gameObject).Trim(balls);
        if (spinyTemplate is not null) ObjectPool.Of(spinyTemplate.gameObject).Trim(spiny);
        foreach (var pool in ObjectPool.PoolsOf(EngineRuntime.Current))
        {
            var template = pool.Template;
            if (!EngineObject.IsAlive(template) || template == normal?.gameObject || template == spinyTemplate?.gameObject) continue;
            if (template.GetComponent<Ball2D>() is not null) pool.Trim(0);
        }
        Ball2D.TrimHomeSlides(balls);
        var (scores, score, diamonds, _, _, _) = CountFieldEffects();
        BrickVizTemplate.TrimPushes(scores);
        if (score is not null) FloatingScore.Trim(score, scores);
        QRXTweenManager.instance?.TrimSpares(VolleyTweens(scores, diamonds, balls));
        ParticleSystem.TrimSpareStores(balls);
        DrawingSystem.For(EngineRuntime.Current).TrimToPeak();
        fitRoomAtNextVolley = true;
    }

    /// <summary>Set at a stage's start: the next volley's room is fitted to what it asks (<see cref="ReserveVolleyRoom"/>),
    /// not only grown to it, once what the stage draws and files is known.</summary>
    [NonSerialized] private bool fitRoomAtNextVolley;

    /// <summary>The motions a volley can start: three a floating score, four a diamond, a slide home a ball, and a
    /// margin for the rest.</summary>
    private static int VolleyTweens(int scores, int diamonds, int balls) => 3 * scores + 4 * diamonds + balls + 64;

    /// <summary>The balls the next volley launches (three times the stage's when a supershot is due).</summary>
    private int BallsOfTheNextVolley() => State is not { } state ? 0
        : state.supershotInProgress ? (int)(Config.ballMultiplier * state.RuntimeBallCount) : state.RuntimeBallCount;
}

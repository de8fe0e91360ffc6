using Vantorel.Engine;

namespace Vantorel.Game.Playfield;

public partial class StageController
{
    // Set once this world's update lists and physics grid have the room of the largest stage of its levels.
    private static readonly RuntimeLocal<bool> contentRoomMade = new();

    /// <summary>
    /// Once a world, at the first stage's start that finds every stage of the levels' configuration read: the engine's
    /// update lists and the physics grid get the room the largest of those stages can need, so that they never grow
    /// during play and are the same size at every stage after (they grew with the tallest field and the largest volley
    /// played so far, and trimming them at a stage's start only made them grow again inside its volleys). The largest
    /// stage: the most bricks of a layout, its tallest layout, and the most balls a volley of a stage can throw (the
    /// start's and every extra ball of its layout, times a supershot's multiplier, and those kept beyond them).
    /// Behaviours: those enabled now beside the field, and a brick's (the most of this field's bricks) and a floating
    /// score's for every brick, a ball's for every ball.
    /// </summary>
    private void MakeRoomForTheLargestStage()
    {
        var runtime = EngineRuntime.Current;
        if (contentRoomMade.Get(runtime)) return;
        var chapters = Config.Chapters?.chapters;
        if (chapters is null || chapters.Count == 0) return;
        int mostBricks = 0, mostBalls = 0;
        float tallest = 0f;
        foreach (var chapter in chapters)
        {
            if (chapter is null) continue;
            for (int i = 0; i < chapter.GetNumStages(); i++)
            {
                if (!chapter.IsStageRead(i)) return; // read later (a window's first stages); asked again at the next stage
                if (chapter.GetStage(i) is not { StartingLayout.AllBricks: { } bricks } stage) continue;
                int count = 0, extras = 0;
                foreach (var brick in bricks)
                {
                    if (brick is null) continue;
                    count++;
                    if (StageBalance.IsExtraBall(brick)) extras++;
                    tallest = Math.Max(tallest, brick.Position.y);
                }
                mostBricks = Math.Max(mostBricks, count);
                mostBalls = Math.Max(mostBalls, stage.StartBallCount + extras);
            }
        }
        contentRoomMade.Set(runtime, true);

        int volley = (int)Math.Ceiling(Math.Max(1f, Config.ballMultiplier) * mostBalls) + BallsKeptBeyondTheStage + 1;
        int perBrick = 1, fieldBehaviours = 0;
        foreach (var brick in AllBrickControllers)
        {
            if (brick is null || !brick) continue;
            int n = brick.GetComponentsInChildren<Behaviour>().Length;
            perBrick = Math.Max(perBrick, n);
            fieldBehaviours += n;
        }
        int perBall = BallInPlay is { } ball ? ball.GetComponentsInChildren<Behaviour>(true).Length : 1;
        int perScore = CountFieldEffects().Score is { } score ? score.GetComponentsInChildren<Behaviour>(true).Length : 0;
        int beside = Math.Max(0, runtime.EnabledBehaviours.Count - fieldBehaviours);
        runtime.ReserveBehaviours(beside + mostBricks * (perBrick + perScore) + volley * perBall);

        // The walls (two units thick) around the visible grid, and the layout's tallest brick above them.
        if (State?.GetGrid() is { } grid)
        {
            var metrics = PlayfieldMetrics.Instance;
            float margin = metrics?.horizontalEdgeBrickMargin ?? 0f;
            double width = grid.Across + 2 * margin + PlayfieldMetrics.EdgeLineWidth + 4;
            double height = Math.Max(grid.Down, tallest + 0.5) + 4;
            PhysicsWorld2D.Of(runtime).Space.ReserveGrid(width, height);
        }
    }
}

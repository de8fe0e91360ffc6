using System.Numerics;
using Vantorel.Engine;
using Vantorel.UI;

namespace Vantorel.Game.Playfield;

// Flight as the stage offers it (watching the balls, recall, fast-forward and the paddle are StageVolley's), its
// state and the recall's pieces.
public partial class StageController
{
    public bool manualFastForward;
    public int currentFastforwardIndex;
    public float flightTimer;
    public int collectedExtraBalls;
    public RecallIntentState recallIntentState;
    public bool recallIntentCameFromUser;

    /// <summary>The fast-forward steps of the gameplay configuration (step 0 is the start of every volley).</summary>
    public FastForward[] fastForwards => Config.fastForwardParams?.fastForwards ?? Array.Empty<FastForward>();

    /// <summary>See <see cref="StageVolley"/>.</summary>
    [NonSerialized] private StageVolley? volley;
    public StageVolley Volley => volley ??= new StageVolley(stage: this);

    private void ObservingStep() => Volley.ObservingStep();
    public void NotifyBallExitedPlayfield(Ball2D ball) => Volley.NotifyBallExitedPlayfield(ball);
    public void AddToCollectedBalls(int numExtraBalls) => Volley.AddToCollectedBalls(numExtraBalls);
    public int CollectExtraBalls() => Volley.CollectExtraBalls();
    public void RegisterNewBall(Ball2D ball) => Volley.RegisterNewBall(ball);
    public List<Ball2D> GetCopyOfBallsInFlight() => Volley.GetCopyOfBallsInFlight();
    public void RecallBallsButtonPressed() => Volley.RecallBallsButtonPressed();
    public void RegisterRecallIntent() => Volley.RegisterRecallIntent();
    public void ClearRecallIntent() => Volley.ClearRecallIntent();
    public bool CheckIfRecallIntentSignalled() => Volley.CheckIfRecallIntentSignalled();
    public void CheckAutoRecall() => Volley.CheckAutoRecall();
    public void ProcessRecallIntentIfAny() => Volley.ProcessRecallIntentIfAny();
    public void RecallBallsAction() => Volley.RecallBallsAction();
    public void UpdateFastForward() => Volley.UpdateFastForward();
    public void IncrementFastForward(bool rollover) => Volley.IncrementFastForward(rollover);
    public void SetFastForwardScale(int scaleMultiplier) => Volley.SetFastForwardScale(scaleMultiplier);
    public void OnFastForwardButtonPressed() => Volley.OnFastForwardButtonPressed();
    public void ResetFastForward() => Volley.ResetFastForward();
    public void SetPaddle() => Volley.SetPaddle();
    public bool IsOutOfBounds(Vector3 position) => Volley.IsOutOfBounds(position);

    // ----- the recall's pieces -----

    /// <summary>One recall: done (the stage no longer recalling) when the last of its balls has arrived.</summary>
    internal sealed class RecallGroup
    {
        private static readonly RuntimeLocal<Stack<RecallGroup>?> spare = new();
        private StageController? stage;
        private int flying;

        public static RecallGroup Take(StageController stage, int balls)
        {
            var group = spare.Value is { Count: > 0 } kept ? kept.Pop() : new RecallGroup();
            group.stage = stage;
            group.flying = balls;
            return group;
        }

        public void Arrived()
        {
            if (--flying > 0) return;
            var done = stage;
            stage = null;
            (spare.Value ??= new Stack<RecallGroup>()).Push(this);
            if (done is not null) done.recallingBalls = false;
        }
    }

    /// <summary>
    /// A recalled ball's flight to the launch point along the recall curves, ending with the ball going back to its
    /// pool. Kept and used again once the tween manager has let go of its tween (as many as balls ever fly home at once).
    /// </summary>
    internal sealed class RecallFlight
    {
        private static readonly RuntimeLocal<Stack<RecallFlight>?> spare = new();
        private readonly QRXGenericTweener tween = new();
        private readonly PerformTweenFunction step;
        private readonly OnTweenCompletedCallback arrived;
        private RecallGroup? group;
        private Ball2D? ball;
        private Vector3 start, target;
        private VTLAnimationParameters? anim;

        private RecallFlight()
        {
            step = (t, _) =>
            {
                if (!ball || anim is null) return;
                float mx = MathUtil.Clamp01(anim.ballRecallEasingMiddleCurve?.Evaluate(t) ?? t);
                float my = MathUtil.Clamp01(anim.ballRecallEasingDownCurve?.Evaluate(t) ?? t);
                ball!.transform.Position = new Vector3(start.X + (target.X - start.X) * mx, start.Y + (target.Y - start.Y) * my, 0f);
            };
            arrived = () =>
            {
                var b = ball;
                var g = group;
                ball = null;
                group = null;
                anim = null;
                if (b) ObjectPool.Release(b!.gameObject);
                g?.Arrived();
            };
            tween.onTweenCleanup += _ => (spare.Value ??= new Stack<RecallFlight>()).Push(this);
            tween.SetOnTweenCompleted(arrived); // its callback list is made now, not at its first flight
        }

        public static RecallFlight Take(RecallGroup group, Ball2D ball, Vector3 start, Vector3 target, VTLAnimationParameters anim, float duration)
        {
            var flight = spare.Value is { Count: > 0 } kept ? kept.Pop() : new RecallFlight();
            flight.group = group;
            flight.ball = ball;
            flight.start = start;
            flight.target = target;
            flight.anim = anim;
            flight.tween.Init(flight.step, duration, 0f, TweenEasing.Linear, flight.arrived, PlayStyle.Once);
            return flight;
        }

        public void Start() => tween.Start();
    }
}

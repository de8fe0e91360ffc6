using System.Numerics;
using Vantorel.Core;
using Vantorel.Engine;
using Vantorel.Game.Playfield;
using Vantorel.UI;
using EngineColor = Vantorel.Engine.Color;

namespace Vantorel.Game.Powerups;

/// <summary>
/// Extra balls a ball collects by passing through: they count at the end of the volley, while a copy of the ball
/// in play drops from the collectable to the launch point with a "+N" beside it.
/// </summary>
public sealed class CollectableExtraBalls : MonoBehaviour, ICollectable
{
    public int NumExtraBalls = 1;
    public PropAnimator? extraBallVisuals;
    public WorldText? ExtraBallText;
    public Collider2D? collider;
    public BrickController? brickController;

    [NonSerialized] private bool collected;

    protected override void Start()
    {
        brickController = GetComponent<BrickController>();
        if (brickController is null) QRXLogger.LogError(nameof(CollectableExtraBalls) + ": no BrickController was found on " + gameObject.Name);
    }

    public void Collect(CollectParameters parameters)
    {
        if (collected) return;
        collected = true;
        brickController ??= GetComponent<BrickController>();
        PropSupport.Play(PropSupport.Sounds?.extraBallCollect);
        var stage = StageController.Instance;
        stage?.AddToCollectedBalls(NumExtraBalls);
        if (collider is not null && collider) collider.enabled = false;
        brickController?.ToggleColliders(false);
        extraBallVisuals?.SetTrigger("Collected");

        var template = StageServices.GameLogic?.currentBallTemplate ?? stage?.defaultBallTemplate;
        if (stage is null || template is null || !template)
        {
            Finish();
            return;
        }
        ExtraBallFlight.Start(this, template, stage);
    }

    /// <summary>Makes, before a volley, the flights home of <paramref name="count"/> collectables like <paramref name="sample"/>.</summary>
    internal static void PrepareFlights(CollectableExtraBalls sample, int count, StageController stage)
    {
        var template = StageServices.GameLogic?.currentBallTemplate ?? stage.defaultBallTemplate;
        if (template is null || !template) return;
        ExtraBallFlight.Prepare(count, template, sample.ExtraBallText);
    }

    /// <summary>The flight home has ended (or there was none): the collectable goes.</summary>
    private void Finish()
    {
        if (brickController is not null && brickController) brickController.DestroyThyself();
        else if (this) Destroy(gameObject);
    }

    /// <summary>
    /// The copy of the ball in play that drops from a collected extra ball to the launch point, its "+N" text, and their
    /// motion: down, then sideways, while the text shows and fades. The ball and the text are pooled copies and the
    /// motions are kept, so a collection in the middle of a volley allocates nothing once a flight has run.
    /// </summary>
    private sealed class ExtraBallFlight
    {
        private static readonly RuntimeLocal<Stack<ExtraBallFlight>?> spare = new();
        // The flying balls' pools, one per ball template (not the volley's ball pools, whose copies are counted).
        private static readonly RuntimeLocal<Dictionary<GameObject, ObjectPool>?> ballPools = new();
        /// <summary>The key of the "+N" texts' pool: every collectable carries the same text.</summary>
        private static readonly object TextPoolKey = new();

        private readonly QRXPositionTweener down = new(), sideways = new();
        private readonly QRXGenericTweener fade = new();
        private readonly PerformTweenFunction fadeStep;
        private readonly OnTweenCompletedCallback oneEnded;
        private CollectableExtraBalls? owner;
        private Ball2D? ball;
        private WorldText? text;
        private int running, held;

        private ExtraBallFlight()
        {
            fadeStep = (v, _) =>
            {
                if (text) text!.color = new EngineColor(v, v, v, v);
            };
            // As a sequence of the motions: done when the last has completed.
            oneEnded = () =>
            {
                if (--running == 0) Land();
            };
            // Kept once the tween manager has dropped every motion of the finished flight.
            OnTweenCleanupCallback dropped = _ =>
            {
                if (--held > 0) return;
                // The kept flight holds nothing of the stage it flew in.
                down.ReleaseTarget();
                sideways.ReleaseTarget();
                (spare.Value ??= new Stack<ExtraBallFlight>()).Push(this);
            };
            down.onTweenCleanup += dropped;
            fade.onTweenCleanup += dropped;
            sideways.onTweenCleanup += dropped;
            // The tweens' callback lists are made with the flight, not at its first collection.
            down.SetOnTweenCompleted(oneEnded);
            fade.SetOnTweenCompleted(oneEnded);
            sideways.SetOnTweenCompleted(oneEnded);
        }

        /// <summary>
        /// Makes, before a volley, what <paramref name="count"/> collections can fly at once: the flights, their balls
        /// (copies of <paramref name="template"/>) and their texts (copies of <paramref name="text"/>).
        /// </summary>
        public static void Prepare(int count, Ball2D template, WorldText? text)
        {
            var kept = spare.Value ??= new Stack<ExtraBallFlight>();
            while (kept.Count < count) kept.Push(new ExtraBallFlight());
            var pool = BallPool(template);
            pool.Reopen();
            pool.Prepare(count);
            if (text is null) return;
            var texts = ObjectPool.OfCopy(TextPoolKey, text.gameObject);
            texts.Reopen();
            texts.Prepare(count, static go => go.GetComponent<WorldText>()!.ReserveLayout("+000"));
        }

        private static ObjectPool BallPool(Ball2D template)
        {
            var pools = ballPools.Value ??= new Dictionary<GameObject, ObjectPool>(ReferenceEqualityComparer.Instance);
            if (!pools.TryGetValue(template.gameObject, out var pool) || !EngineObject.IsAlive(pool.Template))
                pools[template.gameObject] = pool = new ObjectPool(template.gameObject);
            return pool;
        }

        public static void Start(CollectableExtraBalls owner, Ball2D template, StageController stage)
        {
            var flight = spare.Value is { Count: > 0 } kept ? kept.Pop() : new ExtraBallFlight();
            flight.Fly(owner, template, stage);
        }

        private void Fly(CollectableExtraBalls owner, Ball2D template, StageController stage)
        {
            this.owner = owner;
            var pool = BallPool(template);
            pool.Reopen(); // only a flight holds its ball, and the flights that released theirs have landed
            var ball = this.ball = pool.Take(stage.BallParent).GetComponent<Ball2D>()!;
            ball.DestroyBallPhysics();
            var from = owner.transform.Position;
            ball.transform.Position = new Vector3(from.X, from.Y, 0f);
            ball.transform.LocalScale = Vector3.One * ball.GetRadiusMultiplier();
            text = null;
            if (owner.ExtraBallText is { } source)
            {
                var texts = ObjectPool.OfCopy(TextPoolKey, source.gameObject);
                texts.Reopen();
                var shown = text = texts.Take(ball.transform).GetComponent<WorldText>()!;
                shown.gameObject.SetActive(true);
                shown.text = NumberTexts.Of("+", owner.NumExtraBalls);
                shown.transform.LocalPosition = new Vector3(0.45f, 0.2f, 0f);
                shown.color = EngineColor.Clear;
            }

            var anim = PlayfieldServices.AnimParams;
            var launch = stage.LaunchPointMarker is { } marker && marker ? marker.transform.Position : Vector3.Zero;
            var bottom = new Vector3(from.X, launch.Y, 0f);
            down.Init(new Vector3(from.X, from.Y, 0f), bottom, ball.transform, true, anim.TimeForBallToTravelBottom, 0f, TweenEasing.IOSEaseOut, oneEnded);
            if (text is not null)
                fade.Init(fadeStep, anim.TimeForExtraBallTextToDisplay, 0f, TweenEasing.Linear, oneEnded, PlayStyle.Once, anim.plusBallsTextColorCurve);
            sideways.Init(bottom, new Vector3(launch.X, launch.Y, 0f), ball.transform, true, anim.TimeForBallToTravelSideways,
                anim.TimeForBallToTravelBottom, TweenEasing.IOSEaseOut, oneEnded);
            running = held = text is not null ? 3 : 2;
            down.Start();
            if (text is not null) fade.Start();
            sideways.Start();
        }

        private void Land()
        {
            // The text first: it goes back from under the ball, so the ball has its own make-up again.
            if (text is not null && text) ObjectPool.Release(text.gameObject);
            if (ball is not null && ball) ObjectPool.Release(ball.gameObject);
            var landed = owner;
            owner = null;
            ball = null;
            text = null;
            landed?.Finish();
        }
    }
}

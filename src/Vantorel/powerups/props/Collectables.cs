/*
 * Runs the props a ball collects, the reveal of a hidden prop, and a circle outline. Both
 * collectables follow one path in Collect: a flag lets the first contact through, colliders go
 * off, a visual is spawned, and the object is destroyed through its BrickController or directly if
 * it has none. The diamond goes at once, while the extra balls stay until their tween sequence
 * calls Finish. PropReveal also finishes in a tween callback, so both check there that their
 * objects still exist.
 */
using System.Numerics;
using Vantorel.Engine;
using EngineColor = Vantorel.Engine.Color;

namespace Vantorel;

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
        // The flag is set before anything else and is not reset here, so a second contact cannot
        // add the balls twice.
        if (collected) return;
        collected = true;
        brickController ??= GetComponent<BrickController>();
        PropSupport.Play(PropSupport.Sounds?.extraBallCollect);
        var stage = StageController.Instance;
        // The balls are credited at the moment of contact; the flight below is only a picture and
        // does not affect the count.
        stage?.AddToCollectedBalls(NumExtraBalls);
        if (collider is not null && collider) collider.enabled = false;
        brickController?.ToggleColliders(false);
        extraBallVisuals?.SetTrigger("Collected");

        var template = StageServices.GameLogic?.currentBallTemplate ?? stage?.defaultBallTemplate;
        // With no stage or no live ball template there is nothing to fly, so the collectable
        // finishes immediately.
        if (stage is null || template is null || !template)
        {
            Finish(null);
            return;
        }
        var ball = Instantiate(template, stage.BallParent);
        // The copy is moved by tweens from here on, so its physics is removed first.
        ball.DestroyBallPhysics();
        var from = transform.Position;
        ball.transform.Position = new Vector3(from.X, from.Y, 0f);
        ball.transform.LocalScale = Vector3.One * ball.GetRadiusMultiplier();
        WorldText? text = null;
        if (ExtraBallText is not null)
        {
            text = Instantiate(ExtraBallText, ball.transform);
            text.gameObject.SetActive(true);
            text.text = NumberTexts.Of("+", NumExtraBalls);
            text.transform.LocalPosition = new Vector3(0.45f, 0.2f, 0f);
            // The text starts invisible, and the fade tween then writes the curve's value to
            // colour and alpha alike.
            text.color = EngineColor.Clear;
        }

        var anim = PlayfieldServices.AnimParams;
        var launch = stage.LaunchPointMarker is { } marker && marker ? marker.transform.Position : Vector3.Zero;
        // Corner of the L-shaped path: from (2, 5) with the launch point at (0, -4), the ball
        // drops to (2, -4) and then slides to (0, -4).
        var bottom = new Vector3(from.X, launch.Y, 0f);
        var sequence = new QRXTweenSequencer();
        sequence.AddTweener(new QRXPositionTweener(new Vector3(from.X, from.Y, 0f), bottom, ball.transform, true, anim.TimeForBallToTravelBottom, 0f, TweenEasing.IOSEaseOut));
        if (text is not null)
            sequence.AddTweener(new QRXGenericTweener((v, _) =>
            {
                if (text) text.color = new EngineColor(v, v, v, v);
            }, anim.TimeForExtraBallTextToDisplay, 0f, TweenEasing.Linear, null, PlayStyle.Once, anim.plusBallsTextColorCurve));
        // The delay equals the duration of the drop, so the slide begins where and when the drop
        // ends.
        sequence.AddTweener(new QRXPositionTweener(bottom, new Vector3(launch.X, launch.Y, 0f), ball.transform, true, anim.TimeForBallToTravelSideways,
            anim.TimeForBallToTravelBottom, TweenEasing.IOSEaseOut));
        sequence.onSequenceCompleted += (_, _) => Finish(ball);
        sequence.StartSequence();
    }

    /// <summary>
    /// The text is a child of the ball and goes with it. The liveness checks matter because this
    /// can run from the sequence callback, long after Collect returned.
    /// </summary>
    private void Finish(Ball2D? ball)
    {
        if (ball is not null && ball) Destroy(ball.gameObject);
        if (brickController is not null && brickController) brickController.DestroyThyself();
        else if (this) Destroy(gameObject);
    }
}

/// <summary>A diamond a ball collects by passing through: a diamond effect rises from it and it goes.</summary>
public sealed class DiamondProp : MonoBehaviour, ICollectable
{
    public BrickController? controller;
    public Collider2D? collider;
    public PropAnimator? animator;
    public DiamondEntity? diamondEntityPrefab;

    [NonSerialized] private bool collected;

    protected override void Start()
    {
        controller = GetComponent<BrickController>();
        if (controller is null) QRXLogger.LogError(nameof(DiamondProp) + ": no BrickController was found on " + gameObject.Name);
        // Varies the idle speed per diamond: a random value of 0 gives 0.9 and 0.5 gives 1.0.
        if (animator is not null) animator.speed = 0.9f + 0.2f * PlayfieldRandom.Value();
    }

    public void Collect(CollectParameters parameters)
    {
        if (collected) return;
        collected = true;
        controller ??= GetComponent<BrickController>();
        if (collider is not null && collider) collider.enabled = false;
        controller?.ToggleColliders(false);
        if (diamondEntityPrefab is not null)
        {
            // The effect is parented to the stage's effects parent, not to this prop, so it can
            // outlive the prop destroyed below.
            var diamond = Instantiate(diamondEntityPrefab, transform.Position, Quaternion.Identity, PlayfieldServices.Stage?.EffectsParent);
            diamond.gameObject.SetActive(true);
            diamond.PlayEffect(controller);
        }
        if (controller is not null) controller.DestroyThyself();
        else Destroy(gameObject);
    }
}

/// <summary>The reveal of a prop a boost placed hidden: it grows from nothing to its size, then calls back (at once when the prop is gone).</summary>
public sealed class PropReveal : MonoBehaviour, IUnveilDramatically
{
    public ParticleSystem? revealParticle;

    public void OnUnveil(Action? onComplete)
    {
        // The callback still runs for a destroyed prop, so a caller waiting on the reveal is not
        // left hanging.
        if (!this)
        {
            onComplete?.Invoke();
            return;
        }
        // Read before the scale is zeroed below, or the prop would grow to nothing. Call this with
        // the prop at its full size, since the current scale becomes the target.
        var target = transform.LocalScale;
        if (revealParticle is not null)
        {
            var p = Instantiate(revealParticle, transform.Position, Quaternion.Identity, PlayfieldServices.Stage?.EffectsParent);
            p.gameObject.SetActive(true);
            p.Play();
            Destroy(p.gameObject, 2f);
        }
        transform.LocalScale = Vector3.Zero;
        new QRXGenericTweener((t, _) =>
        {
            if (this) transform.LocalScale = target * t;
        }, PlayfieldServices.AnimParams.powerupRevealDuration, 0f, TweenEasing.Linear, () =>
        {
            // Sets the exact final size, then reports completion even if the prop vanished during
            // the reveal.
            if (this) transform.LocalScale = target;
            onComplete?.Invoke();
        }).Start();
    }
}

/// <summary>Draws a circle with a line renderer: a closed loop of <see cref="resolution"/> points at <see cref="radius"/>, in the object's plane.</summary>
public sealed class CircleLineRenderer : MonoBehaviour
{
    public LineRenderer? circleRenderer;
    public int resolution = 100;
    public float radius = 1f;

    /// <summary>
    /// Points are computed only on this call, so a changed radius or resolution shows after the
    /// next one.
    /// </summary>
    public void DrawCircle()
    {
        if (circleRenderer is null) return;
        // A negative resolution becomes 0, which skips the loop and with it the division by n.
        int n = Math.Max(0, resolution);
        circleRenderer.loop = true;
        circleRenderer.useWorldSpace = false;
        circleRenderer.positionCount = n;
        for (int i = 0; i < n; i++)
        {
            // With n = 4 the angles are 0, 90, 180 and 270 degrees; the first point is not
            // repeated because loop closes the line.
            float a = i * 2f * MathF.PI / n;
            circleRenderer.SetPosition(i, new Vector3(MathF.Cos(a), MathF.Sin(a), 0f) * radius);
        }
    }
}

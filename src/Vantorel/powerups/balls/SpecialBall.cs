using Vantorel.Core;
using Vantorel.Engine;
using Vantorel.Game.Playfield;
using Vantorel.UI;

namespace Vantorel.Game.Powerups;

/// <summary>
/// A special ball: one more component on a ball's object, listening to the ball's brick hits. A ball carries at most
/// one; it stays special until the ball leaves the field.
/// </summary>
public abstract class SpecialBall : MonoBehaviour, IBallEffect
{
    public Ball2D? ball2D;
    /// <summary>The ball's visual, a child of the ball.</summary>
    public GameObject? instantiatedEffect;

    [NonSerialized] private bool subscribed;

    /// <summary>Takes the ball and listens to its brick hits; logs <paramref name="missing"/> when the object carries no ball.</summary>
    protected void HookBall(string missing)
    {
        ball2D = GetComponent<Ball2D>();
        if (ball2D is null)
        {
            QRXLogger.LogError(missing);
            return;
        }
        if (subscribed) return;
        ball2D.onHitBrick += OnHitBrick;
        subscribed = true;
    }

    protected override void OnDestroy()
    {
        if (subscribed && ball2D is not null) ball2D.onHitBrick -= OnHitBrick;
        subscribed = false;
    }

    /// <summary>Takes the ball (<see cref="HookBall"/>) and shows the ball's visual, a copy of <paramref name="visualTemplate"/>.</summary>
    protected void HookBallWithVisual(string missing, GameObject? visualTemplate)
    {
        HookBall(missing);
        instantiatedEffect = visualTemplate is null ? null : AttachCopy(visualTemplate, transform);
    }

    /// <summary>An active copy of <paramref name="template"/> as a child of <paramref name="parent"/>, at its centre.</summary>
    protected static GameObject AttachCopy(GameObject template, Transform parent)
    {
        var copy = Instantiate(template, parent);
        copy.transform.LocalPosition = System.Numerics.Vector3.Zero;
        copy.SetActive(true);
        return copy;
    }

    /// <summary>Called after the ball's own hit on <paramref name="brick"/> was applied; a brick already gone is passed over.</summary>
    public void OnHitBrick(BrickController brick)
    {
        if (brick is null || !brick) return;
        HitBrick(brick);
    }

    /// <summary>The special ball's effect on a live brick it hit.</summary>
    protected abstract void HitBrick(BrickController brick);

    /// <summary>The chance is met: a uniform draw at most <paramref name="chance"/> (never for a chance of 0).</summary>
    protected static bool Roll(float chance) => chance > 0f && PlayfieldRandom.Value() <= chance;

    /// <summary>A wormhole moved the ball: the visual hides, and two frames later shows again with its trail cleared.</summary>
    public virtual void OnTeleport()
    {
        if (instantiatedEffect is not { } visual || !visual) return;
        visual.SetActive(false);
        if (QRXTimerManager.instance is not null) new QRXFrameTimer(2, _ => ShowAfterTeleport()).Start();
        else framesUntilShown = 2;
    }

    [NonSerialized] private int framesUntilShown;

    protected override void Update()
    {
        if (framesUntilShown <= 0) return;
        if (--framesUntilShown == 0) ShowAfterTeleport();
    }

    private void ShowAfterTeleport()
    {
        if (!this || instantiatedEffect is not { } visual || !visual) return;
        visual.SetActive(true); // its trail's particles went when it was hidden (BallTrail)
    }
}
